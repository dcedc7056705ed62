using Busway.Desktop.Rendering;
using Busway.Engine;
using Busway.Game;
using Busway.Game.Menus;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Parking;
using Busway.Game.State;

namespace Busway.Desktop.Tests.Rendering;

/// <summary>
/// The scenery the renderer merges ahead is the scenery the player can reach next, and it is what the levels then
/// show: every merged root of the parking yard with each level spawned for each bus, and of the city, has the
/// fingerprint of one the screen before named (so the copy made ahead is the one drawn and none is merged again on
/// the spot), and nothing else is named, so nothing else is kept in memory.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SceneryAheadTests : IDisposable
{
    // Each key's scenery, fingerprinted as the renderer does.
    private static readonly Dictionary<string, HashSet<ulong>> Fingerprints = SceneryAhead.All.ToDictionary(k => k, k =>
        SceneryAhead.Build(k).SelectMany(Markers).Select(m => StaticBaker.Collect(m.Owner, m.CellSize, WorldRenderer.GroundY).Fingerprint).ToHashSet());

    public void Dispose() => GameConstants.parkingLevel = GameConstants.slctdBus = GameConstants.slctdLvl = 0;

    public static TheoryData<int> Buses() => new(Enumerable.Range(0, BusCatalogue.Count));

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_parking_level_spawned_for_the_bus_shows_what_its_reach_names_and_names_the_next_level_too(int bus)
    {
        var faults = new List<string>();
        int last = ParkingLevels.All.Count - 1;
        for (int level = 0; level <= last; level++)
        {
            GameConstants.parkingLevel = level;
            GameConstants.slctdBus = bus;
            var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
            host.Start("ParkingMode");
            host.Step(2);
            var keys = Reach(host.World);
            // NEXT opens the next level without a loading screen: it must be ready before.
            string[] expected = level < last
                ? [SceneryAhead.Yard, SceneryAhead.ParkingLevel(level), SceneryAhead.ParkingLevel(level + 1)]
                : [SceneryAhead.Yard, SceneryAhead.ParkingLevel(level)];
            Assert.Equal(expected, keys);
            var shown = Running(host.World);
            Assert.Contains(shown, m => WithinLevel(m.Owner, level));
            var named = keys.SelectMany(k => Fingerprints[k]).ToHashSet();
            foreach (var marker in shown)
                if (!named.Contains(StaticBaker.Collect(marker, WorldRenderer.GroundY).Fingerprint))
                    faults.Add($"level {level + 1}: '{marker.Owner.Name}' differs from its copy merged ahead");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void The_city_shows_the_scenery_its_reach_names()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        host.Start("GamePlay");
        host.Step(2);
        Assert.Equal([SceneryAhead.City], Reach(host.World));
        var city = Assert.Single(Running(host.World), m => m.Owner.Name == "City");
        Assert.Contains(StaticBaker.Collect(city, WorldRenderer.GroundY).Fingerprint, Fingerprints[SceneryAhead.City]);
    }

    [Fact]
    public void The_level_list_names_nothing_until_a_mode_is_chosen_then_what_that_mode_leads_to()
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        host.Start("LevelSelection");
        host.Step(2);
        var list = host.World.FindFirst<LevelSelection>()!;
        var reach = new SceneryAhead();
        var keys = new List<string>();
        List<string> Now()
        {
            host.Step();
            reach.Reachable(host.World, keys);
            return keys;
        }

        Assert.Empty(Now());
        list.OpenLevels("Career");
        Assert.Equal([SceneryAhead.City], Now());
        list.OpenLevels("Parking");
        Assert.Equal([SceneryAhead.Yard, SceneryAhead.ParkingLevel(GameConstants.parkingLevel)], Now());
        list.ParkingLevels(3);
        Assert.Equal([SceneryAhead.Yard, SceneryAhead.ParkingLevel(3)], Now());
        list.OpenModes();
        Assert.Empty(Now());

        // Asked every frame: once it has looked at the screen, it allocates nothing.
        list.OpenLevels("Career");
        Now();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) reach.Reachable(host.World, keys);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        host.World.Scenes.StartWith("MainMenu");
        Assert.Empty(Now());
    }

    private static List<string> Reach(World world)
    {
        var keys = new List<string>();
        new SceneryAhead().Reachable(world, keys);
        return keys;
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
