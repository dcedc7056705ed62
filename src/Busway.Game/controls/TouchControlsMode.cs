using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Controls;

/// <summary>When the on-screen pedals and arrows show: while used (auto), always, or never.</summary>
public enum TouchControlsMode { Auto, Always, Never }

/// <summary>The player's choice of <see cref="TouchControlsMode"/>, kept in the store.</summary>
public static class TouchControlsSetting
{
    public static TouchControlsMode Get(World world)
    {
        int stored = world.Store.GetInt(PlayerPrefsHandler.touchControls, (int)TouchControlsMode.Auto);
        return Enum.IsDefined((TouchControlsMode)stored) ? (TouchControlsMode)stored : TouchControlsMode.Auto;
    }

    public static void Set(World world, TouchControlsMode mode)
    {
        world.Store.SetInt(PlayerPrefsHandler.touchControls, (int)mode);
        world.Store.Save();
    }
}
