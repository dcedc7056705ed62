/*
 * Checks pausing on the test track in the real scene, by click and by Escape. Each test starts the
 * track through Track, opens the panel with the HUD's button and then either resumes or goes home.
 * Besides the menu's own flag, the tests read the world's clock and audio, which pausing has to
 * stop and leaving has to set going again.
 */
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Scenes;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Hud;

/// <summary>The test track can be paused and left like a level: the HUD's pause button or Escape, resume, home.</summary>
public sealed class TestTrackPauseTests
{
    private static HeadlessHost Track()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 2 });
        new RecordingPlatform().InstallIn(host.World);
        host.Start("TestTrack");
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Takes the first button of that name, shown or not, so the caller must have opened the panel
    /// it sits on.
    /// </summary>
    private static ButtonWidget Button(HeadlessHost host, string name)
    {
        var all = new List<ButtonWidget>();
        host.World.FindAll(all);
        return all.First(b => b.Owner.Name == name);
    }

    [Fact]
    public void The_pause_button_stops_time_behind_the_panel_and_Escape_resumes()
    {
        var host = Track();
        var menu = host.World.FindFirst<PauseMenu>()!;
        host.Click(Button(host, "Pause Button"));
        Assert.True(menu.Paused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.True(host.World.Audio.Paused);
        Assert.Equal(PanelKit.PausedTitle, menu.PausePanel!.Child("Card/Title")!.Get<TextWidget>()!.Text);

        // The host still steps frames while the time scale is 0, so the key has to work on a
        // stopped clock.
        host.HoldKey(Key.Escape);
        host.Step();
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.False(menu.Paused);
        Assert.Equal(1f, host.World.Clock.TimeScale);

        // Escape pauses too.
        host.HoldKey(Key.Escape);
        // Press and release get a frame each, so this counts as a new press after the one that
        // resumed.
        host.Step();
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.True(menu.Paused);
    }

    [Fact]
    public void Home_leaves_for_the_main_menu_with_time_running()
    {
        var host = Track();
        host.Click(Button(host, "Pause Button"));
        host.Click(Button(host, "Home Button"));
        // Allows 600 frames for the change of scene, which starts from a paused world.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveName == "MainMenu", 60 * 10));
        // The clock belongs to the world and outlasts the scene, so a scale left at 0 would freeze
        // the menu.
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(host.World.Audio.Paused);
    }
}
