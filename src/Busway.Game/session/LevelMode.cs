namespace Busway.Game.Session;

/// <summary>The game's two ways to play a level.</summary>
public enum LevelMode
{
    Career,
    Parking,
}
