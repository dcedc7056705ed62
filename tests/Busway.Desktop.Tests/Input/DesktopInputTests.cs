/*
 * Feeds made-up device states through DesktopInput and checks what arrives in InputState. A test
 * changes the FakeDevices, calls Frame once for each frame it wants to pass, and then reads keys,
 * axes, pointer and touches from the input. What the mapping remembers from one frame to the next
 * matters to many of the tests, so the number and order of Frame calls is part of what they check.
 * xUnit builds a new instance of the class for each case, so no such memory leaks between cases. A
 * few tests skip the frames and check KeyMap, the axis names or WindowEvents directly.
 */
using System.Numerics;
using Busway.Desktop.Input;
using Busway.Engine;
using Busway.Packages.Vehicle;
using Raylib_cs;

namespace Busway.Desktop.Tests.Input;

public class DesktopInputTests
{
    private readonly FakeDevices _devices = new();
    private readonly InputState _input = new();
    private readonly DesktopInput _mapping;

    /// <summary>
    /// The mapping gets the same FakeDevices object the tests edit, so a change made there is what
    /// the next Frame reads.
    /// </summary>
    public DesktopInputTests() => _mapping = new DesktopInput(_devices);

    /// <summary>One frame's feed, as the frame step does it.</summary>
    private void Frame()
    {
        // BeginFeed starts a new frame and has to come before the mapping writes into it; WentDown
        // and WentUp are judged from one such frame to the next.
        _input.BeginFeed();
        _mapping.Feed(_input);
    }

    [Theory]
    [InlineData(KeyboardKey.W, Key.W)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Seven, Key.Digit7)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    public void A_held_keyboard_key_holds_the_game_key(KeyboardKey keyboard, Key key)
    {
        _devices.Down.Add(keyboard);
        Frame();
        Assert.True(_input.IsHeld(key));
        Assert.True(_input.WentDown(key));
        // The range runs from 1 to Count - 1, leaving out None and the Count marker, so this
        // proves that one keyboard key holds exactly one game key.
        Assert.Single(Enumerable.Range(1, (int)Key.Count - 1), k => _input.IsHeld((Key)k));

        _devices.Down.Clear();
        Frame();
        Assert.False(_input.IsHeld(key));
        Assert.True(_input.WentUp(key));
    }

    [Fact]
    public void Every_game_key_but_the_gamepad_buttons_has_a_keyboard_key_and_no_two_share_one()
    {
        // Remembers which game key claimed each keyboard key first, so that a clash can name both.
        var seen = new Dictionary<KeyboardKey, Key>();
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var keyboard = KeyMap.Keyboard(key);
            // A key that KeyMap.Gamepad knows must have no keyboard key at all. Left and Escape
            // can also be pressed from a pad, but they have keyboard keys, so KeyMap.Gamepad has
            // to answer null for them.
            if (KeyMap.Gamepad(key) is not null) { Assert.Equal(KeyboardKey.Null, keyboard); continue; }
            Assert.NotEqual(KeyboardKey.Null, keyboard);
            Assert.True(seen.TryAdd(keyboard, key), $"{key} and {seen.GetValueOrDefault(keyboard)} share {keyboard}");
        }
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_counts_once_and_is_seen_by_the_host()
    {
        // The keys are queued as pressed but never added to Down, which is how a tap looks when it
        // began and ended between two polls.
        _devices.Pressed.Enqueue(KeyboardKey.Escape);
        _devices.Pressed.Enqueue(KeyboardKey.F11);
        Frame();
        Assert.True(_input.WentDown(Key.Escape));
        Assert.True(_mapping.WasPressed(KeyboardKey.F11));

        // The queue is empty now and the key is not down, so the release shows up one frame after
        // the press.
        Frame();
        Assert.False(_input.IsHeld(Key.Escape));
        Assert.True(_input.WentUp(Key.Escape));
        Assert.False(_mapping.WasPressed(KeyboardKey.F11));
    }

