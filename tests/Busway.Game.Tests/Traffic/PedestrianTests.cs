using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.City;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// People on the pavements: their loops stay on the pavements and behind the bus shelters, the zebra crossings join
/// them; someone at a crossing waits while a car is coming and crosses once it has gone, the car stopping short of
/// anyone on the crossing; and a bus up on the pavement makes them step aside.
/// </summary>
public sealed class PedestrianTests
{
    private static readonly LaneGraph Graph = LaneGraph.City;

    private static (TrafficSim Cars, PedestrianSim People) NewSims(IReadOnlyList<Vector2>? shelters = null)
    {
        var cars = TrafficKit.NewSim(9);
        cars.Frozen = true;
        var people = new PedestrianSim(WalkNet.Build(Graph, shelters ?? []), cars, new RandomSource(4), 8);
        return (cars, people);
    }

    [Fact]
    public void The_loops_keep_to_the_pavements_go_behind_the_shelters_and_the_zebras_join_them()
    {
        var shelter = new Vector2(-80f + CityLayout.RoadHalfWidth + 3.3f, 40f); // by the kerb of a block beside an avenue
        var net = WalkNet.Build(Graph, [shelter]);
        var pieces = CityLayout.Blocks().SelectMany(b => b.Pieces).ToList();
        for (int l = 0; l < net.LoopCount; l++)
            for (float u = 0f; u < net.LengthOf(l); u += 1f)
            {
                net.Sample(l, u, out var p, out _);
                Assert.True(pieces.Exists(a => a.Contains(p)), $"loop {l} at {p} leaves the pavement");
                Assert.True(Vector2.Distance(p, shelter) > 1.5f, $"loop {l} at {p} walks through the shelter");
            }
        // Nearly every zebra is walked over (a few by the map's edge lead nowhere), each between two loops.
        Assert.True(net.Crossings.Count >= Graph.Crossings.Count * 9 / 10, $"{net.Crossings.Count} of {Graph.Crossings.Count} zebras walked");
        Assert.All(net.Crossings, c => Assert.NotEqual(c.LoopA, c.LoopB));
    }

    [Theory]
    [InlineData(25f, 12f)]
    [InlineData(45f, 12f)]
    [InlineData(12f, 5f)]
    [InlineData(80f, 12f)] // far enough off to step out: the car waits short of the zebra for them
    public void Someone_crosses_only_when_nothing_is_coming_and_the_car_stops_for_them(float carFromZebra, float carSpeed)
    {
        var (cars, people) = NewSims();
        // A zebra over the arm of a give-way junction on the ring road, and the lane running over it into the junction.
        var walk = people.Net.Crossings.First(c => Graph.Crossings[c.Crossing].Lanes.Any(l => Graph.Lanes[l.Lane].Kind == LaneKind.Turn
            && Graph.Lanes[Graph.Lanes[l.Lane].Previous[0]].EndRule == LaneEndRule.Open && !Graph.Lanes[l.Lane].Narrow));
        var zebra = Graph.Crossings[walk.Crossing];
        var (laneId, from, _) = zebra.Lanes.First(l => Graph.Lanes[l.Lane].Kind == LaneKind.Turn && !Graph.Lanes[l.Lane].Narrow
            && Graph.Lanes[Graph.Lanes[l.Lane].Previous[0]].EndRule == LaneEndRule.Open);
        var way = Graph.Lanes[laneId];
        var arriving = Graph.Lanes[way.Previous[0]];
        float s = arriving.Length - (carFromZebra - from);
        cars.Place(0, [arriving.Id, way.Id, way.Next[0]], s, carSpeed);
        people.Put(0, walk.LoopA, walk.AlongA, 1);
        people.SendOver(0, people.Net.Crossings.ToList().IndexOf(walk));

        bool carPast = false, steppedOutEarly = false, crossed = false, droveOnto = false, wasOnRoad = false, wasOnRoadWithCarOver = false;
        for (int step = 0; step < 60 * 30; step++)
        {
            cars.Step(TrafficKit.Step, default, default, Vector2.Zero);
            people.Step(TrafficKit.Step, default, default, Vector2.Zero);
            ref readonly var w = ref people.Walker(0);
            ref readonly var c = ref cars.Car(0);
            int on = cars.LaneOf(0);
            // The car is past the zebra once its back is beyond the stretch of its way over it.
            if (on != arriving.Id && !(on == way.Id && c.S - c.Length < from + zebra.Width)) carPast = true;
            if (w.OnRoad && !wasOnRoad) wasOnRoadWithCarOver = on == way.Id && c.S > from;
            // Stepping out now, with the car already close for its speed.
            if (w.OnRoad && !wasOnRoad && !carPast && cars.LaneOf(0) == arriving.Id && arriving.Length - c.S + from < 6f + c.Speed * 4f) steppedOutEarly = true;
            wasOnRoad = w.OnRoad;
            if (w.OnRoad)
            {
                crossed = true;
                // No front over the zebra while someone is on it (unless it was already there when they stepped out).
                if (on == way.Id && c.S > from + 0.3f && !carPast && !wasOnRoadWithCarOver) droveOnto = true;
                Assert.False(TrafficKit.Boxes(c.Position, c.Heading, c.Width / 2f, c.Length / 2f, w.Position, Vector2.UnitX, 0.3f, 0.3f),
                    $"the car ran into someone on the crossing at {cars.Time:0.0} s");
            }
        }
        Assert.False(steppedOutEarly, "someone stepped out in front of a car coming up");
        Assert.False(droveOnto, "the car drove onto the zebra with someone on it");
        Assert.True(crossed, "nobody crossed");
        Assert.Equal(-1, people.Walker(0).Crossing);
        Assert.False(cars.CrossingBusy(walk.Crossing));
    }

    [Fact]
    public void A_bus_up_on_the_pavement_makes_people_step_aside()
    {
        var (_, people) = NewSims();
        people.Put(0, 5, 10f, 1);
        people.Net.Sample(5, 16f, out var ahead, out var dir);
        // Across the pavement a few metres ahead, its side just short of the walking line.
        var bus = new BusView { Present = true, Centre = ahead + LaneGraph.Right(dir) * -2.5f, Forward = dir, HalfWidth = 1.275f, HalfLength = 6f };
        for (int step = 0; step < 60 * 8; step++) people.Step(TrafficKit.Step, bus, default, Vector2.Zero);
        ref readonly var w = ref people.Walker(0);
        Assert.True(w.Aside > 1.5f, $"stepped aside only {w.Aside:0.00} m");
        Assert.False(w.Walking);
        var rel = w.Position - bus.Centre;
        Assert.True(MathF.Abs(Vector2.Dot(rel, bus.Forward)) > bus.HalfLength || MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(bus.Forward))) > bus.HalfWidth,
            "someone stands inside the bus");
    }
}
