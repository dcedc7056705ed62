/*
 * Runs ClipAudioPlayer on a kept object in a headless host and judges it by the voices in the
 * world's audio: which clip plays, how loud, and whether it loops. Music has a single voice that a
 * new track replaces, while each effect gets a voice of its own. Player builds the host and the
 * player, Playing lists the voices still sounding, and Knobs supplies volumes that a test can
 * change while the player runs.
 */
using Busway.Engine;
using Busway.Packages.Audio;

namespace Busway.Packages.Tests.Audio;

public class ClipAudioPlayerTests
{
    /// <summary>
    /// Volumes is set in the initializer, before the player joins the scene, so the player finds
    /// its volumes there when it is created.
    /// </summary>
    private static (HeadlessHost Host, ClipAudioPlayer Player) Player(Action<World>? beforeStart = null, IAudioVolumes? volumes = null)
    {
        ClipAudioPlayer player = null!;
        var host = TestScenes.Run(scene => player = scene.Add(new SceneObject("Services")).Add(new ClipAudioPlayer { Volumes = volumes }),
            beforeStart: beforeStart);
        player.Owner.KeepAcrossScenes();
        return (host, player);
    }

    private static List<Voice> Playing(World w) => w.Audio.Voices.Where(v => v.IsPlaying).ToList();

    /// <summary>
    /// Passes on values as given, even out of range or NaN, so any limiting seen in a test is the
    /// player's own work.
    /// </summary>
    private sealed class Knobs(float music, float sfx) : IAudioVolumes
    {
        public float MusicVolume { get; private set; } = music;
        public float SFXVolume { get; private set; } = sfx;
        public event Action? VolumesChanged;

        public void Turn(float music, float sfx)
        {
            (MusicVolume, SFXVolume) = (music, sfx);
            // Raised after both values are stored, so a listener reads the new pair and not a mix.
            VolumesChanged?.Invoke();
        }
    }

    /// <summary>
    /// Without settings both factors are 1. With them, 3 is cut to 1, -1 is raised to 0, and NaN
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0.2f, 0.5f, 0.2f, 0.5f)]
    [InlineData(true, 3f, -1f, 1f, 0f)]
    [InlineData(true, float.NaN, 0.4f, 1f, 0.4f)]
    public void Volume_factors_come_from_the_settings_when_created(bool hasSettings, float music, float sfx, float wantMusic, float wantSfx)
    {
        var (host, player) = Player(volumes: hasSettings ? new Knobs(music, sfx) : null);
        Assert.Equal((wantMusic, wantSfx), (player.MusicVolume, player.SfxVolume));

        player.PlayMusic("BackgroundMusicForMainMenu");
        player.PlaySound("ButtonClick");
        // Voices are listed in the order they were started, music first.
        Assert.Equal([wantMusic, wantSfx], Playing(host.World).Select(v => v.Volume));
    }

    [Fact]
    public void A_changed_volume_reaches_the_music_playing_at_once_and_the_next_effect()
    {
        var knobs = new Knobs(0.7f, 1f);
        var (host, player) = Player(volumes: knobs);
        player.PlayMusic("BackgroundMusicForGamePlay");
        knobs.Turn(0.3f, 0.6f);
        // No frame is stepped after Turn, so the change must reach the playing voice through the
        // event itself.
        Assert.Equal(0.3f, player.MusicVoice!.Volume);
        player.PlaySound("ButtonClick");
        Assert.Equal(0.6f, Playing(host.World).Last().Volume);

        player.Owner.Destroy();
        // Lets the destruction take effect before the knobs turn once more.
        host.Step(1);
        knobs.Turn(0.1f, 0.1f); // a player that is gone no longer listens
        Assert.Equal(0.3f, player.MusicVolume);
    }

    [Fact]
    public void A_new_track_replaces_the_music_and_loops()
    {
        var (host, player) = Player();
        player.PlayMusic("BackgroundMusicForMainMenu");
        var first = player.MusicVoice!;
        player.PlayMusic("BackgroundMusicForGamePlay");

        Assert.False(first.IsPlaying);
        var music = Assert.Single(Playing(host.World));
        Assert.Equal("BackgroundMusicForGamePlay", music.Clip.Name);
        Assert.True(music.Loop);
        Assert.Equal("BackgroundMusicForGamePlay", player.CurrentMusic);

        // Two and a half lengths of the track: a voice that did not loop would have ended.
        host.StepSeconds((float)music.Clip.Length * 2.5f);
        Assert.True(music.IsPlaying);

        player.PlayMusic("BackgroundMusicForGamePlay"); // the same track carries on
        Assert.Same(music, player.MusicVoice);
    }

    [Fact]
    public void Music_stops_at_a_scene_change_until_the_new_scene_asks()
    {
        var (host, player) = Player();
        player.PlayMusic("BackgroundMusicForGamePlay");
        host.World.Scenes.Load(TestScenes.Other);
        host.Step();
        Assert.Empty(Playing(host.World));
        Assert.Null(player.CurrentMusic);
        // Only the music ends with the scene; the player stays registered because its object is
        // kept.
        Assert.Same(player, host.World.Services.Get<ClipAudioPlayer>());

        player.PlayMusic("levelComplete");
        Assert.Equal("levelComplete", Assert.Single(Playing(host.World)).Clip.Name);
    }

    [Fact]
    public void Effects_play_once_and_overlap()
    {
        var (host, player) = Player();
        player.PlayMusic("BackgroundMusicForMainMenu");
        player.PlaySound("ButtonClick");
        host.Step();
        player.PlaySound("ButtonClick");
        var clicks = Playing(host.World).Where(v => v.Clip.Name == "ButtonClick").ToList();
        Assert.Equal(2, clicks.Count);
        Assert.All(clicks, v => Assert.False(v.Loop));
        // Outlasts both clicks, which leaves only the looping music.
        host.StepSeconds(0.5f);
        Assert.Equal(["BackgroundMusicForMainMenu"], Playing(host.World).Select(v => v.Clip.Name));
    }

    [Fact]
    public void An_item_with_several_clips_picks_among_them()
    {
        var (host, player) = Player();
        player.AddClips("Horn", new SoundClip("HornA", new float[100]), new SoundClip("HornB", new float[100]));
        var heard = new HashSet<string>();
        // If both clips are equally likely, the chance that 40 plays miss one of them is about 2
        // in 2^40.
        for (int i = 0; i < 40; i++)
        {
            player.PlaySound("Horn");
            heard.Add(host.World.Audio.Voices[^1].Clip.Name);
        }
        // Sorted first, because a set promises no order.
        Assert.Equal(["HornA", "HornB"], heard.Order());
    }

    [Fact]
    public void An_unknown_clip_is_logged_once_and_ignored()
    {
        var (host, player) = Player();
        player.PlayMusic("BackgroundMusicForMainMenu");
        player.PlayMusic("Nope");
        player.PlaySound("Nope");
        // A failed request must leave the current track playing.
        Assert.Equal("BackgroundMusicForMainMenu", player.CurrentMusic);
        // Music and effect both asked for the name, so the two calls share one record of what was
        // already reported.
        Assert.Single(host.Log, l => l.Contains("'Nope'"));
    }
}
