/*
 * Checks which bus a run starts with and how the garage's buy question treats the balance. Each
 * test seeds the key-value store through the MenuScreens callback, opens "MainMenu", and then
 * reads the static selection, the log and the panels. Two indexes are kept apart here:
 * GameConstants.slctdBus is the bus to drive, MainMenu.busIndex the one being browsed.
 */
using Busway.Game.Menus;
using Busway.Game.State;

namespace Busway.Game.Tests.Menus;

/// <summary>
/// The tests write static fields, so they share one xUnit collection, whose tests do not run in
/// parallel.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ChosenBusTests
{
    /// <summary>What a run starts with, from what the store remembers: the bus's place in the fleet, and the line
    /// the log gives when the remembered bus cannot be driven.</summary>
    [Theory]
    [InlineData(null, null, 0, null)]
    [InlineData("Bus_CityClassic", "true", 1, null)]
    [InlineData("Bus_CityClassic", "True", 1, null)]
    [InlineData("Bus_Hopper", null, 0, null)]
    [InlineData("Bus_MetroExpress", "False", 0, "Garage: the bus chosen last, Metro Express, is not owned; the first bus is driven.")]
    [InlineData("Bus_MetroExpress", null, 0, "Garage: the bus chosen last, Metro Express, is not owned; the first bus is driven.")]
    [InlineData("Bus_Trolley", null, 0, "Garage: the bus chosen last, 'Bus_Trolley', is not in the fleet; the first bus is driven.")]
    public void A_run_starts_with_the_bus_chosen_last_while_it_is_still_owned(string? chosen, string? ownership, int selected, string? line)
    {
        using var m = new MenuScreens("MainMenu", store =>
        {
            if (chosen is not null) store.SetString("ChosenBus", chosen);
            // Ownership is stored as text under the bus's own name, while "ChosenBus" holds that
            // name as its value.
            if (chosen is not null && ownership is not null) store.SetString(chosen, ownership);
        });
        Assert.Equal(selected, GameConstants.slctdBus);
        // The menu's stage shows it; the garage still opens at the first bus.
        Assert.True(m.Find<MainMenu>().Buses[selected].Active);
        m.Press("Play Button");
        Assert.Equal(0, MainMenu.busIndex);
        if (line is null) Assert.DoesNotContain(m.Host.Log, l => l.StartsWith("Garage: the bus chosen last", StringComparison.Ordinal));
        else Assert.Contains(line, m.Host.Log);
    }

    [Fact]
    public void Buy_asks_first_no_spends_nothing_and_short_coins_go_straight_to_the_not_enough_panel()
    {
        // 900 covers the next bus, so Buy raises the question there, but not the one after it.
        using var m = new MenuScreens("MainMenu", store => store.SetInt("Money", 900));
        m.Press("Play Button");
        var question = m.Find<BuyQuestion>();
        m.Press("Next Bus Button");
        m.Press("Buy Button");
        Assert.True(question.panel!.Active);
        m.Press("Buy No Button");
        Assert.False(question.panel.Active);
        Assert.Equal(900, m.Store.GetInt("Money"));
        // Answering No leaves the stored ownership text at "False" as well as the balance.
        Assert.Equal("False", m.Store.GetString("Bus_CityClassic"));

        m.Press("Next Bus Button"); // 1800, more than the balance
        m.Press("Buy Button");
        Assert.False(question.panel.Active);
        Assert.True(m.Find<MainMenu>().rewardPnl!.Active);
    }
}
