using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Career;
using Busway.Packages.Paths;

namespace Busway.Game.Tests.Career;

/// <summary>A stop starts every passenger's walk at once; a busier street starts many more.</summary>
public sealed class PassengerWalkStartTests
{
    [Fact]
    public void Sixty_four_passengers_start_their_first_walks_in_a_running_level_without_allocating()
    {
        const int Count = 64;
        var movers = new List<PathMover>();
        var animators = new List<StateAnimator>();
        var paths = new List<WaypointPath>();
        var host = new HeadlessHost(new SceneCatalog().Add("Street", s =>
        {
            // One path each, three metres apart, so the figures' feet never meet and only the walks are measured.
            for (int i = 0; i <= Count; i++)
            {
                var route = s.Add(new SceneObject($"Path {i}", new Vector3(0, 0, 3 * i)));
                var path = route.Add(new WaypointPath());
                for (int k = 0; k < 4; k++) path.Waypoints.Add(route.AddChild(new SceneObject($"Point {k}", new Vector3(2 * k, 0, k % 2))));
                paths.Add(path);
                var figure = PassengerFigure.Build(s.Add("People"), $"Passenger {i}", new Vector3(-3, 0, 3 * i), Quaternion.Identity, i);
                movers.Add(figure.Get<PathMover>()!);
                animators.Add(figure.Get<StateAnimator>()!);
            }
        })).Start();
        host.Step(30);
        // One walk first, so what the process does once (its first walk ever) is behind us.
        Walk(Count);
        host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Count; i++) Walk(i);
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(movers.Take(Count), m => Assert.True(m.IsMoving && m.DistanceWalked > 1f));
        Assert.All(animators.Take(Count), a => Assert.Equal("Walk", a.CurrentStateName));

        // As the stop starts a walk.
        void Walk(int i)
        {
            movers[i].SetPath(paths[i]);
            movers[i].StartForward();
            animators[i].SetBool("sit", false);
            animators[i].SetBool("Walk", true);
        }
    }
}
