/*
 * Turns the layout constants into a linked set of lanes in one run of Build. Nodes and Roads first
 * make a graph of points and the stretches between them; then the arms at each point are sorted
 * and its kind and mouth distances fixed, since the road lanes are cut to those mouths. Turns and
 * ring pieces come next, because they start and end where the road lanes were cut. The Next and
 * Previous links follow, and Conflicts reads them to tell queues, merges and minor roads apart.
 * Nodes, roads, lanes and crossings refer to one another by list index, so none may be removed or
 * reordered once added.
 */
using System.Numerics;

namespace Busway.Game.Scenes.City;

/// <summary>
/// Works the lane graph out of the street plan: junctions where roads meet (the grid's, the alleys' ends), the roads
/// between them, how far back from each junction its lanes stop (room for the widest curve through it, and clear of
/// its zebra crossings), the lanes, the ways through each junction, the roundabout's ring, and what crosses what.
/// </summary>
internal static class LaneGraphBuilder
{
    /// <summary>
    /// Slack in metres when asking whether two plan positions are the same point or lie on the same
    /// line.
    /// </summary>
    private const float Eps = 0.01f;

    // Lanes stop this far beyond a junction's zebra crossing, and the roundabout's beyond its plaza's crossings.
    private const float MouthPastCrossing = 1f;
    /// <summary>
    /// A lower bound only: Mouth goes further out when the veers on and off the ring need more
    /// room.
    /// </summary>
    private const float RoundaboutMouth = 21.5f;
    private const float CrossingWidth = 2.4f;

    /// <summary>
    /// Filled in stages: position and OnGrid on creation, Arms by Roads, then Kind and Mouths by
    /// Build. Arm directions point away from the node.
    /// </summary>
    private sealed class Node(Vector2 p)
    {
        public readonly Vector2 P = p;
        public readonly List<(Vector2 Dir, int Road)> Arms = [];
        public JunctionKind Kind;
        public bool OnGrid;
        public float[] Mouths = [];
    }

