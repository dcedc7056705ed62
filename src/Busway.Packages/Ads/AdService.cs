using Busway.Engine;

namespace Busway.Packages.Ads;

/// <summary>
/// Simulated ad network for the whole run (keep its object across scenes), drawn with widgets on a layer above
/// everything; its world's <see cref="World.Services"/> hold it while it exists. Every operation returns at once. Full-screen ads and their countdowns run on real time, so they
/// work while the game is paused. Reward callbacks run at most once, on the main thread between frames, only when
/// the rewarded video was watched to the end and then closed.
///
/// House rules, tuned by playing: an interstitial on nearly every pause drove players away, so none shows in a
/// run's first minute and at most one per <see cref="InterstitialCooldownSeconds"/> (three minutes: at 90 s a
/// player who paused to think still met one about five times a session). While a full-screen card is up the game
/// behind it stands still (scaled time, physics and its sounds), as an app does under a phone's ad. Escape closes
/// a card as its close button does. The log says what became of every request ("Ad: ..."), and when a card is
/// closed and a reward paid.
/// </summary>
public sealed class AdService : Component
{
    public const string OfflineSetting = "ads.offline";
    public const string PrivacyPolicySetting = "ads.privacyPolicyUrl";
    public const string NoInternetNotice = "Sorry, No Internet Connection!";
    public const string PrivacyPolicyMissingNotice = "PrivacyPolicy is missing!";
    public const int DefaultLayerSortOrder = 30000;

    /// <summary>Requests kept in <see cref="Requests"/>; older ones are dropped first.</summary>
    public const int RequestHistoryLimit = 1000;

    /// <summary>At most one full-screen ad per this many seconds of real time; interstitials inside it show nothing.</summary>
    public float InterstitialCooldownSeconds = 180f;

    /// <summary>Seconds of real time from the start of the run in which no interstitial shows.</summary>
    public float QuietStartSeconds = 60f;
    public float RewardedCountdownSeconds = 5f;
    public float NoticeSeconds = 2.5f;

    /// <summary>Answers full-screen requests; null shows the simulated ads. Tests script grants and refusals here.</summary>
    public IAdDecider? Decider;

    private AdOverlay? _ui;
    private Action? _pendingReward;
    private string _pendingPlacement = "";
    private bool _rewardEarned;
    private double _lastFullScreenAt = double.NegativeInfinity;
    private float _noticeLeft;

    /// <summary>Every request made, oldest first, with its placement text.</summary>
    public List<AdRequest> Requests { get; } = [];

    /// <summary>Raised for every request as it comes in.</summary>
    public event Action<AdRequest>? Requested;

    /// <summary>No network: nothing loads and rewarded requests only show <see cref="NoInternetNotice"/>.
    /// Starts from the host setting "ads.offline".</summary>
    public bool Offline { get; set; }

    public bool IsBannerShown => _ui?.Banner.Active ?? false;
    public bool IsMediumRectangleShown => _ui?.MediumRectangle.Active ?? false;
    public bool IsInterstitialShown => _ui?.Interstitial.Active ?? false;
    public bool IsRewardedShown => _ui?.Rewarded.Active ?? false;

    /// <summary>The short notice on screen, or null.</summary>
    public string? Notice => _ui is { } ui && ui.Notice.Active ? ui.NoticeText.Text : null;

    /// <summary>Real seconds until the reward on screen is earned (0 once earned or when none is shown).</summary>
    public float RewardedSecondsLeft { get; private set; }

    // ---------------- operations ----------------

    public void ShowBanner()
    {
        var request = Record(AdKind.Banner, "");
        if (Offline) Withheld(request, "offline");
        else if (Ui is not { } ui) Withheld(request, NoOverlay);
        else if (ui.Banner.Active) Say(request, "already shown");
        else { ui.Banner.Show(); Say(request, "shown"); }
    }

    public void ShowMediumRectangle()
    {
        var request = Record(AdKind.MediumRectangle, "");
        if (Offline) Withheld(request, "offline");
        else if (Ui is not { } ui) Withheld(request, NoOverlay);
        else { ui.MediumRectangle.Show(); Say(request, "shown"); }
    }

    public void HideMediumRectangle()
    {
        var request = Record(AdKind.HideMediumRectangle, "");
        _ui?.MediumRectangle.Hide();
        Say(request, "hidden");
    }

    /// <summary>Shows a full-screen card the player closes, or nothing when offline, refused, a full-screen ad is up,
    /// or the last one was shown less than <see cref="InterstitialCooldownSeconds"/> of real time ago.</summary>
    public void ShowInterstitial(string placement)
    {
        var request = Record(AdKind.Interstitial, placement);
        if (Offline) { Withheld(request, "offline"); return; }
        if (IsInterstitialShown || IsRewardedShown) { Withheld(request, "a full-screen ad is on screen"); return; }
        if (RealNow < QuietStartSeconds)
        {
            Withheld(request, $"{RealNow:F0} s into the run, none in its first {QuietStartSeconds:F0} s");
            return;
        }
        if (RealNow - _lastFullScreenAt < InterstitialCooldownSeconds)
        {
            Withheld(request, $"{RealNow - _lastFullScreenAt:F0} s after the last full-screen ad, at most one per {InterstitialCooldownSeconds:F0} s");
            return;
        }
        if (Decide(request) == AdOutcome.Withhold) { Withheld(request, "the network has none"); return; }
        if (Ui is not { } ui) { Withheld(request, NoOverlay); return; }
        _lastFullScreenAt = RealNow;
        ui.Interstitial.Show();
        HoldGame();
        Say(request, "shown");
    }

