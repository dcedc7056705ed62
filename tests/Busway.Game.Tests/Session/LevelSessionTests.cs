/*
 * Holds career and parking levels to the same rules for rewards, progress, pausing and results.
 * Most tests build a LevelUnderTest, which turns one set of player actions into calls on the
 * manager of the mode under test, then read the store, panels and LevelSession through it. Its
 * seed and prepare callbacks run before the level starts, so starting money and session listeners
 * are there from the first frame. Ad rewards wait until a test grants or drops them, and a
 * requested scene load is followed by a host step before its outcome is checked. The last test
 * drives a bus in the authored parking scene instead.
 */
using Busway.Engine;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Session;

/// <summary>What a level does the same way in career and parking, one table over both modes.</summary>
[Collection(GameStatics.Name)]
public sealed class LevelSessionTests
{
    /// <summary>
    /// The columns are the mode, the stored money, the balance after completion and the balance
    /// after the video. Completion adds 250 and the video doubles the whole sum: 1000 becomes 1250,
    /// then 2500.
    /// </summary>
    public static TheoryData<LevelMode, int, int, int> Balances()
    {
        var data = new TheoryData<LevelMode, int, int, int>();
        foreach (var mode in new[] { LevelMode.Career, LevelMode.Parking })
        {
            data.Add(mode, 1000, 1250, 2500);
            data.Add(mode, 0, 250, 500);
            // Adding 250 here would pass int.MaxValue, so the balance stops there and doubling
            // leaves it unchanged.
            data.Add(mode, int.MaxValue - 100, int.MaxValue, int.MaxValue);
            // The reward still fits, but twice 1,500,000,250 is 3,000,000,500, above int.MaxValue
            // (2,147,483,647), so only the doubling is capped.
            data.Add(mode, 1_500_000_000, 1_500_000_250, int.MaxValue);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Balances))]
    public void Completion_saves_the_reward_at_once_and_the_video_doubles_the_whole_balance_without_wrapping(
        LevelMode mode, int stored, int rewarded, int doubled)
    {
        using var level = new LevelUnderTest(mode, seed: s => s.SetInt("Money", stored));

        level.Complete();

        Assert.True(level.CompletePanel.Active);
        Assert.Equal(rewarded, level.Money);
        Assert.Equal(rewarded.ToString(), level.Cash.Text);
        // The reward must already be written out, not just set in the store, before the player
        // leaves the panel.
        Assert.False(level.Store.HasUnsavedChanges);
        Assert.Contains("interstitial: Ad show on level complete", level.Platform.Calls);
        // Career stops time behind its result; a parking yard runs on.
        Assert.Equal(mode == LevelMode.Career ? 0f : 1f, level.World.Clock.TimeScale);

        // Asking for the video pays nothing and leaves the button in place. Both change only when
        // the reward is granted below.
        level.WatchReward();
        Assert.Equal("rewarded: WATCH AD GET 2x COINS", level.Platform.AdCalls[^1]);
        Assert.Equal(rewarded, level.Money);
        Assert.True(level.RewardButton.Active);
        level.Platform.GrantRewards();

        Assert.Equal(doubled, level.Money);
        Assert.Equal(doubled.ToString(), level.Cash.Text);
        Assert.False(level.RewardButton.Active);
    }

    [Theory]
    [InlineData(LevelMode.Career)]
    [InlineData(LevelMode.Parking)]
    public void A_declined_video_keeps_the_balance_and_the_offer(LevelMode mode)
    {
        using var level = new LevelUnderTest(mode);
        level.Complete();
        level.WatchReward();
        // Dropping the callback stands for a player who closes the video early, since no reward
        // call ever comes. The 250 below is the completion reward on an empty store.
        level.Platform.PendingRewards.Clear();
        level.Host.Step();

        Assert.Equal(250, level.Money);
        Assert.True(level.RewardButton.Active);
    }

    [Theory]
    [InlineData(LevelMode.Career)]
    [InlineData(LevelMode.Parking)]
    public void A_doubling_that_arrives_after_the_level_is_gone_is_still_paid(LevelMode mode)
    {
        using var level = new LevelUnderTest(mode, seed: s => s.SetInt("Money", 300));
        // The level is not completed first, so no 250 is added and the 300 becomes exactly 600.
        // The load then removes the level before the reward arrives, so the payment must not need
        // the level's objects.
        level.WatchReward();
        level.World.Scenes.Load("MainMenu");
        level.Host.Step();

        level.Platform.GrantRewards();

        Assert.Equal(600, level.Money);
        Assert.Empty(level.Host.Faults);
    }

    /// <summary>
    /// The index is zero-based and the unlocked number counts from one, so index 3 with 4 unlocked
    /// is the newest level and opens the fifth. With 9 unlocked the number stays 9.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Career, 3, 4, 5)] // the last unlocked level: the next one opens
    [InlineData(LevelMode.Career, 3, 9, 9)] // replaying an earlier level opens nothing
    [InlineData(LevelMode.Career, 0, 1, 2)]
    [InlineData(LevelMode.Parking, 8, 9, 10)]
    [InlineData(LevelMode.Parking, 1, 5, 5)]
    [InlineData(LevelMode.Parking, 0, 1, 2)]
    public void Next_reloads_with_the_next_index_and_records_the_completion_in_its_own_mode_only(
        LevelMode mode, int index, int unlocked, int expected)
    {
        // Each mode keeps its progress under its own key. The other key is set to 3 so that a
        // write to the wrong one would show.
        string key = mode == LevelMode.Career ? LevelSelectionmy.CareerKey : LevelSelectionmy.ParkingKey;
        string other = mode == LevelMode.Career ? LevelSelectionmy.ParkingKey : LevelSelectionmy.CareerKey;
        using var level = new LevelUnderTest(mode, index);
        level.Store.SetInt(key, unlocked);
        level.Store.SetInt(other, 3);
        var before = level.Controller;

        level.Next();

        // The completion is recorded although the reload was asked for first.
        Assert.Equal(index + 1, level.Session.SelectedLevel);
        Assert.Equal(expected, level.Store.GetInt(key));
        Assert.Equal(3, level.Store.GetInt(other));
        // A completion that opens a level is saved at once.
        Assert.Equal(expected == unlocked, level.Store.HasUnsavedChanges);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        if (mode == LevelMode.Parking) Assert.Equal("levels next calling", level.Host.Log[^1]);

        level.Host.Step();
        Assert.Equal(level.LevelScene, level.World.Scenes.ActiveName);
        Assert.NotSame(before, level.Controller);
        // The new controller gets one more frame before its session and panel are read.
        level.Host.Step();
        Assert.Equal(index + 1, level.Session.Level);
        Assert.False(level.CompletePanel.Active);
    }

    [Theory]
    [InlineData(LevelMode.Career)]
    [InlineData(LevelMode.Parking)]
    public void Next_after_the_last_level_goes_to_the_level_list_and_records_nothing(LevelMode mode)
    {
        string key = mode == LevelMode.Career ? LevelSelectionmy.CareerKey : LevelSelectionmy.ParkingKey;
        // Count - 1 is the last zero-based index. It comes out as 9 below, so both lists hold ten
        // levels, and the stored 10 means that all are open.
        using var level = new LevelUnderTest(mode, LevelLists.Count(mode) - 1, seed: s => s.SetInt(key, 10));
        level.Complete();

        level.Next();
        if (mode == LevelMode.Parking) Assert.Equal("check scne name calling", level.Host.Log[^1]);
        level.Host.Step();

        Assert.Equal("LevelSelection", level.World.Scenes.ActiveName);
        Assert.Equal(9, level.Session.SelectedLevel);
        // Progress stays at 10; counting this completion like the others would have made it 11, a
        // level that isn't there.
        Assert.Equal(10, level.Store.GetInt(key));
    }

    [Theory]
    [InlineData(LevelMode.Career, LevelOutcome.Completed)]
    [InlineData(LevelMode.Career, LevelOutcome.Failed)]
    [InlineData(LevelMode.Parking, LevelOutcome.Completed)]
    [InlineData(LevelMode.Parking, LevelOutcome.Failed)]
    public void A_level_tells_its_start_pause_resume_and_first_result_with_the_time_driven(LevelMode mode, LevelOutcome outcome)
    {
        var heard = new List<string>();
        var results = new List<LevelResult>();
        // Listening has to begin in prepare, through Opened: the level is already running when the
        // constructor returns, so a later listener would miss Started.
        using var level = new LevelUnderTest(mode, level: 1, prepare: world => world.LevelSessions.Opened += s =>
        {
            s.Started += _ => heard.Add("started");
            s.Paused += _ => heard.Add("paused");
            s.Resumed += _ => heard.Add("resumed");
            s.Finished += r => { heard.Add("finished"); results.Add(r); };
        });
        Assert.Same(level.Session, level.World.LevelSessions.Current);
        Assert.Equal(LevelState.Running, level.Session.State);
        Assert.Same(level.Bus, level.Session.Bus);

        level.Host.StepSeconds(2f);
        level.Pause();
        Assert.Equal(LevelState.Paused, level.Session.State);
        Assert.Equal(0f, level.World.Clock.TimeScale);
        // These five seconds are spent paused and must not count. The time taken is 2 + 1 = 3
        // seconds, within a tenth.
        level.Host.StepSeconds(5f);
        level.Resume();
        Assert.Equal(1f, level.World.Clock.TimeScale);
        level.Host.StepSeconds(1f);
        if (outcome == LevelOutcome.Completed) level.Complete(); else level.Fail();
        // Only the first result counts, whatever follows it.
        level.Complete();
        level.Fail();

        Assert.Equal(["started", "paused", "resumed", "finished"], heard);
        var result = Assert.Single(results);
        Assert.Equal((mode, 1, outcome, 0), (result.Mode, result.Level, result.Outcome, result.Knocks));
        Assert.InRange(result.TimeTaken, 2.9f, 3.1f);
        // Career counts down: about 147 seconds left after 3 driven means that this level allows
        // 150. Parking has no limit, so its value is null.
        if (mode == LevelMode.Career) Assert.InRange(result.TimeLeft!.Value, 146.9f, 147.1f);
        else Assert.Null(result.TimeLeft);
        Assert.Same(result, level.Session.Result);

        level.Home();
        // Leaving goes through the loader, so the menu gets up to 200 steps to appear; with it the
        // finished session must be gone from the world.
        Assert.True(level.Host.StepUntil(() => level.World.Scenes.ActiveName == "MainMenu", 200));
        Assert.Null(level.World.LevelSessions.Current);
    }

    [Fact]
    public void A_parking_level_with_an_intro_starts_when_the_bus_is_placed()
    {
        using var level = new LevelUnderTest(LevelMode.Parking, level: 2);
        Assert.Equal(LevelState.Ready, level.Session.State);
        Assert.True(level.Host.StepUntil(() => level.Session.State == LevelState.Running, 600));
        Assert.Same(level.Bus, level.Session.Bus);
        // At most 0.02 seconds have been counted when the level starts to run, so the time spent
        // in the intro is left out.
        Assert.InRange(level.Session.TimeTaken, 0f, 0.02f);
    }

    [Fact]
    public void The_result_counts_the_knocks_the_bus_took_in_the_level()
    {
        GameConstants.parkingLevel = 0;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
        new RecordingPlatform().InstallIn(host.World);
        LevelResult? result = null;
        // Subscribed before the scene starts, so the session is caught as it opens; the result
        // stays null until the level finishes.
        host.World.LevelSessions.Opened += s => s.Finished += r => result = r;
        host.Start("ParkingMode");
        host.Step(2);
        var bus = host.World.FindFirst<BusParkingHandler>()!.Owner;
        // Sideways into the lane's cones: a knock, and the touch fails the level.
        bus.Rotation = Rotations.AboutY(90f);
        var drive = bus.Get<Busway.Packages.Vehicle.BusDriveController>()!;
        drive.TakesPlayerInput = false;
        Assert.True(host.StepUntil(() =>
        {
            // The condition runs again on each step, so the speed is put back to 4 however the
            // drive slows the bus. With player input off, the test alone sets the pace.
            drive.Speed = 4f;
            return result is not null;
        }, 60 * 20));

        Assert.Equal(LevelOutcome.Failed, result!.Outcome);
        Assert.Equal(1, result.Knocks);
    }
}
