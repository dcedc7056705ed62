using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>
/// Arcade model of a heavy bus on flat ground. It steers like a bicycle (rear axle at the object's origin, front
/// axle <see cref="Wheelbase"/> ahead), so it turns on a real circle and never on the spot. Each frame it sets the
/// velocities of the <see cref="PhysicsBody"/> on its own object and lets the physics step move it, which is what
/// lets walls and parked objects stop it. A kinematic body is left where it is.
/// </summary>
public sealed class BusDriveController : Component
{
    // ---- inputs (the running DrivingControls overwrite them every frame while they exist) ----

    /// <summary>0..1: accelerator; drives backwards while <see cref="InReverse"/>.</summary>
    public float Throttle;

    /// <summary>0..1: service brake.</summary>
    public float BrakeInput;

    /// <summary>0..1: locks the rear wheels, so the bus slows hard and its tail slides.</summary>
    public float HandbrakeInput;

    /// <summary>-1 (full left) .. 1 (full right).</summary>
    public float Steering;

    /// <summary>Reverse gear. The player's brake selects it at standstill; scripts may set it directly.</summary>
    public bool InReverse;

    /// <summary>When false the inputs are only what code writes into them (AI, cut-scenes).</summary>
    public bool TakesPlayerInput = true;

    // ---- tuning (SI units: metres, seconds, degrees) ----

    /// <summary>Top speed forwards, m/s.</summary>
    public float MaxSpeed = 22f;
    public float MaxReverseSpeed = 5f;

    /// <summary>Pull from standstill, m/s²; it falls off with the square of the speed's share of the top speed.</summary>
    public float Acceleration = 2.6f;
    public float ReverseAcceleration = 1.6f;
    public float BrakeDeceleration = 7.5f;
    public float HandbrakeDeceleration = 5f;

    /// <summary>Deceleration when coasting, m/s², plus <see cref="AirDrag"/> × speed².</summary>
    public float RollingResistance = 0.35f;
    public float AirDrag = 0.0012f;

    /// <summary>Distance between the axles, m. With <see cref="MaxWheelAngle"/> it sets the turning circle:
    /// the rear axle runs on a radius of Wheelbase / tan(angle).</summary>
    public float Wheelbase = 5.9f;
    public float MaxWheelAngle = 38f;

    /// <summary>How fast the front wheels turn towards the steering input, degrees per second.</summary>
    public float SteerRate = 80f;

    /// <summary>Sideways acceleration the tyres allow, m/s². The wheel angle is limited so a turn never asks for more,
    /// which keeps full lock for manoeuvring and gentle arcs at speed, as with a real bus.</summary>
    public float MaxLateralAcceleration = 6f;

    /// <summary>How quickly sideways slip dies out, per second; lower under the handbrake.</summary>
    public float LateralGrip = 10f;
    public float HandbrakeGrip = 1.2f;

    /// <summary>Extra yaw while the rear is locked, as a share of the steering yaw.</summary>
    public float HandbrakeTurnBoost = 0.6f;

    private const float StandstillSpeed = 0.4f;

    private PhysicsBody? _body;
    private Vector3 _velocity;
    private Vector3 _lastSetVelocity;
    private bool _hadPlayerInput;
    private bool _reportedMissingBody;

    /// <summary>Speed along the bus's forward in m/s, negative when rolling backwards. Writing it sets the body's
    /// velocity at once (sideways slip is dropped).</summary>
    public float Speed
    {
        get
        {
            var v = _body is not null ? _body.Velocity : _velocity;
            return Vector3.Dot(v, FlatForward());
        }
        set
        {
            float s = float.IsFinite(value) ? value : 0f;
            _velocity = FlatForward() * s;
            SetBody(_velocity, 0f);
        }
    }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Current front wheel angle in degrees, positive to the right.</summary>
    public float WheelAngle { get; private set; }

    public bool EngineRunning { get; private set; } = true;

    /// <summary>The gear as the dashboard shows it: 'R' in reverse, 'N' with the engine stopped or standing
    /// without the accelerator, 'D' otherwise.</summary>
    public char Gear => InReverse ? 'R'
        : !EngineRunning || (MathF.Abs(Speed) < StandstillSpeed && Throttle < 0.1f) ? 'N'
        : 'D';

    /// <summary>Whether the brake lights are lit: the brake or the handbrake is applied with the engine running.</summary>
    public bool Braking => EngineRunning && (Clamp01(BrakeInput) > 0.1f || Clamp01(HandbrakeInput) > 0.1f);

    /// <summary>The body this controller drives, or null when its object has none.</summary>
    public PhysicsBody? Body => _body;

    /// <summary>Stops the engine: the bus is held still and ignores its inputs until <see cref="StartEngine"/>.</summary>
    public void StopEngine()
    {
        EngineRunning = false;
        Hold();
    }

    public void StartEngine() => EngineRunning = true;

    protected override void OnCreated() => FindBody();

    protected override void OnEnabled()
    {
        // A bus shown again (another level, the next bus in the list) starts at rest, without the
        // velocity its body kept from before it was hidden.
        if (_body is null) FindBody();
        WheelAngle = 0f;
        InReverse = false;
        Hold();
    }

