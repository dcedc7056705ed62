using System.Numerics;
using Busway.Engine;
using Busway.Game.Autoplay;
using Busway.Game.Scenes.City;
using Busway.Game.Tests.Traffic;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Autoplay;

/// <summary>
/// The bot as a careful driver at a zebra crossing: with nobody on it the crossing asks nothing of it; with someone on
/// it the bus is held to a speed it can stop from short of the stripes, and stands there.
/// </summary>
public sealed class TrafficWatchTests
{
    private static readonly LaneGraph Graph = LaneGraph.City;

    [Theory]
    [InlineData(40f)]
    [InlineData(15f)]
    [InlineData(3f)]
    public void The_bot_stops_short_of_a_zebra_with_someone_on_it(float frontFromZebra)
    {
        var sim = TrafficKit.NewSim(5);
        sim.Frozen = true;
        // A zebra over the straight way through an open junction (no signal, no give-way line), and the road into it.
        var (zebra, way, road, from) = Graph.Crossings.SelectMany(c => c.Lanes.Select(l => (c, Graph.Lanes[l.Lane], l.From)))
            .Where(t => t.Item2.Kind == LaneKind.Turn && t.Item2.Turn == TurnKind.Straight && !t.Item2.Narrow
                && Graph.Lanes[t.Item2.Previous[0]].EndRule == LaneEndRule.Open)
            .Select(t => (t.c, t.Item2, Graph.Lanes[t.Item2.Previous[0]], t.From)).First();
        var line = road.Points.Concat(way.Points.Skip(1)).Select(p => new Vector3(p.X, 0f, p.Y)).ToList();
        var watch = new TrafficWatch(sim);
        watch.Follow(line);
        const float front = 6f;
        float along = road.Length + from - zebra.Width / 2f - frontFromZebra - front;
        var bus = new SceneObject("Bus").Add(new BusDriveController());

        float clear = watch.SpeedCap(bus, along, 0, front, 1.3f);
        Assert.NotEqual("people on a zebra crossing", watch.HeldBy);
        sim.SetCrossingBusy(zebra.Id, true);
        float held = watch.SpeedCap(bus, along, 0, front, 1.3f);
        Assert.Equal("people on a zebra crossing", watch.HeldBy);
        Assert.True(held < clear, $"held to {held:0.0} m/s with someone on the zebra, {clear:0.0} without");
        // From this cap a bus braking as the bot reckons on (2.2 m/s²) stands before the stripes.
        Assert.True(held * held / (2f * 2.2f) < frontFromZebra + 0.5f, $"{held:0.0} m/s does not stop within {frontFromZebra} m");
    }
}
