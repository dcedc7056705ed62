namespace Busway.Game.Platform;

/// <summary>What a world without an ad service gets: every request returns at once and no reward is ever granted.</summary>
internal sealed class SilentAdvertising : IAdvertising
{
    public void ShowBanner() { }
    public void ShowMediumRectangle() { }
    public void HideMediumRectangle() { }
    public void ShowInterstitial(string placement) { }
    public void ShowRewarded(Action onReward, string placement) { }
    public void OpenPrivacyPolicy() { }
}

/// <summary>What a world without an audio player gets: nothing is heard.</summary>
internal sealed class SilentClipPlayer : IClipPlayer
{
    public void PlayMusic(string clipName) { }
    public void PlaySound(string clipName) { }
}

/// <summary>What a world without a window gets: the reference size, and choices that change nothing.</summary>
internal sealed class SilentDisplay : IDisplay
{
    public IReadOnlyList<WindowSize> WindowSizes { get; } = [new(1280, 720)];
    public void Apply(DisplayChoice choice) { }
}