    /// <summary>See the type's summary. Offline: the notice only. While a rewarded video is on screen: ignored.</summary>
    public void ShowRewarded(Action onReward, string placement)
    {
        var request = Record(AdKind.Rewarded, placement);
        if (Offline)
        {
            ShowNotice(NoInternetNotice);
            Withheld(request, "offline, the player is told so");
            return;
        }
        if (IsRewardedShown) { Withheld(request, "a rewarded video is on screen"); return; }
        if (onReward is null) { Withheld(request, "it has no reward"); return; }

        switch (Decide(request))
        {
            case AdOutcome.Withhold:
                Withheld(request, "the network has none");
                return;
            case AdOutcome.Grant:
                Say(request, "granted by the network without a video");
                Deliver(onReward, request.Placement);
                return;
        }

        if (Ui is not { } ui) { Withheld(request, NoOverlay); return; }
        if (ui.Interstitial.Active) Log("Ad: interstitial closed by the rewarded video shown over it");
        ui.Interstitial.Hide();
        _pendingReward = onReward;
        _pendingPlacement = request.Placement;
        _rewardEarned = false;
        _lastFullScreenAt = RealNow;
        RewardedSecondsLeft = Math.Max(RewardedCountdownSeconds, 0f);
        RefreshRewardedCard(ui);
        ui.Rewarded.Show();
        HoldGame();
        Say(request, $"shown, the reward after {RewardedSecondsLeft:0.#} s");
        if (RewardedSecondsLeft <= 0f) EarnReward(ui);
    }

    /// <summary>Opens the page from the host setting "ads.privacyPolicyUrl", or shows <see cref="PrivacyPolicyMissingNotice"/>.</summary>
    public void OpenPrivacyPolicy()
    {
        var request = Record(AdKind.PrivacyPolicy, "");
        World.Options.Settings.TryGetValue(PrivacyPolicySetting, out var url);
        if (string.IsNullOrWhiteSpace(url))
        {
            ShowNotice(PrivacyPolicyMissingNotice);
            Say(request, "no page is set, the player is told so");
        }
        // No browser to hand the page to: the player is asked for consent against it, so say where it is.
        else if (!World.App.OpenWebPage(url))
        {
            ShowNotice(PageNotOpenedNotice(url), AddressNoticeSeconds);
            Say(request, "not opened, its address is shown");
        }
        else Say(request, "opened");
    }

    /// <summary>Seconds a notice giving a page's address stays up: long enough to read it off.</summary>
    public const float AddressNoticeSeconds = 6f;

