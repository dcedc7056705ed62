using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Audio;

/// <summary>
/// The legacy menu's sound path: a sound channel and a music channel with eight named clip slots. It applies
/// the saved sound and music switches when it starts; the rest of the game plays through the clip player.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Music starts this loud whenever it was ever switched on; the legacy toggle sets 0 or 1 later.</summary>
    public const float MusicStartVolume = 0.25f;

    public SoundClip? button;
    public SoundClip? MainMenu;
    public SoundClip? GamePlay;
    public SoundClip? LevelComplete;
    public SoundClip? LevelFail;
    public SoundClip? CheckPoint;
    public SoundClip? blastSound;
    public SoundClip? stars;
    public SoundSource? soundSource;
    public SoundSource? musicSource;

    /// <summary>The manager created last.</summary>
    public static SoundManager? Instance;

    private static readonly string soundPref = PlayerPrefsHandler.sounds;
    private static readonly string musicPref = PlayerPrefsHandler.music;

    protected override void OnCreated() => Instance = this;

    // A scene left behind must not stay reachable (and in memory) through the static.
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        if (Store.HasKey(soundPref))
        {
            SetVolume(soundSource, Store.GetFloat(soundPref));
        }
        else
        {
            Store.SetFloat(soundPref, 1f);
            SetVolume(soundSource, 1f);
        }

        if (Store.HasKey(musicPref))
        {
            // Switched off by the player stays silent; any other stored value starts at the fixed level.
            SetVolume(musicSource, Store.GetFloat(musicPref) == 0f ? 0f : MusicStartVolume);
        }
        else
        {
            Store.SetFloat(musicPref, 1f);
        }
    }

    /// <summary>Plays a slot on its channel: the two tunes loop on the music channel, the rest play once on the
    /// sound channel. An unknown slot, or no manager alive (none made, or its scene is gone), plays nothing.</summary>
    public static void PlaySound(NameOfSounds id)
    {
        if (id < NameOfSounds.Button || id > NameOfSounds.stars) return;
        if (Instance is not { IsAlive: true } manager) return;
        var clip = manager.Slot(id);
        if (id is NameOfSounds.MainMenu or NameOfSounds.GamePlay) manager.playMusic(clip, true);
        else manager.playSound(clip, false);
    }

    public void SoundSettings(float val) => SetVolume(soundSource, val);

    public void MusicSettings(float val) => SetVolume(musicSource, val);

    private SoundClip? Slot(NameOfSounds id) => id switch
    {
        NameOfSounds.Button => button,
        NameOfSounds.MainMenu => MainMenu,
        NameOfSounds.CheckPoint => CheckPoint,
        NameOfSounds.GamePlay => GamePlay,
        NameOfSounds.LevelComplete => LevelComplete,
        NameOfSounds.LevelFail => LevelFail,
        NameOfSounds.blastSound => blastSound,
        _ => stars,
    };

    private void playSound(SoundClip? sound, bool isLoop) => PlayOn(soundSource, sound, isLoop);

    private void playMusic(SoundClip? sound, bool isLoop) => PlayOn(musicSource, sound, isLoop);

    // One clip per channel: a new one cuts off what the channel was playing.
    private static void PlayOn(SoundSource? channel, SoundClip? sound, bool isLoop)
    {
        if (channel is null) return;
        channel.Clip = sound;
        channel.Loop = isLoop;
        channel.Play();
    }

    private static void SetVolume(SoundSource? channel, float volume)
    {
        if (channel is not null) channel.Volume = volume;
    }
}