    public static LaneGraph Build()
    {
        var nodes = Nodes();
        var roads = Roads(nodes);
        foreach (var n in nodes)
        {
            // Anticlockwise seen from above, starting from +x.
            n.Arms.Sort((a, b) => MathF.Atan2(a.Dir.Y, a.Dir.X).CompareTo(MathF.Atan2(b.Dir.Y, b.Dir.X)));
            // Kind comes from the number of arms and Mouth branches on Kind, so the order is arms,
            // kind, mouths.
            n.Kind = KindOf(n);
            // Mouths[i] belongs to Arms[i], so the arms must not be sorted again after this.
            n.Mouths = [.. n.Arms.Select((_, i) => Mouth(n, i, roads))];
        }

        var lanes = new List<Lane>();
        var laneNext = new List<List<int>>();
        // Adds a lane and returns its id, which is its index in lanes; laneNext grows in step so
        // the same id indexes both.
        int AddLane(LaneKind kind, List<Vector2> pts, float limit, int road, int junction, TurnKind turn, bool narrow)
        {
            var clean = new List<Vector2>(pts.Count);
            // Points within 2 cm of the last one kept are dropped, because a piece without length
            // has no heading of its own. A curve that begins right at a mouth would otherwise give
            // such a piece.
            foreach (var p in pts)
                if (clean.Count == 0 || Vector2.Distance(clean[^1], p) > 0.02f) clean.Add(p);
            lanes.Add(new Lane(lanes.Count, kind, [.. clean], limit, road, junction, turn, narrow));
            laneNext.Add([]);
            return lanes.Count - 1;
        }

        // Each road's lanes, from mouth to mouth.
        var roadObjs = new List<Road>();
        for (int r = 0; r < roads.Count; r++)
        {
            var (a, b, alley) = roads[r];
            var na = nodes[a];
            var nb = nodes[b];
            var d = Vector2.Normalize(nb.P - na.P);
            float off = alley ? LaneGraph.AlleyLaneOffset : LaneGraph.RoadLaneOffset;
            // The two ends can have different mouths, so each is looked up through the arm that
            // carries road r at that node.
            float ma = na.Mouths[ArmIndex(na, r)], mb = nb.Mouths[ArmIndex(nb, r)];
            bool ring = IsRingRoad(na.P, nb.P);
            float limit = alley ? LaneGraph.AlleySpeed : ring ? LaneGraph.RingRoadSpeed : LaneGraph.StreetSpeed;
            var kind = alley ? LaneKind.Alley : LaneKind.Road;
            // Both lanes are set off to the right of their own heading. With d = (0, 1), Right(d)
            // is (-1, 0), so the forward lane lies at x = -off and the one back at x = +off; in an
            // alley off is 0 and they share the line.
            int fwd = AddLane(kind, [na.P + d * ma + LaneGraph.Right(d) * off, nb.P - d * mb + LaneGraph.Right(d) * off], limit, r, -1, TurnKind.Straight, alley);
            int back = AddLane(kind, [nb.P - d * mb + LaneGraph.Right(-d) * off, na.P + d * ma + LaneGraph.Right(-d) * off], limit, r, -1, TurnKind.Straight, alley);
            lanes[fwd].Opposite = back;
            lanes[back].Opposite = fwd;
            // Added in the order of roads, so roadObjs[r] is road r; InLane and OutLane index it
            // that way.
            roadObjs.Add(new Road(r, a, b, na.P, nb.P, alley) { Forward = fwd, Backward = back });
        }

        // The lanes arriving at and leaving each junction along each arm.
        int InLane(int node, int arm)
        {
            // The forward lane runs from FromJunction to ToJunction, so it is the arriving one
            // only at the To end.
            var road = roadObjs[nodes[node].Arms[arm].Road];
            return road.ToJunction == node ? road.Forward : road.Backward;
        }
        int OutLane(int node, int arm)
        {
            var road = roadObjs[nodes[node].Arms[arm].Road];
            return road.FromJunction == node ? road.Forward : road.Backward;
        }

        var junctionLanes = new List<int>[nodes.Count];
        for (int j = 0; j < nodes.Count; j++)
        {
            junctionLanes[j] = [];
            var n = nodes[j];
            if (n.Kind == JunctionKind.Roundabout)
            {
                // The roundabout has no direct ways from arm to arm; a vehicle crosses it by
                // entry, ring pieces and exit, all made and linked in Ring.
                Ring(j, n, InLane, OutLane, lanes, laneNext, AddLane, junctionLanes[j]);
                continue;
            }
            for (int i = 0; i < n.Arms.Count; i++)
                for (int o = 0; o < n.Arms.Count; o++)
                {
                    if (i == o) continue;
                    // Arms point outwards, so a vehicle arriving along one heads the opposite way.
                    var din = -n.Arms[i].Dir;
                    var dout = n.Arms[o].Dir;
                    var turn = TurnOf(din, dout);
                    if (turn is null) continue;
                    var inLane = lanes[InLane(j, i)];
                    var outLane = lanes[OutLane(j, o)];
                    // The way starts exactly where the arriving lane finishes and ends where the
                    // leaving lane starts; any straight lead to and from the arc comes from these
                    // two points.
                    var pts = new List<Vector2> { inLane.Finish };
                    float limit = MathF.Min(inLane.SpeedLimit, outLane.SpeedLimit);
                    if (turn != TurnKind.Straight)
                    {
                        float oin = OffsetOf(roads[n.Arms[i].Road]), oout = OffsetOf(roads[n.Arms[o].Road]);
                        // Where the two lane lines meet, for headings at right angles. With din =
                        // (0, 1) and dout = (-1, 0), a right turn, it is n.P + (-oin, -oout): on
                        // the arriving line x = -oin and on the leaving line z = -oout.
                        var corner = n.P + LaneGraph.Right(din) * oin + LaneGraph.Right(dout) * oout;
                        float radius = turn == TurnKind.Right ? LaneGraph.RightTurnRadius : LaneGraph.LeftTurnRadius;
                        // Legs of 200 m keep Round's limit of 0.48 of a leg (96 m) out of play, so
                        // the arc has the full radius. That matches the unbounded tangent with
                        // which CurveReach made room for it.
                        Fillet.Round(corner - din * 200f, corner, corner + dout * 200f, radius, pts);
                        // From v² / r = pull: the right turn's 9 m gives √(2.3 · 9) ≈ 4.5 m/s and
                        // the left turn's 17 m about 6.3 m/s, unless a road at either end is
                        // slower, as an alley at 6 m/s is for the left turn.
                        limit = MathF.Min(limit, MathF.Sqrt(LaneGraph.CurvePull * radius));
                    }
                    pts.Add(outLane.Start);
                    bool narrow = inLane.Narrow || outLane.Narrow;
                    int id = AddLane(LaneKind.Turn, pts, limit, -1, j, turn.Value, narrow);
                    laneNext[inLane.Id].Add(id);
                    laneNext[id].Add(outLane.Id);
                    junctionLanes[j].Add(id);
                }
        }

        // Links both ways.
        var prev = lanes.Select(_ => new List<int>()).ToArray();
        // Previous is the reverse of Next. Both must be complete before Conflicts runs, as it
        // compares them to find lanes with a common source or target.
        for (int i = 0; i < lanes.Count; i++)
        {
            lanes[i].Next = [.. laneNext[i]];
            foreach (int k in laneNext[i]) prev[k].Add(i);
        }
        for (int i = 0; i < lanes.Count; i++) lanes[i].Previous = [.. prev[i]];

        var junctions = new Junction[nodes.Count];
        var crossings = new List<Crossing>();
        for (int j = 0; j < nodes.Count; j++)
        {
            var n = nodes[j];
            var arms = new Arm[n.Arms.Count];
            for (int i = 0; i < arms.Length; i++)
            {
                int crossing = -1;
                // Ends of alleys that lie between grid points get no crossing, nor does an alley's
                // arm at a grid point.
                if (n.OnGrid && !roads[n.Arms[i].Road].Alley)
                {
                    // The zebra the street markings paint across this arm.
                    float clear = n.Kind == JunctionKind.Roundabout ? CityLayout.PlazaNotch + CityLayout.RoadHalfWidth : CityLayout.RoadHalfWidth + 1f;
                    var u = n.Arms[i].Dir;
                    // Outside the roundabout, Mouth adds up the same 1 m and 1.6 m to stop the
                    // lanes beyond the band; change the two places together.
                    var mid = n.P + u * (clear + 1.6f);
                    crossing = crossings.Count;
                    crossings.Add(new Crossing(crossing, j, mid + LaneGraph.Right(u) * CityLayout.RoadHalfWidth, mid - LaneGraph.Right(u) * CityLayout.RoadHalfWidth, CrossingWidth));
                }
                arms[i] = new Arm(n.Arms[i].Dir, n.Arms[i].Road, InLane(j, i), OutLane(j, i), n.Mouths[i], IsMinor(n, i), crossing);
            }
            junctions[j] = new Junction(j, n.P, n.Kind, arms) { Lanes = [.. junctionLanes[j]] };
            // A road lane arrives at one junction only, so its rule is set once. Lanes inside
            // junctions are not touched and keep the default, Open.
            foreach (var arm in arms)
                lanes[arm.In].EndRule = n.Kind switch
                {
                    JunctionKind.Signals => LaneEndRule.Signals,
                    JunctionKind.Roundabout => LaneEndRule.GiveWay,
                    JunctionKind.GiveWay when arm.Minor => LaneEndRule.GiveWay,
                    _ => LaneEndRule.Open,
                };
        }

        // Needs the finished junctions as well as the links: Yields reads their kind and their
        // minor arms.
        Conflicts(junctions, lanes);
        CrossingSpans(junctions, crossings, lanes);
        return new LaneGraph([.. lanes], junctions, [.. roadObjs], [.. crossings]);
    }

