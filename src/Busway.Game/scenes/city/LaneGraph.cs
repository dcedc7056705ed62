using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Scenes.City;

/// <summary>
/// The city's lanes as data, worked out once from the street plan: each road's two lanes (one in an alley, shared
/// both ways), the ways through every junction rounded as a bus rounds them, the roundabout's ring in pieces between
/// where lanes join and leave it, which ways through a junction cross which, and the zebra crossings. The career
/// routes take their lanes and curves from here, the map its streets, and traffic drives it.
/// </summary>
public sealed class LaneGraph
{
    /// <summary>Lane centre from a road's centre line, m; an alley has one lane on its centre line.</summary>
    public const float RoadLaneOffset = CityLayout.LaneOffset;
    public const float AlleyLaneOffset = 0f;

    /// <summary>Radii of the curves through a junction, m: wide enough for the longest bus's nose to clear the far kerb.</summary>
    public const float RightTurnRadius = 9f;
    public const float LeftTurnRadius = 17f;

    /// <summary>The roundabout: its lane's radius, how far out the approach starts to veer onto it, the radius of
    /// that veer, and how far right of the approach (and left of the exit) the ring is joined and left.</summary>
    public const float RingRadius = CityLayout.RoundaboutLane;
    public const float RingReach = CityLayout.PlazaNotch + CityLayout.RoadHalfWidth + 1f;
    public const float RingJoinRadius = 10f;
    public static readonly float RingJoinAngle = 35f * MathF.PI / 180f;

    /// <summary>Speed limits, m/s: town streets, the outer ring road, the alleys.</summary>
    public const float StreetSpeed = 12.5f, RingRoadSpeed = 14f, AlleySpeed = 6f;

    /// <summary>Sideways pull a car keeps to on a curve, m/s²; with the radius it sets the curve's limit.</summary>
    public const float CurvePull = 2.3f;

    private readonly SegmentGrid _grid;

    internal LaneGraph(Lane[] lanes, Junction[] junctions, Road[] roads, Crossing[] crossings)
    {
        Lanes = lanes;
        LaneArray = lanes;
        Junctions = junctions;
        Roads = roads;
        Crossings = crossings;
        _grid = new SegmentGrid(lanes);
        MapLines = BuildMapLines();
    }

    private static readonly Lazy<LaneGraph> TheCity = new(LaneGraphBuilder.Build);

    /// <summary>The city's graph (immutable, made on first use).</summary>
    public static LaneGraph City => TheCity.Value;

    public IReadOnlyList<Lane> Lanes { get; }

    /// <summary>The lanes, for the traffic's every step (an array indexes faster than a list behind an interface).</summary>
    internal Lane[] LaneArray { get; }
    public IReadOnlyList<Junction> Junctions { get; }
    public IReadOnlyList<Road> Roads { get; }
    public IReadOnlyList<Crossing> Crossings { get; }

    /// <summary>The street plan as the guidance map draws it: every road, both alleys and the roundabout's ring.</summary>
    public IReadOnlyList<MapLine> MapLines { get; }

    /// <summary>Right of a heading on the ground plane (x, z): facing +z, right is −x.</summary>
    public static Vector2 Right(Vector2 d) => new(-d.Y, d.X);

    /// <summary>The angle round the ring at which going round (island on the left) heads along <paramref name="v"/>.</summary>
    public static float TangentAngle(Vector2 v) => MathF.Atan2(v.X, -v.Y);

    public static float EntryAngle(Vector2 din) =>
        TangentAngle(din * MathF.Cos(RingJoinAngle) + Right(din) * MathF.Sin(RingJoinAngle));

    public static float ExitAngle(Vector2 dout) =>
        TangentAngle(dout * MathF.Cos(RingJoinAngle) - Right(dout) * MathF.Sin(RingJoinAngle));

    public static Vector2 RingPoint(Vector2 centre, float angle) => centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * RingRadius;

    /// <summary>The road whose centre line holds the straight piece from a to b, or null.</summary>
    public Road? RoadAlong(Vector2 a, Vector2 b)
    {
        foreach (var r in Roads)
            if (r.Holds(a, b)) return r;
        return null;
    }

    /// <summary>How far right of the centre line a vehicle driving from a to b keeps.</summary>
    public float LaneOffsetAlong(Vector2 a, Vector2 b) => RoadAlong(a, b) is { IsAlley: true } ? AlleyLaneOffset : RoadLaneOffset;

