using System.Globalization;

namespace Busway.Game.Mastery;

/// <summary>How a level's time reads on a card or a panel: minutes, seconds and tenths, "1:02.4".</summary>
public static class LapTime
{
    public static string Format(float seconds)
    {
        // Rounded down (a float's last bit aside), so a best shown is never one a player has not yet beaten.
        long tenths = (long)Math.Floor(Math.Max(seconds, 0f) * 10.0 + 1e-4);
        long minutes = tenths / 600;
        long rest = tenths % 600;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 10:00}.{rest % 10}");
    }
}
