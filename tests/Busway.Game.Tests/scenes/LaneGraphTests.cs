using System.Numerics;
using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.City;

namespace Busway.Game.Tests.Scenes;

/// <summary>
/// The city's lane graph, walked: every lane reachable from every other (and so for traffic without the alleys),
/// no dead end, every way through a junction a smooth curve joining its lanes end to start, who gives way where two
/// meet, the zebra crossings under the turns, and the career routes running on its lanes away from their stops.
/// </summary>
public sealed class LaneGraphTests
{
    private static readonly LaneGraph Graph = LaneGraph.City;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_lane_is_reachable_from_every_other(bool narrowToo)
    {
        var lanes = Graph.Lanes.Where(l => narrowToo || !l.Narrow).ToList();
        foreach (var from in new[] { lanes[0], lanes[^1], lanes[lanes.Count / 2] })
        {
            Assert.Equal(lanes.Count, Walk(from, l => l.Next, narrowToo));
            Assert.Equal(lanes.Count, Walk(from, l => l.Previous, narrowToo));
        }
    }

    private static int Walk(Lane from, Func<Lane, int[]> links, bool narrowToo)
    {
        var seen = new HashSet<int> { from.Id };
        var todo = new Stack<int>([from.Id]);
        while (todo.Count > 0)
            foreach (int n in links(Graph.Lanes[todo.Pop()]))
                if ((narrowToo || !Graph.Lanes[n].Narrow) && seen.Add(n)) todo.Push(n);
        return seen.Count;
    }

    [Fact]
    public void No_lane_is_a_dead_end_and_each_joins_the_next_end_to_start_in_the_same_heading()
    {
        foreach (var lane in Graph.Lanes)
        {
            Assert.True(lane.Length > 0.5f, $"{lane} is {lane.Length} m long");
            Assert.NotEmpty(lane.Next);
            Assert.NotEmpty(lane.Previous);
            foreach (int n in lane.Next)
            {
                var next = Graph.Lanes[n];
                Assert.True(Vector2.Distance(lane.Finish, next.Start) < 0.02f, $"{lane} ends {Vector2.Distance(lane.Finish, next.Start)} m from {next}");
                float kink = Angle(lane.DirectionAt(lane.Length), next.DirectionAt(0f));
                Assert.True(kink < 8f, $"{lane} meets {next} at {kink:0.0}°");
            }
        }
        // Traffic without the alleys has a way on from every lane it can be on.
        foreach (var lane in Graph.Lanes.Where(l => !l.Narrow))
            Assert.Contains(lane.Next, n => !Graph.Lanes[n].Narrow);
    }

    [Fact]
    public void Every_way_through_a_junction_is_a_curve_a_car_can_follow()
    {
        foreach (var lane in Graph.Lanes.Where(l => l.IsJunctionLane))
        {
            var p = lane.Points;
            for (int i = 1; i + 1 < p.Count; i++)
            {
                var a = p[i] - p[i - 1];
                var b = p[i + 1] - p[i];
                float turn = Angle(Vector2.Normalize(a), Vector2.Normalize(b));
                Assert.True(turn <= 12f, $"{lane} turns {turn:0.0}° at point {i}");
                // Turning that much over half the two pieces' length: the radius a car must take there.
                float radius = (a.Length() + b.Length()) / 2f / MathF.Max(turn * MathF.PI / 180f, 1e-6f);
                Assert.True(radius >= 8f, $"{lane} bends on a {radius:0.0} m radius at point {i}");
            }
            Assert.True(lane.SpeedLimit is > 3f and <= LaneGraph.RingRoadSpeed, $"{lane} limit {lane.SpeedLimit}");
        }
    }