    [Fact]
    public void Presses_and_releases_heard_inside_one_frame_reach_the_input_in_order()
    {
        // Switches the mapping from polling alone to the ordered list of events.
        _devices.HearsEvents = true;
        var accel = new Vector2(1100, 600);
        var brake = new Vector2(900, 620);
        // A click on the accelerator, a tap of Escape, then the brake pressed and held: all before one frame.
        _devices.Events.AddRange([
            new DeviceEvent(KeyboardKey.Null, MouseButton.Left, true, accel),
            new DeviceEvent(KeyboardKey.Null, MouseButton.Left, false, accel),
            new DeviceEvent(KeyboardKey.Escape, default, true, accel),
            new DeviceEvent(KeyboardKey.Escape, default, false, accel),
            new DeviceEvent(KeyboardKey.Null, MouseButton.Left, true, brake),
        ]);
        // The polled state agrees with the events, as on a real device: Escape was pressed and the
        // button is still down. Neither may be counted a second time.
        _devices.Pressed.Enqueue(KeyboardKey.Escape);
        _devices.MouseButtons.Add(MouseButton.Left);
        _devices.MousePosition = brake;

        // A second change of the same key or button waits for the next frame, while changes of
        // different ones may share a frame. So the five events spread out as button down, then
        // button up with Escape down, then Escape up with the second button down, and the fourth
        // frame has nothing new.
        var frames = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            Frame();
            frames.Add($"{(_input.MouseWentDown() ? "down" : _input.MouseWentUp() ? "up" : "-")} {_input.MousePosition.X}"
                + $" {(_input.WentDown(Key.Escape) ? "esc down" : _input.WentUp(Key.Escape) ? "esc up" : "-")}");
        }
        // The pointer stays at 1100 for the first two frames although the device already reports
        // 900: each click has to land where it was made, or the accelerator's click would hit the
        // brake.
        Assert.Equal(["down 1100 -", "up 1100 esc down", "down 900 esc up", "- 900 -"], frames);
    }

    [Fact]
    public void The_window_library_shipped_with_the_game_names_the_callbacks_it_is_heard_through()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(library)) return; // only the Linux build is read this way
        var found = WindowEvents.FunctionOffsets(File.ReadAllBytes(library), "InitWindow", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback");
        // All four names must be found; the callbacks cannot be reached through a name the library
        // does not contain.
        Assert.Equal(4, found.Count);
        Assert.All(found.Values, offset => Assert.True(offset > 0));
        // Bytes that are no library give an empty result instead of an exception.
        Assert.Empty(WindowEvents.FunctionOffsets("not a library"u8, "InitWindow"));
    }

    /// <summary>
    /// RightFaceRight has two rows because a single press must hold both Escape and GamepadB.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, Key.GamepadA)]
    [InlineData(GamepadButton.MiddleRight, Key.GamepadStart)]
    [InlineData(GamepadButton.LeftFaceLeft, Key.Left)]
    [InlineData(GamepadButton.LeftFaceUp, Key.Up)]
    // B is the back button: Escape, so every screen's back, close and pause answer it.
    [InlineData(GamepadButton.RightFaceRight, Key.Escape)]
    [InlineData(GamepadButton.RightFaceRight, Key.GamepadB)]
    public void Gamepad_buttons_and_the_d_pad_press_game_keys_only_while_a_pad_is_there(GamepadButton button, Key key)
    {
        // The button is already down while no pad is available, so the first frame must ignore it
        // and the second must pick it up.
        _devices.PadButtons.Add(button);
        Frame();
        Assert.False(_input.IsHeld(key));

        _devices.IsGamepadAvailable = true;
        Frame();
        Assert.True(_input.IsHeld(key));
    }

    /// <summary>
    /// A trigger reads from -1 to 1 and becomes (reading + 1) / 2, so 0 gives 0.5 and 0.6 gives
    /// 0.8. In the last row that 0.8 beats the stick's 0.7, and the brake is the larger of the two,
    /// not their sum. Stick forward is negative y.
    /// </summary>
    [Theory]
    // left x, left y, right trigger, left trigger => steer, throttle, brake
    [InlineData(0f, 0f, -1f, -1f, 0f, 0f, 0f)]          // at rest (triggers rest at -1)
    [InlineData(0.15f, -0.1f, -1f, -1f, 0f, 0f, 0f)]    // inside the dead zone
    [InlineData(-0.6f, 0f, -1f, -1f, -0.6f, 0f, 0f)]
    [InlineData(1.3f, 0f, -1f, -1f, 1f, 0f, 0f)]        // a stick reading past its end is clamped
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f, 0f)]           // right trigger fully in
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.5f, 0.5f)]        // both triggers half way
    [InlineData(0f, -0.8f, -1f, -1f, 0f, 0.8f, 0f)]     // stick forward accelerates
    [InlineData(0f, 0.7f, -1f, 0.6f, 0f, 0f, 0.8f)]     // the stronger of stick back and left trigger brakes
    public void Gamepad_sticks_and_triggers_become_the_driving_axes(float x, float y, float rt, float lt,
        float steer, float throttle, float brake)
    {
        _devices.IsGamepadAvailable = true;
        _devices.PadAxes[GamepadAxis.LeftX] = x;
        _devices.PadAxes[GamepadAxis.LeftY] = y;
        _devices.PadAxes[GamepadAxis.RightTrigger] = rt;
        _devices.PadAxes[GamepadAxis.LeftTrigger] = lt;
        Frame();
        Assert.Equal(steer, _input.Axis(GamepadAxes.Steer), 3);
        Assert.Equal(throttle, _input.Axis(GamepadAxes.Throttle), 3);
        Assert.Equal(brake, _input.Axis(GamepadAxes.Brake), 3);
    }

    [Fact]
    public void The_axes_the_desktop_publishes_are_the_ones_the_driving_controls_read()
    {
        // If these names drifted apart, the pad would publish its values under names the driving
        // controls do not read.
        Assert.Equal(DrivingControls.SteerAxis, GamepadAxes.Steer);
        Assert.Equal(DrivingControls.ThrottleAxis, GamepadAxes.Throttle);
        Assert.Equal(DrivingControls.BrakeAxis, GamepadAxes.Brake);
    }

    [Fact]
    public void Without_a_pad_no_driving_axis_is_fed()
    {
        // The stick is hard over, but IsGamepadAvailable keeps its default of false.
        _devices.PadAxes[GamepadAxis.LeftX] = 1f;
        Frame();
        Assert.Equal(0f, _input.Axis(GamepadAxes.Steer));
    }

    /// <summary>
    /// The layout is 1280 by 720, and the scale is the smaller of the two ratios. At 640x720 that
    /// is 0.5, so 10 window pixels are 20 layout pixels and the axis reads 2; at 2560x1440 they are
    /// 5 and it reads 0.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 0.5f)]
    [InlineData(640, 720, 2f)]   // a narrow window scales by its width
    public void Pointer_movement_is_in_tenths_of_a_layout_pixel_upward_positive(int width, int height, float perTenPixels)
    {
        _devices.ScreenSize = new Vector2(width, height);
        _devices.MousePosition = new Vector2(100, 100);
        Frame();
        Assert.Equal(0f, _input.Axis(InputState.MouseX)); // no movement on the first frame

        // Screen y grows downward, so going from 100 to 90 is a movement up and must read
        // positive.
        _devices.MousePosition = new Vector2(110, 90);
        _devices.MouseButtons.Add(MouseButton.Left);
        Frame();
        Assert.Equal(perTenPixels, _input.Axis(InputState.MouseX), 4);
        Assert.Equal(perTenPixels, _input.Axis(InputState.MouseY), 4);
        Assert.Equal(new Vector2(110, 90), _input.MousePosition);
        Assert.True(_input.MouseWentDown(0));
        Assert.Equal(new Vector2(width, height), _input.ScreenSize);
    }

    [Fact]
    public void Touches_begin_stay_move_and_end_and_several_fingers_are_kept_apart()
    {
        _devices.TouchPoints.Add((7, new Vector2(100, 600)));
        Frame();
        Assert.Equal([new Touch(7, new Vector2(100, 600), TouchPhase.Began)], _input.Touches);

        _devices.TouchPoints.Add((9, new Vector2(1100, 600)));
        Frame();
        Assert.Equal([new Touch(7, new Vector2(100, 600), TouchPhase.Stationary), new Touch(9, new Vector2(1100, 600), TouchPhase.Began)],
            _input.Touches);

        // The finger goes 20 pixels right and 10 up, which at the default 1280x720 gives 2 and 1
        // on the mouse axes.
        _devices.TouchPoints[0] = (7, new Vector2(120, 590));
        Frame();
        Assert.Equal(TouchPhase.Moved, _input.Touches[0].Phase);
        // The first finger's drag turns cameras like the mouse does.
        Assert.Equal(2f, _input.Axis(InputState.MouseX), 4);
        Assert.Equal(1f, _input.Axis(InputState.MouseY), 4);

        // A lifted finger simply vanishes from the devices' list. The mapping has to notice that
        // and report it once as Ended, at its last known place and after the fingers still down.
        _devices.TouchPoints.RemoveAt(0);
        Frame();
        Assert.Equal([new Touch(9, new Vector2(1100, 600), TouchPhase.Stationary), new Touch(7, new Vector2(120, 590), TouchPhase.Ended)],
            _input.Touches);

        // The ended touch is gone a frame later, so nothing sees the same release twice.
        Frame();
        Assert.Equal([new Touch(9, new Vector2(1100, 600), TouchPhase.Stationary)], _input.Touches);
    }

    [Fact]
    public void The_pressed_mouse_mirrored_as_a_touch_is_not_fed_twice()
    {
        // The touch lies exactly where the mouse is while the left button is down, so it is taken
        // for the mouse's own press and dropped.
        _devices.MousePosition = new Vector2(300, 300);
        _devices.MouseButtons.Add(MouseButton.Left);
        _devices.TouchPoints.Add((0, new Vector2(300, 300)));
        Frame();
        Assert.Empty(_input.Touches);
        Assert.True(_input.IsMouseHeld(0));
    }
}
