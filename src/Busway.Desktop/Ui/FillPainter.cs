using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// Draws an image rectangle showing only its filled part: a bar growing from
/// one edge, or a clock sweep that starts at the top.
/// </summary>
internal static class FillPainter
{
    /// <param name="fromEnd">Horizontal: grow from the right. Vertical: grow from the top. Radial: sweep anticlockwise.</param>
    public static void Draw(Rectangle rect, Color color, FillMethod method, float amount, bool fromEnd = false, float radius = 0)
    {
        amount = float.IsNaN(amount) ? 0 : Math.Clamp(amount, 0, 1);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        switch (method)
        {
            case FillMethod.None:
                UiShapes.RoundedRect(rect, radius, color);
                break;
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                var part = new Rectangle(fromEnd ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height);
                UiShapes.RoundedRect(part, MathF.Min(radius, w / 2), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                var part = new Rectangle(rect.X, fromEnd ? rect.Y : rect.Y + rect.Height - h, rect.Width, h);
                UiShapes.RoundedRect(part, MathF.Min(radius, h / 2), color);
                break;
            }
            case FillMethod.Radial:
                DrawRadial(rect, color, amount, clockwise: !fromEnd);
                break;
        }
    }

    // The sweep is a fan from the centre to points on the rectangle's edge; the
    // corners are added as points so the filled part keeps the image's square shape.
    private static void DrawRadial(Rectangle rect, Color color, float amount, bool clockwise)
    {
        if (amount <= 0) return;
        if (amount >= 1) { Raylib.DrawRectangleRec(rect, color); return; }

        var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        float sweep = amount * MathF.Tau;
        Span<float> angles = stackalloc float[40];
        int count = 0;
        const int steps = 32;
        for (int i = 0; i <= steps; i++) angles[count++] = sweep * i / steps;
        // Angle from "up", clockwise on screen, of each corner.
        float halfW = rect.Width / 2, halfH = rect.Height / 2;
        Span<float> corners = [MathF.Atan2(halfW, halfH), MathF.PI - MathF.Atan2(halfW, halfH),
            MathF.PI + MathF.Atan2(halfW, halfH), MathF.Tau - MathF.Atan2(halfW, halfH)];
        foreach (var corner in corners)
            if (corner < sweep) angles[count++] = corner;
        var used = angles[..count];
        used.Sort();

        Vector2 previous = EdgePoint(center, halfW, halfH, used[0], clockwise);
        for (int i = 1; i < used.Length; i++)
        {
            var next = EdgePoint(center, halfW, halfH, used[i], clockwise);
            UiShapes.Triangle(center, previous, next, color);
            previous = next;
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (0 = up) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Vector2 center, float halfW, float halfH, float angle, bool clockwise)
    {
        var dir = new Vector2(MathF.Sin(angle) * (clockwise ? 1 : -1), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.MaxValue;
        return center + dir * MathF.Min(tx, ty);
    }
}
