using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// Draws a button body: raised with a darker lip when up, lighter when the
/// pointer is over it, sunk onto its lip when pressed, greyed and flat when it
/// cannot be pressed. Returns the face rectangle for the caption or icon.
/// </summary>
internal static class ButtonPainter
{
    private const float Lip = 5;

    /// <summary>How far a pressed face sinks; captions and icons on the button move with it.</summary>
    public const float PressedSink = Lip - 1;

    public static Rectangle Draw(Rectangle rect, Color color, ButtonLook look, float radius = 14)
    {
        var face = look switch
        {
            ButtonLook.Normal => color,
            ButtonLook.Hovered => UiShapes.Shade(color, 1.15f),
            ButtonLook.Pressed => UiShapes.Shade(color, 0.85f),
            _ => UiShapes.WithAlpha(UiShapes.Desaturate(color), 0.6f),
        };
        float sink = look == ButtonLook.Pressed ? PressedSink : 0;
        if (look == ButtonLook.NotPressable) sink = Lip / 2;

        var lipRect = new Rectangle(rect.X, rect.Y + Lip, rect.Width, rect.Height - Lip);
        var faceRect = new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height - Lip);
        // An opaque face hides all of the lip but its lower edge: only that band is filled (big buttons are the
        // interface's largest areas), cut where the face is full width so its rounded top stays hidden.
        float band = 2 * radius + Lip + 2;
        if (face.A == 255 && 2 * radius <= MathF.Min(lipRect.Width, lipRect.Height) && rect.Height >= 3 * radius + Lip + 2 + sink)
            lipRect = new Rectangle(rect.X, rect.Y + rect.Height - band, rect.Width, band);
        UiShapes.RoundedRect(lipRect, radius, UiShapes.Shade(face, 0.6f));
        UiShapes.RoundedRect(faceRect, radius, face);
        if (look != ButtonLook.NotPressable)
        {
            // A faint highlight on the upper half reads as a lit, raised surface.
            var shine = new Rectangle(faceRect.X + 4, faceRect.Y + 3, faceRect.Width - 8, faceRect.Height * 0.42f);
            UiShapes.RoundedRect(shine, radius * 0.7f, new Color(255, 255, 255, look == ButtonLook.Pressed ? 18 : 38));
        }
        if (look == ButtonLook.Hovered) UiShapes.RoundedOutline(faceRect, radius, 3, new Color(255, 255, 255, 140));
        return faceRect;
    }

    /// <summary>The keyboard and gamepad focus: a bright ring just outside the button, seen on any face colour.</summary>
    public static void DrawFocusRing(Rectangle rect, float radius)
    {
        const float gap = 5;
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        UiShapes.RoundedOutline(ring, radius + gap, 6, new Color(20, 24, 34, 200));
        UiShapes.RoundedOutline(ring, radius + gap, 4, new Color(255, 214, 64, 255));
    }

    /// <summary>Colour for a caption or icon on a button in the given look.</summary>
    public static Color ContentColor(Color color, ButtonLook look) =>
        look == ButtonLook.NotPressable ? UiShapes.WithAlpha(UiShapes.Desaturate(color), 0.55f) : color;
}
