using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>Arcade bus on flat ground; drives the PhysicsBody on its own object.</summary>
public sealed class BusDriveController : Component
{
    public float Throttle;
    public float BrakeInput;
    public float HandbrakeInput;
    public float Steering;
    public bool InReverse;
    public bool TakesPlayerInput = true;

    public float MaxSpeed = 22f;
    public float MaxReverseSpeed = 5f;
    public float Acceleration = 2.6f;
    public float ReverseAcceleration = 1.6f;
    public float BrakeDeceleration = 7.5f;
    public float HandbrakeDeceleration = 5f;
    public float RollingResistance = 0.3f;
    public float AirDrag = 0.0012f;
    public float Wheelbase = 5.9f;
    public float MaxWheelAngle = 38f;
    public float SteerRate = 75f;
    public float HighSpeedSteerFactor = 0.35f;
    public float LateralGrip = 10f;
    public float HandbrakeGrip = 1.2f;

    public float Speed { get; set; }
    public float SpeedKmh => Speed * 3.6f;
    public float WheelAngle { get; private set; }
    public bool EngineRunning { get; private set; } = true;

    public void StopEngine() => EngineRunning = false;
    public void StartEngine() => EngineRunning = true;
}
