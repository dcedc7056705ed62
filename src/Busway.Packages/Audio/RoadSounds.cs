namespace Busway.Packages.Audio;

/// <summary>
/// The sounds of the road, made the way <see cref="ClipSynth"/> makes the rest: a diesel's two layers (the smooth note
/// of its firing and the rough growl it makes under load, both on a 40 Hz firing beat that the player raises with the
/// revs), the air brakes' hiss, a pneumatic door's sigh, a gear change's clunk, tyres scrubbing, rain and the city's
/// distant hum. The loops have their ends faded into their starts, so they repeat without a seam.
/// </summary>
internal static class RoadSounds
{
    private const int Rate = 44100;

    /// <summary>The firing beat of the engine clips at idle, Hz; a voice's pitch multiplies it.</summary>
    public const float FiringHz = 40f;

    // The diesel at idle: a few harmonics of the firing beat, each cylinder's stroke a little uneven.
    public static float[] EngineIdle()
    {
        var s = new float[Rate];
        float[] partials = [1f, 0.62f, 0.5f, 0.28f, 0.2f, 0.11f, 0.07f];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double chug = 0.75 + 0.25 * Math.Sin(Math.Tau * 10 * t);
            double v = 0;
            for (int h = 0; h < partials.Length; h++) v += partials[h] * Math.Sin(Math.Tau * FiringHz * (h + 1) * t + h * 0.7);
            s[i] = (float)(chug * v);
        }
        return Normalize(s, 0.8f);
    }

    // Under load: more and brighter harmonics and a burst of combustion noise on every firing.
    public static float[] EnginePull()
    {
        var s = new float[Rate + Rate / 10];
        var noise = new Random(4021);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double v = 0;
            for (int h = 1; h <= 14; h++) v += Math.Sin(Math.Tau * FiringHz * h * t + h * 1.3) / Math.Pow(h, 0.75);
            double beat = (t * FiringHz) % 1.0;
            low += (noise.NextDouble() * 2 - 1 - low) * 0.25; // a darkened noise
            v += 2.2 * low * Math.Exp(-beat * 9);
            s[i] = (float)v;
        }
        return Looped(Normalize(s, 0.8f), Rate / 10);
    }

    // Air let out of the brakes: a sharp hiss that tails away.
    public static float[] AirBrake()
    {
        var w = new ToneWriter(0.9f);
        w.Noise(0f, 0.85f, 0.8f, 4.2f);
        w.Noise(0f, 0.05f, 0.5f, 60f, bright: false);
        return w.Normalized(0.75f);
    }

    // A door's air: a soft, dark rush and a muffled stop at its end.
    public static float[] DoorSigh()
    {
        var w = new ToneWriter(1.0f);
        w.Noise(0f, 0.75f, 0.7f, 2.8f, bright: false);
        w.Noise(0.02f, 0.5f, 0.25f, 6f);
        w.Kick(0.72f, 0.35f);
        return w.Normalized(0.7f);
    }

    // The gearbox changing up or down: a dull knock.
    public static float[] GearClunk()
    {
        var w = new ToneWriter(0.25f);
        w.Kick(0f, 0.7f);
        w.Noise(0f, 0.06f, 0.4f, 45f, bright: false);
        return w.Normalized(0.7f);
    }

    // Rubber dragged sideways over asphalt: a coarse rush with a wavering squeal in it.
    public static float[] TyreScrub()
    {
        var s = new float[Rate + Rate / 10];
        var noise = new Random(911);
        double band = 0, low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double n = noise.NextDouble() * 2 - 1;
            low += (n - low) * 0.35;
            band += (low - band) * 0.5;
            double squeal = 0.35 * Math.Sin(Math.Tau * (880 * t + 6 * Math.Sin(Math.Tau * 3 * t)));
            s[i] = (float)(band * 1.6 + squeal);
        }
        return Looped(Normalize(s, 0.7f), Rate / 10);
    }

    // Rain on the street: a steady hiss with drops ticking in it.
    public static float[] Rain()
    {
        var s = new float[2 * Rate + Rate / 5];
        var noise = new Random(2718);
        double prev = 0, drop = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double n = noise.NextDouble() * 2 - 1;
            double hiss = n - prev * 0.6;
            prev = n;
            if (noise.NextDouble() < 0.0016) drop = 1;
            drop *= 0.992;
            s[i] = (float)(0.35 * hiss + 0.5 * drop * (noise.NextDouble() * 2 - 1));
        }
        return Looped(Normalize(s, 0.6f), Rate / 5);
    }

    // The city far off: a low rumble of traffic swelling and settling, and now and then a far horn.
    public static float[] CityHum()
    {
        var s = new float[3 * Rate + Rate / 4];
        var noise = new Random(1601);
        double a = 0, b = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double n = noise.NextDouble() * 2 - 1;
            a += (n - a) * 0.02;
            b += (a - b) * 0.05;
            double swell = 0.7 + 0.3 * Math.Sin(Math.Tau * t / 3.0);
            double far = t is > 1.2 and < 1.5 ? 0.05 * Math.Sin(Math.Tau * 330 * t) * Math.Sin(Math.PI * (t - 1.2) / 0.3) : 0;
            s[i] = (float)(b * 9 * swell + far + 0.04 * Math.Sin(Math.Tau * 55 * t));
        }
        return Looped(Normalize(s, 0.6f), Rate / 4);
    }

    /// <summary>Fades the last <paramref name="fade"/> samples into the first ones and drops them, so the clip loops
    /// without a click.</summary>
    public static float[] Looped(float[] s, int fade)
    {
        int n = s.Length - fade;
        var loop = new float[n];
        Array.Copy(s, loop, n);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            loop[i] = s[i] * k + s[n + i] * (1f - k);
        }
        return loop;
    }

    private static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
