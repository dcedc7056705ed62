using Busway.Engine;

namespace Busway.Game.Career;

/// <summary>A diesel idle made from a few harmonics; whole cycles in one second so it loops without a click.</summary>
public static class EngineHum
{
    private static SoundClip? _clip;

    public static SoundClip Clip => _clip ??= Make();

    private static SoundClip Make()
    {
        const int rate = 22050;
        var s = new float[rate];
        for (int i = 0; i < rate; i++)
        {
            double t = i / (double)rate;
            double chug = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 12 * t);
            s[i] = (float)(chug * (0.16 * Math.Sin(2 * Math.PI * 46 * t) + 0.09 * Math.Sin(2 * Math.PI * 92 * t)
                                   + 0.05 * Math.Sin(2 * Math.PI * 138 * t) + 0.025 * Math.Sin(2 * Math.PI * 230 * t)));
        }
        return new SoundClip("Engine Hum", s, rate);
    }
}
