using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes.City;
using Busway.Packages.Paths;

namespace Busway.Game.Scenes.Career;

/// <summary>What the scene needs to wire up one level.</summary>
public sealed record BuiltLevel(SceneObject Root, SceneObject Spawn, SceneObject[] Segments, PathMover[] Movers, StateAnimator[] Animators);

/// <summary>
/// Authors one career level under its own root: the spawn point, one route segment per stop (driving line,
/// chevrons and the stop's marker) plus the segment shown after the last stop, the passengers and, where they
/// get off, the drop-off zone they walk into before heading off along the pavement.
/// </summary>
public static class LevelBuilder
{
    public static BuiltLevel Build(Scene scene, LevelPlan plan, int index, PlannedRoute route, IReadOnlyList<SceneObject> buses)
    {
        // Hidden until the level controller picks it, so no other level's markers are live at the start.
        var root = scene.Add(new SceneObject($"Level {index}") { Active = false });
        var spawn = root.AddChild(new SceneObject("Spawn Point", route.SpawnPosition, Rotations.LookRotation(route.SpawnForward, Vector3.UnitY)));

        int stops = route.Stops.Count;
        var segments = new SceneObject[stops + 1];
        for (int k = 0; k < stops; k++)
        {
            var seg = root.AddChild(new SceneObject($"Segment {k}") { Active = k == 0 });
            var marker = RouteMarks.Marker(seg, route.Stops[k], k + 1);
            seg.Add(new RouteGuide { Points = [.. route.Segments[k]], Marker = marker });
            RouteMarks.Chevrons(seg, route.Segments[k], stopShort: 12f);
            segments[k] = seg;
        }
        var done = root.AddChild(new SceneObject($"Segment {stops}") { Active = stops == 0 });
        done.Add(new RouteGuide());
        segments[stops] = done;

        var first = route.Stops[0];
        var last = route.Stops[^1];
        bool ridersAboard = index == 1; // the only level whose passengers only get off
        var people = root.AddChild(new SceneObject("Passengers"));
        int n = plan.PassengerCount;
        var movers = new PathMover[n];
        var animators = new StateAnimator[n];
        var leaveTo = new List<Vector3>
        {
            last.Local(-4.9f, RouteMarks.Pavement, -7f), last.Local(-5.4f, RouteMarks.Pavement, -3f),
            last.Local(-4.9f, RouteMarks.Pavement, 21f), last.Local(-5.4f, RouteMarks.Pavement, 25f),
        };
        for (int i = 0; i < n; i++)
        {
            var at = first.Local(-(3.3f + 0.8f * (i % 2)), RouteMarks.Pavement, 4.6f + 1.4f * i);
            var face = Rotations.LookRotation(-first.Right, Vector3.UnitY);
            var p = PassengerFigure.Build(people, $"Passenger {i}", at, face, index * 3 + i);
            p.Add(new RideAlong { Buses = [.. buses], StartSeat = ridersAboard ? i : -1 });
            p.Get<PassengerController>()!.randomPositions = [.. leaveTo];
            movers[i] = p.Get<PathMover>()!;
            animators[i] = p.Get<StateAnimator>()!;
        }

        if (index != 0)
        {
            // Where the last stop's passengers step off the kerb into the pavement and are on their way.
            var drop = root.AddChild(new SceneObject("Drop-off", last.Position, last.Rotation) { Tag = BusController.StopTag });
            drop.Add(new Collider { IsTrigger = true, Center = new Vector3(-3.75f, 1f, 7.5f), Size = new Vector3(0.9f, 2f, 8f) });
        }
        return new BuiltLevel(root, spawn, segments, movers, animators);
    }
}
