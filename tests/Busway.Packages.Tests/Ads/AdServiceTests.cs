using Busway.Engine;
using Busway.Packages.Ads;

namespace Busway.Packages.Tests.Ads;

public class AdServiceTests
{
    [Fact]
    public void Watching_to_the_end_and_closing_grants_once_between_frames()
    {
        var rig = AdRig.Create();
        Assert.Same(rig.Ads, rig.World.Services.Get<AdService>());

        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        Assert.True(rig.Ads.IsRewardedShown);
        rig.Host.StepSeconds(5.1f);
        Assert.Equal(0, rig.Rewards); // earned, but not until the player closes it
        Assert.Equal(0f, rig.Ads.RewardedSecondsLeft);

        rig.Ads.CloseRewarded();
        Assert.Equal(0, rig.Rewards); // not inside the caller's frame step
        rig.Host.Step();
        Assert.Equal(1, rig.Rewards);

        rig.Ads.CloseRewarded();
        rig.Host.Step(120);
        Assert.Equal(1, rig.Rewards);
        Assert.False(rig.Ads.IsRewardedShown);
    }

    [Fact]
    public void The_close_button_collects_the_reward()
    {
        var rig = AdRig.Create();
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 2x COINS");
        rig.Host.StepSeconds(5.1f);
        rig.ClickClose("Ad Rewarded");
        rig.Host.Step();
        Assert.Equal(1, rig.Rewards);
        Assert.False(rig.Ads.IsRewardedShown);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(4.9f)]
    public void Closing_early_grants_nothing(float watched)
    {
        var rig = AdRig.Create();
        rig.Ads.ShowRewarded(rig.Reward, "Unlock Level Reward");
        rig.Host.StepSeconds(watched);
        rig.Ads.CloseRewarded();
        rig.Host.StepSeconds(10f);
        Assert.Equal(0, rig.Rewards);
        Assert.False(rig.Ads.IsRewardedShown);
    }

    [Fact]
    public void Countdown_runs_on_real_time_while_the_game_is_paused()
    {
        var rig = AdRig.Create();
        rig.World.Clock.TimeScale = 0f;
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 2x COINS");
        rig.Host.StepSeconds(5.1f);
        rig.ClickClose("Ad Rewarded");
        rig.Host.Step();
        Assert.Equal(1, rig.Rewards);
    }

    [Fact]
    public void Offline_shows_the_notice_and_never_rewards()
    {
        var rig = AdRig.Create(new Dictionary<string, string> { [AdService.OfflineSetting] = "true" });
        Assert.True(rig.Ads.Offline);

        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        Assert.Equal(AdService.NoInternetNotice, rig.Ads.Notice);
        Assert.False(rig.Ads.IsRewardedShown);
        rig.Ads.CloseRewarded();
        rig.Host.StepSeconds(10f);
        Assert.Equal(0, rig.Rewards);
        Assert.Null(rig.Ads.Notice); // a short notice goes away on its own
    }

    [Fact]
    public void A_second_rewarded_request_while_one_is_on_screen_is_ignored()
    {
        var rig = AdRig.Create();
        int second = 0;
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        rig.Host.StepSeconds(3f);
        rig.Ads.ShowRewarded(() => second++, "Unlock Level Reward");
        rig.Host.StepSeconds(2.1f); // the first countdown was not restarted
        rig.Ads.CloseRewarded();
        rig.Host.Step();
        Assert.Equal((1, 0), (rig.Rewards, second));
        Assert.Equal(2, rig.Ads.Requests.Count(r => r.Kind == AdKind.Rewarded));
    }

    [Fact]
    public void A_throwing_reward_is_logged_and_the_game_goes_on()
    {
        var rig = AdRig.Create();
        rig.Ads.ShowRewarded(() => throw new InvalidOperationException("boom"), "WATCH AD GET 500 COINS");
        rig.Host.StepSeconds(5.1f);
        rig.Ads.CloseRewarded();
        rig.Host.Step(2);
        Assert.Contains(rig.Host.Log, l => l.Contains("boom"));
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        Assert.True(rig.Ads.IsRewardedShown);
    }

    [Fact]
    public void Interstitials_show_at_most_once_per_thirty_real_seconds()
    {
        var rig = AdRig.Create();
        rig.World.Clock.TimeScale = 0f;
        rig.Ads.ShowInterstitial("Ad show on level complete");
        Assert.True(rig.Ads.IsInterstitialShown);
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Ads.IsInterstitialShown); // stays until the player closes it
        rig.ClickClose("Ad Interstitial");
        Assert.False(rig.Ads.IsInterstitialShown);

        rig.Host.StepSeconds(20f);
        rig.Ads.ShowInterstitial("Ad show on level pause");
        Assert.False(rig.Ads.IsInterstitialShown);

