using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Scenes.Buses;
using Busway.Packages.Doors;
using Busway.Packages.Vehicle;

namespace Busway.Game.Scenes;

/// <summary>A drivable bus as built by the catalogue, with the parts the scenes wire up.</summary>
public sealed record DrivableBus(
    SceneObject Root,
    BusEntry Entry,
    PhysicsBody Body,
    BusDriveController Drive,
    SceneObject Model,
    DoorTween FrontDoor,
    DoorTween? RearDoor);

/// <summary>
/// The fleet, in garage order. The career scene, the parking scene and the garage all index this list,
/// so a garage index selects the same bus everywhere.
/// </summary>
public static class BusCatalogue
{
    public const string BusTag = "Player";

    private static readonly Rgba DarkGlass = new(32, 48, 66);

    public static IReadOnlyList<BusEntry> All { get; } =
    [
        new("Hopper Minibus", "Bus_Hopper", 0, true, new Vector3(2.3f, 2.75f, 7.6f), TwoDoors: false,
            new BusLook(new Rgba(240, 242, 238), new Rgba(40, 160, 80), new Rgba(214, 218, 222), new Rgba(30, 90, 52), DarkGlass),
            new BusTuning(MaxSpeed: 19f, Acceleration: 3.4f, BrakeDeceleration: 8.6f, Wheelbase: 3.8f, MaxWheelAngle: 40f,
                SteerRate: 95f, LateralGrip: 11f, Mass: 5f),
            new BusStats(Handling: 0.95f, Brakes: 0.85f, Power: 0.7f, MaxSpeed: 0.6f)),

        new("City Classic", "Bus_CityClassic", 800, false, new Vector3(2.55f, 3.05f, 11f), TwoDoors: true,
            new BusLook(new Rgba(246, 188, 34), new Rgba(28, 98, 180), new Rgba(236, 236, 232), new Rgba(58, 60, 70), DarkGlass),
            new BusTuning(21f, 2.8f, 7.8f, 5.9f, 38f, 80f, 10f, 10f),
            new BusStats(0.75f, 0.75f, 0.65f, 0.7f)),

        new("Metro Express", "Bus_MetroExpress", 1800, false, new Vector3(2.55f, 3.15f, 12.2f), TwoDoors: true,
            new BusLook(new Rgba(200, 40, 42), new Rgba(242, 242, 242), new Rgba(228, 228, 230), new Rgba(40, 40, 46), DarkGlass),
            new BusTuning(24f, 3.1f, 8f, 6.4f, 37f, 76f, 10f, 11f),
            new BusStats(0.65f, 0.8f, 0.75f, 0.85f)),

        new("Skyline Decker", "Bus_SkylineDecker", 3000, false, new Vector3(2.55f, 4.3f, 10.6f), TwoDoors: false,
            new BusLook(new Rgba(28, 118, 70), new Rgba(240, 226, 180), new Rgba(236, 228, 196), new Rgba(28, 50, 36), DarkGlass, DoubleDeck: true),
            new BusTuning(19f, 2.4f, 7.2f, 5.6f, 37f, 70f, 9f, 13f),
            new BusStats(0.55f, 0.65f, 0.5f, 0.55f)),

        new("Eco Glide", "Bus_EcoGlide", 4500, false, new Vector3(2.55f, 3.2f, 12f), TwoDoors: true,
            new BusLook(new Rgba(28, 158, 168), new Rgba(150, 212, 60), new Rgba(244, 246, 246), new Rgba(24, 62, 70), DarkGlass),
            new BusTuning(23f, 3.8f, 8.6f, 6.2f, 38f, 82f, 11f, 11f),
            new BusStats(0.7f, 0.9f, 0.95f, 0.8f)),

        new("Grand Articulated", "Bus_GrandArticulated", 7000, false, new Vector3(2.55f, 3.2f, 18f), TwoDoors: true,
            new BusLook(new Rgba(32, 72, 162), new Rgba(204, 208, 218), new Rgba(222, 224, 228), new Rgba(20, 30, 62), DarkGlass, Articulated: true),
            new BusTuning(25f, 2.6f, 7.6f, 8.2f, 42f, 66f, 9f, 18f),
            new BusStats(0.45f, 0.7f, 0.7f, 1f)),
    ];

    public static int Count => All.Count;

    public static BusEntry Get(int index) =>
        index >= 0 && index < All.Count
            ? All[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"There is no bus {index}; the fleet has buses 0 to {All.Count - 1}.");

    /// <summary>The bus's look alone (no physics, no behaviour), as a detached tree facing +Z on y = 0.</summary>
    public static SceneObject BuildModel(int index)
    {
        var bus = Get(index);
        var model = BusModel.Build(bus, bus.Title);
        var doors = model.AddChild(new SceneObject("Doors"));
        BusModel.DoorLeaf(doors, bus, "Front Door", bus.FrontDoorZ);
        if (bus.TwoDoors) BusModel.DoorLeaf(doors, bus, "Rear Door", bus.RearDoorZ);
        return model;
    }

