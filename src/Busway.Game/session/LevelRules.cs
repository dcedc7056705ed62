namespace Busway.Game.Session;

/// <summary>
/// Where the two modes' level screens differ in what they ask of time, sound and ads; everything else a level
/// does is the same in both (<see cref="LevelSession"/>).
/// </summary>
public sealed record LevelRules
{
    /// <summary>Placement text of the interstitial on the pause panel.</summary>
    public required string PausePlacement { get; init; }

    /// <summary>Whether pausing also silences the game's audio (and resuming or leaving brings it back).</summary>
    public required bool PauseSilencesAudio { get; init; }

    /// <summary>Whether a result stops time (career); in parking the scene runs on behind its panel.</summary>
    public required bool ResultStopsTime { get; init; }

    /// <summary>Whether the complete step itself asks for the banner and the completion music; a career panel
    /// brings both when it shows.</summary>
    public required bool CompletionCallsBannerAndMusic { get; init; }

    /// <summary>Whether the next-level step sets time running first; parking's leaves time as it is.</summary>
    public required bool NextRunsTime { get; init; }

    public static LevelRules Career { get; } = new()
    {
        PausePlacement = "Ad show on level pause",
        PauseSilencesAudio = false,
        ResultStopsTime = true,
        CompletionCallsBannerAndMusic = false,
        NextRunsTime = true,
    };

    public static LevelRules Parking { get; } = new()
    {
        PausePlacement = "Ad show on screen pause",
        PauseSilencesAudio = true,
        ResultStopsTime = false,
        CompletionCallsBannerAndMusic = true,
        NextRunsTime = false,
    };

    public static LevelRules For(LevelMode mode) => mode == LevelMode.Career ? Career : Parking;
}
