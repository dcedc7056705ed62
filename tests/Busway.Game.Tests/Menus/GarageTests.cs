/*
 * Tests browsing, buying, ownership, the specification bars and selection on the hand-built
 * GarageFixture. Most tests seed the store or choose prices, call OpenGarage, move with
 * NextVehicle or PreVehicle, act, and then compare the store, the statics and the widgets. The
 * menu's methods are called directly, so a step can be taken even where its button is not
 * pressable. Each fixture is disposed at the end of its test, which resets the static indexes.
 */
using Busway.Engine;
using Busway.Game.Menus;
using Busway.Game.State;

namespace Busway.Game.Tests.Menus;

/// <summary>
/// MainMenu.busIndex and GameConstants.slctdBus are shared by the whole process, so these tests
/// stay in the collection that keeps them from running in parallel.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class GarageTests
{
    /// <summary>
    /// Checks that the bus on show, the static index and the arrow buttons agree.
    /// </summary>
    private static void AssertButtons(GarageFixture g, int shown, bool previous, bool next)
    {
        Assert.Equal(shown, g.ShownBus);
        Assert.Equal(shown, MainMenu.busIndex);
        Assert.Equal(previous, g.Menu.preVehicle!.Pressable);
        Assert.Equal(next, g.Menu.nextVehicle!.Pressable);
        // ShownBus stops at the first active bus; this rules out a second one left on.
        Assert.Single(g.Buses, b => b.Active);
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_a_step_below_the_first_bus_wraps_to_the_last_with_consistent_buttons()
    {
        // Four buses leave two in the middle, so a wrap to the last bus and a step back from it
        // land on different button states.
        using var g = new GarageFixture(prices: [0, 300, 1000, 2000], owned: [true, false, false, false]);
        g.Menu.OpenGarage();
        Assert.False(g.Menu.Main!.Active);
        Assert.True(g.Menu.Garage!.Active && g.Menu.GarageCamera!.Active && !g.Menu.MainMenuCamera!.Active);
        AssertButtons(g, 0, previous: false, next: true);

        g.Menu.NextVehicle();
        AssertButtons(g, 1, previous: true, next: true);
        g.Menu.NextVehicle();
        g.Menu.NextVehicle();
        AssertButtons(g, 3, previous: true, next: false);
        g.Menu.PreVehicle();
        g.Menu.PreVehicle();
        g.Menu.PreVehicle();
        AssertButtons(g, 0, previous: false, next: true);

        // The previous button is disabled at bus 0, but the direct call still steps, from 0 round
        // to 3.
        g.Menu.PreVehicle();
        AssertButtons(g, 3, previous: true, next: false);
        g.Menu.PreVehicle();
        AssertButtons(g, 2, previous: true, next: true);
    }

    [Fact]
    public void Leaving_the_menu_scene_starts_the_next_visit_at_the_first_bus()
    {
        using var g = new GarageFixture();
        g.Menu.OpenGarage();
        g.Menu.NextVehicle();
        g.Menu.OpenMenu();
        g.Menu.OpenGarage();
        Assert.Equal(1, MainMenu.busIndex); // same visit: where the player left it

        // Going back to the main menu kept the index; leaving the scene is what returns it to 0.
        g.Host.World.Scenes.Load("LevelSelection");
        g.Host.Step(2);
        Assert.Equal(0, MainMenu.busIndex);
    }

    [Theory]
    // balance, price, expected balance, bought, not-enough panel
    [InlineData(300, 300, 0, true, false)]
    [InlineData(299, 300, 299, false, true)]
    [InlineData(5000, 300, 4700, true, false)]
    public void Buying_pays_through_the_wallet_and_records_ownership_only_when_paid(int balance, int price, int after, bool bought, bool panel)
    {
        using var g = new GarageFixture(prices: [0, price], owned: [true, false], seed: s => s.SetInt("Money", balance));
        g.Menu.OpenGarage();
        // Bus 0 is free and owned, so the bus under test is the second one.
        g.Menu.NextVehicle();
        Assert.True(g.Shows(g.Menu.buyBtn) && !g.Shows(g.Menu.selectBtn));
        Assert.Equal(price.ToString(), g.Menu.priceText!.Text);

        g.Menu.BuyTruck();

        // The 300 and 299 rows pin the boundary: a balance equal to the price pays and leaves 0,
        // one coin less pays nothing.
        Assert.Equal(after, g.Money);
        Assert.Equal(after.ToString(), g.Menu.currency!.Text);
        // A purchase writes lower-case "true", while the unsold bus keeps the "False" stored when
        // the menu started. Readers of this text must accept both spellings.
        Assert.Equal(bought ? "true" : "False", g.Store.GetString("Bus_1"));
        Assert.Equal(bought, g.Buses[1].Get<VehicleLockingDetail>()!.unlock);
        // Select and Buy swap: exactly one of them shows, depending on ownership.
        Assert.Equal(bought, g.Shows(g.Menu.selectBtn));
        Assert.Equal(!bought, g.Shows(g.Menu.buyBtn));
        Assert.Equal(panel, g.Menu.rewardPnl!.Active);
    }

    [Fact]
    public void Buying_tests_the_stored_balance_not_the_one_on_screen()
    {
        using var g = new GarageFixture(seed: s => s.SetInt("Money", 5000));
        g.Menu.OpenGarage();
        Assert.Equal("5000", g.Menu.currency!.Text);
        // Bus 1 costs 300, so the 5000 still on screen would pay for it and the stored 200 does
        // not.
        g.Store.SetInt("Money", 200); // spent elsewhere since the screen last looked
        g.Menu.NextVehicle();

        g.Menu.BuyTruck();

        Assert.Equal(200, g.Money);
        // The refused purchase also brings the balance text up to date.
        Assert.Equal("200", g.Menu.currency.Text);
        Assert.True(g.Menu.rewardPnl!.Active);
        Assert.Equal("False", g.Store.GetString("Bus_1"));
    }

    [Fact]
    public void Without_a_wallet_nothing_is_bought_and_one_line_says_so()
    {
        // The balance would cover the price, so the missing MoneyManager is the sole reason that
        // nothing is sold.
        using var g = new GarageFixture(wallet: false, seed: s => s.SetInt("Money", 5000));
        g.Menu.OpenGarage();
        g.Menu.NextVehicle();

        g.Menu.BuyTruck();

        Assert.Equal(5000, g.Money);
        Assert.Equal("False", g.Store.GetString("Bus_1"));
        Assert.Single(g.Host.Log, l => l == "Garage: no wallet in this run; Bus_1 was not bought.");
    }

    [Theory]
    // stored text (null: first run), authored flag, owned afterwards, stored afterwards
    [InlineData(null, true, true, "True")]
    [InlineData(null, false, false, "False")]
    [InlineData("true", false, true, "true")]
    [InlineData("True", false, true, "True")]
    [InlineData(" FALSE ", true, false, " FALSE ")]
    [InlineData("yes", false, false, "yes")]
    [InlineData("yes", true, true, "yes")]
    public void Ownership_comes_from_the_stored_text_and_a_text_that_is_no_boolean_keeps_the_flag(string? stored, bool authored, bool owned, string after)
    {
        // With null the key stays absent, and the menu stores the authored flag as text. An
        // existing text is left exactly as it was, spaces and case included.
        using var g = new GarageFixture(prices: [0, 300], owned: [true, authored], seed: s => { if (stored is not null) s.SetString("Bus_1", stored); });
        g.Menu.OpenGarage();
        g.Menu.NextVehicle();

        var detail = g.Buses[1].Get<VehicleLockingDetail>()!;
        Assert.Equal(owned, detail.unlock);
        Assert.Equal(after, g.Store.GetString("Bus_1"));
        // Status carries the stored text itself, not a tidied form of the flag.
        Assert.Equal(after, detail.Status);
        Assert.Equal(owned, g.Shows(g.Menu.selectBtn));
        // " FALSE " is read as false despite its spaces and capitals; "yes" cannot be read, so it
        // is logged and the authored flag decides.
        Assert.Equal(stored == "yes", g.Host.Log.Any(l => l.Contains("'yes' of Bus_1 is not true or false")));
    }

    [Fact]
    public void A_free_bus_shows_select_whatever_its_flag()
    {
        // Not owned, yet a price of 0 is enough to offer Select instead of Buy.
        using var g = new GarageFixture(prices: [0], owned: [false]);
        g.Menu.OpenGarage();
        Assert.True(g.Shows(g.Menu.selectBtn));
        Assert.False(g.Shows(g.Menu.buyBtn));
    }

    [Fact]
    public void The_bars_ease_from_where_they_are_and_land_on_the_targets_four_seconds_after_a_switch()
    {
        // A quarter-second step makes the sums exact.
        using var g = new GarageFixture(fixedDelta: 0.25f);
        g.Menu.OpenGarage();
        // Opening the garage runs the first quarter second at once, so seven steps more make 8 ×
        // 0.25 = 2 s.
        g.Host.Step(7); // two seconds into bus 0's fill
        float[] midway = [.. g.Bars.Select(b => b.Value)];
        Assert.All(midway, v => Assert.InRange(v, 0.01f, 0.89f));

        g.Menu.NextVehicle(); // its first step runs at once, with this frame's time
        // One step is 0.25 / 4 = 0.0625 of the way: a bar at 0.4 bound for 0.2 would move to
        // 0.3875.
        float t = 0.25f / 4f;
        float[] targets = [0.2f, 0.4f, 0.6f, 0.8f];
        for (int i = 0; i < 4; i++) Assert.Equal(midway[i] + t * (targets[i] - midway[i]), g.Bars[i].Value, 5);

        // With the step taken inside NextVehicle that makes 15 × 0.25 = 3.75 s, one step short of
        // the end.
        g.Host.Step(14); // 3.75 s since the switch
        Assert.NotEqual(targets, g.Bars.Select(b => b.Value));
        g.Host.Step();   // 4 s
        Assert.Equal(targets, g.Bars.Select(b => b.Value));
        // Two seconds more must not carry the bars past their targets.
        g.Host.Step(8);
        Assert.Equal(targets, g.Bars.Select(b => b.Value));
    }

    [Fact]
    public void Selecting_writes_the_bus_hides_every_bus_and_opens_level_selection()
    {
        using var g = new GarageFixture(prices: [0, 0, 0], owned: [true, true, true]);
        g.Menu.OpenGarage();
        g.Menu.NextVehicle();
        g.Menu.NextVehicle();

        g.Menu.OnBusSelect();

        Assert.Equal(2, GameConstants.slctdBus);
        // The buses are hidden within the call itself, whereas the new scene is active only after
        // the next step.
        Assert.All(g.Buses, b => Assert.False(b.Active));
        g.Host.Step();
        Assert.Equal("LevelSelection", g.Host.World.Scenes.ActiveName);
    }
}
