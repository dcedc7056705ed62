namespace Busway.Desktop.Tests;

/// <summary>Classes that set the game's selection statics (the level and bus chosen) run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
