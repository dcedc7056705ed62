/*
 * Checks the bus catalogue as data and then as a builder. The first test reads the entries alone,
 * the second builds each one both drivable and as a garage model and compares the result with its
 * entry, and the last asks for an index past the end.
 */
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Packages.Doors;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Scenes;

public class BusCatalogueTests
{
    [Fact]
    public void Fleet_has_distinct_keys_a_free_starter_and_bars_in_range()
    {
        var all = BusCatalogue.All;
        Assert.True(all.Count >= 5);
        Assert.Equal(all.Count, all.Select(b => b.vehName).Distinct().Count());
        Assert.All(all, b => Assert.False(string.IsNullOrWhiteSpace(b.vehName)));
        Assert.True(all[0].Unlocked && all[0].Price == 0);
        Assert.Contains(all, b => b.TwoDoors);
        Assert.Contains(all, b => !b.TwoDoors);
        Assert.All(all, b =>
        {
            foreach (var v in new[] { b.Stats.Handling, b.Stats.Brakes, b.Stats.Power, b.Stats.MaxSpeed })
                Assert.InRange(v, 0f, 1f);
        });
    }

    [Fact]
    public void Every_bus_builds_drivable_with_its_tuning_and_doors()
    {
        for (int i = 0; i < BusCatalogue.Count; i++)
        {
            var built = BusCatalogue.BuildDrivable(i);
            var entry = BusCatalogue.All[i];
            Assert.Same(built.Drive, built.Root.Get<BusDriveController>());
            Assert.Equal(entry.Tuning.Wheelbase, built.Drive.Wheelbase);
            Assert.NotNull(built.Root.Get<Collider>());
            Assert.Equal(entry.TwoDoors, built.RearDoor is not null);
            var tweens = new List<DoorTween>();
            // Inactive children are searched too, so a door that starts switched off still counts
            // towards the one or two expected.
            built.Root.GetAllInChildren(tweens, includeInactive: true);
            Assert.Equal(entry.TwoDoors ? 2 : 1, tweens.Count);

            // The garage model is looks only.
            var model = BusCatalogue.BuildModel(i);
            var none = new List<Component>();
            model.GetAllInChildren(none, includeInactive: true);
            // The match is on the exact type, so a collider, controller or door anywhere in the
            // model would fail here.
            Assert.All(none, c => Assert.IsType<MeshShape>(c));
        }
    }

    [Fact]
    public void Unknown_index_names_the_valid_range()
    {
        // Count is the first index past the end; with five buses the message must contain "0 to
        // 4".
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BusCatalogue.BuildDrivable(BusCatalogue.Count));
        Assert.Contains($"0 to {BusCatalogue.Count - 1}", e.Message);
    }
}
