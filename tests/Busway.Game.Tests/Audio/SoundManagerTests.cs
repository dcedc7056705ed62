/*
 * Checks how the sound manager picks a channel for each clip, how it applies the stored switches,
 * and which manager answers the static play call. Start builds a one-manager scene through Build,
 * lets the test write to the store before the scene loads, runs one frame and returns host and
 * manager. Tests then call PlaySound, which goes to whatever SoundManager.Instance holds, and read
 * the two sources or the world's voices. Since Instance is shared by the whole process, the class
 * joins the GameStatics collection and clears it after every test.
 */
using Busway.Engine;
using Busway.Game.Audio;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Audio;

[Collection(GameStatics.Name)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object for each test case and disposes it afterwards, so this runs between
    /// theory rows too. Without it the manager of a finished world would stay reachable through the
    /// static.
    /// </summary>
    public void Dispose() => SoundManager.Instance = null;

    /// <summary>
    /// The samples are all zero, because the tests look at a clip's name and at the playing state
    /// and not at the sound itself.
    /// </summary>
    private static SoundClip Clip(string name) => new(name, new float[4410]);

    /// <summary>A scene with one manager whose eight slots hold clips named after their slot.</summary>
    private static (HeadlessHost Host, SoundManager Manager) Start(Action<KeyValueStore>? stored = null, float authoredMusic = 0.6f)
    {
        // Filled in by the scene's build callback, so it is null until host.Start has built
        // "Menu".
        SoundManager manager = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Menu", s => manager = Build(s, "Sound Manager", authoredMusic)), new WorldOptions { Seed = 1 });
        // Has to come before host.Start: the manager reads the switches as it starts, and values
        // written later would miss that.
        stored?.Invoke(host.World.Store);
        host.Start("Menu");
        host.Step();
        return (host, manager);
    }

    private static SoundManager Build(Scene s, string name, float authoredMusic = 0.6f)
    {
        var o = s.Add(name);
        return o.Add(new SoundManager
        {
            button = Clip("button"), MainMenu = Clip("MainMenu"), GamePlay = Clip("GamePlay"), LevelComplete = Clip("LevelComplete"),
            LevelFail = Clip("LevelFail"), CheckPoint = Clip("CheckPoint"), blastSound = Clip("blastSound"), stars = Clip("stars"),
            soundSource = o.AddChild(new SceneObject("Sound")).Add(new SoundSource()),
            musicSource = o.AddChild(new SceneObject("Music")).Add(new SoundSource { Volume = authoredMusic }),
        });
    }

    [Fact]
    public void First_run_stores_both_switches_on_and_leaves_the_music_as_authored()
    {
        var (host, m) = Start();
        Assert.Equal(1f, host.World.Store.GetFloat("Sounds"));
        Assert.Equal(1f, host.World.Store.GetFloat("Music"));
        Assert.Equal(1f, m.soundSource!.Volume);
        // With an empty store the 1 that gets written is not applied to the music, which keeps the
        // 0.6 it was built with. A 1 that was already stored gives 0.25 instead, as the next test
        // shows.
        Assert.Equal(0.6f, m.musicSource!.Volume);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]      // switched off by the player: both silent
    [InlineData(1f, 1f, 1f, 0.25f)]   // music on starts at the fixed level, not the stored 1
    [InlineData(0.5f, 0.5f, 0.5f, 0.25f)]
    public void Stored_switches_set_the_channels_when_it_starts(float sounds, float music, float soundVolume, float musicVolume)
    {
        // The two channels treat a stored value differently: 0.5 for sounds becomes volume 0.5,
        // while 0.5 for music becomes 0.25, the same as 1 does. Only a stored 0 gives music volume
        // 0 here.
        var (host, m) = Start(store => { store.SetFloat("Sounds", sounds); store.SetFloat("Music", music); });
        Assert.Equal((soundVolume, musicVolume), (m.soundSource!.Volume, m.musicSource!.Volume));
        // The fixed music level must not be written back, so a stored 1 still reads 1 after the
        // channel was set to 0.25.
        Assert.Equal((sounds, music), (host.World.Store.GetFloat("Sounds"), host.World.Store.GetFloat("Music")));
    }

    [Theory]
    [InlineData(NameOfSounds.Button, "button", false)]
    [InlineData(NameOfSounds.MainMenu, "MainMenu", true)]
    [InlineData(NameOfSounds.CheckPoint, "CheckPoint", false)]
    [InlineData(NameOfSounds.GamePlay, "GamePlay", true)]
    [InlineData(NameOfSounds.LevelComplete, "LevelComplete", false)]
    [InlineData(NameOfSounds.LevelFail, "LevelFail", false)]
    [InlineData(NameOfSounds.blastSound, "blastSound", false)]
    [InlineData(NameOfSounds.stars, "stars", false)]
    public void Each_slot_plays_its_clip_on_its_channel(NameOfSounds id, string clip, bool music)
    {
        var (_, m) = Start();
        SoundManager.PlaySound(id);
        var channel = music ? m.musicSource! : m.soundSource!;
        // The opposite channel is checked as well, so a request that started its clip on both
        // sources would fail.
        var other = music ? m.soundSource! : m.musicSource!;
        Assert.Equal(clip, channel.Clip!.Name);
        Assert.Equal(music, channel.Loop);
        Assert.True(channel.IsPlaying);
        Assert.False(other.IsPlaying);
    }

    [Fact]
    public void A_new_request_on_a_channel_cuts_off_what_it_was_playing()
    {
        var (host, m) = Start();
        SoundManager.PlaySound(NameOfSounds.MainMenu);
        host.Step(30);
        // Single throws unless exactly one voice is playing, so this also shows that the first
        // request made one voice and that it still runs after 30 frames.
        var first = host.World.Audio.Voices.Single(v => v.IsPlaying);
        SoundManager.PlaySound(NameOfSounds.MainMenu);
        Assert.False(first.IsPlaying);
        // No frame is stepped after the second request, so a voice that really started over stands
        // at 0 seconds, while a continued one would be 30 frames in.
        Assert.Equal(0, host.World.Audio.Voices.Single(v => v.IsPlaying).Seconds, 6); // from the beginning
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_id_outside_the_slots_plays_nothing(int id)
    {
        var (host, _) = Start();
        // A C# enum cast is not range-checked, so these numbers reach PlaySound as they are. With
        // eight slots counted from 0, 8 is the first value past the end and -1 the last before the
        // start.
        SoundManager.PlaySound((NameOfSounds)id);
        Assert.Empty(host.World.Audio.Voices);
    }

    [Fact]
    public void The_manager_created_last_is_the_one_that_plays()
    {
        SoundManager first = null!, second = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Menu", s =>
        {
            first = Build(s, "First");
            second = Build(s, "Second");
        }), new WorldOptions { Seed = 1 }).Start("Menu");
        host.Step();
        // Both managers live in the same scene, and the one built second takes over the static, so
        // play requests no longer reach the first.
        Assert.Same(second, SoundManager.Instance);
        SoundManager.PlaySound(NameOfSounds.Button);
        Assert.True(second.soundSource!.IsPlaying);
        Assert.False(first.soundSource!.IsPlaying);
    }

    [Fact]
    public void With_no_manager_alive_play_does_nothing()
    {
        SoundManager.Instance = null;
        // There is no world to look at yet, so this call passes by not throwing. The later one
        // must also leave the voice list empty.
        SoundManager.PlaySound(NameOfSounds.Button); // none made yet

        var host = new HeadlessHost(new SceneCatalog()
            .Add("Menu", s => Build(s, "Sound Manager"))
            .Add("Elsewhere", s => s.Add("Nothing")), new WorldOptions { Seed = 1 }).Start("Menu");
        host.Step();
        host.World.Scenes.Load("Elsewhere");
        host.Step(2);
        SoundManager.PlaySound(NameOfSounds.MainMenu); // its scene is gone
        Assert.Empty(host.World.Audio.Voices);
    }

    [Fact]
    public void The_settings_operations_set_the_channel_volumes()
    {
        var (_, m) = Start();
        m.SoundSettings(0.3f);
        m.MusicSettings(0.8f);
        // Volumes given here are taken as they are: 0.8 for music stays 0.8 and is not turned into
        // the fixed 0.25 used at start.
        Assert.Equal((0.3f, 0.8f), (m.soundSource!.Volume, m.musicSource!.Volume));
    }

    [Fact]
    public void The_level_complete_handler_starts_the_complete_music_once_its_object_starts()
    {
        var ads = new RecordingPlatform();
        SceneObject panel = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Level", s =>
        {
            // Built inactive, so the handler on it does not start and three frames pass without a
            // clip request.
            panel = s.Add(new SceneObject("Complete Panel") { Active = false });
            panel.Add(new levelhandlerr());
        }), new WorldOptions { Seed = 1 });
        ads.InstallIn(host.World);
        host.Start("Level");
        host.Step(3);
        Assert.Empty(ads.ClipCalls);
        panel.Show();
        host.Step();
        // Showing the panel a second time must not ask for the music again. The request belongs to
        // the handler's first start and not to each activation, so the list keeps one entry.
        panel.Hide();
        panel.Show();
        host.Step();
        Assert.Equal(["music: levelComplete"], ads.ClipCalls);
    }
}
