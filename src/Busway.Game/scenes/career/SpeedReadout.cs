/*
 * Writes the rounded speed of the first live, active bus that has a drive controller to a text
 * widget, without a sign when reversing; if no bus qualifies, the last text stays.
 */
using System.Globalization;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Scenes.Career;

/// <summary>Shows the speed of the bus in play, in km/h.</summary>
public sealed class SpeedReadout : Component
{
    public TextWidget? Text;
    public List<SceneObject> Buses = [];

    protected override void OnUpdate()
    {
        if (Text is null) return;
        foreach (var b in Buses)
        {
            if (b is not { IsDestroyed: false, ActiveInTree: true } || b.Get<BusDriveController>() is not { } drive) continue;
            Text.Text = MathF.Round(MathF.Abs(drive.SpeedKmh)).ToString(CultureInfo.InvariantCulture);
            return;
        }
    }
}
