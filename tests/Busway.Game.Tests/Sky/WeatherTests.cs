/*
 * Checks that the rain follows the world's seed, clock and quality level, and that the cockpit
 * wipers follow the rain. The Rain helper builds a one-scene world with a rainy night sky and a
 * camera, runs it for 30 steps and returns the host with its Atmosphere, whose streaks the tests
 * compare between worlds. The nested Wipers class runs the game's own GamePlay scene, so it sets
 * the selected level and joins the collection that shares the statics.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Buses;
using Busway.Game.Sky;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Sky;

/// <summary>The rain is the world's: seeded from its source, on its clock, as dense as the quality asks; the wipers sweep in it.</summary>
public sealed class WeatherTests
{
    /// <summary>
    /// The eye stands at (10, 2, -5), and the first test measures from there: offsets are X - 10
    /// and Z + 5, and the column's top is 2 + 14 = 16.
    /// </summary>
    private static (HeadlessHost Host, Atmosphere Sky) Rain(int seed, int quality)
    {
        // Filled in by the scene's builder, so it is null until the host has started the scene.
        Atmosphere sky = null!;
        var host = new HeadlessHost(new SceneCatalog().Add("Street", s =>
        {
            var o = s.Add(Conditions.Sky(TimeOfDay.Night, Weather.Rain));
            sky = o.Get<Atmosphere>()!;
            s.Add(new SceneObject("Eye", new Vector3(10f, 2f, -5f))).Add(new ViewCamera());
        }), new WorldOptions { Seed = seed });
        // Set before the start, so the rain is made at this density from its first frame.
        host.World.App.QualityLevel = quality;
        host.Start("Street");
        host.Step(30);
        return (host, sky);
    }

    [Fact]
    public void One_seed_gives_the_same_rain_twice_another_seed_other_rain_and_a_pause_holds_it_in_the_air()
    {
        var (a, skyA) = Rain(11, 2);
        var (_, skyB) = Rain(11, 2);
        var (_, skyC) = Rain(12, 2);
        Assert.Equal(900, skyA.StreakCount);
        // Only the first StreakCount entries are rain in use, so the comparisons stop there.
        Assert.Equal(skyA.Streaks.Take(skyA.StreakCount), skyB.Streaks.Take(skyB.StreakCount));
        Assert.NotEqual(skyA.Streaks.Take(skyA.StreakCount), skyC.Streaks.Take(skyC.StreakCount));
        // Round the eye, between the ground and the column's top.
        Assert.All(skyA.Streaks.Take(skyA.StreakCount), p =>
            Assert.True(p.Y >= 0f && p.Y <= 2f + 14f && new Vector2(p.X - 10f, p.Z + 5f).Length() <= 22.5f, $"{p}"));

        // ToArray makes a copy, so the positions stay as they were even if the sky goes on writing
        // to the same storage.
        var held = skyA.Streaks.Take(skyA.StreakCount).ToArray();
        a.World.Clock.TimeScale = 0f;
        a.Step(20);
        Assert.Equal(held, skyA.Streaks.Take(skyA.StreakCount));
        a.World.Clock.TimeScale = 1f;
        a.Step();
        // A streak normally drops in one step. One that reached the ground starts again near the
        // top, which is why a height above 10 passes too.
        Assert.True(skyA.Streaks[0].Y < held[0].Y || skyA.Streaks[0].Y > 10f, "the rain does not fall");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 450)]
    [InlineData(2, 900)]
    public void How_much_rain_falls_goes_by_the_quality_and_never_moves_the_worlds_own_draws(int quality, int streaks)
    {
        var (host, sky) = Rain(11, quality);
        Assert.Equal(streaks, sky.StreakCount);
        // Wetness doesn't depend on the quality: the street is fully wet even at quality 0, where
        // no streak is drawn.
        Assert.Equal(1f, sky.Wetness);
        // One draw seeded the rain when it started, at every quality: what comes after is the same.
        var (other, _) = Rain(11, 2 - quality);
        // Quality 0 is set against 2 and the other way round. Equal next draws from one seed show
        // that the number of streaks took nothing extra from the world's source.
        Assert.Equal(other.World.App.Random.Range(0, 1_000_000), host.World.App.Random.Range(0, 1_000_000));
    }

    [Collection(GameStatics.Name)]
    public sealed class Wipers : IDisposable
    {
        public void Dispose() => GameConstants.slctdLvl = 0;

        [Theory]
        [InlineData(9, true)]  // night and rain
        [InlineData(8, false)] // a clear night
        public void In_the_cockpit_the_wipers_sweep_while_it_rains_and_lie_parked_when_dry(int level, bool sweeps)
        {
            GameConstants.slctdLvl = level;
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 3 });
            new RecordingPlatform().InstallIn(host.World);
            host.Start("GamePlay");
            host.Step(3);
            host.Press(Key.C);
            // The full name is needed because this test class is itself called Wipers and would
            // hide the game's type.
            var wipers = host.World.FindFirst<Busway.Game.Sky.Wipers>()!;
            var blade = wipers.Left!;
            // The blades swing back and forth, so the angle at any one step says little. The
            // widest over 90 steps must pass 60 in rain and stay at or below it when dry.
            float most = 0f;
            for (int i = 0; i < 90; i++)
            {
                host.Step();
                most = MathF.Max(most, wipers.Angle);
            }
            Assert.Equal(sweeps, most > 60f);
            if (!sweeps) Assert.Equal(Quaternion.Identity, blade.LocalRotation);
            Assert.Equal(CockpitModel.LeftWiperName, blade.Name);
        }
    }
}
