/*
 * Checks how a run's result becomes stars, how the best time and stars are kept per level, and
 * where the player sees them. StarThresholds rates a LevelResult, and LevelRecords.Judge compares
 * it with the stored bests, saves any improvement and returns a verdict. The rating tests use
 * thresholds of their own, while the record tests go through those of the real levels. The last
 * test follows a completion from the star reveal on the panel to the best time on the next start
 * card.
 */
using Busway.Engine;
using Busway.Game.Mastery;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Mastery;

/// <summary>Stars from a run's result, the best time and stars kept per level, and where the player sees them.</summary>
[Collection(GameStatics.Name)]
public sealed class StarsAndBestsTests
{
    /// <summary>
    /// Time left must be at least 60 s for two stars and 90 s for three; for parking below, time
    /// taken must be at most 40 s and 25 s. The three-star figure is therefore the larger one here
    /// and the smaller one there.
    /// </summary>
    private static readonly StarThresholds Career = StarThresholds.ByTimeLeft(two: 60, three: 90);
    private static readonly StarThresholds Parking = StarThresholds.ByTimeTaken(two: 40, three: 25);

    /// <summary>
    /// The level is a zero-based index, so the default of 1 is the second level.
    /// </summary>
    private static LevelResult Run(LevelMode mode, float taken, float? left = null, int knocks = 0, LevelOutcome outcome = LevelOutcome.Completed, int level = 1) =>
        new(mode, level, outcome, taken, left, knocks);

