/*
 * Exercises the parking manager in the small fixture scene: level creation and bus placement, the
 * intro's timing, the panels with their platform requests, and the ways out of the level. Most
 * tests step once so that the scene has started, call the manager as a button would, and then read
 * the world, the store and the recorded calls. Where only the calls of one action matter, the
 * record is cleared first.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Parking;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Parking;

/// <summary>
/// The fixture writes static game state, so these tests must not run alongside others that use it.
/// </summary>
[Collection(GameStatics.Name)]
public class ParkingManagerTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Start_CreatesTheChosenLevelUnderTheParentAndPutsTheChosenBusOnItsStart(int level, int bus)
    {
        using var f = new ParkingFixture(level, bus);
        f.Host.Step();

        var created = f.Manager.ActiveLevel!;
        Assert.Equal("Level " + level, created.Name);
        Assert.Same(f.LevelParent, created.Parent);
        // The template itself must stay untouched, so that it can serve again.
        Assert.NotSame(f.Templates[level], created);
        Assert.Equal(f.Templates[level].Position, created.Position);
        Assert.Same(created.Get<ParkingLevelManager>(), f.Manager.LevelManager);

        var start = created.Child("Start")!;
        Assert.True(f.Buses[bus].Active);
        Assert.False(f.Buses[1 - bus].Active);
        Assert.True(Vector3.Distance(start.Position, f.Buses[bus].Position) < 1e-4f);
        Assert.True(Rotations.Angle(start.Rotation, f.Buses[bus].Rotation) < 0.01f);
        Assert.Same(f.Buses[bus].Get<BusDriveController>(), f.Follow.Target);
        Assert.True(f.Camera.Active);
        Assert.Contains("check level number:" + level, f.Host.Log);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        // Compares the whole list, so an extra or reordered request fails too. The banner is
        // missing because it comes two seconds later.
        Assert.Equal(["music: BackgroundMusicForGamePlay", "mrec hide"], f.Platform.Calls);
    }

    [Fact]
    public void Start_ShowsTheBannerTwoSecondsLater()
    {
        using var f = new ParkingFixture();
        // Stops just short of two seconds, then steps to 2.1, which brackets the delay from both
        // sides.
        f.Host.StepSeconds(1.9f);
        Assert.DoesNotContain("banner", f.Platform.Calls);
        f.Host.StepSeconds(0.2f);
        Assert.Single(f.Platform.Calls, "banner");
    }

    [Fact]
    public void Start_WithoutATemplateForTheLevel_LogsAndKeepsRunning()
    {
        // Index 7 lies beyond the fixture's three templates.
        using var f = new ParkingFixture(level: 7);
        f.Host.Step(3);
        Assert.Null(f.Manager.ActiveLevel);
        Assert.Contains(f.Host.Log, l => l.Contains("no level template for parking level 7"));
        Assert.True(f.ActiveBus.Active);
        // With no start to go to, the bus is still activated but stays where the scene put it.
        Assert.Equal(new Vector3(-200, 0, 0), f.ActiveBus.Position);
    }

    [Theory]
    [InlineData(2f, false, 3f)]   // plays through at 2 s, then the 1 s wait
    [InlineData(0f, false, 1f)]   // already past its end at the first reading: still the 1 s
    [InlineData(0.5f, true, 1.5f)] // a looping state passes 1 at the end of its first loop
    public void Intro_ActivatesTheBusOneSecondAfterTheStatePlayedThrough(float duration, bool loops, float expected)
    {
        using var f = new ParkingFixture(level: 2, introDuration: duration, introLoops: loops);
        f.Host.Step();
        // Read after the first step, once the intro is running, so the start-up step is not
        // counted.
        double started = f.World.Clock.Time;
        var intro = f.Manager.ActiveLevel!.Child("Intro")!;

        Assert.False(f.Camera.Active);
        Assert.True(intro.Active);
        // Fails only when the bus is active and followed together; an active bus without a camera
        // target would pass.
        Assert.False(f.ActiveBus.Active && f.Follow.Target is not null);

        // The follow target is the sign that play has begun, as it stays null during the intro.
        Assert.True(f.Host.StepUntil(() => f.Follow.Target is not null, 600));
        double took = f.World.Clock.Time - started;
        // For a 2 s state the bus must appear between 2.95 s and 3.05 s; the margin takes up whole
        // simulation steps.
        Assert.InRange(took, expected - 0.05, expected + 0.05);
        Assert.True(f.Camera.Active);
        Assert.False(intro.Active);
        Assert.True(f.ActiveBus.Active);
        Assert.True(Vector3.Distance(f.Manager.ActiveLevel.Child("Start")!.Position, f.ActiveBus.Position) < 1e-4f);
    }

    [Fact]
    public void Intro_WaitStandsStillWhileTimeIsStopped()
    {
        // A zero-length intro leaves just the one-second wait to be measured.
        using var f = new ParkingFixture(level: 2, introDuration: 0f);
        f.Host.Step();
        f.World.Clock.TimeScale = 0f;
        // Three seconds of steps at time scale 0 would be ample if the wait ran on unscaled time.
        f.Host.StepSeconds(3f);
        Assert.Null(f.Follow.Target);
        f.World.Clock.TimeScale = 1f;
        f.Host.StepSeconds(1.1f);
        Assert.NotNull(f.Follow.Target);
    }

    /// <summary>
    /// The value 7 matches no panel: the three panels must close, and nothing is requested, paid or
    /// paused.
    /// </summary>
    [Theory]
    [InlineData(AllPanels.Complete, "Complete", new[] { "interstitial: Ad show on level complete", "banner", "music: levelComplete" }, 1f, false)]
    [InlineData(AllPanels.Fail, "Fail", new[] { "interstitial: Ad show on level failed", "banner", "music: levelFailed" }, 1f, false)]
    [InlineData(AllPanels.Pause, "Pause", new[] { "interstitial: Ad show on screen pause", "banner" }, 0f, true)]
    [InlineData((AllPanels)7, null, new string[0], 1f, false)]
    public void OpenPanel_ShowsOnlyItsPanelWithItsRequests(AllPanels panel, string? shown, string[] calls, float timeScale, bool audioPaused)
    {
        using var f = new ParkingFixture();
        f.Host.Step();
        // Showing all three first proves that opening one also closes the others.
        f.CompletePanel.Show();
        f.FailPanel.Show();
        f.PausePanel.Show();
        f.Platform.Calls.Clear();

        f.Manager.OpenPanel(panel);

        Assert.Equal(shown == "Complete", f.CompletePanel.Active);
        Assert.Equal(shown == "Fail", f.FailPanel.Active);
        Assert.Equal(shown == "Pause", f.PausePanel.Active);
        Assert.Equal(calls, f.Platform.Calls);
        Assert.Equal(timeScale, f.World.Clock.TimeScale);
        Assert.Equal(audioPaused, f.World.Audio.Paused);
        // Only completing pays, and the store starts without money, so other panels must leave it
        // at 0.
        Assert.Equal(shown == "Complete" ? 250 : 0, f.Money);
    }

    [Fact]
    public void Complete_OpenedTwice_AddsTheRewardTwice()
    {
        // Starting from 1000, two openings add 250 each and give 1500; the cash text shows the new
        // total, not the reward.
        using var f = new ParkingFixture(seed: s => s.SetInt("Money", 1000));
        f.Host.Step();
        f.Manager.OpenPanel(AllPanels.Complete);
        f.Manager.OpenPanel(AllPanels.Complete);
        Assert.Equal(1500, f.Money);
        Assert.Equal("1500", f.CashText.Text);
    }

    [Fact]
    public void Next_ReportsThroughALiveProgressionScreen()
    {
        using var f = new ParkingFixture(level: 0);
        f.Host.Step();
        // The parking scene has no progression screen, so the test adds one and steps to let it
        // register as the static instance that Next reports to.
        var screenObj = f.World.Scenes.Active.Add(new SceneObject("Progression"));
        var screen = screenObj.Add(new LevelSelectionmy());
        f.Host.Step();
        Assert.Same(screen, LevelSelectionmy.Instance);

        f.Manager.Next();
        // Finishing the level with index 0 brings the unlocked count to 2, both on the screen and
        // in the store, while career progress stays at 1.
        Assert.Equal(2, screen.UnlockedParkingLevels);
        Assert.Equal(1, screen.unlockedCareerLevels);
        Assert.Equal(2, f.World.Store.GetInt(LevelSelectionmy.ParkingKey));
    }

    [Fact]
    public void ButtonPause_OnlyShowsThePanel_WhileOpenPanelPauseStopsTimeAndSound()
    {
        using var f = new ParkingFixture();
        f.Host.Step();
        f.Platform.Calls.Clear();

        // The button route leaves clock, sound and platform alone, yet ResumeGame must close the
        // panel after either route.
        f.Manager.ButtonPause();
        Assert.True(f.PausePanel.Active);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.World.Audio.Paused);
        Assert.Empty(f.Platform.Calls);
        f.Manager.ResumeGame();
        Assert.False(f.PausePanel.Active);
        Assert.Equal(1f, f.World.Clock.TimeScale);

        f.Manager.OpenPanel(AllPanels.Pause);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.True(f.World.Audio.Paused);
        f.Manager.ResumeGame();
        Assert.False(f.PausePanel.Active);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.World.Audio.Paused);
    }

    [Theory]
    [InlineData("Home", "MainMenu")]
    [InlineData("Replay", "ParkingMode")]
    public void LeavingFromThePause_RestoresTimeAndSoundThenLoadsBehindThePanel(string button, string scene)
    {
        using var f = new ParkingFixture();
        f.Host.Step();
        f.Manager.OpenPanel(AllPanels.Pause);

        if (button == "Home") f.Manager.Home(); else f.Manager.Replay();
        // Checked before any further step, because time and sound must be back at once and not
        // only after the load.
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.World.Audio.Paused);
        Assert.True(f.LoadingPanel.Active);
        // Build replaces the fixture's manager on a reload, so keeping the old one makes a replay
        // detectable.
        var oldManager = f.Manager;

        f.Host.StepSeconds(0.9f);
        Assert.Same(oldManager, f.Manager);
        // On a replay the scene name is the same before and after, so only a new manager proves
        // the reload; going home is proved by the name alone.
        Assert.True(f.Host.StepUntil(() => f.World.Scenes.ActiveName == scene && (scene != "ParkingMode" || f.Manager != oldManager), 200));
    }

    [Fact]
    public void ButtonClick_PlaysTheClickSound()
    {
        using var f = new ParkingFixture();
        f.Host.Step();
        f.Manager.PlayButtonClickSound();
        // Looks at the last call only, since start-up has already recorded others.
        Assert.Equal("sound: ButtonClick", f.Platform.Calls[^1]);
    }
}
