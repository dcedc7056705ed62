/*
 * Runs DesktopWindow against a FakeWindow and compares the calls it makes, in order, with what the
 * settings ask for. Most tests get a world and a display from Open, change DisplaySettings, call
 * display.Frame and read the window's log with Take, which also empties it for the next
 * comparison. Saved settings live in a temporary folder, so opening a second world in the same
 * test plays the part of the next run. The cursor and pause tests use a HeadlessHost instead,
 * because there the game itself has to step between the display's frames.
 */
using Busway.Desktop.Platform;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Controls;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Desktop.Tests.Platform;

/// <summary>
/// The display settings as the window host carries them out: what the store holds reaches the window at the start,
/// a change reaches it on the next frame, where the player leaves the window is kept for the next run, and the
/// window's focus and the game's wish for a hidden cursor pass between the two.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has a store of its own, and only worlds
    /// opened within one test share it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A world on the test's data folder with the window in its services, its saved settings applied as a
    /// run's start applies them.</summary>
    private (World World, DesktopWindow Display) Open(FakeWindow window, bool uncapped = false)
    {
        var world = new World(new SceneCatalog(), new WorldOptions { DataFolder = _folder, SavedKeyTypes = SavedKeyTypes.All });
        var display = new DesktopWindow(uncapped);
        // The display must be among the services before the settings are applied, so that they can
        // find it. The window is attached last, so the display has to hold the settings until
        // there is a window to carry them out.
        world.Services.Set<IDisplay>(display);
        DisplaySettings.Of(world).Apply();
        display.Attach(window);
        return (world, display);
    }

    /// <summary>
    /// Passes frames without changing a setting, so the display can see where the window has come
    /// to rest and keep it. Once it has settled, a couple of frames are enough for a new size to be
    /// noticed.
    /// </summary>
    private static void Settle(DesktopWindow display, World world, int frames = 40)
    {
        for (int i = 0; i < frames; i++) display.Frame(world);
    }

    [Fact]
    public void A_change_is_stored_and_reaches_the_window_at_the_next_frame_and_the_next_run_opens_as_it_was_left()
    {
        var window = new FakeWindow();
        var (world, display) = Open(window);
        display.Frame(world);
        // A fresh store: vsync on at 60, the window as it opened.
        Assert.Equal(["vsync on", "cap 60"], window.Take());

        var settings = DisplaySettings.Of(world);
        settings.Size = new WindowSize(1600, 900);
        settings.VSync = false;
        settings.FrameCap = 30;
        settings.ScalePercent = 120;
        // The setters alone do not touch the window; all the changes wait for the next frame and
        // go out together.
        Assert.Empty(window.Calls);
        display.Frame(world);
        Assert.Equal(["vsync off", "cap 30", "size 1600x900"], window.Take());
        Assert.Equal(1.2f, world.App.InterfaceScale);

        // Borderless is a toggle on the window, so entering and leaving log the same word. The
        // window restores its earlier size by itself, which is why no size call follows.
        settings.Mode = WindowMode.Borderless;
        display.Frame(world);
        Assert.Equal(["borderless"], window.Take());
        settings.Mode = WindowMode.Windowed;
        display.Frame(world);
        Assert.Equal(["borderless"], window.Take());
        Assert.Equal((1600, 900), window.Size);

        // Full screen takes the monitor's own size as the screen's mode; F11 goes back to windowed at the kept size.
        settings.Mode = WindowMode.FullScreen;
        display.Frame(world);
        // The size goes before the toggle when entering full screen and after it when leaving.
        Assert.Equal(["size 1920x1080", "fullscreen"], window.Take());
        settings.ToggleFullScreen();
        display.Frame(world);
        Assert.Equal(["fullscreen", "size 1600x900"], window.Take());
        settings.ToggleFullScreen();
        // The toggle returns to the full-screen mode used last, not to a fixed one.
        Assert.Equal(WindowMode.FullScreen, settings.Mode);
        display.Frame(world);
        window.Take();

        // The player drags the window once it has settled; a full-screen window's place is not the windowed one.
        Settle(display, world);
        settings.ToggleFullScreen();
        display.Frame(world);
        window.Take();
        // Setting the property directly stands for the player's drag and leaves no entry in the
        // log.
        window.Position = (200, 100);
        Settle(display, world);
        // The first world is shut down before the second opens, since both use the same folder.
        world.Shutdown();

        var next = new FakeWindow();
        var (again, nextDisplay) = Open(next);
        nextDisplay.Frame(again);
        // The first run asked for no position because its store had none; this run does, since the
        // drag was saved.
        Assert.Equal(["vsync off", "cap 30", "size 1600x900", "position 200,100"], next.Take());
        Assert.Equal(1.2f, again.App.InterfaceScale);
        Assert.Equal(WindowMode.Windowed, DisplaySettings.Of(again).Mode);
        Assert.Equal(WindowMode.FullScreen, DisplaySettings.Of(again).FullScreenMode);
        again.Shutdown();
    }

    [Fact]
    public void The_player_resizing_the_window_is_kept_and_a_window_too_large_for_the_monitor_is_fitted_and_centred()
    {
        var window = new FakeWindow();
        var (world, display) = Open(window);
        // The window has to settle at its opening size first, so that the next change is taken as
        // the player's doing.
        Settle(display, world);
        window.Size = (1000, 640);
        Settle(display, world, 2);
        Assert.Equal(new WindowSize(1000, 640), DisplaySettings.Of(world).Size);
        // The player's odd size joins the choices, and sizes larger than the 1920x1080 monitor are
        // left out.
        var offered = Busway.Game.Menus.DisplayPage.SizesFor(display.WindowSizes, DisplaySettings.Of(world).Size);
        Assert.Contains(new WindowSize(1000, 640), offered);
        Assert.Contains(new WindowSize(1920, 1080), offered);
        Assert.DoesNotContain(new WindowSize(2560, 1440), offered);

        window.Take();
        window.MonitorSize = (1366, 768);
        // 2560x1440 is cut down to the monitor's 1366x768. A window as large as the monitor has no
        // margin left, so centring puts it at 0,0.
        DisplaySettings.Of(world).Size = new WindowSize(2560, 1440);
        display.Frame(world);
        Assert.Equal(["size 1366x768", "position 0,0"], window.Take());
        world.Shutdown();
    }

    [Fact]
    public void Measuring_uncapped_overrides_vsync_and_the_cap()
    {
        var window = new FakeWindow();
        var (world, display) = Open(window, uncapped: true);
        display.Frame(world);
        // The fresh store asks for vsync and 60, yet neither gets through; a cap of 0 means no
        // limit.
        Assert.Equal(["vsync off", "cap 0"], window.Take());
        world.Shutdown();
    }

    /// <summary>
    /// Attention needs both: the window focused and not minimised.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_world_hears_whether_the_window_has_the_players_attention(bool focused, bool minimised, bool expected)
    {
        var window = new FakeWindow { IsFocused = focused, IsMinimised = minimised };
        var (world, display) = Open(window);
        display.Frame(world);
        Assert.Equal(expected, world.App.WindowFocused);

        // A bot plays on whatever has the focus.
        world.App.WindowFocused = true;
        // With feedFocus off the value set by hand must survive, even in the rows where the window
        // has no focus.
        display.Frame(world, feedFocus: false);
        Assert.True(world.App.WindowFocused);
        world.Shutdown();
    }

    [Fact]
    public void The_cursor_hides_while_the_bus_is_driven_by_keys_and_comes_back_when_the_mouse_moves()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        var window = new FakeWindow();
        var display = new DesktopWindow(uncapped: false);
        host.World.Services.Set<IDisplay>(display);
        display.Attach(window);
        host.Start("TestTrack");
        // Gives the pointer a resting place first, so that its later move can be told from its
        // first appearance.
        host.PointerAt(new System.Numerics.Vector2(600, 300));
        host.Step(5);
        display.Frame(host.World);
        Assert.Equal(["shown"], window.Cursor);

        host.HoldKey(Key.W);
        host.Step(2);
        display.Frame(host.World);
        // The second frame changes nothing and must not add another "hidden": the window is told
        // only when the wish changes.
        display.Frame(host.World);
        Assert.Equal(["shown", "hidden"], window.Cursor);

        host.PointerAt(new System.Numerics.Vector2(640, 330));
        host.Step();
        display.Frame(host.World);
        Assert.Equal(["shown", "hidden", "shown"], window.Cursor);
        host.Quit();
    }

    /// <summary>
    /// Notes each call in the order it comes. ShowRewarded only writes down the placement and does
    /// not run onReward.
    /// </summary>
    private sealed class RecordingAds : IAdvertising
    {
        public readonly List<string> Calls = [];
        public void ShowBanner() => Calls.Add("banner");
        public void ShowMediumRectangle() => Calls.Add("mrec show");
        public void HideMediumRectangle() => Calls.Add("mrec hide");
        public void ShowInterstitial(string placement) => Calls.Add("interstitial: " + placement);
        public void ShowRewarded(Action onReward, string placement) => Calls.Add("rewarded: " + placement);
        public void OpenPrivacyPolicy() => Calls.Add("privacy");
    }

    [Fact]
    public void Another_window_taking_the_focus_pauses_a_career_level_through_its_pause_panel_without_an_interstitial()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        var ads = new RecordingAds();
        host.World.Services.Set<IAdvertising>(ads);
        var window = new FakeWindow();
        var display = new DesktopWindow(uncapped: false);
        host.World.Services.Set<IDisplay>(display);
        display.Attach(window);
        host.Start("GamePlay");
        host.Step(30);
        // Found in its own world: another test's level may have published itself in the static meanwhile.
        var gm = host.World.FindFirst<GameManager>()!;
        Assert.False(gm.LevelPausePanel!.Active);
        // Drops what the level's start asked for, so that the comparison below sees only the calls
        // made by the pause.
        ads.Calls.Clear();

        // The display's frame carries the lost focus into the world, and the game reacts to it in
        // the step that follows, so the order matters.
        window.IsFocused = false;
        display.Frame(host.World);
        host.Step();

        Assert.True(gm.LevelPausePanel.Active);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        // The pause panel does ask for an interstitial, but the game turns it down and logs the
        // reason, so only the banner reaches the service.
        Assert.Equal(["banner"], ads.Calls);
        Assert.Contains(host.Log, l => l.Contains("No interstitial for \"Ad show on level pause\""));
        host.Quit();
    }
}
