using System.Numerics;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>
/// Whether the buildings of the city hide one point on the ground from another: the lots inside the blocks built
/// up with buildings, as rectangles. Traffic asks it before putting a car where the player might see it appear or
/// go (a park or a plaza hides nothing).
/// </summary>
public static class CitySight
{
    private static readonly Area[] Lots = [.. CityLayout.Blocks()
        .Where(b => b.Use == BlockUse.Buildings)
        .SelectMany(b => b.Pieces)
        .Select(p => p.Inset(CityLayout.PavementWidth + 1f))
        .Where(a => a.Width > 2f && a.Depth > 2f)];

    /// <summary>Whether a built-up lot stands across the line from <paramref name="eye"/> to <paramref name="p"/>.</summary>
    public static bool Hidden(Vector2 eye, Vector2 p)
    {
        var d = p - eye;
        var min = Vector2.Min(eye, p);
        var max = Vector2.Max(eye, p);
        foreach (var a in Lots)
        {
            if (a.X1 < min.X || a.X0 > max.X || a.Z1 < min.Y || a.Z0 > max.Y) continue;
            if (Crosses(eye, d, a)) return true;
        }
        return false;
    }

    // Slab test of eye + d·t, t in [0, 1], against the rectangle.
    private static bool Crosses(Vector2 o, Vector2 d, Area a)
    {
        float t0 = 0f, t1 = 1f;
        if (!Slab(o.X, d.X, a.X0, a.X1, ref t0, ref t1)) return false;
        return Slab(o.Y, d.Y, a.Z0, a.Z1, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-6f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
