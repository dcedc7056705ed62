using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The mirrors of the camera being drawn: each is drawn into a small texture of its own, one mirror a frame in turn
/// (so each is refreshed at a fraction of the frame rate), and every frame their last pictures are shown at their
/// places on the screen, left and right swapped, in a dark frame.
/// </summary>
internal sealed class MirrorPass : IDisposable
{
    public const int Width = 256, Height = 160;

    private readonly List<RenderTexture2D> _textures = [];
    private readonly List<bool> _drawn = [];
    private int _turn;

    /// <summary>Which mirror to draw this frame, or -1: in turn, and every one not drawn yet first.</summary>
    public int NextToDraw(int count, int everyNthFrame)
    {
        while (_textures.Count < count)
        {
            _textures.Add(Raylib.LoadRenderTexture(Width, Height));
            _drawn.Add(false);
        }
        for (int i = 0; i < count; i++) if (!_drawn[i]) return i;
        _turn++;
        if (everyNthFrame > 1 && _turn % everyNthFrame != 0) return -1;
        return _turn / Math.Max(1, everyNthFrame) % count;
    }

    public RenderTexture2D Target(int index) => _textures[index];

    public void Drawn(int index) => _drawn[index] = true;

    /// <summary>Shows the mirrors' pictures over the view; returns how many.</summary>
    public int Show(IReadOnlyList<MirrorView> mirrors, int width, int height)
    {
        int shown = 0;
        for (int i = 0; i < mirrors.Count && i < _textures.Count; i++)
        {
            if (!mirrors[i].IsRunning || !_drawn[i]) continue;
            var r = mirrors[i].ScreenRect;
            var dest = new Rectangle(r.X * width, r.Y * height, r.Z * width, r.W * height);
            var frame = new Rectangle(dest.X - 5, dest.Y - 5, dest.Width + 10, dest.Height + 10);
            Raylib.DrawRectangleRounded(frame, 0.18f, 6, new Color(18, 20, 24, 255));
            var texture = _textures[i].Texture;
            // A texture drawn into comes out upside down, and a mirror swaps left and right.
            Raylib.DrawTexturePro(texture, new Rectangle(texture.Width, 0, -texture.Width, -texture.Height), dest, Vector2.Zero, 0f, Color.White);
            shown++;
        }
        return shown;
    }

    /// <summary>Forgets the pictures (a new scene): the mirrors are drawn afresh before they are shown again.</summary>
    public void Forget()
    {
        for (int i = 0; i < _drawn.Count; i++) _drawn[i] = false;
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadRenderTexture(t);
        _textures.Clear();
        _drawn.Clear();
    }
}
