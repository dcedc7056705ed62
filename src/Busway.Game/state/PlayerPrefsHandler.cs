namespace Busway.Game.State;

/// <summary>Saved-key names that more than one screen shares.</summary>
public static class PlayerPrefsHandler
{
    public static readonly string money = "Money";
    public static readonly string unlockLevels = "UnlockLevels";
    public static readonly string unlockTrucks = "UnlockTrucks";
}
