namespace Busway.Engine;

/// <summary>A mono sample buffer (-1..1) with its rate; shared, never copied.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = SoundClip.DefaultRate)
{
    public const int DefaultRate = 44100;

    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public double Length => Samples.Length / (double)SampleRate;
}
