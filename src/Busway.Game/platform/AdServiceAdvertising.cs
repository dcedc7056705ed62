using Busway.Engine;
using Busway.Packages.Ads;

namespace Busway.Game.Platform;

/// <summary>Forwards the game's ad requests to its world's ad service; while the world has none nothing happens.</summary>
internal sealed class AdServiceAdvertising(World world) : IAdvertising
{
    private AdService? Service => world.Services.Get<AdService>();

    public void ShowBanner() => Service?.ShowBanner();
    public void ShowMediumRectangle() => Service?.ShowMediumRectangle();
    public void HideMediumRectangle() => Service?.HideMediumRectangle();
    public void ShowInterstitial(string placement) => Service?.ShowInterstitial(placement);
    public void ShowRewarded(Action onReward, string placement) => Service?.ShowRewarded(onReward, placement);
    public void OpenPrivacyPolicy() => Service?.OpenPrivacyPolicy();
}
