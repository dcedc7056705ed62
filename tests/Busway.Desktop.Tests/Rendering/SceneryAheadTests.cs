using Busway.Desktop.Rendering;
using Busway.Engine;
using Busway.Game;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Parking;
using Busway.Game.State;

namespace Busway.Desktop.Tests.Rendering;

/// <summary>
/// The scenery the renderer merges ahead while the menus run is the scenery the levels then show: every merged root
/// of the parking yard with each level spawned for each bus, and of the city, has the fingerprint of one merged ahead,
/// so the copy made ahead is the one drawn and none is merged again on the spot.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SceneryAheadTests : IDisposable
{
    private static readonly HashSet<ulong> Ahead = GameScenes.SceneryAhead()
        .SelectMany(Markers)
        .Select(m => StaticBaker.Collect(m.Owner, m.CellSize, WorldRenderer.GroundY).Fingerprint)
        .ToHashSet();

    public void Dispose() => GameConstants.parkingLevel = GameConstants.slctdBus = GameConstants.slctdLvl = 0;

    public static TheoryData<int> Buses() => new(Enumerable.Range(0, BusCatalogue.Count));

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_parking_level_spawned_for_the_bus_shows_the_scenery_merged_ahead(int bus)
    {
        var faults = new List<string>();
        for (int level = 0; level < ParkingLevels.All.Count; level++)
        {
            GameConstants.parkingLevel = level;
            GameConstants.slctdBus = bus;
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
            host.Start("ParkingMode");
            host.Step(2);
            var shown = Running(host.World);
            Assert.Contains(shown, m => WithinLevel(m.Owner, level));
            foreach (var marker in shown)
                if (!Ahead.Contains(StaticBaker.Collect(marker, WorldRenderer.GroundY).Fingerprint))
                    faults.Add($"level {level + 1}: '{marker.Owner.Name}' differs from its copy merged ahead");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void The_city_shows_the_scenery_merged_ahead()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        host.Start("GamePlay");
        host.Step(2);
        var city = Assert.Single(Running(host.World), m => m.Owner.Name == "City");
        Assert.Contains(StaticBaker.Collect(city, WorldRenderer.GroundY).Fingerprint, Ahead);
    }

    private static bool WithinLevel(SceneObject? o, int level)
    {
        for (; o is not null; o = o.Parent)
            if (o.Name == $"Parking Level {level}") return true;
        return false;
    }

    private static List<StaticGeometry> Running(World world)
    {
        var all = new List<StaticGeometry>();
        world.FindAll(all);
        return all;
    }

    // As the renderer finds them ahead: the topmost marker down each branch.
    private static IEnumerable<StaticGeometry> Markers(SceneObject root) =>
        root.Get<StaticGeometry>() is { } marker ? [marker] : root.Children.SelectMany(Markers);
}
