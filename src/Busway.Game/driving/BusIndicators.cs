using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Packages.Audio;
using Busway.Packages.Vehicle;

namespace Busway.Game.Driving;

/// <summary>Which way the bus is signalling.</summary>
public enum TurnSignal { Off, Left, Right, Hazard }

/// <summary>
/// The driven bus's indicators: Q and E (the gamepad's bumpers) signal left and right, pressing the same again puts it
/// out; X (the gamepad's left face button) the hazards. The keys are the player's bindings (<see cref="ControlBindings"/>). The lamps on that side blink and the relay ticks on each
/// change. A turn signal goes out by itself once the bus has turned that way and the wheels come back towards
/// straight, as a steering column's cancelling cam does; the hazards stay until switched off. What other road users
/// read is <see cref="Signal"/> (a car lets a bus signalling out of a stop go first).
/// </summary>
public sealed class BusIndicators : Component
{
    public const string LampName = "Indicator";

    /// <summary>The keyboard key that works each switch now (the player may have bound another).</summary>
    public Key LeftKey => Bound(ControlBindings.IndicateLeftAction);
    public Key RightKey => Bound(ControlBindings.IndicateRightAction);
    public Key HazardKey => Bound(ControlBindings.HazardsAction);

    public Key LeftPadKey = Key.GamepadLeftBumper, RightPadKey = Key.GamepadRightBumper, HazardPadKey = Key.GamepadX;

    /// <summary>Seconds lit and seconds dark in each blink: about 75 flashes a minute, as the road rules ask.</summary>
    public float OnSeconds = 0.4f;
    public float OffSeconds = 0.4f;

    /// <summary>How far the bus must have turned the signalled way, degrees, before the signal may cancel itself.</summary>
    public float TurnDegrees = 30f;

    /// <summary>Once turned, the signal goes out when the front wheels are back within this many degrees of straight.</summary>
    public float StraightDegrees = 6f;

    public string TickClip = ClipNames.IndicatorTick;
    public string TockClip = ClipNames.IndicatorTock;
    public float TickVolume = 0.55f;

    public BusDriveController? Drive;
    public List<MeshShape> LeftLamps = [];
    public List<MeshShape> RightLamps = [];
    public Rgba LampOff = new(110, 62, 12);
    public Rgba LampOn = new(255, 168, 24);

    public TurnSignal Signal { get; private set; }

    /// <summary>Whether the signalling lamps are in the lit half of their blink.</summary>
    public bool Lit { get; private set; }

    public bool SignalsLeft => Signal is TurnSignal.Left or TurnSignal.Hazard;
    public bool SignalsRight => Signal is TurnSignal.Right or TurnSignal.Hazard;
    public bool LeftLit => Lit && SignalsLeft;
    public bool RightLit => Lit && SignalsRight;

    /// <summary>Lit flashes since the bus was created (for the screens' own checks and tests).</summary>
    public int Flashes { get; private set; }

    /// <summary>Raised when the signal changes (switched, or cancelled by the turn).</summary>
    public event Action<BusIndicators>? SignalChanged;

    private float _phase; // seconds into the current half of the blink
    private float _turned; // degrees turned the signalled way since it was switched on, never below 0
    private float _lastYaw;
    private bool _painted, _paintedLeft, _paintedRight;

    /// <summary>Switches the signal (the keys do this; so may a script or the traffic's tests).</summary>
    public void Set(TurnSignal signal)
    {
        if (signal == Signal) return;
        Signal = signal;
        _turned = 0f;
        _lastYaw = Yaw();
        _phase = 0f;
        // A signal switched on lights at once; switched off it goes dark at once.
        SetLit(signal != TurnSignal.Off);
        SignalChanged?.Invoke(this);
    }

    protected override void OnCreated()
    {
        Drive ??= Get<BusDriveController>();
        if (LeftLamps.Count == 0 && RightLamps.Count == 0) CollectLamps(Owner);
    }

