/*
 * Checks that the settings panel, the store, the engine's volume and quality, and the clip player
 * agree, and that the values survive on disk. Start builds a small scene with the run's services
 * and the panel, seeds the store first and returns a Screen to drag and read through. Tests of
 * GameSettings need no scene and load or parse the resource against a bare World. The second class
 * opens the panel from the game's own scenes through visible buttons, and clears the static state
 * those scenes use after each case.
 */
using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Audio;
using Busway.Packages.Audio;

namespace Busway.Game.Tests.Audio;

/// <summary>The shared settings panel, the shipped "GameSettings" resource, and the settings a run starts with.</summary>
public sealed class SettingsPanelTests
{
    private sealed class Screen(HeadlessHost host, SettingPannel panel)
    {
        public HeadlessHost Host { get; } = host;
        public SettingPannel Panel { get; } = panel;
        public World World => Host.World;
        public KeyValueStore Store => World.Store;
        public ClipAudioPlayer Player => World.FindFirst<ClipAudioPlayer>()!;

        /// <summary>
        /// Sprite names in the order of buttonsImages, where the index equals the quality level: 0
        /// low, 1 medium, 2 high.
        /// </summary>
        public string[] Looks => [.. Panel.buttonsImages.Select(b => b.Sprite!.Name)];

        /// <summary>
        /// Sets a slider with a single click on its track. With X 100, Width 200 and value 0.3 the
        /// point lies at 160 in layer units; the layer's scale then turns it into the host's
        /// coordinates. Callers compare to two decimals because the value comes from a position.
        /// </summary>
        public void Drag(SliderWidget slider, float value)
        {
            var layer = slider.Layer!;
            var r = slider.Rect;
            Host.Click(new System.Numerics.Vector2(r.X + r.Width * value, r.Y + r.Height / 2) * layer.Scale);
        }
    }

    /// <summary>A screen with the run's services and a hidden settings panel, shown unless asked not to.</summary>
    private static Screen Start(Action<KeyValueStore>? stored = null, bool show = true)
    {
        SettingPannel panel = null!;
        // The lambda runs only when the scene starts, so the stored values below are in place
        // before the services read them, and panel is null until then.
        var host = new HeadlessHost(new SceneCatalog().Add("Screen", s =>
        {
            RunServices.Ensure(s.World);
            panel = SettingsScreen.Build(UiKit.Layer(s, "UI"));
        }), new WorldOptions { Seed = 1 });
        stored?.Invoke(host.World.Store);
        host.Start("Screen");
        host.Step();
        // Left closed, the panel can't apply anything, so a test sees what the services do by
        // themselves.
        if (show) panel.Open();
        host.Step();
        return new Screen(host, panel);
    }

    private static readonly string[] HighMarked = ["Quality Normal", "Quality Normal", "Quality Selected"];

