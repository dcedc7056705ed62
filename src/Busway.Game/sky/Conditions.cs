using Busway.Engine;

namespace Busway.Game.Sky;

/// <summary>How a level's time of day and weather are named on its card, and where its clock starts.</summary>
public static class Conditions
{
    public static string Caption(TimeOfDay time, Weather weather) => (time, weather) switch
    {
        (_, Weather.Clear) => TimeCaption(time),
        _ => $"{TimeCaption(time)} · {WeatherCaption(weather)}",
    };

    public static string TimeCaption(TimeOfDay time) => time switch
    {
        TimeOfDay.Morning => "MORNING",
        TimeOfDay.Evening => "DUSK",
        TimeOfDay.Night => "NIGHT",
        _ => "NOON",
    };

    public static string WeatherCaption(Weather weather) => weather switch
    {
        Weather.Overcast => "OVERCAST",
        Weather.Rain => "RAIN",
        _ => "CLEAR",
    };

    /// <summary>The hour the level's clock starts at.</summary>
    public static float StartHours(TimeOfDay time) => time switch
    {
        TimeOfDay.Morning => 7f + 40f / 60f,
        TimeOfDay.Evening => 19f + 20f / 60f,
        TimeOfDay.Night => 22f + 30f / 60f,
        _ => 12f + 15f / 60f,
    };

    /// <summary>The scene's light and weather for a level: its atmosphere, with the rain when it rains, and what is
    /// heard of them (and of the city, in a city).</summary>
    public static SceneObject Sky(TimeOfDay time, Weather weather, bool city = false)
    {
        var sky = new SceneObject("Sky");
        sky.Add(new Atmosphere { TimeOfDay = time, Weather = weather, Hours = StartHours(time), Wetness = weather == Weather.Rain ? 1f : 0f });
        if (weather == Weather.Rain) sky.Add(new RainFall());
        sky.Add(new Ambience { CityHum = city });
        return sky;
    }
}
