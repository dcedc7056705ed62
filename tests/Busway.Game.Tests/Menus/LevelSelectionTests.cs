/*
 * Tests the level selection scene: the mode choice, the two level lists, rewarded videos, web
 * links and the way out. A test seeds counters or coins in the store, opens the scene through
 * MenuScreens, presses buttons by name and reads the panels, statics and recorded platform calls.
 * The counters say how many levels are open, counted from one, while the lists and the selected
 * level are indexed from zero. Rewards arrive when a test calls GrantRewards, so the time between
 * request and reward can be tested too. Revisit opens the scene again, after which the screen has
 * to be looked up anew.
 */
using Busway.Engine;
using Busway.Game.Menus;
using Busway.Game.State;

namespace Busway.Game.Tests.Menus;

/// <summary>
/// The selected levels are static fields, so the tests share a collection that does not run in
/// parallel.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class LevelSelectionTests
{
    private static LevelSelection Screen(MenuScreens m) => m.Find<LevelSelection>();

    [Fact]
    public void A_first_visit_opens_on_the_modes_with_the_career_highlight_and_stores_career()
    {
        using var m = new MenuScreens("LevelSelection", s => s.SetInt("Money", 250));
        var screen = Screen(m);
        Assert.True(screen.Modes!.Active);
        // Or-ing the three means that none of them may be active.
        Assert.False(screen.Levels!.Active || screen.CareerLvlSel!.Active || screen.ParkingLvlSel!.Active);
        Assert.True(screen.careerModeGlow!.Active);
        Assert.False(screen.parkingModeGlow!.Active);
        Assert.Equal("Career", m.Store.GetString("LastSelectedMode"));
        // The first visit's default mode is already saved, not just set in memory.
        Assert.False(m.Store.HasUnsavedChanges);
        Assert.Equal("250", screen.currency!.Text);
        // Other platform calls are filtered out; what remains must come in this order, music
        // first.
        Assert.Equal(["music: BackgroundMusicForMainMenu", "banner"], m.Platform.Calls.Where(c => c is "banner" || c.StartsWith("music")));
    }

    [Fact]
    public void The_mode_opened_last_is_highlighted_on_the_next_visit_and_an_unknown_mode_changes_no_list()
    {
        using var m = new MenuScreens("LevelSelection");
        m.Press("Parking");
        var screen = Screen(m);
        Assert.True(screen.ParkingLvlSel!.Active && !screen.CareerLvlSel!.Active);

        m.Revisit();
        screen = Screen(m);
        Assert.True(screen.Modes!.Active);
        Assert.True(screen.parkingModeGlow!.Active);
        Assert.False(screen.careerModeGlow!.Active);

        // The text is stored as given, but no list opens for it and the highlight stays on the
        // previous mode.
        screen.OpenLevels("Bonus");
        Assert.Equal("Bonus", m.Store.GetString("LastSelectedMode"));
        Assert.False(screen.CareerLvlSel!.Active || screen.ParkingLvlSel!.Active);
        Assert.True(screen.parkingModeGlow.Active);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(12, -1)]
    [InlineData(-1, -1)]
    public void Choosing_a_level_writes_the_selection_and_highlights_only_a_level_in_the_list(int lvlNo, int highlighted)
    {
        using var m = new MenuScreens("LevelSelection");
        var screen = Screen(m);
        screen.CareerLevels(lvlNo);
        // The number is stored even when it lies outside the list; 12 and −1 merely leave every
        // entry without a highlight.
        Assert.Equal(lvlNo, GameConstants.slctdLvl);
        for (int i = 0; i < screen.CareerLvls.Length; i++)
            Assert.Equal(i == highlighted, screen.CareerLvls[i].LvlGlowImg!.Owner.Active);

        screen.ParkingLevels(lvlNo);
        Assert.Equal(lvlNo, GameConstants.parkingLevel);
    }

    [Fact]
    public void A_video_opens_a_locked_level_for_this_visit_and_it_can_be_played()
    {
        using var m = new MenuScreens("LevelSelection");
        m.Press("Career");
        // Both lists have a "Level 3", so the second name says which one is meant.
        var level3 = m.Button("Level 3", "CareerLvlSel");
        Assert.False(level3.Pressable);
        m.Press("Unlock Button", "Level 3");
        Assert.Contains("rewarded: Unlock Level Reward", m.Platform.Calls);
        Assert.False(level3.Pressable); // nothing until the reward comes

        // Delivers the reward for the video requested above; until now the press had only made the
        // request.
        m.Platform.GrantRewards();
        Assert.True(level3.Pressable);
        Assert.False(level3.Owner.Child("Lock")!.Active);
        // The default of 1 stands in for a missing key, so this holds whether or not the counter
        // was ever written.
        Assert.Equal(1, m.Store.GetInt(LevelSelectionmy.CareerKey, 1)); // nothing stored

        var screen = Screen(m);
        // This method counts levels from one, so 0 and 11 lie just outside the ten. The count
        // stays at two: level 1 and the level 3 opened above.
        foreach (int outside in new[] { 0, 11 }) screen.UnlockCareerLevel(outside);
        Assert.Equal(2, screen.CareerLvls.Count(l => l.LvlBtn!.Pressable));

        m.Press("Level 3", "CareerLvlSel");
        m.Press("Play Button", "CareerLvlSel");
        Assert.True(m.Host.StepUntil(() => m.Host.World.Scenes.ActiveName == "GamePlay", 900));
        // Level 3 is index 2, although its counter still says that only the first level is open.
        Assert.Equal(2, GameConstants.slctdLvl);
        // Completing it goes by the usual rule: only the last level opened by the counter moves the counter.
        m.Host.Step(2);
        Busway.Game.Career.GameManager.Instance!.LevelComplete();
        m.Host.Step();
        Assert.Equal(1, m.Store.GetInt(LevelSelectionmy.CareerKey, 1));

        m.Host.World.Scenes.Load("LevelSelection");
        m.Host.Step(2);
        m.Press("Career");
        Assert.False(m.Button("Level 3", "CareerLvlSel").Pressable); // the next visit follows the counters
    }

    [Fact]
    public void The_parking_unlock_counts_levels_from_one()
    {
        using var m = new MenuScreens("LevelSelection");
        // The argument 2 opens index 1, and index 2 must stay shut; an off-by-one would open the
        // wrong level.
        Screen(m).ParkignMode_WatchRewardedAdToUnlockLevel(2);
        m.Platform.GrantRewards();
        var parking = Screen(m).ParkingLvls;
        Assert.True(parking[1].LvlBtn!.Pressable);
        Assert.False(parking[1].LvlLockImg!.Owner.Active);
        Assert.False(parking[2].LvlBtn!.Pressable);
    }

    [Fact]
    public void Free_coins_add_500_and_hide_the_reward_panel_even_when_the_reward_comes_after_the_screen_is_gone()
    {
        using var m = new MenuScreens("LevelSelection", s => s.SetInt("Money", 250));
        var screen = Screen(m);
        m.Press("Add Coins Button");
        Assert.True(screen.RewardPanel!.Active);
        m.Press("Watch Button");
        m.Platform.GrantRewards();
        // 250 + 500 = 750, in the store and on the screen.
        Assert.Equal(750, m.Store.GetInt("Money"));
        Assert.Equal("750", screen.currency!.Text);
        Assert.False(screen.RewardPanel.Active);

        // Requests a second video and leaves before its reward, so the coins arrive when this
        // screen no longer exists.
        screen.Button_WatchReward();
        m.Host.World.Scenes.Load("MainMenu");
        m.Host.Step(2);
        m.Platform.GrantRewards();
        m.Host.Step();
        // 750 + 500 = 1250: the reward is still paid, and the log line check shows that nothing
        // failed on the way.
        Assert.Equal(1250, m.Store.GetInt("Money"));
        Assert.DoesNotContain(m.Host.Log, l => l.Contains("Error") || l.Contains("exception"));

        // 500 more would pass the largest int by 400; the balance has to stop there rather than
        // wrap to a negative number.
        m.Store.SetInt("Money", int.MaxValue - 100);
        m.Host.World.FindFirst<MainMenu>()!.FreeCash_RewradVideo();
        m.Platform.GrantRewards();
        Assert.Equal(int.MaxValue, m.Store.GetInt("Money"));
    }

    [Fact]
    public void Cleared_levels_show_their_mark_locked_ones_only_a_padlock_and_a_press_on_a_lock_shakes_and_clicks()
    {
        // A counter of 4 means that indexes 0 to 2 are cleared, index 3 is open without a mark,
        // and 4 onwards are locked.
        using var m = new MenuScreens("LevelSelection", s => s.SetInt(LevelSelectionmy.CareerKey, 4));
        var career = Screen(m).CareerLvls;
        for (int i = 0; i < career.Length; i++)
        {
            Assert.Equal(i < 3, career[i].LvlClearImg!.Owner.Active);
            Assert.Equal(i >= 4, career[i].LvlLockImg!.Owner.Active);
        }

        m.Press("Career");
        var locked = m.Button("Level 6", "CareerLvlSel");
        var rest = locked.Rect;
        // Clears the earlier sounds, so the click found below belongs to the locked level.
        m.Platform.Calls.Clear();
        m.Host.Click(locked);
        Assert.Equal(1, locked.Owner.Child("Lock")!.Get<LockedLevelShake>()!.Shakes);
        Assert.Contains("sound: ButtonClick", m.Platform.Calls);
        Assert.NotEqual(rest, locked.Rect);
        // "Level 6" is index 5, and pressing it while locked must not select it.
        Assert.NotEqual(5, GameConstants.slctdLvl);
        // Half a second is enough for the shake to end, and the button must be back exactly where
        // it began.
        m.Host.StepSeconds(0.5f);
        Assert.Equal(rest, locked.Rect);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tenth_level_shows_its_clear_mark_once_it_was_cleared(bool cleared)
    {
        using var m = new MenuScreens("LevelSelection", s =>
        {
            // A counter of 10 says that the tenth level is open but not that it was cleared; the
            // counter alone marks indexes 0 to 8.
            s.SetInt(LevelSelectionmy.CareerKey, 10);
            s.SetInt(LevelSelectionmy.ParkingKey, 10);
            if (cleared) s.SetInt(LevelSelectionmy.ParkingLastClearedKey, 1);
        });
        var screen = Screen(m);

        Assert.True(screen.CareerLvls[8].LvlClearImg!.Owner.Active);
        // The parking key has no effect on the career list, whose tenth level stays unmarked in
        // both cases.
        Assert.False(screen.CareerLvls[9].LvlClearImg!.Owner.Active);
        Assert.Equal(cleared, screen.ParkingLvls[9].LvlClearImg!.Owner.Active);
    }

    [Fact]
    public void The_list_opens_on_an_open_level_so_play_never_starts_a_locked_one()
    {
        using var m = new MenuScreens("LevelSelection", s => s.SetInt(LevelSelectionmy.CareerKey, 3));
        GameConstants.slctdLvl = 10; // left past the last level
        // The value was set after the screen had opened, so the scene must open again to correct
        // it.
        m.Revisit();
        // With three levels open, 10 is brought down to index 2, the last open one.
        Assert.Equal(2, GameConstants.slctdLvl);
        Assert.True(Screen(m).CareerLvls[2].LvlGlowImg!.Owner.Active);

        GameConstants.slctdLvl = 1;
        m.Revisit();
        // An index that is already open is kept, not moved to the newest level.
        Assert.Equal(1, GameConstants.slctdLvl);
    }

    [Fact]
    public void The_other_games_link_opens_the_address_from_the_settings_and_refuses_an_unsafe_one()
    {
        // The address comes from the settings passed to MenuScreens, so each case needs a scene of
        // its own.
        using (var m = new MenuScreens("LevelSelection", settings: new() { [WebLinks.OtherGame] = "https://games.example/other" }))
        {
            m.Press("Game Link Button");
            Assert.Contains("Open web page: https://games.example/other", m.Host.Log);
        }
        using (var m = new MenuScreens("LevelSelection", settings: new() { [WebLinks.OtherGame] = "file:///etc/passwd" }))
        {
            m.Press("Game Link Button");
            // Exactly one refusal is logged for the file address.
            Assert.Single(m.Host.Log, l => l.StartsWith("Web page refused"));
        }
    }

    [Fact]
    public void Back_and_modes_lead_out_and_escape_presses_the_one_the_player_could_press()
    {
        using var m = new MenuScreens("LevelSelection");
        m.Press("Parking");
        // With the parking list open, Escape acts as that list's back button and returns to the
        // modes.
        m.Host.HoldKey(Key.Escape);
        m.Host.Step();
        m.Host.ReleaseKey(Key.Escape);
        m.Host.Step();
        Assert.True(Screen(m).Modes!.Active);

        // From the modes the same kind of step leaves the scene; the wait is bounded in case the
        // load takes several frames.
        m.Press("Back");
        Assert.True(m.Host.StepUntil(() => m.Host.World.Scenes.ActiveName == "MainMenu", 900));
    }
}