    [Fact]
    public void Junctions_have_what_their_kind_says()
    {
        var kinds = Graph.Junctions.GroupBy(j => j.Kind).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(1, kinds[JunctionKind.Roundabout]);
        Assert.Equal(8, kinds[JunctionKind.Signals]);
        Assert.Equal(4, kinds[JunctionKind.Bend]);
        Assert.Equal(12 + 4, kinds[JunctionKind.GiveWay]); // the ring road's and the alleys' ends
        foreach (var j in Graph.Junctions)
        {
            foreach (var arm in j.Arms)
            {
                var arriving = Graph.Lanes[arm.In];
                Assert.True(Vector2.Distance(arriving.Finish, j.Centre) > arm.Mouth - 0.01f - LaneGraph.RoadLaneOffset);
                var expected = j.Kind switch
                {
                    JunctionKind.Signals => LaneEndRule.Signals,
                    JunctionKind.Roundabout => LaneEndRule.GiveWay,
                    JunctionKind.GiveWay when arm.Minor => LaneEndRule.GiveWay,
                    _ => LaneEndRule.Open,
                };
                Assert.Equal(expected, arriving.EndRule);
            }
            Assert.Equal(j.Kind == JunctionKind.GiveWay ? 1 : 0, j.Arms.Count(a => a.Minor));
        }
    }

    [Fact]
    public void Where_two_ways_meet_one_gives_way_except_at_signals_and_each_turn_runs_over_its_zebras()
    {
        foreach (var j in Graph.Junctions)
            foreach (int id in j.Lanes)
            {
                var lane = Graph.Lanes[id];
                foreach (var c in lane.Conflicts)
                {
                    var other = Graph.Lanes[c.Other];
                    var back = other.Conflicts.Single(k => k.Other == id);
                    Assert.Equal(c.At, back.OtherAt);
                    if (j.Kind == JunctionKind.Signals || j.Kind == JunctionKind.Bend) Assert.False(c.Yields || back.Yields, $"{lane} and {other}");
                    else Assert.True(c.Yields ^ back.Yields, $"{lane} and {other}: {c.Yields} {back.Yields}");
                    Assert.Equal(c.Merge, back.Merge);
                    if (c.Merge)
                    {
                        // They end together, and come within a car's width of each other a little before that.
                        Assert.True(Vector2.Distance(lane.Finish, other.Finish) < 0.02f);
                        Assert.InRange(lane.Length - c.At, 0.1f, 30f);
                    }
                    else
                    {
                        // The stretch where they run closer than a car's width holds the point where they cross.
                        Assert.True(c.At < c.AtEnd && c.OtherAt < c.OtherAtEnd, $"{lane} and {other}");
                        float closest = float.MaxValue;
                        for (float t = c.At; t <= c.AtEnd; t += 0.1f)
                        {
                            var p = lane.PointAt(t);
                            closest = MathF.Min(closest, Vector2.Distance(p, other.PointAt(other.Locate(p, out _))));
                        }
                        Assert.True(closest < 0.1f, $"{lane} and {other} come no closer than {closest} m in their stretch");
                    }
                    Assert.Equal(c.AtEnd, back.OtherAtEnd);
                }
                // At a crossroads every way through runs over the zebra it arrives by and the one it leaves by.
                if (j.Kind == JunctionKind.Signals) Assert.Equal(2, lane.Crossings.Length);
            }
        // A left turn crosses more ways than a right turn, which keeps to its corner.
        var cross = Graph.Junctions.First(j => j.Kind == JunctionKind.Signals);
        var turns = cross.Lanes.Select(i => Graph.Lanes[i]).ToList();
        Assert.True(turns.Where(t => t.Turn == TurnKind.Left).Min(t => t.Conflicts.Length)
            > turns.Where(t => t.Turn == TurnKind.Right).Max(t => t.Conflicts.Length));
        Assert.All(Graph.Crossings, c => Assert.True(c.Lanes.Length >= 2, $"crossing {c.Id} has {c.Lanes.Length} lanes over it"));
    }

