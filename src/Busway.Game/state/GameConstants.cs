namespace Busway.Game.State;

/// <summary>The choice made in the menus, handed from one scene to the next. Not saved: a new run starts at 0.</summary>
public static class GameConstants
{
    public static int slctdBus;
    public static int slctdLvl;
    public static int parkingLevel;
}