    // ---- the plan ----

    private static List<Node> Nodes()
    {
        var nodes = new List<Node>();
        foreach (float x in CityLayout.Lines)
            foreach (float z in CityLayout.Lines)
                nodes.Add(new Node(new Vector2(x, z)) { OnGrid = true });
        foreach (var al in CityLayout.Alleys)
        {
            foreach (float end in (float[])[al.From, al.To])
            {
                var p = al.AlongZ ? new Vector2(al.Line, end) : new Vector2(end, al.Line);
                // An alley that ends on a grid point, or where another alley ends, reuses that
                // node, so the roads there share one junction.
                if (!nodes.Exists(n => Vector2.Distance(n.P, p) < Eps)) nodes.Add(new Node(p));
            }
        }
        return nodes;
    }

    /// <summary>
    /// Makes the roads and, as a side effect, fills the arms of the nodes at both ends.
    /// </summary>
    private static List<(int A, int B, bool Alley)> Roads(List<Node> nodes)
    {
        var roads = new List<(int, int, bool)>();
        // Joins neighbours along one line. Nodes at 0, 50 and 100 give the roads 0 to 50 and 50 to
        // 100, and the middle node gets an arm each way. A line with fewer than two nodes gives
        // none.
        void Chain(IEnumerable<int> onLine, Func<Node, float> key, bool alley)
        {
            var sorted = onLine.OrderBy(i => key(nodes[i])).ToArray();
            for (int k = 0; k + 1 < sorted.Length; k++)
            {
                int r = roads.Count;
                roads.Add((sorted[k], sorted[k + 1], alley));
                var a = nodes[sorted[k]];
                var b = nodes[sorted[k + 1]];
                var d = Vector2.Normalize(b.P - a.P);
                a.Arms.Add((d, r));
                b.Arms.Add((-d, r));
            }
        }
        var all = Enumerable.Range(0, nodes.Count).ToArray();
        foreach (float line in CityLayout.Lines)
        {
            // Picks up alley ends lying on the street as well as grid points, so an alley splits
            // the street it opens onto and makes a junction there.
            Chain(all.Where(i => MathF.Abs(nodes[i].P.X - line) < Eps), n => n.P.Y, alley: false);
            Chain(all.Where(i => MathF.Abs(nodes[i].P.Y - line) < Eps), n => n.P.X, alley: false);
        }
        foreach (var al in CityLayout.Alleys)
        {
            // The slack at both ends keeps the alley's own end nodes in; a node in between would
            // split the alley.
            var ends = all.Where(i => al.AlongZ
                ? MathF.Abs(nodes[i].P.X - al.Line) < Eps && nodes[i].P.Y >= al.From - Eps && nodes[i].P.Y <= al.To + Eps
                : MathF.Abs(nodes[i].P.Y - al.Line) < Eps && nodes[i].P.X >= al.From - Eps && nodes[i].P.X <= al.To + Eps);
            Chain(ends, n => al.AlongZ ? n.P.Y : n.P.X, alley: true);
        }
        return roads;
    }

