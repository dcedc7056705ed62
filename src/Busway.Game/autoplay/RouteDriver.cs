using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Autoplay;

/// <summary>
/// Drives a bus along a guide line like a careful driver: pure pursuit from the rear axle towards a point a few
/// metres ahead on the line, slowing for bends and braking into the end of the line, where the stop is.
/// </summary>
public sealed class RouteDriver
{
    private IReadOnlyList<Vector3> _line = [];
    private int _index;

    /// <summary>The line being followed (the same list object until <see cref="Follow"/> is given another).</summary>
    public IReadOnlyList<Vector3> Line => _line;

    public void Follow(IReadOnlyList<Vector3> line)
    {
        _line = line;
        _index = 0;
        _along = new float[line.Count];
        for (int i = 1; i < line.Count; i++) _along[i] = _along[i - 1] + Vector3.Distance(Flat(line[i - 1]), Flat(line[i]));
    }

    private float[] _along = [];

    /// <summary>The piece of the line the bus is on (as of the last <see cref="Next"/>).</summary>
    public int Piece => _index;

    /// <summary>How far along the line a point is, measured on the piece the bus is on.</summary>
    public float Along(Vector3 position)
    {
        if (_line.Count < 2) return 0f;
        var a = Flat(_line[_index]);
        var b = Flat(_line[Math.Min(_index + 1, _line.Count - 1)]);
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Vector3.Dot(Flat(position) - a, ab) / ab.LengthSquared() : 0f;
        return _along[_index] + t * ab.Length();
    }

    /// <param name="speedCap">The fastest the traffic round the bus allows (a red light, a car ahead), m/s.</param>
    public DriveIntent Next(BusDriveController drive, float speedCap = float.MaxValue)
    {
        if (_line.Count < 2) return DriveIntent.Stop;
        var bus = drive.Owner;
        var pos = Flat(bus.Position);
        var fwd = Vector3.Normalize(Flat(bus.Forward));
        var right = Vector3.Cross(fwd, Vector3.UnitY);

        // Advance along the line past the points already behind the bus.
        while (_index < _line.Count - 1 && Vector3.Dot(Flat(_line[_index + 1]) - pos, Flat(_line[_index + 1]) - Flat(_line[_index])) <= 0f)
            _index++;

        float speed = drive.Speed;
        float look = Math.Clamp(4.5f + 0.45f * speed, 5f, 10f);
        var target = PointAhead(pos, look, out float remaining);
        var to = target - pos;
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        float curvature = 2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f);
        float wheel = MathF.Atan(curvature * drive.Wheelbase) * Rotations.Rad2Deg;
        float steer = Math.Clamp(wheel / (drive.MaxWheelAngle * SteerShare(drive, speed)), -1f, 1f);

        float bend = BendAhead(22f);
        float want = bend > 35f ? 5f : bend > 15f ? 7.5f : 12.5f;
        want = MathF.Min(want, MathF.Max(2.5f, 0.45f * remaining));
        if (speedCap < want) want = speedCap;
        if (want < 0.3f) return new DriveIntent(steer, 0f, 1f);
        if (speed < want - 0.3f) return new DriveIntent(steer, Math.Clamp((want - speed) * 0.6f, 0.25f, 1f), 0f);
        if (speed > want + 0.6f) return new DriveIntent(steer, 0f, Math.Clamp((speed - want) * 0.35f, 0.1f, 1f));
        return new DriveIntent(steer, 0.15f, 0f);
    }

    /// <summary>The line's direction <paramref name="distance"/> metres on from where the bus is on it (as of the
    /// last <see cref="Next"/>), flat; the last piece's direction past the end.</summary>
    public Vector3 DirectionAhead(Vector3 busPosition, float distance)
    {
        if (_line.Count < 2) return Vector3.UnitZ;
        var pos = Flat(busPosition);
        var a = Flat(_line[_index]);
        int i = Math.Min(_index + 1, _line.Count - 1);
        var b = Flat(_line[i]);
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(pos - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var cur = a + ab * t;
        float left = distance;
        for (; i < _line.Count; i++)
        {
            var next = Flat(_line[i]);
            float seg = Vector3.Distance(cur, next);
            if (seg >= left && seg > 1e-4f) return (next - cur) / seg;
            left -= seg;
            cur = next;
        }
        var last = Flat(_line[^1]) - Flat(_line[^2]);
        return last.LengthSquared() > 1e-8f ? Vector3.Normalize(last) : Vector3.UnitZ;
    }

    // The wheels turn no further than the tyres hold at this speed (a = v² / R).
    private static float SteerShare(BusDriveController drive, float speed)
    {
        float v2 = speed * speed;
        if (drive.MaxLateralAcceleration <= 0f || v2 < 0.01f) return 1f;
        float grip = MathF.Atan(drive.Wheelbase * drive.MaxLateralAcceleration / v2) * Rotations.Rad2Deg;
        return MathF.Min(1f, grip / drive.MaxWheelAngle);
    }

    private Vector3 PointAhead(Vector3 pos, float distance, out float remaining)
    {
        // Project onto the current piece, then walk forward along the line.
        var a = Flat(_line[_index]);
        var b = Flat(_line[Math.Min(_index + 1, _line.Count - 1)]);
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(pos - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        var p = a + ab * t;
        remaining = Vector3.Distance(p, b);
        for (int i = _index + 2; i < _line.Count; i++) remaining += Vector3.Distance(Flat(_line[i - 1]), Flat(_line[i]));

        float left = distance;
        var cur = p;
        for (int i = _index + 1; i < _line.Count; i++)
        {
            var next = Flat(_line[i]);
            float seg = Vector3.Distance(cur, next);
            if (seg >= left) return cur + (next - cur) * (left / seg);
            left -= seg;
            cur = next;
        }
        // Past the end: keep aiming straight through the stop.
        var end = Flat(_line[^1]);
        var dir = Vector3.Normalize(end - Flat(_line[^2]));
        return end + dir * left;
    }

    /// <summary>Largest heading change, in degrees, over the next stretch of the line.</summary>
    private float BendAhead(float distance)
    {
        if (_index + 1 >= _line.Count) return 0f;
        var start = Flat(_line[Math.Min(_index + 1, _line.Count - 1)]) - Flat(_line[_index]);
        if (start.LengthSquared() < 1e-6f) return 0f;
        start = Vector3.Normalize(start);
        float max = 0f, walked = 0f;
        for (int i = _index + 1; i < _line.Count - 1 && walked < distance; i++)
        {
            var d = Flat(_line[i + 1]) - Flat(_line[i]);
            float len = d.Length();
            if (len < 1e-4f) continue;
            walked += len;
            float ang = MathF.Acos(Math.Clamp(Vector3.Dot(start, d / len), -1f, 1f)) * Rotations.Rad2Deg;
            max = MathF.Max(max, ang);
        }
        return max;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
