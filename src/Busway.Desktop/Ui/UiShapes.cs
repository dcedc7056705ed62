using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>Basic filled shapes in canvas units, safe against raylib's winding and size quirks.</summary>
internal static class UiShapes
{
    /// <summary>A rectangle with corners of <paramref name="radius"/> units (raylib wants a ratio).</summary>
    public static void RoundedRect(Rectangle rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        float shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(rect, color); return; }
        float roundness = Math.Clamp(2 * radius / shortSide, 0, 1);
        Raylib.DrawRectangleRounded(rect, roundness, 8, color);
    }

    public static void RoundedOutline(Rectangle rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0 || thickness <= 0) return;
        float roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, thickness, color);
    }

    /// <summary>A filled triangle in any winding; raylib culls clockwise ones.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Screen y points down, so raylib's counter-clockwise shows as a negative cross product.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>A filled convex polygon, fanned from its first point.</summary>
    public static void ConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        for (int i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], color);
    }

    /// <summary>A line with round ends, for icon strokes.</summary>
    public static void Stroke(Vector2 from, Vector2 to, float width, Color color)
    {
        Raylib.DrawLineEx(from, to, width, color);
        Raylib.DrawCircleV(from, width / 2, color);
        Raylib.DrawCircleV(to, width / 2, color);
    }

    public static Color WithAlpha(Color color, float alpha) =>
        new(color.R, color.G, color.B, (int)Math.Clamp(color.A * alpha, 0, 255));

    /// <summary>Multiplies the colour channels, e.g. 0.8 to darken or 1.15 to lighten.</summary>
    public static Color Shade(Color color, float factor) => new(
        (int)Math.Clamp(color.R * factor, 0, 255),
        (int)Math.Clamp(color.G * factor, 0, 255),
        (int)Math.Clamp(color.B * factor, 0, 255),
        (int)color.A);

    /// <summary>Halfway to grey, for widgets that cannot be used.</summary>
    public static Color Desaturate(Color color)
    {
        int grey = (color.R * 30 + color.G * 59 + color.B * 11) / 100;
        return new Color((color.R + grey) / 2, (color.G + grey) / 2, (color.B + grey) / 2, (int)color.A);
    }
}
