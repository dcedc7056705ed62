/*
 * Exercises AdService through AdRig, which runs it on a kept object in a headless host and counts
 * the rewards paid. A typical test asks for an ad, steps the host over a countdown or waiting
 * time, closes the card and then checks what is shown, paid, recorded or logged. A reward is paid
 * in a frame after the close and not within the call, so tests step the host before they count it.
 * Times are chosen just under or just over the service's limits: 5 s for a reward, 60 s of quiet
 * start and 180 s between full-screen ads.
 */
using Busway.Engine;
using Busway.Packages.Ads;

namespace Busway.Packages.Tests.Ads;

/// <summary>
/// Unless a test passes quietStart, AdRig sets QuietStartSeconds to 0, so an interstitial may show
/// from the first frame.
/// </summary>
public class AdServiceTests
{
    [Fact]
    public void Watching_to_the_end_and_closing_grants_once_between_frames()
    {
        var rig = AdRig.Create();
        Assert.Same(rig.Ads, rig.World.Services.Get<AdService>());

        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        Assert.True(rig.Ads.IsRewardedShown);
        // Just past the 5 s countdown, with a margin for the rounding of summed frame times.
        rig.Host.StepSeconds(5.1f);
        Assert.Equal(0, rig.Rewards); // earned, but not until the player closes it
        Assert.Equal(0f, rig.Ads.RewardedSecondsLeft);

        rig.Ads.CloseRewarded();
        Assert.Equal(0, rig.Rewards); // not inside the caller's frame step
        rig.Host.Step();
        Assert.Equal(1, rig.Rewards);

        // A second close and two more seconds of frames must not pay the same reward again.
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
        // Goes through a real click on the child "Ad Rewarded/Card/Close", so it also fails if the
        // button is not wired up or the path changes.
        rig.ClickClose("Ad Rewarded");
        rig.Host.Step();
        Assert.Equal(1, rig.Rewards);
        Assert.False(rig.Ads.IsRewardedShown);
    }

