using System.Globalization;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Hud;

/// <summary>Shows the speed of the bus in play, in km/h, and its gear (D, N or R).</summary>
public sealed class SpeedReadout : Component
{
    public TextWidget? Text;
    public TextWidget? Gear;
    public List<SceneObject> Buses = [];

    private int _shown = -1;
    private char _gear;
    private static readonly string[] GearNames = ["D", "N", "R"];
    private readonly TextCache<int> _kmhTexts = new(k => k.ToString(CultureInfo.InvariantCulture));

    protected override void OnUpdate()
    {
        if (Text is null) return;
        foreach (var b in Buses)
        {
            if (b is not { IsDestroyed: false, ActiveInTree: true } || b.Get<BusDriveController>() is not { } drive) continue;
            int kmh = (int)MathF.Round(MathF.Abs(drive.SpeedKmh));
            // Only a changed number changes the text, and each number's text is made once.
            if (kmh != _shown || Text.Text.Length == 0)
            {
                _shown = kmh;
                Text.Text = _kmhTexts.For(kmh);
            }
            if (Gear is not null && drive.Gear != _gear)
            {
                _gear = drive.Gear;
                Gear.Text = _gear switch { 'R' => GearNames[2], 'N' => GearNames[1], _ => GearNames[0] };
            }
            return;
        }
    }
}
