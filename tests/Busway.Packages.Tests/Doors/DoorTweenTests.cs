/*
 * Plays a DoorTween on a door leaf parented to a bus and reads the leaf's local pose back as one
 * opening amount. The Door helper builds the scene and returns the host and the tween; tests then
 * start playback and step the host, since the tween advances with the frames. Only a zero duration
 * finishes inside the play call itself.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Packages.Doors;

namespace Busway.Packages.Tests.Doors;

public class DoorTweenTests
{
    /// <summary>
    /// Away from the origin, so a tween that wrote an absolute position instead of an offset from
    /// the rest pose would show.
    /// </summary>
    private static readonly Vector3 Hinge = new(1.2f, 0.5f, 3f);

    private static (HeadlessHost Host, DoorTween Door) Door(DoorMotion motion, TweenEasing easing = TweenEasing.EaseInOut)
    {
        DoorTween door = null!;
        var host = TestScenes.Run(scene =>
        {
            // The bus is both moved and turned, which makes local and world poses differ; a tween
            // working in world space would fail the local checks.
            var bus = scene.Add(new SceneObject("Bus", new Vector3(10, 0, 0), Rotations.AboutY(90)));
            var leaf = bus.AddChild(new SceneObject("Door", Hinge));
            door = leaf.Add(new DoorTween { Motion = motion, Duration = 1f, Easing = easing, SwingAngle = 90f, SlideOffset = new Vector3(0.8f, 0, 0) });
        });
        return (host, door);
    }

    /// <summary>
    /// Gives degrees for a swing and distance for a slide. Both are unsigned, so the direction of
    /// opening has to be checked separately, as the hinge axis test does through the Y angle.
    /// </summary>
    private static float Opening(DoorTween d) => d.Motion == DoorMotion.Swing
        ? Rotations.Angle(Quaternion.Identity, d.Owner.LocalRotation)
        : Vector3.Distance(Hinge, d.Owner.LocalPosition);

    [Theory]
    [InlineData(DoorMotion.Swing, 90f)]
    [InlineData(DoorMotion.Slide, 0.8f)]
    public void Plays_open_then_closed_on_its_own(DoorMotion motion, float fullyOpen)
    {
        var (host, door) = Door(motion);

        door.PlayForward();
        host.StepSeconds(0.5f);
        Assert.True(door.IsPlaying);
        Assert.InRange(Opening(door), 0.3f * fullyOpen, 0.7f * fullyOpen);
        // 0.5 s plus 0.6 s passes the 1 s duration with some frames to spare, so the end is
        // reached whatever the rounding.
        host.StepSeconds(0.6f);
        Assert.False(door.IsPlaying);
        Assert.Equal(1f, door.Progress);
        Assert.Equal(fullyOpen, Opening(door), 2);

        door.PlayBackward();
        host.StepSeconds(1.1f);
        Assert.Equal(0f, door.Progress);
        Assert.Equal(0f, Opening(door), 2);
        Assert.Equal(Hinge, door.Owner.LocalPosition);
    }

    [Fact]
    public void Swing_turns_about_the_hinge_axis_only()
    {
        var (host, door) = Door(DoorMotion.Swing);
        door.PlayForward();
        host.StepSeconds(1.1f);
        Assert.Equal(Hinge, door.Owner.LocalPosition);
        Assert.Equal(90f, door.Owner.LocalEulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(TweenEasing.Linear)]
    [InlineData(TweenEasing.EaseInOut)]
    [InlineData(TweenEasing.EaseOut)]
    public void Reversing_mid_way_continues_from_where_the_door_is(TweenEasing easing)
    {
        var (host, door) = Door(DoorMotion.Swing, easing);
        door.PlayForward();
        host.StepSeconds(0.4f);
        float before = Opening(door);

        door.PlayBackward();
        host.Step();
        float after = Opening(door);
        // A linear door stands near 36 degrees after 0.4 s and moves 1.5 degrees a frame at 60
        // frames a second. A reversal that restarted from fully open would leap to almost 90, far
        // outside the limit.
        Assert.True(after < before && before - after < 6f, $"jumped from {before} to {after}");

        // It has only the 0.4 s it opened for to close again.
        host.StepSeconds(0.35f);
        Assert.True(door.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(door.IsPlaying);
        Assert.Equal(0f, Opening(door), 2);
    }

    [Fact]
    public void Zero_duration_snaps_at_once()
    {
        var (_, door) = Door(DoorMotion.Slide);
        door.Duration = 0f;
        door.PlayForward();
        // No frame is stepped before this, so PlayForward itself has to apply the final pose.
        Assert.Equal(1f, door.Progress);
        Assert.Equal(0.8f, Opening(door), 3);
    }

    [Fact]
    public void Runs_on_scaled_time_unless_told_otherwise()
    {
        var (host, door) = Door(DoorMotion.Swing);
        host.World.Clock.TimeScale = 0f;
        door.PlayForward();
        host.StepSeconds(1.5f);
        Assert.Equal(0f, door.Progress);

        // Switched while the door is still playing and without a second PlayForward: the pending
        // motion must pick up the new clock.
        door.UseRealTime = true;
        host.StepSeconds(1.1f);
        Assert.Equal(1f, door.Progress);
    }
}