    private static JunctionKind KindOf(Node n)
    {
        // Tested before the arms are counted, since the count alone would make it one of the other
        // kinds.
        if (Vector2.Distance(n.P, CityLayout.Roundabout) < Eps) return JunctionKind.Roundabout;
        return n.Arms.Count switch
        {
            >= 4 => JunctionKind.Signals,
            3 => JunctionKind.GiveWay,
            _ => JunctionKind.Bend,
        };
    }

    /// <summary>At a give-way junction, the arm that does not run on straight through it.</summary>
    private static bool IsMinor(Node n, int arm)
    {
        // In a T with arms +x, -x and +z, the first two face each other (dot -1) and are the main
        // road; +z has a dot of 0 with both and is minor.
        if (n.Kind != JunctionKind.GiveWay) return false;
        for (int k = 0; k < n.Arms.Count; k++)
            if (k != arm && Vector2.Dot(n.Arms[k].Dir, n.Arms[arm].Dir) < -0.99f) return false;
        return true;
    }

    /// <summary>
    /// The second test in each pair asks that b lies on the same outer line, so a street that
    /// merely ends at the outer road does not count.
    /// </summary>
    private static bool IsRingRoad(Vector2 a, Vector2 b) =>
        (MathF.Abs(MathF.Abs(a.X) - CityLayout.Outer) < Eps && MathF.Abs(a.X - b.X) < Eps)
        || (MathF.Abs(MathF.Abs(a.Y) - CityLayout.Outer) < Eps && MathF.Abs(a.Y - b.Y) < Eps);

    private static float OffsetOf((int A, int B, bool Alley) road) => road.Alley ? LaneGraph.AlleyLaneOffset : LaneGraph.RoadLaneOffset;

    private static int ArmIndex(Node n, int road) => n.Arms.FindIndex(a => a.Road == road);

    /// <summary>
    /// Null means the way would lead back where it came from. The 0.99 limits allow about 8° off
    /// straight. Facing (0, 1), right is (-1, 0), so leaving along (-1, 0) has a positive dot and
    /// is a right turn.
    /// </summary>
    private static TurnKind? TurnOf(Vector2 din, Vector2 dout)
    {
        float dot = Vector2.Dot(din, dout);
        if (dot > 0.99f) return TurnKind.Straight;
        if (dot < -0.99f) return null; // no turning back at a junction
        return Vector2.Dot(dout, LaneGraph.Right(din)) > 0f ? TurnKind.Right : TurnKind.Left;
    }

