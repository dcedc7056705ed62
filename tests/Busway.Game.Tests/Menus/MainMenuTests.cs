/*
 * Drives the main menu and the consent splash through the game's own scenes, run headless by
 * MenuScreens, and checks widgets, the stored values, the host log and the recorded platform
 * calls. Tests act mostly through Press, which fails if the button is out of reach, so a panel has
 * to be opened before a button on it is pressed. Rewards take two moves: a press asks for the ad
 * and GrantRewards pays it out. The game keeps state in statics that MenuScreens resets on
 * creation and disposal, so each test holds it in a using, and the shared collection keeps the
 * classes from running in parallel.
 */
using Busway.Engine;
using Busway.Game.Menus;
using Busway.Game.State;

namespace Busway.Game.Tests.Menus;

[Collection(GameStatics.Name)]
public sealed class MainMenuTests
{
    private static MainMenu Menu(MenuScreens m) => m.Find<MainMenu>();

    /// <summary>
    /// MenuScreens has already stepped the scene twice when its constructor returns, so the menu's
    /// start work is done before the first check.
    /// </summary>
    [Fact]
    public void A_first_run_shows_the_wallets_250_opens_on_the_main_panel_and_logs_the_balance()
    {
        using var m = new MenuScreens("MainMenu");
        var menu = Menu(m);
        Assert.Equal("250", menu.currency!.Text);
        Assert.Contains("Coins loaded in main menu: 250", m.Host.Log);
        Assert.True(menu.Main!.Active && menu.MainMenuCamera!.Active);
        Assert.False(menu.Garage!.Active || menu.GarageCamera!.Active);
        // Index 0 makes the music the very first platform call; the banner may come anywhere after
        // it.
        Assert.Equal("music: BackgroundMusicForMainMenu", m.Platform.Calls[0]);
        Assert.Contains("banner", m.Platform.Calls);
    }

    [Theory]
    [InlineData("Free Coins Button", false)]
    [InlineData("Watch Button", true)]
    public void Either_free_coins_button_adds_500_and_only_the_panels_own_hides_the_panel(string button, bool hidesPanel)
    {
        using var m = new MenuScreens("MainMenu");
        var menu = Menu(m);
        // The Watch Button lies on the reward panel, so that panel must be opened first; the other
        // button is pressed with the panel left as the scene starts it.
        if (hidesPanel) m.Press("Add Coins Button");
        bool panelBefore = menu.RewardPanel!.Active;
        m.Press(button);
        Assert.Equal(250, m.Store.GetInt("Money")); // nothing before the reward
        m.Platform.GrantRewards();

        Assert.Equal(750, m.Store.GetInt("Money"));
        Assert.Equal("750", menu.currency!.Text);
        // The panel's own button must close it, while the other must leave it as it was before the
        // press.
        Assert.Equal(hidesPanel ? false : panelBefore, menu.RewardPanel.Active);
        Assert.Contains("rewarded: WATCH AD GET 500 COINS", m.Platform.Calls);
    }

    [Fact]
    public void RewardCoins_pays_through_the_wallet_and_UpdateCash_shows_what_another_screen_stored()
    {
        // The seed runs before the scene starts, so the wallet begins at 750 and the reward of 100
        // makes 850.
        using var m = new MenuScreens("MainMenu", s => s.SetInt("Money", 750));
        var menu = Menu(m);
        menu.RewardCoins(100);
        Assert.Equal("850", menu.currency!.Text);
        Assert.Equal(850, m.Store.GetInt("Money"));

        // Writing to the store directly bypasses the wallet, as another screen might; UpdateCash
        // has to pick up 1234 for both the label and currentCash.
        m.Store.SetInt("Money", 1234);
        menu.UpdateCash();
        Assert.Equal("1234", menu.currency.Text);
        Assert.Equal(1234, menu.currentCash);
    }

    [Fact]
    public void A_coins_reward_after_the_menu_is_gone_still_pays_and_touches_nothing_left_behind()
    {
        using var m = new MenuScreens("MainMenu");
        // The ad is asked for while the menu lives and granted only after another scene has
        // replaced it, so the payment may not depend on the menu's widgets. The result is still
        // 250 + 500 = 750.
        Menu(m).Button_WatchReward();
        m.Host.World.Scenes.Load("LevelSelection");
        m.Host.Step(2);
        m.Platform.GrantRewards();
        m.Host.Step();
        Assert.Equal(750, m.Store.GetInt("Money"));
        Assert.DoesNotContain(m.Host.Log, l => l.Contains("Exception"));
    }

