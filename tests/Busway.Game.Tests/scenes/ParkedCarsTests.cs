using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.City;

namespace Busway.Game.Tests.Scenes;

/// <summary>
/// The cars parked at the kerbs: none in a stop's bay or on the way in and out of one, on any career route; none
/// where a bus drives any route or a car drives its lane; on the road between the kerbs, not on a pavement; and the
/// same cars in the same places every time the city is built, each blocking the bus.
/// </summary>
public sealed class ParkedCarsTests
{
    private static readonly PlannedRoute[] Routes = [.. LevelPlans.All.Select(RoutePlanner.Plan)];
    private static readonly List<ParkedCar> Parked = GamePlayScene.CityParking(Routes);

    /// <summary>Half the widest bus, m: its body reaches this far either side of its line.</summary>
    private const float BusHalfWidth = 1.275f;

    [Fact]
    public void Some_kerbs_are_lined_with_cars_on_the_road_and_the_same_every_time()
    {
        Assert.True(Parked.Count >= 30, $"only {Parked.Count} parked cars in the city");
        Assert.Equal(Parked, GamePlayScene.CityParking(Routes));
        var pavements = CityLayout.Blocks().SelectMany(b => b.Pieces).ToList();
        foreach (var car in Parked)
            foreach (var corner in Corners(car))
                Assert.False(pavements.Exists(a => a.Contains(corner)), $"a car parked at {car.Centre} stands on the pavement");
    }

    [Fact]
    public void No_car_is_parked_in_a_stop_bay_or_on_a_pull_in_of_any_career_route()
    {
        for (int level = 0; level < Routes.Length; level++)
        {
            var route = Routes[level];
            foreach (var stop in route.Stops)
            {
                var at = new Vector2(stop.Position.X, stop.Position.Z);
                var f = new Vector2(stop.Forward.X, stop.Forward.Z);
                // The bay: from the bus's back to well past its nose, from the kerb out to the lane's middle.
                foreach (var car in Parked)
                    foreach (var p in Corners(car).Append(car.Centre))
                    {
                        var rel = p - at;
                        float along = Vector2.Dot(rel, f), across = Vector2.Dot(rel, LaneGraph.Right(f));
                        Assert.False(along > -20f && along < 20f && across > -2.5f && across < CityLayout.StopKerbGap + 0.5f,
                            $"level {level + 1}: a car parked at {car.Centre} stands in the bay of the stop at {at}");
                    }
            }
            // The pull-ins and pull-outs are stretches of the driving line: a bus's body along it touches no car.
            foreach (var segment in route.Segments)
                foreach (var p in Along(segment, 0.25f))
                    foreach (var car in Parked)
                        Assert.True(BoxDistance(car, p) > BusHalfWidth,
                            $"level {level + 1}: a bus on its line at {p} would touch the car parked at {car.Centre}");
        }
    }

    [Fact]
    public void The_traffic_passes_every_parked_car_in_its_lane()
    {
        const float widestCar = 1.95f;
        foreach (var lane in LaneGraph.City.Lanes.Where(l => !l.Narrow))
            foreach (var p in Along([.. lane.Points.Select(q => new Vector3(q.X, 0f, q.Y))], 0.5f))
                foreach (var car in Parked)
                    Assert.True(BoxDistance(car, p) > widestCar / 2f + 0.3f, $"a car in lane {lane.Id} at {p} would touch the car parked at {car.Centre}");
    }

    [Fact]
    public void Each_parked_car_is_in_the_city_and_blocks_the_bus()
    {
        var city = CityBuilder.Detached([], Parked);
        var parked = city.Child("Parked Cars")!;
        Assert.Equal(Parked.Count, parked.Children.Count);
        Assert.All(parked.Children, c => Assert.NotNull(c.GetInChildren<Collider>()));
    }

    private static IEnumerable<Vector2> Corners(ParkedCar car)
    {
        var r = LaneGraph.Right(car.Forward);
        float hl = car.Size.Length / 2f, hw = car.Size.Width / 2f;
        foreach (float x in (float[])[-hl, hl])
            foreach (float y in (float[])[-hw, hw])
                yield return car.Centre + car.Forward * x + r * y;
    }

    private static float BoxDistance(ParkedCar car, Vector2 p)
    {
        var rel = p - car.Centre;
        float along = MathF.Max(MathF.Abs(Vector2.Dot(rel, car.Forward)) - car.Size.Length / 2f, 0f);
        float across = MathF.Max(MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(car.Forward))) - car.Size.Width / 2f, 0f);
        return MathF.Sqrt(along * along + across * across);
    }

    private static IEnumerable<Vector2> Along(IReadOnlyList<Vector3> line, float step)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var b = new Vector2(line[i + 1].X, line[i + 1].Z);
            float len = Vector2.Distance(a, b);
            for (float s = 0f; s < len; s += step) yield return a + (b - a) * (s / len);
        }
    }
}
