using System.Numerics;
using Busway.Game.Scenes.City;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// The traffic simulation on the city's lanes, set piece by set piece: following a car that has stopped from a
/// table of speeds and gaps, keeping to the lanes and their curves through junctions, stopping at a red line,
/// giving way at the roundabout and at a minor road, and keeping clear of a bus standing across a street.
/// </summary>
public sealed class TrafficSimTests
{
    private static readonly LaneGraph Graph = LaneGraph.City;

    private static TrafficSim Frozen(int seed = 3)
    {
        var sim = TrafficKit.NewSim(seed);
        sim.Frozen = true;
        return sim;
    }

    /// <summary>A car coming up on one that has stopped on the ring road (it stays stopped, hazards on): it stops
    /// behind it without ever closing the gap below the minimum, whatever its speed and however close it starts.</summary>
    [Theory]
    [InlineData(14f, 90f)]
    [InlineData(14f, 45f)]
    [InlineData(12.5f, 30f)]
    [InlineData(10f, 22f)]
    [InlineData(6f, 10f)]
    [InlineData(2f, 4f)]
    public void A_car_stops_behind_a_stopped_car_without_closing_below_the_minimum_gap(float speed, float gap)
    {
        var sim = Frozen();
        var path = TrafficKit.StraightOn(TrafficKit.WestRingNorthbound(), 5);
        // Follower (slot 1, a saloon) behind the leader (slot 0) by the gap, front to back.
        float leaderS = 30f + gap + 4.6f;
        sim.Place(0, path, leaderS, 0f);
        sim.Place(1, path, 30f, speed);
        float least = float.MaxValue;
        TrafficKit.Run(sim, 25f, () =>
        {
            sim.Knock(0);
            least = MathF.Min(least, TrafficKit.GapBetween(sim, 1, 0));
        });
        Assert.True(least >= CarFollowing.MinimumGap, $"from {speed} m/s and {gap} m the gap fell to {least:0.00} m");
        Assert.True(sim.Car(1).Speed < 0.05f);
        Assert.InRange(TrafficKit.GapBetween(sim, 1, 0), CarFollowing.MinimumGap, CarFollowing.StandstillGap + 1f);
    }

    /// <summary>Three cars through every kind of turn of a crossroads and round the roundabout: their middles stay on
    /// their lanes' centre lines (within what a car's chord cuts off a curve), and they never turn abruptly.</summary>
    [Theory]
    [InlineData(TurnKind.Straight)]
    [InlineData(TurnKind.Right)]
    [InlineData(TurnKind.Left)]
    public void Cars_keep_to_their_lanes_and_follow_the_curves_through_a_junction(TurnKind turn)
    {
        var sim = Frozen();
        var junction = Graph.Junctions.First(j => j.Kind == JunctionKind.GiveWay && j.Arms.All(a => !Graph.Lanes[a.In].Narrow)
            && j.Lanes.Any(l => Graph.Lanes[l].Turn == turn && !Graph.Lanes[l].Narrow));
        var way = junction.Lanes.Select(l => Graph.Lanes[l]).First(l => l.Turn == turn && !l.Narrow && !l.Previous.Any(p => Graph.Lanes[p].EndRule != LaneEndRule.Open));
        int arriving = way.Previous[0];
        int exit = way.Next[0];
        sim.Place(0, [arriving, way.Id, exit], Graph.Lanes[arriving].Length - 30f, 10f);
        var lastHeading = sim.Car(0).Heading;
        float worstOff = 0f, worstTurn = 0f;
        bool through = false;
        TrafficKit.Run(sim, 10f, () =>
        {
            ref readonly var c = ref sim.Car(0);
            int on = sim.LaneOf(0);
            if (on == exit && sim.Car(0).S > c.Length + 2f) through = true;
            if (through || (on != arriving && on != way.Id && on != exit)) return;
            float off = MathF.Min(Off(Graph.Lanes[arriving], c.Position), MathF.Min(Off(way, c.Position), Off(Graph.Lanes[exit], c.Position)));
            worstOff = MathF.Max(worstOff, off);
            worstTurn = MathF.Max(worstTurn, MathF.Acos(Math.Clamp(Vector2.Dot(c.Heading, lastHeading), -1f, 1f)) * 180f / MathF.PI);
            lastHeading = c.Heading;
        });
        Assert.True(through, "the car did not get through the junction");
        Assert.True(worstOff < 0.35f, $"a {turn} strayed {worstOff:0.00} m off its lanes");
        Assert.True(worstTurn < 2.5f, $"a {turn} turned {worstTurn:0.0}° in one step");
    }

