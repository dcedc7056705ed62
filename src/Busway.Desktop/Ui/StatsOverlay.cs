using System.Globalization;
using Raylib_cs;

namespace Busway.Desktop.Ui;

/// <summary>
/// The frame statistics F3 shows at the left edge, below a level's panel and map (in the corner they hid the
/// level's number): frame time and rate (averaged over half a second, so they can be read), the 3D view's draw
/// calls and vertices. Drawn with raylib's own small font, over everything.
/// </summary>
internal sealed class StatsOverlay
{
    private const double AverageSeconds = 0.5;

    private double _sum;
    private int _count;
    private double _shownMillis;
    private string _text = "";
    private int _shownCalls = -1, _shownVertices = -1;

    public bool Visible { get; set; }

    /// <summary>Call once per drawn frame with its real duration and the 3D view's counts.</summary>
    /// <summary>Where the box's top sits, in the 1280 × 720 layout: under the HUD's top-left column, which ends at 356.</summary>
    public const float LayoutTop = 366;

    public void Draw(double frameSeconds, int drawCalls, int vertices, float uiScale = 1f)
    {
        _sum += frameSeconds;
        _count++;
        bool averaged = _sum >= AverageSeconds;
        if (averaged)
        {
            _shownMillis = 1000 * _sum / _count;
            _sum = 0;
            _count = 0;
        }
        if (!Visible) return;
        // The text changes twice a second at most.
        if (averaged || drawCalls != _shownCalls || vertices != _shownVertices || _text.Length == 0)
        {
            (_shownCalls, _shownVertices) = (drawCalls, vertices);
            double fps = _shownMillis > 0 ? 1000 / _shownMillis : 0;
            _text = string.Create(CultureInfo.InvariantCulture,
                $"{_shownMillis:F1} ms  {fps:F0} fps\n{drawCalls} draw calls\n{vertices:N0} vertices");
        }
        const int size = 20, pad = 8;
        int width = Raylib.MeasureText("000000 vertices  ", size) + 2 * pad;
        int top = (int)(LayoutTop * uiScale);
        Raylib.DrawRectangle(4, top, width, 3 * (size + 4) + 2 * pad, new Color(0, 0, 0, 170));
        Raylib.DrawText(_text, 4 + pad, top + pad, size, Color.RayWhite);
    }
}