    [Fact]
    public void Panels_open_and_close_with_their_log_lines_and_escape_closes_the_one_on_top_first()
    {
        using var m = new MenuScreens("MainMenu");
        var menu = Menu(m);
        // The key is held for one step and released for another, so a following Escape counts as a
        // new press and not as the same key still down.
        void Escape() { m.Host.HoldKey(Key.Escape); m.Host.Step(); m.Host.ReleaseKey(Key.Escape); m.Host.Step(); }

        // With no panel open Escape raises the exit question, and a second Escape takes it away
        // again.
        Escape();
        Assert.True(menu.ExitPanel!.Active);
        Assert.Contains("Open Panel ExitPanel", m.Host.Log);
        Escape();
        Assert.False(menu.ExitPanel.Active);
        Assert.Contains("Close Panel ExitPanel", m.Host.Log);

        m.Press("Settings Button");
        Assert.True(menu.SettingPanel!.Active);
        Escape();
        Assert.False(menu.SettingPanel.Active);

        // In the garage Escape leads back to the main panel.
        m.Press("Play Button");
        Assert.True(menu.Garage!.Active);
        Escape();
        Assert.True(menu.Main!.Active);
        Assert.False(menu.Garage.Active);
    }

    [Fact]
    public void Exit_quits_and_logs_the_platform()
    {
        using var m = new MenuScreens("MainMenu");
        m.Press("Exit Button");
        m.Press("Yes Button");
        Assert.True(m.Host.World.App.QuitRequested);
        // The platform name follows the message with no space between them; here it is Headless.
        Assert.Contains("Game CloseHeadless", m.Host.Log);
    }

    [Fact]
    public void By_keys_the_exit_question_offers_no_first()
    {
        using var m = new MenuScreens("MainMenu");
        void Tap(Key key) { m.Host.HoldKey(key); m.Host.Step(); m.Host.ReleaseKey(key); m.Host.Step(); }
        m.Press("Exit Button");

        // One Down from the freshly opened question must land on the refusing button, so a hasty
        // Enter closes the panel and does not quit.
        Tap(Key.Down);
        Tap(Key.Enter);

        Assert.False(m.Host.World.App.QuitRequested);
        Assert.False(m.Find<MainMenu>().ExitPanel!.Active);
    }

    /// <summary>
    /// The rows cover an accepted address, one refused for its scheme, and no address at all.
    /// </summary>
    [Theory]
    [InlineData("https://busway.example/privacy", "Open web page: https://busway.example/privacy")]
    [InlineData("javascript:alert(1)", "Web page refused: 'javascript:alert(1)' is not an absolute http or https address.")]
    [InlineData(null, "No web address is set for ads.privacyPolicyUrl; nothing opened.")]
    public void Links_open_only_checked_addresses_from_the_settings(string? url, string line)
    {
        // A null row leaves the key out of the settings altogether, which is different from
        // setting an empty address.
        var settings = url is null ? new Dictionary<string, string>() : new() { [WebLinks.PrivacyPolicy] = url };
        using var m = new MenuScreens("MainMenu", settings: settings);
        m.Press("Privacy Button");
        m.Press("Read Policy Button");
        // IndexOf gives -1 when the line is missing, and the assertion then prints the whole log.
        // The click line must come directly after the outcome line, which fixes their order.
        int at = m.Host.Log.ToList().IndexOf(line);
        Assert.True(at >= 0, string.Join("\n", m.Host.Log));
        Assert.Equal("Privacy Policy Clicked", m.Host.Log[at + 1]);
    }

    [Fact]
    public void Rate_us_and_more_games_open_their_own_addresses()
    {
        using var m = new MenuScreens("MainMenu", settings: new()
        {
            [WebLinks.StorePage] = "https://store.example/busway",
            [WebLinks.MakerListing] = "https://store.example/maker",
        });
        m.Press("Rate Us Button");
        m.Press("More Games Button");
        var log = m.Host.Log.ToList();
        // Each click line must directly follow the line for its own address, so swapping the two
        // settings would fail here.
        Assert.Equal("RateUs Clicked", log[log.IndexOf("Open web page: https://store.example/busway") + 1]);
        Assert.Equal("More Games Clicked", log[log.IndexOf("Open web page: https://store.example/maker") + 1]);
    }

