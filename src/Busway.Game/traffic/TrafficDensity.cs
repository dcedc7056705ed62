using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Traffic;

/// <summary>How busy the streets are, as the player sets it.</summary>
public enum TrafficDensity { Off, Low, Normal, High }

/// <summary>The player's traffic setting, kept in the store (normal until they choose), and what each setting means.</summary>
public static class TrafficDensities
{
    public static readonly string Key = PlayerPrefsHandler.trafficDensity;

    /// <summary>The most cars any setting asks for, with room for a level that asks for more than usual.</summary>
    public const int MostCars = 44;

    public const int MostPeople = 48;

    public static TrafficDensity Of(KeyValueStore store) =>
        store.GetInt(Key, (int)TrafficDensity.Normal) switch
        {
            0 => TrafficDensity.Off,
            1 => TrafficDensity.Low,
            3 => TrafficDensity.High,
            _ => TrafficDensity.Normal,
        };

    public static void Set(KeyValueStore store, TrafficDensity density) => store.SetInt(Key, (int)density);

    /// <summary>Cars on the streets round the bus.</summary>
    public static int Cars(TrafficDensity density) => density switch
    {
        TrafficDensity.Off => 0,
        TrafficDensity.Low => 10,
        TrafficDensity.High => 30,
        _ => 22,
    };

    /// <summary>People on the pavements round the bus.</summary>
    public static int People(TrafficDensity density) => density switch
    {
        TrafficDensity.Off => 0,
        TrafficDensity.Low => 12,
        TrafficDensity.High => 40,
        _ => 24,
    };

    public static string Name(TrafficDensity density) => density switch
    {
        TrafficDensity.Off => "OFF",
        TrafficDensity.Low => "LOW",
        TrafficDensity.High => "HIGH",
        _ => "NORMAL",
    };
}
