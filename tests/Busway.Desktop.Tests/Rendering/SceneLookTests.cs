using Busway.Desktop.Rendering;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.State;

namespace Busway.Desktop.Tests.Rendering;

/// <summary>A career level's authored time of day and weather reach what the renderer draws with: the level's scene,
/// built and run headless, hands its atmosphere to the look the renderer takes for it.</summary>
[Collection(GameStatics.Name)]
public sealed class SceneLookTests : IDisposable
{
    public void Dispose() => GameConstants.slctdLvl = 0;

    private static (SceneLook High, SceneLook Low, string Card) Level(int level)
    {
        GameConstants.slctdLvl = level;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        host.Start("GamePlay");
        host.Step(3);
        var atmosphere = Atmosphere.Of(host.World);
        var card = host.World.SceneRoots.Select(r => r.FindDescendant("Conditions")).First(o => o is not null)!.Get<TextWidget>()!.Text;
        return (SceneLook.For(atmosphere, RenderQuality.ForLevel(2)), SceneLook.For(atmosphere, RenderQuality.ForLevel(0)), card);
    }

    [Fact]
    public void The_levels_rise_from_clear_mornings_to_dusk_night_and_a_night_of_rain()
    {
        var plans = LevelPlans.All;
        Assert.Equal((TimeOfDay.Morning, Weather.Clear), (plans[0].Time, plans[0].Weather));
        Assert.Equal((TimeOfDay.Evening, Weather.Overcast), (plans[^3].Time, plans[^3].Weather));
        Assert.Equal((TimeOfDay.Night, Weather.Clear), (plans[^2].Time, plans[^2].Weather));
        Assert.Equal((TimeOfDay.Night, Weather.Rain), (plans[^1].Time, plans[^1].Weather));
        // Later levels are never lit by an earlier time of day.
        for (int i = 1; i < plans.Count; i++)
            Assert.True(plans[i].Time >= plans[i - 1].Time || plans[i - 1].Time == TimeOfDay.Noon, $"level {i + 1}");
    }

    public static TheoryData<int, string, string, bool, bool, bool> Looks() => new()
    {
        // level, card, disc, lights on, shadows, rain
        { 0, "MORNING", "Sun", false, true, false },
        { 4, "NOON · OVERCAST", "None", false, false, false },
        { 5, "MORNING · RAIN", "None", false, false, true },
        { 6, "DUSK", "Sun", true, true, false },
        { 8, "NIGHT", "Moon", true, false, false },
        { 9, "NIGHT · RAIN", "None", true, false, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_levels_time_and_weather_reach_the_renderers_look_and_its_card(int level, string card, string disc, bool lights, bool shadows, bool rain)
    {
        var (high, low, shown) = Level(level);
        Assert.Equal(card, shown);
        Assert.Equal(disc, high.Disc.ToString());
        Assert.Equal(lights, high.Headlights);
        Assert.Equal(lights ? 0.7f : 0f, high.NightGlow, 0.31f);
        Assert.Equal(shadows, high.Shadows);
        Assert.Equal(rain, high.Streaks > 0);
        Assert.Equal(rain ? 1f : 0f, high.Wetness);
        Assert.True(rain ? high.FogScale < 0.5f : high.FogScale > 0.5f);
        if (lights) Assert.True(high.Lighting.SunColor.Length() < SceneLighting.Day.SunColor.Length() * 0.7f, "the sky is not darker");

        // The lowest quality draws no streaks and no mirrors and casts no shadows, whatever the weather.
        Assert.Equal((0, false, false), (low.Streaks, low.Mirrors, low.Shadows));
        Assert.True(high.Mirrors);

        // A day's level (lamps only burn with the lights on) is drawn with the lighting's day build; dusk, night and rain are not.
        int lampsAtMost = high.MaxLamps;
        Assert.Equal(lights || rain ? LitVariant.Full : LitVariant.Day, LitVariants.For(high.NightGlow, high.Wetness, lampsAtMost));
    }

    [Fact]
    public void With_no_atmosphere_the_scene_is_the_clear_noon_it_always_was()
    {
        var look = SceneLook.For(null, RenderQuality.ForLevel(2));
        Assert.Equal(SceneLighting.Day, look.Lighting);
        Assert.Equal((SkyDisc.Sun, 0f, false, 0f, 0, true), (look.Disc, look.NightGlow, look.Headlights, look.Wetness, look.Streaks, look.Shadows));
    }
}
