using Busway.Game.Session;

namespace Busway.Game.Autoplay;

/// <summary>What the bot sets out to play: which modes, levels 1..<see cref="Levels"/> of each (as far as the mode
/// goes), and how many tours of the whole game (a later tour starts from the progress the earlier ones saved).</summary>
public sealed record AutoplayPlan
{
    public bool Career { get; init; } = true;
    public bool Parking { get; init; } = true;
    public int Levels { get; init; } = LevelLists.Most;
    public int Loops { get; init; } = 1;

    /// <summary>How many levels of <paramref name="mode"/> a tour plays.</summary>
    public int LevelsOf(LevelMode mode) => Math.Min(Levels, LevelLists.Count(mode));

    public int LevelsToPlay => ((Career ? LevelsOf(LevelMode.Career) : 0) + (Parking ? LevelsOf(LevelMode.Parking) : 0)) * Loops;
}

/// <summary>How one level went, in seconds of game time from the level's scene opening to its result panel.</summary>
public sealed record PlayedLevel(string Mode, int Level, bool Completed, double Seconds)
{
    /// <summary>The line the bot prints: "career 3 complete", "parking 10 failed".</summary>
    public string Line => $"{Mode} {Level} {(Completed ? "complete" : "failed")}";
}
