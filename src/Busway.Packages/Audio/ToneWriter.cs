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
    /// <remarks>
    /// The menu tune is several hundred thousand samples of a dozen partials each, made while the game starts: the
    /// fundamental turns by a fixed step each sample and the partials follow from it by the angle-sum recurrence
    /// (sin kx = 2 cos x sin (k-1)x - sin (k-2)x), so a sample costs no sine, and the decay is a fixed factor per
    /// sample. Only a vibrato, which bends the phase, takes a sine and a cosine per sample.
    /// </remarks>
    public void Note(float start, float length, float freq, float amp, float[] harmonics,
        float attack = 0.01f, float release = 0.08f, float decay = 0f, float vibrato = 0f)
    {
        int s0 = Math.Max(0, (int)(start * Rate));
        int s1 = Math.Min(Samples.Length, (int)((start + length + release) * Rate));
        int top = harmonics.Length;
        while (top > 0 && harmonics[top - 1] == 0f) top--;
        if (top == 0 || s1 <= s0) return;
        double step = Math.Tau * freq / Rate;
        double stepCos = Math.Cos(step), stepSin = Math.Sin(step);
        double cos = 1, sin = 0; // of the phase at sample s0
        double fade = decay > 0f ? Math.Exp(-decay / (double)Rate) : 1, held = 1;
        for (int i = s0; i < s1; i++)
        {
            float t = (i - s0) / (float)Rate;
            float env = t < attack ? t / attack : 1f;
            env *= (float)held;
            if (t > length) env *= Math.Max(0f, 1f - (t - length) / release);
            double c = cos, sn = sin;
            if (vibrato > 0f)
            {
                double phase = step * (i - s0) + vibrato * Math.Sin(Math.Tau * 5.5 * t) * Math.Min(1f, t * 2f);
                (sn, c) = Math.SinCos(phase);
            }
            // sin of k times the phase for k = 1, 2, ... from the two before it.
            double twoCos = 2 * c, before = 0, now = sn, v = harmonics[0] * now;
            for (int h = 1; h < top; h++)
            {
                double next = twoCos * now - before;
                before = now;
                now = next;
                v += harmonics[h] * now;
            }
            Samples[i] += amp * env * (float)v;
            double nextCos = cos * stepCos - sin * stepSin;
            sin = sin * stepCos + cos * stepSin;
            cos = nextCos;
            held *= fade;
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
