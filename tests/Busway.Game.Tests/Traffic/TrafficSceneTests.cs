/*
 * Runs the GamePlay scene headless and compares the traffic simulation with what the scene shows
 * and what the level session records. Each level test begins with StartLevel, which makes its
 * choices before the host starts, then steps the host frame by frame, driving the bus by a held
 * key or by a DriveIntent. The traffic component found in the world leads to the simulation, where
 * tests read counts or place cars and set lights by hand. The chosen level, the chosen bus and
 * GameManager.Instance are static, so Dispose resets them and the class runs in the collection for
 * such tests.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Autoplay;
using Busway.Game.Career;
using Busway.Game.Driving;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.City;
using Busway.Game.State;
using Busway.Game.Tests.Autoplay;
using Busway.Game.Tests.Career;
using Busway.Game.Traffic;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// The traffic in a career level: the same seed and the same driving give the same cars and people frame for frame
/// (another seed, other cars); the player's setting decides how many there are, off meaning none; the bus knocking a car
/// gets the knock of any obstacle and leaves the car standing with its hazards on; and a red light the bus runs
/// is shown and reaches the level session and its result.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class TrafficSceneTests : IDisposable
{
    private readonly RecordingPlatform _platform = new();

    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    /// <summary>
    /// The level is an index from zero, so 1 stands for level 2. Level, bus, platform and density
    /// are all set before Start, so the scene is built with them in place; a null density leaves
    /// the store without a choice from the test.
    /// </summary>
    private HeadlessHost StartLevel(int level, int seed, TrafficDensity? density = null)
    {
        GameConstants.slctdLvl = level;
        GameConstants.slctdBus = 0;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = seed });
        _platform.InstallIn(host.World);
        if (density is { } d) TrafficDensities.Set(host.World.Store, d);
        host.Start("GamePlay");
        host.Step(2);
        return host;
    }

    /// <summary>
    /// The type is written with its full name because the bare word Traffic would mean the
    /// enclosing test namespace here.
    /// </summary>
    private static Busway.Game.Traffic.Traffic TrafficOf(HeadlessHost host) => host.World.FindFirst<Busway.Game.Traffic.Traffic>()!;

    [Fact]
    public void The_same_seed_and_driving_give_the_same_traffic_frame_for_frame()
    {
        // All three worlds use the same level and bus, so the statics they share hold the same
        // choice for each of them, and only the seed sets the third apart.
        var a = StartLevel(2, seed: 21);
        var b = StartLevel(2, seed: 21);
        var other = StartLevel(2, seed: 22);
        foreach (var host in new[] { a, b, other }) host.HoldKey(Key.Up);
        bool differs = false;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            // The key is held for the first 720 of 2400 frames and then let go in all three worlds
            // on the same frame, so the comparison covers both driving and rolling out.
            if (frame == 60 * 12) foreach (var host in new[] { a, b, other }) host.ReleaseKey(Key.Up);
            a.Step();
            b.Step();
            other.Step();
            var (sa, sb, so) = (TrafficOf(a), TrafficOf(b), TrafficOf(other));
            // Cars are compared slot by slot and without tolerance, so a change in the order in
            // which random numbers are drawn can show up here. For the other seed, the position of
            // a car counts only while the car is active.
            for (int i = 0; i < sa.Slots.Length; i++)
            {
                var ca = sa.Slots[i].Car;
                var cb = sb.Slots[i].Car;
                Assert.Equal(ca.Active, cb.Active);
                Assert.Equal(ca.Position, cb.Position);
                Assert.Equal(ca.Rotation, cb.Rotation);
                if (ca.Active != so.Slots[i].Car.Active || (ca.Active && ca.Position != so.Slots[i].Car.Position)) differs = true;
            }
            for (int i = 0; i < sa.People.Length; i++)
            {
                Assert.Equal(sa.People[i].Person.Active, sb.People[i].Person.Active);
                Assert.Equal(sa.People[i].Person.Position, sb.People[i].Person.Position);
            }
        }
        // Without these two checks, empty streets and pavements would pass the frame-by-frame
        // comparison with nothing compared.
        Assert.True(TrafficOf(a).Sim!.AliveCount > 5, "the streets round the bus are empty");
        Assert.True(TrafficOf(a).Pedestrians!.AliveCount > 5, "the pavements round the bus are empty");
        Assert.True(differs, "another seed gave the very same traffic");
    }

    /// <summary>
    /// The plane's Y is the world's Z. At k = 9 the angle is a quarter turn, the heading is (1, 0)
    /// and the car must face along world X. The absolute value of the dot product is taken because
    /// a quaternion and its negative are the same turn.
    /// </summary>
    [Fact]
    public void A_car_is_turned_to_its_heading_as_a_look_rotation_would()
    {
        for (int k = 0; k < 36; k++)
        {
            float a = k * MathF.Tau / 36f;
            var heading = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var mine = Busway.Game.Traffic.Traffic.Yaw(heading);
            var theirs = Rotations.LookRotation(new Vector3(heading.X, 0f, heading.Y), Vector3.UnitY);
            Assert.True(MathF.Abs(Quaternion.Dot(mine, theirs)) > 0.9999f, $"at {a} rad: {mine} against {theirs}");
        }
    }

    [Theory]
    [InlineData(TrafficDensity.Off)]
    [InlineData(TrafficDensity.Low)]
    [InlineData(TrafficDensity.Normal)]
    [InlineData(TrafficDensity.High)]
    public void The_setting_decides_how_many_cars_there_are(TrafficDensity density)
    {
        var host = StartLevel(3, seed: 4, density);
        host.StepSeconds(5f);
        var traffic = TrafficOf(host);
        int shown = traffic.Slots.Count(s => s.Car.ActiveInTree);
        // The setting's number of cars is scaled by the level's own share and rounded, and the
        // simulation's target must come to the same figure.
        int wanted = (int)MathF.Round(TrafficDensities.Cars(density) * LevelPlans.All[3].Traffic.Cars);
        Assert.Equal(density, traffic.Density);
        Assert.Equal(wanted, traffic.Sim!.Target);
        Assert.Equal(traffic.Sim.AliveCount, shown);
        // After five seconds the streets need not be full: at least three quarters of the target
        // must be shown, in whole numbers, and never more than the target. A target of 30 would
        // accept 22 to 30.
        if (density == TrafficDensity.Off) Assert.Equal(0, shown);
        else Assert.InRange(shown, wanted * 3 / 4, wanted);
        // The level's own share: the first drive has quieter streets.
        Assert.True(LevelPlans.All[0].Traffic.Cars < LevelPlans.All[3].Traffic.Cars);
    }

    [Fact]
    public void A_car_the_bus_knocks_is_a_knock_and_stands_with_its_hazards_on()
    {
        var host = StartLevel(1, seed: 6);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[gm.actBusInd];
        var drive = bus.Get<BusDriveController>()!;
        var sim = TrafficOf(host).Sim!;
        sim.Frozen = true;
        // Every slot is emptied first, so the car placed in slot 0 below is the one the bus meets.
        for (int i = 0; i < sim.Capacity; i++) sim.Remove(i);
        // One car standing in the bus's lane a little ahead of it.
        var front = new Vector2(bus.Position.X, bus.Position.Z) + new Vector2(bus.Forward.X, bus.Forward.Z) * 25f;
        // World X and Z become the plane's X and Y. The heading is passed at unit length, and the
        // lane found comes with the distance along it at which the car is then placed, standing
        // still.
        int lane = sim.Graph.Nearest(front, Vector2.Normalize(new Vector2(bus.Forward.X, bus.Forward.Z)), 4f, 30f, narrowToo: false, out float along, out _);
        sim.Place(0, [lane], along, 0f);
        host.Step();
        var knocks = bus.Get<ImpactFeedback>()!;
        int before = knocks.Knocks;
        // The loop ends on the first knock or after 360 frames. If the bus never reaches the car
        // the count stays at its old value and the next check fails; two knocks counted in one
        // frame fail it as well.
        for (int f = 0; f < 60 * 6 && knocks.Knocks == before; f++)
        {
            drive.Apply(new DriveIntent(0f, 1f, 0f));
            host.Step();
        }
        Assert.Equal(before + 1, knocks.Knocks);
        host.Step();
        Assert.True(sim.Car(0).Hazard > 0f);
        Assert.Equal(CarSignal.Hazard, sim.Car(0).Signal);
        drive.Apply(DriveIntent.Stop);
        host.StepSeconds(1f);
        Assert.True(sim.Car(0).Speed < 0.05f);
        // Nothing fails: the level is still running.
        Assert.False(gm.LevelFailedPanel!.ActiveInTree);
    }

    [Fact]
    public void A_red_light_run_shows_its_notice_and_reaches_the_session_and_its_result()
    {
        // Level 2 starts on the avenue towards the signals at (-80, 0).
        var host = StartLevel(1, seed: 8, TrafficDensity.Off);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[gm.actBusInd];
        var drive = bus.Get<BusDriveController>()!;
        var sim = TrafficOf(host).Sim!;
        var junction = sim.Graph.Junctions.Single(j => Vector2.Distance(j.Centre, new Vector2(-80f, 0f)) < 0.1f);
        var lights = sim.Signals.Single(s => s.Junction == junction.Id);
        int arm = Array.FindIndex(junction.Arms, a => a.Direction.Y > 0.5f); // the arm the bus comes in along, from the north
        var session = host.World.LevelSession!;
        int told = 0;
        session.RanRedLight += _ => told++;
        // The lookup finds the notice while it is inactive, which lets the test hold one reference
        // and check it hidden, shown and hidden again.
        var notice = host.World.SceneRoots.Select(r => r.FindDescendant("Red Light Notice")).First(n => n is not null)!;
        Assert.False(notice.ActiveInTree);
        // The bus drives towards falling Z and the junction's centre is at Z = 0, so the loop ends
        // once the bus is 10 past the centre, or after 720 frames. The light is set again before
        // each step, and the remainder wraps the last arm round to arm 0.
        for (int f = 0; f < 60 * 12 && bus.Position.Z > -10f; f++)
        {
            // Another arm's green, whatever the bus asks for.
            lights.Set((arm + 1) % junction.Arms.Length, green: true);
            drive.Apply(new DriveIntent(0f, 0.6f, 0f));
            host.Step();
        }
        // The same run is counted in the simulation, in the session and by the event's listener;
        // one in each shows that it was passed on once and not repeated on later frames.
        Assert.Equal(1, sim.RedLightsRun);
        Assert.Equal(1, session.RedLightRuns);
        Assert.Equal(1, told);
        Assert.True(notice.ActiveInTree);
        host.StepSeconds(3f);
        Assert.False(notice.ActiveInTree);

        // Ending the level gives the session its result, which is read only after this call.
        gm.LevelFailed();
        Assert.Equal(1, session.Result!.RedLightRuns);
        // It costs a career level's third star as a knock does.
        var stars = LevelPlans.All[1].Stars;
        // The copy is completed, with plenty of time left and no knocks, so the red light is the
        // one thing left that can cost a star: two stars with it, three once it is set to zero.
        var perfect = session.Result with { Outcome = Busway.Game.Session.LevelOutcome.Completed, TimeLeft = 1000f, Knocks = 0 };
        Assert.Equal(2, stars.StarsFor(perfect));
        Assert.Equal(3, stars.StarsFor(perfect with { RedLightRuns = 0 }));
    }
}
