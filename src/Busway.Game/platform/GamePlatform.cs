namespace Busway.Game.Platform;

/// <summary>
/// The seams through which game code reaches the run-wide services. By default they lead to the real
/// packages; tests install recording or scripted stand-ins.
/// </summary>
public static class GamePlatform
{
    private static IAdvertising? _ads;
    private static IClipPlayer? _audio;

    public static IAdvertising Ads
    {
        get => _ads ?? DefaultAds();
        set => _ads = value;
    }

    public static IClipPlayer Audio
    {
        get => _audio ?? DefaultAudio();
        set => _audio = value;
    }

    /// <summary>Drops installed stand-ins so the real packages are used again.</summary>
    public static void Reset()
    {
        _ads = null;
        _audio = null;
    }

    private static IAdvertising DefaultAds() => AdServiceAdvertising.Instance;
    private static IClipPlayer DefaultAudio() => ClipPlayerAudio.Instance;
}
