using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>The window's keyboard, mouse, touch screen and first gamepad, as the input mapping reads them each frame.</summary>
internal interface IInputDevices
{
    Vector2 ScreenSize { get; }

    /// <summary>The next key from the queue of keys pressed since the last frame; <see cref="KeyboardKey.Null"/> once it is empty.</summary>
    KeyboardKey NextPressedKey();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>Whether <see cref="TakeEvents"/> hears every press and release; if not, only the state at each frame is known.</summary>
    bool HearsEvents { get; }

    /// <summary>Adds the key and mouse-button presses and releases since the last call to <paramref name="into"/>, in order.</summary>
    void TakeEvents(List<DeviceEvent> into);

    bool IsGamepadAvailable { get; }
    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>-1 .. 1; triggers rest at -1.</summary>
    float GamepadAxisValue(GamepadAxis axis);

    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(MouseButton button);

    int TouchCount { get; }
    int TouchId(int index);
    Vector2 TouchPosition(int index);
}
