using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Session;

namespace Busway.Game.State;

/// <summary>
/// The value type of every store key the game reads, so a hand-edited or damaged settings file cannot hand a
/// reader a value of another type. Only the type is checked: a number outside today's levels, qualities or
/// volumes may be one a later version writes, so it is kept. The buses' ownership keys are named by the bus
/// list and stay unchecked; the ad service's own entries are none of the game's business.
/// </summary>
public static class SavedKeyTypes
{
    public static readonly IReadOnlyDictionary<string, SavedValueType> All = WithLevelBests(new Dictionary<string, SavedValueType>(StringComparer.Ordinal)
    {
        [PlayerPrefsHandler.money] = SavedValueType.Integer,
        [LevelSelectionmy.CareerKey] = SavedValueType.Integer,
        [LevelSelectionmy.ParkingKey] = SavedValueType.Integer,
        [LevelSelectionmy.CareerLastClearedKey] = SavedValueType.Integer,
        [LevelSelectionmy.ParkingLastClearedKey] = SavedValueType.Integer,
        [PlayerPrefsHandler.lastSelectedMode] = SavedValueType.Text,
        [PlayerPrefsHandler.privacyPolicy] = SavedValueType.Integer,
        [PlayerPrefsHandler.unlockLevels] = SavedValueType.Integer,
        [PlayerPrefsHandler.unlockTrucks] = SavedValueType.Integer,
        [PlayerPrefsHandler.cash] = SavedValueType.Integer,
        [PlayerPrefsHandler.sounds] = SavedValueType.Float,
        [PlayerPrefsHandler.music] = SavedValueType.Float,
        [PlayerPrefsHandler.currentVolume] = SavedValueType.Float,
        [PlayerPrefsHandler.currentQualitySettings] = SavedValueType.Integer,
        [PlayerPrefsHandler.trafficDensity] = SavedValueType.Integer,
        [PlayerPrefsHandler.chosenBus] = SavedValueType.Text,
        [PlayerPrefsHandler.windowMode] = SavedValueType.Integer,
        [PlayerPrefsHandler.fullScreenMode] = SavedValueType.Integer,
        [PlayerPrefsHandler.windowWidth] = SavedValueType.Integer,
        [PlayerPrefsHandler.windowHeight] = SavedValueType.Integer,
        [PlayerPrefsHandler.windowX] = SavedValueType.Integer,
        [PlayerPrefsHandler.windowY] = SavedValueType.Integer,
        [PlayerPrefsHandler.vSync] = SavedValueType.Integer,
        [PlayerPrefsHandler.frameCap] = SavedValueType.Integer,
        [PlayerPrefsHandler.interfaceScale] = SavedValueType.Integer,
        [PlayerPrefsHandler.touchControls] = SavedValueType.Integer,
        [PlayerPrefsHandler.keyBindings] = SavedValueType.Text,
        [PlayerPrefsHandler.drivingView] = SavedValueType.Integer,
        [GameSettings.MusicVolumeKey] = SavedValueType.Float,
        [GameSettings.SFXVolumeKey] = SavedValueType.Float,
        [PlayerPrefsHandler.ghosts] = SavedValueType.Integer,
    });

    private static Dictionary<string, SavedValueType> WithLevelBests(Dictionary<string, SavedValueType> keys)
    {
        foreach (var mode in Enum.GetValues<LevelMode>())
        {
            for (int level = 0; level < LevelLists.Count(mode); level++)
            {
                keys[PlayerPrefsHandler.BestTimeKey(mode, level)] = SavedValueType.Float;
                keys[PlayerPrefsHandler.BestStarsKey(mode, level)] = SavedValueType.Integer;
            }
        }
        return keys;
    }
}