    /// <summary>What the player is told when a page could not be opened: its address, without the scheme.</summary>
    public static string PageNotOpenedNotice(string url) =>
        Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host)
            ? $"Visit {uri.Host}{uri.PathAndQuery.TrimEnd('/')}"
            : "The page could not be opened.";

    /// <summary>The player closes the interstitial.</summary>
    public void CloseInterstitial()
    {
        if (_ui is { } ui && ui.Interstitial.Active)
        {
            ui.Interstitial.Hide();
            Log("Ad: interstitial closed");
        }
        HoldGame();
    }

    /// <summary>The player closes the rewarded video: the reward follows only if the countdown had ended.</summary>
    public void CloseRewarded()
    {
        if (_ui is not { } ui || !ui.Rewarded.Active) return;
        ui.Rewarded.Hide();
        HoldGame();
        var reward = _pendingReward;
        _pendingReward = null;
        float left = RewardedSecondsLeft;
        RewardedSecondsLeft = 0f;
        if (_rewardEarned && reward is not null)
        {
            Log($"Ad: rewarded video \"{_pendingPlacement}\" closed after its countdown");
            Deliver(reward, _pendingPlacement);
        }
        else Log($"Ad: rewarded video \"{_pendingPlacement}\" closed {left:0.#} s before its reward, none paid");
        _rewardEarned = false;
    }

    // ---------------- lifecycle ----------------

    protected override void OnCreated()
    {
        // The world's service is the most recently created one that still exists.
        World.Services.Set(this);
        Offline = World.Options.Settings.TryGetValue(OfflineSetting, out var off)
                  && string.Equals(off?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
        BuildUi();
    }

    protected override void OnDestroyed()
    {
        ReleaseGame();
        Owner.World?.Services.Remove(this);
    }

    protected override void OnDisabled() => ReleaseGame();

    protected override void OnEnabled() => HoldGame();

    protected override void OnUpdate()
    {
        if (_ui is not { } ui) return;
        float dt = Time.RealDelta;

        // The service's object is the run's first, so it reads the keys before any scene object does and
        // takes the press: a menu that quits or goes back on Escape never sees the one that closed a card.
        if ((ui.Interstitial.Active || ui.Rewarded.Active) && Input.WentDown(Key.Escape))
        {
            Input.Consume(Key.Escape);
            if (ui.Rewarded.Active) CloseRewarded();
            else CloseInterstitial();
        }

        if (ui.Rewarded.Active && !_rewardEarned)
        {
            RewardedSecondsLeft = Math.Max(0f, RewardedSecondsLeft - dt);
            if (RewardedSecondsLeft <= 0f) EarnReward(ui);
            else RefreshRewardedCard(ui);
        }

        if (ui.Notice.Active)
        {
            _noticeLeft -= dt;
            if (_noticeLeft <= 0f) ui.Notice.Hide();
        }
    }

    protected override void ResetAfterClone()
    {
        _ui = null;
        _pendingReward = null;
        _holding = false;
        Requested = null;
    }

    // ---------------- inside ----------------

    private AdOverlay? Ui => _ui ?? (IsRunning ? BuildUi() : null);

    private AdOverlay BuildUi()
    {
        if (_ui is not null) return _ui;
        if (Owner.GetInParents<UiLayer>() is null) Owner.Add(new UiLayer { SortOrder = DefaultLayerSortOrder });
        _ui = AdOverlay.Build(Owner);
        _ui.InterstitialClose.OnClick.AddListener(CloseInterstitial);
        _ui.RewardedClose.OnClick.AddListener(CloseRewarded);
        return _ui;
    }

    private double RealNow => World.Clock.RealTime;

    private bool _holding;

    // Holds the game's time and sound while a card covers it, and lets go once none does.
    private void HoldGame()
    {
        bool cover = IsRunning && (IsInterstitialShown || IsRewardedShown);
        if (cover == _holding || Owner.World is not { } world) return;
        _holding = cover;
        world.Clock.Suspended = cover;
        world.Audio.Suspended = cover;
    }

    private void ReleaseGame()
    {
        if (!_holding || Owner.World is not { } world) return;
        _holding = false;
        world.Clock.Suspended = false;
        world.Audio.Suspended = false;
    }

    private AdRequest Record(AdKind kind, string? placement)
    {
        var request = new AdRequest(kind, placement ?? "", Owner.World?.Clock.RealTime ?? 0);
        if (Requests.Count >= RequestHistoryLimit) Requests.RemoveAt(0);
        Requests.Add(request);
        try { Requested?.Invoke(request); }
        catch (Exception e) { Log($"Ad request listener failed: {e.GetType().Name}: {e.Message}"); }
        return request;
    }

    private AdOutcome Decide(AdRequest request)
    {
        if (Decider is null) return AdOutcome.Show;
        try { return Decider.Decide(request); }
        catch (Exception e)
        {
            Log($"Ad decider failed: {e.GetType().Name}: {e.Message}");
            return AdOutcome.Withhold;
        }
    }

    private void EarnReward(AdOverlay ui)
    {
        _rewardEarned = true;
        RewardedSecondsLeft = 0f;
        RefreshRewardedCard(ui);
    }

    private void RefreshRewardedCard(AdOverlay ui)
    {
        float total = Math.Max(RewardedCountdownSeconds, 1e-3f);
        ui.RewardedBar.FillAmount = _rewardEarned ? 1f : Math.Clamp(1f - RewardedSecondsLeft / total, 0f, 1f);
        ui.RewardedStatus.Text = _rewardEarned
            ? "Reward earned! Close the video to collect it."
            : $"Reward in {(int)MathF.Ceiling(RewardedSecondsLeft)} s";
    }

    // Between frames, once, however the caller's closure behaves.
    private void Deliver(Action reward, string placement)
    {
        bool ran = false;
        World.Post(() =>
        {
            if (ran) return;
            ran = true;
            Log($"Ad: reward for \"{placement}\" paid");
            reward();
        });
    }

    private const string NoOverlay = "no ad layer to show it on";

    private void Say(AdRequest request, string outcome) =>
        Log(request.Placement.Length > 0 ? $"Ad: {Name(request.Kind)} \"{request.Placement}\" {outcome}" : $"Ad: {Name(request.Kind)} {outcome}");

    private void Withheld(AdRequest request, string why) => Say(request, $"withheld: {why}");

    private static string Name(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.MediumRectangle => "medium rectangle",
        AdKind.HideMediumRectangle => "medium rectangle",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded video",
        AdKind.PrivacyPolicy => "privacy policy",
        _ => kind.ToString(),
    };

    private void ShowNotice(string text, float? seconds = null)
    {
        if (Ui is not { } ui) return;
        ui.NoticeText.Text = text;
        _noticeLeft = Math.Max(seconds ?? NoticeSeconds, 0.1f);
        ui.Notice.Show();
    }
}
