/*
 * Runs the garage camera and its drag area in a one-scene headless world. Rig builds the target,
 * the touch field and the camera, and the tests then drive it with pointer and axis input, frame
 * by frame. Untouched, the camera circles the target; a press switches it to dragging, and a
 * release eases it back to the circle. The default host step is taken as 1/60 s, so 600 steps
 * stand for ten seconds.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Menus;

namespace Busway.Game.Tests.Menus;

public class GarageCameraTests
{
    /// <summary>A target at the origin, the camera at (0, 2, −10) turned to <paramref name="startPitch"/> (positive looks down),
    /// and a drag area over the whole screen.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// These fields are filled by the scene builder below, so they stay null until the host
        /// starts the scene.
        /// </summary>
        public HeadlessHost Host = null!;
        public GarageCameraController Camera = null!;
        public TouchField Field = null!;
        public SceneObject Target = null!;

        public Rig(float startPitch = 10f, Action<GarageCameraController>? setup = null)
        {
            var catalog = new SceneCatalog().Add("Garage", s =>
            {
                Target = s.Add("Target");
                var ui = s.Add("UI");
                ui.Add(new UiLayer());
                var area = ui.AddChild(new SceneObject("Drag Area"));
                area.Add(new ImageWidget { BlocksPointer = true }).Stretch();
                Field = area.Add(new TouchField());
                var cam = s.Add(new SceneObject("Camera", new Vector3(0, 2, -10), Rotations.FromEuler(startPitch, 0, 0)));
                Camera = cam.Add(new GarageCameraController { target = Target, touhes = Field });
                setup?.Invoke(Camera);
            });
            Host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 }).Start();
            // One frame has already run when a test receives the rig, which tests that count time
            // must allow for.
            Host.Step();
        }

        public Vector3 Position => Camera.Owner.Position;
        /// <summary>
        /// Press and Release each step one frame, so the camera has seen the change when they
        /// return.
        /// </summary>
        public void Press() { Host.PointerDown(new Vector2(640, 360)); Host.Step(); }
        public void Release() { Host.PointerUp(); Host.Step(); }
    }

    [Fact]
    public void Nobody_touching_the_camera_circles_once_every_36_seconds_at_its_distance_and_height_facing_the_target()
    {
        var rig = new Rig();
        Assert.True(rig.Camera.IsOrbiting);
        (float Seconds, Vector3 Expected)[] marks = [(9f, new(-7, 0.75f, 0)), (18f, new(0, 0.75f, 7)), (36f, new(0, 0.75f, -7))];
        // The constructor's frame counts as time already spent. For the first mark (9 − 1/60) × 60
        // gives 539 steps, which with that frame make 540, or 9 s.
        float done = 1f / 60f;
        foreach (var (seconds, expected) in marks)
        {
            rig.Host.Step((int)MathF.Round((seconds - done) * 60f));
            done = seconds;
            // 360° in 36 s is 10° a second: at 9 s the angle is 90° and the camera has gone from
            // −Z to −X.
            Assert.Equal(seconds * 10f, rig.Camera.Angle, 2);
            Assert.True(Vector3.Distance(expected, rig.Position) < 0.02f, $"at {seconds} s the camera is at {rig.Position}");
            var facing = Vector3.Normalize(rig.Target.Position - rig.Position);
            // A dot product above 0.9999 allows less than one degree between the view and the
            // direction to the target.
            Assert.True(Vector3.Dot(facing, rig.Camera.Owner.Forward) > 0.9999f);
        }
    }

    [Theory]
    [InlineData(10f, 10f)]   // looking down
    [InlineData(-5f, -5f)]   // looking slightly up reads as −5, not 355 snapped to a limit
    [InlineData(-40f, -15f)] // below the lower limit
    [InlineData(75f, 60f)]   // above the upper limit
    public void The_first_drag_frame_starts_from_the_rest_pitch_of_the_start_rotation(float startPitch, float firstDragPitch)
    {
        var rig = new Rig(startPitch);
        rig.Press();
        Assert.False(rig.Camera.IsOrbiting);
        // The press brings no movement, so this pitch is the start pitch held between −15 and 60,
        // and yaw is still zero.
        Assert.Equal(firstDragPitch, rig.Camera.Pitch, 3);
        Assert.Equal(0f, rig.Camera.Yaw, 3);
    }

    [Fact]
    public void Dragging_turns_freely_in_yaw_and_holds_the_pitch_inside_its_limits()
    {
        var rig = new Rig();
        rig.Press();
        rig.Host.HoldAxis(InputState.MouseX, 10f); // 100 pixels a frame
        rig.Host.Step(15);
        // 100 pixels × 0.3° is 30° a frame, so 15 frames give 450; the yaw is not wrapped back to
        // 90.
        Assert.Equal(15 * 30f, rig.Camera.Yaw, 2); // 0.3° a pixel: past a full turn
        rig.Host.ReleaseAxis(InputState.MouseX);

        // A negative vertical axis raises the pitch, towards looking down. Ten frames each way run
        // into the limits, hence the exact comparisons.
        rig.Host.HoldAxis(InputState.MouseY, -50f);
        rig.Host.Step(10);
        Assert.Equal(60f, rig.Camera.Pitch);
        rig.Host.HoldAxis(InputState.MouseY, 50f);
        rig.Host.Step(10);
        Assert.Equal(-15f, rig.Camera.Pitch);
    }

    [Fact]
    public void A_long_drag_moves_in_to_the_zoom_distance_looking_above_the_target_and_a_release_goes_back_to_the_circle()
    {
        var rig = new Rig();
        // Half a second of circling takes the angle off zero, so the comparison below tells a held
        // angle from a reset one.
        rig.Host.Step(30);
        float angle = rig.Camera.Angle;
        rig.Press();
        rig.Host.Step(600);
        Assert.Equal(angle, rig.Camera.Angle); // the circle does not advance while dragging
        Assert.True(Vector3.Distance(new Vector3(0, 0.75f, 0), rig.Camera.LookPoint) < 1e-3f);
        Assert.Equal(5f, rig.Camera.distance, 2);
        // Measured from the look point, 0.75 above the target, not from the target itself.
        Assert.Equal(5f, Vector3.Distance(rig.Camera.LookPoint, rig.Position), 1);

        rig.Release();
        rig.Host.Step(600);
        Assert.True(rig.Camera.IsOrbiting);
        Assert.Equal(7f, rig.Camera.distance, 2);
        Assert.Equal(10f, rig.Camera.Pitch, 3); // back at the rest angles for the next drag
    }

    [Fact]
    public void The_touch_field_is_pressed_from_its_pointer_down_to_its_pointer_up_and_reports_the_movement()
    {
        var rig = new Rig();
        var field = rig.Field;
        rig.Host.PointerDown(new Vector2(400, 300));
        rig.Host.Step();
        Assert.True(field.Pressed);
        // This pointer has another id and a far position. Had it taken over the drag, the next
        // movement would be measured from (900, 900) instead of (400, 300).
        field.OnPointerDown(new PointerEvent(-1, new Vector2(900, 900), new Vector2(900, 900))); // a second finger
        rig.Host.PointerDown(new Vector2(430, 280));
        rig.Host.Step();
        // From (400, 300) to (430, 280) is 30 across and −20 in y.
        Assert.Equal(new Vector2(30, -20), field.TouchDist);

        rig.Host.PointerUp();
        rig.Host.Step();
        Assert.False(field.Pressed);
        // The movement is checked a frame after the release has been processed.
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, field.TouchDist);

        rig.Press();
        Assert.True(field.Pressed);
        // Disabling the field in the middle of a press ends the press at once, without a step.
        field.Enabled = false;
        Assert.False(field.Pressed);
    }

    [Fact]
    public void A_new_rest_distance_is_eased_to_while_circling()
    {
        var rig = new Rig();
        rig.Camera.SetRestDistance(20f, 15f);
        rig.Host.Step(300);
        Assert.Equal(20f, rig.Camera.distance, 2);
        // The rest distance is the circle's radius on the ground plane, so height is left out of
        // the length.
        Assert.Equal(20f, new Vector2(rig.Position.X, rig.Position.Z).Length(), 1);
    }
}
