using System.Numerics;
using Busway.Game.Scenes.City;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// Ten thousand seconds of the busiest traffic round a bus that stops for a few minutes at a time at places all
/// over town at the kerb, with the camera behind it: no two cars ever overlap,
/// every car moves again within a minute, no car touches the bus, and once running the simulation allocates
/// nothing (its memory stays as it was).
/// </summary>
public sealed class TrafficSoakTests
{
    private const float Seconds = 10_000f;

    // The runtime itself allocates on the thread now and then (a method tiered up, a type first touched): a few
    // kilobytes over the run. One small object a step would be megabytes, one every hundred steps still 140 KB.
    // The benchmark shows the steady frame's zero bytes.
    private const long RuntimeAllowance = 64 * 1024;

    [Fact]
    public void Ten_thousand_seconds_of_busy_traffic_never_overlap_never_lock_and_allocate_nothing()
    {
        var graph = LaneGraph.City;
        var sim = TrafficKit.NewSim(11, TrafficDensities.MostCars);
        sim.Target = TrafficDensities.Cars(TrafficDensity.High);
        // Streets a block long, as the stops are on: a bus at the kerb of a shorter one stands in its junctions.
        var roads = graph.Roads.Where(r => !r.IsAlley && Vector2.Distance(r.From, r.To) > 75f).ToArray();
        var random = new Random(5);
        BusView bus = default;
        ViewCone view = default;
        Vector2 focus = default;
        void Park(int stand)
        {
            // Somewhere new, and clear of the cars there (a bus does not fall from the sky onto them): at the kerb,
            // part way along a street. (A bus standing in a lane or across a street holds up what cannot get round it
            // for as long as it stands in sight: the set pieces have those.)
            do Place(stand);
            while (Enumerable.Range(0, sim.Capacity).Any(i => sim.Car(i).Alive && Vector2.Distance(sim.Car(i).Position, bus.Centre) < 16f));
        }
        void Place(int stand)
        {
            var road = roads[random.Next(roads.Length)];
            var along = Vector2.Normalize(road.To - road.From);
            var middle = Vector2.Lerp(road.From, road.To, 0.3f + 0.4f * (float)random.NextDouble());
            var right = LaneGraph.Right(along);
            bus = new BusView { Present = true, HalfWidth = 1.275f, HalfLength = 6f, Forward = stand == 2 ? right : along };
            bus.Centre = stand switch
            {
                0 => middle + right * LaneGraph.RoadLaneOffset,
                1 => middle + right * (CityLayout.RoadHalfWidth - CityLayout.StopKerbGap),
                _ => middle,
            };
            focus = bus.Centre;
            view = TrafficKit.Camera(bus.Centre, bus.Forward);
        }

        Park(1);
        sim.Populate(bus, view, focus);
        int steps = (int)(Seconds / TrafficKit.Step);
        long allocated = 0;
        int allocatingSteps = 0;
        int warm = 60 * 120;
        for (int step = 0; step < steps; step++)
        {
            if (step % (60 * 240) == 0 && step > 0) Park(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sim.Step(TrafficKit.Step, bus, view, focus);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (step >= warm && bytes > 0)
            {
                allocated += bytes;
                allocatingSteps++;
            }
            if (step % 6 != 0) continue;
            if (TrafficKit.Overlap(sim) is { } pair)
                Assert.Fail($"at {sim.Time:0.0} s cars {pair.A} (lane {sim.LaneOf(pair.A)}) and {pair.B} (lane {sim.LaneOf(pair.B)}) overlap");
            for (int i = 0; i < sim.Capacity; i++)
            {
                ref readonly var c = ref sim.Car(i);
                if (c.Alive && TrafficKit.Boxes(c.Position, c.Heading, c.Width / 2 - 0.02f, c.Length / 2 - 0.02f, bus.Centre, bus.Forward, bus.HalfWidth, bus.HalfLength))
                    Assert.Fail($"at {sim.Time:0.0} s car {i} (lane {sim.LaneOf(i)}) touches the bus");
            }
        }
        Assert.True(sim.LongestStill < 60f, $"a car stood {sim.LongestStill:0} s");
        Assert.True(sim.AliveCount > sim.Target / 2, $"only {sim.AliveCount} cars of {sim.Target} are about");
        Assert.True(allocated <= RuntimeAllowance,
            $"the steps allocated {allocated} B in {allocatingSteps} of {steps - warm} steps (at most {RuntimeAllowance} B allowed for the runtime's own)");
    }
}
