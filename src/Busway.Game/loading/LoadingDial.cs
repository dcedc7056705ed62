using System.Globalization;
using Busway.Engine;

namespace Busway.Game.Loading;

/// <summary>
/// The moving parts of a loading screen driven by the scene loader: the wheel turns while the screen shows and
/// the percentage follows the bar's fill.
/// </summary>
public sealed class LoadingDial : Component
{
    public ImageWidget? Bar;
    public TextWidget? Percent;
    public Widget? Wheel;

    /// <summary>Degrees per second.</summary>
    public float TurnRate = 120f;

    private int _shown = -1;

    protected override void OnAfterUpdate()
    {
        // Real time: the wheel keeps turning while a paused level's time scale is still 0.
        if (Wheel is not null) Wheel.Rotation = (Wheel.Rotation + TurnRate * Time.RealDelta) % 360f;
        if (Bar is null || Percent is null) return;
        int p = (int)MathF.Round(Math.Clamp(Bar.FillAmount, 0f, 1f) * 100f);
        if (p == _shown) return;
        _shown = p;
        Percent.Text = p.ToString(CultureInfo.InvariantCulture) + "%";
    }

    protected override void ResetAfterClone() => _shown = -1;
}
