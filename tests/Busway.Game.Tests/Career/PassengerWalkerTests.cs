/*
 * Drives a PassengerController frame by frame through its walks, sits and glides. Build makes a
 * street with the figure, its waypoints and two hidden trigger volumes, and Touch shows one of
 * these on the figure for a frame to start a walk or a leave. The tests then step the host and
 * read the passenger's flags, the animator's trigger and the world's count of scheduled work,
 * which is 1 while a sit runs and 0 once it or a glide is over. Frames last a sixtieth of a
 * second, so the default speed of 5 covers about 0.083 units in each.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;

namespace Busway.Game.Tests.Career;

/// <summary>A passenger figure with its waypoints and two touch volumes that a test shows on top of it.</summary>
public sealed class PassengerWalkerTests
{
    private sealed class Walker
    {
        public HeadlessHost Host = null!;
        public PassengerController Passenger = null!;
        public StateAnimator Animator = null!;
        public SceneObject Figure = null!, Walk = null!, Leave = null!;
        public List<SceneObject> Waypoints = [];

        public World World => Host.World;

        /// <summary>Shows a touch volume on the figure for one frame; the contact is handled in that frame.</summary>
        public void Touch(SceneObject volume)
        {
            // Placed before it is shown, so that the one frame it is active already overlaps the
            // figure wherever it has walked to.
            volume.Position = Figure.Position;
            volume.Show();
            Host.Step();
            volume.Hide();
        }
    }

    /// <summary>
    /// Starts the street and steps it once, so the figure has lived through a frame before the
    /// first touch. Without random positions given, it gets a single one 50 units away; an empty
    /// array is kept as an empty list.
    /// </summary>
    private static Walker Build(Vector3[] waypoints, float speed = 5f, float delay = 2f, Vector3[]? randomPositions = null,
        Vector3 start = default, float fixedDelta = 1f / 60f)
    {
        var w = new Walker();
        var catalog = new SceneCatalog().Add("Street", scene =>
        {
            for (int i = 0; i < waypoints.Length; i++) w.Waypoints.Add(scene.Add(new SceneObject($"W{i}", waypoints[i])));
            w.Figure = scene.Add(new SceneObject("Passenger", start));
            w.Figure.Add(new PhysicsBody { IsKinematic = true });
            w.Figure.Add(new Collider { Size = new Vector3(0.4f, 1.8f, 0.4f) });
            w.Animator = w.Figure.Add(new StateAnimator());
            w.Passenger = w.Figure.Add(new PassengerController
            {
                waypoints = w.Waypoints,
                speed = speed,
                delayTime = delay,
                randomPositions = [.. randomPositions ?? [new Vector3(0, 0, 50)]],
            });
            w.Walk = Volume(scene, PassengerController.WalkTag);
            w.Leave = Volume(scene, PassengerController.LeaveTag);
        });
        w.Host = new HeadlessHost(catalog, new WorldOptions { Seed = 7 }, fixedDelta).Start();
        w.Host.Step();
        return w;
    }

    private static SceneObject Volume(Scene scene, string tag)
    {
        // Parked 500 units away and inactive, so it touches nothing until a test moves it onto the
        // figure.
        var v = scene.Add(new SceneObject(tag, new Vector3(0, 0, -500)) { Tag = tag });
        v.Add(new Collider { IsTrigger = true, Size = new Vector3(1, 2, 1) });
        v.Active = false;
        return v;
    }

    [Fact]
    public void It_walks_its_waypoints_in_order_landing_on_each_then_sits_once_the_list_is_used_up()
    {
        Vector3[] points = [new(1, 0, 0), new(1, 0, 1), new(2.5f, 0, 1)];
        var w = Build(points);
        w.Touch(w.Walk);
        Assert.True(w.Passenger.IsMoving);

        for (int i = 0; i < points.Length; i++)
        {
            Assert.True(w.Host.StepUntil(() => w.Passenger.CurrentWaypointIndex == i + 1, 200));
            // Arrival allows a hundred-thousandth of a unit.
            Assert.True(Vector3.Distance(points[i], w.Figure.Position) < 1e-5f);
            Assert.True(w.Passenger.IsMoving);
            // The sitting flag is already set on arrival at a waypoint, while the figure still
            // walks; the animator's trigger follows only when the sit itself begins.
            Assert.True(w.Passenger.IsSitting);
        }

        // The frame after the last arrival ends the walk; the sit begins in the frame after that.
        w.Host.Step();
        Assert.False(w.Passenger.IsMoving);
        Assert.Equal(0, w.Passenger.CurrentWaypointIndex);
        Assert.False(w.Animator.IsTriggerSet("sit"));
        Assert.Equal(0, w.World.ScheduledCount);

        w.Host.Step();
        Assert.True(w.Animator.IsTriggerSet("sit"));
        Assert.Equal(1, w.World.ScheduledCount);
        var seatedAt = w.Figure.Position;

        // 1.9 seconds stay inside the delay of 2, and the next 0.2 carry the time past it.
        w.Host.StepSeconds(1.9f);
        Assert.True(w.Passenger.IsSitting);
        w.Host.StepSeconds(0.2f);
        Assert.False(w.Passenger.IsSitting);
        Assert.Equal(0, w.World.ScheduledCount);
        Assert.Equal(seatedAt, w.Figure.Position);
    }

    [Fact]
    public void A_pause_during_a_sit_keeps_a_single_sit_running_and_it_ends_once_time_runs_again()
    {
        // The waypoint is nearer than one step of 0.083, so the touch frame lands on it, the next
        // ends the walk and the one after begins the sit.
        var w = Build([new(0.05f, 0, 0)]);
        w.Touch(w.Walk);
        w.Host.Step(3);
        Assert.True(w.Animator.IsTriggerSet("sit"));

        w.World.Clock.TimeScale = 0f;
        // 300 frames are five seconds of unscaled time, longer than the sit, so only the stopped
        // clock can keep it running.
        w.Host.Step(300);
        Assert.Equal(1, w.World.ScheduledCount);
        Assert.True(w.Passenger.IsSitting);

        w.World.Clock.TimeScale = 1f;
        w.Host.StepSeconds(2.1f);
        Assert.False(w.Passenger.IsSitting);
        Assert.Equal(0, w.World.ScheduledCount);
    }

    [Fact]
    public void A_new_walk_during_a_sit_ends_it_and_the_next_sit_sets_the_trigger_and_lasts_its_full_time()
    {
        var w = Build([new(0.05f, 0, 0)]);
        w.Touch(w.Walk);
        w.Host.Step(3);
        Assert.True(w.Passenger.IsSitting);
        w.Host.StepSeconds(1f);

        // Cleared by hand, so that finding it set later proves the second sit set it anew.
        w.Animator.ResetTrigger("sit");
        w.Touch(w.Walk); // walks the list again: a short walk, well inside the first sit's time
        w.Host.Step(3);
        Assert.True(w.Passenger.IsSitting);
        Assert.True(w.Animator.IsTriggerSet("sit"));
        Assert.Equal(1, w.World.ScheduledCount);

        // The first sit would now be over 2.5 seconds old, the second only about 1.5; the 0.6 that
        // follow take the second past its 2.
        w.Host.StepSeconds(1.5f); // past the end of the first sit
        Assert.True(w.Passenger.IsSitting);
        w.Host.StepSeconds(0.6f);
        Assert.False(w.Passenger.IsSitting);
    }

    [Fact]
    public void An_empty_list_ends_the_walk_at_once_without_a_sit()
    {
        var w = Build([]);
        // With no waypoint to reach, the sitting flag is never raised and nothing gets scheduled.
        w.Touch(w.Walk);
        w.Host.Step(5);

        Assert.False(w.Passenger.IsMoving);
        Assert.False(w.Passenger.IsSitting);
        Assert.Equal(0, w.Passenger.CurrentWaypointIndex);
        Assert.Equal(0, w.World.ScheduledCount);
    }

    [Theory]
    [InlineData(0f, 5f, 1)]      // standing on the first waypoint: arrives in the first frame
    [InlineData(0.05f, 5f, 1)]   // a step longer than the way left lands on it
    [InlineData(0.5f, 5f, 0)]
    [InlineData(0.5f, 0f, 0)]    // no speed: never gets there
    public void The_first_frame_of_a_walk(float distance, float speed, int index)
    {
        var w = Build([new(distance, 0, 0), new(9, 0, 0)], speed);
        w.Touch(w.Walk);

        Assert.Equal(index, w.Passenger.CurrentWaypointIndex);
        // The step is cut to the distance left: at speed 5, 0.05 is walked in full, but of 0.5
        // only 0.083. What remains of a step is not spent on the way to the next waypoint.
        float walked = MathF.Min(distance, speed / 60f);
        Assert.Equal(new Vector3(walked, 0, 0), w.Figure.Position);
    }

    [Fact]
    public void A_second_walk_touch_clears_the_sit_flag_and_carries_on_from_the_same_waypoint()
    {
        var w = Build([new(0.5f, 0, 0), new(3, 0, 0)]);
        w.Touch(w.Walk);
        Assert.True(w.Host.StepUntil(() => w.Passenger.CurrentWaypointIndex == 1, 100));
        Assert.True(w.Passenger.IsSitting);

        w.Touch(w.Walk);

        Assert.False(w.Passenger.IsSitting);
        Assert.True(w.Passenger.IsMoving);
        Assert.Equal(1, w.Passenger.CurrentWaypointIndex);
        // The touch frame itself already walks on from the first waypoint at 0.5.
        Assert.True(w.Figure.Position.X > 0.5f);
    }

    [Fact]
    public void A_leave_touch_stops_the_walk_at_once_and_glides_to_a_random_position_after_the_delay()
    {
        Vector3[] targets = [new(-3, 0, 4), new(5, 0, -2)];
        var w = Build([new(20, 0, 0)], randomPositions: targets);
        w.Touch(w.Walk);
        // Ten frames cover less than one of the 20 units, so the leave touch meets the figure in
        // mid-walk.
        w.Host.Step(10);
        w.Touch(w.Leave);
        var stoppedAt = w.Figure.Position;

        Assert.False(w.Passenger.IsMoving);
        Assert.Equal(0, w.Passenger.CurrentWaypointIndex);
        // Just short of the 2 second delay, so the figure must not have moved yet.
        w.Host.StepSeconds(1.98f);
        Assert.Equal(stoppedAt, w.Figure.Position);

        var track = new List<Vector3>();
        Assert.True(w.Host.StepUntil(() =>
        {
            // The condition is evaluated as the host steps, which makes it a handy place to record
            // the path.
            track.Add(w.Figure.Position);
            return w.World.ScheduledCount == 0;
        }, 400));

        Assert.Contains(w.Figure.Position, targets);
        // A steady step every frame until it lands exactly on the target.
        var steps = track.Zip(track.Skip(1), Vector3.Distance).Where(d => d > 0f).ToList();
        // The last step is left out, as it may be shorter to land on the target.
        Assert.All(steps.SkipLast(1), d => Assert.Equal(5f / 60f, d, 1e-4f));
        Assert.False(w.Passenger.IsMoving);
    }

    [Fact]
    public void Glides_pick_only_among_the_listed_positions_and_one_already_reached_ends_at_once()
    {
        Vector3[] targets = [new(0.2f, 0, 0), new(-0.2f, 0, 0)];
        // At speed 60 a step is a whole unit, more than the 0.4 between the two targets, so each
        // glide lands in one frame.
        var w = Build([], speed: 60f, delay: 0.1f, randomPositions: targets);
        var picked = new HashSet<Vector3>();
        for (int i = 0; i < 12; i++)
        {
            w.Touch(w.Leave);
            Assert.True(w.Host.StepUntil(() => w.World.ScheduledCount == 0, 100));
            picked.Add(w.Figure.Position);
        }
        // Equal sets mean that both targets came up within the twelve glides and that no other
        // resting place did; the fixed seed makes the picks repeatable.
        Assert.Equal(targets.ToHashSet(), picked);

        var here = Build([], delay: 0.1f, randomPositions: [new(0, 0, 0)]);
        here.Touch(here.Leave);
        here.Host.StepUntil(() => here.World.ScheduledCount == 0, 20);
        Assert.Equal(Vector3.Zero, here.Figure.Position);
    }

    [Fact]
    public void A_leave_touch_without_positions_logs_one_line_and_stays_put()
    {
        var w = Build([], randomPositions: [], start: new Vector3(1, 0, 1));
        w.Touch(w.Leave);
        // Longer than the default delay of 2 seconds, so a glide that was merely postponed would
        // have shown by now.
        w.Host.StepSeconds(3f);

        Assert.Equal(new Vector3(1, 0, 1), w.Figure.Position);
        Assert.Single(w.Host.Log, l => l.Contains("no positions to leave to"));
        Assert.Equal(0, w.World.ScheduledCount);
    }
}
