using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Vehicle;

namespace Busway.Game.Autoplay;

/// <summary>
/// Chaos input for a number of frames: taps anywhere and on buttons shown, drags, two-finger touches, held and
/// tapped keys, and the gamepad's wheel and pedals, all drawn from one seed so a run can be repeated. Buttons are
/// favoured enough that the monkey wanders through every screen. It only keeps the game running: it never
/// confirms quitting (the "Yes Button" of an exit question, Escape in the classic menu, which quits there).
/// The host calls <see cref="Feed"/> at the start of every frame, in place of its devices.
/// </summary>
public sealed class MonkeyInput : IInputFeed
{
    private const string QuitConfirm = "Yes Button", QuittingScene = "ClassicMenu";

    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.H, Key.Escape, Key.Enter,
        Key.Tab, Key.Backspace, Key.Digit1, Key.P, Key.GamepadA, Key.GamepadB, Key.GamepadStart, Key.GamepadBack,
    ];

    private readonly World _world;
    private readonly Random _random;
    private readonly int _frames;
    private readonly HashSet<Key> _held = [];
    private readonly List<Touch> _touches = [];
    private readonly List<string> _scenes = [];
    private readonly Dictionary<string, int> _framesIn = [];

    // What a player would call stuck: nothing to press and no bus to drive for a minute, or a menu whose time stands
    // still (its loader and animations with it) with no card over it. Looked at every few frames.
    private static readonly HashSet<string> PlayScenes = ["GamePlay", "ParkingMode", "TestTrack"];
    private const int WatchEvery = 30, StuckFrames = 60 * 60, FrozenMenuFrames = 60 * 5;
    private int _idleFrames, _frozenFrames;
    private Scene? _reportedIn;
    private readonly List<string> _problems = [];
    private readonly List<Fault> _faults = [];
    private int _frame;

    // The gesture in progress: what the pointer does for how many more frames.
    private int _gestureLeft;
    private Vector2 _pointer, _pointerStep;
    private bool _pointerHeld;
    private bool _twoFingers, _touchBegins;
    private Vector2 _secondFinger;
    private readonly Dictionary<Key, int> _keyLeft = [];
    private float _steer, _throttle, _brake;
    private int _padLeft;

    public MonkeyInput(World world, int frames, int seed)
    {
        _world = world;
        _frames = frames;
        _random = new Random(seed);
        // Each kind of fault once, as the log has it: one that repeats every frame is one thing to fix.
        world.Faulted += fault =>
        {
            if (fault.Logged) _faults.Add(fault);
        };
    }

    public bool Finished => _frame >= _frames;
    public int Frame => _frame;

    /// <summary>The scenes the monkey has been in, in the order first reached.</summary>
    public IReadOnlyList<string> ScenesReached => _scenes;

    /// <summary>What the monkey found stuck, one line each (also in the log).</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The faults the game caught while the monkey played, each kind once.</summary>
    public IReadOnlyList<Fault> Faults => _faults;

    /// <summary>How many of its frames the monkey spent in a scene.</summary>
    public int FramesIn(string scene) => _framesIn.GetValueOrDefault(scene);

    public void Feed(InputState input)
    {
        string scene = _world.Scenes.ActiveName;
        if (!_scenes.Contains(scene)) _scenes.Add(scene);
        if (!Finished) _framesIn[scene] = FramesIn(scene) + 1;
        if (Finished)
        {
            _held.Clear();
            _pointerHeld = false;
            _twoFingers = false;
        }
        else
        {
            _frame++;
            if (_frame % WatchEvery == 0) Watch();
            Pointer(input.ScreenSize);
            KeysAndPad();
        }

        input.SetMouse(_pointer, _pointerHeld && !_twoFingers);
        _touches.Clear();
        if (_twoFingers)
        {
            var phase = _touchBegins ? TouchPhase.Began : _gestureLeft <= 0 ? TouchPhase.Ended : TouchPhase.Moved;
            _touchBegins = false;
            _touches.Add(new Touch(1, _pointer, phase));
            _touches.Add(new Touch(2, _secondFinger, phase));
            if (phase == TouchPhase.Ended) _twoFingers = false;
        }
        input.SetTouches(_touches.ToArray());
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, _held.Contains(k));
        input.SetAxis(DrivingControls.SteerAxis, _steer);
        input.SetAxis(DrivingControls.ThrottleAxis, _throttle);
        input.SetAxis(DrivingControls.BrakeAxis, _brake);
        input.SetAxis(InputState.MouseX, _pointerHeld ? _pointerStep.X * 0.1f : 0f);
        input.SetAxis(InputState.MouseY, _pointerHeld ? _pointerStep.Y * 0.1f : 0f);
    }

    private void Pointer(Vector2 screen)
    {
        if (_gestureLeft > 0)
        {
            _gestureLeft--;
            _pointer = Vector2.Clamp(_pointer + _pointerStep, Vector2.Zero, screen);
            _secondFinger = Vector2.Clamp(_secondFinger - _pointerStep, Vector2.Zero, screen);
            if (_gestureLeft == 0) _pointerHeld = false;
            return;
        }

        _pointerStep = Vector2.Zero;
        int pick = _random.Next(100);
        if (pick < 35) return; // the hand rests a moment
        // While a bus can be driven, mostly drive: a level left at the first press of its pause button is barely played.
        if (_world.DrivingControls is not null && _random.Next(100) < 85) return;
        if (pick < 70 && ButtonToPress() is { } target) Start(target, Vector2.Zero, _random.Next(1, 6));
        else if (pick < 82) Start(RandomPoint(screen), Vector2.Zero, _random.Next(1, 10));
        else if (pick < 95)
        {
            float angle = _random.NextSingle() * MathF.Tau;
            Start(RandomPoint(screen), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _random.Next(2, 25), _random.Next(5, 40));
        }
        else if (Start(RandomPoint(screen), new Vector2(_random.Next(-8, 9), _random.Next(-8, 9)), _random.Next(5, 30)))
        {
            _twoFingers = _touchBegins = true;
            _secondFinger = RandomPoint(screen);
        }

        bool Start(Vector2 at, Vector2 step, int frames)
        {
            // Never press the button that confirms quitting: the run would end there.
            if (_world.Ui.HitTest(at) is { } w && w.Owner.Name == QuitConfirm) return false;
            _pointer = at;
            _pointerStep = step;
            _pointerHeld = true;
            _gestureLeft = frames;
            return true;
        }
    }

    private void Watch()
    {
        var scene = _world.Scenes.Active;
        bool canAct = _world.DrivingControls is not null || ButtonToPress() is not null;
        _idleFrames = canAct ? 0 : _idleFrames + WatchEvery;
        var clock = _world.Clock;
        bool frozen = !PlayScenes.Contains(scene.Name) && clock.TimeScale == 0f && !clock.Suspended;
        _frozenFrames = frozen ? _frozenFrames + WatchEvery : 0;

        if (_reportedIn == scene) return;
        string? problem = _idleFrames >= StuckFrames ? $"nothing to press and no bus to drive on {scene.Name} for {StuckFrames / 60} s"
            : _frozenFrames >= FrozenMenuFrames ? $"time stands still on {scene.Name} for {FrozenMenuFrames / 60} s"
            : null;
        if (problem is null) return;
        _reportedIn = scene;
        _problems.Add(problem);
        _world.Log.Write($"Monkey: stuck at frame {_frame}: {problem}");
    }

    private Vector2? ButtonToPress()
    {
        var buttons = new List<ButtonWidget>();
        _world.FindAll(buttons);
        buttons.RemoveAll(b => !_world.Ui.IsReachable(b) || b.Owner.Name == QuitConfirm);
        if (buttons.Count == 0) return null;
        var b = buttons[_random.Next(buttons.Count)];
        return b.Rect.Center * (b.Layer?.Scale ?? 1f);
    }

    private Vector2 RandomPoint(Vector2 screen) => new(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);

    private void KeysAndPad()
    {
        foreach (var key in _keyLeft.Keys.ToArray())
        {
            if (--_keyLeft[key] > 0) continue;
            _keyLeft.Remove(key);
            _held.Remove(key);
        }
        if (_random.Next(100) < 6)
        {
            var key = Keys[_random.Next(Keys.Length)];
            if (!ConfirmsQuitting(key) && _keyLeft.TryAdd(key, _random.Next(100) < 70 ? 1 : _random.Next(10, 180)))
                _held.Add(key);
        }
        // A key that would confirm quitting is let go as soon as that is what it would do.
        foreach (var key in _held.Where(ConfirmsQuitting).ToArray())
        {
            _held.Remove(key);
            _keyLeft.Remove(key);
        }

        if (--_padLeft <= 0)
        {
            _padLeft = _random.Next(20, 240);
            bool drive = _random.Next(100) < 50;
            _steer = drive ? _random.NextSingle() * 2f - 1f : 0f;
            _throttle = drive ? _random.NextSingle() : 0f;
            _brake = drive && _random.Next(100) < 25 ? _random.NextSingle() : 0f;
        }
    }

    private bool ConfirmsQuitting(Key key)
    {
        if (key == Key.Escape && _world.Scenes.ActiveName == QuittingScene) return true;
        if (key is not (Key.Enter or Key.GamepadA or Key.Space)) return false;
        var buttons = new List<ButtonWidget>();
        _world.FindAll(buttons);
        return buttons.Any(b => b.IsFocused && b.Owner.Name == QuitConfirm);
    }
}