    [Fact]
    public void The_garage_shows_the_catalogue_in_order_with_its_prices_and_the_bars_do_not_take_the_pointer()
    {
        using var m = new MenuScreens("MainMenu");
        var menu = Menu(m);
        // The counts must agree first, because the loop pairs bus i with catalogue entry i and
        // would otherwise overlook extra entries.
        Assert.Equal(Busway.Game.Scenes.BusCatalogue.Count, menu.Buses.Length);
        for (int i = 0; i < menu.Buses.Length; i++)
        {
            var entry = Busway.Game.Scenes.BusCatalogue.Get(i);
            var detail = menu.Buses[i].Get<VehicleLockingDetail>()!;
            Assert.Equal((entry.vehName, entry.Price), (detail.vehName, detail.vehPrice));
        }
        m.Press("Play Button");
        var bar = menu.handlingFill!;
        float before = bar.Value;
        m.Host.Click(bar);
        // A bar that reacted to the pointer could move its value on the click; the values are
        // compared to one decimal place.
        Assert.Equal(before, bar.Value, 1);
        Assert.IsType<VehicleSpecs>(menu.specs);
    }
}

[Collection(GameStatics.Name)]
public sealed class ConsentTests
{
    /// <summary>
    /// A missing key, 0 and 2 must all count as not accepted; the next test shows that 1 does.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_an_earlier_acceptance_the_panel_waits_and_accepting_opens_the_main_menu_once(int? stored)
    {
        using var m = new MenuScreens("Splash", s => { if (stored is { } v) s.SetInt("PrivacyPolicy", v); });
        var loaded = new List<string>();
        // The handler is attached after the splash has started, so the list holds only the scenes
        // loaded from here on.
        m.Host.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var splash = m.Find<Splash>();
        Assert.True(splash.PPPanel!.Active);
        // Four seconds without a load show that the splash waits for the player and does not run
        // on by a timer.
        m.Host.StepSeconds(4f);
        Assert.Empty(loaded);

        m.Press("Accept Button");
        // This calls the method directly because the panel is closing and Press would refuse an
        // unreachable button.
        splash.AcceptOurPrivacyPolicy(); // a second press on the way out
        Assert.Equal(1, m.Store.GetInt("PrivacyPolicy"));
        Assert.False(splash.PPPanel.Active);
        Assert.True(m.Host.StepUntil(() => loaded.Count > 0, 600));
        // The extra three seconds give a second load time to show itself; the list must still hold
        // a single MainMenu.
        m.Host.StepSeconds(3f);
        Assert.Equal(["MainMenu"], loaded);
    }

    [Fact]
    public void An_earlier_acceptance_goes_straight_on_and_the_splash_makes_the_runs_wallet()
    {
        using var m = new MenuScreens("Splash", s => s.SetInt("PrivacyPolicy", 1));
        Assert.False(m.Find<Splash>().PPPanel!.Active);
        // MenuScreens clears the instance before starting the scene, so a wallet found here was
        // made during the splash.
        var wallet = MoneyManager.Instance;
        Assert.NotNull(wallet);
        Assert.True(m.Host.StepUntil(() => m.Host.World.Scenes.ActiveName == "MainMenu", 600));
        m.Host.Step(2);
        // The main menu must keep using the same wallet object and not replace it with its own.
        Assert.Same(wallet, MoneyManager.Instance);
        Assert.Equal("250", m.Find<MainMenu>().currency!.Text);
    }

    [Fact]
    public void The_consent_panels_privacy_button_opens_the_ad_services_policy_page()
    {
        using var m = new MenuScreens("Splash", settings: new() { [WebLinks.PrivacyPolicy] = "https://busway.example/privacy" });
        m.Press("Privacy Policy Button");
        // The policy the player consents to is the ad service's own page (the same address setting).
        Assert.Single(m.Platform.Calls, c => c == "privacy");
        // Reading the policy is not consent, so the game stays on the splash.
        Assert.Equal("Splash", m.Host.World.Scenes.ActiveName);
    }
}
