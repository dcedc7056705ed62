namespace Busway.Game.Platform;

/// <summary>What the game asks of the advertising service. Every call returns at once.</summary>
public interface IAdvertising
{
    void ShowBanner();
    void ShowMediumRectangle();
    void HideMediumRectangle();

    /// <summary>May show a full-screen ad or nothing; the caller carries on either way.</summary>
    void ShowInterstitial(string placement);

    /// <summary>Runs <paramref name="onReward"/> at most once, on the main thread between frames, only when the reward was earned.</summary>
    void ShowRewarded(Action onReward, string placement);

    void OpenPrivacyPolicy();
}