    [Fact]
    public void First_run_shows_full_volume_and_high_quality_and_stores_the_quality()
    {
        var s = Start();
        Assert.Equal(1f, s.Panel.volumeSlider!.Value);
        Assert.Equal(1f, s.World.Audio.MasterVolume);
        Assert.Equal(2, s.World.App.QualityLevel);
        // Showing the panel writes the quality even though nobody chose one, unlike the music and
        // effect volumes checked below.
        Assert.Equal(2, s.Store.GetInt("CurrentQualitySettings"));
        Assert.Equal(HighMarked, s.Looks);
        // Looking is not choosing: the music and effect volumes stay the resource's, unstored.
        Assert.Equal((0.7f, 1f), (s.Panel.musicVolumeSlider!.Value, s.Panel.sfxVolumeSlider!.Value));
        Assert.False(s.Store.HasKey("MusicVolume") || s.Store.HasKey("SFXVolume"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_quality_out_of_range_is_taken_as_high_and_overwritten(int stored)
    {
        // The rows lie on either side of the valid range 0 to 2, and both must end at 2 rather
        // than at the nearest bound, which for -1 would be 0.
        var s = Start(store => store.SetInt("CurrentQualitySettings", stored));
        Assert.Equal(2, s.Store.GetInt("CurrentQualitySettings"));
        Assert.Equal(2, s.World.App.QualityLevel);
        Assert.Equal(HighMarked, s.Looks);
    }

    [Theory]
    [InlineData("Low Button", 0, new[] { "Quality Selected", "Quality Normal", "Quality Normal" })]
    [InlineData("Medium Button", 1, new[] { "Quality Normal", "Quality Selected", "Quality Normal" })]
    [InlineData("High Button", 2, new[] { "Quality Normal", "Quality Normal", "Quality Selected" })]
    public void A_quality_button_stores_applies_and_marks_only_itself(string button, int quality, string[] looks)
    {
        // Starts from a level other than the one under test, 0 for high and 2 for the others, so
        // that the click has something to change.
        var s = Start(store => store.SetInt("CurrentQualitySettings", quality == 2 ? 0 : 2));
        s.Host.Click(s.Panel.buttonsImages[quality]);
        Assert.Equal(button, s.Panel.buttonsImages[quality].Owner.Name);
        Assert.Equal(quality, s.Store.GetInt("CurrentQualitySettings"));
        Assert.Equal(quality, s.World.App.QualityLevel);
        Assert.Equal(looks, s.Looks);

        s.Panel.Close();
        // Moves the level away from the saved one, to 2 when low is saved and to 0 otherwise; if
        // it already matched, reopening would prove nothing.
        s.World.App.QualityLevel = quality == 0 ? 2 : 0; // something else moved it
        s.Panel.Open();                                                         // showing again re-applies the saved one
        Assert.Equal(quality, s.World.App.QualityLevel);
    }

    [Fact]
    public void The_volume_slider_stores_and_applies_and_the_next_showing_starts_there()
    {
        var s = Start();
        s.Drag(s.Panel.volumeSlider!, 0.3f);
        Assert.Equal(0.3f, s.Store.GetFloat("CurrentVolume"), 2);
        Assert.Equal(0.3f, s.World.Audio.MasterVolume, 2);

        s.Panel.Close();
        // Puts the master volume off the stored 0.3, so only reopening the panel can bring it
        // back.
        s.World.Audio.MasterVolume = 1f;
        s.Panel.Open();
        Assert.Equal(0.3f, s.Panel.volumeSlider!.Value, 2);
        Assert.Equal(0.3f, s.World.Audio.MasterVolume, 2);
    }

    [Fact]
    public void The_music_and_effect_sliders_are_heard_at_once_and_kept_in_the_store()
    {
        var s = Start();
        // The tune has to be playing before the drag, because the check is on the volume of that
        // running voice.
        s.Player.PlayMusic(ClipNames.MainMenuMusic);
        s.Drag(s.Panel.musicVolumeSlider!, 0.2f);
        Assert.Equal(0.2f, s.Store.GetFloat("MusicVolume"), 2);
        Assert.Equal(0.2f, s.Player.MusicVoice!.Volume, 2); // the tune playing, not only the next one

        s.Drag(s.Panel.sfxVolumeSlider!, 0.5f);
        Assert.Equal(0.5f, s.Store.GetFloat("SFXVolume"), 2);
        // The effect is played after the drag, and its voice, the last in the list, must start at
        // the new volume.
        s.Player.PlaySound(ClipNames.ButtonClick);
        Assert.Equal(0.5f, s.World.Audio.Voices.Last().Volume, 2);
        Assert.Equal(0.5f, s.World.Settings.SFXVolume, 2);
    }

    [Fact]
    public void Saved_settings_hold_from_the_start_of_a_run_before_any_panel_is_shown()
    {
        var s = Start(store =>
        {
            store.SetFloat("CurrentVolume", 0.4f);
            store.SetInt("CurrentQualitySettings", 0);
            store.SetFloat("MusicVolume", 0.2f);
            store.SetFloat("SFXVolume", 0.6f);
        }, show: false);
        // These come from the services alone: the panel was built but not opened.
        Assert.Equal(0.4f, s.World.Audio.MasterVolume);
        Assert.Equal(0, s.World.App.QualityLevel);
        Assert.Equal((0.2f, 0.6f), (s.Player.MusicVolume, s.Player.SfxVolume));
    }

    [Fact]
    public void Settings_survive_a_restart()
    {
        // Both hosts use this folder as their data folder, so it is the only way values pass from
        // the first run to the second.
        var folder = Directory.CreateTempSubdirectory("busway-settings-").FullName;
        try
        {
            SettingPannel panel = null!;
            var catalog = new SceneCatalog().Add("Screen", sc =>
            {
                RunServices.Ensure(sc.World);
                // Both hosts share the catalog, so the second start points panel at the new
                // scene's panel.
                panel = SettingsScreen.Build(UiKit.Layer(sc, "UI"));
            });
            var first = new HeadlessHost(catalog, new WorldOptions { Seed = 1, DataFolder = folder }).Start("Screen");
            first.Step();
            panel.Open();
            panel.SetMedium();
            // Values are set directly rather than dragged, which lets the second run be compared
            // exactly.
            panel.volumeSlider!.Value = 0.5f;
            panel.musicVolumeSlider!.Value = 0.1f;
            // The panel is still open, so the quit, not a close, has to carry the values to disk.
            first.Quit();

            var second = new HeadlessHost(catalog, new WorldOptions { Seed = 1, DataFolder = folder }).Start("Screen");
            // The panel of the second run stays closed; the values must be applied by the services
            // at start.
            second.Step();
            Assert.Equal(1, second.World.App.QualityLevel);
            Assert.Equal(0.5f, second.World.Audio.MasterVolume);
            Assert.Equal(0.1f, second.World.FindFirst<ClipAudioPlayer>()!.MusicVolume);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Closing_the_panel_writes_the_settings_to_disk_at_once()
    {
        var folder = Directory.CreateTempSubdirectory("busway-settings-").FullName;
        try
        {
            SettingPannel panel = null!;
            var host = new HeadlessHost(new SceneCatalog().Add("Screen", sc =>
            {
                RunServices.Ensure(sc.World);
                panel = SettingsScreen.Build(UiKit.Layer(sc, "UI"));
            }), new WorldOptions { Seed = 1, DataFolder = folder }).Start("Screen");
            host.Step();
            panel.Open();
            host.Step();
            panel.musicVolumeSlider!.Value = 0.25f;
            panel.SetLow();
            string prefs = Path.Combine(folder, "prefs.json");
            // The file may not exist yet, and the short circuit then keeps ReadAllText from
            // throwing. Either way the change must not be on disk before the close.
            Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("MusicVolume"));

            host.Click(panel.Owner.FindDescendant(SettingsScreen.CloseButtonName)!.Get<ButtonWidget>()!);
            Assert.False(panel.Owner.Active);
            // Read while the host is still running, so the close itself must have written the
            // file.
            var saved = File.ReadAllText(prefs);
            // Matches raw text, so it depends on the space after the colon and on how the number
            // is written.
            Assert.Contains("\"MusicVolume\": 0.25", saved);
            Assert.Contains("\"CurrentQualitySettings\": 0", saved);
            Assert.False(host.World.Store.HasUnsavedChanges);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_shipped_resource_holds_the_new_asset_values()
    {
        var world = new World(new SceneCatalog());
        var settings = GameSettings.Load(world.Store, world.Log);
        Assert.Equal((1f, 60, false, 0.7f, 1f),
            (settings.timeScale, settings.framerate, settings.showFPSCounter, settings._MusicVolume, settings._SFXVolume));
        // The shipped volumes equal the fallback ones, 0.7 and 1, so the values alone can't show
        // that the resource was read. The empty log does, since a missing or damaged resource logs
        // a line.
        Assert.Empty(world.Log.Lines);
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{ not json", "damaged")]
    [InlineData("[1, 2]", "damaged")]
    [InlineData("{\"_MusicVolume\": \"loud\"}", "damaged")]
    [InlineData("{\"_MusicVolume\": 3}", "damaged")]
    public void A_missing_or_damaged_resource_gives_the_defaults_and_one_log_line(string? json, string word)
    {
        var world = new World(new SceneCatalog());
        // Besides null and broken syntax, the rows cover valid JSON of the wrong shape: an array
        // at the top, text where a number belongs, and a volume of 3, which is out of range. All
        // fall back to the defaults instead of being clamped or partly used.
        var settings = GameSettings.FromJson(json, world.Store, world.Log);
        Assert.Equal((0.7f, 1f), (settings.MusicVolume, settings.SFXVolume));
        var line = Assert.Single(world.Log.Lines);
        Assert.Contains("\"GameSettings\"", line);
        Assert.Contains(word, line);
    }

    [Fact]
    public void The_resource_gives_the_volumes_until_the_player_stores_their_own()
    {
        var world = new World(new SceneCatalog());
        // The unknown key "later" must be ignored, not treated as damage.
        var settings = GameSettings.FromJson("{\"_MusicVolume\": 0.4, \"_SFXVolume\": 0.9, \"later\": true}", world.Store, world.Log);
        Assert.Equal((0.4f, 0.9f), (settings.MusicVolume, settings.SFXVolume));
        settings.MusicVolume = 0.2f;
        Assert.Equal(0.2f, world.Store.GetFloat("MusicVolume"));
        Assert.Equal(0.4f, settings._MusicVolume); // setting writes the store only
        // Written straight to the store, past the settings object, to show that the getter looks
        // there when read and keeps no earlier copy.
        world.Store.SetFloat("SFXVolume", 0.3f);
        Assert.Equal(0.3f, settings.SFXVolume);
    }
}

/// <summary>Where the settings panel is met in the game's own scenes.</summary>
[Collection(GameStatics.Name)]
public sealed class SettingsPlacementTests : IDisposable
{
    /// <summary>
    /// The scenes leave their choices and instances in statics, which would otherwise reach the
    /// next case.
    /// </summary>
    public void Dispose()
    {
        Busway.Game.State.GameConstants.slctdBus = Busway.Game.State.GameConstants.slctdLvl = Busway.Game.State.GameConstants.parkingLevel = 0;
        Busway.Game.Career.GameManager.Instance = null;
        Busway.Game.State.LevelSelectionmy.Instance = null;
        SoundManager.Instance = null;
    }

    private static ButtonWidget Shown(HeadlessHost host, string name)
    {
        var all = new List<ButtonWidget>();
        host.World.FindAll(all);
        // Hidden panels can hold buttons of the same name, so only those active in the tree count,
        // and exactly one must be left.
        return all.Single(b => b.Owner.Name == name && b.Owner.ActiveInTree);
    }

    private static HeadlessHost Start(string scene)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 6 }).Start(scene);
        host.Step(3);
        return host;
    }

    [Fact]
    public void The_main_menu_settings_button_opens_the_panel_which_leads_to_the_classic_menu()
    {
        var host = Start("MainMenu");
        host.Click(Shown(host, "Settings Button"));
        var panel = host.World.FindFirst<SettingPannel>()!;
        Assert.Equal("SettingPanel", panel.Owner.Name);
        // Clicks the widget itself, while the other clicks in this test go through the host.
        Shown(host, "Low Button").Click();
        Assert.Equal(0, host.World.App.QualityLevel);

        host.Click(Shown(host, "Classic Menu Button"));
        host.Step();
        Assert.Equal(ClassicMenuScene.Name, host.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("GamePlay", "Level Pause Panel")]
    [InlineData("ParkingMode", "Pause Panel")]
    public void A_pause_panel_opens_the_settings_over_it_and_escape_closes_them_first(string scene, string pausePanel)
    {
        var host = Start(scene);
        host.Click(Shown(host, "Pause Button"));
        host.Click(Shown(host, SettingsScreen.OpenButtonName));
        var panel = host.World.FindFirst<SettingPannel>()!;
        Assert.True(panel.IsRunning);
        host.Click(Shown(host, "Medium Button"));
        Assert.Equal(1, host.World.App.QualityLevel);
        // Working in the settings must not restart the clock that the pause stopped.
        Assert.Equal(0f, host.World.Clock.TimeScale); // still paused behind the settings

        // The two panels are stacked, and one Escape closes only the upper one. The first press
        // hides the settings and leaves the pause panel up; the second closes that and sets the
        // time scale back to 1.
        host.Press(Key.Escape);
        Assert.False(panel.Owner.ActiveInTree);
        // Roots without the panel give null and are skipped. The object is kept in a variable so
        // that it can still be checked once hidden.
        var pause = host.World.SceneRoots.Select(r => r.FindDescendant(pausePanel)).First(o => o is not null)!;
        Assert.True(pause.ActiveInTree);
        host.Press(Key.Escape);
        Assert.False(pause.ActiveInTree);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }
}
