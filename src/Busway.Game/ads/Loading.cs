using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Ads;

/// <summary>
/// Ads on a loading screen: put it on the loading panel. Showing the panel asks for the banner and the medium
/// rectangle, and for an interstitial half a second later; hiding it takes the medium rectangle away. The
/// interstitial is asked for even if the panel went away meanwhile: that call is never cancelled.
/// </summary>
public sealed class Loading : Component
{
    public const string Placement = "ad on loading screen";

    protected override void OnEnabled()
    {
        World.Ads.ShowBanner();
        World.Ads.ShowMediumRectangle();
        CallLater(nameof(AdsCall), 0.5f);
    }

    protected override void OnDisabled() => World.Ads.HideMediumRectangle();

    public void AdsCall() => World.Ads.ShowInterstitial(Placement);
}