        rig.Host.StepSeconds(10f);
        rig.Ads.ShowInterstitial("Ad show on level failed");
        Assert.True(rig.Ads.IsInterstitialShown);
    }

    [Fact]
    public void A_rewarded_video_counts_as_the_last_full_screen_ad()
    {
        var rig = AdRig.Create();
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        rig.Ads.ShowInterstitial("Ad show on level complete");
        Assert.False(rig.Ads.IsInterstitialShown);
        rig.Host.StepSeconds(5.1f);
        rig.Ads.CloseRewarded();
        rig.Ads.ShowInterstitial("Ad show on level complete");
        Assert.False(rig.Ads.IsInterstitialShown);
    }

    [Fact]
    public void Banners_repeat_harmlessly_and_the_medium_rectangle_hides()
    {
        var rig = AdRig.Create();
        rig.Ads.HideMediumRectangle(); // nothing shown: nothing happens
        rig.Ads.ShowBanner();
        rig.Ads.ShowBanner();
        rig.Ads.ShowMediumRectangle();
        Assert.True(rig.Ads.IsBannerShown && rig.Ads.IsMediumRectangleShown);
        rig.Ads.HideMediumRectangle();
        Assert.True(rig.Ads.IsBannerShown);
        Assert.False(rig.Ads.IsMediumRectangleShown);
        Assert.Single(rig.Ads.Owner.Children, c => c.Name == "Ad Banner");

        rig.World.Scenes.Load(TestScenes.Other);
        rig.Host.Step();
        Assert.True(rig.Ads.IsBannerShown); // kept across scenes with its service
        Assert.Same(rig.Ads, rig.World.Services.Get<AdService>());
    }

    [Fact]
    public void Ads_are_drawn_above_everything()
    {
        var rig = AdRig.Create();
        var layer = rig.Ads.Owner.Get<UiLayer>();
        Assert.NotNull(layer);
        Assert.Same(layer, rig.World.UiLayers[^1]);
        rig.Ads.ShowInterstitial("Ad show on level pause");
        var centre = UiLayer.ReferenceSize / 2f * layer.Scale;
        Assert.NotNull(rig.World.Ui.HitTest(centre)?.Owner.GetInParents<AdService>());
    }

    [Theory]
    [InlineData(null, AdService.PrivacyPolicyMissingNotice, null)]
    [InlineData("  ", AdService.PrivacyPolicyMissingNotice, null)]
    [InlineData("https://example.org/privacy", null, "Open web page: https://example.org/privacy")]
    public void Privacy_policy_opens_the_configured_page_or_says_it_is_missing(string? url, string? notice, string? logLine)
    {
        var settings = new Dictionary<string, string>();
        if (url is not null) settings[AdService.PrivacyPolicySetting] = url;
        var rig = AdRig.Create(settings);
        rig.Ads.OpenPrivacyPolicy();
        Assert.Equal(notice, rig.Ads.Notice);
        if (logLine is not null) Assert.Contains(logLine, rig.Host.Log);
    }

    [Theory]
    [InlineData(AdOutcome.Grant, 1, false)]
    [InlineData(AdOutcome.Withhold, 0, false)]
    [InlineData(AdOutcome.Show, 0, true)]
    public void A_decider_scripts_the_answers_and_every_request_is_recorded(AdOutcome outcome, int rewards, bool cardShown)
    {
        var rig = AdRig.Create();
        var decider = new ScriptedDecider(outcome);
        rig.Ads.Decider = decider;
        var heard = new List<AdRequest>();
        rig.Ads.Requested += heard.Add;

        rig.Ads.ShowBanner();
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        Assert.Equal(cardShown, rig.Ads.IsRewardedShown);
        rig.Host.Step(2);
        Assert.Equal(rewards, rig.Rewards);
        rig.Ads.CloseRewarded(); // closing a card that is up at once grants nothing
        rig.Host.Step(2);
        Assert.Equal(rewards, rig.Rewards);

        Assert.Equal([(AdKind.Banner, ""), (AdKind.Rewarded, "WATCH AD GET 500 COINS")],
            rig.Ads.Requests.Select(r => (r.Kind, r.Placement)));
        Assert.Equal(rig.Ads.Requests, heard);
        Assert.Equal([AdKind.Rewarded], decider.Seen.Select(r => r.Kind));
    }

    [Fact]
    public void A_withheld_interstitial_shows_nothing_and_does_not_start_the_cap()
    {
        var rig = AdRig.Create();
        rig.Ads.Decider = new ScriptedDecider(AdOutcome.Withhold);
        rig.Ads.ShowInterstitial("ad on loading screen");
        Assert.False(rig.Ads.IsInterstitialShown);
        rig.Ads.Decider = null;
        rig.Ads.ShowInterstitial("ad on loading screen");
        Assert.True(rig.Ads.IsInterstitialShown);
    }
}