    protected override void OnEnabled()
    {
        // A bus shown again (another level) starts with its indicators out.
        Signal = TurnSignal.Off;
        Lit = false;
        _painted = false;
        _lastYaw = Yaw();
    }

    protected override void OnUpdate()
    {
        if (Time.TimeScale > 0f) ReadKeys();
        float dt = Time.Delta;
        if (Signal != TurnSignal.Off && dt > 0f)
        {
            Cancelling();
            _phase += dt;
            float half = Lit ? OnSeconds : OffSeconds;
            if (Signal != TurnSignal.Off && _phase >= half && half > 0f)
            {
                _phase -= half;
                SetLit(!Lit);
            }
        }
        Paint();
    }

    private void ReadKeys()
    {
        if (Pressed(ControlBindings.IndicateLeftAction, LeftPadKey)) Set(Signal == TurnSignal.Left ? TurnSignal.Off : TurnSignal.Left);
        else if (Pressed(ControlBindings.IndicateRightAction, RightPadKey)) Set(Signal == TurnSignal.Right ? TurnSignal.Off : TurnSignal.Right);
        else if (Pressed(ControlBindings.HazardsAction, HazardPadKey)) Set(Signal == TurnSignal.Hazard ? TurnSignal.Off : TurnSignal.Hazard);
    }

    private bool Pressed(string action, Key pad) => ControlBindings.Of(World).WentDown(Input, action) || Input.WentDown(pad);

    private Key Bound(string action)
    {
        var keys = ControlBindings.Of(World);
        var key = keys.KeyOf(action, 0);
        return key != Key.None ? key : keys.KeyOf(action, 1);
    }

    // Positive yaw turns left; the turn so far only counts the signalled way.
    private void Cancelling()
    {
        float yaw = Yaw();
        float step = WrapDegrees(yaw - _lastYaw);
        _lastYaw = yaw;
        if (Signal is not (TurnSignal.Left or TurnSignal.Right)) return;
        _turned = MathF.Max(0f, _turned + (Signal == TurnSignal.Left ? step : -step));
        float wheel = Drive is not null ? MathF.Abs(Drive.WheelAngle) : 0f;
        if (_turned >= TurnDegrees && wheel <= StraightDegrees) Set(TurnSignal.Off);
    }

    private void SetLit(bool lit)
    {
        if (lit == Lit) return;
        Lit = lit;
        if (lit) Flashes++;
        World.ClipPlayer.PlaySound(lit ? TickClip : TockClip, TickVolume);
    }

    private void Paint()
    {
        if (_painted && _paintedLeft == LeftLit && _paintedRight == RightLit) return;
        (_paintedLeft, _paintedRight, _painted) = (LeftLit, RightLit, true);
        foreach (var lamp in LeftLamps) lamp.Color = _paintedLeft ? LampOn : LampOff;
        foreach (var lamp in RightLamps) lamp.Color = _paintedRight ? LampOn : LampOff;
    }

    // The bus faces +Z with its left side towards +X, so a lamp's side is the sign of its x in the bus's frame.
    private void CollectLamps(SceneObject o)
    {
        if (o.Name == LampName && o.Get<MeshShape>() is { } shape)
        {
            var local = Vector3.Transform(o.Position - Owner.Position, Quaternion.Conjugate(Owner.Rotation));
            (local.X >= 0f ? LeftLamps : RightLamps).Add(shape);
        }
        foreach (var child in o.Children) CollectLamps(child);
    }

    private float Yaw()
    {
        var f = Owner.Forward;
        return MathF.Atan2(f.X, f.Z) * Rotations.Rad2Deg;
    }

    private static float WrapDegrees(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    protected override void ResetAfterClone()
    {
        LeftLamps = [];
        RightLamps = [];
        Drive = null;
        SignalChanged = null;
        Signal = TurnSignal.Off;
        Lit = false;
        Flashes = 0;
        _painted = false;
    }
}
