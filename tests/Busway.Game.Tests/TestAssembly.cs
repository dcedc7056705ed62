namespace Busway.Game.Tests;

/// <summary>
/// Classes that set or read the game's own statics (the selection in GameConstants, the Instance fields of
/// GameManager, LevelSelectionmy, MoneyManager and SoundManager), or build scenes whose controllers do, run one
/// after another in this collection. Every other class runs in parallel: run-wide services belong to each test's
/// own world.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
