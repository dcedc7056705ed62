using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Ads;

/// <summary>
/// A button's rewarded video: pressing asks for one with <see cref="PlacementName"/>, and once the service
/// grants the reward every operation bound to <see cref="OnRewardComplete"/> runs, in the order bound.
/// </summary>
public sealed class RewardedAdAdapter : Component
{
    public string PlacementName = "";
    public UiEvent OnRewardComplete = new();

    public void CallRewardedAd()
    {
        // The reward may come after this screen is gone; its bindings then report their missing targets.
        var log = World.Log;
        World.Ads.ShowRewarded(() => OnRewardComplete?.Fire(log), PlacementName);
    }
}
