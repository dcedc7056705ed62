/*
 * Plays the game headless through its buttons, from the splash screen to a career and a parking
 * level. Player's helpers carry the tests: Fresh clears the static selections and starts a host,
 * Press insists that a button is reachable before clicking it, and Reach steps until a scene is
 * active. Results are read from the world's store, the static GameConstants and components found
 * in the scene. The steps of a test build on one another, so money, purchases and the current
 * scene carry over from each to the next.
 */
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Menus;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Packages.Ads;

namespace Busway.Game.Tests.Flow;

/// <summary>Plays the real scenes from the first one, pressing the buttons a player presses.</summary>
internal static class Player
{
    /// <summary>
    /// A null scene starts the catalogue's default, which the first-run test expects to be Splash.
    /// The statics are reset before the host starts, because they outlive a world and would carry a
    /// previous test's bus or level into this one.
    /// </summary>
    public static HeadlessHost Fresh(string? scene = null, int seed = 3)
    {
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        return new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = seed }).Start(scene);
    }

    /// <summary>The shown button of that name (the first, if several are shown).</summary>
    public static ButtonWidget Button(this HeadlessHost host, string name)
    {
        var list = new List<ButtonWidget>();
        host.World.FindAll(list);
        // First throws when no active button has the name, so a missing button ends the test here.
        return list.First(b => b.Owner.Name == name && b.Owner.ActiveInTree);
    }

    /// <summary>
    /// Searches as Button does, but answers false for a missing or hidden button, so a test can
    /// assert its absence.
    /// </summary>
    public static bool Shows(this HeadlessHost host, string name)
    {
        var list = new List<ButtonWidget>();
        host.World.FindAll(list);
        return list.Any(b => b.Owner.Name == name && b.Owner.ActiveInTree);
    }

    /// <summary>
    /// Stricter than a plain click: the button must be reachable at this moment, so a press fails
    /// if a panel lies over it.
    /// </summary>
    public static void Press(this HeadlessHost host, string name)
    {
        var b = host.Button(name);
        var layer = b.Layer;
        // Serves only the failure message: it looks up what lies at the button's centre, which the
        // layer's scale turns into screen coordinates.
        var hit = layer is null ? null : host.World.Ui.HitTest(b.Rect.Center * layer.Scale);
        Assert.True(host.World.Ui.IsReachable(b), $"'{name}' cannot be pressed now (pressable {b.Pressable}, running {b.IsRunning}, covered by {hit?.Owner.Name}/{hit?.Owner.Parent?.Name})");
        host.Click(b);
    }

    /// <summary>
    /// Fails if the scene is not active within 900 frames, then gives it two more frames before the
    /// caller looks for its buttons.
    /// </summary>
    public static void Reach(this HeadlessHost host, string scene)
    {
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == scene, 900), $"never reached {scene}");
        host.Step(2);
    }

    /// <summary>Watches the rewarded video on screen to the end and closes it.</summary>
    public static void WatchRewardedVideo(this HeadlessHost host)
    {
        var ads = host.World.Services.Get<AdService>()!;
        Assert.True(ads.IsRewardedShown);
        // The extra 0.1 seconds carries the clock past the end of the countdown before the video
        // is closed.
        host.StepSeconds(ads.RewardedCountdownSeconds + 0.1f);
        ads.CloseRewarded();
        host.Step(2);
    }

    /// <summary>
    /// Reads the saved balance, so the checks do not depend on what a label shows.
    /// </summary>
    public static int Money(this HeadlessHost host) => host.World.Store.GetInt("Money");
}

[Collection(GameStatics.Name)]
public sealed class StartFlowTests : IDisposable
{
    public void Dispose() => MoneyManager.Instance = null;

