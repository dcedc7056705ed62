using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busway.Desktop.Platform;

/// <summary>
/// The game's icon, drawn by the game itself: a yellow city bus on the menus' dark card with its gold edge. The
/// window wears it, and <c>--write-icon</c> writes it as the PNG beside the Linux build's desktop entry.
/// </summary>
internal static class GameIcon
{
    public const int WindowSize = 64, FileSize = 256;
    private const int Samples = 4; // per side, per pixel

    private static readonly (byte R, byte G, byte B, byte A) Clear = (0, 0, 0, 0), Card = (28, 36, 58, 255), Edge = (255, 196, 40, 255),
        Body = (255, 210, 60, 255), Glass = (44, 70, 118, 255), Stripe = (245, 248, 255, 255), Tyre = (30, 30, 36, 255), Hub = (184, 188, 198, 255);

    /// <summary>The icon as RGBA bytes, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        var c = ColourAt(p);
                        // Averaged with premultiplied alpha, so the see-through corners leave no dark fringe.
                        float k = c.A / 255f;
                        r += c.R * k; g += c.G * k; b += c.B * k; a += k;
                    }
                int i = (py * size + px) * 4;
                const float n = Samples * Samples;
                rgba[i + 3] = (byte)MathF.Round(a / n * 255);
                if (a > 0)
                {
                    rgba[i] = (byte)MathF.Round(r / a);
                    rgba[i + 1] = (byte)MathF.Round(g / a);
                    rgba[i + 2] = (byte)MathF.Round(b / a);
                }
            }
        return rgba;
    }

    private static (byte R, byte G, byte B, byte A) ColourAt(Vector2 p)
    {
        if (!InRoundedBox(p, new(0.03f, 0.03f), new(0.97f, 0.97f), 0.2f)) return Clear;
        if (InCircle(p, new(0.31f, 0.71f), 0.036f) || InCircle(p, new(0.69f, 0.71f), 0.036f)) return Hub;
        if (InCircle(p, new(0.31f, 0.71f), 0.088f) || InCircle(p, new(0.69f, 0.71f), 0.088f)) return Tyre;
        if (InBox(p, new(0.21f, 0.36f), new(0.37f, 0.5f)) || InBox(p, new(0.41f, 0.36f), new(0.57f, 0.5f))
            || InBox(p, new(0.61f, 0.36f), new(0.72f, 0.5f)) || InRoundedBox(p, new(0.76f, 0.36f), new(0.85f, 0.64f), 0.02f)) return Glass;
        if (InBox(p, new(0.14f, 0.55f), new(0.74f, 0.58f))) return Stripe;
        if (InRoundedBox(p, new(0.12f, 0.29f), new(0.88f, 0.7f), 0.07f)) return Body;
        if (!InRoundedBox(p, new(0.065f, 0.065f), new(0.935f, 0.935f), 0.17f)) return Edge;
        return Card;
    }

    private static bool InBox(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    private static bool InCircle(Vector2 p, Vector2 centre, float radius) => Vector2.DistanceSquared(p, centre) <= radius * radius;

    private static bool InRoundedBox(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        if (!InBox(p, min, max)) return false;
        var inner = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
        return Vector2.DistanceSquared(p, inner) <= radius * radius;
    }

    /// <summary>Gives the open window its icon.</summary>
    public static unsafe void SetOnWindow()
    {
        var pixels = Pixels(WindowSize);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = WindowSize, Height = WindowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The library copies the pixels before this returns.
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the icon as a PNG; returns why it could not, or null.</summary>
    public static string? Write(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, PngFile.Encode(Pixels(FileSize), FileSize, FileSize));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the icon could not be written to {file}: {e.Message}";
        }
    }
}
