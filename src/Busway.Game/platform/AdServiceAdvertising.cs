using Busway.Packages.Ads;

namespace Busway.Game.Platform;

/// <summary>Forwards the game's ad requests to the run's ad service; with none created yet nothing happens.</summary>
internal sealed class AdServiceAdvertising : IAdvertising
{
    public static readonly AdServiceAdvertising Instance = new();

    public void ShowBanner() => AdService.Instance?.ShowBanner();
    public void ShowMediumRectangle() => AdService.Instance?.ShowMediumRectangle();
    public void HideMediumRectangle() => AdService.Instance?.HideMediumRectangle();
    public void ShowInterstitial(string placement) => AdService.Instance?.ShowInterstitial(placement);
    public void ShowRewarded(Action onReward, string placement) => AdService.Instance?.ShowRewarded(onReward, placement);
    public void OpenPrivacyPolicy() => AdService.Instance?.OpenPrivacyPolicy();
}
