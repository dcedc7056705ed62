using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Ads;

/// <summary>A button that opens the ad service's privacy-policy page.</summary>
public sealed class PrivacyPolicyBtn : Component
{
    public void VisitWebsite() => World.Ads.OpenPrivacyPolicy();
}
