using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Runs the frame loop without a window, with a fixed delta for both game and real time, so a run is
/// deterministic for a seed. Tests, bots and the benchmark drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ScriptedInput _input = new();
    private readonly FrameStep _step;

    public HeadlessHost(SceneCatalog catalog, WorldOptions? options = null, float fixedDelta = 1f / 60f)
    {
        World = new World(catalog, options);
        World.Faulted += _faults.Add;
        FixedDelta = fixedDelta;
        _step = new FrameStep(World, _input);
    }

    public World World { get; }
    public float FixedDelta { get; }
    public IReadOnlyList<string> Log => World.Log.Lines;

    /// <summary>Every fault the world caught, in order.</summary>
    public IReadOnlyList<Fault> Faults => _faults;

    private readonly List<Fault> _faults = [];

    /// <summary>Loads the first scene of the build, or the named one, at once.</summary>
    public HeadlessHost Start(string? scene = null)
    {
        if (scene is null) World.Scenes.StartWith(0);
        else World.Scenes.StartWith(scene);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    /// <summary>Steps for a number of seconds of real (= unscaled) time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FixedDelta - 1e-4f));

    private void StepOnce() => _step.Run(FixedDelta);

    // ---- input feed ----

    public void HoldKey(Key key) => _input.HeldKeys.Add(key);
    public void ReleaseKey(Key key) => _input.HeldKeys.Remove(key);
    public void ReleaseAllKeys() => _input.HeldKeys.Clear();

    /// <summary>Presses a key for one frame and lets it go the next, as a tap does.</summary>
    public void Press(Key key)
    {
        HoldKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }

    /// <summary>Feeds a named axis (such as <see cref="InputState.MouseX"/>) with this value every frame until released;
    /// values set on the input directly would be cleared when the frame's input is fed.</summary>
    public void HoldAxis(string name, float value) => _input.HeldAxes[name] = value;
    public void ReleaseAxis(string name) => _input.HeldAxes.Remove(name);

    /// <summary>Puts finger <paramref name="id"/> on the screen, or moves it; it stays there until lifted.</summary>
    public void TouchDown(int id, Vector2 screen) => _input.Fingers[id] = screen;
    public void TouchUp(int id) => _input.Fingers.Remove(id);

    public void PointerAt(Vector2 screen) => _input.Pointer = screen;
    public void PointerDown(Vector2 screen) { _input.Pointer = screen; _input.PointerHeld = true; }
    public void PointerUp() => _input.PointerHeld = false;

    /// <summary>Presses and releases the pointer at a screen point over two frames.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Clicks the centre of a widget as the player would.</summary>
    public void Click(Widget widget)
    {
        var layer = widget.Layer ?? throw new InvalidOperationException($"{widget} is not on a layer.");
        Click(widget.Rect.Center * layer.Scale);
    }

    /// <summary>Normal quit: saves the store and closes the log.</summary>
    public void Quit() => World.Shutdown();

    /// <summary>What the test or bot holds, fed again every frame until let go.</summary>
    private sealed class ScriptedInput : IInputFeed
    {
        public readonly HashSet<Key> HeldKeys = [];
        public readonly Dictionary<string, float> HeldAxes = new(StringComparer.Ordinal);
        public readonly Dictionary<int, Vector2> Fingers = [];
        public Vector2? Pointer;
        public bool PointerHeld;

        private readonly Dictionary<int, Vector2> _lastFingers = [];
        private readonly List<Touch> _touches = [];
        private bool _touchesFed;

        public void Feed(InputState input)
        {
            for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, HeldKeys.Contains(k));
            if (Pointer is { } p) input.SetMouse(p, PointerHeld);
            foreach (var (name, value) in HeldAxes) input.SetAxis(name, value);
            if (Fingers.Count == 0 && _lastFingers.Count == 0)
            {
                // The lifted fingers' last phase goes away with the frame after it.
                if (_touchesFed) input.SetTouches([]);
                _touchesFed = false;
                return;
            }
            _touchesFed = true;

            _touches.Clear();
            foreach (var (id, at) in Fingers)
            {
                var phase = !_lastFingers.TryGetValue(id, out var last) ? TouchPhase.Began : last == at ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(id, at, phase));
            }
            foreach (var (id, at) in _lastFingers)
                if (!Fingers.ContainsKey(id)) _touches.Add(new Touch(id, at, TouchPhase.Ended));
            _lastFingers.Clear();
            foreach (var (id, at) in Fingers) _lastFingers[id] = at;
            input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches));
        }
    }
}