    /// <summary>
    /// A detached drivable bus: model, rigid body, box collider, tuned drive controller and doors that open.
    /// Its origin is the rear axle (the drive controller turns about it); the body lies <see cref="BusEntry.CentreAhead"/> ahead.
    /// Scenes add their own behaviour (stop sequence, contact handler, cameras, sounds) to <see cref="DrivableBus.Root"/>.
    /// </summary>
    public static DrivableBus BuildDrivable(int index)
    {
        var bus = Get(index);
        var root = new SceneObject(bus.Title) { Tag = BusTag };
        var body = root.Add(new PhysicsBody { Mass = bus.Tuning.Mass });
        // The box reaches down to just above the road so kerbs stop the bus.
        const float clearance = 0.1f;
        root.Add(new Collider
        {
            Center = new Vector3(0, clearance + (bus.Size.Y - clearance) / 2f, bus.CentreAhead),
            Size = new Vector3(bus.Size.X, bus.Size.Y - clearance, bus.Size.Z + 0.3f),
        });
        var t = bus.Tuning;
        var drive = root.Add(new BusDriveController
        {
            MaxSpeed = t.MaxSpeed,
            Acceleration = t.Acceleration,
            BrakeDeceleration = t.BrakeDeceleration,
            Wheelbase = t.Wheelbase,
            MaxWheelAngle = t.MaxWheelAngle,
            SteerRate = t.SteerRate,
            LateralGrip = t.LateralGrip,
        });
        var model = BusModel.Build(bus);
        model.LocalPosition = new Vector3(0, 0, bus.CentreAhead);
        root.AddChild(model);
        var (front, rear) = AddDoorLeaves(model, bus);
        // The driver's seat: the interior the cockpit view shows, and the eye it looks from.
        var (cockpit, eye) = CockpitModel.Build(bus);
        cockpit.LocalPosition = new Vector3(0, 0, bus.CentreAhead);
        eye.LocalPosition += new Vector3(0, 0, bus.CentreAhead);
        root.AddChild(cockpit);
        root.AddChild(eye);
        // What every driven bus shows and sounds, in both modes.
        root.Add(new BusLights { Drive = drive });
        root.Add(new BusIndicators { Drive = drive });
        root.Add(new BusHorn());
        root.Add(new ImpactFeedback());
        // The headlights' beam after dark: from the front, a little down, lighting the road ahead.
        root.AddChild(new SceneObject("Headlight Beam", new Vector3(0, 1.0f, bus.CentreAhead + bus.HalfLength + 0.2f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 6f * Rotations.Deg2Rad))).Add(new LampLight
            {
                Color = new Rgba(255, 246, 220), Range = 50f, ConeDegrees = 60f, Intensity = 2.6f,
            });
        // Under one object, so a level's result can silence them all at once.
        root.AddChild(new SceneObject("All Audio Sources")).Add(new BusSounds { Drive = drive });
        return new DrivableBus(root, bus, body, drive, model, front, rear);
    }

    /// <summary>
    /// A see-through copy of a bus's look for a ghost, posed as the drivable bus is (origin on the rear axle), with
    /// its door leaves: no body, no collider and no behaviour, so nothing in the world can touch it.
    /// </summary>
    public static (SceneObject Root, DoorTween Front, DoorTween? Rear) BuildGhost(int index, float opacity)
    {
        var bus = Get(index);
        var root = new SceneObject(bus.Title + " Ghost");
        root.Add(new SeeThrough { Opacity = opacity });
        var model = BusModel.Build(bus);
        model.LocalPosition = new Vector3(0, 0, bus.CentreAhead);
        root.AddChild(model);
        var (front, rear) = AddDoorLeaves(model, bus);
        return (root, front, rear);
    }

    private static (DoorTween Front, DoorTween? Rear) AddDoorLeaves(SceneObject parent, BusEntry bus)
    {
        var doors = parent.AddChild(new SceneObject("Doors"));
        var front = DoorOn(BusModel.DoorLeaf(doors, bus, "Front Door", bus.FrontDoorZ));
        var rear = bus.TwoDoors ? DoorOn(BusModel.DoorLeaf(doors, bus, "Rear Door", bus.RearDoorZ)) : null;
        return (front, rear);
    }

    // The leaf slides back along the outside of the body, like a plug door.
    private static DoorTween DoorOn(SceneObject leaf) => leaf.Add(new DoorTween
    {
        Motion = DoorMotion.Slide,
        SlideOffset = new Vector3(-0.07f, 0f, -(BusEntry.DoorWidth - 0.1f)),
        Duration = 0.7f,
        Easing = TweenEasing.EaseInOut,
    });
}
