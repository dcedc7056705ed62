using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.Parking;

namespace Busway.Game.Session;

/// <summary>How many levels each mode has: the length of its one list of level records, read wherever a count is needed.</summary>
public static class LevelLists
{
    public static int Count(LevelMode mode) => mode == LevelMode.Career ? LevelPlans.All.Count : ParkingLevels.All.Count;

    /// <summary>The larger of the two modes' counts (how far a plan of "levels 1..N of each mode" can reach).</summary>
    public static int Most => Math.Max(Count(LevelMode.Career), Count(LevelMode.Parking));
}
