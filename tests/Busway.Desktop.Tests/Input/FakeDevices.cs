using System.Numerics;
using Busway.Desktop.Input;
using Raylib_cs;

namespace Busway.Desktop.Tests.Input;

/// <summary>Devices whose state a test sets by hand, one frame at a time.</summary>
internal sealed class FakeDevices : IInputDevices
{
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public readonly HashSet<KeyboardKey> Down = [];
    /// <summary>Keys pressed since the last frame, drained by the next feed.</summary>
    public readonly Queue<KeyboardKey> Pressed = new();
    public bool IsGamepadAvailable { get; set; }
    public readonly HashSet<GamepadButton> PadButtons = [];
    public readonly Dictionary<GamepadAxis, float> PadAxes = [];
    public Vector2 MousePosition { get; set; }
    public readonly HashSet<MouseButton> MouseButtons = [];
    public readonly List<(int Id, Vector2 Position)> TouchPoints = [];

    public KeyboardKey NextPressedKey() => Pressed.TryDequeue(out var k) ? k : KeyboardKey.Null;
    public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
    /// <summary>Presses and releases since the last frame, in order, when the devices hear them.</summary>
    public readonly List<DeviceEvent> Events = [];
    public bool HearsEvents { get; set; }
    public void TakeEvents(List<DeviceEvent> into) { into.AddRange(Events); Events.Clear(); }
    public bool IsGamepadButtonDown(GamepadButton button) => PadButtons.Contains(button);
    public float GamepadAxisValue(GamepadAxis axis) =>
        PadAxes.TryGetValue(axis, out var v) ? v : axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f;
    public bool IsMouseButtonDown(MouseButton button) => MouseButtons.Contains(button);
    public int TouchCount => TouchPoints.Count;
    public int TouchId(int index) => TouchPoints[index].Id;
    public Vector2 TouchPosition(int index) => TouchPoints[index].Position;
}
