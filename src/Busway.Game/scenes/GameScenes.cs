using Busway.Engine;
using Busway.Game.Platform;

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
}
