using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// Keeps the art of widgets that look the same frame after frame (a button's lip, face, shine, outline and icon; a
/// panel's fill and outline) in textures of their own: made once, then drawn as one quad. The big translucent driving
/// controls are four or five overlapping shapes each, and on a software renderer every layer costs its pixels; the
/// texture holds their blend already made, so the screen gets the same pixels from a single layer.
/// Art is kept only once it has stayed the same for a few frames and is let go when unused for a while, so an
/// animated widget is simply drawn directly as before.
/// </summary>
internal sealed unsafe class WidgetArtCache : IDisposable
{
    private const int StableFrames = 3, KeepFrames = 120, MaxKept = 64, MaxMadePerFrame = 4;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private static readonly Color White = new(255, 255, 255, 255);

    private readonly Dictionary<Key, Kept> _kept = [];
    private readonly Dictionary<Key, (int Seen, int Last)> _candidates = [];
    private readonly List<Key> _toMake = [];
    private readonly List<Key> _scratch = [];
    private int _frame;

    /// <summary>What one piece of art is, where it falls between pixels, and its size in pixels.</summary>
    private readonly record struct Key(WidgetArt Art, float Width, float Height, float FractionX, float FractionY, float Scale)
    {
        // Room around the rectangle for outlines, which raylib draws outside it.
        public int Pad => (int)MathF.Ceiling(4 * Scale) + 1;
        public int PixelWidth => (int)MathF.Ceiling(FractionX + Width * Scale) + 2 * Pad;
        public int PixelHeight => (int)MathF.Ceiling(FractionY + Height * Scale) + 2 * Pad;
    }

    private sealed class Kept(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public int LastUsed;
    }

    /// <summary>Number of pieces of art kept now.</summary>
    public int Count => _kept.Count;

    /// <summary>Starts a frame: lets go of art no frame has drawn for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        _scratch.Clear();
        foreach (var (key, kept) in _kept)
            if (_frame - kept.LastUsed > KeepFrames) _scratch.Add(key);
        foreach (var key in _scratch)
        {
            Raylib.UnloadTexture(_kept[key].Texture);
            _kept.Remove(key);
        }
        _scratch.Clear();
        foreach (var (key, seen) in _candidates)
            if (_frame - seen.Last > 1) _scratch.Add(key);
        foreach (var key in _scratch) _candidates.Remove(key);
    }

    /// <summary>
    /// Draws <paramref name="art"/> in <paramref name="rect"/> (canvas units, drawn at <paramref name="scale"/> pixels a unit
    /// and moved down by <paramref name="offsetY"/> units) from its texture; false when it has none yet and the caller must
    /// draw it directly.
    /// </summary>
    public bool TryDraw(in WidgetArt art, Rectangle rect, float scale, float offsetY)
    {
        float px = rect.X * scale, py = (rect.Y + offsetY) * scale;
        float fx = px - MathF.Floor(px), fy = py - MathF.Floor(py);
        var key = new Key(art, rect.Width, rect.Height, fx, fy, scale);
        if (_kept.TryGetValue(key, out var kept))
        {
            kept.LastUsed = _frame;
            int pad = key.Pad, w = key.PixelWidth, h = key.PixelHeight;
            // The texture's pixels land on the screen's pixels one to one, back in canvas units for the transform in force.
            var dest = new Rectangle((MathF.Floor(px) - pad) / scale, (MathF.Floor(py) - pad) / scale - offsetY, w / scale, h / scale);
            Raylib.DrawTexturePro(kept.Texture, new Rectangle(0, 0, w, -h), dest, Vector2.Zero, 0, White);
            return true;
        }
        int seen = 1;
        if (_candidates.TryGetValue(key, out var before))
        {
            if (before.Last == _frame) return false;
            seen = before.Seen + 1;
        }
        _candidates[key] = (seen, _frame);
        if (seen >= StableFrames && _kept.Count + _toMake.Count < MaxKept && _toMake.Count < MaxMadePerFrame && !_toMake.Contains(key))
            _toMake.Add(key);
        return false;
    }

    /// <summary>
    /// Makes the textures of art that has stayed the same long enough, with <paramref name="draw"/> (the same drawing the
    /// screen gets). Call between frames' widgets, outside any canvas transform.
    /// </summary>
    public void MakeWaiting(Action<WidgetArt, Rectangle> draw)
    {
        foreach (var key in _toMake)
        {
            _candidates.Remove(key);
            if (Make(key, draw) is { } texture) _kept[key] = new Kept(texture) { LastUsed = _frame };
        }
        _toMake.Clear();
    }

    private static Texture2D? Make(in Key key, Action<WidgetArt, Rectangle> draw)
    {
        int w = key.PixelWidth, h = key.PixelHeight;
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target)) return null;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colours blend as on the screen; coverage adds up in alpha, so the texture holds the layers' blend premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Scalef(key.Scale, key.Scale, 1);
        // Same fraction of a pixel as on the screen, so every edge covers the same pixels.
        float pad = key.Pad;
        draw(key.Art, new Rectangle((pad + key.FractionX) / key.Scale, (pad + key.FractionY) / key.Scale, key.Width, key.Height));
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // Back to straight alpha, so the art is drawn with the interface's usual blending and no change of mode.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        if (image.Data == null) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Unpremultiply(image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    private static unsafe void Unpremultiply(Image image)
    {
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 0 || a == 255) continue;
            for (int c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
    }

    public void Dispose()
    {
        foreach (var kept in _kept.Values) Raylib.UnloadTexture(kept.Texture);
        _kept.Clear();
    }
}

/// <summary>Everything a widget's cached art depends on besides its rectangle (colours packed, for quick comparing).</summary>
internal readonly record struct WidgetArt(
    bool IsButton, uint Color, ButtonLook Look, float CornerRadius, bool HasOutline, uint Outline,
    Busway.Engine.Icon Icon, uint IconColor, Busway.Engine.FillMethod Fill, float FillAmount)
{
    public static uint Pack(Color c) => (uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A;
    public static Color Unpack(uint c) => new((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
}
