/*
 * Translates the engine's keys into raylib's, and keyboard keys back again. The switch in Keyboard
 * is the one place keyboard pairs are written down; the reverse table behind Game is built from
 * it, so both directions agree. Gamepad buttons have their own one-way switch, which yields null
 * for keys without a button.
 */
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>Which keyboard key or gamepad button stands for each of the game's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// The range arms rely on both enums numbering letters, digits and function keys consecutively:
    /// Key.C is Key.A + 2, so it becomes KeyboardKey.A + 2.
    /// </summary>
    public static KeyboardKey Keyboard(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        _ => KeyboardKey.Null,
    };

    /// <summary>
    /// Runs from 1 to Key.Count - 1. Keys without a keyboard counterpart must be dropped, since
    /// they share Null and ToDictionary throws on a duplicate; two game keys on one keyboard key
    /// would throw too.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> FromKeyboard = Enumerable.Range(1, (int)Key.Count - 1)
        .Select(k => (Key)k).Where(k => Keyboard(k) != KeyboardKey.Null).ToDictionary(Keyboard);

    /// <summary>The game's key a keyboard key stands for, if any.</summary>
    public static Key? Game(KeyboardKey keyboard) => FromKeyboard.TryGetValue(keyboard, out var key) ? key : null;

    /// <summary>Button positions follow the common layout: A is the bottom face button.</summary>
    public static GamepadButton? Gamepad(Key key) => key switch
    {
        Key.GamepadA => GamepadButton.RightFaceDown,
        Key.GamepadB => GamepadButton.RightFaceRight,
        Key.GamepadX => GamepadButton.RightFaceLeft,
        Key.GamepadY => GamepadButton.RightFaceUp,
        Key.GamepadStart => GamepadButton.MiddleRight,
        Key.GamepadBack => GamepadButton.MiddleLeft,
        Key.GamepadLeftBumper => GamepadButton.LeftTrigger1,
        Key.GamepadRightBumper => GamepadButton.RightTrigger1,
        _ => null,
    };
}
