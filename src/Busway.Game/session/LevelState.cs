namespace Busway.Game.Session;

/// <summary>Where a level session is: waiting for its bus (a parking intro), driven, paused, or over.</summary>
public enum LevelState
{
    Ready,
    Running,
    Paused,
    Completed,
    Failed,
}
