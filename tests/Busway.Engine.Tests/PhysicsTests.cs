/*
 * Runs the physics world through small street scenes and checks contacts, blocking, sliding and
 * ray casts. Box and Mover build the objects; a Driver sets the body's velocity in each update,
 * the physics steps move it, and a ContactRecorder on the object collects the callbacks for the
 * assertions. Sizes are full extents centred on the position, so expected resting places follow
 * from half sizes. Sixty host steps make one second. Scenes are built in a callback, and later
 * changes are made between steps.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Records contacts in the order they arrive. Repeats are kept, so the counts show whether a
    /// contact is reported once per entry or over and over while it lasts.
    /// </summary>
    private sealed class ContactRecorder : Component
    {
        public readonly List<string> Triggers = [];
        public readonly List<Collision> Collisions = [];
        protected internal override void OnTriggerContact(Collider other) => Triggers.Add(other.Owner.Name);
        protected internal override void OnCollisionContact(Collision c) => Collisions.Add(c);
    }

    /// <summary>Drives its body at a fixed velocity every frame, as a vehicle controller would.</summary>
    private sealed class Driver : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// The velocity is set anew in each update, so a body stopped by a wall goes on pressing
        /// against it. The owner must have a PhysicsBody, or this line throws.
        /// </summary>
        protected internal override void OnUpdate() => Owner.Get<PhysicsBody>()!.Velocity = Velocity;
    }

    /// <summary>
    /// Without a body the box is static: it can block or trigger but does not move by itself. Mover
    /// builds on this and adds a body and a driver.
    /// </summary>
    private static SceneObject Box(Scene s, string name, Vector3 at, Vector3 size, bool trigger = false, string tag = "Untagged")
    {
        var o = s.Add(new SceneObject(name, at) { Tag = tag });
        o.Add(new Collider { Size = size, IsTrigger = trigger });
        o.Add(new ContactRecorder());
        return o;
    }

    private static SceneObject Mover(Scene s, string name, Vector3 at, Vector3 size, Vector3 velocity, bool kinematic = false)
    {
        var o = Box(s, name, at, size);
        o.Add(new PhysicsBody { IsKinematic = kinematic });
        o.Add(new Driver { Velocity = velocity });
        return o;
    }

    [Fact]
    public void A_trigger_contact_is_reported_once_per_entry_to_both_sides()
    {
        SceneObject bus = null!, stop = null!;
        var host = TestKit.Run(s =>
        {
            // The trigger covers z 9 to 11 and the bus reaches 2 ahead and behind, so they overlap
            // while the bus is between z 7 and 13. Two seconds at 10 take it well past that.
            stop = Box(s, "Stop", new Vector3(0, 0, 10), new Vector3(4, 2, 2), trigger: true, tag: "EndPoint");
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 2, 4), new Vector3(0, 0, 10));
        });
        host.StepSeconds(2f); // drives through the trigger
        Assert.True(bus.Position.Z > 14f, "the trigger must not block");
        Assert.Equal(["Stop"], bus.Get<ContactRecorder>()!.Triggers);
        Assert.Equal(["Bus"], stop.Get<ContactRecorder>()!.Triggers);

        // The bus has left the trigger by now, so the way back is a fresh entry and each side must
        // record exactly one more contact.
        bus.Get<Driver>()!.Velocity = new Vector3(0, 0, -10);
        host.StepSeconds(2f); // back through it: a new contact
        Assert.Equal(["Stop", "Stop"], bus.Get<ContactRecorder>()!.Triggers);
        Assert.Equal(["Bus", "Bus"], stop.Get<ContactRecorder>()!.Triggers);
        Assert.Empty(bus.Get<ContactRecorder>()!.Collisions);
    }

    /// <summary>
    /// A street of cars moved by code (kinematic) and one driven bus: the bus is pushed back out of the car it drives
    /// into and both hear of it, cars that overlap each other or a kerb hear nothing, a car crossing a trigger is
    /// reported to both, a walker's trigger is met by a car, and a car added or removed mid-run is met or forgotten.
    /// </summary>
    [Fact]
    public void Moving_bodies_meet_the_ones_near_them_whatever_the_crowd()
    {
        SceneObject bus = null!, target = null!, kerb = null!, stop = null!, walker = null!, late = null!;
        var cars = new List<SceneObject>();
        var host = TestKit.Run(s =>
        {
            kerb = Box(s, "Kerb", new Vector3(-40, 0, 0), new Vector3(1, 1, 200));
            stop = Box(s, "Stop", new Vector3(-30, 0, 40), new Vector3(4, 2, 2), trigger: true);
            // Cars packed along x = -40 .. 40, every pair of neighbours overlapping, one of them across the kerb.
            for (int i = 0; i < 40; i++) cars.Add(Mover(s, $"Car {i}", new Vector3(-40 + i * 2f, 0, 30), new Vector3(1.8f, 1.5f, 4.2f), Vector3.Zero, kinematic: true));
            target = Mover(s, "Target", new Vector3(0, 0, 10), new Vector3(1.8f, 1.5f, 4.2f), Vector3.Zero, kinematic: true);
            // Stands exactly where Car 30 is: -40 + 30 * 2 = 20. Its collider becomes a trigger on
            // the next line, so this overlap of two kinematic bodies has to be reported as a
            // trigger contact.
            walker = Mover(s, "Walker", new Vector3(20, 0, 30), new Vector3(0.4f, 0.2f, 0.4f), Vector3.Zero, kinematic: true);
            walker.Get<Collider>()!.IsTrigger = true;
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2.5f, 3, 11), new Vector3(0, 0, 6));
        });
        // Added after the scene has started and placed on top of Car 5, at -40 + 5 * 2 = -30.
        // Being kinematic, it ignores its driver's velocity and is moved by the loop below.
        var crossing = Mover(host.World.Scenes.Active, "Crossing Car", new Vector3(-30, 0, 30), new Vector3(1.8f, 1.5f, 4.2f), new Vector3(0, 0, 5), kinematic: true);
        host.Step();
        // Cars moved only by code: walk one through the stop's trigger.
        for (int f = 0; f < 240; f++)
        {
            // 240 steps of 5/60 add up to 20, from z 30 to 50, which carries the car right through
            // the trigger at z 39 to 41.
            crossing.Position += new Vector3(0, 0, 5f / 60f);
            host.Step();
        }
        var hit = Assert.Single(bus.Get<ContactRecorder>()!.Collisions);
        Assert.Same(target.Get<Collider>(), hit.Other);
        Assert.Single(target.Get<ContactRecorder>()!.Collisions);
        // 5.5 and 2.1 are the half lengths of bus and car, and 0.05 is the tolerance. The bus
        // should come to rest near z = 10 - 2.1 - 5.5 = 2.4.
        Assert.True(bus.Position.Z + 5.5f <= target.Position.Z - 2.1f + 0.05f, $"the bus stands {bus.Position.Z} into the car at {target.Position.Z}");
        Assert.Equal(10f, target.Position.Z, 4);
        Assert.All(cars, c => Assert.Empty(c.Get<ContactRecorder>()!.Collisions));
        Assert.Empty(kerb.Get<ContactRecorder>()!.Collisions);
        Assert.Equal(["Crossing Car"], stop.Get<ContactRecorder>()!.Triggers);
        Assert.Contains("Car 30", walker.Get<ContactRecorder>()!.Triggers);

        // A car arriving in the bus's way is met; one taken away is no longer there to meet.
        late = Mover(host.World.Scenes.Active, "Late", bus.Position + new Vector3(3, 0, 0), new Vector3(1.8f, 1.5f, 4.2f), Vector3.Zero, kinematic: true);
        target.Destroy();
        // The late car is 3 to the side and the half widths are 1.25 and 0.9, which leaves a gap
        // of 0.85. At speed 6 the bus closes it well within the second.
        bus.Get<Driver>()!.Velocity = new Vector3(6, 0, 0);
        host.StepSeconds(1f);
        Assert.Same(late.Get<Collider>(), bus.Get<ContactRecorder>()!.Collisions[^1].Other);
        bus.Get<Driver>()!.Velocity = new Vector3(0, 0, 6);
        host.StepSeconds(2f);
        // One collision with the target and one with the late car. A third would mean that the
        // destroyed target was still in the way, as would a bus that had not passed z 12.
        Assert.Equal(2, bus.Get<ContactRecorder>()!.Collisions.Count);
        Assert.True(bus.Position.Z > 12f, $"the bus stopped at {bus.Position.Z}");
    }

    [Fact]
    public void A_static_trigger_moved_by_code_after_the_first_steps_is_met_where_it_now_is()
    {
        SceneObject bus = null!, holder = null!;
        var host = TestKit.Run(s =>
        {
            holder = s.Add(new SceneObject("Holder", new Vector3(50, 0, 0)));
            var stop = Box(s, "Stop", Vector3.Zero, new Vector3(4, 2, 2), trigger: true, tag: "EndPoint");
            // Keeps the local values instead of the world pose, so with local z 10 the stop begins
            // at (50, 0, 10), far from the bus's path.
            stop.SetParent(holder, keepWorldPose: false);
            stop.LocalPosition = new Vector3(0, 0, 10);
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 2, 4), Vector3.Zero);
        });
        // Lets the physics take its first steps with the stop out of reach, so a position
        // remembered from then would make the later drive miss it.
        host.StepSeconds(0.5f);
        // The stop is moved through its parent: the static collider itself is never touched.
        holder.Position = Vector3.Zero;
        bus.Get<Driver>()!.Velocity = new Vector3(0, 0, 10);
        host.StepSeconds(2f);
        Assert.Equal(["Stop"], bus.Get<ContactRecorder>()!.Triggers);
    }

    [Fact]
    public void A_collision_is_reported_once_while_the_body_keeps_pressing_and_carries_the_other_side()
    {
        SceneObject bus = null!, wall = null!;
        var host = TestKit.Run(s =>
        {
            wall = Box(s, "Wall", new Vector3(0, 0, 10), new Vector3(20, 3, 1), tag: "Wall");
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 2, 4), new Vector3(0, 0, 8));
        });
        host.StepSeconds(3f);

        // The driver presses on for the rest of the three seconds, so Single shows that a lasting
        // contact is not reported again.
        var hit = Assert.Single(bus.Get<ContactRecorder>()!.Collisions);
        Assert.Equal("Wall", hit.OtherTag);
        Assert.Same(wall.Get<Collider>(), hit.Other);
        Assert.Equal(-1f, hit.Normal.Z, 3); // from the wall towards the bus
        var back = Assert.Single(wall.Get<ContactRecorder>()!.Collisions);
        Assert.Same(bus.Get<Collider>(), back.Other);
        // Each side gets the normal pointing towards itself, so the wall's copy has the opposite
        // sign and names the bus as the other collider.
        Assert.Equal(1f, back.Normal.Z, 3);
        Assert.InRange(bus.Position.Z, 7.4f, 7.5f); // resting against the wall
    }

    [Fact]
    public void Contacts_of_a_child_collider_also_reach_the_object_that_holds_the_body()
    {
        SceneObject bus = null!, bumper = null!;
        var host = TestKit.Run(s =>
        {
            Box(s, "Wall", new Vector3(0, 0, 10), new Vector3(20, 3, 1));
            bus = s.Add(new SceneObject("Bus"));
            bus.Add(new PhysicsBody());
            bus.Add(new Driver { Velocity = new Vector3(0, 0, 8) });
            bus.Add(new ContactRecorder());
            bumper = bus.AddChild(new SceneObject("Bumper", new Vector3(0, 0, 2)));
            // The collider sits on the child while the body is on the parent. Both objects have a
            // recorder, since the contact must reach the collider's own object and the one holding
            // the body.
            bumper.Add(new Collider { Size = new Vector3(2, 1, 0.5f) });
            bumper.Add(new ContactRecorder());
        });
        host.StepSeconds(2f);
        Assert.Single(bus.Get<ContactRecorder>()!.Collisions);
        Assert.Single(bumper.Get<ContactRecorder>()!.Collisions);
        // The bumper's front is 2 + 0.25 ahead of the bus's centre and the wall's face is at 9.5,
        // so the child's box, not the parent's position, decides where the bus stops.
        Assert.True(bus.Position.Z + 2.25f <= 9.5f + 1e-3f, $"the bumper went into the wall: bus at {bus.Position.Z}");
    }

    [Theory]
    [InlineData(5f, 1f, 0.3f)]
    [InlineData(30f, 1f, 0.3f)]
    [InlineData(60f, 1f, 0.3f)]
    [InlineData(150f, 1f, 0.3f)]
    [InlineData(25f, 12f, 0.2f)]
    [InlineData(80f, 12f, 0.2f)]
    public void A_dynamic_body_driven_at_speed_into_a_wall_stops_in_front_of_it(float speed, float length, float wallThickness)
    {
        SceneObject bus = null!;
        var host = TestKit.Run(s =>
        {
            Box(s, "Wall", new Vector3(0, 0, 20), new Vector3(30, 4, wallThickness));
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2.5f, 3, length), new Vector3(0, 0, speed));
        });
        // The time to cover the full distance plus one second of pressing: 5 seconds at speed 5,
        // about 1.13 at 150.
        host.StepSeconds(20f / speed + 1f);
        float front = bus.Position.Z + length / 2;
        // The near face is at 20 less half the thickness, 19.85 for a wall of 0.3. The range has
        // two sides, so stopping too early fails as well.
        Assert.InRange(front, 20f - wallThickness / 2 - 0.01f, 20f - wallThickness / 2 + 0.01f);
        Assert.Single(bus.Get<ContactRecorder>()!.Collisions);
    }

    [Fact]
    public void A_body_that_hits_a_wall_at_an_angle_slides_along_it()
    {
        SceneObject bus = null!;
        var host = TestKit.Run(s =>
        {
            Box(s, "Wall", new Vector3(0, 0, 10), new Vector3(100, 3, 1));
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 2, 2), new Vector3(5, 0, 5));
        });
        host.StepSeconds(3f);
        // The face at 9.5 less the half length 1 gives 8.5. Sideways motion must survive the hit:
        // unhindered it would reach 15 in three seconds, and the wall is wide enough for that.
        Assert.InRange(bus.Position.Z, 8.49f, 8.51f);
        Assert.True(bus.Position.X > 12f);
    }

    [Fact]
    public void A_kinematic_body_is_moved_only_by_code_and_is_not_pushed()
    {
        SceneObject gate = null!, bus = null!, marker = null!;
        var host = TestKit.Run(s =>
        {
            marker = Box(s, "Marker", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);
            // The driver gives the gate a velocity of 3 that must have no effect, so the exact
            // comparison with zero covers both its own velocity and the push of the bus.
            gate = Mover(s, "Gate", Vector3.Zero, new Vector3(4, 2, 1), new Vector3(3, 0, 0), kinematic: true);
            bus = Mover(s, "Bus", new Vector3(0, 0, -5), new Vector3(2, 2, 2), new Vector3(0, 0, 5));
        });
        host.StepSeconds(2f);
        Assert.Equal(Vector3.Zero, gate.Position);
        // The gate's face is at -0.5 and the bus reaches 1 ahead, so it may come no further than
        // -1.5.
        Assert.True(bus.Position.Z <= -1.5f + 1e-3f, $"the bus went into the kinematic gate: {bus.Position.Z}");
        Assert.Single(bus.Get<ContactRecorder>()!.Collisions);

        // Moved by code into a trigger, a kinematic body still reports the contact.
        gate.Position = new Vector3(10, 0, 0);
        host.Step(2);
        Assert.Equal(["Gate"], marker.Get<ContactRecorder>()!.Triggers);
        Assert.Equal(new Vector3(10, 0, 0), gate.Position);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        SceneObject bus = null!;
        var host = TestKit.Run(s => bus = Mover(s, "Bus", Vector3.Zero, Vector3.One, new Vector3(3, 0, 4)));
        var body = bus.Get<PhysicsBody>()!;
        body.AngularVelocity = new Vector3(0, 1, 0);
        host.World.Clock.TimeScale = 0f;
        // Taken before stepping, because the test demands that no physics step runs at all while
        // time is stopped, not just that the steps have no effect.
        long steps = host.World.Physics.StepCount;
        host.Step(30);
        Assert.Equal(Vector3.Zero, bus.Position);
        Assert.Equal(Quaternion.Identity, bus.Rotation);
        Assert.Equal(steps, host.World.Physics.StepCount);

        host.World.Clock.TimeScale = 1f;
        // Sixty steps are one second, so the distances equal the velocity components and a turn of
        // 1 radian per second comes out at about 57.3 degrees.
        host.Step(60);
        Assert.Equal(3f, bus.Position.X, 2);
        Assert.Equal(4f, bus.Position.Z, 2);
        Assert.Equal(Rotations.Rad2Deg * 1f, bus.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_collider_moved_under_a_body_becomes_part_of_it()
    {
        SceneObject bus = null!, passenger = null!;
        var host = TestKit.Run(s =>
        {
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 2, 6), Vector3.Zero);
            passenger = Box(s, "Passenger", new Vector3(5, 0, 0), new Vector3(0.5f, 1.8f, 0.5f));
        });
        host.Step(2);
        // The position set on the next line puts the passenger inside the bus's box. If it still
        // counted as a separate static obstacle, the bus would be pushed out of it and report a
        // collision.
        passenger.SetParent(bus, keepWorldPose: false); // seated inside the bus
        passenger.LocalPosition = new Vector3(0, 0, 1);
        host.Step(30);
        Assert.Equal(Vector3.Zero, bus.Position);
        Assert.Same(bus.Get<PhysicsBody>(), passenger.Get<Collider>()!.AttachedBody);
        Assert.Empty(bus.Get<ContactRecorder>()!.Collisions);

        passenger.SetParent(null); // gets off: a static obstacle again
        // The step gives the physics a chance to notice the changed parent before the attached
        // body is read.
        host.Step();
        Assert.Null(passenger.Get<Collider>()!.AttachedBody);
    }

    [Fact]
    public void Boxes_at_different_heights_do_not_touch()
    {
        SceneObject bus = null!;
        var host = TestKit.Run(s =>
        {
            // The bridge spans y 4.5 to 5.5 and the bus -1.5 to 1.5. They overlap in plan as the
            // bus drives under, so the height has to be part of the test.
            Box(s, "Bridge", new Vector3(0, 5, 10), new Vector3(20, 1, 4));
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 3, 4), new Vector3(0, 0, 10));
        });
        host.StepSeconds(3f);
        Assert.True(bus.Position.Z > 25f);
        Assert.Empty(bus.Get<ContactRecorder>()!.Collisions);
    }

    [Theory]
    [InlineData(4f, 0f, 4f)]      // head on
    [InlineData(12f, 0f, 12f)]
    [InlineData(6f, 6f, 6f)]      // at 45°: only the part towards the wall counts
    [InlineData(0.5f, 3f, 0.5f)]  // a graze while sliding along
    public void A_collision_reports_the_closing_speed_along_its_normal(float towards, float along, float expected)
    {
        SceneObject bus = null!;
        var host = TestKit.Run(s =>
        {
            Box(s, "Wall", new Vector3(0, 0, 10), new Vector3(200, 3, 1));
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 2, 2), new Vector3(along, 0, towards));
        });
        // The front has 8.5 to cover, so 10 / towards is enough to arrive, with half a second to
        // spare. The slowest case slides about 61 sideways in that time and stays on the wall,
        // which reaches 100 to each side.
        host.StepSeconds(10f / towards + 0.5f);
        var hit = Assert.Single(bus.Get<ContactRecorder>()!.Collisions);
        // Sliding speed must not count: 6 towards and 6 along give 6, not the full speed of about
        // 8.5.
        Assert.Equal(expected, hit.ImpactSpeed, 2);
    }

    /// <summary>
    /// The box spans z 9 to 11 and y 0 to 2. Straight through enters at 9 / 20 = 0.45. The falling
    /// ray reaches y 2 after 4/6 of its way but z 9 after 5/6, and the later of the two is the
    /// entry. A ray that starts inside enters at 0.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float?> Rays() => new()
    {
        // name, from, to, where it enters the 2 m box at (0, 1, 10) as a share of the way (null: clear)
        { "straight through", new Vector3(0, 1, 0), new Vector3(0, 1, 20), 0.45f },
        { "passes beside", new Vector3(3, 1, 0), new Vector3(3, 1, 20), null },
        { "passes over", new Vector3(0, 2.5f, 0), new Vector3(0, 2.5f, 20), null },
        { "stops short", new Vector3(0, 1, 0), new Vector3(0, 1, 8), null },
        { "starts inside", new Vector3(0, 1, 10), new Vector3(0, 1, 20), 0f },
        { "comes down onto it", new Vector3(0, 6, 4), new Vector3(0, 0, 10), 5f / 6f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_finds_where_it_first_enters_a_solid_box(string name, Vector3 from, Vector3 to, float? expected)
    {
        var host = TestKit.Run(s => Box(s, "Block", new Vector3(0, 1, 10), new Vector3(2, 2, 2)));
        bool hit = host.World.Physics.Raycast(from, to, out float fraction);
        Assert.True(hit == expected.HasValue, name);
        // The fraction is compared only where a hit is expected; for a clear ray the test relies
        // on nothing in it.
        if (expected is { } f) Assert.Equal(f, fraction, 3);
    }

    [Fact]
    public void A_sight_only_box_stops_rays_but_not_bodies_and_triggers_stop_neither()
    {
        SceneObject bus = null!;
        var host = TestKit.Run(s =>
        {
            Box(s, "Crown", new Vector3(0, 1, 10), new Vector3(4, 2, 1)).Get<Collider>()!.SightOnly = true;
            Box(s, "Stop Marker", new Vector3(0, 1, 5), new Vector3(4, 2, 1), trigger: true);
            bus = Mover(s, "Bus", Vector3.Zero, new Vector3(2, 2, 2), new Vector3(0, 0, 10));
        });
        // Passing the bus's body leaves it out of the search. The ray is 25 long and meets the
        // crown's face at z 9.5 after 14.5, which gives 0.58; the trigger at z 4.5 would have
        // given 0.38, so it must be ignored.
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 1, -5), new Vector3(0, 1, 20), out float f, bus.Get<PhysicsBody>()));
        Assert.Equal(0.58f, f, 3);
        host.StepSeconds(3f);
        // Unhindered the bus reaches about z 30, so passing 25 means that neither the crown nor
        // the trigger held it up. The trigger still reports its contact.
        Assert.True(bus.Position.Z > 25f);
        Assert.Empty(bus.Get<ContactRecorder>()!.Collisions);
        Assert.Equal(["Stop Marker"], bus.Get<ContactRecorder>()!.Triggers);
    }
}
