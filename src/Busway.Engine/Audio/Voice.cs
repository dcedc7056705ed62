namespace Busway.Engine;

/// <summary>One playing clip inside the mixer.</summary>
public sealed class Voice
{
    internal double Position; // in clip samples

    private float _pitch = 1f, _pan;

    internal Voice(SoundClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
    }

    public SoundClip Clip { get; private set; }

    /// <summary>An effect's voice, which the mixer hands out again once it has ended.</summary>
    internal bool Reusable;

    internal void Restart(SoundClip clip, float volume)
    {
        Clip = clip;
        Volume = volume;
        Loop = false;
        IsPlaying = true;
        IgnoresPause = false;
        Position = 0;
        _pitch = 1f;
        _pan = 0f;
    }
    public float Volume { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Playback speed, 1 as recorded: 2 plays an octave up in half the time. Kept within 1/8 to 8.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.125f, 8f) : 1f;
    }

    /// <summary>Where the voice sits between the speakers: -1 left, 0 centre, 1 right.</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>When true the voice keeps playing while the mixer is paused (menus over a paused game).</summary>
    public bool IgnoresPause { get; set; }

    public double Seconds => Position / Clip.SampleRate;

    public void Stop() => IsPlaying = false;
}
