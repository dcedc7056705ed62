using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine;
using Raylib_cs;
using EngineTextAlign = Busway.Engine.TextAlign;

namespace Busway.Desktop.Ui;

/// <summary>
/// Draws every running widget over the 3D view: layers from the lowest sort
/// order up, and within a layer in tree order, parents under their children.
/// </summary>
internal sealed class WidgetRenderer : IDisposable
{
    // The fonts are rasterised on a worker so the first frame need not wait for them; until they are ready,
    // frames are drawn without their texts (a fraction of a second at start-up).
    private const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";
    private readonly string _regularPath, _boldPath;
    private readonly Action<string> _log;
    private readonly Task<(UiFont.Rasterised? Regular, UiFont.Rasterised? Bold)> _rasterising;
    private UiFont? _regular;
    private UiFont? _bold;
    private readonly WidgetArtCache _art = new();
    // Where the widget being drawn falls: the canvas scale, how far pressed parents have sunk it, whether it is turned.
    private float _scale = 1, _sunk;
    private int _turned;
    // Smaller art is drawn directly: a texture of its own would cost more than its few shapes.
    private const float MinCachedPixels = 64 * 64;

    /// <param name="rasterising">The fonts of <paramref name="fontFolder"/> from <see cref="RasteriseFonts"/>, when started already.</param>
    public WidgetRenderer(string fontFolder, Action<string> log, Task<(UiFont.Rasterised? Regular, UiFont.Rasterised? Bold)>? rasterising = null)
    {
        _regularPath = Path.Combine(fontFolder, RegularFile);
        _boldPath = Path.Combine(fontFolder, BoldFile);
        _log = log;
        _rasterising = rasterising ?? RasteriseFonts(fontFolder);
        // Fonts rasterised while the window opened go to the GPU now, while the 3D view's shapes are still being made.
        TakeFonts();
    }

    /// <summary>Starts rasterising the interface's fonts on a worker; that needs no window, so it may start before one opens.</summary>
    public static Task<(UiFont.Rasterised? Regular, UiFont.Rasterised? Bold)> RasteriseFonts(string fontFolder) => Task.Run(() =>
        (UiFont.Rasterise(Path.Combine(fontFolder, RegularFile)), UiFont.Rasterise(Path.Combine(fontFolder, BoldFile))));

    /// <summary>Whether the fonts are loaded (texts are left out of frames until they are).</summary>
    public bool FontsReady => _regular is not null;

    /// <summary>Waits for the fonts, for a picture that must show its texts (a screenshot).</summary>
    public void WaitForFonts()
    {
        _rasterising.Wait();
        TakeFonts();
    }

    private void TakeFonts()
    {
        if (_regular is not null || !_rasterising.IsCompleted) return;
        var (regular, bold) = _rasterising.IsCompletedSuccessfully ? _rasterising.Result : (null, null);
        _regular = UiFont.Finish(regular, _regularPath, _log);
        _bold = UiFont.Finish(bold, _boldPath, _log);
    }