    /// <summary>
    /// Columns are mode, seconds taken, seconds left, knocks, outcome and stars. Limits count as
    /// reached: 90 left earns three stars and 89.9 two, 25 taken earns three and 25.1 two. A failed
    /// run gets none, whatever its time.
    /// </summary>
    public static TheoryData<LevelMode, float, float?, int, LevelOutcome, int> Results() => new()
    {
        // Career goes by the clock's seconds left; a knock costs the third star and only that.
        { LevelMode.Career, 50, 100, 0, LevelOutcome.Completed, 3 },
        { LevelMode.Career, 60, 90, 0, LevelOutcome.Completed, 3 },
        { LevelMode.Career, 60, 90, 1, LevelOutcome.Completed, 2 },
        { LevelMode.Career, 61, 89.9f, 0, LevelOutcome.Completed, 2 },
        { LevelMode.Career, 90, 60, 0, LevelOutcome.Completed, 2 },
        { LevelMode.Career, 91, 59, 0, LevelOutcome.Completed, 1 },
        { LevelMode.Career, 149, 1, 4, LevelOutcome.Completed, 1 },
        { LevelMode.Career, 150, 0, 0, LevelOutcome.Failed, 0 },
        { LevelMode.Career, 20, 130, 0, LevelOutcome.Failed, 0 },
        // Parking goes by the seconds taken; its clock-free result has no time left.
        { LevelMode.Parking, 12, null, 0, LevelOutcome.Completed, 3 },
        { LevelMode.Parking, 25, null, 0, LevelOutcome.Completed, 3 },
        { LevelMode.Parking, 25.1f, null, 0, LevelOutcome.Completed, 2 },
        { LevelMode.Parking, 40, null, 0, LevelOutcome.Completed, 2 },
        { LevelMode.Parking, 400, null, 0, LevelOutcome.Completed, 1 },
        { LevelMode.Parking, 10, null, 1, LevelOutcome.Failed, 0 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Stars_follow_the_level_thresholds(LevelMode mode, float taken, float? left, int knocks, LevelOutcome outcome, int stars) =>
        Assert.Equal(stars, (mode == LevelMode.Career ? Career : Parking).StarsFor(Run(mode, taken, left, knocks, outcome)));

    [Fact]
    public void Thresholds_out_of_order_are_refused_and_every_level_has_sound_ones()
    {
        // More time left is better, so three stars may not ask for less than two. With time taken
        // the order turns round, and 20 for two with 30 for three is refused.
        Assert.Throws<ArgumentException>(() => StarThresholds.ByTimeLeft(two: 90, three: 60));
        Assert.Throws<ArgumentException>(() => StarThresholds.ByTimeTaken(two: 20, three: 30));
        foreach (var mode in Enum.GetValues<LevelMode>())
        {
            for (int i = 0; i < LevelLists.Count(mode); i++)
            {
                var t = LevelStars.For(mode, i)!;
                Assert.Equal(mode == LevelMode.Career ? StarMeasure.TimeLeft : StarMeasure.TimeTaken, t.Measure);
                Assert.True(t.Two > 0 && t.Three > 0, $"{mode} {i + 1}");
            }
        }
        // An index just past the end or below zero gives null instead of throwing.
        Assert.Null(LevelStars.For(LevelMode.Career, LevelLists.Count(LevelMode.Career)));
        Assert.Null(LevelStars.For(LevelMode.Parking, -1));
    }

    [Fact]
    public void The_best_time_only_improves_and_a_failed_run_changes_nothing()
    {
        var host = Player.Fresh("LevelSelection");
        var records = LevelRecords.Of(host.World);
        var store = host.World.Store;
        Assert.Null(records.BestTime(LevelMode.Parking, 1));

        var first = records.Judge(Run(LevelMode.Parking, 60));
        Assert.Equal((1, null, false), (first.Stars, first.PreviousBest, first.NewBest));
        Assert.Equal(60f, records.BestTime(LevelMode.Parking, 1));
        // Judge has already written the new best to disk, so it does not wait for a later save.
        Assert.False(store.HasUnsavedChanges);

        var slower = records.Judge(Run(LevelMode.Parking, 70));
        Assert.Equal((60f, false), (slower.PreviousBest, slower.NewBest));
        Assert.Equal(60f, records.BestTime(LevelMode.Parking, 1));

        // Five seconds would beat the stored 60, so this shows that the outcome is checked before
        // the time.
        var failed = records.Judge(Run(LevelMode.Parking, 5, outcome: LevelOutcome.Failed));
        Assert.Equal((0, false), (failed.Stars, failed.NewBest));
        Assert.Equal(60f, records.BestTime(LevelMode.Parking, 1));
        Assert.Equal(1, records.BestStars(LevelMode.Parking, 1));

        // Stars are kept at their most, whatever the time did: each is a best of its own.
        records.Judge(Run(LevelMode.Career, 40, left: 110, knocks: 0, level: 3));
        // Faster but with two knocks, which cost the third star: the best time moves from 40 to 30
        // while the stars stay at the three from the run before.
        var faster = records.Judge(Run(LevelMode.Career, 30, left: 120, knocks: 2, level: 3));
        Assert.True(faster.NewBest);
        Assert.Equal(40f, faster.PreviousBest);
        Assert.Equal(30f, records.BestTime(LevelMode.Career, 3));
        Assert.Equal(StarThresholds.Most, records.BestStars(LevelMode.Career, 3));

        Assert.Equal(1, records.TotalStars(LevelMode.Parking));
        // At three stars a level this stands for ten parking levels, so a change to the level list
        // changes the number.
        Assert.Equal(30, LevelRecords.MostStars(LevelMode.Parking));
        // Saved keys count levels from 1, so index 3 is stored under 4. Renaming them would lose
        // the bests that players already have.
        Assert.Equal(30f, store.GetFloat("BestTimeCareer4"));
        Assert.Equal(3, store.GetInt("BestStarsCareer4"));
        Assert.Equal(60f, store.GetFloat("BestTimeParking2"));
    }

    /// <summary>
    /// One value of the wrong type, one negative time and one star count above the most. Each must
    /// load without an exception, with the time read as none and the stars kept within 0 to 3.
    /// </summary>
    [Theory]
    [InlineData("BestTimeCareer1", "\"nine\"")]
    [InlineData("BestTimeCareer1", "-4")]
    [InlineData("BestStarsCareer1", "7")]
    public void A_damaged_best_reads_as_none_or_as_the_most_there_is(string key, string json)
    {
        var folder = Directory.CreateTempSubdirectory("busway-best-");
        try
        {
            // The file must be in place before the host is built on this folder, so that the
            // damaged value is what the world loads.
            File.WriteAllText(Path.Combine(folder.FullName, KeyValueStore.FileName), $"{{ \"PrivacyPolicy\": 1, \"{key}\": {json} }}");
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1, DataFolder = folder.FullName, SavedKeyTypes = SavedKeyTypes.All })
                .Start("LevelSelection");
            var records = LevelRecords.Of(host.World);
            Assert.Null(records.BestTime(LevelMode.Career, 0));
            Assert.InRange(records.BestStars(LevelMode.Career, 0), 0, StarThresholds.Most);
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>
    /// Tenths are cut, not rounded: 62.49 shows 1:02.4 and 599.99 does not become ten minutes. The
    /// float 0.7 lies slightly below 0.7, so plain cutting in double precision would show 0:00.6.
    /// Minutes run on past 60, so 3725.1 s reads 62:05.1.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(62.4f, "1:02.4")]
    [InlineData(62.49f, "1:02.4")]
    [InlineData(0.7f, "0:00.7")]
    [InlineData(599.99f, "9:59.9")]
    [InlineData(3725.1f, "62:05.1")]
    public void Times_read_as_minutes_seconds_and_tenths(float seconds, string shown) => Assert.Equal(shown, LapTime.Format(seconds));

    [Fact]
    public void The_complete_panel_lights_its_stars_one_by_one_then_says_the_new_best_and_the_start_card_the_best()
    {
        var host = Player.Fresh("GamePlay");
        host.Step(2);
        var world = host.World;
        LevelRecords.Of(world).Judge(Run(LevelMode.Career, 200, left: 0, level: 0)); // an earlier, slow completion
        var gm = world.CareerLevel!;
        // Half a second of play at 60 frames a second, so the finish easily beats the earlier 200
        // s.
        host.Step(30);
        gm.LevelComplete();
        host.Step(1);
        var reveal = Find<StarReveal>(world);
        Assert.True(reveal.Owner.ActiveInTree);
        var verdict = LevelRecords.Of(world).Last!;
        // Shows that completing the level had its own result judged, not the earlier one passed in
        // by hand.
        Assert.Same(world.LevelSession!.Result, verdict.Result);
        Assert.Equal(3, verdict.Stars);
        Assert.True(verdict.NewBest);

        // Real time runs on though the career result stopped the game's clock.
        Assert.Equal(0f, world.Clock.TimeScale);
        // Notes the count of lit stars whenever it changes. The exact sequence 0, 1, 2, 3 proves
        // that none is skipped and that the first frame still shows none.
        var lit = new List<int>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (lit.Count == 0 || lit[^1] != reveal.Lit) lit.Add(reveal.Lit);
        }
        Assert.Equal([0, 1, 2, 3], lit);
        Assert.Equal(3, reveal.Stars.Count(s => s.IconColor == StarRow.Earned));
        // Matches just the start of the text, as the tenths depend on how many frames the level
        // ran.
        Assert.StartsWith("NEW BEST 0:0", reveal.TimeLine!.Text);

        // The next visit's start card shows it.
        gm.RestartLevel();
        host.Step(3);
        var card = Find<BestTimeLine>(world);
        Assert.StartsWith("BEST 0:0", card.Text!.Text);
    }

    /// <summary>
    /// Fails when the world holds none or more than one of the type, so a duplicate panel does not
    /// go unnoticed.
    /// </summary>
    private static T Find<T>(World world) where T : Component
    {
        var list = new List<T>();
        world.FindAll(list);
        return Assert.Single(list);
    }
}
