using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>Copies raylib's keyboard, mouse, touch and gamepad state into the engine's input each frame.</summary>
internal sealed class RaylibInput
{
    private const float StickDeadZone = 0.2f;
    // "Mouse X"/"Mouse Y" in tenths of a reference pixel, so a drag turns a camera
    // by the same amount whatever the window size.
    private const float PointerAxisScale = 0.1f;

    private readonly Dictionary<int, Vector2> _lastTouch = [];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<int> _seen = [];
    private readonly HashSet<KeyboardKey> _pressedThisFrame = [];
    private Vector2 _lastMouse;
    private bool _hadMouse;

    /// <summary>Whether the key went down since the previous feed, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _pressedThisFrame.Contains(key);

    public void Feed(InputState input, float uiScale)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.BeginFeed();

        // A tap shorter than a frame is down and up again by the time we look;
        // raylib's queue of pressed keys still has it, so it counts as held once.
        _pressedThisFrame.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            _pressedThisFrame.Add(k);

        var pad = ReadGamepad();
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var keyboard = KeyMap.Keyboard(key);
            bool held = keyboard != KeyboardKey.Null && (Raylib.IsKeyDown(keyboard) || _pressedThisFrame.Contains(keyboard));
            if (pad.Present && KeyMap.Gamepad(key) is { } button) held |= Raylib.IsGamepadButtonDown(0, button);
            // The d-pad is the arrow keys; the stick and triggers arrive as analogue axes.
            held |= key switch
            {
                Key.Left => pad.Button(GamepadButton.LeftFaceLeft),
                Key.Right => pad.Button(GamepadButton.LeftFaceRight),
                Key.Up => pad.Button(GamepadButton.LeftFaceUp),
                Key.Down => pad.Button(GamepadButton.LeftFaceDown),
                _ => false,
            };
            input.SetKey(key, held);
        }
        if (pad.Present)
        {
            input.SetAxis(GamepadAxes.Steer, pad.Steer);
            input.SetAxis(GamepadAxes.Throttle, pad.Throttle);
            input.SetAxis(GamepadAxes.Brake, pad.Brake);
        }

        var mouse = Raylib.GetMousePosition();
        var movement = _hadMouse ? mouse - _lastMouse : Vector2.Zero;
        _lastMouse = mouse;
        _hadMouse = true;
        input.SetMouse(mouse,
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle));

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
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var position = Raylib.GetTouchPosition(i);
            // raylib mirrors the pressed mouse as touch 0 on desktops; the mouse is already fed.
            if (Vector2.DistanceSquared(position, mouse) < 0.25f && Raylib.IsMouseButtonDown(MouseButton.Left)) continue;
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

    private static PadState ReadGamepad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return default;
        float x = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        float y = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // Triggers rest at -1 and are fully pressed at 1.
        float right = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2;
        float left = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2;
        return new PadState(true, x, MathF.Max(DeadZone(right), MathF.Max(-y, 0)), MathF.Max(DeadZone(left), MathF.Max(y, 0)));
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0 : Math.Clamp(v, -1, 1);

    private readonly record struct PadState(bool Present, float Steer, float Throttle, float Brake)
    {
        public bool Button(GamepadButton button) => Present && Raylib.IsGamepadButtonDown(0, button);
    }
}
