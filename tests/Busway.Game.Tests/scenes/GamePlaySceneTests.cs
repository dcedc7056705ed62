/*
 * Starts the GamePlay scene on a headless host and checks it by playing it. One test drives each
 * level from spawn to completion through its traffic; the others move the bus straight to a wall,
 * a stop or a kerb and step the world to see what follows. StartLevel is the way in for them all:
 * it picks level and bus through static GameConstants, and the tests then reach the scene through
 * GameManager.Instance. Those statics outlive a host, so Dispose resets them after each case.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Autoplay;
using Busway.Game.Career;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.State;
using Busway.Game.Tests.Autoplay;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Scenes;

[Collection(GameStatics.Name)]
public sealed class GamePlaySceneTests : IDisposable
{
    private readonly RecordingPlatform _platform = new();

    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        GameManager.Instance = null;
    }

    /// <summary>
    /// Both tables count levels from 0. StopsPerLevel needs an entry for each level plan, since the
    /// driving test indexes it by level; SeatingLevels lists the levels whose passengers each need
    /// a seat point.
    /// </summary>
    private static readonly int[] StopsPerLevel = [1, 1, 2, 3, 3, 2, 3, 3, 2, 3];
    private static readonly int[] SeatingLevels = [2, 3, 5, 6, 8, 9];

    /// <summary>
    /// The statics must be set before the scene starts, as they carry the choice of level and bus
    /// into it. Two steps are run before returning, and callers then use GameManager.Instance
    /// without checking it.
    /// </summary>
    private HeadlessHost StartLevel(int level, int bus)
    {
        GameConstants.slctdLvl = level;
        GameConstants.slctdBus = bus;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        _platform.InstallIn(host.World);
        host.Start("GamePlay");
        host.Step(2);
        return host;
    }

    // Each level is driven with a different bus, the articulated one through the roundabout and an alley.
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        // With seven buses, level 3 would get 15 % 7 = 1. Stepping by five reaches the whole fleet
        // only while its size is not a multiple of five; with exactly five buses each level would
        // get bus 0.
        for (int level = 0; level < LevelPlans.All.Count; level++) data.Add(level, level * 5 % BusCatalogue.Count);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_holds_its_stop_data_and_is_driven_to_completion_inside_the_countdown(int level, int busIndex)
    {
        var host = StartLevel(level, busIndex);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[busIndex];
        var stops = bus.Get<BusController>()!;
        var drive = bus.Get<BusDriveController>()!;

        // The stop data every stop step indexes into.
        int stopCount = StopsPerLevel[level];
        var group = stops.passengers[level];
        int n = group.Passenger.Length;
        Assert.Equal(10, stops.passengers.Length);
        // Each passenger needs a path manager and an animator under the same index, so those
        // arrays may be longer than the passenger list but not shorter.
        Assert.InRange(n, 1, stops.PathManagers.Length);
        Assert.True(group.passAnimator.Length >= n);
        if (SeatingLevels.Contains(level)) Assert.True(group.sitPoint.Length >= n);
        Assert.All(group.Passenger, p => Assert.NotNull(p));
        Assert.True(group.CutSceneDisableCamera > 0f);
        Assert.NotNull(stops.ExitPoint);
        Assert.NotNull(stops.door);
        Assert.Equal(stops.HaveTwoDoors, stops.door2 is not null);
        Assert.NotNull(stops.BusCamera);
        Assert.False(stops.BusCamera!.Active);
        Assert.NotNull(bus.Child("All Audio Sources"));

        var parts = gm._levelSubParts[level].partNum;
        // There is one segment leading to each stop and one more after the last, so a level with
        // three stops has four parts.
        Assert.Equal(stopCount + 1, parts.Length);
        Assert.Equal(0, gm.PartIndex);
        Assert.False(gm.passengerDrop || gm.passengerDropFinish);
        Assert.True(parts[0].ActiveInTree);
        Assert.All(parts.Skip(1), p => Assert.False(p.ActiveInTree));
        for (int k = 0; k < stopCount; k++)
        {
            var marker = parts[k].Get<RouteGuide>()!.Marker!;
            Assert.True(marker.HasTag("EndPoint"));
            Assert.True(marker.Get<Collider>()!.IsTrigger);
            // As a child of its segment the marker is active only while the segment is, so a later
            // stop cannot be triggered early.
            Assert.Same(parts[k], marker.Parent);
        }
        for (int i = 0; i < gm.AllLevels.Length; i++)
            Assert.Equal(i == level, !gm.AllLevels[i].IsDestroyed && gm.AllLevels[i].ActiveInTree);
        Assert.True(Vector3.Distance(gm.spawnPoint[level].Position, bus.Position) < 0.01f);

        // Drive it: follow the active segment's guide line, sit still through each stop.
        // Through the level's traffic, as a careful driver.
        var route = new RouteDriver();
        var watch = new TrafficWatch(host.World.FindFirst<Busway.Game.Traffic.Traffic>()!.Sim!);
        int followed = -1;
        var body = bus.Get<PhysicsBody>()!;
        // The cap keeps the loop finite if the level never ends: at 60 frames a second, a 120 s
        // countdown would give 7500 frames, five seconds more than the clock allows.
        int frames = (int)((gm.startTime + 5f) * 60f);
        for (int f = 0; f < frames && host.World.Clock.TimeScale > 0f; f++)
        {
            // A kinematic body means the bus is being held at a stop, so the driver asks for
            // nothing until it is released.
            if (body.IsKinematic) drive.Apply(DriveIntent.Stop);
            else
            {
                // Starting from -1 makes the first free frame load segment 0. Route and watch must
                // get the same points whenever PartIndex moves on, or the speed would be judged
                // for a line the bus is not following.
                if (followed != gm.PartIndex)
                {
                    followed = gm.PartIndex;
                    route.Follow(parts[followed].Get<RouteGuide>()!.Points);
                    watch.Follow(parts[followed].Get<RouteGuide>()!.Points);
                }
                drive.Apply(route.Next(drive, watch.CarefulSpeed(route, drive, out _)));
            }
            host.Step();
        }

        // A stopped clock ends the loop without saying how the level ended, so the panels are what
        // tell completion from failure.
        Assert.True(gm.LevelCompletePanel!.ActiveInTree,
            $"level {level} not completed: segment {gm.PartIndex}, bus at {bus.Position} heading {bus.Forward}, {gm.TimeRemaining:0.0} s left");
        Assert.False(gm.LevelFailedPanel!.ActiveInTree);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.True(gm.TimeRemaining > 0f);
        // A level with one stop finishes with the index still at 0; one with three finishes at 3,
        // its last segment.
        Assert.Equal(stopCount == 1 ? 0 : stopCount, gm.PartIndex);
    }

    [Fact]
    public void A_bus_driven_at_a_building_stops_at_its_wall()
    {
        var host = StartLevel(0, 0);
        var world = host.World;
        var bus = GameManager.Instance!.AllBuses[0];
        var drive = bus.Get<BusDriveController>()!;
        var box = bus.Get<Collider>()!;

        // A building with clear ground in front of one of its faces, the bus facing that face.
        var colliders = new List<Collider>();
        world.FindAll(colliders);
        (Collider Wall, Vector3 Face, Vector3 Heading)? pick = null;
        foreach (var c in colliders.Where(c => c.Owner.Name == "Building"))
        {
            var centre = c.WorldCenter;
            foreach (var heading in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
            {
                // The heading lies along one axis, so the dot product picks out the half size on
                // that axis: for a building 30 m deep in z, heading along z gives 15 m.
                float half = MathF.Abs(Vector3.Dot(c.Size / 2f, heading));
                var face = centre - heading * half;
                var rot = Rotations.LookRotation(heading, Vector3.UnitY);
                // Despite its name this is where the bus's origin goes: back from the face by the
                // distance from origin to nose, plus 1.5 m of clear ground.
                var rear = face - heading * (1.5f + box.Center.Z + box.Size.Z / 2f);
                var probe = rear + Vector3.Transform(box.Center, rot);
                // The bus's box is tried at that spot, 0.4 m larger in width and length, and the
                // first face with room for it is taken.
                if (!world.Physics.Overlaps(probe with { Y = box.Center.Y }, box.Size + new Vector3(0.4f, 0, 0.4f), rot, bus.Get<PhysicsBody>()))
                {
                    bus.SetPositionAndRotation(new Vector3(rear.X, 0, rear.Z), rot);
                    pick = (c, face, heading);
                    break;
                }
            }
            if (pick is not null) break;
        }
        Assert.NotNull(pick);
        var (wall, faceAt, dir) = pick!.Value;
        var start = bus.Position;

        drive.TakesPlayerInput = false;
        for (int f = 0; f < 300; f++)
        {
            drive.Throttle = 1f;
            drive.Steering = 0f;
            host.Step();
        }

        // How far the nose is past the face, negative while short of it. It starts at -1.5 m, so a
        // bus that has moved more than 1 m is already within 0.5 m of the wall.
        float front = Vector3.Dot(bus.Position + dir * (box.Center.Z + box.Size.Z / 2f) - faceAt, dir);
        Assert.True(Vector3.Dot(bus.Position - start, dir) > 1f, "the bus never reached the wall");
        Assert.InRange(front, -0.5f, 0.25f);
        Assert.False(wall.IsTrigger);
        Assert.True(MathF.Abs(drive.Speed) < 1f);
    }

    [Fact]
    public void The_tenth_level_waiting_at_its_spawn_allocates_nothing_frame_to_frame_and_its_first_stop_starts_the_walks_lean()
    {
        var host = StartLevel(9, 0);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[gm.actBusInd];
        host.Step(240); // first calls, list growth, the readouts' texts made once
        // Standing at the spawn with the engine running and the clock counting down.
        long waiting = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - waiting);

        var marker = gm.AllLevels[9].Child("Segment 0")!.Get<RouteGuide>()!.Marker!;
        // The bus is set down on the first stop's marker at its own height, and the single step
        // below must be enough to begin the stop.
        bus.SetPositionAndRotation(new Vector3(marker.Position.X, bus.Position.Y, marker.Position.Z), marker.Rotation);
        long arrival = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        // The variable holds the starting count until here, then the difference. It is taken
        // before the assertions so that their own allocations are not counted.
        arrival = GC.GetAllocatedBytesForCurrentThread() - arrival;
        Assert.True(bus.Get<BusController>()!.BusCamera!.Active, "the stop's cut-scene began");
        // Building the walks' curves used to cost some 140 KB a passenger. The benchmark holds the whole stop to 1 KB in a
        // release build; a debug build keeps a few more small objects alive.
        Assert.InRange(arrival, 0, 2048);
    }

    /// <summary>Rows: level index, the stop reached, what the card says there (the first level boards three, the
    /// second lets two off; the fourth boards at its first two stops and lets them off at its last; the fifth lets
    /// them off at its second).</summary>
    [Theory]
    [InlineData(0, 0, "0 OFF  3 ON")]
    [InlineData(1, 0, "2 OFF  0 ON")]
    [InlineData(3, 1, "0 OFF  3 ON")]
    [InlineData(3, 2, "3 OFF  0 ON")]
    [InlineData(4, 1, "3 OFF  0 ON")]
    public void A_stop_shows_how_many_get_off_and_on_from_its_own_camera_on_the_kerb_side(int level, int stop, string card)
    {
        var host = StartLevel(level, 1);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[gm.actBusInd];
        var stops = bus.Get<BusController>()!;
        var views = bus.Get<StopViews>()!;
        var counter = host.World.FindFirst<StopCountCard>()!;
        // The stops are taken in order, since each segment opens only after the one before it.
        // Earlier stops are played out until their camera goes off; the wanted one is left running
        // so that its card can be read.
        for (int k = 0; k <= stop; k++)
        {
            var marker = gm.AllLevels[level].Child($"Segment {k}")!.Get<RouteGuide>()!.Marker!;
            // One step comes before the camera check, giving the controller a frame to take up
            // this stop's own camera.
            host.Step();
            Assert.Same(views.Cameras[k], stops.BusCamera);
            bus.SetPositionAndRotation(new Vector3(marker.Position.X, bus.Position.Y, marker.Position.Z), marker.Rotation);
            host.Step(2);
            Assert.True(stops.BusCamera!.Active, "the stop's cut-scene began");
            if (k < stop) host.StepUntil(() => !stops.BusCamera.Active, 60 * 20);
        }
        Assert.True(counter.Card!.ActiveInTree);
        Assert.Equal(card, counter.Text!.Text);
        var camera = stops.BusCamera!;
        // Its circle is on the kerb side (the bus's right, -x), where the doors open, all the way round.
        for (int i = 0; i < 20; i++)
        {
            Assert.True(bus.InverseTransformPoint(camera.Position).X < 0.5f, $"the camera is over {bus.InverseTransformPoint(camera.Position)}");
            host.Step(15);
            if (!camera.Active || host.World.Clock.TimeScale == 0f) break;
        }
        host.StepUntil(() => !camera.Active || host.World.Clock.TimeScale == 0f, 60 * 20);
        // A last stop can end the level and stop the clock with the camera still on, so the card
        // has to be gone only if time is still running.
        if (host.World.Clock.TimeScale != 0f) Assert.False(counter.Card.ActiveInTree);
    }

    [Fact]
    public void A_bus_held_by_a_kerb_while_the_throttle_is_on_says_blocked_and_how_to_reverse_until_it_moves()
    {
        var host = StartLevel(1, 1);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[gm.actBusInd];
        var hint = host.World.FindFirst<Busway.Game.Hud.BlockedHint>()!;
        // The keys are pressed only once the driving controls exist, which may take up to 15 s of
        // game time.
        host.StepUntil(() => host.World.DrivingControls is not null, 60 * 15);
        // Its nose against the park's kerb at 41°, where it does not slide along but stands.
        float a = 41f * MathF.PI / 180f;
        bus.SetPositionAndRotation(new Vector3(-76.5f, bus.Position.Y, 45f), Rotations.LookRotation(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)), Vector3.UnitY));
        host.HoldKey(Key.W);
        host.StepSeconds(1.2f);
        // Nothing may show after 1.2 s of pushing and the hint must show by 3.2 s, so its delay
        // has to fall between the two.
        Assert.False(hint.Shown, "the hint came before the player had pushed for a while");
        host.StepSeconds(2f);
        Assert.True(hint.Shown);
        Assert.Equal((Busway.Game.Hud.BlockedHint.Reverse, "hold S/DOWN"), (hint.Title!.Text, hint.How!.Text));

        host.ReleaseKey(Key.W);
        host.HoldKey(Key.S);
        host.StepSeconds(0.2f);
        // The hint must go within 0.2 s of changing keys, and the check after three more seconds
        // makes sure it has not come back while the bus reverses.
        Assert.False(hint.Shown);
        host.StepSeconds(3f);
        Assert.True(bus.Get<BusDriveController>()!.InReverse);
        Assert.False(hint.Shown);
    }
}
