namespace Busway.Game.Loading;

/// <summary>The main scenes the loader opens; each opens the scene named exactly like its identifier.</summary>
public enum AllScenes
{
    MainMenu = 0,
    LevelSelection = 1,
    GamePlay = 2,
    ParkingMode = 3,
}
