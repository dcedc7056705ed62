using Busway.Game.Session;

namespace Busway.Game.Mastery;

/// <summary>
/// What one finished run earned: its stars, the best time as it stood before it (null for a level never completed)
/// and whether it beat that. A failed run earns nothing and beats nothing.
/// </summary>
public sealed record RunVerdict(LevelResult Result, int Stars, float? PreviousBest, bool NewBest)
{
    /// <summary>The level's best time after this run.</summary>
    public float? Best => Result.Outcome == LevelOutcome.Completed && (PreviousBest is null || Result.TimeTaken < PreviousBest)
        ? Result.TimeTaken
        : PreviousBest;
}