    [Fact]
    public void The_roundabout_entries_give_way_to_the_ring()
    {
        var ring = Graph.Junctions.Single(j => j.Kind == JunctionKind.Roundabout);
        var lanes = ring.Lanes.Select(i => Graph.Lanes[i]).ToList();
        Assert.Equal(ring.Arms.Length, lanes.Count(l => l.Kind == LaneKind.RingEntry));
        Assert.Equal(2 * ring.Arms.Length, lanes.Count(l => l.Kind == LaneKind.Ring));
        foreach (var entry in lanes.Where(l => l.Kind == LaneKind.RingEntry))
        {
            // It merges with the piece of ring arriving where it joins, and gives way to it.
            var merge = Assert.Single(entry.Conflicts, c => Graph.Lanes[c.Other].Kind == LaneKind.Ring);
            Assert.True(merge.Yields && merge.Merge);
            Assert.All(entry.Conflicts, c => Assert.True(c.Yields));
        }
        // Every piece of ring stays on the ring's radius.
        foreach (var arc in lanes.Where(l => l.Kind == LaneKind.Ring))
            Assert.All(arc.Points, p => Assert.Equal(LaneGraph.RingRadius, Vector2.Distance(p, ring.Centre), 2));
    }

    /// <summary>
    /// Each career route, walked a metre at a time, runs on a lane heading its way: within 10 cm of one everywhere but
    /// where it starts (inside a junction) and around its stops, from 60 m before one (a corner close before a stop
    /// is rounded tighter to leave room for the pull-in) to where it has turned out of the next junction it turns at;
    /// and never further off one than a stop's kerb even there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_career_route_runs_on_the_lanes_away_from_its_stops(int level)
    {
        var route = RoutePlanner.Plan(LevelPlans.All[level]);
        var line = route.Segments.SelectMany((s, k) => k == 0 ? s : s.Skip(1)).Select(p => new Vector2(p.X, p.Z)).ToList();
        var samples = new List<(Vector2 P, Vector2 Dir, float D)>();
        float walked = 0f;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            float len = Vector2.Distance(line[i], line[i + 1]);
            if (len < 1e-4f) continue;
            var dir = (line[i + 1] - line[i]) / len;
            for (float t = 0f; t < len; t += 1f) samples.Add((line[i] + dir * t, dir, walked + t));
            walked += len;
        }

        // Where the route leaves each junction it turns at (and the one it starts in).
        var turnedOut = new List<float>();
        Junction? inside = null;
        var headingIn = samples[0].Dir;
        foreach (var (p, dir, d) in samples)
        {
            var now = Graph.Junctions.FirstOrDefault(j => Vector2.Distance(j.Centre, p) < j.Arms.Max(m => m.Mouth));
            if (now == inside) continue;
            if (inside is not null && (Vector2.Dot(headingIn, dir) < 0.5f || turnedOut.Count == 0)) turnedOut.Add(d);
            inside = now;
            headingIn = dir;
        }
        var windows = new List<(float From, float To)> { (0f, turnedOut.FirstOrDefault(walked)) };
        foreach (var stop in route.Stops)
        {
            var at = new Vector2(stop.Position.X, stop.Position.Z);
            float ds = samples.MinBy(s => Vector2.Distance(s.P, at)).D;
            windows.Add((ds - 60f, turnedOut.FirstOrDefault(t => t > ds, walked)));
        }

        int onLanes = 0;
        float kerb = CityLayout.RoadHalfWidth - CityLayout.StopKerbGap - LaneGraph.RoadLaneOffset + 0.8f;
        foreach (var (p, dir, d) in samples)
        {
            int lane = Graph.Nearest(p, dir, 4f, 40f, narrowToo: true, out _, out float off);
            Assert.True(lane >= 0 && MathF.Abs(off) < kerb, $"level {level + 1}: the route at {p} is {off:0.00} m off lane {lane}");
            if (MathF.Abs(off) < 0.1f) onLanes++;
            else Assert.True(windows.Exists(w => d >= w.From && d <= w.To),
                $"level {level + 1}: the route at {p} ({d:0} m along) is {off:0.00} m off {Graph.Lanes[lane]}, away from any stop");
        }
        Assert.True(onLanes > samples.Count * 0.4f, $"level {level + 1}: {onLanes} of {samples.Count} metres on the lanes");
    }

    public static TheoryData<int> Levels() => [.. Enumerable.Range(0, LevelPlans.All.Count)];

    private static float Angle(Vector2 a, Vector2 b) => MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
}
