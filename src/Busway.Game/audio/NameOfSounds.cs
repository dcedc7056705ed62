namespace Busway.Game.Audio;

/// <summary>The sound manager's clip slots, by the names its callers use.</summary>
public enum NameOfSounds
{
    Button = 0,
    MainMenu = 1,
    CheckPoint = 2,
    GamePlay = 3,
    LevelComplete = 4,
    LevelFail = 5,
    blastSound = 6,
    stars = 7,
}