    public void Draw(World world, UiCanvas canvas)
    {
        TakeFonts();
        _art.BeginFrame();
        _scale = canvas.Scale;
        _sunk = 0;
        _turned = 0;
        canvas.Begin();
        var layers = world.UiLayers;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.IsRunning) DrawTree(layer.Owner);
        }
        canvas.End();
    }

    /// <summary>
    /// Makes the textures of art that has stayed the same long enough; call before anything of the frame is drawn.
    /// Reading a texture back waits for everything drawn before it: at the end of a frame that is the whole 3D view
    /// (a software renderer's 20 ms or more, otherwise overlapped with the next frame's work), at its start nothing.
    /// </summary>
    public void MakeWaitingArt() => _art.MakeWaiting(DrawArt);

    private void DrawTree(SceneObject obj)
    {
        if (!obj.ActiveInTree) return;
        var components = obj.Components;
        bool pressed = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { IsRunning: true } widget) continue;
            DrawWidget(widget);
            pressed |= widget is ButtonWidget { Pressable: true, IsHeld: true };
        }
        var children = obj.Children;
        if (children.Count == 0) return;
        // A caption or icon under a pressed button sinks with its face.
        if (pressed)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(0, ButtonPainter.PressedSink, 0);
            _sunk += ButtonPainter.PressedSink;
        }
        for (int i = 0; i < children.Count; i++) DrawTree(children[i]);
        if (pressed)
        {
            Rlgl.PopMatrix();
            _sunk -= ButtonPainter.PressedSink;
        }
    }

    private void DrawWidget(Widget widget)
    {
        var rect = widget.Rect.ToRaylib();
        if (rect.Width <= 0 || rect.Height <= 0) return;
        bool turned = widget.Rotation != 0 && float.IsFinite(widget.Rotation);
        if (turned)
        {
            // Turn about the centre; raylib's 2D angles run clockwise on screen like ours.
            var center = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            Rlgl.PushMatrix();
            Rlgl.Translatef(center.X, center.Y, 0);
            Rlgl.Rotatef(widget.Rotation, 0, 0, 1);
            Rlgl.Translatef(-center.X, -center.Y, 0);
            _turned++;
        }
        switch (widget)
        {
            case ButtonWidget button: DrawButton(button, rect); break;
            case ImageWidget image: DrawImage(image, rect); break;
            case TextWidget text: DrawText(text, rect); break;
            case MapWidget map: MapPainter.Draw(map, rect); break;
            case SliderWidget slider:
                SliderPainter.Draw(rect, slider.Normalized, slider.TrackColor.ToRaylib(),
                    slider.FillColor.ToRaylib(), slider.HandleColor.ToRaylib(), handle: slider.ShowHandle);
                if (slider.IsFocused) ButtonPainter.DrawFocusRing(rect, rect.Height / 2);
                break;
                // Other widgets (drag areas and the like) only take pointers.
        }
        if (turned)
        {
            Rlgl.PopMatrix();
            _turned--;
        }
    }

    private void DrawButton(ButtonWidget button, Rectangle rect)
    {
        var look = !button.Pressable ? ButtonLook.NotPressable
            : button.IsHeld ? ButtonLook.Pressed
            : button.IsHovered || button.IsFocused ? ButtonLook.Hovered
            : ButtonLook.Normal;
        var outline = button.ShownOutline;
        DrawArtOf(new WidgetArt(true, WidgetArt.Pack(button.ShownColor.ToRaylib()), look, button.CornerRadius, outline is not null,
            outline is { } o ? WidgetArt.Pack(o.ToRaylib()) : 0, button.ShownIcon, WidgetArt.Pack(button.ShownIconColor.ToRaylib()),
            FillMethod.None, 1), rect);
        if (button.IsFocused) ButtonPainter.DrawFocusRing(rect, MathF.Max(button.CornerRadius, 4));
    }

    private void DrawImage(ImageWidget image, Rectangle rect)
    {
        var outline = image.ShownOutline;
        if (image.ShownColor.A == 0 && outline is null && image.ShownIcon == Icon.None) return;
        DrawArtOf(new WidgetArt(false, WidgetArt.Pack(image.ShownColor.ToRaylib()), ButtonLook.Normal, image.CornerRadius, outline is not null,
            outline is { } o ? WidgetArt.Pack(o.ToRaylib()) : 0, image.ShownIcon, WidgetArt.Pack(image.ShownIconColor.ToRaylib()),
            image.Fill, image.FillAmount), rect);
    }

    /// <summary>A widget's body from its kept texture where it has one, else drawn shape by shape.</summary>
    private void DrawArtOf(in WidgetArt art, Rectangle rect)
    {
        bool big = rect.Width * rect.Height * _scale * _scale >= MinCachedPixels;
        if (big && _turned == 0 && _art.TryDraw(art, rect, _scale, _sunk)) return;
        DrawArt(art, rect);
    }

    private static void DrawArt(WidgetArt art, Rectangle rect)
    {
        var color = WidgetArt.Unpack(art.Color);
        if (art.IsButton)
        {
            var face = rect;
            if (color.A > 0)
                face = ButtonPainter.Draw(rect, color, art.Look, MathF.Max(art.CornerRadius, 4));
            else if (art.Look == ButtonLook.Pressed)
                face = new Rectangle(rect.X, rect.Y + 3, rect.Width, rect.Height);
            if (art.HasOutline) UiShapes.RoundedOutline(face, art.CornerRadius, 3, WidgetArt.Unpack(art.Outline));
            DrawIcon(art.Icon, face, ButtonPainter.ContentColor(WidgetArt.Unpack(art.IconColor), art.Look));
            return;
        }
        if (color.A > 0) FillPainter.Draw(rect, color, art.Fill, art.FillAmount, radius: art.CornerRadius);
        if (art.HasOutline) UiShapes.RoundedOutline(rect, art.CornerRadius, 3, WidgetArt.Unpack(art.Outline));
        DrawIcon(art.Icon, rect, WidgetArt.Unpack(art.IconColor));
    }

    private static void DrawIcon(Icon icon, Rectangle rect, Color color)
    {
        if (icon == Icon.None) return;
        float size = MathF.Min(rect.Width, rect.Height) * 0.68f;
        IconPainter.Draw(icon, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), size, color);
    }

    private void DrawText(TextWidget text, Rectangle rect)
    {
        var align = text.Align switch
        {
            EngineTextAlign.Left => BoxAlign.Left,
            EngineTextAlign.Right => BoxAlign.Right,
            _ => BoxAlign.Center,
        };
        var font = text.Bold ? _bold : _regular;
        if (font is null) return;
        font.DrawInBox(text.Text, rect, text.FontSize, align, text.Color.ToRaylib(), text.FitWidth);
    }

    public void Dispose()
    {
        TakeFonts();
        if (!_rasterising.IsCompleted) _rasterising.Wait();
        TakeFonts();
        _regular?.Dispose();
        _bold?.Dispose();
        _art.Dispose();
    }
}
