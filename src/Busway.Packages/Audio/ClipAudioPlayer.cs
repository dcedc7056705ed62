using Busway.Engine;

namespace Busway.Packages.Audio;

/// <summary>Plays music and effects by clip name for the whole run.</summary>
public sealed class ClipAudioPlayer : Component
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SfxVolumeKey = "SFXVolume";
    public const float DefaultMusicVolume = 0.7f;
    public const float DefaultSfxVolume = 1f;

    public static ClipAudioPlayer? Instance { get; private set; }

    public float MusicVolume { get; private set; } = 1f;
    public float SfxVolume { get; private set; } = 1f;
    public string? CurrentMusic { get; private set; }
    public Voice? MusicVoice { get; private set; }

    public void PlayMusic(string clip) { }
    public void PlaySound(string clip) { }
    public void StopMusic() { }
    public void AddClips(string name, params SoundClip[] clips) { }
}
