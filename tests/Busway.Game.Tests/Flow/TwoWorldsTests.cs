/*
 * Runs two worlds in one process and checks that events in one leave the other untouched. Each
 * test changes one world, by completing a level, paying money or leaving a scene, and then
 * compares both through the references their World objects hold, such as CareerLevel,
 * LevelSession, Wallet and Store. Those references are the point: a lookup through a static field
 * would give both worlds the same object.
 */
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Flow;

/// <summary>Two worlds side by side in one process, stepped frame by frame together: what each reaches is its own,
/// although the Parts' static <c>Instance</c> fields can only hold one of them.</summary>
[Collection(GameStatics.Name)]
public sealed class TwoWorldsTests : IDisposable
{
    /// <summary>
    /// Statics last beyond the test, so they are cleared to keep a finished world's objects out of
    /// the next one.
    /// </summary>
    public void Dispose()
    {
        MoneyManager.Instance = null;
        LevelSelectionmy.Instance = null;
    }

    [Fact]
    public void A_stop_completes_the_level_of_its_own_world_only()
    {
        using var a = new CareerWorld(level: 0).Start();
        using var b = new CareerWorld(level: 0).Start();
        Assert.Same(a.Manager, a.World.CareerLevel);
        Assert.Same(b.Manager, b.World.CareerLevel);
        Assert.Same(a.Manager.Session, a.World.LevelSession);
        Assert.Same(b.Manager.Session, b.World.LevelSession);

        // Sets a's bus down near its first stop, 0.7 off in x and 0.9 back in z, at its own
        // height; b's bus is not moved.
        a.Bus.Position = new(a.Stops[0][0].Position.X + 0.7f, a.Bus.Position.Y, a.Stops[0][0].Position.Z - 0.9f);
        // Both worlds step in each round, for at most 600 rounds, so b has had the same time to
        // react when a completes.
        for (int frame = 0; frame < 60 * 10 && !a.CompletePanel.Active; frame++)
        {
            a.Host.Step();
            b.Host.Step();
        }

        Assert.True(a.CompletePanel.Active);
        Assert.Equal(LevelOutcome.Completed, a.World.LevelSession!.Result!.Outcome);
        Assert.Equal(250, a.Store.GetInt("Money"));
        Assert.Contains("interstitial: Ad show on level complete", a.Platform.Calls);

        Assert.False(b.CompletePanel.Active);
        Assert.Equal(LevelState.Running, b.World.LevelSession!.State);
        // Stricter than a zero balance: b's store must not have been written at all.
        Assert.False(b.Store.HasKey("Money"));
        Assert.DoesNotContain("interstitial: Ad show on level complete", b.Platform.Calls);
        Assert.Empty(a.Host.Faults.Concat(b.Host.Faults));
        Assert.DoesNotContain(a.Host.Log, l => l.Contains("without a career controller"));
    }

    [Fact]
    public void Wallet_settings_progression_and_sounds_are_each_world_s_own()
    {
        var a = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1 }).Start("MainMenu");
        var b = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 2 }).Start("MainMenu");
        a.Step(2);
        b.Step(2);

        var walletA = a.World.Wallet!;
        var walletB = b.World.Wallet!;
        Assert.Same(a.World, walletA.Owner.World);
        Assert.Same(b.World, walletB.Owner.World);
        walletA.AddMoney(100);
        // Both wallets begin at 250, and only a's gains the 100.
        Assert.Equal(350, a.World.Store.GetInt("Money"));
        Assert.Equal(250, b.World.Store.GetInt("Money"));
        Assert.NotSame(a.World.Settings, b.World.Settings);

        // The worlds part ways: level selection gives b a Progression and the classic menu gives a
        // its Sounds, and each must lack what the other has.
        b.World.Scenes.Load("LevelSelection");
        a.World.Scenes.Load(ClassicMenuScene.Name);
        a.Step(2);
        b.Step(2);
        Assert.Null(a.World.Progression);
        Assert.Same(b.World, b.World.Progression!.Owner.World);
        Assert.Same(a.World, a.World.Sounds!.Owner.World);
        Assert.Null(b.World.Sounds);
        Assert.Null(a.World.LevelSession);
    }

    [Fact]
    public void A_world_keeps_its_career_level_when_the_other_world_s_is_gone()
    {
        using var a = new CareerWorld(level: 0).Start();
        // The second world starts later and is left and disposed first, so clearing up after it
        // must not take a's controller along.
        using (var b = new CareerWorld(level: 0).Start())
        {
            b.World.Scenes.Load("MainMenu");
            b.Host.Step(2);
        }
        Assert.Same(a.Manager, a.World.CareerLevel);
    }
}