    /// <summary>How far from the centre an arm's lanes stop: past every curve through the junction along it, and
    /// clear of its zebra crossing.</summary>
    private static float Mouth(Node n, int arm, List<(int A, int B, bool Alley)> roads)
    {
        // To the middle of the crossing, then half its band and a metre more: the road's half
        // width plus 4.8 m. This holds for any arm of a grid junction, including an alley's, which
        // has no crossing.
        float need = n.OnGrid ? CityLayout.RoadHalfWidth + 1f + 1.6f + CrossingWidth / 2f + MouthPastCrossing : 0f;
        var u = n.Arms[arm].Dir;
        float o = OffsetOf(roads[n.Arms[arm].Road]);
        if (n.Kind == JunctionKind.Roundabout)
        {
            // Arriving: the veer onto the ring starts before the approach's join point; leaving, the veer off it ends after.
            var din = -u;
            // These points are worked out again in Ring by the same formulas; if they differed, a
            // lane could stop inside its own veer and the line would double back.
            var before = n.P - din * LaneGraph.RingReach + LaneGraph.Right(din) * o;
            var join = LaneGraph.RingPoint(n.P, LaneGraph.EntryAngle(din));
            float tin = Fillet.Tangent(din, Vector2.Normalize(join - before), LaneGraph.RingJoinRadius);
            var after = n.P + u * LaneGraph.RingReach + LaneGraph.Right(u) * o;
            var leave = LaneGraph.RingPoint(n.P, LaneGraph.ExitAngle(u));
            float tout = Fillet.Tangent(Vector2.Normalize(after - leave), u, LaneGraph.RingJoinRadius);
            // One distance serves the arriving and the leaving lane, so the longer veer counts,
            // with half a metre to spare. Round may shorten the tangent in Ring but does not
            // lengthen it, so the room suffices.
            return MathF.Max(RoundaboutMouth, LaneGraph.RingReach + MathF.Max(tin, tout) + 0.5f);
        }
        for (int k = 0; k < n.Arms.Count; k++)
        {
            if (k == arm) continue;
            float ok = OffsetOf(roads[n.Arms[k].Road]);
            // Arriving along this arm and leaving along arm k, and the other way round.
            need = MathF.Max(need, CurveReach(n.P, -u, n.Arms[k].Dir, o, ok, before: true));
            need = MathF.Max(need, CurveReach(n.P, -n.Arms[k].Dir, u, ok, o, before: false));
        }
        return need;
    }

    /// <summary>How far from the centre the curve from heading din to dout begins (before) or ends (after).</summary>
    private static float CurveReach(Vector2 centre, Vector2 din, Vector2 dout, float oin, float oout, bool before)
    {
        var turn = TurnOf(din, dout);
        if (turn is null or TurnKind.Straight) return 0f;
        var corner = centre + LaneGraph.Right(din) * oin + LaneGraph.Right(dout) * oout;
        float t = Fillet.Tangent(din, dout, turn == TurnKind.Right ? LaneGraph.RightTurnRadius : LaneGraph.LeftTurnRadius);
        // The tangent is measured from the corner, which is itself off the centre. At right
        // angles, with both offsets o, a right turn's corner lies o short of the centre and needs
        // 9 + o + 0.5 m; a left turn's lies o past it and needs 17 - o + 0.5 m.
        return (before ? t - Vector2.Dot(corner - centre, din) : t + Vector2.Dot(corner - centre, dout)) + 0.5f;
    }

    // ---- the roundabout ----

    private delegate int LaneMaker(LaneKind kind, List<Vector2> pts, float limit, int road, int junction, TurnKind turn, bool narrow);

