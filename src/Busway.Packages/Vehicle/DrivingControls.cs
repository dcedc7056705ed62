using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>
/// The player's driving input: on-screen buttons (held through pointer down/up, so several fingers work at once),
/// the keyboard (the world's <see cref="KeyBindings"/>: arrows or WASD and Space until the player changes them) and,
/// when the host feeds them, gamepad axes.
/// Buses read the most recently enabled running instance of their world; while its object is hidden no input
/// reaches them, keyboard included.
/// </summary>
public sealed class DrivingControls : Component
{
    /// <summary>Gamepad axes the host may set each frame: steer -1 (left) .. 1 (right), throttle and brake 0..1.</summary>
    public const string SteerAxis = "Gamepad Steer";
    public const string ThrottleAxis = "Gamepad Throttle";
    public const string BrakeAxis = "Gamepad Brake";

    /// <summary>Gamepad button that pulls the handbrake.</summary>
    public const Key HandbrakeButtonKey = Key.GamepadA;

    /// <summary>The driving actions in the world's key bindings.</summary>
    public const string ThrottleAction = "Throttle", BrakeAction = "Brake", SteerLeftAction = "Steer Left",
        SteerRightAction = "Steer Right", HandbrakeAction = "Handbrake";

    public ButtonWidget? SteerLeftButton;
    public ButtonWidget? SteerRightButton;
    public ButtonWidget? AcceleratorButton;
    public ButtonWidget? BrakeButton;
    public ButtonWidget? HandbrakeButton;
    public bool KeyboardEnabled = true;

    /// <summary>A steering key gives this share of full lock the moment it goes down, and builds up to full lock
    /// over <see cref="KeySteerBuildUp"/> seconds of holding, so a tap steers finely and a held key turns.</summary>
    public float KeySteerStart = 0.15f;
    public float KeySteerBuildUp = 1f;

    /// <summary>Share of a held steering key's lock kept at and above <see cref="KeySteerGentleFrom"/> m/s; below
    /// <see cref="KeySteerFullBelow"/> m/s (walking pace) it is all kept, for tight turns in a yard.</summary>
    public float KeySteerAtSpeed = 0.35f;
    public float KeySteerFullBelow = 2f;
    public float KeySteerGentleFrom = 10f;

    private float _steer, _accelerator, _brake, _handbrake;
    private float _keySteer, _keySteerHeld;
    private long _sampledFrame = -1;

    /// <summary>-1 (left) .. 1 (right) this frame, as at walking pace.</summary>
    public float Steer => SteerAt(0f);

    /// <summary>-1 (left) .. 1 (right) this frame for a bus going at <paramref name="speed"/> m/s: the steering keys
    /// turn more gently the faster it goes; the arrows on screen and the stick give what they give.</summary>
    public float SteerAt(float speed)
    {
        Sample();
        return Math.Clamp(_steer + _keySteer * KeyShare(MathF.Abs(speed)), -1f, 1f);
    }

    private float KeyShare(float speed)
    {
        if (!float.IsFinite(speed) || speed <= KeySteerFullBelow) return 1f;
        float span = KeySteerGentleFrom - KeySteerFullBelow;
        float t = span > 0f ? Math.Clamp((speed - KeySteerFullBelow) / span, 0f, 1f) : 1f;
        return 1f + (KeySteerAtSpeed - 1f) * t;
    }
    public float Accelerator { get { Sample(); return _accelerator; } }
    public float Brake { get { Sample(); return _brake; } }
    public float Handbrake { get { Sample(); return _handbrake; } }

    /// <summary>The world's key bindings, with the driving actions in them (added with their defaults the first time).</summary>
    public static KeyBindings KeysOf(World world)
    {
        var keys = world.Services.Get<KeyBindings>() ?? world.Services.Set(new KeyBindings());
        if (!keys.Has(HandbrakeAction))
        {
            keys.Add(ThrottleAction, Key.W, Key.Up);
            keys.Add(BrakeAction, Key.S, Key.Down);
            keys.Add(SteerLeftAction, Key.A, Key.Left);
            keys.Add(SteerRightAction, Key.D, Key.Right);
            keys.Add(HandbrakeAction, Key.Space);
        }
        return keys;
    }

    /// <summary>The controls buses of this world listen to, or null while none is shown.</summary>
    public static DrivingControls? ActiveIn(World world)
    {
        if (world.Services.Get<Shown>() is not { } shown) return null;
        for (int i = shown.Count - 1; i >= 0; i--)
            if (shown[i].IsRunning) return shown[i];
        return null;
    }

    protected override void OnEnabled()
    {
        var shown = World.Services.Get<Shown>() ?? World.Services.Set(new Shown());
        shown.Remove(this);
        shown.Add(this);
        Clear();
    }

    protected override void OnDisabled()
    {
        Owner.World?.Services.Get<Shown>()?.Remove(this);
        Clear();
    }

    protected override void OnDestroyed() => OnDisabled();

