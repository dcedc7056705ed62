/*
 * Drives a bus without a player by writing throttle, brake, steering or speed straight to its
 * BusDriveController, then stepping frames through BusRig.Drive. The results are compared with
 * simple physics: stopping distance, turning circle, and contact with a wall. Other tests cover
 * the states that must hold the bus still, namely a kinematic body, a stopped engine, hiding and a
 * zero time scale, and how it moves off again. Speeds are in metres per second, and a bus starts
 * at the origin facing +Z.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Packages.Tests.Vehicle;

public class BusDriveControllerTests
{
    [Theory]
    [InlineData(22f, 2.6f)]
    [InlineData(14f, 4f)]
    public void Full_throttle_approaches_the_top_speed_and_never_passes_it(float maxSpeed, float accel)
    {
        var rig = BusRig.Create(b => { b.MaxSpeed = maxSpeed; b.Acceleration = accel; });
        rig.Bus.Throttle = 1f;

        float halfway = rig.Drive(3f);
        // Drive returns the highest speed of any frame, so an overshoot that later settles back is
        // still caught.
        float max = rig.Drive(60f);

        // For scale, a steady 2.6 for 3 s gives 7.8 m/s, inside the 6.6 to 19.8 allowed for a top
        // speed of 22.
        Assert.InRange(halfway, 0.3f * maxSpeed, 0.9f * maxSpeed); // heavy: no instant top speed
        Assert.True(max <= maxSpeed + 1e-3f, $"max {max} above {maxSpeed}");
        Assert.True(rig.Bus.Speed >= 0.97f * maxSpeed, $"settled at {rig.Bus.Speed} of {maxSpeed}");
        Assert.True(rig.Obj.Position.Z > 100f);
        Assert.Equal(0f, rig.Obj.Position.X, 3);
    }

    [Fact]
    public void Acceleration_falls_off_towards_the_top_speed()
    {
        var rig = BusRig.Create();
        rig.Bus.Throttle = 1f;
        float v0 = rig.Bus.Speed;
        rig.Drive(1f);
        float early = rig.Bus.Speed - v0;
        rig.Drive(10f);
        float v1 = rig.Bus.Speed;
        rig.Drive(1f);
        // Compares the gain in the twelfth second with the gain in the first; a constant
        // acceleration with a hard cap could make them equal.
        float late = rig.Bus.Speed - v1;
        Assert.True(late < early * 0.6f, $"gain per second early {early}, late {late}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void Brake_or_handbrake_stops_the_bus_and_holds_it_without_reversing(float brake, float handbrake)
    {
        var rig = BusRig.Create();
        rig.Bus.Speed = 15f;
        rig.Host.Step();
        rig.Bus.BrakeInput = brake;
        rig.Bus.HandbrakeInput = handbrake;
        // Measured after the frame that ran without brakes, so only braked travel counts towards
        // the stopping distance.
        float z0 = rig.Obj.Position.Z;

        rig.Drive(6f);

        float decel = brake * rig.Bus.BrakeDeceleration + handbrake * rig.Bus.HandbrakeDeceleration;
        float stopping = rig.Obj.Position.Z - z0;
        Assert.Equal(0f, rig.Bus.Speed, 3);
        // Stopping distance is v² / (2a). A deceleration of 5 would give 225 / 10 = 22.5 m and
        // accept 18 to 25.25 m; the extra half metre leaves room for whole frames.
        Assert.InRange(stopping, 0.8f * 15f * 15f / (2f * decel), 1.1f * 15f * 15f / (2f * decel) + 0.5f);
        float zStopped = rig.Obj.Position.Z;
        rig.Drive(2f);
        Assert.Equal(zStopped, rig.Obj.Position.Z, 3);
    }

    [Fact]
    public void Coasting_slows_the_bus_down_gently()
    {
        var rig = BusRig.Create();
        rig.Bus.Speed = 15f;
        rig.Drive(5f);
        // Allows a loss of 0.5 to 5 m/s in 5 s: there must be some drag, but far less than
        // braking.
        Assert.InRange(rig.Bus.Speed, 10f, 14.5f);
    }

    [Theory]
    [InlineData(5.9f, 38f)]
    [InlineData(4.0f, 30f)]
    [InlineData(7.5f, 25f)]
    public void Full_lock_drives_a_circle_of_wheelbase_over_tan_of_the_wheel_angle(float wheelbase, float angle)
    {
        var rig = BusRig.Create(b =>
        {
            b.Wheelbase = wheelbase;
            b.MaxWheelAngle = angle;
            b.MaxSpeed = 4f;
            b.MaxLateralAcceleration = 0f; // no grip limit: full lock at every speed
        });
        rig.Bus.Throttle = 1f;
        rig.Bus.Steering = 1f;
        rig.Drive(12f); // settle speed and wheel angle

        // Sample one full turn, then fit: the centre is the mean, the radius the mean distance to it.
        var points = new List<Vector3>();
        // For a wheelbase of 5.9 and 38 degrees this is 5.9 / 0.781, about 7.55 m. One lap is then
        // some 47.4 m, which at 4 m/s takes just under 12 s or about 711 frames.
        float expected = wheelbase / MathF.Tan(angle * Rotations.Deg2Rad);
        int frames = (int)(MathF.Tau * expected / rig.Bus.Speed * 60f);
        // The samples must cover one whole lap: over a partial arc the mean would lie towards the
        // driven side and not at the centre.
        for (int i = 0; i < frames; i++) { rig.Host.Step(); points.Add(rig.Obj.Position); }
        var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        float radius = points.Average(p => Vector3.Distance(p, centre));

        Assert.InRange(radius, expected * 0.97f, expected * 1.03f);
        // The mean radius alone could hide an oval or a spiral, so each point is held to the
        // circle as well.
        Assert.All(points, p => Assert.InRange(Vector3.Distance(p, centre), expected * 0.95f, expected * 1.05f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_right_turns_right_and_left_turns_left(float steering)
    {
        var rig = BusRig.Create(b => b.MaxSpeed = 6f);
        rig.Bus.Throttle = 1f;
        rig.Bus.Steering = steering;
        rig.Drive(3f);
        // The world's right is -X for a bus facing +Z.
        Assert.Equal(MathF.Sign(steering), -MathF.Sign(rig.Obj.Position.X));
        // The product is positive only if the wheel angle has the same sign as the steering input,
        // which covers both rows.
        Assert.True(rig.Bus.WheelAngle * steering > 0f);
    }

    [Fact]
    public void The_bus_does_not_turn_on_the_spot()
    {
        var rig = BusRig.Create();
        rig.Bus.Steering = 1f;
        rig.Drive(3f);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, rig.Obj.Rotation), 3);
        Assert.Equal(Vector3.Zero, rig.Obj.Position);
    }

    [Fact]
    public void High_speed_steering_is_gentler_than_at_walking_pace()
    {
        var rig = BusRig.Create();
        // Starting at the top speed with the throttle held keeps the bus there; coasting would
        // slow it and allow a larger wheel angle.
        rig.Bus.Speed = rig.Bus.MaxSpeed;
        rig.Bus.Throttle = 1f;
        rig.Bus.Steering = 1f;
        rig.Drive(1.5f);
        Assert.True(rig.Bus.WheelAngle < rig.Bus.MaxWheelAngle * 0.5f, $"wheel angle {rig.Bus.WheelAngle} at top speed");
    }

    [Fact]
    public void A_wall_stops_the_bus()
    {
        // The wall's centre is at 40. Contact comes with the origin at 39.5 - 8 = 31.5, and the
        // accepted range lets the bus rest a little short of that or sink in slightly.
        var rig = BusRig.Create(wallAt: 40f);
        var hits = new List<string>();
        rig.Obj.Add(new ContactRecorder(hits));
        rig.Bus.Throttle = 1f;

        rig.Drive(20f);

        // Front of the bus is 8 m ahead of its origin; the wall's near face is at 39.5.
        Assert.InRange(rig.Obj.Position.Z, 30.5f, 31.6f);
        Assert.InRange(rig.Bus.Speed, -0.1f, 0.2f);
        // The throttle stays down for the whole 20 s, yet the list must hold a single entry:
        // leaning on the wall is not reported as a new contact each frame.
        Assert.Equal(["Hurdle"], hits);
    }

    [Fact]
    public void A_kinematic_body_is_not_moved()
    {
        var rig = BusRig.Create();
        rig.Body.IsKinematic = true;
        rig.Bus.Throttle = 1f;
        rig.Bus.Steering = 1f;
        rig.Drive(3f);
        Assert.Equal(Vector3.Zero, rig.Obj.Position);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, rig.Obj.Rotation), 3);

        // Released again, it pulls away from rest.
        rig.Body.IsKinematic = false;
        rig.Drive(2f);
        Assert.True(rig.Obj.Position.Z > 0.5f);
    }

    [Fact]
    public void A_stopped_engine_holds_the_bus_still_until_started()
    {
        var rig = BusRig.Create();
        rig.Bus.Throttle = 1f;
        rig.Drive(4f);
        rig.Bus.StopEngine();
        // Taken straight after StopEngine with no frame between, so the exact comparison below
        // leaves no room for rolling out.
        var at = rig.Obj.Position;

        rig.Drive(3f);

        Assert.False(rig.Bus.EngineRunning);
        Assert.Equal(at, rig.Obj.Position);
        Assert.Equal(0f, rig.Bus.Speed);

        // The throttle is still 1 from before the stop, so starting the engine is enough to move
        // off.
        rig.Bus.StartEngine();
        rig.Drive(1f);
        Assert.True(rig.Obj.Position.Z > at.Z);
    }

    [Fact]
    public void The_parking_freeze_sequence_leaves_the_bus_motionless()
    {
        var rig = BusRig.Create(withControls: true);
        // W is never released, so controls that still wrote to the bus would overwrite the brake
        // values set below.
        rig.Host.HoldKey(Key.W);
        rig.Drive(3f);

        rig.Bus.Speed = 0f;
        rig.Bus.BrakeInput = 1f;
        rig.Bus.HandbrakeInput = 1f;
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
        rig.Body.IsKinematic = true;
        rig.Bus.StopEngine();
        var at = rig.Obj.Position;
        rig.Drive(2f);

        Assert.Equal(at, rig.Obj.Position);
        Assert.Equal(1f, rig.Bus.BrakeInput); // the player's keys no longer reach a stopped bus
        Assert.Equal(1f, rig.Bus.HandbrakeInput);
    }

    [Fact]
    public void A_bus_shown_again_starts_at_rest()
    {
        var rig = BusRig.Create();
        // If this speed survived being hidden, the bus would be roughly 12 m from its new position
        // after the last second.
        rig.Bus.Speed = 12f;
        rig.Host.Step();
        rig.Obj.Hide();
        rig.Host.Step();
        rig.Obj.Position = new Vector3(50, 0, 50); // the next level's spawn point
        rig.Obj.Show();
        rig.Drive(1f);
        Assert.Equal(new Vector3(50, 0, 50), rig.Obj.Position);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_bus_and_it_carries_on_afterwards()
    {
        var rig = BusRig.Create();
        rig.Bus.Speed = 10f;
        rig.Host.Step();
        rig.World.Clock.TimeScale = 0f;
        var at = rig.Obj.Position;
        // Drive counts frames, not scaled time, so 120 frames really run while the clock stands
        // still.
        rig.Drive(2f);
        Assert.Equal(at, rig.Obj.Position);
        rig.World.Clock.TimeScale = 1f;
        rig.Drive(1f);
        // A second of coasting from 10 m/s covers a little under 10 m. A bus that lost its speed
        // in the freeze would stay near zero.
        Assert.InRange(rig.Obj.Position.Z - at.Z, 8f, 11f);
    }

    /// <summary>
    /// Writes the other object's tag into a list owned by the test, which can then check both what
    /// was hit and how often.
    /// </summary>
    private sealed class ContactRecorder(List<string> hits) : Component
    {
        protected override void OnCollisionContact(Collision collision) => hits.Add(collision.OtherTag);
    }

    /// <summary>
    /// The first two rows differ only in the accelerator, which alone turns N into D at a
    /// standstill. In reverse the gear is R even at zero speed, and a stopped engine shows N
    /// although the accelerator is down.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float, char> Gears() => new()
    {
        // name, in reverse, engine running, speed (m/s), accelerator, the gear shown
        { "standing, foot off", false, true, 0f, 0f, 'N' },
        { "pulling away", false, true, 0f, 1f, 'D' },
        { "rolling forward", false, true, 6f, 0f, 'D' },
        { "reversing", true, true, -2f, 1f, 'R' },
        { "standing in reverse", true, true, 0f, 0f, 'R' },
        { "engine stopped", false, false, 0f, 1f, 'N' },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void The_gear_shown_follows_the_direction_and_the_engine(string name, bool reverse, bool running, float speed, float throttle, char gear)
    {
        var rig = BusRig.Create();
        rig.Host.Step();
        if (!running) rig.Bus.StopEngine();
        rig.Bus.InReverse = reverse;
        rig.Bus.Speed = speed;
        rig.Bus.Throttle = throttle;
        // No frame runs after the values are set, so Gear has to follow from the current state and
        // not from one stored in the last step.
        Assert.True(gear == rig.Bus.Gear, $"{name}: {rig.Bus.Gear}");
    }
}
