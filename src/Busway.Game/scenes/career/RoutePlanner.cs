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
    private const float RightTurnRadius = 9f;
    private const float LeftTurnRadius = 17f;
    private const float RingJoinRadius = 10f;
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
                raw.Add(new Vertex(corner, right ? RightTurnRadius : LeftTurnRadius, false));
            }
        }

        var line = Fillet(raw);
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

    /// <summary>Right of a heading on the ground plane (x, z): facing +z, right is −x.</summary>
    private static Vector2 Right(Vector2 d) => new(-d.Y, d.X);

    private static float Lane(Vector2 a, Vector2 b) => CityLayout.IsAlley(a, b) ? 0f : CityLayout.LaneOffset;

    private static Vector2 Axis(Vector2 d) =>
        MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));

    /// <summary>
    /// Round the island with it on the left: veer right off the lane onto the ring where its direction is a
    /// little right of the approach, go round, and leave where it is a little left of the exit road, so even the
    /// longest bus swings in and out without its nose reaching the island.
    /// </summary>
    private static void Ring(List<Vertex> raw, Vector2 c, Vector2 din, Vector2 dout, float oin, float oout)
    {
        float r = CityLayout.RoundaboutLane;
        float reach = CityLayout.PlazaNotch + CityLayout.RoadHalfWidth + 1f;
        var before = c - din * reach + Right(din) * oin;
        var after = c + dout * reach + Right(dout) * oout;
        float a0 = TangentAngle(din * MathF.Cos(JoinAngle) + Right(din) * MathF.Sin(JoinAngle));
        float a1 = TangentAngle(dout * MathF.Cos(JoinAngle) - Right(dout) * MathF.Sin(JoinAngle));
        // Island on the left means the angle (atan2 of z over x) falls as the bus goes round.
        float sweep = a0 - a1;
        while (sweep <= 0.05f) sweep += MathF.Tau;
        raw.Add(new Vertex(before, RingJoinRadius, false));
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / (12f * MathF.PI / 180f)));
        for (int s = 0; s <= steps; s++)
        {
            float a = a0 - sweep * s / steps;
            raw.Add(new Vertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 0f, false));
        }
        raw.Add(new Vertex(after, RingJoinRadius, false));
    }

    private const float JoinAngle = 35f * MathF.PI / 180f;

    /// <summary>The angle round the ring at which going round (island on the left) heads along <paramref name="v"/>.</summary>
    private static float TangentAngle(Vector2 v) => MathF.Atan2(v.X, -v.Y);

    /// <summary>Replaces each vertex that asks for a radius by an arc tangent to both neighbouring legs.</summary>
    private static List<(Vector2 P, bool Stop)> Fillet(List<Vertex> raw)
    {
        var result = new List<(Vector2, bool)>();
        for (int i = 0; i < raw.Count; i++)
        {
            var v = raw[i];
            if (v.Radius <= 0f || i == 0 || i == raw.Count - 1) { result.Add((v.P, v.Stop)); continue; }
            var a = raw[i - 1].P; var b = raw[i + 1].P;
            var u1 = Vector2.Normalize(v.P - a); var u2 = Vector2.Normalize(b - v.P);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(u1, u2), -1f, 1f));
            if (turn < 0.05f) { result.Add((v.P, false)); continue; }
            float half = MathF.Tan(turn / 2f);
            float t = MathF.Min(v.Radius * half, 0.48f * MathF.Min(Vector2.Distance(a, v.P), Vector2.Distance(v.P, b)));
            float radius = t / half;
            var p1 = v.P - u1 * t;
            var p2 = v.P + u2 * t;
            // The centre lies on the inside of the turn, a radius off the incoming leg.
            float side = u1.X * u2.Y - u1.Y * u2.X;
            var normal = side > 0 ? new Vector2(-u1.Y, u1.X) : new Vector2(u1.Y, -u1.X);
            var centre = p1 + normal * radius;
            float s0 = MathF.Atan2(p1.Y - centre.Y, p1.X - centre.X);
            float s1 = MathF.Atan2(p2.Y - centre.Y, p2.X - centre.X);
            float d = s1 - s0;
            while (d > MathF.PI) d -= MathF.Tau;
            while (d < -MathF.PI) d += MathF.Tau;
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(d) / (10f * MathF.PI / 180f)));
            for (int s = 0; s <= steps; s++)
            {
                float ang = s0 + d * s / steps;
                result.Add((centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * radius, false));
            }
        }
        return result;
    }
}
