using System.Numerics;
using Busway.Engine;
using Busway.Game.Parking;

namespace Busway.Game.Scenes.Parking;

/// <summary>A way through each parking level as a player would drive it, in yard space (x, z) with the bus's rear
/// axle on the line. Each level carries its own as a <see cref="ParkingGuide"/>.</summary>
public static class ParkingWays
{
    public static readonly ParkingLeg[][] ByLevel =
    [
        // 0: straight ahead.
        [Forward(P(0, -45), P(0, 40))],
        // 1: across to the left lane, round the barrier.
        [Forward(P(12, -55), P(12, -50), P(-10, -22), P(-10, 45))],
        // 2: up the lane, left at the end.
        [Forward(P(-40, -55), P(-40, 21), Arc(P(-26, 21), 14, 180, 90), P(60, 35))],
        // 3: right of the first cone block, left of the second, then right.
        [Forward(P(40, -55), P(40, -50), P(46, -40), P(46, -26), P(33, 0), P(33, 31), Arc(P(19, 31), 14, 0, 90), P(-60, 45))],
        // 4: along the aisle, left into the bay.
        [Forward(P(50, 0), P(9, 0), Arc(P(9, 14), 14, -90, -180), P(-5, 60))],
        // 5: up, round the island, down the far side.
        [Forward(P(22, -50), P(22, 25), Arc(P(0, 25), 22, 0, 180), P(-22, -70))],
        // 6: straight back.
        [Back(P(0, -5), P(0, -70))],
        // 7: over to the far lane, then a long reverse.
        [
            Forward(P(30, -60), P(30, -15), Arc(P(18, -15), 12, 0, 90), P(12, -3), Arc(P(12, 9), 12, -90, -180), P(0, 32)),
            Back(P(0, 32), P(0, -75)),
        ],
        // 8: left, right, then back down into the bay.
        [
            Forward(P(-45, -55), P(-45, 21), Arc(P(-31, 21), 14, 180, 90), P(16, 35), Arc(P(16, 49), 14, -90, 0), P(30, 62)),
            Back(P(30, 62), P(30, -30)),
        ],
        // 9: the zigzag, then reversing round the corner into the bay.
        [
            Forward(P(-50, -65), P(-50, -30), Arc(P(-39, -30), 11, 180, 90), P(0, -19), Arc(P(0, -8), 11, -90, 0), P(11, 36)),
            Back(P(11, 36), Arc(P(-1, 36), 12, 0, -90), P(-60, 24)),
        ],
    ];

    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>Points on a circle round <paramref name="center"/> from one angle to another (degrees, x = cos, z = sin).</summary>
    private static IEnumerable<Vector2> Arc(Vector2 center, float radius, float fromDeg, float toDeg, int steps = 12)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Rotations.Deg2Rad;
            yield return center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    private static ParkingLeg Forward(params object[] parts) => new(false, Flatten(parts));
    private static ParkingLeg Back(params object[] parts) => new(true, Flatten(parts));

    private static Vector2[] Flatten(object[] parts)
    {
        var list = new List<Vector2>();
        foreach (var p in parts)
        {
            if (p is Vector2 v) Append(list, v);
            else foreach (var q in (IEnumerable<Vector2>)p) Append(list, q);
        }
        return list.ToArray();
    }

    // Arcs start where the straight before them ends; a repeated point would make an empty segment.
    private static void Append(List<Vector2> list, Vector2 p)
    {
        if (list.Count == 0 || Vector2.Distance(list[^1], p) > 0.01f) list.Add(p);
    }
}
