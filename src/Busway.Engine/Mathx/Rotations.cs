using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Rotation helpers. The world is right-handed with Y up and +Z forward, so an object's right is −X:
/// a positive yaw turns +Z towards +X, which is a turn to the left as seen from above.
/// Euler angles are degrees, applied roll (Z) first, then pitch (X), then yaw (Y).
/// </summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Right = -Vector3.UnitX;

    public static Quaternion FromEuler(float pitchDeg, float yawDeg, float rollDeg) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDeg * Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDeg * Deg2Rad);

    public static Quaternion FromEuler(Vector3 eulerDeg) => FromEuler(eulerDeg.X, eulerDeg.Y, eulerDeg.Z);

    /// <summary>Euler angles (x = pitch, y = yaw, z = roll) in degrees, each normalised to [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Worked in double from the rotation matrix: close to straight up or down, yaw and roll come from
        // tiny numbers, and float (or a coarse "is it vertical" cut-off) would be off by a degree there.
        double n = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (n < 1e-12) return Vector3.Zero;
        double x = q.X / n, y = q.Y / n, z = q.Z / n, w = q.W / n;
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y); // forward
        double lx = 1 - 2 * (y * y + z * z), ly = 2 * (x * y + w * z), lz = 2 * (x * z - w * y); // +X axis
        double uy = 1 - 2 * (x * x + z * z); // up, height only
        double h = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, h);
        double yaw, roll;
        if (h > 1e-9)
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ly, uy);
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            yaw = Math.Atan2(-lz, lx);
            roll = 0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Normalize360((float)(pitch * toDeg)), Normalize360((float)(yaw * toDeg)), Normalize360((float)(roll * toDeg)));
    }

    public static float Normalize360(float deg)
    {
        float r = deg % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r -= 360f;
        // Tiny negative inputs round to 360 after the addition above.
        return r >= 359.99997f ? 0f : r;
    }

    /// <summary>The rotation whose forward points along <paramref name="forward"/> with its up as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(f, up);
        if (right.LengthSquared() < 1e-12f)
        {
            // Up is parallel to forward: pick any perpendicular.
            right = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(right, f);
        var localX = -right; // our +X is the left side
        var m = new Matrix4x4(
            localX.X, localX.Y, localX.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion AboutY(float yawDeg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * Deg2Rad);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the difference rotation stays exact near 0, where acos of a dot product loses ~0.05 degrees.
        var d = Quaternion.Normalize(Quaternion.Inverse(Quaternion.Normalize(a)) * Quaternion.Normalize(b));
        float sin = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(sin, MathF.Abs(d.W)) * Rad2Deg;
    }
}
