using System.Numerics;
using Busway.Engine;
using Busway.Game.Mastery;
using Busway.Game.Traffic;

namespace Busway.Game.Scenes.Career;

/// <summary>
/// One career level: its card text, its clock, and its route as drawn on the street plan: road-centre nodes from the
/// spawn, each leg straight along an avenue, a street or an alley, with the stops (indices into <see cref="Nodes"/>)
/// in the order they are reached. A node at the roundabout's centre is driven round the island. The level's number
/// is its place in <see cref="LevelPlans.All"/>. Its stars go by the seconds left on its clock. It is driven at its
/// time of day and in its weather.
/// </summary>
public sealed record LevelPlan(string Challenge, Vector2[] Nodes, int[] Stops, int PassengerCount, float CutScene, float TimeLimit = 150f)
{
    public required StarThresholds Stars { get; init; }

    public TimeOfDay Time { get; init; } = TimeOfDay.Noon;
    public Weather Weather { get; init; } = Weather.Clear;

    /// <summary>How much of the player's traffic setting its streets get.</summary>
    public LevelTraffic Traffic { get; init; } = LevelTraffic.Normal;
}

/// <summary>The career levels in order, from a straight run to a tour with the roundabout and both alleys: everything
/// about a level is its one entry here, and every count of career levels is this list's length. The day wears on with
/// the levels, from clear mornings through an overcast noon and a wet morning to dusk, night and a night of rain.</summary>
public static class LevelPlans
{
    private static Vector2 P(float x, float z) => new(x, z);

    public static IReadOnlyList<LevelPlan> All { get; } =
    [
        // A straight run along a street.
        new("1 stop. A straight run down the street: get to know the pedals and pull in at the yellow bay.",
            [P(-150, 80), P(-80, 80), P(-22, 80)], [2], PassengerCount: 3, CutScene: 7f)
        {
            Stars = StarThresholds.ByTimeLeft(two: 115, three: 124),
            Time = TimeOfDay.Morning,
            Traffic = LevelTraffic.Light,
        },
        // One right turn.
        new("1 stop. One right turn: follow the arrow boards round the corner.",
            [P(-80, 70), P(-80, 0), P(-80, -80), P(-38, -80)], [3], PassengerCount: 2, CutScene: 7f) { Stars = StarThresholds.ByTimeLeft(two: 90, three: 104), Time = TimeOfDay.Morning },
        // A right turn, a stop, a long avenue and a left turn.
        new("2 stops. A right turn, a stop, then a long avenue and a left turn.",
            [P(-150, -160), P(-80, -160), P(-80, -105), P(-80, 0), P(-38, 0)], [2, 4], PassengerCount: 3, CutScene: 6f) { Stars = StarThresholds.ByTimeLeft(two: 65, three: 84), Time = TimeOfDay.Noon },
        // Straight through the roundabout, then a right turn.
        new("3 stops. Straight over the roundabout with the island on your left, then a right turn.",
            [P(0, -150), P(0, -100), P(0, 0), P(0, 45), P(0, 80), P(-45, 80)], [1, 3, 5], PassengerCount: 3, CutScene: 6f) { Stars = StarThresholds.ByTimeLeft(two: 60, three: 80), Time = TimeOfDay.Noon },
        // Down the narrow alley with a stop inside it.
        new("3 stops. Down the narrow alley with a stop inside it: mind the walls.",
            [P(80, -140), P(80, -45), P(80, 0), P(40, 0), P(40, 45), P(40, 80), P(0, 80), P(0, 125)], [1, 4, 7], PassengerCount: 3, CutScene: 6f) { Stars = StarThresholds.ByTimeLeft(two: 50, three: 70), Time = TimeOfDay.Noon, Weather = Weather.Overcast },
        // The outer ring road, round a corner.
        new("2 stops. The outer ring road round a long corner: keep your speed up.",
            [P(-160, -140), P(-160, -40), P(-160, 160), P(-40, 160)], [1, 3], PassengerCount: 4, CutScene: 6f) { Stars = StarThresholds.ByTimeLeft(two: 45, three: 65), Time = TimeOfDay.Morning, Weather = Weather.Rain },
        // Across town and through the southern alley.
        new("3 stops. Across town and through the tight southern alley.",
            [P(145, -80), P(35, -80), P(0, -80), P(0, -120), P(-45, -120), P(-80, -120), P(-80, 0), P(-125, 0)], [1, 4, 7], PassengerCount: 4, CutScene: 6f) { Stars = StarThresholds.ByTimeLeft(two: 35, three: 55), Time = TimeOfDay.Evening },
        // Three quarters round the roundabout, then into the northern alley.
        new("3 stops. Three quarters round the roundabout, then into the northern alley.",
            [P(80, -150), P(80, -110), P(80, 0), P(0, 0), P(0, 45), P(0, 80), P(40, 80), P(40, 35)], [1, 4, 7], PassengerCount: 3, CutScene: 6f) { Stars = StarThresholds.ByTimeLeft(two: 30, three: 50), Time = TimeOfDay.Evening, Weather = Weather.Overcast },
        // A long tour from the east ring road back across the middle.
        new("2 stops. A long tour from the east ring road back across the middle of town.",
            [P(160, 140), P(160, 40), P(160, -80), P(80, -80), P(80, 80), P(-40, 80)], [1, 5], PassengerCount: 4, CutScene: 6f) { Stars = StarThresholds.ByTimeLeft(two: 20, three: 35), Time = TimeOfDay.Night },
        // Everything: ring road, roundabout, alley and the southern ring road.
        new("3 stops. Everything at once: ring road, roundabout, alley and the southern ring road.",
            [P(-150, 160), P(-115, 160), P(-80, 160), P(-80, 0), P(0, 0), P(0, -45), P(0, -120), P(-80, -120), P(-80, -160), P(40, -160)],
            [1, 5, 9], PassengerCount: 4, CutScene: 6f)
        {
            Stars = StarThresholds.ByTimeLeft(two: 5, three: 10),
            Time = TimeOfDay.Night,
            Weather = Weather.Rain,
            // The longest tour on the tightest clock: lighter streets, so a careful drive still makes it.
            Traffic = new LevelTraffic(Cars: 0.6f, People: 0.5f),
        },
    ];
}
