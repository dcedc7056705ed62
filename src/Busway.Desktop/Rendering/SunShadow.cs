using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>
/// How the sun throws shadows onto the ground plane: each point moves along the sun's direction down to the
/// ground, which for a point at height h above it is a shift of <see cref="Lean"/> times h on X and Z.
/// </summary>
internal readonly record struct SunShadow(Vector2 Lean, float GroundY)
{
    /// <summary>Marks are lifted this far off the ground so they win the depth test against it.</summary>
    public const float Lift = 0.06f;

    /// <summary>The shadow of a sun travelling along <paramref name="sunDirection"/>; none when it is too low to cast any.</summary>
    public static SunShadow? For(Vector3 sunDirection, float groundY)
    {
        var sun = Vector3.Normalize(sunDirection);
        // A sun at the horizon would smear shadows to infinity.
        if (!(sun.Y <= -0.05f)) return null;
        return new SunShadow(new Vector2(sun.X, sun.Z) / -sun.Y, groundY);
    }

    /// <summary>Where a point's shadow falls on the ground, as (x, z).</summary>
    public Vector2 OnGround(Vector3 p) => new(p.X + Lean.X * (p.Y - GroundY), p.Z + Lean.Y * (p.Y - GroundY));
}
