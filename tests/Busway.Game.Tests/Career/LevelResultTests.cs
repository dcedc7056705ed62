/*
 * Checks how a career level is set up and how it ends: which bus and level are kept, what a
 * completion pays and unlocks, and how the next bus takes over. Each test starts a CareerWorld for
 * a chosen level and bus, calls the manager directly and reads the scene objects and the store.
 * The choice of level and bus is static state in GameConstants, so these tests share a collection
 * and run one after another.
 */
using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Tests.Career;

[Collection(GameStatics.Name)]
public sealed class LevelResultTests
{
    [Fact]
    public void A_completion_arriving_after_the_level_failed_changes_nothing()
    {
        using var career = new CareerWorld().Start();
        // A known balance, so that a payout by the late completion would show.
        career.Store.SetInt("Money", 100);

        career.Manager.LevelFailed();
        career.Manager.LevelComplete();

        Assert.True(career.FailedPanel.Active);
        Assert.False(career.CompletePanel.Active);
        Assert.Equal(100, career.Store.GetInt("Money"));
        Assert.DoesNotContain("interstitial: Ad show on level complete", career.Platform.Calls);
    }

    /// <summary>
    /// A completion at or beyond the count adds one to it, however far beyond it lies. For 0, 0, 5
    /// the first 0 gives 1, the second is below 1 and changes nothing, and 5 gives 2, not 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 0 }, 1)]
    [InlineData(new[] { 0, 0, 5 }, 2)]
    [InlineData(new[] { 5, 0 }, 1)]
    [InlineData(new[] { 3, 1 }, 2)]
    public void Completions_raise_the_reached_count_only_at_or_beyond_it(int[] levels, int expected)
    {
        using var career = new CareerWorld().Start();
        foreach (int level in levels)
        {
            GameConstants.slctdLvl = level;
            career.Manager.LevelComplete();
        }
        Assert.Equal(expected, career.Store.GetInt("UnlockLevels"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completion_silences_the_bus_and_still_completes_a_bus_without_its_sound_group(bool withoutSounds)
    {
        using var career = new CareerWorld(bus: 2) { LastBusWithoutAudio = withoutSounds }.Start();
        var sounds = career.Bus.Child("All Audio Sources");
        // Proves that the setup really left the sound group out, since the null check further down
        // would otherwise skip its assertion unnoticed.
        Assert.Equal(withoutSounds, sounds is null);

        career.Manager.LevelComplete();

        if (sounds is not null) Assert.False(sounds.Active);
        Assert.True(career.CompletePanel.Active);
        Assert.Equal(250, career.Store.GetInt("Money"));
        Assert.Equal(0f, career.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 7)]
    public void Start_shows_only_the_chosen_bus_at_the_level_spawn_and_keeps_only_the_chosen_level(int bus, int level)
    {
        using var career = new CareerWorld(level, bus).Start();

        for (int b = 0; b < career.Buses.Length; b++) Assert.Equal(b == bus, career.Buses[b].Active);
        Assert.Equal(career.Spawns[level].Position, career.Bus.Position);
        Assert.True(Rotations.Angle(career.Spawns[level].Rotation, career.Bus.Rotation) < 0.01f);
        Assert.Same(career.Bus.Get<Busway.Packages.Vehicle.BusDriveController>(), career.Follow.Target);
        // The levels not chosen are destroyed, not just hidden as the buses are.
        for (int l = 0; l < career.Levels.Length; l++) Assert.Equal(l != level, career.Levels[l].IsDestroyed);
    }

    [Fact]
    public void A_bus_index_beyond_the_list_hides_every_bus_and_says_so()
    {
        using var career = new CareerWorld(level: 1, bus: 9).Start();

        Assert.All(career.Buses, b => Assert.False(b.Active));
        Assert.Null(career.Follow.Target);
        Assert.Contains(career.Host.Log, l => l.Contains("no bus 9"));
    }

    [Fact]
    public void Next_bus_wraps_to_the_first_at_the_level_spawn_and_keeps_the_camera_and_the_choice()
    {
        using var career = new CareerWorld(level: 3, bus: 2).Start();
        var target = career.Follow.Target;
        // Moved well away first, so that standing at the spawn afterwards can only come from
        // NextBus.
        career.Buses[0].Position = new(100, 0, 100);

        career.Manager.NextBus();

        Assert.Equal(0, career.Manager.actBusInd);
        Assert.False(career.Buses[2].Active);
        Assert.True(career.Buses[0].Active);
        Assert.Equal(career.Spawns[3].Position, career.Buses[0].Position);
        Assert.True(Rotations.Angle(career.Spawns[3].Rotation, career.Buses[0].Rotation) < 0.01f);
        // The camera still holds the controller of bus 2, which is now hidden, and the stored
        // choice stays 2; only actBusInd moves on.
        Assert.Same(target, career.Follow.Target);
        Assert.Equal(2, GameConstants.slctdBus);

        career.Manager.NextBus();
        Assert.Equal(1, career.Manager.actBusInd);
        Assert.True(career.Buses[1].Active);
        Assert.False(career.Buses[0].Active);
    }
}
