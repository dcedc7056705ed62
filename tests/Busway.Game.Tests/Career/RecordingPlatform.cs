using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Tests.Career;

/// <summary>
/// Records every ad and clip request as a line; rewarded videos wait until the test grants them. With
/// <see cref="Context"/> set, each ad line also says what it reports at that moment (a panel shown yet, the time
/// scale, the balance), so a test reads the order of the requests and of the caller's own steps.
/// </summary>
public sealed class RecordingPlatform : IAdvertising, IClipPlayer
{
    public readonly List<string> Calls = [];
    public readonly List<(Action Reward, string Placement)> PendingRewards = [];
    public Func<string>? Context;

    /// <summary>The ad requests only, in order.</summary>
    public List<string> AdCalls => [.. Calls.Where(c => !c.StartsWith("music: ") && !c.StartsWith("sound: "))];

    /// <summary>The clip requests only, in order.</summary>
    public List<string> ClipCalls => [.. Calls.Where(c => c.StartsWith("music: ") || c.StartsWith("sound: "))];

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>Makes this the ads and clip audio of <paramref name="world"/> only.</summary>
    public RecordingPlatform InstallIn(World world)
    {
        world.Services.Set<IAdvertising>(this);
        world.Services.Set<IClipPlayer>(this);
        return this;
    }

    /// <summary>Delivers every pending reward, as the ad service does once the video was watched.</summary>
    public void GrantRewards()
    {
        var pending = PendingRewards.ToList();
        PendingRewards.Clear();
        foreach (var (reward, _) in pending) reward();
    }

    private void Ad(string request) => Calls.Add(Context is { } c ? $"{request} | {c()}" : request);

    public void ShowBanner() => Ad("banner");
    public void ShowMediumRectangle() => Ad("mrec show");
    public void HideMediumRectangle() => Ad("mrec hide");
    public void ShowInterstitial(string placement) => Ad("interstitial: " + placement);

    public void ShowRewarded(Action onReward, string placement)
    {
        Ad("rewarded: " + placement);
        PendingRewards.Add((onReward, placement));
    }

    public void OpenPrivacyPolicy() => Ad("privacy");
    public void PlayMusic(string clipName) => Calls.Add("music: " + clipName);
    public void PlaySound(string clipName) => PlaySound(clipName, 1f);

    /// <summary>The volume of every effect played, in order, beside its line in <see cref="Calls"/>.</summary>
    public readonly List<(string Clip, float Volume)> Sounds = [];

    public void PlaySound(string clipName, float volume)
    {
        Calls.Add("sound: " + clipName);
        Sounds.Add((clipName, volume));
    }
}
