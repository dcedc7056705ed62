using System.Numerics;
using Busway.Desktop.Ui;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>Maps the window's keyboard, mouse, touch and gamepad state onto the engine's input each frame.</summary>
internal sealed class DesktopInput(IInputDevices devices) : IInputFeed
{
    private const float StickDeadZone = 0.2f;
    // "Mouse X"/"Mouse Y" in tenths of a reference pixel, so a drag turns a camera
    // by the same amount whatever the window size.
    private const float PointerAxisScale = 0.1f;

    private readonly Dictionary<int, Vector2> _lastTouch = [];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<int> _seen = [];
    private readonly HashSet<KeyboardKey> _pressedThisFrame = [];
    private readonly List<DeviceEvent> _events = [];
    // Mouse buttons (left, right, middle) as last told to the input.
    private readonly bool[] _buttons = new bool[3];
    private Vector2 _lastMouse;
    private bool _hadMouse;

    /// <summary>Whether the key went down since the previous feed, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _pressedThisFrame.Contains(key);

    public void Feed(InputState input)
    {
        var screen = devices.ScreenSize;
        input.ScreenSize = screen;
        float uiScale = UiCanvas.ForWindow((int)screen.X, (int)screen.Y).Scale;

        // raylib's queue of pressed keys holds even a tap shorter than a frame.
        _pressedThisFrame.Clear();
        for (var k = devices.NextPressedKey(); k != KeyboardKey.Null; k = devices.NextPressedKey())
            _pressedThisFrame.Add(k);

        var pad = ReadGamepad();
        // Every press and release heard since the last frame, in order: the input takes them a frame at a time.
        _events.Clear();
        devices.TakeEvents(_events);
        foreach (var e in _events)
        {
            if (e.IsMouse)
            {
                if ((uint)e.Button >= (uint)_buttons.Length) continue;
                _buttons[(int)e.Button] = e.Down;
                input.SetMouse(e.Position, _buttons[0], _buttons[1], _buttons[2]);
            }
            else if (KeyMap.Game(e.Key) is { } key)
            {
                input.SetKey(key, e.Down || PadHolds(key, pad));
            }
        }

        // Then the state as it is now. Where the presses are not heard one by one, a tap shorter than a frame is
        // down and up again by now, and only the queue of pressed keys still has it: it counts as held once.
        bool heard = devices.HearsEvents;
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var keyboard = KeyMap.Keyboard(key);
            bool held = keyboard != KeyboardKey.Null && (devices.IsKeyDown(keyboard) || (!heard && _pressedThisFrame.Contains(keyboard)));
            input.SetKey(key, held || PadHolds(key, pad));
        }
        if (pad.Present)
        {
            input.SetAxis(GamepadAxes.Steer, pad.Steer);
            input.SetAxis(GamepadAxes.Throttle, pad.Throttle);
            input.SetAxis(GamepadAxes.Brake, pad.Brake);
        }

        var mouse = devices.MousePosition;
        var movement = _hadMouse ? mouse - _lastMouse : Vector2.Zero;
        _lastMouse = mouse;
        _hadMouse = true;
        _buttons[0] = devices.IsMouseButtonDown(MouseButton.Left);
        _buttons[1] = devices.IsMouseButtonDown(MouseButton.Right);
        _buttons[2] = devices.IsMouseButtonDown(MouseButton.Middle);
        input.SetMouse(mouse, _buttons[0], _buttons[1], _buttons[2]);

        var touchMovement = FeedTouches(input, mouse);
        if (movement == Vector2.Zero) movement = touchMovement;
        float perPixel = PointerAxisScale / (uiScale > 0 ? uiScale : 1);
        input.SetAxis(InputState.MouseX, movement.X * perPixel);
        // Screen y grows downwards; the axis is positive for upward movement.
        input.SetAxis(InputState.MouseY, -movement.Y * perPixel);
    }

    /// <summary>Turns raylib's current touch points into phases; returns the first touch's movement.</summary>
    private Vector2 FeedTouches(InputState input, Vector2 mouse)
    {
        _touches.Clear();
        _seen.Clear();
        Vector2 firstMovement = Vector2.Zero;
        int count = devices.TouchCount;
        for (int i = 0; i < count; i++)
        {
            int id = devices.TouchId(i);
            var position = devices.TouchPosition(i);
            // raylib mirrors the pressed mouse as touch 0 on desktops; the mouse is already fed.
            if (Vector2.DistanceSquared(position, mouse) < 0.25f && devices.IsMouseButtonDown(MouseButton.Left)) continue;
            _seen.Add(id);
            TouchPhase phase;
            if (_lastTouch.TryGetValue(id, out var last))
            {
                phase = last == position ? TouchPhase.Stationary : TouchPhase.Moved;
                if (_touches.Count == 0) firstMovement = position - last;
            }
            else
            {
                phase = TouchPhase.Began;
            }
            _lastTouch[id] = position;
            _touches.Add(new Touch(id, position, phase));
        }
        foreach (var (id, position) in _lastTouch)
            if (!_seen.Contains(id)) _touches.Add(new Touch(id, position, TouchPhase.Ended));
        foreach (var touch in _touches)
            if (touch.Phase == TouchPhase.Ended) _lastTouch.Remove(touch.Id);
        input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touches));
        return firstMovement;
    }

    private bool PadHolds(Key key, PadState pad)
    {
        if (!pad.Present) return false;
        if (KeyMap.Gamepad(key) is { } button && devices.IsGamepadButtonDown(button)) return true;
        // The d-pad is the arrow keys and B is Escape (back, close); the stick and triggers arrive as analogue axes.
        return key switch
        {
            Key.Escape => devices.IsGamepadButtonDown(GamepadButton.RightFaceRight),
            Key.Left => devices.IsGamepadButtonDown(GamepadButton.LeftFaceLeft),
            Key.Right => devices.IsGamepadButtonDown(GamepadButton.LeftFaceRight),
            Key.Up => devices.IsGamepadButtonDown(GamepadButton.LeftFaceUp),
            Key.Down => devices.IsGamepadButtonDown(GamepadButton.LeftFaceDown),
            _ => false,
        };
    }

    private PadState ReadGamepad()
    {
        if (!devices.IsGamepadAvailable) return default;
        float x = DeadZone(devices.GamepadAxisValue(GamepadAxis.LeftX));
        float y = DeadZone(devices.GamepadAxisValue(GamepadAxis.LeftY));
        // Triggers rest at -1 and are fully pressed at 1.
        float right = (devices.GamepadAxisValue(GamepadAxis.RightTrigger) + 1) / 2;
        float left = (devices.GamepadAxisValue(GamepadAxis.LeftTrigger) + 1) / 2;
        return new PadState(true, x, MathF.Max(DeadZone(right), MathF.Max(-y, 0)), MathF.Max(DeadZone(left), MathF.Max(y, 0)));
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0 : Math.Clamp(v, -1, 1);

    private readonly record struct PadState(bool Present, float Steer, float Throttle, float Brake);
}
