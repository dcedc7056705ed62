/*
 * Runs the game's real scenes in a headless host to check how levels react to window focus, pad,
 * keys, touches and clicks. Start picks the level through static fields, installs a recording
 * platform and seeds the store before the scene begins; the tests then feed input and read panels,
 * clock, log and advert calls. The helpers look widgets up afresh by object name, since scenes
 * build their own. Dispose resets the static selections and instances, which are shared between
 * hosts.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Controls;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Controls;

/// <summary>
/// A level at a PC: the window losing the focus pauses it (and a menu just waits), the pad's Start pauses and
/// resumes, the panels take the focus ring, the on-screen buttons make way for keys and come back for touches, and
/// the first level says which keys drive.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class LevelControlsTests : IDisposable
{
    private readonly RecordingPlatform _platform = new();

    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        GameManager.Instance = null;
        LevelSelectionmy.Instance = null;
    }

    /// <summary>
    /// The order matters: level numbers, platform and stored settings have to be in place before
    /// the scene starts and reads them. The level goes to both modes' fields, so the caller needn't
    /// say which kind of scene it opens, and the fixed seed keeps runs repeatable.
    /// </summary>
    private HeadlessHost Start(string scene, int level = 0, Action<KeyValueStore>? stored = null)
    {
        GameConstants.slctdLvl = GameConstants.parkingLevel = level;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        _platform.InstallIn(host.World);
        stored?.Invoke(host.World.Store);
        host.Start(scene);
        host.Step(2);
        return host;
    }

    private static ButtonWidget Button(HeadlessHost host, string name)
    {
        var all = new List<ButtonWidget>();
        host.World.FindAll(all);
        // Filters by ActiveInTree because an inactive object may carry the same name. First throws
        // when nothing matches, so a missing button fails the test at the lookup.
        return all.First(b => b.Owner.Name == name && b.Owner.ActiveInTree);
    }

    /// <summary>
    /// Stricter than Button above: the UI must also be able to reach the widget, and a missing one
    /// gives false instead of throwing, which makes this usable as a condition to wait on.
    /// </summary>
    private static bool CanPress(HeadlessHost host, string name)
    {
        var all = new List<ButtonWidget>();
        host.World.FindAll(all);
        return all.Any(b => b.Owner.Name == name && host.World.Ui.IsReachable(b));
    }

    private static void LoseFocus(HeadlessHost host)
    {
        // Setting the flag does nothing visible by itself; the step gives the game a frame in
        // which to notice the change.
        host.World.App.WindowFocused = false;
        host.Step();
    }

    [Fact]
    public void A_career_level_pauses_once_per_lost_focus_through_its_pause_panel_and_asks_for_no_interstitial()
    {
        var host = Start("GamePlay");
        var gm = GameManager.Instance!;
        var session = host.World.LevelSession!;
        int paused = 0;
        session.Paused += _ => paused++;
        // Drops the calls made while the scene was starting, so the advert assertions below see
        // just what the pause causes.
        _platform.Calls.Clear();

        LoseFocus(host);
        Assert.Equal(1, paused);
        Assert.Equal(Busway.Game.Session.LevelState.Paused, session.State);
        Assert.True(gm.LevelPausePanel!.Active);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        // The pause panel still shows its banner. Compare the end of this test, where the player's
        // own pause puts an interstitial in front of it.
        Assert.Equal(["banner"], _platform.AdCalls);
        Assert.Contains(host.Log, l => l == "Level paused: the window lost the focus");

        // Resumed while still away (a click the window took without the focus): no second pause.
        host.Click(Button(host, "Resume Button"));
        // Ten more frames without focus must not pause again: the trigger is the moment of losing
        // the focus, not the state of being without it.
        host.Step(10);
        Assert.False(gm.LevelPausePanel.Active);

        // Back, then away again: paused again. The player's own pause still asks for its interstitial.
        host.World.App.WindowFocused = true;
        host.Step();
        LoseFocus(host);
        Assert.True(gm.LevelPausePanel.Active);
        host.World.App.WindowFocused = true;
        host.Click(Button(host, "Resume Button"));
        _platform.Calls.Clear();
        host.Click(Button(host, "Pause Button"));
        Assert.Equal(["interstitial: Ad show on level pause", "banner"], _platform.AdCalls);
    }

    [Fact]
    public void Over_a_result_panel_a_lost_focus_changes_nothing()
    {
        var host = Start("GamePlay");
        var gm = GameManager.Instance!;
        // The result panel is up before the focus goes, so the pause panel would have to open over
        // it if the level state were ignored.
        gm.LevelFailed();
        host.Step();
        LoseFocus(host);
        host.Step(5);
        Assert.False(gm.LevelPausePanel!.Active);
        Assert.True(gm.LevelFailedPanel!.Active);
    }

    [Fact]
    public void A_parking_level_pauses_with_its_sound_through_OpenPanel_and_asks_for_no_interstitial()
    {
        var host = Start("ParkingMode");
        // The pause button isn't taken to be reachable as soon as the scene starts. The limit of
        // 2000 turns a button that never appears into a failure with a message rather than an
        // endless wait.
        Assert.True(host.StepUntil(() => CanPress(host, "Pause Button"), 2000), "the pause button never came up");
        var manager = host.World.FindFirst<ParkingManager>()!;
        _platform.Calls.Clear();

        LoseFocus(host);
        Assert.True(manager.PausePanel!.Active);
        Assert.True(host.World.Audio.Paused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.DoesNotContain(_platform.AdCalls, c => c.StartsWith("interstitial"));
        Assert.Contains(host.Log, l => l == "No interstitial for \"Ad show on screen pause\": the game paused itself");
    }

    [Fact]
    public void A_menu_just_waits_when_the_focus_goes()
    {
        var host = Start("MainMenu", stored: s => s.SetInt(PlayerPrefsHandler.privacyPolicy, 1));
        host.Step(5);
        // The snapshot of time and reachable buttons is taken before the focus goes. Thirty steps
        // later the clock must have moved on at normal speed with the same buttons on offer.
        double before = host.World.Clock.Time;
        var shown = ActiveNames(host);

        LoseFocus(host);
        host.Step(30);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.True(host.World.Clock.Time > before);
        Assert.Equal(shown, ActiveNames(host));
        Assert.DoesNotContain(host.Log, l => l.StartsWith("Level paused"));
    }

    private static List<string> ActiveNames(HeadlessHost host)
    {
        var all = new List<ButtonWidget>();
        host.World.FindAll(all);
        // Sorted by name so that two snapshots compare equal whatever order the search returned
        // the widgets in.
        return [.. all.Where(b => host.World.Ui.IsReachable(b)).Select(b => b.Owner.Name).Order()];
    }

    [Fact]
    public void The_pads_Start_pauses_and_resumes_and_a_shown_panel_takes_the_focus_ring_for_the_pad()
    {
        var host = Start("GamePlay");
        var gm = GameManager.Instance!;
        var pause = Button(host, "Pause Button");

        // Driving: the arrows steer and accelerate, no focus ring comes up.
        host.Press(Key.Up);
        Assert.False(pause.IsFocused);

        host.Press(Key.GamepadStart);
        Assert.True(gm.LevelPausePanel!.Active);
        host.Press(Key.Up);
        Assert.Equal("Resume Button", host.World.FindFirst<FocusNavigator>()!.Focused?.Owner.Name);
        host.Press(Key.GamepadA);
        Assert.False(gm.LevelPausePanel.Active);

        host.Press(Key.GamepadStart);
        Assert.True(gm.LevelPausePanel.Active);
        host.Press(Key.GamepadStart);
        Assert.False(gm.LevelPausePanel.Active);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void The_on_screen_buttons_hide_a_few_seconds_after_driving_by_keys_and_come_back_for_a_touch_or_a_click_on_them()
    {
        var host = Start("TestTrack");
        var controls = host.World.FindFirst<DrivingControls>()!;
        var pedal = controls.AcceleratorButton!;
        var shown = host.World.FindFirst<OnScreenControls>()!;
        Assert.True(pedal.Owner.ActiveInTree);

        host.HoldKey(Key.W);
        // The two waits bracket the delay: after 2 s of driving by keys the pedal is still there,
        // and after 3.5 s it must be gone.
        host.StepSeconds(2f);
        Assert.True(pedal.Owner.ActiveInTree);
        host.StepSeconds(1.5f);
        Assert.False(pedal.Owner.ActiveInTree);
        Assert.False(shown.Shown);
        // The keys still drive with the buttons away.
        Assert.Equal(1f, controls.Accelerator);
        host.ReleaseKey(Key.W);

        // The touch lands away from the pedal, which is enough to bring the buttons back. A mouse
        // click is treated more strictly further down, where the place of the click decides.
        host.TouchDown(1, new Vector2(640, 300));
        host.Step();
        host.TouchUp(1);
        host.Step();
        Assert.True(pedal.Owner.ActiveInTree);

        host.HoldKey(Key.Up);
        host.StepSeconds(3.5f);
        host.ReleaseKey(Key.Up);
        Assert.False(pedal.Owner.ActiveInTree);
        // A click far from them leaves them away; one where the pedal stands brings them back.
        host.Click(new Vector2(640, 200));
        Assert.False(pedal.Owner.ActiveInTree);
        // The rectangle is in the layer's own units, so it is multiplied by the layer's scale to
        // get the screen point that Click expects.
        host.Click(pedal.Rect.Center * pedal.Layer!.Scale);
        Assert.True(pedal.Owner.ActiveInTree);
    }

    [Theory]
    [InlineData(TouchControlsMode.Always, true)]
    [InlineData(TouchControlsMode.Never, false)]
    public void The_players_choice_of_always_or_never_stands_whatever_drives(TouchControlsMode mode, bool shown)
    {
        var host = Start("TestTrack", stored: s => s.SetInt(PlayerPrefsHandler.touchControls, (int)mode));
        var pedal = host.World.FindFirst<DrivingControls>()!.AcceleratorButton!;
        Assert.Equal(shown, pedal.Owner.ActiveInTree);
        host.HoldKey(Key.W);
        // Longer than the 3.5 s that hides the buttons in the automatic mode, so Always is really
        // put to the test. The touch afterwards does the same for Never, since it would otherwise
        // bring them back.
        host.StepSeconds(4f);
        host.ReleaseKey(Key.W);
        host.TouchDown(1, new Vector2(640, 300));
        host.Step(2);
        Assert.Equal(shown, pedal.Owner.ActiveInTree);
    }

    [Fact]
    public void The_first_level_shows_the_bound_keys_or_the_pads_buttons_and_later_levels_show_none()
    {
        // The stored text names the throttle alone, and the hint shows the usual keys for the
        // other actions, so a partial entry leaves the rest at their defaults.
        var host = Start("GamePlay", stored: s => s.SetString(PlayerPrefsHandler.keyBindings, "Throttle=I,Up"));
        var hint = host.World.FindFirst<ControlsHint>()!;
        Assert.Equal("I/UP accelerate  ·  S/DOWN brake, hold to reverse  ·  A/LEFT, D/RIGHT steer\nSPACE handbrake  ·  H horn  ·  C view  ·  ESC pause",
            hint.Text!.Text);

        // Rebinding while the hint is on screen must change its text by the next frame, so the
        // hint can't be fixed when the level starts.
        ControlBindings.Of(host.World).Bind(ControlBindings.HornAction, 0, Key.J);
        host.Step();
        Assert.Contains("J horn", hint.Text.Text);

        // Steering by the pad's axis switches the whole hint to the pad's wording. The axis is
        // released before the timed wait for the hint to disappear.
        host.HoldAxis(DrivingControls.SteerAxis, 0.8f);
        host.Step(2);
        Assert.Equal(ControlsHint.PadHint, hint.Text.Text);
        host.ReleaseAxis(DrivingControls.SteerAxis);

        host.StepSeconds(hint.Seconds);
        Assert.False(hint.Owner.ActiveInTree);

        // The static still points at the first host's manager, so it is cleared before a second
        // host starts a level in the same test.
        GameManager.Instance = null;
        var later = Start("GamePlay", level: 1);
        Assert.Null(later.World.FindFirst<ControlsHint>());
    }
}
