using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// A TrueType font rasterised once at a large size with mipmaps, so text drawn
/// small or scaled up with the window stays smooth.
/// </summary>
internal sealed class UiFont : IDisposable
{
    public const int AtlasPixelSize = 64;
    private const float SpacingPerUnit = 0.02f;

    private readonly bool _owned;

    public Font Font { get; }

    private UiFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
    }

    // Printable ASCII and Latin-1, so names with accents and the euro sign render.
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x20AC];
    private const int GlyphPadding = 4;

    /// <summary>
    /// The slow half of loading, safe on a worker thread: reads the file and rasterises every glyph into an atlas
    /// image. <see cref="Finish"/> turns the result into a font on the window's thread.
    /// </summary>
    public static unsafe Rasterised? Rasterise(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, AtlasPixelSize, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasPixelSize, GlyphPadding, 0);
            // The smaller copies are made here too, so the window's thread only uploads them.
            Raylib.ImageMipmaps(ref atlas);
            return new Rasterised((nint)glyphs, (nint)recs, atlas);
        }
    }

    /// <summary>A font's glyphs and atlas image, made on a worker and not yet a texture.</summary>
    public sealed record Rasterised(nint Glyphs, nint Recs, Image Atlas);

    /// <summary>Makes the rasterised glyphs a font (on the window's thread), or falls back to raylib's built-in one after logging why.</summary>
    public static unsafe UiFont Finish(Rasterised? glyphs, string path, Action<string> log)
    {
        if (glyphs is null || glyphs.Atlas.Width == 0)
        {
            log(File.Exists(path) ? $"UI font could not be read: {path}, using the built-in font" : $"UI font missing: {path}, using the built-in font");
            return new UiFont(Raylib.GetFontDefault(), owned: false);
        }
        var font = new Font
        {
            BaseSize = AtlasPixelSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)glyphs.Glyphs,
            Recs = (Rectangle*)glyphs.Recs,
            Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
        };
        Raylib.UnloadImage(glyphs.Atlas);
        return Ready(font, path, log);
    }

    /// <summary>Loads the font, or falls back to raylib's built-in one after logging why.</summary>
    public static UiFont Load(string path, Action<string> log)
    {
        if (!File.Exists(path))
        {
            log($"UI font missing: {path}, using the built-in font");
            return new UiFont(Raylib.GetFontDefault(), owned: false);
        }
        return Ready(Raylib.LoadFontEx(path, AtlasPixelSize, Codepoints, Codepoints.Length), path, log);
    }

    private static UiFont Ready(Font font, string path, Action<string> log)
    {
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            log($"UI font could not be read: {path}, using the built-in font");
            return new UiFont(Raylib.GetFontDefault(), owned: false);
        }
        if (font.Texture.Mipmaps <= 1)
        {
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new UiFont(font, owned: true);
    }

    public Vector2 Measure(string text, float size) =>
        Raylib.MeasureTextEx(Font, text, size, size * SpacingPerUnit);

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, size * SpacingPerUnit, color);

    /// <summary>
    /// Draws text aligned in a box, each line aligned on its own. With
    /// <paramref name="shrinkToFit"/> the size drops (never grows) until the
    /// text fits the box instead of spilling out of it.
    /// </summary>
    public void DrawInBox(string text, Rectangle box, float size, BoxAlign align, Color color, bool shrinkToFit = true)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        var measured = Measure(text, size);
        if (shrinkToFit)
        {
            // Text size is linear in the font size, so one ratio fits both directions.
            float fit = 1;
            if (measured.X > box.Width && measured.X > 0) fit = box.Width / measured.X;
            if (measured.Y > box.Height && measured.Y > 0) fit = MathF.Min(fit, box.Height / measured.Y);
            if (fit < 1)
            {
                size *= MathF.Max(fit, 0);
                measured *= MathF.Max(fit, 0);
            }
        }
        if (size < 1) return;

        int column = (int)align % 3;
        int row = (int)align / 3;
        float y = box.Y + row switch { 0 => 0, 1 => (box.Height - measured.Y) / 2, _ => box.Height - measured.Y };
        if (!text.Contains('\n'))
        {
            Draw(text, new Vector2(AlignX(box, measured.X, column), y), size, color);
            return;
        }
        float lineStep = measured.Y / text.Split('\n').Length;
        foreach (var line in text.Split('\n'))
        {
            float width = Measure(line, size).X;
            Draw(line, new Vector2(AlignX(box, width, column), y), size, color);
            y += lineStep;
        }
    }

    private static float AlignX(Rectangle box, float width, int column) =>
        box.X + column switch { 0 => 0, 1 => (box.Width - width) / 2, _ => box.Width - width };

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
