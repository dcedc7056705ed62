using Busway.Game.Scenes.City;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// Who goes first where two ways through a junction meet, when the one with the way is not moving as the other
/// expects: a car standing where two turns run into one lane (held by a zebra or a queue) is in the way of one
/// turning in beside it, however slow it is; and a car that has joined the roundabout and stopped past its line
/// looks again for one coming round to leave across its way.
/// </summary>
public sealed class JunctionRightOfWayTests
{
    private static readonly LaneGraph Graph = LaneGraph.City;

    private static TrafficSim Frozen()
    {
        var sim = TrafficKit.NewSim(3);
        sim.Frozen = true;
        return sim;
    }

    /// <summary>Every pair of turns at the crossroads that run into one lane, each way round.</summary>
    public static TheoryData<int, int> MergingTurns()
    {
        var data = new TheoryData<int, int>();
        foreach (var lane in Graph.Lanes)
            if (lane.Kind == LaneKind.Turn)
                foreach (var conflict in lane.Conflicts)
                    if (conflict.Merge && Graph.Lanes[conflict.Other].Kind == LaneKind.Turn) data.Add(lane.Id, conflict.Other);
        return data;
    }

    /// <summary>A car stands with its front a little into the stretch where its turn runs beside another (slot 0,
    /// held there a while); one comes along the other turn at a steady pace and would reach the lane beyond sooner
    /// than the standing one: it waits short of the stretch, and follows once the other moves off.</summary>
    [Theory]
    [MemberData(nameof(MergingTurns))]
    public void A_car_standing_where_two_turns_merge_is_ahead_of_one_turning_in_beside_it(int moving, int standing)
    {
        var sim = Frozen();
        var a = Graph.Lanes[moving];
        var b = Graph.Lanes[standing];
        var conflict = b.Conflicts.Single(c => c.Other == moving);
        int joined = a.Next[0];
        sim.Place(0, [standing, joined, Graph.Lanes[joined].Next[0]], MathF.Max(conflict.At + 1.5f, sim.Car(0).Length + 0.5f), 0f);
        sim.Place(1, [moving, joined, Graph.Lanes[joined].Next[0]], 0.5f, 4f);
        TrafficKit.Run(sim, 6f, () =>
        {
            sim.Knock(0);
            Assert.Null(TrafficKit.Overlap(sim));
        });
        Assert.Equal(moving, sim.LaneOf(1));
        bool followed = false;
        TrafficKit.Run(sim, 15f, () =>
        {
            Assert.Null(TrafficKit.Overlap(sim));
            if (sim.LaneOf(1) == joined && sim.LaneOf(0) == joined) followed |= sim.Car(1).S < sim.Car(0).S;
        });
        Assert.NotEqual(moving, sim.LaneOf(1));
        Assert.True(followed || sim.LaneOf(0) != joined, "the turning car did not follow the one that had stood");
    }

    /// <summary>Each of the roundabout's entries, which cross the exit just before the ring reaches them.</summary>
    public static TheoryData<int> Entries()
    {
        var data = new TheoryData<int>();
        foreach (var lane in Graph.Lanes)
            if (lane.Kind == LaneKind.RingEntry) data.Add(lane.Id);
        return data;
    }

    /// <summary>A car already on a roundabout's entry, past its line (a zebra held it there while the ring was
    /// judged clear), and one coming round at the same pace to leave by the exit that crosses the entry, a little
    /// nearer the crossing: the joining car waits for it, and neither touches the other.</summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void A_car_on_the_roundabout_entry_lets_one_leaving_across_it_go_first(int entry)
    {
        var sim = Frozen();
        var e = Graph.Lanes[entry];
        var crossing = e.Conflicts.Single(c => !c.Merge);
        var exit = Graph.Lanes[crossing.Other];
        var ring = Graph.Lanes[exit.Previous[0]];
        sim.Place(0, [entry, e.Next[0], Graph.Lanes[e.Next[0]].Next[0]], crossing.At - 3f, 4.5f);
        sim.Place(1, [ring.Id, exit.Id, exit.Next[0]], ring.Length - 2.5f, 4.5f);
        bool leftFirst = false;
        TrafficKit.Run(sim, 10f, () =>
        {
            Assert.Null(TrafficKit.Overlap(sim));
            if (sim.LaneOf(0) == entry && sim.Car(0).S < crossing.AtEnd && sim.LaneOf(1) == exit.Next[0]) leftFirst = true;
        });
        Assert.True(leftFirst, "the car leaving the ring did not get across the entry first");
        Assert.NotEqual(entry, sim.LaneOf(0));
    }
}
