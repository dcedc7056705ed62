using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Scenes;

/// <summary>
/// Every authored stop with every bus: a bus standing wholly inside the painted frame makes the stop, without being
/// moved along the road by the snap; one standing short of the back line does not, and the guidance does not read
/// "0 m" there.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class StopBayTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = 0;
        GameManager.Instance = null;
    }

    public static TheoryData<int, int> LevelsAndBuses()
    {
        var data = new TheoryData<int, int>();
        for (int level = 0; level < LevelPlans.All.Count; level++)
            for (int bus = 0; bus < BusCatalogue.Count; bus++) data.Add(level, bus);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndBuses))]
    public void A_bus_wholly_inside_the_frame_makes_the_stop_and_one_short_of_it_does_not(int level, int busIndex)
    {
        GameConstants.slctdLvl = level;
        GameConstants.slctdBus = busIndex;
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 5 });
        new RecordingPlatform().InstallIn(host.World);
        host.Start("GamePlay");
        host.Step(2);
        var gm = GameManager.Instance!;
        var bus = gm.AllBuses[busIndex];
        var box = bus.Get<Collider>()!;
        var guide = host.World.FindFirst<RouteGuidance>()!;
        var segments = gm._levelSubParts[level].partNum;
        var markers = segments.Select(s => s.Get<RouteGuide>()?.Marker).OfType<SceneObject>().ToList();
        Assert.Equal(CareerWorld.StopsPerLevel[level], markers.Count);

        foreach (var (marker, k) in markers.Select((m, k) => (m, k)))
        {
            // Each stop's segment in turn, as the stops before it leave it.
            foreach (var s in segments) s.Active = s == segments[k];
            gm.PartIndex = k;
            var bay = marker.Get<StopBay>()!;
            host.Step();
            Assert.Same(bus, bay.Bus);
            float tail = box.Center.Z - box.Size.Z / 2;

            // Short of the frame: the tail still over the back line. Nothing happens, and the guidance says how far.
            Place(bus, marker, bay.Back - tail - 0.15f);
            Assert.False(bay.Contains(box));
            host.Step(2);
            Assert.True(marker.Active, $"level {level + 1} stop {k + 1}: the stop fired with the bus short of the frame");
            Assert.Matches(@"^STOP \d+  [1-9]\d* m$", guide.Caption!.Text);

            // Wholly inside, just over the back line, and again right up at the front line.
            foreach (float into in (float[])[0.02f, bay.Front - bay.Back - box.Size.Z - 0.02f])
            {
                // Out of the trigger first: a contact is reported as the bus comes in.
                Place(bus, marker, -40f);
                host.Step();
                marker.Active = true;
                var placed = Place(bus, marker, bay.Back - tail + into);
                Assert.True(bay.Contains(box), $"level {level + 1} stop {k + 1}: the bus does not fit the frame");
                var arrival = bus.Get<BusController>()!;
                host.Step();
                Assert.False(marker.Active, $"level {level + 1} stop {k + 1}: the bus stood inside the frame and the stop did not fire");
                // The snap onto the marker takes the bus no further along the road than the pad it stands on.
                float moved = Vector3.Distance(placed, bus.Position);
                Assert.True(moved <= into + 0.01f, $"level {level + 1} stop {k + 1}: the snap moved the bus {moved:0.00} m");
                Assert.NotNull(arrival);
            }
        }
    }

    /// <summary>Stands the bus square in the frame with its rear axle <paramref name="along"/> metres along it; returns where.</summary>
    private static Vector3 Place(SceneObject bus, SceneObject marker, float along)
    {
        var at = marker.TransformPoint(new Vector3(0, 0, along));
        bus.SetPositionAndRotation(new Vector3(at.X, bus.Position.Y, at.Z), marker.Rotation);
        return bus.Position;
    }
}
