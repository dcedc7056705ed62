/*
 * Assembles a small driving yard: the fixed surroundings go under one TestTrack root, then Driving
 * adds the bus, cameras, controls and screens to the scene itself. PauseMenu is the hub of the
 * screens: the HUD's pause button and the panel's buttons are bound to its methods by name, and it
 * is handed the panel and the loading overlay it works with. It must therefore exist before the
 * HUD and the panel are built.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.State;
using Busway.Packages.Vehicle;

using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// The "TestTrack" scene: a walled yard with a road loop and a few boxes to
/// drive around, for trying buses and the window without the game's flow.
/// The bus is the one chosen in the garage; the pause button (or Escape) offers resume and home.
/// </summary>
public static class TestTrackScene
{
    /// <summary>
    /// Distance from the centre to each wall's middle line, so the yard is 160 across.
    /// </summary>
    private const float YardHalf = 80f;
    private const float WallHeight = 2.5f;

    private static readonly Rgba Grass = new(96, 150, 78);
    private static readonly Rgba Asphalt = new(70, 72, 78);
    private static readonly Rgba Marking = new(235, 235, 225);
    private static readonly Rgba Wall = new(196, 186, 170);
    private static readonly Rgba[] Crates = [new(200, 120, 60), new(80, 120, 200), new(210, 70, 60), new(230, 190, 60)];

    public static void Build(Scene scene)
    {
        var track = scene.Add("TestTrack");
        Ground(track);
        Walls(track);
        Obstacles(track);
        Driving(scene);
    }

    private static void Driving(Scene scene)
    {
        int chosen = GameConstants.slctdBus;
        // An index outside the catalogue, negative or too large, falls back to the first bus
        // instead of failing the build.
        var bus = BusCatalogue.BuildDrivable(chosen >= 0 && chosen < BusCatalogue.Count ? chosen : 0);
        bus.Root.LocalPosition = new Vector3(0, 0, -40);
        scene.Add(bus.Root);

        var camera = scene.Add(new SceneObject("Follow Camera"));
        DrivingViewsKit.Add(scene, camera.Add(new FollowCamera { Target = bus.Drive }));
        var controls = scene.Add(DrivingControls.CreateCanvas()).GetInChildren<DrivingControls>(includeInactive: true)!;

        // Pause and home like a level: the HUD's pause button or Escape, a resume-and-home panel.
        var menu = scene.Add(new SceneObject("Pause Menu")).Add(new PauseMenu());
        var hud = Layer(scene, "HUD", 20);
        PanelKit.PauseButton(hud, menu, nameof(PauseMenu.PlayButtonClickSound), nameof(PauseMenu.Pause));
        var (speed, gear) = SpeedAndGear(hud);
        menu.Owner.Add(new SpeedReadout { Text = speed, Gear = gear, Buses = [bus.Root] });
        // Paused with retry off makes only the resume and home buttons, so the Retry, Next and
        // Double names are not bound to anything here. Turning retry on would bind the Retry name
        // given here.
        var actions = new PanelActions(menu, nameof(PauseMenu.PlayButtonClickSound), nameof(PauseMenu.Home), "", "",
            nameof(PauseMenu.Resume), "");
        // The panel is built hidden. It has to be assigned before the level controls are added
        // below, because they receive it in their list of panels.
        menu.PausePanel = PanelKit.Paused(Layer(scene, "Panels", 30), actions, retry: false);
        menu.loadingHandler = LoadingOverlay(Layer(scene, "Loading", 40), loadDuration: 1f);
        LevelControlsKit.Add(scene, menu, nameof(PauseMenu.Pause), null, controls, [menu.PausePanel!]);
    }

    private static void Ground(SceneObject track)
    {
        var ground = track.AddChild("Ground", Vector3.Zero);
        // The grass is 200 square and reaches 20 beyond each wall's middle line, so no bare edge
        // shows just behind the walls.
        ground.Add(new MeshShape(ShapeKind.Plane, new Vector3(YardHalf * 2 + 40, 1, YardHalf * 2 + 40), Grass));

        // A rounded-rectangle road loop: two straights and two bends made of short pieces.
        const float straight = 50f, radius = 30f, width = 10f;
        // Lifted 0.02 above the grass, and the dashes another 0.02 above the asphalt, because flat
        // shapes at the same height would flicker.
        var road = track.AddChild("Road", new Vector3(0, 0.02f, 0));
        foreach (float side in (float[])[-1, 1])
        {
            road.AddChild($"Straight{(side < 0 ? "Right" : "Left")}", new Vector3(side * radius, 0, 0))
                .Add(new MeshShape(ShapeKind.Plane, new Vector3(width, 1, straight * 2), Asphalt));
            for (int i = 0; i < 9; i++)
            {
                // Nine dashes, each 5 long, are centred from z = -44 to z = 48 in steps of 11.5,
                // leaving gaps of 6.5.
                road.AddChild("Dash", new Vector3(side * radius, 0.02f, -straight + 6 + i * 11.5f))
                    .Add(new MeshShape(ShapeKind.Plane, new Vector3(0.3f, 1, 5), Marking));
            }
        }
        const int pieces = 14;
        foreach (float end in (float[])[-1, 1])
        {
            // The loop includes both ends, so each bend has 15 pieces: the first and last lie on
            // the ends of the two straights, and the eighth (i = 7) is at the bend's tip.
            for (int i = 0; i <= pieces; i++)
            {
                float angle = MathF.PI * i / pieces;
                var at = new Vector3(MathF.Cos(angle) * radius, 0, end * (straight + MathF.Sin(angle) * radius));
                // Each piece is turned to follow the curve, with the sign flipped for the opposite
                // bend. Its length is one step of arc, 30 * pi / 14 or about 6.73, plus 0.6 so
                // that neighbours overlap along the centre line.
                road.AddChild("Bend", at, Rotations.AboutY(-angle * Rotations.Rad2Deg * end))
                    .Add(new MeshShape(ShapeKind.Plane, new Vector3(width, 1, radius * MathF.PI / pieces + 0.6f), Asphalt));
            }
        }
    }

    private static void Walls(SceneObject track)
    {
        var walls = track.AddChild("Walls", Vector3.Zero);
        // The extra 1 is the walls' thickness: each wall runs half a unit past the yard at both
        // ends, so the corners close without a notch.
        float length = YardHalf * 2 + 1;
        (Vector3 at, Vector3 size)[] sides =
        [
            (new(0, WallHeight / 2, YardHalf), new(length, WallHeight, 1)),
            (new(0, WallHeight / 2, -YardHalf), new(length, WallHeight, 1)),
            (new(YardHalf, WallHeight / 2, 0), new(1, WallHeight, length)),
            (new(-YardHalf, WallHeight / 2, 0), new(1, WallHeight, length)),
        ];
        foreach (var (at, size) in sides)
        {
            var wall = walls.AddChild("Wall", at);
            wall.Add(new MeshShape(ShapeKind.Box, size, Wall));
            wall.Add(new Collider { Size = size });
        }
    }

    private static void Obstacles(SceneObject track)
    {
        var boxes = track.AddChild("Boxes", Vector3.Zero);
        // Fixed places so every run and screenshot sees the same yard.
        (float x, float z, float size, float yaw)[] places =
        [
            (-8, -10, 2.5f, 15), (9, -4, 3f, 40), (-12, 18, 2f, 0), (6, 22, 4f, 25),
            (0, 5, 1.5f, 60), (55, -50, 5f, 10), (-55, 45, 6f, 30), (60, 40, 3.5f, 75),
            (-60, -35, 4f, 50), (14, 60, 2.5f, 5), (-18, -62, 3f, 35),
        ];
        for (int i = 0; i < places.Length; i++)
        {
            var (x, z, size, yaw) = places[i];
            // Raising the centre by half the size rests the box on the ground. The yaw is in
            // degrees and turns the collider along with the shape, as both sit on this object.
            var box = boxes.AddChild($"Box{i}", new Vector3(x, size / 2, z), Rotations.AboutY(yaw));
            var extent = new Vector3(size, size, size);
            // Colours repeat after the last one, so Box4 has the same colour as Box0.
            box.Add(new MeshShape(ShapeKind.Box, extent, Crates[i % Crates.Length]));
            box.Add(new Collider { Size = extent });
        }
        // A row of cones along the start straight, to steer round.
        for (int i = 0; i < 6; i++)
        {
            // Even cones stand at x = -3.5 and odd ones at 3.5, with z running from -20 to 10 in
            // steps of 6. The bus starts at z = -40, which leaves it 20 before the first cone.
            var cone = boxes.AddChild("Cone", new Vector3(-3.5f + (i % 2) * 7, 0.45f, -20 + i * 6));
            cone.Add(new MeshShape(ShapeKind.Cylinder, new Vector3(0.5f, 0.9f, 0.5f), new Rgba(245, 120, 30)));
            cone.AddChild("Band", new Vector3(0, 0.15f, 0)).Add(new MeshShape(ShapeKind.Cylinder, new Vector3(0.53f, 0.15f, 0.53f), Rgba.White));
            cone.Add(new Collider { Size = new Vector3(0.5f, 0.9f, 0.5f) });
        }
    }
}
