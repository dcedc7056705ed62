namespace Busway.Bench;

/// <summary>What the benchmark was asked to do.</summary>
/// <param name="Frames">Measured frames per logic situation.</param>
/// <param name="Shots">Folder for PNGs of the fixed poses, if any.</param>
/// <param name="Against">Another build published the same way (its game/ and bench/ folders), timed beside this one.</param>
/// <param name="TourLevels">Levels 1..N of each mode for the windowed tour (0: no tour).</param>
internal sealed record BenchOptions(int Frames = 10_000, string? Shots = null, string? Against = null, int TourLevels = 2,
    bool SampleTypes = false, bool Publish = true);
