using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>A horizontal slider: a rounded track, its filled part and a round handle.</summary>
internal static class SliderPainter
{
    /// <param name="value01">Handle position from 0 (left) to 1 (right).</param>
    public static void Draw(Rectangle rect, float value01, Color track, Color fill, Color handleColor, bool pressable = true, bool handle = true)
    {
        value01 = float.IsNaN(value01) ? 0 : Math.Clamp(value01, 0, 1);
        float trackHeight = MathF.Max(rect.Height * 0.35f, 4);
        float knob = rect.Height / 2;
        // The handle centre runs the full width, matching how a pointer sets the value. A bar without a handle
        // fills its whole height.
        if (!handle) trackHeight = rect.Height;
        float left = rect.X, right = rect.X + rect.Width;
        float y = rect.Y + (rect.Height - trackHeight) / 2;
        var trackRect = new Rectangle(left, y, rect.Width, trackHeight);
        if (!pressable)
        {
            track = UiShapes.Desaturate(track);
            fill = UiShapes.Desaturate(fill);
            handleColor = UiShapes.WithAlpha(UiShapes.Desaturate(handleColor), 0.7f);
        }
        UiShapes.RoundedRect(trackRect, trackHeight / 2, track);
        float x = left + (right - left) * value01;
        UiShapes.RoundedRect(new Rectangle(left, y, x - left, trackHeight), trackHeight / 2, fill);
        if (!handle) return;
        var center = new Vector2(x, rect.Y + rect.Height / 2);
        Raylib.DrawCircleV(center + new Vector2(0, 2), knob, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(center, knob, handleColor);
        Raylib.DrawCircleV(center, knob * 0.45f, UiShapes.Shade(handleColor, 0.85f));
    }
}
