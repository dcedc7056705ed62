/*
 * Copies the engine's colours and rectangles into raylib's types, field by field, unscaled.
 */
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

internal static class ColorConversion
{
    public static Color ToRaylib(this Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Rectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
