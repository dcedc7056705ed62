using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Parking;
using Busway.Game.Scenes.Ads;
using Busway.Game.Scenes.Audio;
using Busway.Game.Scenes.Parking;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Scenes;

/// <summary>
/// The "ParkingMode" scene: the fenced yard, every bus of the fleet (hidden until the controller picks one),
/// the chase camera, driving controls, HUD, result panels and the loader. The chosen level is created from
/// its template when the controller starts.
/// </summary>
public static class ParkingModeScene
{
    public static void Build(Scene scene)
    {
        ParkingYard.Build(scene);
        var levelParent = scene.Add(new SceneObject("Level"));

        var camera = scene.Add(new SceneObject("Follow Camera", new System.Numerics.Vector3(0, 12, -70)));
        var follow = camera.Add(new FollowCamera { Distance = 15f, Height = 7.5f, LookAhead = 4f, LookHeight = 1f });
        DrivingViewsKit.Add(scene, follow);

        var manager = new ParkingManager
        {
            LevelPrefabs = ParkingLevels.BuildAll(),
            levelParent = levelParent,
            vehicleCamera = follow,
        };
        var controller = scene.Add(new SceneObject("Parking Manager"));

        var loader = ParkingScreens.BuildLoader(scene);
        var hud = ParkingScreens.BuildHud(scene, manager, GameConstants.parkingLevel);
        ParkingScreens.BuildPanels(scene, manager);
        AdHooks.ResultPanel(manager.CompletePanel!);
        AdHooks.ResultPanel(manager.FailPanel!);
        SettingsScreen.OnPausePanel(manager.PausePanel!);
        var controls = scene.Add(DrivingControls.CreateCanvas());
        manager.loadingHandler = loader;
        controller.Add(new IntroOverlays { ChaseCamera = camera, Screens = [controls, hud.Root] });
        var rearView = scene.Add(new SceneObject("Reversing Camera") { Active = false });
        rearView.Add(new ViewCamera { Priority = FollowCamera.DefaultPriority + 5, FieldOfView = 60f });
        controller.Add(new ReversingCamera { Chase = follow, Camera = rearView });
        hud.Title.ReversingView = rearView;

        for (int i = 0; i < BusCatalogue.Count; i++)
        {
            var bus = BusCatalogue.BuildDrivable(i);
            bus.Root.Active = false;
            // No health bar: its maximum is fixed at 100 and nothing lowers it, so it would always read full.
            bus.Root.Add(new BusParkingHandler
            {
                ParkingManager_ = manager,
                useHealth = false,
                healthBar = hud.HealthBar,
                healthBarFill = hud.HealthFill,
            });
            scene.Add(bus.Root);
            manager.AllBuses.Add(bus.Root);
        }

        controller.Add(manager);
        BestRunsKit.Build(scene);
        controller.Add(new SpeedReadout { Text = hud.Speed, Gear = hud.Gear, Buses = manager.AllBuses });
        LevelControlsKit.Add(scene, manager, nameof(ParkingManager.OpenPanel), AllPanels.Pause, controls.GetInChildren<DrivingControls>(includeInactive: true)!,
            [manager.PausePanel!, manager.CompletePanel!, manager.FailPanel!]);
    }
}
