using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.Parking;
using Busway.Game.Session;

namespace Busway.Game.Mastery;

/// <summary>Where a level's star thresholds are authored: beside the rest of the level, in its mode's list.</summary>
public static class LevelStars
{
    /// <summary>The thresholds of a level (0-based), or null for a level the lists do not have.</summary>
    public static StarThresholds? For(LevelMode mode, int level)
    {
        if (level < 0 || level >= LevelLists.Count(mode)) return null;
        return mode == LevelMode.Career ? LevelPlans.All[level].Stars : ParkingLevels.All[level].Stars;
    }
}
