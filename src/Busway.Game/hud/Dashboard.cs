using System.Globalization;
using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Hud;

/// <summary>
/// The cockpit's instruments: a speedometer whose needle and ring of lamps follow the bus's speed over a 270 degree sweep, the
/// speed in figures, the gear, and the scene's clock. The indicator arrows beside them are their own component.
/// Widgets change only when what they show does.
/// </summary>
public sealed class Dashboard : Component
{
    public ImageWidget? Needle;
    /// <summary>The dial's ring of lamps, from the start of the sweep to its end: those up to the speed are lit.</summary>
    public List<ImageWidget> Ring = [];
    public Rgba RingLit = new(60, 196, 255);
    public Rgba RingDark = new(44, 50, 64);
    public TextWidget? Speed;
    public TextWidget? Gear;
    public TextWidget? Clock;

    /// <summary>The speed at the end of the dial, km/h.</summary>
    public float DialKmh = 100f;

    /// <summary>From the dial's centre to the needle's tip, in reference units.</summary>
    public float NeedleLength = 40f;

    /// <summary>The chase camera, whose bus the dashboard belongs to.</summary>
    public FollowCamera? Chase;

    public const float Sweep = 270f;

    private int _kmh = -1, _minute = -1;
    private char _gear;
    private static readonly string[] GearNames = ["D", "N", "R"];
    private readonly TextCache<int> _speedTexts = new(k => k.ToString(CultureInfo.InvariantCulture));
    private readonly TextCache<int> _clockTexts = new(m => $"{m / 60:00}:{m % 60:00}", 1440);

    /// <summary>Degrees clockwise from straight up for a speed: from -135 at a standstill to +135 at the dial's end.</summary>
    public float NeedleAngle(float kmh) => -Sweep / 2f + Sweep * Math.Clamp(kmh / DialKmh, 0f, 1f);

    protected override void OnAfterUpdate()
    {
        var drive = Drive();
        float kmh = drive is null ? 0f : MathF.Abs(drive.SpeedKmh);
        int shown = (int)MathF.Round(kmh);
        if (shown != _kmh)
        {
            _kmh = shown;
            if (Speed is not null) Speed.Text = _speedTexts.For(shown);
            float angle = NeedleAngle(shown);
            if (Needle is not null)
            {
                // The needle turns about its own middle, so its middle sits half a needle out from the dial's centre.
                var along = new Vector2(MathF.Sin(angle * Rotations.Deg2Rad), -MathF.Cos(angle * Rotations.Deg2Rad));
                Needle.Place(new Vector2(0.5f, 0.5f), along * (NeedleLength / 2f), new Vector2(4f, NeedleLength));
                Needle.Rotation = angle;
            }
            for (int i = 0; i < Ring.Count; i++)
            {
                var color = (i + 0.5f) / Ring.Count * DialKmh <= shown ? RingLit : RingDark;
                if (Ring[i].Color != color) Ring[i].Color = color;
            }
        }
        char gear = drive?.Gear ?? 'N';
        if (Gear is not null && gear != _gear)
        {
            _gear = gear;
            Gear.Text = gear switch { 'R' => GearNames[2], 'N' => GearNames[1], _ => GearNames[0] };
        }
        if (Clock is not null)
        {
            float hours = Atmosphere.Of(World)?.Hours ?? 12f;
            int minute = Math.Clamp((int)(hours * 60f), 0, 1439);
            if (minute != _minute)
            {
                _minute = minute;
                Clock.Text = _clockTexts.For(minute);
            }
        }
    }

    private BusDriveController? Drive() => Chase?.Target is { IsAlive: true } drive ? drive : null;

    protected override void ResetAfterClone()
    {
        _kmh = _minute = -1;
        _gear = '\0';
    }
}
