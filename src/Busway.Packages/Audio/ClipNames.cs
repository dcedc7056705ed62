namespace Busway.Packages.Audio;

/// <summary>The clips every player knows from the start.</summary>
public static class ClipNames
{
    public const string ButtonClick = "ButtonClick";
    public const string GamePlayMusic = "BackgroundMusicForGamePlay";
    public const string MainMenuMusic = "BackgroundMusicForMainMenu";
    public const string LevelComplete = "levelComplete";
    public const string LevelFailed = "levelFailed";
    public const string CheckPoint = "CheckPoint";
    public const string Blast = "Blast";
    public const string Stars = "Stars";
    public const string StarEarned = "StarEarned";

    // What the driven bus and the career clock sound.
    public const string Tick = "Tick";
    public const string Horn = "Horn";
    public const string Bump = "Bump";

    // The indicator relay: a click as the lamps light and a softer one as they go dark.
    public const string IndicatorTick = "IndicatorTick";
    public const string IndicatorTock = "IndicatorTock";

    // The road: the engine's two layers (loops), brakes, doors, gears, tyres, and the weather and city round the bus.
    public const string EngineIdle = "EngineIdle";
    public const string EnginePull = "EnginePull";
    public const string AirBrake = "AirBrake";
    public const string DoorSigh = "DoorSigh";
    public const string GearClunk = "GearClunk";
    public const string TyreScrub = "TyreScrub";
    public const string Rain = "Rain";
    public const string CityHum = "CityHum";
}
