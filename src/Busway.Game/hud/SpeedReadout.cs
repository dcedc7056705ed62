using System.Globalization;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Hud;

/// <summary>Shows the speed of the bus in play, in km/h.</summary>
public sealed class SpeedReadout : Component
{
    public TextWidget? Text;
    public List<SceneObject> Buses = [];

    private int _shown = -1;

    protected override void OnUpdate()
    {
        if (Text is null) return;
        foreach (var b in Buses)
        {
            if (b is not { IsDestroyed: false, ActiveInTree: true } || b.Get<BusDriveController>() is not { } drive) continue;
            int kmh = (int)MathF.Round(MathF.Abs(drive.SpeedKmh));
            // Only a changed number makes a new string.
            if (kmh != _shown || Text.Text.Length == 0)
            {
                _shown = kmh;
                Text.Text = kmh.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
    }
}
