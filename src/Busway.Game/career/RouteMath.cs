using System.Numerics;

namespace Busway.Game.Career;

/// <summary>Where a point stands against a driving line, on the ground: the nearest piece, how far along, how far off.</summary>
public readonly record struct RouteFix(int Piece, float Along, float Off, Vector3 Nearest);

/// <summary>Ground-plane geometry of driving lines for the guidance: locating the bus on its route, bearings.</summary>
public static class RouteMath
{
    public static float Length(IReadOnlyList<Vector3> line)
    {
        float sum = 0f;
        for (int i = 1; i < line.Count; i++) sum += Flat(line[i] - line[i - 1]).Length();
        return sum;
    }

    /// <summary>The point of the line nearest to <paramref name="at"/> (heights ignored). A line of one point is that point.</summary>
    public static RouteFix Locate(IReadOnlyList<Vector3> line, Vector3 at)
    {
        if (line.Count == 0) return new RouteFix(0, 0f, 0f, at);
        var p = Flat(at);
        var best = new RouteFix(0, 0f, Vector2.Distance(p, Flat(line[0])), line[0]);
        float along = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            var a = Flat(line[i - 1]);
            var ab = Flat(line[i]) - a;
            float len = ab.Length();
            if (len < 1e-5f) continue;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0f, 1f);
            var q = a + ab * t;
            float off = Vector2.Distance(p, q);
            if (off < best.Off)
                best = new RouteFix(i - 1, along + t * len, off, Vector3.Lerp(line[i - 1], line[i], t));
            along += len;
        }
        return best;
    }

    /// <summary>The point <paramref name="along"/> metres down the line, clamped to its ends.</summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> line, float along)
    {
        if (line.Count == 0) return Vector3.Zero;
        if (along <= 0f) return line[0];
        for (int i = 1; i < line.Count; i++)
        {
            float len = Flat(line[i] - line[i - 1]).Length();
            if (along <= len && len > 1e-5f) return Vector3.Lerp(line[i - 1], line[i], along / len);
            along -= len;
        }
        return line[^1];
    }

    /// <summary>
    /// The turn from <paramref name="forward"/> to the direction of <paramref name="to"/> seen from <paramref name="from"/>,
    /// in degrees, −180 to 180: positive to the right (clockwise seen from above), 0 dead ahead.
    /// </summary>
    public static float Bearing(Vector3 from, Vector3 forward, Vector3 to)
    {
        var f = Flat(forward);
        var d = Flat(to - from);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0f;
        // The bus's right on the ground is (−f.z, f.x) in (x, z).
        var right = new Vector2(-f.Y, f.X);
        return MathF.Atan2(Vector2.Dot(d, right), Vector2.Dot(d, f)) * (180f / MathF.PI);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
