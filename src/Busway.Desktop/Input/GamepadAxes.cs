namespace Busway.Desktop.Input;

/// <summary>
/// Names of the analogue axes the desktop publishes from the first gamepad
/// (the driving controls read the same names). Its d-pad presses the arrow keys.
/// </summary>
public static class GamepadAxes
{
    /// <summary>-1 full left .. 1 full right.</summary>
    public const string Steer = "Gamepad Steer";

    /// <summary>0 .. 1, right trigger or stick forward.</summary>
    public const string Throttle = "Gamepad Throttle";

    /// <summary>0 .. 1, left trigger or stick back.</summary>
    public const string Brake = "Gamepad Brake";
}
