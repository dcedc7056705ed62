/*
 * Drives the authored scenes headlessly through their own buttons and checks what the parking and
 * loading screens do in answer. Start writes the wanted level and bus into the GameConstants
 * statics and installs the recording platform before the scene starts, because the scene picks
 * them up as it starts. Tests then fetch the ParkingManager, click what Button finds and step the
 * host to let scene loads and intros play out. The statics outlive each world, so Dispose resets
 * them, and the shared collection keeps the classes that use them from running in parallel.
 */
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Parking;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Parking;

/// <summary>The authored "ParkingMode" and "TruckSelection" scenes, driven through their own buttons.</summary>
[Collection(GameStatics.Name)]
public class ParkingModeSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so recorded calls and held rewards
    /// don't carry over.
    /// </summary>
    private readonly RecordingPlatform _platform = new();

    public void Dispose()
    {
        GameConstants.parkingLevel = 0;
        GameConstants.slctdBus = 0;
        LevelSelectionmy.Instance = null;
    }

    /// <summary>
    /// Both numbers are zero-based: Start(0, 1) opens the first level with AllBuses[1]. The two
    /// steps at the end give the scene's objects their first frames before a test reads them.
    /// </summary>
    private HeadlessHost Start(int level, int bus)
    {
        GameConstants.parkingLevel = level;
        GameConstants.slctdBus = bus;
        LevelSelectionmy.Instance = null;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        _platform.InstallIn(host.World);
        host.Start("ParkingMode");
        host.Step(2);
        return host;
    }

    private static ButtonWidget Button(HeadlessHost host, string name)
    {
        var all = new List<ButtonWidget>();
        host.World.FindAll(all);
        // Single throws when no active button, or more than one, has the name. A button on a
        // closed panel is therefore never clicked, which also makes each click a check that its
        // panel is open.
        return all.Single(b => b.Owner.Name == name && b.Owner.ActiveInTree);
    }

    [Fact]
    public void Scene_WiresTheControllerTheBusesAndTheLoader()
    {
        var host = Start(0, 1);
        var m = host.World.FindFirst<ParkingManager>()!;
        // Compared with the catalogues rather than with fixed numbers, so a level or bus added
        // there but not wired into the scene fails here.
        Assert.Equal(ParkingLevels.All.Count, m.LevelPrefabs.Count);
        Assert.Equal(BusCatalogue.Count, m.AllBuses.Count);
        Assert.NotNull(m.loadingHandler);
        Assert.NotNull(m.levelComplete);
        Assert.NotNull(m.Button_Reward);
        Assert.False(m.CompletePanel!.Active || m.FailPanel!.Active || m.PausePanel!.Active);
        Assert.All(m.AllBuses, b => Assert.Same(m, b.Get<BusParkingHandler>()!.ParkingManager_));
        Assert.Single(m.AllBuses, b => b.Active);
        // Index 1 is the bus given to Start, so the camera has to follow the chosen bus and not
        // merely the first in the list.
        Assert.Same(m.AllBuses[1].Get<BusDriveController>(), m.vehicleCamera!.Target);
        Assert.False(m.loadingHandler!.LoadingPanel!.Active);
    }

    [Fact]
    public void PauseButton_StopsTheLevelBehindThePanelAndResumeStartsItAgain()
    {
        var host = Start(0, 0);
        var m = host.World.FindFirst<ParkingManager>()!;
        host.Click(Button(host, "Pause Button"));
        Assert.True(m.PausePanel!.Active);
        // A time scale of 0 holds the level still, while the panel's buttons must go on working:
        // the resume click below is made with the clock stopped.
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.True(host.World.Audio.Paused);
        Assert.Contains("sound: ButtonClick", _platform.Calls);
        Assert.Contains("interstitial: Ad show on screen pause", _platform.Calls);
        host.Click(Button(host, "Resume Button"));
        Assert.False(m.PausePanel.Active);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(host.World.Audio.Paused);
    }

    [Fact]
    public void CompletePanel_DoublesThroughTheVideoAndNextLoadsTheFollowingLevel()
    {
        var host = Start(3, 0);
        var m = host.World.FindFirst<ParkingManager>()!;
        // Completion adds 250 to this 100, which gives the 350 on the panel, and the granted video
        // doubles that to 700.
        host.World.Store.SetInt("Money", 100);
        m.OpenPanel(AllPanels.Complete);
        Assert.Equal("350", m.levelComplete!.Text);

        host.Click(Button(host, "Reward Button"));
        // The recorder only holds the callback, so the money doubles here and not at the click.
        // Single also shows that one click made one request.
        _platform.PendingRewards.Single().Reward();
        Assert.Equal(700, host.World.Store.GetInt("Money"));
        Assert.False(m.Button_Reward!.Active);
        host.Step(); // the panel closes up round the hidden button

        host.Click(Button(host, "Next Button"));
        // The selected index moves on during the click, but the scene is replaced only by the step
        // that follows. That is why the log and the new manager are checked after it.
        Assert.Equal(4, GameConstants.parkingLevel);
        host.Step();
        Assert.Contains("check level number:4", host.Log);
        Assert.NotSame(m, host.World.FindFirst<ParkingManager>());
    }

    [Theory]
    [InlineData("Home Button", "MainMenu")]
    [InlineData("Retry Button", "ParkingMode")]
    public void FailPanelButtons_LeaveThroughTheLoader(string button, string scene)
    {
        var host = Start(0, 0);
        var m = host.World.FindFirst<ParkingManager>()!;
        m.OpenPanel(AllPanels.Fail);
        host.Click(Button(host, button));
        Assert.True(m.loadingHandler!.LoadingPanel!.Active);
        // Retry loads a scene of the same name, so the name alone would match at once. Waiting for
        // a different manager proves that the scene was really reloaded.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == scene && host.World.FindFirst<ParkingManager>() != m, 600));
    }

    [Fact]
    public void Intro_HidesTheDrivingScreensUntilTheBusIsOut()
    {
        var host = Start(1, 0);
        var controls = host.World.Scenes.Active.RootObjects.Single(r => r.Name == "Driving Controls Canvas");
        var hud = host.World.Scenes.Active.RootObjects.Single(r => r.Name == "HUD");
        Assert.False(controls.Active);
        Assert.False(hud.Active);
        // Allows the intro up to 600 steps; StepUntil returns false if the controls are still
        // hidden by then.
        Assert.True(host.StepUntil(() => controls.Active, 60 * 10));
        Assert.True(hud.Active);
        Assert.NotNull(host.World.FindFirst<ParkingManager>()!.vehicleCamera!.Target);
    }

    [Fact]
    public void Reversing_SwitchesToTheRearView()
    {
        // Level 6 is driven straight back, so its bay lies behind the bus.
        var host = Start(6, 2);
        var drive = host.World.FindFirst<BusDriveController>()!;
        var follow = host.World.FindFirst<FollowCamera>()!;
        Assert.Same(follow.Owner.Get<ViewCamera>(), host.World.ActiveCamera);
        var title = host.World.FindFirst<TitleClearOfBay>()!;
        // Where the badge sits in the forward view; it has to return to exactly this place once
        // reverse is off.
        var middle = title.Badge!.Rect;
        drive.InReverse = true;
        host.Step(2);
        Assert.Equal("Reversing Camera", host.World.ActiveCamera!.Owner.Name);
        // Looking down at the bay, the level's title gets out of the middle of the top edge.
        Assert.True(title.Moved);
        // The badge's right edge may pass its old X by less than 10, so a small nudge aside is not
        // enough.
        Assert.True(title.Badge.Rect.Right < middle.X + 10, $"badge at {title.Badge.Rect}, was {middle}");
        Assert.False(title.Hint!.ActiveInTree);
        drive.InReverse = false;
        host.Step(2);
        Assert.Same(follow.Owner.Get<ViewCamera>(), host.World.ActiveCamera);
        Assert.Equal(middle, title.Badge.Rect);
        Assert.True(title.Hint.ActiveInTree);
    }

    [Fact]
    public void The_health_bar_that_always_reads_full_is_not_shown()
    {
        var host = Start(1, 0);
        // This level opens with an intro, so the bus's handler is waited for, up to 900 steps,
        // before the bar is looked for.
        Assert.True(host.StepUntil(() => host.World.FindFirst<BusParkingHandler>() is not null, 60 * 15));
        host.Step(2);
        var handler = host.World.FindFirst<BusParkingHandler>()!;
        Assert.False(handler.useHealth);
        // The pattern matches only a bar that exists and is active in the tree, so a missing bar
        // and a hidden one both pass.
        Assert.DoesNotContain(host.World.SceneRoots, r => r.FindDescendant("Health Bar") is { ActiveInTree: true });
    }

    [Fact]
    public void TruckSelection_FillsItsBarAndOpensTheMainMenu()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 }).Start("TruckSelection");
        host.StepSeconds(1.5f);
        var screen = host.World.FindFirst<LoadingScene>()!;
        Assert.Equal("MainMenu", screen.SceneName);
        // The bar is about half full after 1.5 seconds, so filling takes about 3. The further 1.7
        // seconds make 3.2 in all, just past the end, when the menu must be open.
        Assert.InRange(screen.fillImage!.FillAmount, 0.45f, 0.55f);
        Assert.Equal("TruckSelection", host.World.Scenes.ActiveName);
        host.StepSeconds(1.7f);
        Assert.Equal("MainMenu", host.World.Scenes.ActiveName);
    }
}
