using Busway.Game.Platform;

namespace Busway.Game.Tests.Ads;

/// <summary>
/// Records ad requests as lines, each with what <see cref="Context"/> says at that moment (a panel shown yet,
/// the time scale, the balance), so a test reads the order of the requests and of the caller's own steps.
/// Rewarded videos wait until the test grants them. Clip requests are kept apart.
/// </summary>
public sealed class AdRecorder : IAdvertising, IClipPlayer
{
    public readonly List<string> Requests = [];
    public readonly List<string> Clips = [];
    public readonly List<Action> PendingRewards = [];
    public Func<string>? Context;

    /// <summary>Takes the place of the world's ads and clip player (before its first scene, or after).</summary>
    public AdRecorder InstallIn(Busway.Engine.World world)
    {
        world.Services.Set<IAdvertising>(this);
        world.Services.Set<IClipPlayer>(this);
        return this;
    }

    public void GrantRewards()
    {
        var pending = PendingRewards.ToList();
        PendingRewards.Clear();
        foreach (var reward in pending) reward();
    }

    private void Add(string request) => Requests.Add(Context is { } c ? $"{request} | {c()}" : request);

    public void ShowBanner() => Add("banner");
    public void ShowMediumRectangle() => Add("mrec show");
    public void HideMediumRectangle() => Add("mrec hide");
    public void ShowInterstitial(string placement) => Add("interstitial: " + placement);

    public void ShowRewarded(Action onReward, string placement)
    {
        Add("rewarded: " + placement);
        PendingRewards.Add(onReward);
    }

    public void OpenPrivacyPolicy() => Add("privacy policy");
    public void PlayMusic(string clipName) => Clips.Add("music: " + clipName);
    public void PlaySound(string clipName) => Clips.Add("sound: " + clipName);
}
