using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A collider's box in world space, tested as a rectangle on the ground plane plus a height interval.
/// Bodies here only turn about the vertical axis, so this is exact for them and cheap for everything.
/// </summary>
internal struct BoxFootprint
{
    public Vector2 Center;   // x, z
    public Vector2 AxisX;    // unit, ground plane
    public Vector2 AxisZ;    // unit, ground plane
    public float HalfX, HalfZ;
    public float MinY, MaxY;
    public Vector2 AabbMin, AabbMax;

    public static BoxFootprint From(Collider c)
    {
        var o = c.Owner;
        var rot = o.Rotation;
        var center = o.Position + Vector3.Transform(c.Center, rot);
        var half = c.Size * 0.5f;
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var ay = Vector3.Transform(Vector3.UnitY, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);

        var f = new BoxFootprint { Center = new Vector2(center.X, center.Z) };
        // Footprint axes: the box's X and Z axes laid flat (a tilted box gets a slightly generous footprint).
        var fx = new Vector2(ax.X, ax.Z);
        var fz = new Vector2(az.X, az.Z);
        float lx = fx.Length(), lz = fz.Length();
        if (lx < 1e-4f) { fx = new Vector2(-fz.Y, fz.X); lx = fx.Length(); }
        if (lz < 1e-4f) { fz = new Vector2(fx.Y, -fx.X); lz = fz.Length(); }
        f.AxisX = lx > 1e-6f ? fx / lx : Vector2.UnitX;
        f.AxisZ = lz > 1e-6f ? fz / lz : Vector2.UnitY;
        var ayf = new Vector2(ay.X, ay.Z);
        f.HalfX = half.X * lx + half.Y * MathF.Abs(Vector2.Dot(ayf, f.AxisX));
        f.HalfZ = half.Z * lz + half.Y * MathF.Abs(Vector2.Dot(ayf, f.AxisZ));
        float ey = MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z;
        f.MinY = center.Y - ey;
        f.MaxY = center.Y + ey;
        var ext = new Vector2(
            MathF.Abs(f.AxisX.X) * f.HalfX + MathF.Abs(f.AxisZ.X) * f.HalfZ,
            MathF.Abs(f.AxisX.Y) * f.HalfX + MathF.Abs(f.AxisZ.Y) * f.HalfZ);
        f.AabbMin = f.Center - ext;
        f.AabbMax = f.Center + ext;
        return f;
    }

    /// <summary>Separating-axis test. On overlap gives the shortest push that moves <paramref name="a"/> out of <paramref name="b"/>.</summary>
    public static bool Overlap(in BoxFootprint a, in BoxFootprint b, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        if (a.MaxY <= b.MinY || b.MaxY <= a.MinY) return false;
        if (a.AabbMax.X <= b.AabbMin.X || b.AabbMax.X <= a.AabbMin.X || a.AabbMax.Y <= b.AabbMin.Y || b.AabbMax.Y <= a.AabbMin.Y)
            return false;
        var d = a.Center - b.Center;
        return TestAxis(a.AxisX, in a, in b, d, ref normal, ref depth)
            && TestAxis(a.AxisZ, in a, in b, d, ref normal, ref depth)
            && TestAxis(b.AxisX, in a, in b, d, ref normal, ref depth)
            && TestAxis(b.AxisZ, in a, in b, d, ref normal, ref depth);
    }

    private static bool TestAxis(Vector2 axis, in BoxFootprint a, in BoxFootprint b, Vector2 d, ref Vector2 normal, ref float depth)
    {
        float ra = a.HalfX * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfZ * MathF.Abs(Vector2.Dot(a.AxisZ, axis));
        float rb = b.HalfX * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfZ * MathF.Abs(Vector2.Dot(b.AxisZ, axis));
        float dist = Vector2.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0f) return false;
        if (overlap < depth)
        {
            depth = overlap;
            normal = dist >= 0f ? axis : -axis;
        }
        return true;
    }
}