    [Fact]
    public void A_first_run_goes_through_consent_the_garage_and_level_selection_into_a_career_and_a_parking_level()
    {
        var host = Player.Fresh();
        Assert.Equal("Splash", host.World.Scenes.ActiveName);
        host.Step(120);
        Assert.Equal("Splash", host.World.Scenes.ActiveName); // waits for consent
        host.Press("Accept Button");
        host.Reach("MainMenu");
        Assert.Equal(1, host.World.Store.GetInt("PrivacyPolicy"));
        Assert.Contains("Coins loaded in main menu: 250", host.Log);

        // Two free-coin videos pay for the second bus (800).
        for (int i = 0; i < 2; i++)
        {
            host.Press("Free Coins Button");
            host.WatchRewardedVideo();
        }
        // 250 at the start plus 500 for each of the two videos.
        Assert.Equal(1250, host.Money());

        host.Press("Play Button");
        // The garage opens at the first bus, so there is none to go back to.
        Assert.False(host.Button("Previous Bus Button").Pressable);
        Assert.True(host.Shows("Select Button"));
        host.Press("Next Bus Button");
        Assert.True(host.Shows("Buy Button"));
        Assert.False(host.Shows("Select Button"));
        host.Press("Buy Button");
        // BUY asks first; only the answer spends.
        Assert.Equal("Buy City Classic for 800?", host.World.FindFirst<BuyQuestion>()!.question!.Text);
        Assert.Equal(1250, host.Money());
        host.Press("Buy Yes Button");
        // The answer takes 800 from 1250, and the purchase is saved under the bus's own key.
        Assert.Equal(450, host.Money());
        Assert.Equal("true", host.World.Store.GetString("Bus_CityClassic"));
        Assert.Equal("City Classic is yours", host.World.FindFirst<BuyQuestion>()!.noticeText!.Text);
        Assert.True(host.World.FindFirst<BuyQuestion>()!.notice!.ActiveInTree);
        host.Press("Select Button");
        host.Reach("LevelSelection");
        Assert.Equal(1, GameConstants.slctdBus);

        host.Press("Career");
        Assert.False(host.Button("Level 2").Pressable);
        host.Press("Level 1");
        host.Press("Play Button");
        host.Reach("GamePlay");
        // Indices count from zero: "Level 1" is level 0, and the second bus is 1.
        Assert.Equal(0, GameConstants.slctdLvl);
        Assert.Equal(1, GameManager.Instance!.actBusInd);

        host.Press("Pause Button");
        host.Press("Home Button");
        host.Reach("MainMenu");
        host.Press("Play Button");
        Assert.False(host.Shows("Buy Button")); // bus 0 is free
        var inUse = host.World.FindFirst<GarageChoice>()!.inUseMark!;
        Assert.False(inUse.ActiveInTree); // the garage starts at the first bus; the one in use is the second
        host.Press("Next Bus Button");
        Assert.True(host.Shows("Select Button")); // bought before
        // One more frame lets the mark follow the bus now on show.
        host.Step();
        Assert.True(inUse.ActiveInTree);
        Assert.Equal("Bus_CityClassic", host.World.Store.GetString("ChosenBus"));
        host.Press("Select Button");
        host.Reach("LevelSelection");
        host.Press("Parking");
        host.Press("Level 1");
        host.Press("Play Button");
        host.Reach("ParkingMode");
        Assert.Equal(0, GameConstants.parkingLevel);
        Assert.NotNull(host.World.FindFirst<ParkingManager>());
        // Leaving the career level unfinished paid nothing and choosing an owned bus cost nothing,
        // so 450 is left.
        Assert.Equal(450, host.Money());
    }

    [Fact]
    public void A_later_run_skips_the_consent_panel_and_asks_for_the_main_menu_once()
    {
        var host = Player.Fresh();
        // Stored before the test steps any frame, so the splash has the consent by the time the
        // panel is looked for.
        host.World.Store.SetInt("PrivacyPolicy", 1);
        var asked = new List<string>();
        // Subscribed once Splash is up, so the list holds only the loads that follow it.
        host.World.Scenes.SceneLoaded += s => asked.Add(s.Name);
        host.Step(2);
        Assert.False(host.Shows("Accept Button"));
        host.Reach("MainMenu");
        // A second request for the menu would have these 300 frames to turn up in the list.
        host.Step(300);
        Assert.Equal(["MainMenu"], asked);
    }
}

[Collection(GameStatics.Name)]
public sealed class ProgressionFlowTests
{
    [Fact]
    public void Completing_a_career_level_and_pressing_next_opens_the_next_level_in_the_level_list()
    {
        var host = Player.Fresh("LevelSelection", seed: 5);
        host.Step(2);
        host.Press("Career");
        // Level 2 has to start locked, or finding it open at the end would prove nothing.
        Assert.False(host.Button("Level 2").Pressable);

        host.Press("Level 1");
        host.Press("Play Button");
        host.Reach("GamePlay");
        // Completes the level by a direct call, since the test is about progress and not about
        // driving the route.
        GameManager.Instance!.LevelComplete();
        host.Step();
        // A run's first minute shows no interstitial, so nothing covers the complete panel.
        Assert.False(host.World.Services.Get<AdService>()!.IsInterstitialShown);
        host.Click(host.Button("Next Button"));
        host.Step(2);
        // Next moves the selection from index 0 to 1 and stays in the same scene, which is why the
        // scene name alone would not show the change.
        Assert.Equal(1, GameConstants.slctdLvl);
        Assert.Equal("GamePlay", host.World.Scenes.ActiveName);

        host.World.Scenes.Load("LevelSelection");
        host.Step(3);
        host.Press("Career");
        Assert.True(host.Button("Level 2").Pressable);
        Assert.True(host.Button("Level 1").Owner.Child("Clear")!.Active);
        Assert.Equal(2, host.World.Store.GetInt("UnlockedCareerLevels"));
        // The default of 1 also accepts a key that was never written; either way career progress
        // must not open parking levels.
        Assert.Equal(1, host.World.Store.GetInt("UnlockedParkingLevels", 1));
    }
}
