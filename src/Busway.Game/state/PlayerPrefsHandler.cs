using Busway.Game.Session;

namespace Busway.Game.State;

/// <summary>
/// Names of the saved keys, each written once. The two level counters are the progression's own
/// (<see cref="LevelSelectionmy.CareerKey"/>, <see cref="LevelSelectionmy.ParkingKey"/>), the music and effect
/// volumes the game settings' own (<see cref="Audio.GameSettings"/>), and every bus names its ownership key after
/// itself; the rest are here. Screens that keep a key in a field of their own (the level list's last mode, the
/// sound toggles) fill it from these.
/// </summary>
public static class PlayerPrefsHandler
{
    public static readonly string money = "Money";
    public static readonly string unlockLevels = "UnlockLevels";
    public static readonly string unlockTrucks = "UnlockTrucks";
    public static readonly string music = "Music";

    public static readonly string lastSelectedMode = "LastSelectedMode";
    public static readonly string privacyPolicy = "PrivacyPolicy";
    public static readonly string cash = "Cash";
    public static readonly string sounds = "Sounds";
    public static readonly string currentVolume = "CurrentVolume";
    public static readonly string currentQualitySettings = "CurrentQualitySettings";

    /// <summary>The store name of the bus the player chose last, so a restart drives it again.</summary>
    public static readonly string chosenBus = "ChosenBus";

    // A level's best run, one key per level and mode, named after both: "BestTimeCareer2", "BestStarsParking10".
    public static readonly string bestTime = "BestTime";
    public static readonly string bestStars = "BestStars";
    // Whether the ghost of a level's best run drives beside the bus (1, the default) or not (0).
    public static readonly string ghosts = "Ghosts";

    /// <summary>The key of a level's best time in seconds (<paramref name="level"/> 0-based).</summary>
    public static string BestTimeKey(LevelMode mode, int level) => $"{bestTime}{mode}{level + 1}";

    /// <summary>The key of a level's most stars.</summary>
    public static string BestStarsKey(LevelMode mode, int level) => $"{bestStars}{mode}{level + 1}";

    /// <summary>How busy the streets are: 0 off, 1 low, 2 normal (until the player chooses), 3 high.</summary>
    public static readonly string trafficDensity = "TrafficDensity";

    // The desktop's display and controls settings.
    public static readonly string windowMode = "WindowMode";
    public static readonly string fullScreenMode = "FullScreenMode";
    public static readonly string windowWidth = "WindowWidth";
    public static readonly string windowHeight = "WindowHeight";
    public static readonly string windowX = "WindowX";
    public static readonly string windowY = "WindowY";
    public static readonly string vSync = "VSync";
    public static readonly string frameCap = "FrameCap";
    public static readonly string interfaceScale = "InterfaceScale";
    public static readonly string touchControls = "TouchControls";
    public static readonly string keyBindings = "KeyBindings";

    /// <summary>The driving view chosen last (0 chase, 1 cockpit, 2 high), kept from level to level and run to run.</summary>
    public static readonly string drivingView = "DrivingView";
}
