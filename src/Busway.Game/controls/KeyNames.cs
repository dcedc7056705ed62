using Busway.Engine;

namespace Busway.Game.Controls;

/// <summary>How a key is written on the screen: "W", "UP", "SPACE", "L SHIFT".</summary>
public static class KeyNames
{
    public static string Caption(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.Backspace => "BACKSPACE",
        Key.Escape => "ESC",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>An action's keys for a hint: "W/UP", or the one key when the other slot is empty.</summary>
    public static string Of(KeyBindings keys, string action)
    {
        var first = keys.KeyOf(action, 0);
        var second = keys.KeyOf(action, 1);
        if (first == Key.None) return Caption(second);
        return second == Key.None ? Caption(first) : Caption(first) + "/" + Caption(second);
    }
}
