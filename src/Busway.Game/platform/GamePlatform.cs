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

    // Wired to the package singletons once they exist; until then nothing is shown or heard.
    private static IAdvertising DefaultAds() => SilentPlatform.Instance;
    private static IClipPlayer DefaultAudio() => SilentPlatform.Instance;
}

/// <summary>Stands in when no service exists yet: does nothing.</summary>
internal sealed class SilentPlatform : IAdvertising, IClipPlayer
{
    public static readonly SilentPlatform Instance = new();
    public void ShowBanner() { }
    public void ShowMediumRectangle() { }
    public void HideMediumRectangle() { }
    public void ShowInterstitial(string placement) { }
    public void ShowRewarded(Action onReward, string placement) { }
    public void OpenPrivacyPolicy() { }
    public void PlayMusic(string clipName) { }
    public void PlaySound(string clipName) { }
}
