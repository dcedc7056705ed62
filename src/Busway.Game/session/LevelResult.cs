namespace Busway.Game.Session;

/// <summary>How a level ended.</summary>
public enum LevelOutcome
{
    Completed,
    Failed,
}

/// <summary>
/// One finished level, as <see cref="LevelSession.Finished"/> hands it on. Times are seconds of game time, so a
/// pause does not count; <see cref="TimeLeft"/> is null in a mode without a clock; <see cref="Level"/> is 0-based.
/// <see cref="RedLightRuns"/> counts the red signals the bus was driven through.
/// </summary>
public sealed record LevelResult(LevelMode Mode, int Level, LevelOutcome Outcome, float TimeTaken, float? TimeLeft, int Knocks, int RedLightRuns = 0);
