using System.Numerics;
using Busway.Engine;
using Busway.Game.Parking;
using Busway.Packages.Vehicle;

namespace Busway.Game.Autoplay;

/// <summary>
/// Drives a bus along a parking level's way to the bay as a careful player would: pure pursuit on the rear axle
/// (the bus's origin), slow in the yard, a full stop before changing direction. Points are on the ground, (x, z).
/// </summary>
public sealed class ParkingDriver(IReadOnlyList<ParkingLeg> legs)
{
    private const float Cruise = 4f, Approach = 2.5f, Lookahead = 6f;
    private int _leg;
    private int _segment;
    private bool _stopping;

    public bool OnLastLeg => _leg == legs.Count - 1;

    /// <summary>Where the bus's body should come to rest on the last leg: the bay's centre on the ground, and how far
    /// ahead of the rear axle the body's centre lies. Unknown bays are driven into at the approach speed.</summary>
    public (Vector2 Centre, float BodyAhead)? Bay { get; set; }

    public DriveIntent Next(BusDriveController bus)
    {
        if (legs.Count == 0 || legs[_leg].Points.Length < 2) return DriveIntent.Stop;
        var leg = legs[_leg];
        var pos = Flat(bus.Owner.Position);
        var fwd = Vector2.Normalize(Flat(bus.Owner.Forward));
        var dir = leg.Reverse ? -fwd : fwd;

        if (_stopping)
        {
            if (MathF.Abs(bus.Speed) >= 0.05f) return DriveIntent.Stop with { Reverse = leg.Reverse };
            _stopping = false;
            _leg++;
            _segment = 0;
            return DriveIntent.Stop with { Reverse = legs[_leg].Reverse };
        }

        var pts = leg.Points;
        // Move along the polyline as the bus passes its points.
        while (_segment < pts.Length - 2 && Vector2.Dot(pos - pts[_segment + 1], pts[_segment + 1] - pts[_segment]) > 0f) _segment++;

        float remaining = RemainingFrom(pos, pts);
        bool last = OnLastLeg;
        if (!last && remaining <= 0.3f)
        {
            _stopping = true;
            return DriveIntent.Stop with { Reverse = leg.Reverse };
        }

        var target = PointAhead(pos, pts, Lookahead);
        var to = target - pos;
        float alpha = MathF.Atan2(Vector2.Dot(to, Left(dir)), Vector2.Dot(to, dir));
        float curvature = 2f * MathF.Sin(alpha) / Math.Max(to.Length(), 0.5f);
        float wheel = MathF.Atan(curvature * bus.Wheelbase) * Rotations.Rad2Deg;
        if (!leg.Reverse) wheel = -wheel;
        float steer = Math.Clamp(wheel / bus.MaxWheelAngle, -1f, 1f);

        float want = last ? (remaining < 25f ? Approach : Cruise) : MathF.Min(Cruise, MathF.Sqrt(2f * 0.9f * remaining));
        if (last && Bay is { } bay)
        {
            // Brake into the bay: slower the nearer the body is to the bay's centre, creeping the last metres so the
            // whole bus comes inside the lines, and standing once it is there.
            var toBay = bay.Centre - (pos + fwd * bay.BodyAhead);
            float ahead = Vector2.Dot(toBay, dir);
            if (toBay.Length() < 14f)
            {
                if (ahead < -0.3f && toBay.Length() < 3f) return DriveIntent.Stop with { Reverse = leg.Reverse };
                want = MathF.Min(want, MathF.Max(0.8f, 0.35f * ahead));
            }
        }
        if (MathF.Abs(alpha) > 0.5f) want = MathF.Min(want, 2.5f);
        float speed = MathF.Abs(bus.Speed);
        float throttle = speed < want ? Math.Clamp((want - speed) * 0.8f + 0.15f, 0f, 1f) : 0f;
        float brake = speed > want + 0.3f ? Math.Clamp((speed - want) * 0.6f, 0f, 1f) : 0f;
        return new DriveIntent(steer, throttle, brake, leg.Reverse);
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
