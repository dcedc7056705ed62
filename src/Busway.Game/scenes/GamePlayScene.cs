/*
 * Puts together the career scene: the city, the fleet and the level objects are built for all
 * levels, but the sky, time limit, HUD and traffic for the selected one. Plans, routes and levels
 * are parallel lists indexed by level, buses and stop sequences by garage index, and the wiring
 * relies on those orders staying in step. Buses come before levels because LevelBuilder takes
 * them, and passengers are matched to seats once both exist. The GameManager is created before the
 * HUD that needs it, then filled, then attached.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Hud;
using Busway.Game.Scenes.Ads;
using Busway.Game.Scenes.Audio;
using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.City;
using Busway.Game.Sky;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Scenes;

/// <summary>
/// The "GamePlay" scene: the city, every bus of the fleet, the career levels, the driving camera and
/// controls, the HUD and the result panels, all wired to the level controller.
/// </summary>
public static class GamePlayScene
{
    /// <summary>Every level's stops: the city has a shelter at each.</summary>
    public static List<StopSite> CityStops(IEnumerable<PlannedRoute> routes) => routes.SelectMany(r => r.Stops).ToList();

    /// <summary>The cars parked along the kerbs, clear of every level's stops and driving lines.</summary>
    public static List<ParkedCar> CityParking(IReadOnlyList<PlannedRoute> routes) =>
        ParkedCars.Spots(LaneGraph.City, CityStops(routes), routes.SelectMany(r => r.Segments));

    public static void Build(Scene scene)
    {
        var plans = LevelPlans.All;
        var routes = plans.Select(RoutePlanner.Plan).ToArray();
        CityBuilder.Build(scene, CityStops(routes), CityParking(routes));

        var buses = new SceneObject[BusCatalogue.Count];
        var stopSequences = new BusController[BusCatalogue.Count];
        var fleet = scene.Add(new SceneObject("Buses"));
        // The index is the garage index of BusCatalogue. Steps of 6 put bus 0 at x = -190 and bus
        // 5 at -160; no bus is wider than 2.55, so they stand clear of each other.
        for (int i = 0; i < buses.Length; i++)
        {
            (buses[i], stopSequences[i]) = CareerBus.Build(i);
            // Parked out of the way until the level controller picks one and places it at the spawn.
            buses[i].LocalPosition = new Vector3(-190f + i * 6f, 0f, -190f);
            fleet.AddChild(buses[i]);
        }

        var levels = plans.Select((p, i) => LevelBuilder.Build(scene, p, i, routes[i], buses)).ToArray();
        // Gives each bus one entry per level, at that level's index. The passengers are the same
        // objects in every bus's list and only the seats differ: three Movers get Seat0, Seat1 and
        // Seat2 of that bus. Each bus therefore needs as many seats as the fullest level has
        // Movers, or the list holds nulls.
        for (int b = 0; b < buses.Length; b++)
        {
            var seats = buses[b].Child("Seats")!;
            stopSequences[b].passengers = levels.Select((lv, i) => new Passengers
            {
                Passenger = lv.Movers,
                passAnimator = lv.Animators,
                sitPoint = [.. Enumerable.Range(0, lv.Movers.Length).Select(k => seats.Child($"Seat{k}")!)],
                CutSceneDisableCamera = plans[i].CutScene,
            }).ToArray();
        }

        var cameraObj = scene.Add(new SceneObject("Driving Camera", new Vector3(0, 30, -40)));
        cameraObj.Add(new ViewCamera { FieldOfView = 60f, Far = 650f, Priority = FollowCamera.DefaultPriority });
        var follow = cameraObj.Add(new FollowCamera { Distance = 13f, Height = 5.2f, LookAhead = 7f, LookHeight = 1.6f });
        DrivingViewsKit.Add(scene, follow);

        var controlsCanvas = scene.Add(DrivingControls.CreateCanvas());
        // Searches inactive objects too, so the controls are found even if the canvas starts
        // hidden.
        var controls = controlsCanvas.GetInChildren<DrivingControls>(includeInactive: true)!;

        var managerObj = scene.Add(new SceneObject("Game Manager"));
        var gm = new GameManager();
        // Keeps a selection outside the list usable: a negative one becomes 0 and one past the end
        // becomes the last level. With no plans at all the upper bound is -1 and Clamp throws.
        int level = Math.Clamp(GameConstants.slctdLvl, 0, plans.Count - 1);
        scene.Add(Conditions.Sky(plans[level].Time, plans[level].Weather, city: true));
        var hud = CareerHud.Build(scene, gm, level, routes[level].Stops.Count);
        AdHooks.CareerCompletePanel(hud.Complete);
        AdHooks.ResultPanel(hud.Failed);
        SettingsScreen.OnPausePanel(hud.Pause);

        gm.vehicleCamera = follow;
        gm.vehicleCanvas = controls.Owner;
        gm.AllBuses = buses;
        gm.AllLevels = [.. levels.Select(l => l.Root)];
        gm._levelSubParts = [.. levels.Select(l => new LevelSubParts { partNum = l.Segments })];
        gm.spawnPoint = [.. levels.Select(l => l.Spawn)];
        gm.LevelCompletePanel = hud.Complete;
        gm.LevelFailedPanel = hud.Failed;
        gm.LevelPausePanel = hud.Pause;
        gm.CollisionText = hud.Collision;
        gm.startTime = plans[level].TimeLimit;
        gm.timerText = hud.Timer;
        gm.NextBtn = hud.NextButton;
        // Despite its name, this field takes the HUD's balance; the panel itself went to
        // LevelCompletePanel above.
        gm.levelComplete = hud.Balance;
        gm.Button_Reward = hud.RewardButton;
        managerObj.Add(gm);
        managerObj.Add(new SpeedReadout { Text = hud.Speed, Gear = hud.Gear, Buses = [.. buses] });
        BestRunsKit.Build(scene);
        // Takes the stop counts of all levels, in plan order, whereas the HUD was built with the
        // selected level's count alone.
        managerObj.Add(new StopProgress { Text = hud.Stops, StopsPerLevel = [.. routes.Select(r => r.Stops.Count)] });
        // The traffic is the selected level's, but it is given every level's stops, the same set
        // the city was built with.
        TrafficBuilder.Build(scene, plans[level].Traffic, hud.RedLight, CityStops(routes));
        LevelControlsKit.Add(scene, gm, nameof(GameManager.LevelPause), null, controls, [hud.Pause, hud.Complete, hud.Failed]);
    }
}
