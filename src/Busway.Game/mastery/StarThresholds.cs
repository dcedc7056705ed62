using Busway.Game.Session;

namespace Busway.Game.Mastery;

/// <summary>What a level's time is measured by for its stars: the career clock's seconds left, or parking's seconds taken.</summary>
public enum StarMeasure
{
    TimeLeft,
    TimeTaken,
}

/// <summary>
/// One level's stars: one for completing, two and three for a faster time. A career level's third star also asks
/// for a drive without a knock or a red light run; a parking level ends at its first touch, so only its time counts.
/// </summary>
public sealed record StarThresholds(StarMeasure Measure, float Two, float Three)
{
    public const int Most = 3;

    /// <summary>Career: at least <paramref name="two"/> seconds left on the clock for two stars, <paramref name="three"/> for three.</summary>
    public static StarThresholds ByTimeLeft(float two, float three) =>
        three >= two ? new(StarMeasure.TimeLeft, two, three) : throw new ArgumentException($"Three stars ({three} s left) must ask for at least as much time left as two ({two} s).");

    /// <summary>Parking: at most <paramref name="two"/> seconds taken for two stars, <paramref name="three"/> for three.</summary>
    public static StarThresholds ByTimeTaken(float two, float three) =>
        three <= two ? new(StarMeasure.TimeTaken, two, three) : throw new ArgumentException($"Three stars ({three} s) must ask for a time no slower than two ({two} s).");

    /// <summary>The stars a result earns: 0 for a failed run.</summary>
    public int StarsFor(LevelResult result)
    {
        if (result.Outcome != LevelOutcome.Completed) return 0;
        bool three, two;
        if (Measure == StarMeasure.TimeLeft)
        {
            float left = result.TimeLeft ?? 0f;
            // A red light run costs the third star as a knock does.
            three = left >= Three && result.Knocks == 0 && result.RedLightRuns == 0;
            two = left >= Two;
        }
        else
        {
            three = result.TimeTaken <= Three;
            two = result.TimeTaken <= Two;
        }
        return three ? 3 : two ? 2 : 1;
    }
}
