/*
 * Checks the camera that circles a bus during a cut-scene: its distance, height, speed and aim.
 * Circling builds a scene with a target and a camera, tests step it by a known time, and Expected
 * gives the position the resulting angle should lead to. Most use quarter-second frames, each
 * worth 1.25 degrees.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;

namespace Busway.Game.Tests.Career;

public sealed class CutSceneCameraTests
{
    private static readonly Vector3 Target = new(4f, 1f, -2f);

    private static (HeadlessHost Host, CameraController Camera, SceneObject Subject) Circling(float fixedDelta = 1f / 60f)
    {
        SceneObject subject = null!;
        CameraController camera = null!;
        var catalog = new SceneCatalog().Add("Stop", scene =>
        {
            subject = scene.Add(new SceneObject("Bus", Target));
            // Placed far away, so a correct position can only come from the controller.
            var cam = scene.Add(new SceneObject("BusCamera", new Vector3(50, 50, 50)));
            cam.Add(new ViewCamera());
            camera = cam.Add(new CameraController { target = subject });
        });
        var host = new HeadlessHost(catalog, fixedDelta: fixedDelta).Start();
        return (host, camera, subject);
    }

    /// <summary>
    /// A circle of radius 10, half a metre above the target. Around (4, 1, -2), 0 degrees gives (4,
    /// 1.5, -12) and 90 degrees gives (-6, 1.5, -2).
    /// </summary>
    private static Vector3 Expected(float degrees, Vector3 t)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(t.X - 10f * MathF.Sin(a), t.Y + 0.5f, t.Z - 10f * MathF.Cos(a));
    }

    private static void AssertLooksAt(SceneObject camera, Vector3 target) =>
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(target - camera.Position)) > 0.99999f);

    [Fact]
    public void At_angle_zero_it_stands_behind_and_above_the_target_looking_at_it_even_with_time_stopped()
    {
        var (host, camera, _) = Circling();
        host.World.Clock.TimeScale = 0f;
        // With time stopped the angle stays 0, yet the camera is still moved into place and aimed.
        host.Step(3);

        Assert.Equal(0f, camera.Angle);
        Assert.True(Vector3.Distance(Target + new Vector3(0, 0.5f, -10f), camera.Owner.Position) < 1e-4f);
        AssertLooksAt(camera.Owner, Target);
    }

    [Theory]
    [InlineData(18f, 90f)]
    [InlineData(36f, 180f)]
    [InlineData(72f, 360f)]
    public void It_circles_at_five_degrees_a_second_so_a_full_circle_takes_72_seconds(float seconds, float degrees)
    {
        var (host, camera, _) = Circling(fixedDelta: 0.25f);
        // 18 seconds make 72 frames of 1.25 degrees, which is 90. After a full circle the angle
        // reads 360 and is not wrapped to 0.
        host.Step((int)(seconds / 0.25f));

        Assert.Equal(degrees, camera.Angle, 0.01f);
        Assert.True(Vector3.Distance(Expected(degrees, Target), camera.Owner.Position) < 1e-3f);
        AssertLooksAt(camera.Owner, Target);
    }

    [Fact]
    public void It_follows_a_moving_target_and_continues_the_circle_after_being_shown_again()
    {
        var (host, camera, subject) = Circling(fixedDelta: 0.25f);
        host.Step(8); // 10 degrees
        camera.Owner.Hide();
        // Counted while hidden, these 40 frames would have added 50 degrees.
        host.Step(40);
        Assert.Equal(10f, camera.Angle, 0.01f);

        subject.Position = new Vector3(-20f, 0f, 30f);
        camera.Owner.Show();
        // Four frames add 5 degrees to the 10 from before, now around the target's new position.
        host.Step(4);

        Assert.Equal(15f, camera.Angle, 0.01f);
        Assert.True(Vector3.Distance(Expected(15f, subject.Position), camera.Owner.Position) < 1e-3f);
        AssertLooksAt(camera.Owner, subject.Position);
    }
}