    private static float Off(Lane lane, Vector2 p)
    {
        lane.Locate(p, out float off);
        var s = lane.Locate(p, out _);
        return s <= 0.01f || s >= lane.Length - 0.01f ? float.MaxValue : MathF.Abs(off);
    }

    /// <summary>At red a car coming up at speed stops with its front short of the line and stays there until green.</summary>
    [Fact]
    public void A_red_stops_a_car_at_its_line_until_green()
    {
        var sim = Frozen();
        var controller = sim.Signals[0];
        var junction = Graph.Junctions[controller.Junction];
        int arm = 0;
        var arriving = Graph.Lanes[junction.Arms[arm].In];
        int way = arriving.Next.First(n => Graph.Lanes[n].Turn == TurnKind.Straight);
        sim.Place(0, [arriving.Id, way, Graph.Lanes[way].Next[0]], arriving.Length - 45f, 12.5f);
        controller.Set((arm + 1) % junction.Arms.Length, green: true);
        float furthest = 0f;
        // Another arm keeps waiting, so the light stays away from this one for a good while.
        TrafficKit.Run(sim, 8f, () =>
        {
            controller.Set((arm + 1) % junction.Arms.Length, green: true, elapsed: 0f);
            if (sim.LaneOf(0) == arriving.Id) furthest = MathF.Max(furthest, sim.Car(0).S);
            Assert.Equal(arriving.Id, sim.LaneOf(0));
        });
        Assert.True(sim.Car(0).Speed < 0.05f);
        Assert.True(sim.Car(0).AtRed);
        Assert.InRange(arriving.Length - furthest, 0.05f, 2.5f);
        controller.Set(arm, green: true);
        TrafficKit.Run(sim, 5f, () => controller.Set(arm, green: true));
        Assert.NotEqual(arriving.Id, sim.LaneOf(0));
    }

    /// <summary>A car waiting to join the roundabout lets one coming round go first: close, it waits at its line
    /// until the other has gone by; a little further off, it times its start to join behind it. Either way it
    /// joins behind, and the one on the ring never brakes for it.</summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void The_roundabout_gives_way_to_the_ring(float upstreamShare)
    {
        var sim = Frozen();
        var ring = Graph.Junctions.Single(j => j.Kind == JunctionKind.Roundabout);
        var arriving = Graph.Lanes[ring.Arms[0].In];
        var entry = arriving.Next.Select(n => Graph.Lanes[n]).Single();
        var merge = entry.Conflicts.Single(c => Graph.Lanes[c.Other].Kind == LaneKind.Ring);
        var arcBefore = Graph.Lanes[merge.Other];
        var upstream = Graph.Lanes[arcBefore.Previous.First(p => Graph.Lanes[p].Kind == LaneKind.Ring)];
        int joined = entry.Next[0];
        sim.Place(0, [arriving.Id], arriving.Length - 2f, 0f);
        sim.Place(1, [upstream.Id, arcBefore.Id, joined], upstream.Length * upstreamShare, 4.5f);
        float ringSlowest = float.MaxValue;
        bool ringPast = false, behind = true;
        TrafficKit.Run(sim, 12f, () =>
        {
            int ringLane = sim.LaneOf(1);
            if (ringLane != upstream.Id && ringLane != arcBefore.Id) ringPast = true;
            if (!ringPast) ringSlowest = MathF.Min(ringSlowest, sim.Car(1).Speed);
            // Once both are on the piece where they meet, the one that was waiting is the one behind.
            if (sim.LaneOf(0) == joined && ringLane == joined && sim.Car(0).S > sim.Car(1).S) behind = false;
            if (sim.LaneOf(0) == joined && !ringPast) behind = false;
            Assert.Null(TrafficKit.Overlap(sim));
        });
        Assert.True(behind, "the waiting car joined the ring ahead of the one coming round");
        Assert.True(ringSlowest > 4f, $"the car on the ring slowed to {ringSlowest:0.0} m/s for the one joining");
        Assert.NotEqual(arriving.Id, sim.LaneOf(0));
    }

