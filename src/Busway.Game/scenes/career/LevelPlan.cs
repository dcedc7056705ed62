using System.Numerics;

namespace Busway.Game.Scenes.Career;

/// <summary>
/// One career level as drawn on the street plan: road-centre nodes from the spawn, each leg straight along an
/// avenue, a street or an alley, with the stops (indices into <see cref="Nodes"/>) in the order they are reached.
/// A node at the roundabout's centre is driven round the island.
/// </summary>
public sealed record LevelPlan(int Index, Vector2[] Nodes, int[] Stops, int PassengerCount, float CutScene);

/// <summary>The ten career routes, from a straight run to a tour with the roundabout and both alleys.</summary>
public static class LevelPlans
{
    private static Vector2 P(float x, float z) => new(x, z);

    public static IReadOnlyList<LevelPlan> All { get; } =
    [
        // A straight run along a street.
        new(0, [P(-150, 80), P(-80, 80), P(-22, 80)], [2], 3, 7f),
        // One right turn.
        new(1, [P(-80, 70), P(-80, 0), P(-80, -80), P(-38, -80)], [3], 2, 7f),
        // A right turn, a stop, a long avenue and a left turn.
        new(2, [P(-150, -160), P(-80, -160), P(-80, -105), P(-80, 0), P(-38, 0)], [2, 4], 3, 6f),
        // Straight through the roundabout, then a right turn.
        new(3, [P(0, -150), P(0, -100), P(0, 0), P(0, 45), P(0, 80), P(-45, 80)], [1, 3, 5], 3, 6f),
        // Down the narrow alley with a stop inside it.
        new(4, [P(80, -140), P(80, -45), P(80, 0), P(40, 0), P(40, 45), P(40, 80), P(0, 80), P(0, 125)], [1, 4, 7], 3, 6f),
        // The outer ring road, round a corner.
        new(5, [P(-160, -140), P(-160, -40), P(-160, 160), P(-40, 160)], [1, 3], 4, 6f),
        // Across town and through the southern alley.
        new(6, [P(145, -80), P(35, -80), P(0, -80), P(0, -120), P(-45, -120), P(-80, -120), P(-80, 0), P(-125, 0)], [1, 4, 7], 4, 6f),
        // Three quarters round the roundabout, then into the northern alley.
        new(7, [P(80, -150), P(80, -110), P(80, 0), P(0, 0), P(0, 45), P(0, 80), P(40, 80), P(40, 35)], [1, 4, 7], 3, 6f),
        // A long tour from the east ring road back across the middle.
        new(8, [P(160, 140), P(160, 40), P(160, -80), P(80, -80), P(80, 80), P(-40, 80)], [1, 5], 4, 6f),
        // Everything: ring road, roundabout, alley and the southern ring road.
        new(9, [P(-150, 160), P(-115, 160), P(-80, 160), P(-80, 0), P(0, 0), P(0, -45), P(0, -120), P(-80, -120), P(-80, -160), P(40, -160)],
            [1, 5, 9], 4, 6f),
    ];

    /// <summary>What each level asks of the player: its stops and what is hard about it, for the card at its start.</summary>
    public static readonly string[] Challenges =
    [
        "1 stop. A straight run down the street: get to know the pedals and pull in at the yellow bay.",
        "1 stop. One right turn: follow the arrow boards round the corner.",
        "2 stops. A right turn, a stop, then a long avenue and a left turn.",
        "3 stops. Straight over the roundabout with the island on your left, then a right turn.",
        "3 stops. Down the narrow alley with a stop inside it: mind the walls.",
        "2 stops. The outer ring road round a long corner: keep your speed up.",
        "3 stops. Across town and through the tight southern alley.",
        "3 stops. Three quarters round the roundabout, then into the northern alley.",
        "2 stops. A long tour from the east ring road back across the middle of town.",
        "3 stops. Everything at once: ring road, roundabout, alley and the southern ring road.",
    ];
}
