/*
 * Drives the classic menu scene in a headless host and checks what its buttons do to the store,
 * the audio, the log and the active scene. Most tests call Open, which builds the host, installs
 * the ad recorder, seeds the store, starts the scene and returns a Menu for finding widgets by
 * owner name. SoundManager.Instance is static and outlives a host, so Dispose clears it and the
 * class belongs to the GameStatics collection. The last test skips Open and builds a bare scene
 * holding only the menu script.
 */
using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Menus;
using Busway.Game.Scenes;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Audio;

/// <summary>The "ClassicMenu" scene and its controller, driven through its buttons.</summary>
[Collection(GameStatics.Name)]
public sealed class ClassicMenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so recorded requests don't carry
    /// over between cases.
    /// </summary>
    private readonly RecordingPlatform _ads = new();

    /// <summary>
    /// xUnit calls this after each case; without it the next one could find a sound manager
    /// belonging to a finished world.
    /// </summary>
    public void Dispose() => SoundManager.Instance = null;

    /// <summary>
    /// The lookups search the world again at each access, so they follow the scene now loaded. The
    /// null-forgiving marks check nothing at run time.
    /// </summary>
    private sealed class Menu(HeadlessHost host)
    {
        public HeadlessHost Host { get; } = host;
        public World World => Host.World;
        public mainMenuScript Script => World.FindFirst<mainMenuScript>()!;
        public SoundManager Sounds => World.FindFirst<SoundManager>()!;
        public KeyValueStore Store => World.Store;

        public ButtonWidget Button(string name)
        {
            // Single throws when no button or more than one has the name, so a missing or doubled
            // button fails here rather than in a later assertion.
            var all = new List<ButtonWidget>();
            World.FindAll(all);
            return all.Single(b => b.Owner.Name == name);
        }

        public void Click(string name) => Host.Click(Button(name));
        public Voice? NewestVoice => World.Audio.Voices.LastOrDefault();
    }

    private Menu Open(Action<KeyValueStore>? stored = null)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions
        {
            Seed = 3,
            Settings = new Dictionary<string, string>
            {
                [WebLinks.PrivacyPolicy] = "https://busway.example.org/privacy",
                [WebLinks.StorePage] = "https://busway.example.org/store",
            },
        });
        _ads.InstallIn(host.World);
        // Values go into the store before Start, so that the scene already finds them when it sets
        // itself up.
        stored?.Invoke(host.World.Store);
        host.Start(ClassicMenuScene.Name);
        host.Step(2);
        return new Menu(host);
    }

    [Fact]
    public void First_run_starts_the_balance_at_250_hides_the_overlay_and_plays_the_menu_tune()
    {
        var m = Open();
        Assert.Equal(250, m.Store.GetInt("Cash"));
        Assert.Equal("250", m.Script.coins!.Text);
        Assert.False(m.Script.Loading!.Active);
        Assert.Equal(1f, m.World.Clock.TimeScale);
        Assert.True(m.Sounds.musicSource!.IsPlaying);
        Assert.Equal("BackgroundMusicForMainMenu", m.Sounds.musicSource.Clip!.Name);
        Assert.True(m.Sounds.musicSource.Loop);
    }

    [Theory]
    [InlineData(250, 100, 350)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)] // a balance never wraps round to a debt
    public void RewardCoins_adds_to_the_balance_and_shows_it(int cash, int amount, int expected)
    {
        // In the second row 2147483637 + 100 passes the int limit by 90; plain addition would wrap
        // to -2147483559, so the expected balance is the limit itself.
        var m = Open(s => s.SetInt("Cash", cash));
        m.Script.RewardCoins(amount);
        Assert.Equal(expected, m.Store.GetInt("Cash"));
        Assert.Equal(expected.ToString(), m.Script.coins!.Text);
    }

    [Theory]
    [InlineData("Sound Switch", "Sounds", 1f, 0f, "Switch Off")]
    [InlineData("Sound Switch", "Sounds", 0f, 1f, "Switch On")]
    [InlineData("Sound Switch", "Sounds", 0.5f, 1f, "Switch On")]   // anything but exactly 1 counts as off
    [InlineData("Music Switch", "Music", 1f, 0f, "Switch Off")]
    [InlineData("Music Switch", "Music", 0f, 1f, "Switch On")]
    public void A_switch_clicks_at_the_old_volume_then_flips_its_key_look_and_channel(string button, string key, float stored, float after, string look)
    {
        // Both keys start at 1 and then the tested one is overwritten, so a row varies a single
        // switch.
        var m = Open(s => { s.SetFloat("Sounds", 1f); s.SetFloat("Music", 1f); s.SetFloat(key, stored); });
        m.Click("Settings Button");
        // Read before the flip: in the row going from 1 to 0, the source is already silent
        // afterwards and could no longer tell how loud the click was.
        float clickVolume = m.Sounds.soundSource!.Volume;

        m.Button(button).Click();
        var click = m.NewestVoice!;
        Assert.Equal("ButtonClick", click.Clip.Name);
        Assert.Equal(clickVolume, click.Volume); // started before the switch changed anything
        Assert.Equal(after, m.Store.GetFloat(key));
        Assert.Equal(look, m.Button(button).Sprite!.Name);
        var channel = key == "Sounds" ? m.Sounds.soundSource : m.Sounds.musicSource!;
        Assert.Equal(after, channel.Volume);
    }

    [Theory]
    [InlineData(1f, 0f, "Switch On", "Switch Off")]
    [InlineData(0.5f, 1f, "Switch Off", "Switch On")]
    public void Opening_the_settings_shows_each_switch_as_stored(float sounds, float music, string soundLook, string musicLook)
    {
        var m = Open(s => { s.SetFloat("Sounds", sounds); s.SetFloat("Music", music); });
        m.Click("Settings Button");
        Assert.True(m.Script.settingsPanel!.Active);
        Assert.Equal((soundLook, musicLook), (m.Script.soundImg!.Sprite!.Name, m.Script.musicImg!.Sprite!.Name));
        m.Click("Close Button");
        Assert.False(m.Script.settingsPanel.Active);
    }

    [Fact]
    public void Play_starts_the_background_load_after_0_3_s_behind_the_overlay_and_never_fills_the_bar_itself()
    {
        var m = Open();
        // A load of one second spans many frames, which leaves time to sample the bar while it
        // moves.
        m.World.Scenes.BackgroundLoadSeconds = 1f;
        m.Script.play();
        Assert.True(m.Script.Loading!.Active);
        m.Script.play(); // a second press while the load is pending starts nothing more

        // 0.25 s is still inside the 0.3 s delay, so no load progress may show yet.
        m.Host.StepSeconds(0.25f);
        Assert.Equal(0f, m.Script.fillBar!.FillAmount);
        float last = 0f;
        bool switched = m.Host.StepUntil(() =>
        {
            // The scene is checked before the bar is read, so last keeps the value from the final
            // frame before the switch. It must end above half yet short of full.
            if (m.World.Scenes.ActiveName != ClassicMenuScene.Name) return true;
            last = m.Script.fillBar.FillAmount;
            return false;
        }, 200);
        Assert.True(switched);
        Assert.Equal("LevelSelection", m.World.Scenes.ActiveName);
        Assert.InRange(last, 0.5f, 0.95f);
        // Left at 0.3 s plus one second of loading; a second load would have switched again later.
        Assert.InRange(m.World.Clock.RealTime, 1.3, 1.4);
        m.Host.StepSeconds(2f);
        Assert.Equal("LevelSelection", m.World.Scenes.ActiveName);
    }

    [Fact]
    public void Trucks_leaves_for_the_truck_selection_at_once()
    {
        var m = Open();
        m.Click("Trucks Button");
        // One step is enough here, unlike the delayed start behind the play button.
        m.Host.Step();
        Assert.Equal("TruckSelection", m.World.Scenes.ActiveName);
    }

    [Fact]
    public void Escape_quits_with_its_log_line_and_exit_asks_first()
    {
        var m = Open();
        m.Click("Exit Button");
        // The exit button only brings up the question; answering no must leave the quit flag
        // unset, which also gives the Escape check below a clean start.
        Assert.True(m.Button("Yes Button").Owner.ActiveInTree);
        m.Click("No Button");
        Assert.False(m.World.App.QuitRequested);

        m.Host.Press(Key.Escape);
        Assert.True(m.World.App.QuitRequested);
        // The whole log line is compared, including its trailing space.
        Assert.Contains("Escape button pressed and game is quit ", m.Host.Log);
    }

    [Fact]
    public void The_policy_and_rate_pages_open_from_their_buttons()
    {
        var m = Open();
        m.Click("Policy Button");
        m.Click("Rate Button");
        // The endings match the addresses that Open puts in the world's settings, which shows that
        // each button uses its own setting.
        Assert.Contains(m.Host.Log, l => l.StartsWith("Open web page: ") && l.EndsWith("/privacy"));
        Assert.Contains(m.Host.Log, l => l.StartsWith("Open web page: ") && l.EndsWith("/store"));
    }

    [Fact]
    public void Clicks_and_switches_work_without_a_sound_manager()
    {
        SoundManager.Instance = null;
        mainMenuScript script = null!;
        // The builder lambda assigns script when Start runs it, so script is null until then.
        var host = new HeadlessHost(new SceneCatalog().Add("Bare", s => script = s.Add("Menu").Add(new mainMenuScript())),
            new WorldOptions { Seed = 1 }).Start("Bare");
        host.Step();
        script.ButtonClick();
        script.Sounds();
        script.Music();
        // Neither key was stored by the test, and one flip must leave both at 1, in line with
        // anything but exactly 1 counting as off.
        Assert.Equal((1f, 1f), (host.World.Store.GetFloat("Sounds"), host.World.Store.GetFloat("Music")));
        Assert.Empty(host.Faults);
    }
}