    // Sampled on first read each frame, so it does not matter whether the buses update before or after us.
    private void Sample()
    {
        if (!IsRunning) return;
        long frame = Time.FrameCount;
        if (frame == _sampledFrame) return;
        _sampledFrame = frame;

        var input = Input;
        float steer = 0f, accel = 0f, brake = 0f, hand = 0f;

        if (Held(SteerLeftButton)) steer -= 1f;
        if (Held(SteerRightButton)) steer += 1f;
        if (Held(AcceleratorButton)) accel = 1f;
        if (Held(BrakeButton)) brake = 1f;
        if (Held(HandbrakeButton)) hand = 1f;

        float keys = 0f;
        if (KeyboardEnabled)
        {
            var bindings = KeysOf(World);
            if (bindings.IsHeld(input, SteerLeftAction)) keys -= 1f;
            if (bindings.IsHeld(input, SteerRightAction)) keys += 1f;
            if (bindings.IsHeld(input, ThrottleAction)) accel = 1f;
            if (bindings.IsHeld(input, BrakeAction)) brake = 1f;
            if (bindings.IsHeld(input, HandbrakeAction)) hand = 1f;
        }

        steer += Axis(input, SteerAxis);
        accel = MathF.Max(accel, Math.Clamp(Axis(input, ThrottleAxis), 0f, 1f));
        brake = MathF.Max(brake, Math.Clamp(Axis(input, BrakeAxis), 0f, 1f));
        if (input.IsHeld(HandbrakeButtonKey)) hand = 1f;

        BuildKeySteer(keys);
        _steer = Math.Clamp(steer, -1f, 1f);
        _accelerator = accel;
        _brake = brake;
        _handbrake = hand;
    }

    private void BuildKeySteer(float direction)
    {
        // Held on in the same direction it builds up; let go or turned the other way it starts again.
        if (direction == 0f || MathF.Sign(direction) != MathF.Sign(_keySteer)) _keySteerHeld = 0f;
        else _keySteerHeld += Time.Delta;
        if (direction == 0f) { _keySteer = 0f; return; }
        float share = KeySteerBuildUp > 0f ? KeySteerStart + (1f - KeySteerStart) * _keySteerHeld / KeySteerBuildUp : 1f;
        _keySteer = MathF.Sign(direction) * Math.Clamp(share, 0f, 1f);
    }

    private static float Axis(InputState input, string name)
    {
        float v = input.Axis(name);
        return float.IsFinite(v) ? v : 0f;
    }

    private static bool Held(ButtonWidget? b) => b is { IsRunning: true, IsHeld: true };

    private void Clear()
    {
        _steer = _accelerator = _brake = _handbrake = 0f;
        _keySteer = _keySteerHeld = 0f;
        _sampledFrame = -1;
    }

    /// <summary>The world's running controls, in the order they were enabled.</summary>
    private sealed class Shown : List<DrivingControls>;

    // ---------------- authoring ----------------

    /// <summary>Builds the standard controls under <paramref name="parentUnderALayer"/> (an object with a UiLayer or
    /// below one): steering arrows bottom-left; brake, handbrake and accelerator bottom-right, leaving the bottom
    /// centre free for the ad banner.</summary>
    public static DrivingControls Build(SceneObject parentUnderALayer)
    {
        var root = parentUnderALayer.AddChild(new SceneObject("Driving Controls"));
        var controls = new DrivingControls
        {
            SteerLeftButton = AddButton(root, "Steer Left", new Vector2(0f, 1f), new Vector2(110, -110), new Vector2(160, 160), Icon.ArrowLeft),
            SteerRightButton = AddButton(root, "Steer Right", new Vector2(0f, 1f), new Vector2(290, -110), new Vector2(160, 160), Icon.ArrowRight),
            BrakeButton = AddButton(root, "Brake", new Vector2(1f, 1f), new Vector2(-300, -110), new Vector2(150, 150), Icon.Brake),
            HandbrakeButton = AddButton(root, "Handbrake", new Vector2(1f, 1f), new Vector2(-300, -270), new Vector2(120, 120), Icon.Handbrake),
            AcceleratorButton = AddButton(root, "Accelerator", new Vector2(1f, 1f), new Vector2(-120, -140), new Vector2(150, 210), Icon.Pedal),
        };
        root.Add(controls);
        return controls;
    }

    /// <summary>A root object with its own layer carrying the standard controls; hide it to take driving input away.</summary>
    public static SceneObject CreateCanvas(string name = "Driving Controls Canvas", int sortOrder = 10)
    {
        var canvas = new SceneObject(name);
        canvas.Add(new UiLayer { SortOrder = sortOrder });
        Build(canvas);
        return canvas;
    }

    private static ButtonWidget AddButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Icon icon)
    {
        var obj = parent.AddChild(new SceneObject(name));
        var button = new ButtonWidget
        {
            Color = new Rgba(20, 24, 30, 110),
            Icon = icon,
            IconColor = new Rgba(255, 255, 255, 200),
            CornerRadius = Math.Min(size.X, size.Y) * 0.22f,
            Outline = new Rgba(255, 255, 255, 90),
        };
        button.Place(anchor, position, size);
        obj.Add(button);
        return button;
    }
}
