/*
 * Drives the real menu screens through FocusNavigator with simulated key taps. Each test opens a
 * scene, sets or finds the focus, taps keys, and compares the focused object's name with the
 * store, the static bus index or the open panels. Arrows do different things by context: they move
 * the focus, change a slider, or step through the fleet. The collection keeps these tests from
 * running beside others that use the same statics.
 */
using Busway.Engine;
using Busway.Game.Menus;
using Busway.Game.Scenes;

namespace Busway.Game.Tests.Menus;

/// <summary>The menus played with the arrow keys and Enter only, on the game's own screens.</summary>
[Collection(GameStatics.Name)]
public sealed class KeyboardMenuTests
{
    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that tapping the same key
    /// again counts as a new press.
    /// </summary>
    private static void Tap(MenuScreens m, Key key)
    {
        m.Host.HoldKey(key);
        m.Host.Step();
        m.Host.ReleaseKey(key);
        m.Host.Step();
    }

    /// <summary>
    /// Null means that nothing has the focus, which is the state of the mode screen before its
    /// first arrow.
    /// </summary>
    private static string? Focused(MenuScreens m) => m.Find<FocusNavigator>().Focused?.Owner.Name;

    [Fact]
    public void The_settings_sliders_take_the_focus_and_move_with_left_and_right()
    {
        using var m = new MenuScreens("MainMenu");
        m.Press("Settings Button");
        var nav = m.Find<FocusNavigator>();
        nav.Focus(m.Button("Low Button"));

        // Left from LOW goes to DISPLAY, down and to its left, never to the classic menu barely left of it but below.
        Tap(m, Key.Left);
        Assert.Equal("Display Button", Focused(m));
        // The tap above moved the focus to Display, so it is put back before going up.
        nav.Focus(m.Button("Low Button"));

        Tap(m, Key.Up);
        Assert.Equal("Effects Slider", Focused(m));
        Tap(m, Key.Up);
        Assert.Equal("Music Slider", Focused(m));
        // On a slider, Left changes the value and keeps the focus where it is.
        Tap(m, Key.Left);
        Tap(m, Key.Left);
        Assert.Equal("Music Slider", Focused(m));
        Assert.Equal(0.5f, m.Store.GetFloat("MusicVolume"), 3);
        // The change reaches the running audio player as well as the store.
        Assert.Equal(0.5f, m.Host.World.FindFirst<Busway.Packages.Audio.ClipAudioPlayer>()!.MusicVolume, 3);
        // Eight taps are more than the remaining half needs, so the value has to stop at exactly
        // 1.
        for (int i = 0; i < 8; i++) Tap(m, Key.Right);
        Assert.Equal(1f, m.Store.GetFloat("MusicVolume"));

        Tap(m, Key.Up);
        Assert.Equal("Volume Slider", Focused(m));
        Tap(m, Key.Down);
        Tap(m, Key.Down);
        Tap(m, Key.Down);
        // The way down passes Music and Effects, then leaves the sliders; either quality button is
        // accepted as the nearest one below.
        Assert.Contains(Focused(m), new[] { "Low Button", "Medium Button" });
    }

    [Fact]
    public void In_the_garage_left_and_right_step_through_the_fleet_and_the_focus_never_vanishes_at_its_end()
    {
        // Enough to pay for the bus tried later; a short balance would open the not-enough panel
        // instead of the question.
        using var m = new MenuScreens("MainMenu", store => store.SetInt("Money", 100_000));
        m.Press("Play Button");
        var nav = m.Find<FocusNavigator>();
        nav.Focus(m.Button("Next Bus Button"));
        Tap(m, Key.Right);
        Assert.Equal(1, MainMenu.busIndex);
        Assert.Equal("Next Bus Button", Focused(m));

        // Count + 1 taps from bus 1, where Count − 2 reach the last bus; the surplus shows that
        // the keys do not wrap round.
        for (int i = 1; i < BusCatalogue.Count + 2; i++) Tap(m, Key.Right);
        Assert.Equal(BusCatalogue.Count - 1, MainMenu.busIndex);
        // The next arrow cannot be pressed at the last bus: the focus went to a neighbour.
        Assert.False(m.Button("Next Bus Button").Pressable);
        Assert.NotNull(Focused(m));
        Assert.NotEqual("Next Bus Button", Focused(m));

        // Left steps the fleet from whatever the focus fell back to, not just from an arrow
        // button.
        Tap(m, Key.Left);
        Assert.Equal(BusCatalogue.Count - 2, MainMenu.busIndex);

        // With the buy question over the garage the arrows move the focus between its answers instead.
        m.Find<FocusNavigator>().Focus(m.Button("Buy Button"));
        Tap(m, Key.Enter);
        Tap(m, Key.Down);
        // The first arrow lands on No, so Enter straight after it would not buy.
        Assert.Equal("Buy No Button", Focused(m));
        Tap(m, Key.Right);
        Assert.Equal("Buy Yes Button", Focused(m));
        Assert.Equal(BusCatalogue.Count - 2, MainMenu.busIndex);
        // Closes the question, which gives Left and Right back to the fleet.
        Tap(m, Key.Escape);
        for (int i = 0; i < BusCatalogue.Count + 2; i++) Tap(m, Key.Left);
        // Although PreVehicle wraps when called directly, the keys stop at the first bus.
        Assert.Equal(0, MainMenu.busIndex);
    }

    [Fact]
    public void A_bus_bought_by_keys_leaves_the_focus_on_select_where_buy_was()
    {
        using var m = new MenuScreens("MainMenu", store => store.SetInt("Money", 1000));
        m.Press("Play Button");
        Tap(m, Key.Right);
        m.Find<FocusNavigator>().Focus(m.Button("Buy Button"));
        // Enter opens the question, Down takes No, Right moves to Yes and the last Enter confirms.
        Tap(m, Key.Enter);
        Tap(m, Key.Down);
        Tap(m, Key.Right);
        Tap(m, Key.Enter);
        // The second bus costs 800, leaving 200 of the 1000.
        Assert.Equal(200, m.Store.GetInt("Money"));
        // Buy disappears once the bus is owned, so the focus must move on or the keys would have
        // nothing to act on.
        Assert.Equal("Select Button", Focused(m));
    }

    [Theory]
    [InlineData("Career", Key.Right, "Parking")]
    [InlineData("Parking", Key.Left, "Career")]
    [InlineData("Career", Key.Up, "Career")] // nothing lies above it: not the balance's button far to the right
    public void On_the_mode_screen_the_first_arrow_moves_from_the_mode_played_last_and_enter_presses_the_focused_card(
        string last, Key key, string focused)
    {
        using var m = new MenuScreens("LevelSelection", store => store.SetString("LastSelectedMode", last));
        var screen = m.Find<LevelSelection>();
        Assert.True(screen.Modes!.Active && (last == "Career" ? screen.careerModeGlow : screen.parkingModeGlow)!.Active);
        // The highlight marks the mode played last without holding the focus; it is the starting
        // point for the first arrow.
        Assert.Null(Focused(m));

        Tap(m, key);
        Assert.Equal(focused, Focused(m));
        Tap(m, Key.Enter);
        Assert.True(screen.Levels!.Active);
        // Enter opens the list of the focused card, which may differ from the mode stored before.
        Assert.True((focused == "Career" ? screen.CareerLvlSel : screen.ParkingLvlSel)!.Active);
    }
}
