using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// The UI is laid out on a 1280x720 reference screen. The whole reference area
/// always fits in the window (scale = the smaller of the two ratios); the canvas
/// grows along the longer side so anchored widgets move to the real edges.
/// </summary>
internal readonly record struct UiCanvas(float Scale, float Width, float Height)
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    public static UiCanvas ForWindow(int pixelWidth, int pixelHeight)
    {
        float scale = MathF.Min(pixelWidth / ReferenceWidth, pixelHeight / ReferenceHeight);
        if (!(scale > 0)) scale = 1; // minimised window
        return new UiCanvas(scale, pixelWidth / scale, pixelHeight / scale);
    }

    /// <summary>Draws made between Begin and End are in reference units.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }
}
