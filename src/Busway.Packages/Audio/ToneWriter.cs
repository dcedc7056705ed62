namespace Busway.Packages.Audio;

/// <summary>Additive synthesis into a mono buffer: notes made of harmonics under an attack/decay envelope.</summary>
internal sealed class ToneWriter(float seconds, int sampleRate = 44100)
{
    public readonly int Rate = sampleRate;
    public readonly float[] Samples = new float[(int)(seconds * sampleRate)];
    private readonly Random _noise = new(20240611);

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds a note. <paramref name="harmonics"/> are the amplitudes of partials 1, 2, 3...;
    /// <paramref name="decay"/> is the exponential fade per second while held (0 = sustained).</summary>
    public void Note(float start, float length, float freq, float amp, float[] harmonics,
        float attack = 0.01f, float release = 0.08f, float decay = 0f, float vibrato = 0f)
    {
        int s0 = Math.Max(0, (int)(start * Rate));
        int s1 = Math.Min(Samples.Length, (int)((start + length + release) * Rate));
        for (int i = s0; i < s1; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = t < attack ? t / attack : 1f;
            if (decay > 0f) env *= MathF.Exp(-decay * t);
            if (t > length) env *= Math.Max(0f, 1f - (t - length) / release);
            float phase = MathF.Tau * freq * t;
            if (vibrato > 0f) phase += vibrato * MathF.Sin(MathF.Tau * 5.5f * t) * Math.Min(1f, t * 2f);
            float v = 0f;
            for (int h = 0; h < harmonics.Length; h++)
                if (harmonics[h] != 0f) v += harmonics[h] * MathF.Sin(phase * (h + 1));
            Samples[i] += amp * env * v;
        }
    }

    /// <summary>A short burst of noise with an exponential fade (hats, clicks).</summary>
    public void Noise(float start, float length, float amp, float fadePerSecond, bool bright = true)
    {
        int s0 = Math.Max(0, (int)(start * Rate));
        int s1 = Math.Min(Samples.Length, (int)((start + length) * Rate));
        float prev = 0f;
        for (int i = s0; i < s1; i++)
        {
            float t = (i - s0) / (float)Rate;
            float n = (float)(_noise.NextDouble() * 2.0 - 1.0);
            float v = bright ? n - prev : (n + prev) * 0.5f; // a first difference brightens, an average darkens
            prev = n;
            float onset = Math.Min(1f, t / 0.0005f); // half a millisecond: still crisp, but no step
            Samples[i] += amp * onset * MathF.Exp(-fadePerSecond * t) * v;
        }
    }

    /// <summary>A kick: a sine falling in pitch with a quick fade.</summary>
    public void Kick(float start, float amp)
    {
        int s0 = Math.Max(0, (int)(start * Rate));
        int s1 = Math.Min(Samples.Length, s0 + (int)(0.25f * Rate));
        double phase = 0;
        for (int i = s0; i < s1; i++)
        {
            float t = (i - s0) / (float)Rate;
            float f = 48f + 90f * MathF.Exp(-t * 30f);
            phase += MathF.Tau * f / Rate;
            Samples[i] += amp * MathF.Exp(-t * 14f) * (float)Math.Sin(phase);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
        }
        return Samples;
    }
}