    /// <summary>
    /// Makes an entry and an exit for each arm, sorts the points where they touch the ring, fills
    /// the gaps between neighbours with ring pieces, and links them all. Only the links to and from
    /// the road lanes can be made in the first loop, as the pieces do not exist yet.
    /// </summary>
    private static void Ring(int j, Node n, Func<int, int, int> inLane, Func<int, int, int> outLane, List<Lane> lanes, List<List<int>> next,
        LaneMaker add, List<int> junctionLanes)
    {
        float ringLimit = MathF.Sqrt(LaneGraph.CurvePull * LaneGraph.RingRadius);
        float joinLimit = MathF.Sqrt(LaneGraph.CurvePull * LaneGraph.RingJoinRadius);
        // Where lanes join (entries) and leave (exits) the ring, in the order a vehicle going round meets them.
        var points = new List<(float Angle, bool Entry, int Lane)>();
        for (int i = 0; i < n.Arms.Count; i++)
        {
            var u = n.Arms[i].Dir;
            var arriving = lanes[inLane(j, i)];
            var leaving = lanes[outLane(j, i)];
            // Road lanes are narrow just when they are an alley's, so this gives the same offset
            // that Build used for the lane.
            float o = arriving.Narrow ? LaneGraph.AlleyLaneOffset : LaneGraph.RoadLaneOffset;

            var din = -u;
            float a0 = LaneGraph.EntryAngle(din);
            var before = n.P - din * LaneGraph.RingReach + LaneGraph.Right(din) * o;
            var join = LaneGraph.RingPoint(n.P, a0);
            var pts = new List<Vector2> { arriving.Finish };
            Fillet.Round(before - din * 200f, before, join, LaneGraph.RingJoinRadius, pts);
            pts.Add(join);
            int entry = add(LaneKind.RingEntry, pts, joinLimit, -1, j, TurnKind.Straight, arriving.Narrow);
            next[arriving.Id].Add(entry);
            points.Add((Wrap(a0), true, entry));

            float a1 = LaneGraph.ExitAngle(u);
            var leave = LaneGraph.RingPoint(n.P, a1);
            var after = n.P + u * LaneGraph.RingReach + LaneGraph.Right(u) * o;
            pts = [leave];
            Fillet.Round(leave, after, after + u * 200f, LaneGraph.RingJoinRadius, pts);
            pts.Add(leaving.Start);
            int exit = add(LaneKind.RingExit, pts, joinLimit, -1, j, TurnKind.Straight, leaving.Narrow);
            next[exit].Add(leaving.Id);
            points.Add((Wrap(a1), false, exit));
            junctionLanes.Add(entry);
            junctionLanes.Add(exit);
        }
        // Going round, the angle falls.
        points.Sort((a, b) => b.Angle.CompareTo(a.Angle));
        var arcs = new int[points.Count];
        for (int k = 0; k < points.Count; k++)
        {
            float from = points[k].Angle, to = points[(k + 1) % points.Count].Angle;
            float sweep = from - to;
            // The piece after the last point runs past angle 0 to the first. From 0.5 to 6.0 the
            // difference is -5.5, which becomes a sweep of about 0.78.
            if (sweep <= 0f) sweep += MathF.Tau;
            // Chords of at most 5°: a sweep of 32° becomes 7 pieces of about 4.6°.
            int steps = Math.Max(1, (int)MathF.Ceiling(sweep / (5f * MathF.PI / 180f)));
            var pts = new List<Vector2>();
            for (int s = 0; s <= steps; s++) pts.Add(LaneGraph.RingPoint(n.P, from - sweep * s / steps));
            arcs[k] = add(LaneKind.Ring, pts, ringLimit, -1, j, TurnKind.Straight, false);
            junctionLanes.Add(arcs[k]);
        }
        for (int k = 0; k < points.Count; k++)
        {
            // Piece k runs from point k to point k + 1, and the last one closes the ring.
            int arc = arcs[k], following = arcs[(k + 1) % points.Count];
            // A piece leads on round the ring, and where it ends at an exit, out along that exit too.
            next[arc].Add(following);
            var end = points[(k + 1) % points.Count];
            if (!end.Entry) next[arc].Add(end.Lane);
            // An entry leads onto the piece that begins where it joins. It thereby shares its
            // target with the piece before, which is how Conflicts sees a merge.
            if (points[k].Entry) next[points[k].Lane].Add(arc);
        }
    }

    /// <summary>
    /// Brings an angle into [0, 2π), so that sorting by it gives the order round the ring.
    /// </summary>
    private static float Wrap(float a)
    {
        while (a < 0f) a += MathF.Tau;
        while (a >= MathF.Tau) a -= MathF.Tau;
        return a;
    }

    // ---- what crosses what ----

