/*
 * Answers device queries straight from raylib and keeps no state itself; only presses and releases
 * in order come from WindowEvents, which listens to the window's own callbacks.
 */
using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>raylib's view of the devices; only the window host creates one.</summary>
internal sealed class RaylibDevices : IInputDevices
{
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    /// <summary>
    /// Each call removes one key from raylib's queue; its 0 for an empty queue becomes
    /// KeyboardKey.Null.
    /// </summary>
    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool HearsEvents => WindowEvents.Listening;
    /// <summary>
    /// Empties the shared static list, so a second reader would miss these events.
    /// </summary>
    public void TakeEvents(List<DeviceEvent> into) => WindowEvents.TakeInto(into);
    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(0);
    public bool IsGamepadButtonDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);
    public float GamepadAxisValue(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public int TouchCount => Raylib.GetTouchPointCount();
    public int TouchId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
}