    protected override void OnUpdate()
    {
        if (_body is not { IsAlive: true }) FindBody();
        var body = _body;
        if (body is null || !body.IsRunning) return;

        if (body.IsKinematic || !EngineRunning)
        {
            Hold();
            return;
        }

        if (TakesPlayerInput) ReadPlayer();

        float dt = Time.Delta;
        if (dt <= 0f) return; // time stopped: keep the velocities for when it runs again

        // A contact or a script changed the body since our last frame: start from what it has now.
        if (Vector3.DistanceSquared(body.Velocity, _lastSetVelocity) > 1e-6f) _velocity = body.Velocity;
        _velocity.Y = 0f;

        var fwd = FlatForward();
        var right = Vector3.Cross(fwd, Vector3.UnitY); // -X for a bus facing +Z
        float forward = Vector3.Dot(_velocity, fwd);
        float lateral = Vector3.Dot(_velocity, right);

        float throttle = Clamp01(Throttle), brake = Clamp01(BrakeInput), hand = Clamp01(HandbrakeInput);

        forward = Longitudinal(forward, throttle, brake, hand, dt);

        float target = Math.Clamp(Finite(Steering), -1f, 1f) * SteerLimit(MathF.Abs(forward));
        float rate = SteerRate * (MathF.Abs(target) < MathF.Abs(WheelAngle) ? 1.5f : 1f); // self-centring is quicker
        WheelAngle = MoveTowards(WheelAngle, target, rate * dt);

        float grip = LateralGrip + (HandbrakeGrip - LateralGrip) * hand;
        lateral *= MathF.Exp(-Math.Max(grip, 0f) * dt);

        float yawRate = 0f;
        if (Wheelbase > 0.01f)
        {
            // Positive yaw turns left, so a right wheel angle going forwards gives negative yaw.
            yawRate = -forward * MathF.Tan(WheelAngle * Rotations.Deg2Rad) / Wheelbase;
            yawRate *= 1f + HandbrakeTurnBoost * hand * Math.Min(1f, MathF.Abs(forward) / 5f);
        }

        _velocity = fwd * forward + right * lateral;
        SetBody(_velocity, yawRate);
    }

    private float Longitudinal(float v, float throttle, float brake, float hand, float dt)
    {
        float dir = InReverse ? -1f : 1f;
        float top = InReverse ? MaxReverseSpeed : MaxSpeed;
        float pull = InReverse ? ReverseAcceleration : Acceleration;

        // Engine pull fades out as the speed nears the top speed of the gear.
        float share = top > 0f ? Math.Clamp(v * dir / top, 0f, 1f) : 1f;
        v += dir * throttle * pull * (1f - share * share) * dt;

        float resist = brake * BrakeDeceleration + hand * HandbrakeDeceleration
                       + (1f - throttle) * (RollingResistance + AirDrag * v * v);
        float drop = Math.Max(resist, 0f) * dt;
        v = MathF.Abs(v) <= drop ? 0f : v - MathF.Sign(v) * drop;

        if (v * dir > top) v = dir * top;
        return Math.Clamp(v, -Math.Max(MaxReverseSpeed, top), Math.Max(MaxSpeed, top));
    }

    private float SteerLimit(float speed)
    {
        float limit = MaxWheelAngle;
        if (MaxLateralAcceleration > 0f && speed > 0.1f && Wheelbase > 0.01f)
        {
            // a = v² / R with R = wheelbase / tan(angle)
            float grip = MathF.Atan(Wheelbase * MaxLateralAcceleration / (speed * speed)) * Rotations.Rad2Deg;
            limit = MathF.Min(limit, grip);
        }
        return limit;
    }

    private void ReadPlayer()
    {
        var controls = DrivingControls.ActiveIn(World);
        if (controls is null)
        {
            if (_hadPlayerInput)
            {
                // The controls went away (hidden): let go of everything once, then leave the inputs to code.
                Throttle = BrakeInput = HandbrakeInput = Steering = 0f;
                _hadPlayerInput = false;
            }
            return;
        }
        _hadPlayerInput = true;

        float accel = controls.Accelerator, brake = controls.Brake, speed = Speed;
        Steering = controls.SteerAt(speed);
        HandbrakeInput = controls.Handbrake;

        // Brake held at standstill engages reverse; the accelerator at standstill takes it out again.
        if (!InReverse && brake > 0.1f && accel < 0.1f && MathF.Abs(speed) < StandstillSpeed) InReverse = true;
        else if (InReverse && accel > 0.1f && brake < 0.1f && MathF.Abs(speed) < StandstillSpeed) InReverse = false;

        Throttle = InReverse ? brake : accel;
        BrakeInput = InReverse ? accel : brake;
    }

    private void Hold()
    {
        _velocity = Vector3.Zero;
        SetBody(Vector3.Zero, 0f);
    }

    private void SetBody(Vector3 velocity, float yawRate)
    {
        _lastSetVelocity = velocity;
        if (_body is null) return;
        _body.Velocity = velocity;
        _body.AngularVelocity = new Vector3(0f, yawRate, 0f);
    }

    private void FindBody()
    {
        _body = Owner.Get<PhysicsBody>();
        if (_body is null && !_reportedMissingBody)
        {
            _reportedMissingBody = true;
            Log($"{Owner.Name}: the bus controller has no physics body on its object; the bus will not move.");
        }
    }

    private Vector3 FlatForward()
    {
        var f = Owner.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    protected override void ResetAfterClone()
    {
        _body = null;
        _velocity = _lastSetVelocity = Vector3.Zero;
        _hadPlayerInput = _reportedMissingBody = false;
        WheelAngle = 0f;
    }

    private static float Clamp01(float x) => Math.Clamp(Finite(x), 0f, 1f);
    private static float Finite(float x) => float.IsFinite(x) ? x : 0f;

    private static float MoveTowards(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + MathF.Sign(target - current) * maxStep;
}
