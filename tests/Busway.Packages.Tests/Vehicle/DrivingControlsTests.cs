/*
 * Feeds keys, touches, mouse and gamepad axes into the input system and checks what
 * DrivingControls makes of them and how the bus responds. Input passes from the host or
 * World.Input to the on-screen controls, and from there to the bus, so hiding the canvas cuts off
 * every source tested with it. Held keys and pointers stay held across steps until released. Where
 * the exact content of one frame matters, a test calls BeginFeed, sets the input and runs that
 * frame itself.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Packages.Tests.Vehicle;

public class DrivingControlsTests
{
    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void Keyboard_drives_the_bus_through_the_shown_controls(Key key)
    {
        var rig = BusRig.Create(withControls: true);
        rig.Host.HoldKey(key);
        rig.Drive(2f);
        Assert.True(rig.Bus.Speed > 2f);
    }

    [Fact]
    public void Hidden_controls_pass_no_input_keyboard_included()
    {
        var rig = BusRig.Create(withControls: true);
        rig.Canvas!.Hide();
        rig.Host.HoldKey(Key.W);
        rig.Host.HoldKey(Key.D);
        rig.Drive(2f);
        Assert.Equal(Vector3.Zero, rig.Obj.Position);

        // Both keys are still down from before, so showing the canvas must be enough for them to
        // count again.
        rig.Canvas.Show();
        rig.Drive(2f);
        float speed = rig.Bus.Speed;
        Assert.True(speed > 2f);

        // Hidden mid-drive: the throttle is released, so the bus only coasts.
        rig.Canvas.Hide();
        rig.Drive(1f);
        Assert.Equal(0f, rig.Bus.Throttle);
        Assert.Equal(0f, rig.Bus.Steering);
        Assert.True(rig.Bus.Speed < speed);
    }

    [Fact]
    public void Holding_brake_stops_the_bus_and_then_reverses_it()
    {
        var rig = BusRig.Create(withControls: true);
        rig.Bus.Speed = 8f;
        // Through the controls a held brake goes on into reverse, while BrakeInput set directly on
        // a bus without player input only holds it at rest.
        rig.Host.HoldKey(Key.S);
        float z = rig.Obj.Position.Z;
        rig.Drive(1f);
        Assert.True(rig.Obj.Position.Z > z); // still rolling forwards while braking
        rig.Drive(6f);
        Assert.True(rig.Bus.InReverse);
        Assert.True(rig.Bus.Speed < -1f);
        // Speed is negative in reverse, so the limit is a lower bound, with a small margin for
        // rounding.
        Assert.True(rig.Bus.Speed >= -rig.Bus.MaxReverseSpeed - 1e-3f);

        // Accelerator while reversing brakes first, then drives forwards again.
        rig.Host.ReleaseKey(Key.S);
        rig.Host.HoldKey(Key.W);
        rig.Drive(4f);
        Assert.False(rig.Bus.InReverse);
        Assert.True(rig.Bus.Speed > 1f);
    }

    [Fact]
    public void Space_pulls_the_handbrake()
    {
        var rig = BusRig.Create(withControls: true);
        rig.Host.HoldKey(Key.Space);
        rig.Host.Step();
        Assert.Equal(1f, rig.Bus.HandbrakeInput);
    }

    [Fact]
    public void Two_fingers_hold_accelerator_and_steer_right_at_once()
    {
        var rig = BusRig.Create(withControls: true);
        var c = rig.Controls!;
        var accel = Centre(c.AcceleratorButton!);
        var right = Centre(c.SteerRightButton!);

        // Began is sent for a single frame and Stationary after it, with the same id for each
        // finger, as a real touch would arrive.
        rig.World.Input.SetTouches([new Touch(1, accel, TouchPhase.Began), new Touch(2, right, TouchPhase.Began)]);
        rig.Host.Step();
        rig.World.Input.SetTouches([new Touch(1, accel, TouchPhase.Stationary), new Touch(2, right, TouchPhase.Stationary)]);
        rig.Drive(3f);

        Assert.True(rig.Bus.Speed > 2f);
        Assert.True(rig.Obj.Position.X < -0.2f, $"x = {rig.Obj.Position.X}"); // right is -X

        // Lifting the steering finger keeps the accelerator held.
        rig.World.Input.SetTouches([new Touch(1, accel, TouchPhase.Stationary), new Touch(2, right, TouchPhase.Ended)]);
        rig.Host.Step();
        rig.World.Input.SetTouches([new Touch(1, accel, TouchPhase.Stationary)]);
        rig.Host.Step();
        Assert.Equal(0f, c.Steer);
        Assert.Equal(1f, c.Accelerator);
    }

    [Fact]
    public void A_pedal_let_go_is_let_go_when_the_other_is_pressed_inside_the_same_frame()
    {
        var rig = BusRig.Create(withControls: true);
        var c = rig.Controls!;
        var accel = Centre(c.AcceleratorButton!);
        var brake = Centre(c.BrakeButton!);
        rig.Host.PointerDown(accel);
        rig.Drive(2f);
        float speed = rig.Bus.Speed;
        Assert.True(speed > 2f);

        // Within one frame the pointer leaves the accelerator and presses the brake.
        var input = rig.World.Input;
        // Fed by hand because the release and the new press have to land in the same frame. A
        // control that looked only at whether the pointer is down would see no change and keep the
        // accelerator held.
        input.BeginFeed();
        input.SetMouse(accel, false);
        input.SetMouse(brake, true);
        rig.World.RunFrame(1f / 60f);
        Assert.Equal(0f, c.Accelerator);

        // The host was last told that the pointer is on the accelerator, so it must be given the
        // brake position before it steps again.
        rig.Host.PointerDown(brake);
        rig.Drive(1f);
        Assert.Equal((0f, 1f), (c.Accelerator, c.Brake));
        Assert.True(rig.Bus.Speed < speed, $"{rig.Bus.Speed} km/h against {speed} before braking");
    }

    /// <summary>Holds a steering input for 1.5 s from a speed (m/s), coasting; returns the bus's turn in degrees and
    /// its front wheels' largest angle.</summary>
    private static (float Turn, float Wheel) Steer(float speed, bool stick)
    {
        var rig = BusRig.Create(withControls: true);
        rig.Bus.Speed = speed;
        if (stick) rig.Host.HoldAxis(DrivingControls.SteerAxis, 1f);
        else rig.Host.HoldKey(Key.D);
        float wheel = 0f;
        // 90 frames at 60 a second make the 1.5 s.
        for (int i = 0; i < 90; i++)
        {
            rig.Host.Step();
            wheel = MathF.Max(wheel, MathF.Abs(rig.Bus.WheelAngle));
        }
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Obj.Rotation);
        // The bus starts facing +Z, so forward.Z is the cosine of its turn: 0.5 means 60 degrees.
        // The clamp keeps a value rounded just past 1 from becoming NaN. The result is unsigned
        // and folds back beyond 180 degrees.
        return (MathF.Acos(Math.Clamp(forward.Z, -1f, 1f)) * 180f / MathF.PI, wheel);
    }

    [Fact]
    public void A_held_steering_key_builds_up_and_turns_gently_at_speed_while_the_stick_is_unchanged()
    {
        // At 30 km/h a second and a half of D turned the bus about 60 degrees, as the stick still does.
        var key = Steer(8.3f, stick: false);
        var stick = Steer(8.3f, stick: true);
        Assert.InRange(key.Turn, 10f, 25f);
        Assert.True(stick.Turn > 50f, $"the stick turned {stick.Turn} degrees");

        // At walking pace a held key still reaches full lock for a tight turn.
        var slow = Steer(1.5f, stick: false);
        Assert.Equal(38f, slow.Wheel, 1);
    }

    [Fact]
    public void A_short_tap_of_a_steering_key_steers_finely_and_letting_go_lets_go()
    {
        var rig = BusRig.Create(withControls: true);
        var c = rig.Controls!;
        rig.Host.HoldKey(Key.A);
        rig.Host.Step();
        Assert.Equal(-0.15f, c.Steer, 3);
        // Twelve frames in all, or 0.2 s, in which the share may only grow from 0.15 to about 0.3.
        rig.Host.Step(11);
        Assert.InRange(c.Steer, -0.35f, -0.25f);
        // Turning the other way starts again from the small share.
        rig.Host.ReleaseKey(Key.A);
        // Pressed with no frame since the release, so the controls never see an idle frame and
        // must restart the build-up on the change of direction itself.
        rig.Host.HoldKey(Key.D);
        rig.Host.Step();
        Assert.Equal(0.15f, c.Steer, 3);
        rig.Host.ReleaseKey(Key.D);
        rig.Host.Step();
        Assert.Equal(0f, c.Steer);
    }

    [Fact]
    public void Gamepad_axes_and_button_are_read()
    {
        var rig = BusRig.Create(withControls: true);
        var c = rig.Controls!;
        // The four values all differ, so a mix-up between axes would show. The button has no range
        // of its own and must arrive as a full 1.
        rig.World.Input.BeginFeed();
        rig.World.Input.SetAxis(DrivingControls.SteerAxis, -0.5f);
        rig.World.Input.SetAxis(DrivingControls.ThrottleAxis, 0.75f);
        rig.World.Input.SetAxis(DrivingControls.BrakeAxis, 0.25f);
        rig.World.Input.SetKey(DrivingControls.HandbrakeButtonKey, true);
        rig.World.RunFrame(1f / 60f);
        Assert.Equal((-0.5f, 0.75f, 0.25f, 1f), (c.Steer, c.Accelerator, c.Brake, c.Handbrake));
    }

    [Fact]
    public void Built_buttons_sit_in_the_bottom_corners_clear_of_each_other()
    {
        var rig = BusRig.Create(withControls: true);
        var c = rig.Controls!;
        var left = new[] { c.SteerLeftButton!, c.SteerRightButton! };
        var rightSide = new[] { c.BrakeButton!, c.HandbrakeButton!, c.AcceleratorButton! };
        Assert.All(left, b => Assert.True(b.Rect.Right < 500 && b.Rect.Bottom > 360));
        Assert.All(rightSide, b => Assert.True(b.Rect.X > 780 && b.Rect.Bottom > 360));
        var all = left.Concat(rightSide).ToList();
        // Starting j after i compares each pair once and no button with itself; five buttons make
        // ten pairs.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Overlap(all[i].Rect, all[j].Rect), $"{all[i]} overlaps {all[j]}");
    }

    /// <summary>
    /// Strict comparisons let buttons touch: spans of 0 to 100 and 100 to 200 do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Rect is in layout units while touches and the pointer use screen positions, so the centre is
    /// multiplied by the layer's scale: 100 at a scale of 2 becomes 200. The widget must already
    /// belong to a layer.
    /// </summary>
    private static Vector2 Centre(Widget w) => w.Rect.Center * w.Layer!.Scale;
}