    private static void Conflicts(Junction[] junctions, List<Lane> lanes)
    {
        var found = lanes.Select(_ => new List<Conflict>()).ToArray();
        foreach (var j in junctions)
        {
            var ids = j.Lanes;
            // Takes each pair within a junction once and records it on both lanes, with the
            // stretches swapped.
            for (int p = 0; p < ids.Length; p++)
                for (int q = p + 1; q < ids.Length; q++)
                {
                    var a = lanes[ids[p]];
                    var b = lanes[ids[q]];
                    // At the roundabout this also skips an exit and the ring piece beside it,
                    // which both follow the same piece.
                    if (a.Previous.Intersect(b.Previous).Any()) continue; // one queue: the one ahead goes first
                    bool merge = a.Next.Intersect(b.Next).Any();
                    if (!merge && !FirstCrossing(a, b, out _, out _)) continue;
                    // Measured separately along each lane, since a curve and a straight stay close
                    // for different lengths.
                    var (a0, a1) = Zone(a, b);
                    var (b0, b1) = Zone(b, a);
                    if (merge)
                    {
                        a1 = a.Length;
                        b1 = b.Length;
                    }
                    // At most one of the pair yields; two entries, two left turns from the main
                    // road, or any pair at signals leave both false.
                    bool aYields = Yields(j, a, b, lanes, junctions);
                    bool bYields = Yields(j, b, a, lanes, junctions);
                    found[a.Id].Add(new Conflict(b.Id, a0, a1, b0, b1, aYields, merge));
                    found[b.Id].Add(new Conflict(a.Id, b0, b1, a0, a1, bYields, merge));
                }
        }
        for (int i = 0; i < lanes.Count; i++) lanes[i].Conflicts = [.. found[i]];
    }

    /// <summary>Who gives way where two lanes through a junction meet: at the roundabout those joining it; at a
    /// give-way junction the minor road, and on the main road the one turning across the other's way. Signals
    /// decide at theirs.</summary>
    private static bool Yields(Junction j, Lane self, Lane other, List<Lane> lanes, Junction[] junctions)
    {
        switch (j.Kind)
        {
            case JunctionKind.Roundabout:
                return self.Kind == LaneKind.RingEntry && other.Kind != LaneKind.RingEntry;
            case JunctionKind.GiveWay:
                bool selfMinor = FromMinor(j, self), otherMinor = FromMinor(j, other);
                // The minor road decides first, whatever the turns. Only between equals does a
                // left turn give way to a lane that goes straight or right.
                if (selfMinor != otherMinor) return selfMinor;
                return self.Turn == TurnKind.Left && other.Turn != TurnKind.Left;
            default:
                return false;
        }
    }

    /// <summary>
    /// Recognises a way by the road lane it follows, so it needs Previous to be filled.
    /// </summary>
    private static bool FromMinor(Junction j, Lane turn)
    {
        foreach (var arm in j.Arms)
            if (arm.Minor && turn.Previous.Contains(arm.In)) return true;
        return false;
    }

    /// <summary>Closer than this, m, two lanes running into one have cars side by side touching.</summary>
    public const float MergeZoneWidth = 2.4f;

    /// <summary>The stretch of <paramref name="a"/> closer than <see cref="MergeZoneWidth"/> to <paramref name="b"/>
    /// (from where it first comes that close to where it last is).</summary>
    private static (float From, float To) Zone(Lane a, Lane b)
    {
        float from = float.MaxValue, to = float.MinValue;
        // Samples every 0.25 m, so the ends are that coarse, and a gap in the middle is included.
        // Two straight lanes crossing at right angles give roughly 2.4 m on either side of the
        // crossing point.
        for (float s = 0f; s <= a.Length; s += 0.25f)
        {
            var p = a.PointAt(s);
            if (Vector2.Distance(b.PointAt(b.Locate(p, out _)), p) > MergeZoneWidth) continue;
            from = MathF.Min(from, s);
            to = MathF.Max(to, s);
        }
        // (0, 0) when no sample came close enough.
        return from <= to ? (from, to) : (0f, 0f);
    }

    /// <summary>
    /// Looks for the crossing earliest along a, leaving out the last 0.3 m at either end of both
    /// lanes. Without that margin, ring pieces that follow one another would count as crossing.
    /// </summary>
    private static bool FirstCrossing(Lane a, Lane b, out float sa, out float sb)
    {
        sa = sb = 0f;
        float best = float.MaxValue;
        var pa = a.Points;
        var pb = b.Points;
        for (int i = 0; i + 1 < pa.Count; i++)
            for (int k = 0; k + 1 < pb.Count; k++)
            {
                if (!SegmentsCross(pa[i], pa[i + 1], pb[k], pb[k + 1], out float t, out float u)) continue;
                float along = a.AlongAt(i) + t * Vector2.Distance(pa[i], pa[i + 1]);
                float otherAlong = b.AlongAt(k) + u * Vector2.Distance(pb[k], pb[k + 1]);
                // Lanes leaving one point or meeting at one do not cross there.
                if (along < 0.3f || otherAlong < 0.3f || along > a.Length - 0.3f || otherAlong > b.Length - 0.3f) continue;
                if (along >= best) continue;
                best = along;
                sa = along;
                sb = otherAlong;
            }
        return best < float.MaxValue;
    }

