using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Tests.Parking;

/// <summary>Records every ad and clip request; rewards are held until the test grants them.</summary>
internal sealed class RecordingPlatform : IAdvertising, IClipPlayer
{
    public readonly List<string> Calls = [];
    public readonly List<Action> PendingRewards = [];

    /// <summary>Makes this the ads and clip audio of <paramref name="world"/> only.</summary>
    public RecordingPlatform InstallIn(World world)
    {
        world.Services.Set<IAdvertising>(this);
        world.Services.Set<IClipPlayer>(this);
        return this;
    }

    public void ShowBanner() => Calls.Add("banner");
    public void ShowMediumRectangle() => Calls.Add("show mrec");
    public void HideMediumRectangle() => Calls.Add("hide mrec");
    public void ShowInterstitial(string placement) => Calls.Add("interstitial: " + placement);

    public void ShowRewarded(Action onReward, string placement)
    {
        Calls.Add("rewarded: " + placement);
        PendingRewards.Add(onReward);
    }

    public void OpenPrivacyPolicy() => Calls.Add("privacy");
    public void PlayMusic(string clipName) => Calls.Add("music: " + clipName);
    public void PlaySound(string clipName) => Calls.Add("sound: " + clipName);
}
