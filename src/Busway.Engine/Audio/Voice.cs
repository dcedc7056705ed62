namespace Busway.Engine;

/// <summary>One playing clip inside the mixer.</summary>
public sealed class Voice
{
    internal double Position; // in clip samples

    internal Voice(SoundClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
    }

    public SoundClip Clip { get; }
    public float Volume { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>When true the voice keeps playing while the mixer is paused (menus over a paused game).</summary>
    public bool IgnoresPause { get; set; }

    public double Seconds => Position / Clip.SampleRate;

    public void Stop() => IsPlaying = false;
}