    /// <summary>
    /// Solves p + r·t = q + s·u with cross products; t and u are the shares along each segment,
    /// ends included. From (0, 0) to (4, 0) against (1, -1) to (1, 1), den is 8, t 0.25 and u 0.5.
    /// Parallel segments return false, even when they overlap.
    /// </summary>
    internal static bool SegmentsCross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out float t, out float u)
    {
        var r = p2 - p;
        var s = q2 - q;
        float den = r.X * s.Y - r.Y * s.X;
        t = u = 0f;
        if (MathF.Abs(den) < 1e-8f) return false;
        var qp = q - p;
        t = (qp.X * s.Y - qp.Y * s.X) / den;
        u = (qp.X * r.Y - qp.Y * r.X) / den;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    // ---- zebra crossings ----

    private static void CrossingSpans(Junction[] junctions, List<Crossing> crossings, List<Lane> lanes)
    {
        var spans = lanes.Select(_ => new List<CrossingSpan>()).ToArray();
        foreach (var c in crossings)
        {
            var j = junctions[c.Junction];
            var across = Vector2.Normalize(c.To - c.From);
            var along = LaneGraph.Right(across);
            float half = c.Width / 2f, reach = Vector2.Distance(c.From, c.To) / 2f;
            var onIt = new List<(int, float, float)>();
            // Mouths lie beyond the bands, so the ways through the junction are the ones expected
            // here; the road lanes of its arms are tested too.
            var candidates = j.Lanes.Concat(j.Arms.SelectMany(a => new[] { a.In, a.Out }));
            foreach (int id in candidates.Distinct())
            {
                var lane = lanes[id];
                if (!Span(lane, c.Centre, along, across, half, reach, out float from, out float to)) continue;
                onIt.Add((id, from, to));
                spans[id].Add(new CrossingSpan(c.Id, from, to));
            }
            c.Lanes = [.. onIt];
        }
        // Sorted into the order a vehicle meets them.
        for (int i = 0; i < lanes.Count; i++) lanes[i].Crossings = [.. spans[i].OrderBy(s => s.From)];
    }

    /// <summary>Where a lane's centre line runs inside the band: |along| ≤ half and |across| ≤ reach about the centre.</summary>
    private static bool Span(Lane lane, Vector2 centre, Vector2 along, Vector2 across, float half, float reach, out float from, out float to)
    {
        from = float.MaxValue;
        to = float.MinValue;
        var pts = lane.Points;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            // Clips the piece to the band in both directions, narrowing one range of t, then turns
            // what is left into metres along the lane. The result runs from the first entry to the
            // last exit.
            var a = pts[i] - centre;
            var d = pts[i + 1] - pts[i];
            float t0 = 0f, t1 = 1f;
            if (!Clip(Vector2.Dot(a, along), Vector2.Dot(d, along), half, ref t0, ref t1)) continue;
            if (!Clip(Vector2.Dot(a, across), Vector2.Dot(d, across), reach, ref t0, ref t1)) continue;
            float len = d.Length();
            from = MathF.Min(from, lane.AlongAt(i) + t0 * len);
            to = MathF.Max(to, lane.AlongAt(i) + t1 * len);
        }
        // False when no piece was inside, as the starting values are reversed, and when the lane
        // only touches the band at a point.
        return to > from;
    }

    // Keeps the part of p + v·t (t in [t0, t1]) with |p + v·t| ≤ h.
    private static bool Clip(float p, float v, float h, ref float t0, ref float t1)
    {
        // A piece running parallel to the band's edges is wholly inside or wholly outside, and
        // dividing by v would fail.
        if (MathF.Abs(v) < 1e-8f) return MathF.Abs(p) <= h;
        // With p = -3, v = 6 and h = 1.2 the part inside is t from 0.3 to 0.7. A negative v gives
        // the two the other way round, hence the swap.
        float a = (-h - p) / v, b = (h - p) / v;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        // The range may be altered even when this is false, so the caller must start each piece
        // with a fresh t0 and t1.
        return t0 <= t1;
    }
}
