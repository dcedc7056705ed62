using Busway.Engine;

namespace Busway.Packages.Ads;

/// <summary>Simulated ad network for the whole run, drawn with widgets above everything.</summary>
public sealed class AdService : Component
{
    public const string OfflineSetting = "ads.offline";
    public const string PrivacyPolicySetting = "ads.privacyPolicyUrl";
    public const string NoInternetNotice = "Sorry, No Internet Connection!";
    public const string PrivacyPolicyMissingNotice = "PrivacyPolicy is missing!";

    public static AdService? Instance { get; private set; }

    public float InterstitialCooldownSeconds = 30f;
    public float RewardedCountdownSeconds = 5f;
    public float NoticeSeconds = 2.5f;
    public const int DefaultLayerSortOrder = 30000;
    public IAdDecider? Decider;

    public List<AdRequest> Requests { get; } = [];
    public event Action<AdRequest>? Requested;

    public bool IsBannerShown { get; private set; }
    public bool IsMediumRectangleShown { get; private set; }
    public bool IsInterstitialShown { get; private set; }
    public bool IsRewardedShown { get; private set; }
    public string? Notice { get; private set; }
    public float RewardedSecondsLeft { get; private set; }

    public void ShowBanner() { var r = new AdRequest(AdKind.Banner, "", 0); Requests.Add(r); Requested?.Invoke(r); }
    public void ShowMediumRectangle() { }
    public void HideMediumRectangle() { }
    public void ShowInterstitial(string placement) { }
    public void ShowRewarded(Action onReward, string placement) { }
    public void OpenPrivacyPolicy() { }
    public void CloseInterstitial() { }
    public void CloseRewarded() { }
}
