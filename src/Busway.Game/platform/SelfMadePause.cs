using Busway.Engine;

namespace Busway.Game.Platform;

/// <summary>
/// A pause the game makes by itself (the window lost the focus) is not the player's pause button: it shows the same
/// pause panel but asks for no full-screen ad, which would greet the player coming back. For the length of the
/// pause operation the world's ads withhold interstitials; banners and everything else go through.
/// </summary>
public static class SelfMadePause
{
    public static void Run(World world, Action pause)
    {
        var before = world.Services.Get<IAdvertising>();
        var quiet = world.Services.Set<IAdvertising>(new WithoutInterstitials(before ?? world.Ads, world.Log));
        try
        {
            pause();
        }
        finally
        {
            if (before is not null) world.Services.Set(before);
            else world.Services.Remove<IAdvertising>(quiet);
        }
    }

    private sealed class WithoutInterstitials(IAdvertising inner, GameLog log) : IAdvertising
    {
        public void ShowBanner() => inner.ShowBanner();
        public void ShowMediumRectangle() => inner.ShowMediumRectangle();
        public void HideMediumRectangle() => inner.HideMediumRectangle();
        public void ShowInterstitial(string placement) => log.Write($"No interstitial for \"{placement}\": the game paused itself");
        public void ShowRewarded(Action onReward, string placement) => inner.ShowRewarded(onReward, placement);
        public void OpenPrivacyPolicy() => inner.OpenPrivacyPolicy();
    }
}
