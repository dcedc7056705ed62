using Busway.Engine;

namespace Busway.Packages.Audio;

/// <summary>
/// Plays music and effects by clip name for the whole run (keep its object across scenes); its world's
/// <see cref="World.Services"/> hold it while it exists. Music loops and a new
/// track replaces the old one; a scene change stops it until the new scene asks for its own. Effects pick one of
/// their item's clips at random and may overlap. The volume factors come from <see cref="Volumes"/> when it is
/// created and again whenever they change, so a moved slider is heard at once; without a source they stay 1.
/// </summary>
public sealed class ClipAudioPlayer : Component
{

    private readonly Dictionary<string, SoundClip[]> _items = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private World? _subscribedTo;
    private IAudioVolumes? _listeningTo;

    /// <summary>The settings the volume factors are read from; set before the player is created.</summary>
    public IAudioVolumes? Volumes;

    public float MusicVolume { get; private set; } = 1f;
    public float SfxVolume { get; private set; } = 1f;

    /// <summary>Name of the music playing, or null.</summary>
    public string? CurrentMusic => MusicVoice is { IsPlaying: true } ? _currentMusic : null;
    private string? _currentMusic;

    public Voice? MusicVoice { get; private set; }

    /// <summary>Whether an item of this name can be played.</summary>
    public bool Knows(string clip) => _items.ContainsKey(clip) || ClipSynth.Names.Contains(clip);

    /// <summary>Adds or replaces an item: one clip or several to pick from at random.</summary>
    public void AddClips(string name, params SoundClip[] clips)
    {
        var usable = clips.Where(c => c is not null && c.Samples.Length > 0).ToArray();
        if (usable.Length == 0) { Log($"Audio item '{name}' has no playable clips; not added."); return; }
        _items[name] = usable;
    }

    /// <summary>Loops the named track, replacing the music playing (the same track keeps playing on).</summary>
    public void PlayMusic(string clip)
    {
        if (!TryGet(clip, out var clips)) return;
        if (clip == _currentMusic && MusicVoice is { IsPlaying: true }) return;
        StopMusic();
        _currentMusic = clip;
        MusicVoice = World.Audio.Play(Pick(clips), MusicVolume, loop: true);
    }

    /// <summary>Plays one of the named item's clips once; effects overlap.</summary>
    public void PlaySound(string clip) => PlaySound(clip, 1f);

    /// <summary>Plays one of the named item's clips once at a share (0 to 1) of the effects volume.</summary>
    public void PlaySound(string clip, float volume)
    {
        if (!TryGet(clip, out var clips)) return;
        float share = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        World.Audio.PlayOnce(Pick(clips), SfxVolume * share);
    }

    public void StopMusic()
    {
        MusicVoice?.Stop();
        MusicVoice = null;
        _currentMusic = null;
    }

    protected override void OnCreated()
    {
        // The world's player is the most recently created one that still exists.
        World.Services.Set(this);
        ReadVolumes();
        _listeningTo = Volumes;
        if (_listeningTo is not null) _listeningTo.VolumesChanged += ReadVolumes;
        ClipSynth.WarmUp();
        _subscribedTo = World;
        World.Scenes.SceneChanging += OnSceneChanging;
    }

    protected override void OnDestroyed()
    {
        StopMusic();
        if (_subscribedTo is not null) _subscribedTo.Scenes.SceneChanging -= OnSceneChanging;
        _subscribedTo?.Services.Remove(this);
        _subscribedTo = null;
        if (_listeningTo is not null) _listeningTo.VolumesChanged -= ReadVolumes;
        _listeningTo = null;
    }

    private void OnSceneChanging(string nextScene) => StopMusic();

    /// <summary>Reads both factors from <see cref="Volumes"/>; the music playing takes the new one at once.</summary>
    public void ReadVolumes()
    {
        if (Volumes is not { } source) return;
        MusicVolume = Factor(source.MusicVolume, MusicVolume);
        SfxVolume = Factor(source.SFXVolume, SfxVolume);
        if (MusicVoice is not null) MusicVoice.Volume = MusicVolume;
    }

    private static float Factor(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    private bool TryGet(string? clip, out SoundClip[] clips)
    {
        if (clip is not null && _items.TryGetValue(clip, out clips!)) return true;
        if (clip is not null && ClipSynth.Get(clip) is { } builtIn)
        {
            clips = _items[clip] = [builtIn];
            return true;
        }
        clips = [];
        var key = clip ?? "(none)";
        if (_reportedUnknown.Add(key)) Log($"Unknown audio clip '{key}'; ignored.");
        return false;
    }

    private SoundClip Pick(SoundClip[] clips) => clips.Length == 1 ? clips[0] : clips[World.App.Random.Range(0, clips.Length)];

    protected override void ResetAfterClone()
    {
        MusicVoice = null;
        _currentMusic = null;
        _subscribedTo = null;
        _listeningTo = null;
    }
}
