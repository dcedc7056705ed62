using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Ads;

/// <summary>Banners on a screen: showing the object asks for the banner and the medium rectangle, hiding it
/// takes the medium rectangle away.</summary>
public sealed class Banner_Active : Component
{
    protected override void OnEnabled()
    {
        World.Ads.ShowBanner();
        World.Ads.ShowMediumRectangle();
    }

    protected override void OnDisabled() => World.Ads.HideMediumRectangle();
}
