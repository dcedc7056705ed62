using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// The UI is laid out on a 1280x720 reference screen. The whole reference area
/// fits in the window (scale = the smaller of the two ratios, times the player's interface scale); the canvas
/// grows along the longer side so anchored widgets move to the real edges.
/// </summary>
internal readonly record struct UiCanvas(float Scale, float Width, float Height)
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    /// <param name="interfaceScale">The player's interface scale (the world's <c>App.InterfaceScale</c>).</param>
    public static UiCanvas ForWindow(int pixelWidth, int pixelHeight, float interfaceScale = 1f)
    {
        float scale = UiLayer.ScaleFor(new Vector2(pixelWidth, pixelHeight), interfaceScale);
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
