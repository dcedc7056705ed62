using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes.Buses;
using Busway.Game.Scenes.City;
using Busway.Packages.Paths;

namespace Busway.Game.Scenes.Career;

/// <summary>
/// A catalogue bus made ready for the career scene: the stop sequence, the circling cut-scene camera, the exit
/// point, the seats and one boarding path per passenger (its sounds come with every drivable bus). Everything
/// stop-related is laid out from the front door, so it fits whichever bus pulls in.
/// </summary>
public static class CareerBus
{
    public const int PathCount = 4;

    /// <summary>Stops of the longest route: one cut-scene camera each.</summary>
    public static int StopSlots => LevelPlans.All.Max(p => p.Stops.Length);

    /// <summary>Where the front doorway is, in the bus's own frame (origin at the rear axle).</summary>
    public static float DoorZ(BusEntry e) => e.CentreAhead + e.FrontDoorZ;

    public static (SceneObject Root, BusController Stops) Build(int index)
    {
        var built = BusCatalogue.BuildDrivable(index);
        var bus = built.Root;
        var e = built.Entry;
        float dz = DoorZ(e);
        float ph = CityLayout.PavementHeight, floor = BusEntry.FloorHeight;

        // One circling camera per stop of the longest route, each with its own target: the stop views author each
        // one's circle for its stop, on the kerb side where the doors open.
        var cameras = new SceneObject[StopSlots];
        for (int k = 0; k < cameras.Length; k++)
        {
            string n = k == 0 ? "" : $" {k + 1}";
            var target = bus.AddChild(new SceneObject("Camera Target" + n, new Vector3(-1.9f, 1.2f, dz)));
            cameras[k] = bus.AddChild(new SceneObject("Bus Camera" + n, new Vector3(0, 4f, -12f)) { Active = false });
            cameras[k].Add(new ViewCamera { FieldOfView = 60f, Priority = 20, Far = 600f });
            cameras[k].Add(new CameraController { target = target, distance = 7f, height = 3.4f, rotationSpeed = 5f, initialPosition = target });
        }
        var camera = cameras[0];

        var exit = bus.AddChild(new SceneObject("ExitPoint", new Vector3(-0.85f, floor, dz - 0.3f), Rotations.AboutY(-90f)));

        var seats = bus.AddChild(new SceneObject("Seats"));
        for (int i = 0; i < PathCount; i++)
        {
            float x = i % 2 == 0 ? -0.6f : 0.6f;
            seats.AddChild(new SceneObject($"Seat{i}", new Vector3(x, floor, dz - 1.6f - 0.9f * (i / 2))));
        }

        var pathRoot = bus.AddChild(new SceneObject("Paths"));
        var paths = new WaypointPath[PathCount];
        for (int i = 0; i < PathCount; i++)
        {
            var path = pathRoot.AddChild(new SceneObject($"Path{i}"));
            var points = new[]
            {
                new Vector3(-3.7f, ph, dz - 0.6f + 0.8f * i),
                new Vector3(-2.5f, ph, dz + 0.1f * i),
                new Vector3(-1.7f, 0.05f, dz),
                new Vector3(-0.85f, floor, dz - 0.3f - 0.35f * i),
            };
            var wp = new List<SceneObject>();
            for (int k = 0; k < points.Length; k++) wp.Add(path.AddChild(new SceneObject($"Waypoint{k}", points[k])));
            paths[i] = path.Add(new WaypointPath { Waypoints = wp });
        }


        var stops = bus.Add(new BusController
        {
            PathManagers = paths,
            door = built.FrontDoor,
            door2 = built.RearDoor,
            BusCamera = camera,
            myRig = built.Body,
            ExitPoint = exit,
            HaveTwoDoors = e.TwoDoors,
        });
        bus.Add(new StopViews { Stops = stops, Cameras = cameras, DoorZ = dz });
        return (bus, stops);
    }
}
