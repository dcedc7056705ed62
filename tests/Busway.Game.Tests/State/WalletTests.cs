/*
 * Checks the MoneyManager component: which wallet holds the static Instance, how it outlives a
 * scene load, and how it changes the balance kept in the world's store under "Money". Most tests
 * build their world through Host and read the balance back from the store, not from the wallet, so
 * they see what would be saved. Instance is shared by every world in the process, so these tests
 * run in the collection for the game's statics and Dispose clears it after each one.
 */
using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Tests.State;

[Collection(GameStatics.Name)]
public sealed class WalletTests : IDisposable
{
    /// <summary>
    /// A wallet left in the static field could be taken by the next test for the registered one,
    /// and that test's own wallet would then count as a later one.
    /// </summary>
    public void Dispose() => MoneyManager.Instance = null;

    /// <summary>"First" carries a wallet on an object of its own next to other content; "Second" carries another.</summary>
    private static HeadlessHost Host(Action<KeyValueStore>? seed = null, int initialAmount = 250)
    {
        var catalog = new SceneCatalog()
            .Add("First", s =>
            {
                s.Add("Wallet").Add(new MoneyManager { initialAmount = initialAmount });
                s.Add("Menu");
            })
            .Add("Second", s =>
            {
                // The amount differs from the first scene's 250, so a second wallet that wrote its
                // own starting balance would show in the store.
                s.Add("Wallet").Add(new MoneyManager { initialAmount = 999 });
                s.Add("Level");
            });
        var host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 });
        // The store has to be seeded before Start, because the wallet writes its starting amount
        // when it finds no balance there.
        seed?.Invoke(host.World.Store);
        host.Start();
        host.Step();
        return host;
    }

    private static int Money(HeadlessHost host) => host.World.Store.GetInt("Money");

    [Fact]
    public void The_first_wallet_registers_once_and_a_later_one_removes_only_its_own_object()
    {
        var host = Host();
        var first = MoneyManager.Instance;
        Assert.NotNull(first);
        Assert.True(first!.Owner.IsKeptAcrossScenes);

        host.World.Scenes.Load("Second");
        host.Step(2);

        Assert.Same(first, MoneyManager.Instance);
        Assert.True(first.IsAlive);
        var wallets = new List<MoneyManager>();
        host.World.FindAll(wallets);
        Assert.Single(wallets);
        Assert.NotNull(host.World.SceneRoots.SingleOrDefault(r => r.Name == "Level"));
        Assert.Equal(250, Money(host));
    }

    /// <summary>
    /// A null row leaves the key out of the store, and only then is the initial amount written. A
    /// stored 0 or -30 stays as it is: what counts is that the key exists, not that its value is
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(null, 250, 250)]
    [InlineData(null, 40, 40)]
    [InlineData(0, 250, 0)]
    [InlineData(-30, 250, -30)]
    public void The_starting_balance_is_written_only_when_none_is_stored(int? stored, int initialAmount, int expected)
    {
        var host = Host(store => { if (stored is { } v) store.SetInt("Money", v); }, initialAmount);
        Assert.Equal(expected, Money(host));
    }

    /// <summary>
    /// Adding 100 to int.MaxValue - 5 would pass the limit by 95, so the result stops at
    /// int.MaxValue; the lower end works alike. Taking 300 from 299 is refused whole and leaves
    /// 299, while taking 300 from 300 is allowed and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(250, "add", 100, 350)]
    [InlineData(int.MaxValue - 5, "add", 100, int.MaxValue)]
    [InlineData(250, "add", -100, 150)]
    [InlineData(int.MinValue + 5, "add", -100, int.MinValue)]
    [InlineData(300, "subtract", 300, 0)]
    [InlineData(299, "subtract", 300, 299)]
    [InlineData(250, "subtract", -100, 250)]
    [InlineData(int.MinValue, "subtract", 0, int.MinValue)]
    public void Adding_and_taking_saturate_and_a_negative_amount_to_take_is_refused(int balance, string op, int amount, int expected)
    {
        var host = Host(store => store.SetInt("Money", balance));
        var wallet = MoneyManager.Instance!;
        if (op == "add") wallet.AddMoney(amount);
        else wallet.SubtractMoney(amount);
        Assert.Equal(expected, Money(host));
    }

    /// <summary>
    /// The store is changed behind the wallet's back: 1000 less 400 gives 600. A wallet counting
    /// from a remembered 250 could not arrive at that.
    /// </summary>
    [Fact]
    public void A_balance_written_straight_to_the_store_is_the_base_of_the_next_call()
    {
        var host = Host();
        host.World.Store.SetInt("Money", 1000);
        MoneyManager.Instance!.SubtractMoney(400);
        Assert.Equal(600, Money(host));
    }

    /// <summary>
    /// Single fails on no match as well as on two, and the whole text is compared, so a change of
    /// wording in the log breaks this test.
    /// </summary>
    [Fact]
    public void A_negative_amount_to_take_is_logged_once_per_call()
    {
        var host = Host();
        MoneyManager.Instance!.SubtractMoney(-5);
        Assert.Single(host.Log, l => l == "Wallet: SubtractMoney(-5) ignored; an amount to take is never negative.");
    }

    [Fact]
    public void A_wallet_authored_under_another_object_is_lifted_out_and_kept_and_its_siblings_are_still_made()
    {
        var catalog = new SceneCatalog()
            .Add("First", s =>
            {
                var menu = s.Add("Menu");
                menu.AddChild("Wallet", default).Add(new MoneyManager());
                menu.AddChild("Balance", default).Add(new MoneyManager());
                menu.AddChild("Title", default);
            })
            .Add("Second", s => s.Add("Level"));
        var host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 }).Start();
        host.Step();
        var wallet = MoneyManager.Instance!;
        Assert.Equal("Wallet", wallet.Owner.Name);
        Assert.Null(wallet.Owner.Parent);
        var menu = host.World.SceneRoots.Single(r => r.Name == "Menu");
        // The sibling that took the wallet's place was still created: as a second wallet it removed its own object.
        Assert.Null(menu.Child("Wallet"));
        // The destroyed object may already have left its parent's children, giving null, or may
        // still be listed and marked as destroyed; either will do.
        Assert.True(menu.Child("Balance")?.IsDestroyed ?? true);

        host.World.Scenes.Load("Second");
        host.Step(2);

        Assert.Same(wallet, MoneyManager.Instance);
        Assert.True(wallet.IsAlive && wallet.Owner.IsKeptAcrossScenes);
        // Neither wallet here sets initialAmount and the store is not seeded, so 250 is the
        // component's own default.
        Assert.Equal(250, Money(host));
    }
}
