using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Parking;

/// <summary>One stretch of a route, driven forwards or in reverse; the bus stops at its end before the next.</summary>
internal sealed record Leg(bool Reverse, Vector2[] Points);

/// <summary>Route pieces in yard space (x, z).</summary>
internal static class RouteShapes
{
    public static Vector2 P(float x, float z) => new(x, z);

    /// <summary>Points on a circle round <paramref name="center"/> from one angle to another (degrees, x = cos, z = sin).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 center, float radius, float fromDeg, float toDeg, int steps = 12)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Rotations.Deg2Rad;
            yield return center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public static Leg Forward(params object[] parts) => new(false, Flatten(parts));
    public static Leg Back(params object[] parts) => new(true, Flatten(parts));

    private static Vector2[] Flatten(object[] parts)
    {
        var list = new List<Vector2>();
        foreach (var p in parts)
        {
            if (p is Vector2 v) Append(list, v);
            else foreach (var q in (IEnumerable<Vector2>)p) Append(list, q);
        }
        return list.ToArray();
    }

    // Arcs start where the straight before them ends; a repeated point would make an empty segment.
    private static void Append(List<Vector2> list, Vector2 p)
    {
        if (list.Count == 0 || Vector2.Distance(list[^1], p) > 0.01f) list.Add(p);
    }
}

/// <summary>
/// Drives a bus along a route as a careful player would: pure pursuit on the rear axle (the bus's origin),
/// slow in the yard, a full stop before changing direction. It writes the controller's inputs directly.
/// </summary>
internal sealed class ParkingBot(BusDriveController bus, IReadOnlyList<Leg> legs)
{
    private const float Cruise = 4f, Approach = 2.5f, Lookahead = 6f;
    private int _leg;
    private int _segment;
    private bool _stopping;

    public bool OnLastLeg => _leg == legs.Count - 1;

    public void Drive()
    {
        bus.TakesPlayerInput = false;
        var leg = legs[_leg];
        var pos = Flat(bus.Owner.Position);
        var fwd = Vector2.Normalize(Flat(bus.Owner.Forward));
        var dir = leg.Reverse ? -fwd : fwd;

        if (_stopping)
        {
            bus.Throttle = 0f;
            bus.BrakeInput = 1f;
            bus.Steering = 0f;
            if (MathF.Abs(bus.Speed) < 0.05f)
            {
                _stopping = false;
                _leg++;
                _segment = 0;
                bus.InReverse = legs[_leg].Reverse;
                bus.BrakeInput = 0f;
            }
            return;
        }

        bus.InReverse = leg.Reverse;
        var pts = leg.Points;
        // Move along the polyline as the bus passes its points.
        while (_segment < pts.Length - 2 && Vector2.Dot(pos - pts[_segment + 1], pts[_segment + 1] - pts[_segment]) > 0f) _segment++;

        float remaining = RemainingFrom(pos, pts);
        bool last = OnLastLeg;
        if (!last && remaining <= 0.3f)
        {
            _stopping = true;
            return;
        }

        var target = PointAhead(pos, pts, Lookahead);
        var to = target - pos;
        float alpha = MathF.Atan2(Vector2.Dot(to, Left(dir)), Vector2.Dot(to, dir));
        float curvature = 2f * MathF.Sin(alpha) / Math.Max(to.Length(), 0.5f);
        float wheel = MathF.Atan(curvature * bus.Wheelbase) * Rotations.Rad2Deg;
        if (!leg.Reverse) wheel = -wheel;
        bus.Steering = Math.Clamp(wheel / bus.MaxWheelAngle, -1f, 1f);

        float want = last ? (remaining < 25f ? Approach : Cruise) : MathF.Min(Cruise, MathF.Sqrt(2f * 0.9f * remaining));
        if (MathF.Abs(alpha) > 0.5f) want = MathF.Min(want, 2.5f);
        float speed = MathF.Abs(bus.Speed);
        bus.Throttle = speed < want ? Math.Clamp((want - speed) * 0.8f + 0.15f, 0f, 1f) : 0f;
        bus.BrakeInput = speed > want + 0.3f ? Math.Clamp((speed - want) * 0.6f, 0f, 1f) : 0f;
    }

    private float RemainingFrom(Vector2 pos, Vector2[] pts)
    {
        var a = pts[_segment];
        var b = pts[_segment + 1];
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(pos - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        float rest = (1 - t) * ab.Length();
        for (int i = _segment + 1; i < pts.Length - 1; i++) rest += Vector2.Distance(pts[i], pts[i + 1]);
        // Past the last point counts as arrived.
        if (_segment == pts.Length - 2 && Vector2.Dot(pos - b, ab) > 0f) rest = 0f;
        return rest;
    }

    private Vector2 PointAhead(Vector2 pos, Vector2[] pts, float distance)
    {
        var a = pts[_segment];
        var b = pts[_segment + 1];
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(pos - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        var p = a + ab * t;
        float left = distance;
        int i = _segment;
        var next = b;
        while (true)
        {
            float d = Vector2.Distance(p, next);
            if (d >= left || i >= pts.Length - 2)
            {
                // Beyond the route's end the line carries straight on.
                var seg = Vector2.Normalize(pts[Math.Min(i + 1, pts.Length - 1)] - pts[Math.Min(i, pts.Length - 2)]);
                return d >= left ? p + Vector2.Normalize(next - p) * left : next + seg * (left - d);
            }
            left -= d;
            p = next;
            i++;
            next = pts[i + 1];
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    private static Vector2 Left(Vector2 d) => new(d.Y, -d.X);
}