    /// <summary>
    /// All three times fall short of the 5 s countdown, the last by only 0.1 s.
    /// </summary>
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
        // Long enough for a countdown that wrongly ran on after the close to end and pay.
        rig.Host.StepSeconds(10f);
        Assert.Equal(0, rig.Rewards);
        Assert.False(rig.Ads.IsRewardedShown);
    }

    [Fact]
    public void Countdown_runs_on_real_time_while_the_game_is_paused()
    {
        var rig = AdRig.Create();
        // A time scale of 0 stops game time, so only a countdown on real time can reach its end
        // here.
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
        // No card is up, so this close has nothing to collect and must not pay.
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
        // 3 s + 2.1 s is past the first countdown. Had the second request restarted it, 2.9 s
        // would be left and the close would pay nothing.
        rig.Host.StepSeconds(2.1f); // the first countdown was not restarted
        rig.Ads.CloseRewarded();
        rig.Host.Step();
        Assert.Equal((1, 0), (rig.Rewards, second));
        // Requests records what was asked for, including a request that was ignored.
        Assert.Equal(2, rig.Ads.Requests.Count(r => r.Kind == AdKind.Rewarded));
    }

    [Fact]
    public void A_throwing_reward_is_logged_and_the_game_goes_on()
    {
        var rig = AdRig.Create();
        // The callback runs during a later step, so an exception that escaped the service would
        // surface from Step and fail the test there.
        rig.Ads.ShowRewarded(() => throw new InvalidOperationException("boom"), "WATCH AD GET 500 COINS");
        rig.Host.StepSeconds(5.1f);
        rig.Ads.CloseRewarded();
        rig.Host.Step(2);
        Assert.Contains(rig.Host.Log, l => l.Contains("boom"));
        // The failed reward must not leave the service stuck: a new card can still open.
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        Assert.True(rig.Ads.IsRewardedShown);
    }

    [Fact]
    public void Interstitials_show_at_most_once_per_three_real_minutes()
    {
        var rig = AdRig.Create();
        // Game time stands still throughout, which shows that the cap counts real time.
        rig.World.Clock.TimeScale = 0f;
        rig.Ads.ShowInterstitial("Ad show on level complete");
        Assert.True(rig.Ads.IsInterstitialShown);
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Ads.IsInterstitialShown); // stays until the player closes it
        rig.ClickClose("Ad Interstitial");
        Assert.False(rig.Ads.IsInterstitialShown);

        // 171 s after the first card was shown, still inside the 180 s cap; the 10 s further down
        // bring it to 181 s.
        rig.Host.StepSeconds(170f);
        rig.Ads.ShowInterstitial("Ad show on level pause");
        Assert.False(rig.Ads.IsInterstitialShown);

        rig.Host.StepSeconds(10f);
        rig.Ads.ShowInterstitial("Ad show on level failed");
        Assert.True(rig.Ads.IsInterstitialShown);
    }

    [Fact]
    public void The_log_says_what_became_of_every_request_and_when_a_card_closed_and_a_reward_was_paid()
    {
        // Keeps the service's own quiet start, so the first interstitial below is withheld for
        // that reason.
        var rig = AdRig.Create(quietStart: true);
        // Remembers where the log stood, so that start-up lines stay out of the comparison.
        int before = rig.World.Log.Lines.Count;
        rig.Ads.ShowBanner();
        rig.Ads.ShowInterstitial("ad on loading screen");
        rig.Host.StepSeconds(61f);
        rig.Ads.ShowInterstitial("Ad show on level complete");
        rig.Ads.ShowInterstitial("Ad show on level pause");
        rig.Ads.CloseInterstitial();
        rig.Host.StepSeconds(30f);
        // Only 30 s after the last interstitial, so the cap withholds it. The rewarded video on
        // the next line is shown all the same, as the cap holds back interstitials only.
        rig.Ads.ShowInterstitial("Ad show on level failed");
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 2x COINS");
        // 2 s of the 5 s are watched, which is where "3 s before its reward" in the expected log
        // comes from.
        rig.Host.StepSeconds(2f);
        rig.Ads.CloseRewarded();
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        rig.Host.StepSeconds(5.1f);
        rig.Ads.CloseRewarded();
        rig.Host.Step();
        rig.Ads.ShowMediumRectangle();
        rig.Ads.HideMediumRectangle();
        rig.Ads.Offline = true;
        rig.Ads.ShowRewarded(rig.Reward, "Unlock Level Reward");

        // Compares the whole log from here on, in order. Each line is cut at "Ad: " so that
        // whatever precedes it does not matter; a line without that text would make the slice
        // throw, so other code must not log during this test.
        Assert.Equal([
            "Ad: banner shown",
            "Ad: interstitial \"ad on loading screen\" withheld: 0 s into the run, none in its first 60 s",
            "Ad: interstitial \"Ad show on level complete\" shown",
            "Ad: interstitial \"Ad show on level pause\" withheld: a full-screen ad is on screen",
            "Ad: interstitial closed",
            "Ad: interstitial \"Ad show on level failed\" withheld: 30 s after the last full-screen ad, at most one per 180 s",
            "Ad: rewarded video \"WATCH AD GET 2x COINS\" shown, the reward after 5 s",
            "Ad: rewarded video \"WATCH AD GET 2x COINS\" closed 3 s before its reward, none paid",
            "Ad: rewarded video \"WATCH AD GET 500 COINS\" shown, the reward after 5 s",
            "Ad: rewarded video \"WATCH AD GET 500 COINS\" closed after its countdown",
            "Ad: reward for \"WATCH AD GET 500 COINS\" paid",
            "Ad: medium rectangle shown",
            "Ad: medium rectangle hidden",
            "Ad: rewarded video \"Unlock Level Reward\" withheld: offline, the player is told so",
        ], rig.World.Log.Lines.Skip(before).Select(l => l[(l.IndexOf("Ad: ", StringComparison.Ordinal))..]));
        // Of the three rewarded requests one was closed early and one was made offline, so only
        // the middle one pays.
        Assert.Equal(1, rig.Rewards);
    }

    [Fact]
    public void No_interstitial_shows_in_the_first_minute_of_a_run()
    {
        var rig = AdRig.Create(quietStart: true);
        rig.Ads.ShowInterstitial("ad on loading screen");
        // 58 s is inside the quiet minute; the 2.5 s added below make 60.5 s, just outside it.
        rig.Host.StepSeconds(58f);
        rig.Ads.ShowInterstitial("Ad show on level pause");
        Assert.False(rig.Ads.IsInterstitialShown);
        Assert.Equal(2, rig.Ads.Requests.Count(r => r.Kind == AdKind.Interstitial)); // asked, just not shown

        rig.Host.StepSeconds(2.5f);
        rig.Ads.ShowInterstitial("Ad show on level pause");
        Assert.True(rig.Ads.IsInterstitialShown);
    }

    [Fact]
    public void A_rewarded_video_is_not_held_back_by_the_quiet_start()
    {
        var rig = AdRig.Create(quietStart: true);
        // Asked for at the very start of the run, when an interstitial would be withheld.
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        Assert.True(rig.Ads.IsRewardedShown);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Escape_closes_a_card_like_its_close_button_and_nobody_else_sees_the_press(string card)
    {
        var rig = AdRig.Create();
        if (card == "interstitial") rig.Ads.ShowInterstitial("Ad show on level pause");
        else rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        // Plays the part of game code that reacts to Escape, to find out whether the press gets
        // past the card.
        var escapes = new EscapeCounter();
        rig.World.Scenes.Active.Add(new SceneObject("Scene Listener")).Add(escapes);
        // Gives the listener a frame in the scene before the key goes down, so a count of 0 means
        // the press was kept from it and not that it had yet to run.
        rig.Host.Step(1);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Ads.IsInterstitialShown || rig.Ads.IsRewardedShown);
        Assert.Equal(0, escapes.Seen);
        rig.Host.Step(3);
        Assert.Equal(0, rig.Rewards); // closed before the countdown ended, as the close button would

        rig.Host.Press(Key.Escape); // with no card up the game has the key again
        Assert.Equal(1, escapes.Seen);
    }

    [Fact]
    public void Escape_after_the_countdown_collects_the_reward()
    {
        var rig = AdRig.Create();
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 2x COINS");
        // Past the 5 s countdown, so Escape now collects where an earlier press would forfeit.
        rig.Host.StepSeconds(5.2f);
        rig.Host.Press(Key.Escape);
        rig.Host.Step(2);
        Assert.Equal(1, rig.Rewards);
    }

    [Fact]
    public void The_game_behind_a_full_screen_card_stands_still_and_runs_on_once_it_closes()
    {
        var rig = AdRig.Create();
        // Looped, so the voice cannot run out during the test and its position only stands still
        // if it is held.
        var voice = rig.World.Audio.Play(new SoundClip("hum", new float[44100]), loop: true);
        double before = rig.World.Clock.Time;

        rig.Ads.ShowInterstitial("Ad show on level complete");
        rig.Host.StepSeconds(2f);
        // Compared to three decimals, far less than one frame, so even a single frame of game time
        // would show.
        Assert.Equal(before, rig.World.Clock.Time, 3);
        Assert.Equal(1f, rig.World.Clock.TimeScale); // the game's own pause switches are left alone
        Assert.False(rig.World.Audio.Paused);
        Assert.True(rig.World.Audio.Suspended);
        // Read while suspended, then compared after half a second more to show that the sound does
        // not move on.
        double held = voice.Seconds;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(held, voice.Seconds, 6);

        rig.ClickClose("Ad Interstitial");
        rig.Host.StepSeconds(1f);
        // Asks for 0.9 s of the full second, which leaves a few frames for the close to take
        // effect.
        Assert.True(rig.World.Clock.Time - before > 0.9);
        Assert.False(rig.World.Audio.Suspended);

        rig.Host.StepSeconds(95f);
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        rig.Host.Step(1);
        Assert.True(rig.World.Clock.Suspended);
        // Destroyed with its card still up, so the suspension has to be lifted without any close.
        rig.Ads.Owner.Destroy(); // a service that goes away never leaves the game frozen
        rig.Host.Step(1);
        Assert.False(rig.World.Clock.Suspended);
        Assert.False(rig.World.Audio.Suspended);
    }

    /// <summary>
    /// Counts the frames in which a scene component sees Escape go down through Input, as game code
    /// would.
    /// </summary>
    private sealed class EscapeCounter : Component
    {
        public int Seen;
        protected override void OnUpdate()
        {
            if (Input.WentDown(Key.Escape)) Seen++;
        }
    }

    [Fact]
    public void A_rewarded_video_counts_as_the_last_full_screen_ad()
    {
        var rig = AdRig.Create();
        rig.Ads.ShowRewarded(rig.Reward, "WATCH AD GET 500 COINS");
        // Refused because the rewarded card is on screen. The same request after the close is
        // refused by the cap, which the rewarded video started about 5 s before.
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
        // Two ShowBanner calls must leave one banner object, not two stacked on each other.
        Assert.Single(rig.Ads.Owner.Children, c => c.Name == "Ad Banner");

        // The service's object was marked with KeepAcrossScenes by AdRig, so it and its banner
        // outlive the scene change.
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
        // The last entry of UiLayers is the one drawn on top.
        Assert.Same(layer, rig.World.UiLayers[^1]);
        rig.Ads.ShowInterstitial("Ad show on level pause");
        // Half the reference size is the middle of the layout; Scale turns it into the screen
        // coordinates HitTest takes.
        var centre = UiLayer.ReferenceSize / 2f * layer.Scale;
        // The hit may be any widget of the card, so the service is looked for among its parents.
        Assert.NotNull(rig.World.Ui.HitTest(centre)?.Owner.GetInParents<AdService>());
    }

    /// <summary>
    /// A setting of only spaces counts as missing, just like one that is absent.
    /// </summary>
    [Theory]
    [InlineData(null, AdService.PrivacyPolicyMissingNotice, null)]
    [InlineData("  ", AdService.PrivacyPolicyMissingNotice, null)]
    [InlineData("https://example.org/privacy", null, "Open web page: https://example.org/privacy")]
    public void Privacy_policy_opens_the_configured_page_or_says_it_is_missing(string? url, string? notice, string? logLine)
    {
        var settings = new Dictionary<string, string>();
        // A null URL leaves the key out altogether, which is a different case from a blank value.
        if (url is not null) settings[AdService.PrivacyPolicySetting] = url;
        var rig = AdRig.Create(settings);
        rig.Ads.OpenPrivacyPolicy();
        Assert.Equal(notice, rig.Ads.Notice);
        if (logLine is not null) Assert.Contains(logLine, rig.Host.Log);
    }

    /// <summary>
    /// Throws in place of opening the page, to drive the service into its fallback notice.
    /// </summary>
    private sealed class NoBrowser : IWebPageOpener
    {
        public void Open(string url) => throw new InvalidOperationException("no browser here");
    }

    [Fact]
    public void A_privacy_policy_page_with_no_browser_to_open_it_tells_the_player_its_address_long_enough_to_read()
    {
        var rig = AdRig.Create(new Dictionary<string, string> { [AdService.PrivacyPolicySetting] = "https://example.org/privacy" });
        rig.World.App.WebPageOpener = new NoBrowser();
        rig.Ads.OpenPrivacyPolicy();
        Assert.Equal("Visit example.org/privacy", rig.Ads.Notice);
        // Sixty steps make a second. This outlasts an ordinary notice by 1 s, yet the address must
        // still be up; the later steps then carry it past AddressNoticeSeconds.
        rig.Host.Step((int)(60 * (rig.Ads.NoticeSeconds + 1f)));
        Assert.Equal("Visit example.org/privacy", rig.Ads.Notice);
        rig.Host.Step((int)(60 * AdService.AddressNoticeSeconds));
        Assert.Null(rig.Ads.Notice);
    }

    /// <summary>
    /// Grant pays without a card, Withhold does neither, and Show puts up the usual card, which
    /// pays nothing here because it is closed after two frames.
    /// </summary>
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
        // The decider is asked about the rewarded video but not the banner, although both requests
        // are recorded.
        Assert.Equal([AdKind.Rewarded], decider.Seen.Select(r => r.Kind));
    }

    [Fact]
    public void A_withheld_interstitial_shows_nothing_and_does_not_start_the_cap()
    {
        var rig = AdRig.Create();
        rig.Ads.Decider = new ScriptedDecider(AdOutcome.Withhold);
        rig.Ads.ShowInterstitial("ad on loading screen");
        Assert.False(rig.Ads.IsInterstitialShown);
        // Without a decider the service's own rules apply again. No time has passed, so if the
        // withheld request had started the 180 s cap, the next one would be refused.
        rig.Ads.Decider = null;
        rig.Ads.ShowInterstitial("ad on loading screen");
        Assert.True(rig.Ads.IsInterstitialShown);
    }
}
