/*
 * Walks a PathMover along a curve built through four waypoints and checks where it ends, which way
 * it faces and how far it went. The Walk helper builds path and mover but does not join them: a
 * test calls SetPath, then StartForward or StartReverse, then steps the host until IsMoving drops.
 * One test skips SetPath to see the refusal, and another samples the curve directly without moving
 * anything.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Packages.Paths;

namespace Busway.Packages.Tests.Paths;

public class PathMoverTests
{
    /// <summary>
    /// The first leg runs along +Z and the last along +X, so the heading at the end tells which way
    /// the path was walked. The straight legs add up to 4 + 3.61 + 3 = 10.61.
    /// </summary>
    private static readonly Vector3[] Corners = [new(0, 0, 0), new(0, 0, 4), new(3, 0, 6), new(6, 0, 6)];

    private static (HeadlessHost Host, WaypointPath Path, PathMover Mover) Walk(Vector3? moverAt = null)
    {
        WaypointPath path = null!;
        PathMover mover = null!;
        var host = TestScenes.Run(scene =>
        {
            var p = scene.Add(new SceneObject("Path"));
            path = p.Add(new WaypointPath());
            // Waypoints are children of the path object, so moving that object carries them all
            // along.
            for (int i = 0; i < Corners.Length; i++) path.Waypoints.Add(p.AddChild($"W{i}", Corners[i]));
            var m = scene.Add(new SceneObject("Passenger", moverAt ?? Vector3.Zero));
            mover = m.Add(new PathMover { Speed = 2f });
        });
        return (host, path, mover);
    }

    [Fact]
    public void Forward_walk_ends_at_the_last_waypoint_facing_the_way_it_went()
    {
        var (host, path, mover) = Walk();
        mover.SetPath(path);
        Assert.Same(path.Waypoints[0], mover.FirstWaypoint);
        int arrivals = 0;
        mover.ReachedEnd += _ => arrivals++;

        mover.StartForward();
        Assert.True(mover.IsMoving);
        // One second at speed 2 covers about 2 of the 10.6 units, so the walk must still be under
        // way.
        host.Step(60);
        Assert.True(mover.IsMoving);
        Assert.True(host.StepUntil(() => !mover.IsMoving, 600));
        // Further frames after the arrival show that the mover stays put and does not raise
        // ReachedEnd again.
        host.Step(30);

        Assert.True(Vector3.Distance(Corners[^1], mover.Owner.Position) < 1e-3f);
        Assert.Equal(1, arrivals);
        Assert.True(Vector3.Dot(mover.Owner.Forward, Vector3.UnitX) > 0.95f);
        // Roughly at walking speed along a curve a little longer than the straight legs.
        Assert.InRange(mover.DistanceWalked, 10f, 12.5f);
    }

    [Fact]
    public void Reverse_walk_ends_at_the_first_waypoint()
    {
        var (host, path, mover) = Walk(moverAt: Corners[^1]);
        mover.SetPath(path);
        mover.StartReverse();
        Assert.True(host.StepUntil(() => !mover.IsMoving, 600));
        host.Step(30);
        Assert.True(Vector3.Distance(Corners[0], mover.Owner.Position) < 1e-3f);
        Assert.True(Vector3.Dot(mover.Owner.Forward, -Vector3.UnitZ) > 0.95f);
    }

    [Fact]
    public void The_curve_is_smooth_and_passes_through_every_waypoint()
    {
        var (_, path, _) = Walk();
        var curve = path.BuildCurve();
        foreach (var c in Corners)
        {
            float best = float.MaxValue;
            // Samples lie 0.01 apart and the last may fall up to that much short of the end, so a
            // curve that truly meets the waypoint still stays within 0.02.
            for (float d = 0; d <= curve.Length; d += 0.01f) best = MathF.Min(best, Vector3.Distance(curve.PointAt(d), c));
            Assert.True(best < 0.02f, $"{c} missed by {best}");
        }
        // No kinks: the heading changes little between nearby points.
        for (float d = 0.1f; d < curve.Length - 0.1f; d += 0.1f)
            Assert.True(Vector3.Dot(curve.DirectionAt(d), curve.DirectionAt(d + 0.1f)) > 0.95f, $"kink at {d}");
    }

    [Fact]
    public void A_mover_off_the_path_walks_onto_it_and_starting_again_restarts()
    {
        var (host, path, mover) = Walk(moverAt: new Vector3(-3, 0, 0));
        mover.SetPath(path);
        mover.StartForward();
        host.StepUntil(() => !mover.IsMoving, 900);
        Assert.True(Vector3.Distance(Corners[^1], mover.Owner.Position) < 1e-3f);

        mover.Owner.Position = Corners[0];
        mover.StartForward();
        // Read before any frame runs, so the restart itself must clear the distance left by the
        // first walk.
        Assert.Equal(0f, mover.DistanceWalked);
        host.Step(30);
        Assert.True(mover.IsMoving);
        Assert.True(mover.Owner.Position.Z > 0.5f);
    }

    [Fact]
    public void Without_a_path_the_mover_stays_and_says_why()
    {
        // Neither at the origin nor on a waypoint, so any stray move would change the position.
        var (host, _, mover) = Walk(moverAt: new Vector3(1, 0, 1));
        mover.StartForward();
        host.Step(30);
        Assert.False(mover.IsMoving);
        Assert.Equal(new Vector3(1, 0, 1), mover.Owner.Position);
        Assert.Contains(host.Log, l => l.Contains("without a path"));
    }

    [Fact]
    public void Walks_on_scaled_time()
    {
        var (host, path, mover) = Walk();
        mover.SetPath(path);
        host.World.Clock.TimeScale = 0f;
        mover.StartForward();
        host.Step(120);
        Assert.Equal(Vector3.Zero, mover.Owner.Position);
    }

    [Fact]
    public void A_path_moved_since_the_last_walk_is_followed_where_it_now_is_and_starting_allocates_nothing()
    {
        var (host, path, mover) = Walk(moverAt: new Vector3(-3, 0, 0));
        mover.SetPath(path);
        mover.StartForward();
        // The first walk also lets one-off work such as compiling methods and filling buffers
        // happen before allocations are counted.
        host.StepUntil(() => !mover.IsMoving, 900);

        // The whole path moves (as one carried by a bus does); the next walk follows it there.
        path.Owner.Position = new Vector3(20, 0, 0);
        // Three units to the side of the moved first waypoint. A mover still using the old curve
        // would finish at the origin rather than at (20, 0, 0).
        mover.Owner.Position = new Vector3(17, 0, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        mover.StartReverse();
        // Taken before any assertion, because an assertion may allocate on this thread and spoil
        // the count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(host.StepUntil(() => !mover.IsMoving, 900));
        Assert.True(Vector3.Distance(Corners[0] + new Vector3(20, 0, 0), mover.Owner.Position) < 1e-3f);
    }
}
