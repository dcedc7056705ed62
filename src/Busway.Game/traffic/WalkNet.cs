using System.Numerics;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>A way across a zebra crossing: from a point of one pavement loop to the kerb, over the road to the far
/// kerb and onto a point of the loop on the other side.</summary>
public readonly record struct WalkCrossing(int Crossing, int LoopA, float AlongA, int LoopB, float AlongB, Vector2[] Path);

/// <summary>
/// Where people walk: a loop round each block's pavement, a little in from the kerb (clear of the lamps and trees),
/// going back behind each bus shelter so it keeps out of the stop's passengers' way; and the zebra crossings joining
/// the loops across the roads.
/// </summary>
public sealed class WalkNet
{
    /// <summary>How far in from the kerb the loops run, and how far in they go round a bus shelter, m.</summary>
    public const float Inset = 2.2f, BehindShelter = 5f;

    private readonly Vector2[][] _loops;
    private readonly float[][] _along;

    private WalkNet(Vector2[][] loops, WalkCrossing[] crossings)
    {
        _loops = loops;
        _along = new float[loops.Length][];
        for (int l = 0; l < loops.Length; l++)
        {
            var pts = loops[l];
            var along = new float[pts.Length + 1];
            for (int i = 0; i < pts.Length; i++) along[i + 1] = along[i] + Vector2.Distance(pts[i], pts[(i + 1) % pts.Length]);
            _along[l] = along;
        }
        Crossings = crossings;
        var byLoop = new List<int>[loops.Length];
        for (int l = 0; l < loops.Length; l++) byLoop[l] = [];
        for (int k = 0; k < crossings.Length; k++)
        {
            byLoop[crossings[k].LoopA].Add(k);
            byLoop[crossings[k].LoopB].Add(k);
        }
        CrossingsOf = [.. byLoop.Select(b => b.ToArray())];
    }

    public int LoopCount => _loops.Length;
    public IReadOnlyList<WalkCrossing> Crossings { get; }

    /// <summary>Per loop, the crossings (indices into <see cref="Crossings"/>) that start or end on it.</summary>
    public int[][] CrossingsOf { get; }

    public float LengthOf(int loop) => _along[loop][^1];

    public IReadOnlyList<Vector2> PointsOf(int loop) => _loops[loop];

    /// <summary>The point <paramref name="u"/> metres round a loop (taken round and round) and the way on there.</summary>
    public void Sample(int loop, float u, out Vector2 at, out Vector2 direction)
    {
        var pts = _loops[loop];
        var along = _along[loop];
        float len = along[^1];
        u %= len;
        if (u < 0f) u += len;
        int lo = 0, hi = pts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (along[mid] <= u) lo = mid;
            else hi = mid - 1;
        }
        var a = pts[lo];
        var b = pts[(lo + 1) % pts.Length];
        float piece = along[lo + 1] - along[lo];
        direction = piece > 1e-5f ? (b - a) / piece : Vector2.UnitX;
        at = a + direction * (u - along[lo]);
    }

    /// <summary>How far round the loop the point nearest to <paramref name="p"/> is, and how far from it.</summary>
    public float Locate(int loop, Vector2 p, out float distance)
    {
        var pts = _loops[loop];
        var along = _along[loop];
        float best = float.MaxValue, bestU = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var ab = pts[(i + 1) % pts.Length] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d >= best) continue;
            best = d;
            bestU = along[i] + t * MathF.Sqrt(len2);
        }
        distance = MathF.Sqrt(best);
        return bestU;
    }

    /// <summary>The city's pavements, going round the shelters of <paramref name="shelters"/> (their places on the
    /// ground).</summary>
    public static WalkNet Build(LaneGraph graph, IReadOnlyList<Vector2> shelters)
    {
        var loops = new List<Vector2[]>();
        foreach (var block in CityLayout.Blocks())
            foreach (var piece in block.Pieces)
            {
                var r = piece.Inset(Inset);
                if (r.Width < 2f || r.Depth < 2f) continue;
                // Anticlockwise seen from above: +x along the south side first.
                Vector2[] corners = [new(r.X0, r.Z0), new(r.X1, r.Z0), new(r.X1, r.Z1), new(r.X0, r.Z1)];
                var pts = new List<Vector2>();
                for (int e = 0; e < 4; e++)
                {
                    var a = corners[e];
                    var b = corners[(e + 1) % 4];
                    pts.Add(a);
                    AroundShelters(a, b, r.Centre, shelters, pts);
                }
                loops.Add([.. pts]);
            }

        var net = new WalkNet([.. loops], []);
        var crossings = new List<WalkCrossing>();
        foreach (var c in graph.Crossings)
        {
            var across = Vector2.Normalize(c.To - c.From);
            // A step onto each pavement beyond the kerbs.
            var onA = c.From - across * Inset;
            var onB = c.To + across * Inset;
            if (!Nearest(net, onA, out int loopA, out float uA) || !Nearest(net, onB, out int loopB, out float uB) || loopA == loopB) continue;
            net.Sample(loopA, uA, out var startA, out _);
            net.Sample(loopB, uB, out var startB, out _);
            crossings.Add(new WalkCrossing(c.Id, loopA, uA, loopB, uB, [startA, c.From, c.To, startB]));
        }
        return new WalkNet([.. loops], [.. crossings]);
    }

    private static bool Nearest(WalkNet net, Vector2 p, out int loop, out float u)
    {
        loop = -1;
        u = 0f;
        float best = 3f;
        for (int l = 0; l < net.LoopCount; l++)
        {
            float at = net.Locate(l, p, out float d);
            if (d >= best) continue;
            best = d;
            loop = l;
            u = at;
        }
        return loop >= 0;
    }

    /// <summary>Adds the way behind each shelter standing by the edge from a to b.</summary>
    private static void AroundShelters(Vector2 a, Vector2 b, Vector2 centre, IReadOnlyList<Vector2> shelters, List<Vector2> pts)
    {
        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        var inward = LaneGraph.Right(dir);
        if (Vector2.Dot(inward, centre - a) < 0f) inward = -inward;
        var along = new List<float>();
        foreach (var s in shelters)
        {
            float t = Vector2.Dot(s - a, dir);
            float off = Vector2.Dot(s - a, inward);
            // A shelter stands a little further in than the loop, by this edge.
            if (t < 9f || t > len - 9f || off < -1f || off > 3.5f) continue;
            along.Add(t);
        }
        along.Sort();
        float depth = BehindShelter - Inset;
        foreach (float t in along)
        {
            pts.Add(a + dir * (t - 8f));
            pts.Add(a + dir * (t - 6f) + inward * depth);
            pts.Add(a + dir * (t + 6f) + inward * depth);
            pts.Add(a + dir * (t + 8f));
        }
    }
}
