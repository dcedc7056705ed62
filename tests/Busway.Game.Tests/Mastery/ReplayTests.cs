/*
 * Opens the replay from the result panel of either mode, works its controls and closes it, then
 * checks that the level is as it was. The test drives for three seconds, ends the level directly,
 * and takes a snapshot of the screens, result, time scale, saved file and bus pose before pressing
 * the button. ReplayViewer plays the RunRecorder's run on a puppet with its own camera, and the
 * closing checks compare the world with the snapshot. The order matters: a snapshot taken after
 * the press would hide changes made by opening.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Mastery;
using Busway.Game.Menus;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Mastery;

/// <summary>WATCH REPLAY on the result panels of both modes: the run plays back and closing it leaves everything as it was.</summary>
[Collection(GameStatics.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("busway-replay-");

    public void Dispose()
    {
        // Clears the static manager so that it does not outlive this test's world.
        MoneyManager.Instance = null;
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Starts the first level of a mode with the first bus and waits up to 1,200 frames for it to
    /// run, because the recording and the outcome calls need a level under way.
    /// </summary>
    private HeadlessHost Level(LevelMode mode)
    {
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 4, DataFolder = _folder.FullName, SavedKeyTypes = SavedKeyTypes.All })
            .Start(mode == LevelMode.Career ? "GamePlay" : "ParkingMode");
        Assert.True(host.StepUntil(() => host.World.LevelSession?.State == LevelState.Running, 60 * 20));
        return host;
    }

    [Theory]
    [InlineData(LevelMode.Career, LevelOutcome.Completed)]
    [InlineData(LevelMode.Career, LevelOutcome.Failed)]
    [InlineData(LevelMode.Parking, LevelOutcome.Completed)]
    [InlineData(LevelMode.Parking, LevelOutcome.Failed)]
    public void Watching_the_replay_changes_nothing_and_returns_to_the_same_panel(LevelMode mode, LevelOutcome outcome)
    {
        var host = Level(mode);
        var world = host.World;
        // Holding the key gives the recording movement and at least the three seconds checked
        // below.
        host.HoldKey(Key.Up);
        host.StepSeconds(3f);
        host.ReleaseAllKeys();
        if (mode == LevelMode.Career)
        {
            // The outcome is called directly, so the test does not depend on driving the level to
            // its end.
            if (outcome == LevelOutcome.Completed) world.CareerLevel!.LevelComplete();
            else world.CareerLevel!.LevelFailed();
        }
        else world.FindFirst<ParkingManager>()!.OpenPanel(outcome == LevelOutcome.Completed ? AllPanels.Complete : AllPanels.Fail);
        // Lets the panel open and pending saves finish before the snapshot is taken.
        host.Step(30);

        var session = world.LevelSession!;
        var result = session.Result;
        // The panel is reached as the button's grandparent, so nesting the button differently
        // breaks this lookup.
        var panel = host.Button(BestRunsKit.ReplayButtonName).Owner.Parent!.Parent!;
        // Returns null when nothing has been saved, so a file that the replay created would show
        // up as a difference.
        byte[]? Prefs() => File.Exists(world.Store.FilePath) ? File.ReadAllBytes(world.Store.FilePath) : null;
        var prefs = Prefs();
        // Pending changes here would make the later checks blame the replay for them.
        Assert.False(world.Store.HasUnsavedChanges);
        float timeScale = world.Clock.TimeScale;
        var bus = session.Bus!;
        var (where, facing) = (bus.Position, bus.Rotation);
        // The level's own screens (the ad service's layer belongs to the run, not the level, and stays).
        var shown = world.SceneRoots.Where(r => r.ActiveInTree && r.Get<UiLayer>() is not null && r.Name != "Replay").ToList();
        // Guards the loops over this list, which would pass on an empty one.
        Assert.Contains(shown, o => o.Name == "HUD");
        var run = world.FindFirst<RunRecorder>()!.Run!;
        Assert.True(run.Duration >= 3f, $"recorded {run.Duration} s");

        host.Press(BestRunsKit.ReplayButtonName);
        var viewer = world.FindFirst<ReplayViewer>()!;
        Assert.True(viewer.IsOpen);
        Assert.False(panel.ActiveInTree);
        Assert.All(shown, o => Assert.False(o.ActiveInTree, o.Name));
        // Looks at the bus and its children; a missing MeshShape counts as not running.
        Assert.False(bus.Get<MeshShape>() is { IsRunning: true } || bus.GetInChildren<MeshShape>() is { IsRunning: true });
        Assert.Same(viewer.CameraObject!.Get<ViewCamera>(), world.ActiveCamera);

        // 2x from a street camera: one second shows two of the run, the bus where the recording has it.
        host.Press("Replay Speed Button");
        host.Press("Replay Camera Button");
        Assert.Equal((2f, ReplayCamera.Street), (viewer.Speed, viewer.Camera));
        float before = viewer.At;
        host.StepSeconds(1f);
        Assert.Equal(before + 2f, viewer.At, 0.05f);
        int cursor = 0;
        // The expected pose is worked out from the recording with a separate cursor, independent
        // of the viewer's own.
        var expected = run.PoseAt(viewer.At, ref cursor);
        Assert.True(Vector3.Distance(expected.Position, viewer.Puppet!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(viewer.CameraObject.Position, viewer.Puppet.Position) < 40f);

        // Scrubbed back along the bar, then on to the end, where it stops.
        viewer.Seek(0.1f);
        // Seek takes a fraction of the run: 0.1 of a 3 s run is 0.3 s.
        Assert.Equal(0.1f * run.Duration, viewer.At, 1e-3f);
        Assert.Equal(0.1f, viewer.Bar!.Normalized, 1e-3f);
        host.Press("Replay Pause Button");
        Assert.True(viewer.Paused);
        float paused = viewer.At;
        host.StepSeconds(0.5f);
        // Compared without tolerance, since a paused replay must not move at all.
        Assert.Equal(paused, viewer.At);
        host.Press("Replay Pause Button");
        // The replay stands at a tenth of the run, so a whole duration is more than enough to
        // reach the end. It must stop exactly there and pause itself.
        host.StepSeconds(run.Duration);
        Assert.Equal(run.Duration, viewer.At);
        Assert.True(viewer.Paused);
        host.Press("Replay Camera Button");
        // The button goes round: pressed while on Street, it returns to Orbit.
        Assert.Equal(ReplayCamera.Orbit, viewer.Camera);

        host.Press(BestRunsKit.CloseButtonName);
        host.Step(2);
        Assert.False(viewer.IsOpen);
        Assert.True(panel.ActiveInTree);
        Assert.All(shown, o => Assert.True(o.ActiveInTree));
        Assert.True(bus.GetInChildren<MeshShape>() is { IsRunning: true });
        Assert.NotSame(viewer.CameraObject.Get<ViewCamera>(), world.ActiveCamera);
        Assert.False(viewer.Puppet.ActiveInTree);
        // The same object, not an equal one, so closing must not judge or build the result again.
        Assert.Same(result, session.Result);
        Assert.Equal(outcome == LevelOutcome.Completed ? LevelState.Completed : LevelState.Failed, session.State);
        Assert.Equal(timeScale, world.Clock.TimeScale);
        Assert.False(world.Store.HasUnsavedChanges);
        // Compares the file byte by byte, which would also catch a rewrite that changed only the
        // order or format.
        Assert.Equal(prefs, Prefs());
        // A career result stops the level where it was; a parking yard runs on behind its panel, replay or not.
        if (timeScale == 0f) Assert.True(Vector3.Distance(where, bus.Position) < 1e-4f && Quaternion.Dot(facing, bus.Rotation) > 0.99999f);
        Assert.Empty(host.Faults);
    }
}