    /// <summary>
    /// The lane nearest to <paramref name="p"/> within <paramref name="reach"/> whose heading there is within the
    /// given angle of <paramref name="heading"/> (a unit vector); -1 when none is. Narrow lanes only when asked.
    /// </summary>
    public int Nearest(Vector2 p, Vector2 heading, float reach, float maxAngleDegrees, bool narrowToo, out float along, out float offRight)
        => _grid.Nearest(this, p, heading, reach, MathF.Cos(maxAngleDegrees * MathF.PI / 180f), narrowToo, out along, out offRight);

    private List<MapLine> BuildMapLines()
    {
        var lines = new List<MapLine>();
        foreach (var r in Roads)
        {
            var from = r.From;
            var to = r.To;
            // The roads into the roundabout stop at its ring.
            if (Junctions[r.FromJunction].Kind == JunctionKind.Roundabout) from += Vector2.Normalize(to - from) * RingRadius;
            if (Junctions[r.ToJunction].Kind == JunctionKind.Roundabout) to -= Vector2.Normalize(to - from) * RingRadius;
            lines.Add(new MapLine(from, to, r.HalfWidth * 2f));
        }
        foreach (var j in Junctions)
        {
            if (j.Kind != JunctionKind.Roundabout) continue;
            const int sides = 16;
            float ring = RingRadius;
            for (int i = 0; i < sides; i++)
            {
                float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
                lines.Add(new MapLine(j.Centre + ring * new Vector2(MathF.Cos(a0), MathF.Sin(a0)),
                    j.Centre + ring * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), (CityLayout.RoundaboutLane - CityLayout.RoundaboutIsland) * 2));
            }
        }
        return lines;
    }

    /// <summary>The lanes' pieces filed in square cells, so finding the lane under a vehicle looks at a few pieces only.</summary>
    private sealed class SegmentGrid
    {
        private const float Cell = 16f;
        private const float Half = CityLayout.Extent + 20f;
        private readonly int _n;
        private readonly (int Lane, int Piece)[][] _cells;

        public SegmentGrid(Lane[] lanes)
        {
            _n = (int)MathF.Ceiling(2f * Half / Cell);
            var work = new List<(int, int)>[_n * _n];
            for (int i = 0; i < work.Length; i++) work[i] = [];
            foreach (var lane in lanes)
            {
                var pts = lane.Points;
                for (int k = 0; k + 1 < pts.Count; k++)
                {
                    var min = Vector2.Min(pts[k], pts[k + 1]) - new Vector2(1f);
                    var max = Vector2.Max(pts[k], pts[k + 1]) + new Vector2(1f);
                    var (x0, z0) = CellOf(min);
                    var (x1, z1) = CellOf(max);
                    for (int x = x0; x <= x1; x++)
                        for (int z = z0; z <= z1; z++) work[x * _n + z].Add((lane.Id, k));
                }
            }
            _cells = [.. work.Select(w => w.ToArray())];
        }

        private (int, int) CellOf(Vector2 p) =>
            (Math.Clamp((int)MathF.Floor((p.X + Half) / Cell), 0, _n - 1), Math.Clamp((int)MathF.Floor((p.Y + Half) / Cell), 0, _n - 1));

        public int Nearest(LaneGraph graph, Vector2 p, Vector2 heading, float reach, float minCos, bool narrowToo, out float along, out float offRight)
        {
            along = offRight = 0f;
            int best = -1;
            float bestD = reach * reach;
            var (x0, z0) = CellOf(p - new Vector2(reach));
            var (x1, z1) = CellOf(p + new Vector2(reach));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var cell = _cells[x * _n + z];
                    for (int c = 0; c < cell.Length; c++)
                    {
                        var (laneId, k) = cell[c];
                        var lane = graph.Lanes[laneId];
                        if (lane.Narrow && !narrowToo) continue;
                        var a = lane.Points[k];
                        var ab = lane.Points[k + 1] - a;
                        float len2 = ab.LengthSquared();
                        if (len2 < 1e-8f) continue;
                        float len = MathF.Sqrt(len2);
                        var dir = ab / len;
                        if (Vector2.Dot(dir, heading) < minCos) continue;
                        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                        var q = a + ab * t;
                        float d = Vector2.DistanceSquared(p, q);
                        if (d >= bestD) continue;
                        bestD = d;
                        best = laneId;
                        along = lane.AlongAt(k) + t * len;
                        offRight = Vector2.Dot(p - q, Right(dir));
                    }
                }
            return best;
        }
    }
}
