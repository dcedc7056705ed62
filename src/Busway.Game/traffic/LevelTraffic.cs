namespace Busway.Game.Traffic;

/// <summary>A level's share of the player's traffic setting: the cars and the people on its streets.</summary>
public sealed record LevelTraffic(float Cars, float People)
{
    public static readonly LevelTraffic Normal = new(1f, 1f);

    /// <summary>Quieter streets for a first drive.</summary>
    public static readonly LevelTraffic Light = new(0.5f, 0.8f);

    /// <summary>A busier town for the last tour.</summary>
    public static readonly LevelTraffic Busy = new(1.2f, 1.2f);
}
