using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Buses;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// The bus the player chose, kept across runs by its store name (not its place in the fleet, which a later
/// version may change). A run starts with it as the selection, but only while the player still owns it.
/// </summary>
public static class ChosenBus
{
    public static readonly string Key = PlayerPrefsHandler.chosenBus;

    public static void Remember(KeyValueStore store, int index)
    {
        if (index >= 0 && index < BusCatalogue.Count) store.SetString(Key, BusCatalogue.Get(index).vehName);
    }

    /// <summary>Puts the remembered bus into the selection at the start of a run; leaves it alone when none is
    /// remembered, and says so in the log when the remembered one is unknown or no longer owned.</summary>
    public static void Recall(World world)
    {
        if (!world.Store.HasKey(Key)) return;
        string name = world.Store.GetString(Key);
        for (int i = 0; i < BusCatalogue.Count; i++)
        {
            var bus = BusCatalogue.Get(i);
            if (bus.vehName != name) continue;
            if (Owned(world.Store, bus)) GameConstants.slctdBus = i;
            else world.Log.Write($"Garage: the bus chosen last, {bus.Title}, is not owned; the first bus is driven.");
            return;
        }
        world.Log.Write($"Garage: the bus chosen last, '{name}', is not in the fleet; the first bus is driven.");
    }

    /// <summary>Owned as the garage reads it: free, or its stored ownership text says so (the authored flag
    /// until one is stored).</summary>
    public static bool Owned(KeyValueStore store, BusEntry bus)
    {
        if (bus.Price == 0) return true;
        if (!store.HasKey(bus.vehName)) return bus.Unlocked;
        return bool.TryParse(store.GetString(bus.vehName), out bool owned) ? owned : bus.Unlocked;
    }
}
