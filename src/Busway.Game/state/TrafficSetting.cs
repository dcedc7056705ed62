using Busway.Engine;
using Busway.Game.Traffic;

namespace Busway.Game.State;

/// <summary>
/// The player's traffic density as the settings row and the level's traffic read it. A stored number that is no
/// density (a hand edit, a later version's) reads as normal and is said once in the log; it stays in the store
/// until the player chooses one. The level's traffic reads the setting when the level starts.
/// </summary>
public sealed class TrafficSetting
{
    private readonly World _world;
    private bool _toldOfBadValue;

    private TrafficSetting(World world) => _world = world;

    public static TrafficSetting Of(World world) =>
        world.Services.Get<TrafficSetting>() ?? world.Services.Set(new TrafficSetting(world));

    /// <summary>Raised after the player chose a density.</summary>
    public event Action? Changed;

    public TrafficDensity Density
    {
        get
        {
            var store = _world.Store;
            if (!store.HasKey(TrafficDensities.Key)) return TrafficDensity.Normal;
            int stored = store.GetInt(TrafficDensities.Key, (int)TrafficDensity.Normal);
            if (Enum.IsDefined((TrafficDensity)stored)) return (TrafficDensity)stored;
            if (!_toldOfBadValue)
            {
                _toldOfBadValue = true;
                _world.Log.Write($"Settings: \"{TrafficDensities.Key}\" holds {stored}, which is no traffic density "
                    + "(0 off, 1 low, 2 normal, 3 high): the streets have NORMAL traffic, and the stored value is kept until one is chosen.");
            }
            return TrafficDensity.Normal;
        }
        set
        {
            var store = _world.Store;
            int before = store.HasKey(TrafficDensities.Key) ? store.GetInt(TrafficDensities.Key) : -1;
            TrafficDensities.Set(store, value);
            if (before != (int)value) Changed?.Invoke();
        }
    }
}
