using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// How a scene is drawn for its time of day and weather, worked out from its <see cref="Atmosphere"/> and the quality
/// level: the sun (or moon) and ambient light, the sky's two colours and whether a sun or moon disc shows in it, how
/// far the fog closes in, how brightly the night's lights burn (lamps, windows, headlights), how wet the road is,
/// how many rain streaks and whether the mirrors are drawn, how many lamps light the view and whether the sky is
/// shaded. The lowest quality keeps to what it always drew: a flat sky, no streaks, no mirrors, no shine on the road and
/// only the bus's own headlights. Colours are linear 0..1.
/// </summary>
internal readonly record struct SceneLook(
    SceneLighting Lighting,
    Vector3 SkyTop,
    Vector3 SkyHorizon,
    SkyDisc Disc,
    float FogScale,
    float NightGlow,
    bool Headlights,
    float Wetness,
    int Streaks,
    bool Mirrors,
    bool Shadows,
    int MaxLamps,
    bool Gradient)
{
    /// <summary>The colour the fog fades into: the sky at the horizon.</summary>
    public Vector3 FogColor => SkyHorizon;

    public static SceneLook For(Atmosphere? atmosphere, RenderQuality quality)
    {
        var time = atmosphere?.TimeOfDay ?? TimeOfDay.Noon;
        var weather = atmosphere?.Weather ?? Weather.Clear;
        var (light, top, horizon, disc, glow) = time switch
        {
            TimeOfDay.Morning => (new SceneLighting(
                    SunDirection: new Vector3(-0.62f, -0.42f, 0.66f),
                    SunColor: new Vector3(0.8f, 0.66f, 0.5f),
                    AmbientSky: new Vector3(0.47f, 0.5f, 0.58f),
                    AmbientGround: new Vector3(0.34f, 0.3f, 0.27f)),
                new Vector3(0.42f, 0.62f, 0.86f), new Vector3(0.93f, 0.82f, 0.72f), SkyDisc.Sun, 0f),
            TimeOfDay.Evening => (new SceneLighting(
                    SunDirection: new Vector3(0.7f, -0.2f, -0.68f),
                    SunColor: new Vector3(0.66f, 0.38f, 0.22f),
                    AmbientSky: new Vector3(0.3f, 0.29f, 0.38f),
                    AmbientGround: new Vector3(0.22f, 0.18f, 0.17f)),
                new Vector3(0.22f, 0.25f, 0.48f), new Vector3(0.96f, 0.56f, 0.34f), SkyDisc.Sun, 0.7f),
            TimeOfDay.Night => (new SceneLighting(
                    SunDirection: new Vector3(0.35f, -0.62f, 0.5f),
                    SunColor: new Vector3(0.13f, 0.15f, 0.22f),
                    AmbientSky: new Vector3(0.08f, 0.09f, 0.14f),
                    AmbientGround: new Vector3(0.05f, 0.05f, 0.06f)),
                new Vector3(0.02f, 0.03f, 0.09f), new Vector3(0.1f, 0.12f, 0.2f), SkyDisc.Moon, 1f),
            _ => (SceneLighting.Day, new Vector3(0.4f, 0.6f, 0.88f), new Vector3(0.59f, 0.75f, 0.91f), SkyDisc.Sun, 0f),
        };

        float fog = 1f;
        if (weather != Weather.Clear)
        {
            // Under cloud the sun is gone and the light comes from all round; rain darkens it further and brings the fog in.
            bool rain = weather == Weather.Rain;
            float sun = rain ? 0.18f : 0.3f, sky = rain ? 0.9f : 1.05f;
            light = light with
            {
                SunColor = light.SunColor * sun,
                AmbientSky = light.AmbientSky * sky + light.SunColor * 0.25f,
                AmbientGround = light.AmbientGround * sky,
            };
            var grey = Grey(horizon) * (rain ? 0.72f : 0.9f);
            horizon = Vector3.Lerp(horizon, grey, 0.85f);
            top = Vector3.Lerp(top, Grey(top) * (rain ? 0.8f : 0.95f), 0.85f);
            disc = SkyDisc.None;
            fog = rain ? 0.45f : 0.75f;
        }

        float wetness = atmosphere?.Wetness ?? 0f;
        bool lowest = quality.DrawDistance <= RenderQuality.ForLevel(0).DrawDistance;
        bool lightsOn = atmosphere?.LightsOn ?? false;
        return new SceneLook(light, top, horizon, disc, fog, glow, Headlights: lightsOn,
            Wetness: lowest ? 0f : Math.Clamp(wetness, 0f, 1f),
            Streaks: lowest ? 0 : Math.Max(0, atmosphere?.StreakCount ?? 0),
            Mirrors: !lowest,
            // Shadows need a sun to cast them: none under cloud or from the moon.
            Shadows: quality.Shadows && weather == Weather.Clear && time != TimeOfDay.Night,
            MaxLamps: !lightsOn ? 0 : lowest ? 1 : quality.Shadows ? LitShader.MaxLamps : LitShader.MaxLamps / 2,
            Gradient: !lowest);
    }

    private static Vector3 Grey(Vector3 c) => new(0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z);
}

/// <summary>What hangs in the sky: the sun, the moon, or nothing (cloud).</summary>
internal enum SkyDisc { None, Sun, Moon }
