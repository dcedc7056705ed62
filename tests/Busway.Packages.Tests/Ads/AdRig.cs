using Busway.Engine;
using Busway.Packages.Ads;

namespace Busway.Packages.Tests.Ads;

/// <summary>An ad service on a kept object, like the run's, with a counter for rewards.</summary>
internal sealed class AdRig
{
    public required HeadlessHost Host;
    public required AdService Ads;
    public int Rewards;

    public World World => Host.World;
    public Action Reward => () => Rewards++;

    /// <summary>The quiet first minute of a run is off unless a test is about it.</summary>
    public static AdRig Create(Dictionary<string, string>? settings = null, bool quietStart = false)
    {
        AdService ads = null!;
        var host = TestScenes.Run(scene =>
        {
            var obj = scene.Add(new SceneObject("Services"));
            ads = obj.Add(new AdService());
        }, settings);
        ads.Owner.KeepAcrossScenes();
        if (!quietStart) ads.QuietStartSeconds = 0f;
        return new AdRig { Host = host, Ads = ads };
    }

    /// <summary>Closes the rewarded card the way the player does, by clicking its close button.</summary>
    public void ClickClose(string card) =>
        Host.Click(Ads.Owner.Child($"{card}/Card/Close")!.Get<ButtonWidget>()!);
}

internal sealed class ScriptedDecider(AdOutcome outcome) : IAdDecider
{
    public readonly List<AdRequest> Seen = [];

    public AdOutcome Decide(AdRequest request)
    {
        Seen.Add(request);
        return outcome;
    }
}
