using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The build list, in build-index order. "MainMenu" must stay at index 1: home buttons load it by index.</summary>
public static class GameScenes
{
    public static SceneCatalog Catalog() => new SceneCatalog()
        .Add("Splash", SplashScene.Build)
        .Add("MainMenu", MainMenuScene.Build)
        .Add("LevelSelection", LevelSelectionScene.Build)
        .Add("GamePlay", GamePlayScene.Build)
        .Add("ParkingMode", ParkingModeScene.Build)
        .Add("TruckSelection", TruckSelectionScene.Build)
        .Add("TestTrack", TestTrackScene.Build);
}
