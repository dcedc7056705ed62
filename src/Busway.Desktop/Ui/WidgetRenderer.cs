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
    private readonly UiFont _regular;
    private readonly UiFont _bold;

    public WidgetRenderer(string fontFolder, Action<string> log)
    {
        _regular = UiFont.Load(Path.Combine(fontFolder, "DejaVuSans.ttf"), log);
        _bold = UiFont.Load(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), log);
    }

    public void Draw(World world, UiCanvas canvas)
    {
        canvas.Begin();
        var layers = world.UiLayers;
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.IsRunning) DrawTree(layer.Owner);
        }
        canvas.End();
    }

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
        }
        for (int i = 0; i < children.Count; i++) DrawTree(children[i]);
        if (pressed) Rlgl.PopMatrix();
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
                break;
            // Other widgets (drag areas and the like) only take pointers.
        }
        if (turned) Rlgl.PopMatrix();
    }

    private static void DrawButton(ButtonWidget button, Rectangle rect)
    {
        var look = !button.Pressable ? ButtonLook.NotPressable
            : button.IsHeld ? ButtonLook.Pressed
            : button.IsHovered || button.IsFocused ? ButtonLook.Hovered
            : ButtonLook.Normal;
        var face = rect;
        var color = button.ShownColor;
        if (color.A > 0)
            face = ButtonPainter.Draw(rect, color.ToRaylib(), look, MathF.Max(button.CornerRadius, 4));
        else if (look == ButtonLook.Pressed)
            face = new Rectangle(rect.X, rect.Y + 3, rect.Width, rect.Height);
        if (button.ShownOutline is { } outline)
            UiShapes.RoundedOutline(face, button.CornerRadius, 3, outline.ToRaylib());
        DrawIcon(button.ShownIcon, face, ButtonPainter.ContentColor(button.ShownIconColor.ToRaylib(), look));
        if (button.IsFocused) ButtonPainter.DrawFocusRing(rect, MathF.Max(button.CornerRadius, 4));
    }

    private static void DrawImage(ImageWidget image, Rectangle rect)
    {
        var color = image.ShownColor;
        if (color.A > 0)
            FillPainter.Draw(rect, color.ToRaylib(), image.Fill, image.FillAmount, radius: image.CornerRadius);
        if (image.ShownOutline is { } outline)
            UiShapes.RoundedOutline(rect, image.CornerRadius, 3, outline.ToRaylib());
        DrawIcon(image.ShownIcon, rect, image.ShownIconColor.ToRaylib());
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
        font.DrawInBox(text.Text, rect, text.FontSize, align, text.Color.ToRaylib(), text.FitWidth);
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
