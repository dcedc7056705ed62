using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.City;
using Busway.Game.Scenes.Parking;

namespace Busway.Game.Scenes;

/// <summary>The build list, in build-index order. "MainMenu" must stay at index 1: home buttons load it by index.
/// Every scene, however it is reached, first makes sure the run's services exist.</summary>
public static class GameScenes
{
    public static SceneCatalog Catalog() => new SceneCatalog()
        .EveryScene(RunServices.Prepare)
        .Add("Splash", SplashScene.Build)
        .Add("MainMenu", MainMenuScene.Build)
        .Add("LevelSelection", LevelSelectionScene.Build)
        .Add("GamePlay", GamePlayScene.Build)
        .Add("ParkingMode", ParkingModeScene.Build)
        .Add("TruckSelection", TruckSelectionScene.Build)
        .Add("TestTrack", TestTrackScene.Build)
        .Add(ClassicMenuScene.Name, ClassicMenuScene.Build);

    /// <summary>
    /// The scenery roots (marked as static geometry) the scenes show, built out of any world so a renderer can
    /// merge them on a worker thread ahead of the scene that needs them: the city and the parking yard with
    /// its ten levels. Builders only: nothing here touches the world or shared state.
    /// </summary>
    public static IEnumerable<SceneObject> SceneryAhead()
    {
        yield return CityBuilder.Detached(GamePlayScene.CityStops(LevelPlans.All.Select(RoutePlanner.Plan)));
        yield return ParkingYard.Detached();
        foreach (var level in ParkingLevels.BuildAll()) yield return level;
    }
}
