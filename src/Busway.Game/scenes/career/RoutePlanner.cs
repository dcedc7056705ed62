using System.Numerics;
using Busway.Game.Scenes.City;

namespace Busway.Game.Scenes.Career;

/// <summary>A planned route: where the bus starts, the driving line of each segment and the stops it ends at.</summary>
public sealed record PlannedRoute(Vector3 SpawnPosition, Vector3 SpawnForward, IReadOnlyList<IReadOnlyList<Vector3>> Segments,
    IReadOnlyList<StopSite> Stops)
{
    public float Length => Segments.Sum(PathLength);

    public static float PathLength(IReadOnlyList<Vector3> p)
    {
        float sum = 0f;
        for (int i = 1; i < p.Count; i++) sum += Vector3.Distance(p[i - 1], p[i]);
        return sum;
    }
}

/// <summary>
/// Turns a level's road-centre nodes into the line a bus drives: in the right-hand lane, rounded through the
/// corners (wide enough for the longest bus's nose to clear the far kerb), round the roundabout with the island on the left, pulling in
/// to the kerb at each stop.
/// </summary>
public static class RoutePlanner
{
    private const float PullIn = 16f;

    private readonly record struct Vertex(Vector2 P, float Radius, bool Stop);

    public static PlannedRoute Plan(LevelPlan level)
    {
        var n = level.Nodes;
        var stops = new HashSet<int>(level.Stops);
        var raw = new List<Vertex>();
        for (int i = 0; i < n.Length; i++)
        {
            var din = i > 0 ? Dir(n[i - 1], n[i]) : Dir(n[0], n[1]);
            var dout = i < n.Length - 1 ? Dir(n[i], n[i + 1]) : din;
            float oin = i > 0 ? Lane(n[i - 1], n[i]) : Lane(n[0], n[1]);
            float oout = i < n.Length - 1 ? Lane(n[i], n[i + 1]) : oin;

            if (i == 0)
            {
                raw.Add(new Vertex(n[0] + Right(dout) * oout, 0f, false));
            }
            else if (stops.Contains(i))
            {
                float kerb = (oin == 0f ? CityLayout.AlleyHalfWidth : CityLayout.RoadHalfWidth) - CityLayout.StopKerbGap;
                raw.Add(new Vertex(n[i] - din * PullIn + Right(din) * oin, 0f, false));
                // Pulling out runs straight on to the next corner, which leaves the corner room to be wide.
                raw.Add(new Vertex(n[i] + Right(din) * kerb, 0f, true));
            }
            else if (n[i] == CityLayout.Roundabout)
            {
                Ring(raw, n[i], din, dout, oin, oout);
            }
            else if (Vector2.Dot(din, dout) < 0.99f)
            {
                var corner = n[i] + Right(din) * oin + Right(dout) * oout;
                bool right = Vector2.Dot(dout, Right(din)) > 0f;
                raw.Add(new Vertex(corner, right ? LaneGraph.RightTurnRadius : LaneGraph.LeftTurnRadius, false));
            }
        }

        var line = RoundCorners(raw);
        var segments = new List<IReadOnlyList<Vector3>>();
        var sites = new List<StopSite>();
        var current = new List<Vector3>();
        for (int k = 0; k < line.Count; k++)
        {
            var (p, stop) = line[k];
            current.Add(new Vector3(p.X, 0f, p.Y));
            if (!stop) continue;
            var prev = line[k - 1].P;
            // The bus stands square to the road, whatever angle it pulled in at.
            var along = Axis(p - prev);
            sites.Add(new StopSite(new Vector3(p.X, 0f, p.Y), new Vector3(along.X, 0f, along.Y)));
            segments.Add(current);
            current = [new Vector3(p.X, 0f, p.Y)];
        }

        var start = line[0].P;
        var first = Axis(line[1].P - start);
        return new PlannedRoute(new Vector3(start.X, 0f, start.Y), new Vector3(first.X, 0f, first.Y), segments, sites);
    }

    private static Vector2 Dir(Vector2 a, Vector2 b) => Vector2.Normalize(b - a);

    private static Vector2 Right(Vector2 d) => LaneGraph.Right(d);

    private static float Lane(Vector2 a, Vector2 b) => LaneGraph.City.LaneOffsetAlong(a, b);

    private static Vector2 Axis(Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));

    /// <summary>
    /// Round the island with it on the left: veer right off the lane onto the ring where its direction is a
    /// little right of the approach, go round, and leave where it is a little left of the exit road, so even the
    /// longest bus swings in and out without its nose reaching the island.
    /// </summary>
    private static void Ring(List<Vertex> raw, Vector2 c, Vector2 din, Vector2 dout, float oin, float oout)
    {
        float r = LaneGraph.RingRadius;
        float reach = LaneGraph.RingReach;
        var before = c - din * reach + Right(din) * oin;
        var after = c + dout * reach + Right(dout) * oout;
        float a0 = LaneGraph.EntryAngle(din);
        float a1 = LaneGraph.ExitAngle(dout);
        // Island on the left means the angle (atan2 of z over x) falls as the bus goes round.
        float sweep = a0 - a1;
        while (sweep <= 0.05f) sweep += MathF.Tau;
        raw.Add(new Vertex(before, LaneGraph.RingJoinRadius, false));
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / (12f * MathF.PI / 180f)));
        for (int s = 0; s <= steps; s++)
        {
            float a = a0 - sweep * s / steps;
            raw.Add(new Vertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0f, false));
        }
        raw.Add(new Vertex(after, LaneGraph.RingJoinRadius, false));
    }

    /// <summary>Replaces each vertex that asks for a radius by an arc tangent to both neighbouring legs.</summary>
    private static List<(Vector2 P, bool Stop)> RoundCorners(List<Vertex> raw)
    {
        var result = new List<(Vector2, bool)>();
        var arc = new List<Vector2>();
        for (int i = 0; i < raw.Count; i++)
        {
            var v = raw[i];
            if (v.Radius <= 0f || i == 0 || i == raw.Count - 1) { result.Add((v.P, v.Stop)); continue; }
            arc.Clear();
            Fillet.Round(raw[i - 1].P, v.P, raw[i + 1].P, v.Radius, arc);
            foreach (var p in arc) result.Add((p, false));
        }
        return result;
    }
}