    /// <summary>At a minor road's give-way line a car lets one coming along the main road go first, whether it is
    /// about to pass (the car waits) or a little way off (the car pulls out to join behind it): the main road's car
    /// never has to slow for it.</summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(30f)]
    [InlineData(55f)]
    public void A_car_from_the_minor_road_lets_the_main_road_go_first(float mainFromLine)
    {
        var sim = Frozen();
        var junction = Graph.Junctions.First(j => j.Kind == JunctionKind.GiveWay && j.Arms.All(a => !Graph.Lanes[a.In].Narrow));
        var minor = junction.Arms.First(a => a.Minor);
        var turn = Graph.Lanes[minor.In].Next.Select(n => Graph.Lanes[n]).First(l => l.Turn == TurnKind.Right);
        var merge = turn.Conflicts.Single(c => c.Merge);
        var main = Graph.Lanes[merge.Other];
        var mainIn = Graph.Lanes[main.Previous[0]];
        int joined = turn.Next[0];
        sim.Place(0, [minor.In, turn.Id, joined], Graph.Lanes[minor.In].Length - 1f, 0f);
        sim.Place(1, [mainIn.Id, main.Id, joined], mainIn.Length - mainFromLine, 12f);
        bool behind = true, mainPast = false;
        float mainSlowest = float.MaxValue;
        TrafficKit.Run(sim, 15f, () =>
        {
            if (sim.LaneOf(1) != mainIn.Id && sim.LaneOf(1) != main.Id) mainPast = true;
            if (!mainPast) mainSlowest = MathF.Min(mainSlowest, sim.Car(1).Speed);
            if (sim.LaneOf(0) == joined && (!mainPast || (sim.LaneOf(1) == joined && sim.Car(0).S > sim.Car(1).S))) behind = false;
            Assert.Null(TrafficKit.Overlap(sim));
        });
        Assert.True(behind, "the minor road's car pulled out in front of the main road's");
        Assert.True(mainSlowest > 11.5f, $"the main road's car slowed to {mainSlowest:0.0} m/s");
        Assert.NotEqual(minor.In, sim.LaneOf(0));
    }

    /// <summary>
    /// A bus left standing across a street (and one standing in a lane, as if broken down) for ten minutes of busy
    /// traffic round it: no car ever touches it or another, and one that finds no way on is taken away (nobody is
    /// looking) once it has stood for its time.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cars_keep_clear_of_a_bus_standing_in_their_way(bool across)
    {
        var sim = TrafficKit.NewSim(7);
        sim.Target = 36;
        var road = Graph.RoadAlong(new Vector2(-80f, -80f), new Vector2(-80f, 0f))!;
        var middle = (road.From + road.To) / 2f;
        var along = Vector2.Normalize(road.To - road.From);
        var bus = new BusView
        {
            Present = true,
            Forward = across ? LaneGraph.Right(along) : along,
            // Across: over both lanes; in a lane: over the one heading along the road.
            Centre = across ? middle : middle + LaneGraph.Right(along) * LaneGraph.RoadLaneOffset,
            HalfWidth = 1.275f,
            HalfLength = 6f,
        };
        // Nobody watching: a car with no way on is taken away after its time standing.
        var view = default(ViewCone);
        sim.Populate(bus, view, middle);
        int touched = 0;
        for (int step = 0; step < 600 * 60; step++)
        {
            sim.Step(TrafficKit.Step, bus, view, middle);
            if (step % 5 != 0) continue;
            for (int i = 0; i < sim.Capacity; i++)
            {
                ref readonly var c = ref sim.Car(i);
                if (c.Alive && TrafficKit.Boxes(c.Position, c.Heading, c.Width / 2 - 0.02f, c.Length / 2 - 0.02f, bus.Centre, bus.Forward, bus.HalfWidth, bus.HalfLength)) touched++;
            }
            Assert.Null(TrafficKit.Overlap(sim));
        }
        Assert.Equal(0, touched);
        Assert.True(sim.LongestStuck < TrafficSim.StuckSeconds + 0.1f, $"a car stood {sim.LongestStuck:0} s with no way on");
    }
}
