using static Busway.Game.Tests.Parking.RouteShapes;

namespace Busway.Game.Tests.Parking;

/// <summary>A way through each authored parking level, as a player would drive it (bus origin = rear axle).</summary>
internal static class ParkingRoutes
{
    public static readonly Leg[][] ByLevel =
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
}
