namespace Busway.Game.Autoplay;

/// <summary>What the bot sets out to play: which modes, levels 1..<see cref="Levels"/> of each, and how many tours of
/// the whole game (a later tour starts from the progress the earlier ones saved).</summary>
public sealed record AutoplayPlan
{
    public const int LevelsPerMode = 10;

    public bool Career { get; init; } = true;
    public bool Parking { get; init; } = true;
    public int Levels { get; init; } = LevelsPerMode;
    public int Loops { get; init; } = 1;

    public int LevelsToPlay => ((Career ? 1 : 0) + (Parking ? 1 : 0)) * Levels * Loops;
}

/// <summary>How one level went, in seconds of game time from the level's scene opening to its result panel.</summary>
public sealed record PlayedLevel(string Mode, int Level, bool Completed, double Seconds)
{
    /// <summary>The line the bot prints: "career 3 complete", "parking 10 failed".</summary>
    public string Line => $"{Mode} {Level} {(Completed ? "complete" : "failed")}";
}
