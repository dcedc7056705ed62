using System.Numerics;
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Scenes.Modelling;
using Busway.Game.Traffic;

namespace Busway.Game.Scenes.City;

/// <summary>Authors the city's traffic: one object holding the traffic and its pool of cars, each car a model on a
/// solid box moved by code, hidden until the traffic puts it on the road, and the sound of the nearest cars' engines.</summary>
public static class TrafficBuilder
{
    /// <summary>The kinds of the pool's cars in turn: more saloons and hatchbacks than vans and taxis.</summary>
    private static readonly CarKind[] Mix =
    [
        CarKind.Saloon, CarKind.Hatchback, CarKind.Van, CarKind.Saloon, CarKind.Taxi, CarKind.Hatchback, CarKind.Saloon,
        CarKind.Hatchback, CarKind.Van, CarKind.Saloon, CarKind.Hatchback,
    ];

    /// <param name="stops">Every stop of the city: people walk round behind their shelters.</param>
    public static Traffic.Traffic Build(Scene scene, LevelTraffic level, SceneObject? redLightNotice, IReadOnlyList<StopSite> stops)
    {
        var root = scene.Add(new SceneObject("Traffic"));
        var shelters = stops.Select(s => CityBuilder.ShelterAt(s)).Select(p => new Vector2(p.X, p.Z)).ToList();
        var traffic = new Traffic.Traffic { Level = level, RedLightNotice = redLightNotice, Walks = WalkNet.Build(LaneGraph.City, shelters) };
        var slots = new TrafficCarSlot[TrafficDensities.MostCars];
        for (int i = 0; i < slots.Length; i++)
        {
            var kind = Mix[i % Mix.Length];
            var car = root.AddChild(new SceneObject($"Car {i}") { Active = false });
            var parts = CarModels.Build(car, kind, CarModels.PaintFor(kind, i));
            var size = CarModels.SizeOf(kind);
            car.Add(new PhysicsBody { IsKinematic = true, Mass = 1.3f });
            car.Add(new Collider { Center = new Vector3(0f, size.Height / 2f + 0.1f, 0f), Size = new Vector3(size.Width, size.Height - 0.2f, size.Length) });
            car.Add(new TrafficCarBody { Traffic = traffic, Slot = i });
            slots[i] = new TrafficCarSlot(car, kind, parts);
        }
        traffic.Slots = slots;
        var people = new PersonSlot[TrafficDensities.MostPeople];
        for (int i = 0; i < people.Length; i++)
        {
            var person = root.AddChild(new SceneObject($"Person {i}") { Active = false });
            people[i] = new PersonSlot(person, PersonModels.Build(person));
        }
        traffic.People = people;
        root.Add(traffic);
        // The nearest cars' engines, heard where they are.
        root.Add(new NearbyEngines { Vehicles = new HeardTraffic(traffic) });

        // Over each signal head, the lamp that is lit.
        var heads = root.AddChild(new SceneObject("Signal Lamps"));
        var lamps = heads.Add(new SignalLamps { Traffic = traffic });
        var graph = LaneGraph.City;
        foreach (var j in graph.Junctions)
        {
            if (j.Kind != JunctionKind.Signals) continue;
            foreach (var arm in j.Arms)
            {
                var (foot, facing) = SignalPoles.Head(graph.Lanes[arm.In]);
                var head = heads.AddChild(new SceneObject("Signal Head", foot, Rotations.LookRotation(facing, Vector3.UnitY)));
                var lit = Shapes.Cylinder(head, "Lit Lamp", new Vector3(0f, SignalPoles.LampHeights[0], 0.25f), new Vector3(0.22f, 0.02f, 0.22f),
                    SignalLamps.Red, Shapes.SidewaysZ, unlit: true).Get<MeshShape>()!;
                lamps.Lamps.Add((lit, arm.In));
            }
        }
        return traffic;
    }
}
