using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Career;

/// <summary>
/// The countdown's warning: below <see cref="Warning"/> seconds the clock turns red, swells at every second and
/// ticks once a second. Reads the level controller after the frame's updates; nothing ticks while time stands still.
/// </summary>
public sealed class LowTimeClock : Component
{
    public GameManager? Career;
    public TextWidget? Text;
    public float Warning = 20f;
    public Rgba Calm = Rgba.White;
    public Rgba Alarm = new(255, 70, 60);
    public float FontSize = 44f;

    /// <summary>How much bigger the digits are just after each tick.</summary>
    public float Swell = 12f;

    public string TickClip = "Tick";

    public bool Alarming { get; private set; }

    private int _second = -1;

    protected override void OnAfterUpdate()
    {
        var gm = Career ?? World.CareerLevel;
        if (gm is null || Text is null) return;
        float left = gm.TimeRemaining;
        Alarming = gm.TimerIsRunning && left > 0f && left < Warning;
        if (!Alarming)
        {
            _second = -1;
            Text.Color = gm.TimerIsRunning || left > 0f ? Calm : Alarm;
            Text.FontSize = FontSize;
            return;
        }
        Text.Color = Alarm;
        int second = (int)MathF.Floor(left);
        if (second != _second)
        {
            if (Time.TimeScale > 0f) World.ClipPlayer.PlaySound(TickClip);
            _second = second;
        }
        // Swollen as the second turns over, back to size by the next one.
        float sinceTick = 1f - (left - second);
        Text.FontSize = FontSize + Swell * MathF.Max(0f, 1f - sinceTick * 2.5f);
    }

    protected override void ResetAfterClone() => _second = -1;
}
