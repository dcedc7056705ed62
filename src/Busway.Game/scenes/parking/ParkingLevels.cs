using System.Numerics;
using Busway.Engine;
using Busway.Game.Mastery;
using Busway.Game.Parking;
using static Busway.Game.Scenes.Parking.ParkingPieces;
using static Busway.Game.Scenes.Parking.ParkingWays;

namespace Busway.Game.Scenes.Parking;

/// <summary>
/// The parking levels in order, as detached templates laid out in yard space. Each gets harder: from driving straight
/// into a wide bay to tight turns and reversing into a narrow one. Every route leaves room for the longest bus.
/// Everything about a level is its one entry in <see cref="All"/>, and every count of parking levels is its length.
/// </summary>
public static class ParkingLevels
{
    public static IReadOnlyList<ParkingLevel> All { get; } =
            [
        new("Drive straight ahead into a wide bay.",
            // Straight ahead.
            [Forward(P(0, -45), P(0, 40))],
            Level0) { Stars = StarThresholds.ByTimeTaken(two: 30, three: 22) },
        new("Change lanes round a barrier, then park in a wide bay.",
            // Across to the left lane, round the barrier.
            [Forward(P(12, -55), P(12, -50), P(-10, -22), P(-10, 45))],
            Level1) { Stars = StarThresholds.ByTimeTaken(two: 48, three: 35) },
        new("Turn left at the end of the lane and park.",
            // Up the lane, left at the end.
            [Forward(P(-40, -55), P(-40, 21), Arc(P(-26, 21), 14, 180, 90), P(60, 35))],
            Level2) { Stars = StarThresholds.ByTimeTaken(two: 65, three: 48) },
        new("Weave between two cone blocks, turn right and park.",
            // Right of the first cone block, left of the second, then right.
            [Forward(P(40, -55), P(40, -50), P(46, -40), P(46, -26), P(33, 0), P(33, 31), Arc(P(19, 31), 14, 0, 90), P(-60, 45))],
            Level3) { Stars = StarThresholds.ByTimeTaken(two: 75, three: 56) },
        new("Turn off the aisle into a bay between parked buses.",
            // Along the aisle, left into the bay.
            [Forward(P(50, 0), P(9, 0), Arc(P(9, 14), 14, -90, -180), P(-5, 60))],
            Level4) { Stars = StarThresholds.ByTimeTaken(two: 38, three: 28) },
        new("U-turn round the long island and park on the other side.",
            // Up, round the island, down the far side.
            [Forward(P(22, -50), P(22, 25), Arc(P(0, 25), 22, 0, 180), P(-22, -70))],
            Level5) { Stars = StarThresholds.ByTimeTaken(two: 90, three: 65) },
        new("Reverse straight back into the bay behind you.",
            // Straight back.
            [Back(P(0, -5), P(0, -70))],
            Level6) { Stars = StarThresholds.ByTimeTaken(two: 24, three: 17) },
        new("Swing across to the far lane, then reverse a long way into a narrower bay.",
            // Over to the far lane, then a long reverse.
            [
                Forward(P(30, -60), P(30, -15), Arc(P(18, -15), 12, 0, 90), P(12, -3), Arc(P(12, 9), 12, -90, -180), P(0, 32)),
                Back(P(0, 32), P(0, -75)),
            ],
            Level7) { Stars = StarThresholds.ByTimeTaken(two: 90, three: 66) },
        new("Two turns, then reverse into a narrow bay between parked buses.",
            // Left, right, then back down into the bay.
            [
                Forward(P(-45, -55), P(-45, 21), Arc(P(-31, 21), 14, 180, 90), P(16, 35), Arc(P(16, 49), 14, -90, 0), P(30, 62)),
                Back(P(30, 62), P(30, -30)),
            ],
            Level8) { Stars = StarThresholds.ByTimeTaken(two: 100, three: 72) },
        new("Thread a tight zigzag, then reverse round a corner into the narrowest bay.",
            // The zigzag, then reversing round the corner into the bay.
            [
                Forward(P(-50, -65), P(-50, -30), Arc(P(-39, -30), 11, 180, 90), P(0, -19), Arc(P(0, -8), 11, -90, 0), P(11, 36)),
                Back(P(11, 36), Arc(P(-1, 36), 12, 0, -90), P(-60, 24)),
            ],
            Level9) { Stars = StarThresholds.ByTimeTaken(two: 95, three: 70) },
    ];

    /// <summary>Every level's template, in order.</summary>
    public static List<SceneObject> BuildAll() => [.. Enumerable.Range(0, All.Count).Select(Build)];

    /// <summary>The template of the level at <paramref name="index"/> (from 0).</summary>
    public static SceneObject Build(int index) => MergeAllButTheBay(Template(All[index], index));

    private static SceneObject Template(ParkingLevel level, int index)
    {
        var root = level.Build();
        root.Name = "Parking Level " + index;
        root.Add(new ParkingGuide { Legs = level.Way });
        return root;
    }

    /// <summary>
    /// Moves everything a level draws, except its bay, under one merged "Scenery" child. The bay is painted for the
    /// bus about to drive when the level is spawned and its beacon comes and goes, so it is drawn shape by shape;
    /// what is merged is then the same for every bus, and the copy the renderer merged ahead is the one shown.
    /// </summary>
    private static SceneObject MergeAllButTheBay(SceneObject root)
    {
        var scenery = new SceneObject("Scenery");
        scenery.Add(new StaticGeometry());
        foreach (var child in root.Children.ToList())
            if (child.Get<ParkingBay>() is null) child.SetParent(scenery, keepWorldPose: true);
        root.AddChild(scenery);
        return root;
    }

    private static Vector3 V(float x, float z) => new(x, 0, z);

    private static (SceneObject Root, ParkingLevelManager Manager) NewLevel(Vector3 start, float startYaw)
    {
        // Nothing drawn in a level moves while it is played; a restart or the next level replaces it whole.
        var root = new SceneObject("Parking Level");
        var startPos = ParkingPieces.Start(root, start, startYaw);
        var manager = root.Add(new ParkingLevelManager { startPos = startPos });
        return (root, manager);
    }

    private static void WithIntro(SceneObject root, ParkingLevelManager manager, float seconds, params (Vector3 Eye, Vector3 Look)[] keys)
    {
        var (cut, anim) = Intro(root, seconds, keys);
        manager.haveCutscene = true;
        manager.cutScene = cut;
        manager.anim = anim;
    }

    private static SceneObject Level0()
    {
        var (root, _) = NewLevel(V(0, -45), 0);
        Bay(root, V(0, 20), 0, room: 4.45f);
        ConeLine(root, P(9, -58), P(9, 8), 5f);
        ConeLine(root, P(-9, -58), P(-9, 8), 5f);
        Barrier(root, P(-12, 34), P(12, 34));
        return root;
    }

    private static SceneObject Level1()
    {
        var (root, m) = NewLevel(V(12, -55), 0);
        Bay(root, V(-10, 30), 0, room: 3.95f);
        Barrier(root, P(2, -8), P(24, -8));
        ConeLine(root, P(25, -70), P(25, 2), 4f);
        ConeLine(root, P(-25, -20), P(-25, 44), 4f);
        Barrier(root, P(-24, 44), P(4, 44));
        ParkedBus(root, 1, V(-2, 30), 0);
        ParkedBus(root, 4, V(-18, 30), 0);
        WithIntro(root, m, 4f,
            (new Vector3(12, 14, -75), new Vector3(12, 0, -50)),
            (new Vector3(30, 22, -20), new Vector3(5, 0, -5)),
            (new Vector3(-10, 16, -8), new Vector3(-10, 0, 25)));
        return root;
    }

    private static SceneObject Level2()
    {
        var (root, _) = NewLevel(V(-40, -55), 0);
        Bay(root, V(35, 35), 90, room: 3.45f);
        ConeLine(root, P(-52, -70), P(-52, 50), 4f);
        ConeLine(root, P(-28, -70), P(-28, -2), 4f);
        Barrier(root, P(-22, 20), P(22, 20));
        for (int i = 0; i < 7; i++) ParkedBus(root, i % 5, V(-45 + 13 * i, 53), 90);
        ParkedBus(root, 2, V(35, 21), 90);
        return root;
    }

    private static SceneObject Level3()
    {
        var (root, m) = NewLevel(V(40, -55), 0);
        Bay(root, V(-35, 45), -90, room: 2.95f);
        Barrier(root, P(24, -72), P(24, 28));
        Barrier(root, P(56, -72), P(56, 70));
        // Cone blocks: the first on the left half of the lane, the second on the right.
        for (int row = 0; row < 2; row++)
        {
            ConeLine(root, P(24.5f, -35 + row * 1.2f), P(38, -35 + row * 1.2f), 1.5f);
            ConeLine(root, P(42, 12 + row * 1.2f), P(55.5f, 12 + row * 1.2f), 1.5f);
        }
        Barrier(root, P(-48, 30), P(16, 30));
        for (int i = 0; i < 8; i++) ParkedBus(root, (i + 2) % 5, V(-50 + 13 * i, 63), -90);
        ParkedBus(root, 0, V(-35, 56), -90);
        WithIntro(root, m, 5f,
            (new Vector3(40, 16, -78), new Vector3(40, 0, -50)),
            (new Vector3(62, 20, -10), new Vector3(42, 0, 0)),
            (new Vector3(20, 24, 60), new Vector3(-10, 0, 45)),
            (new Vector3(0, 14, 40), new Vector3(-35, 0, 45)));
        return root;
    }

    private static SceneObject Level4()
    {
        var (root, _) = NewLevel(V(50, 0), -90);
        Bay(root, V(-5, 35), 0, room: 2.95f);
        Barrier(root, P(-45, -14), P(66, -14));
        Barrier(root, P(66, -14), P(66, 20));
        Barrier(root, P(-45, -14), P(-45, 20));
        // The row the target bay sits in: painted neighbours, some taken.
        int[] fleet = [0, 2, 3, 1, 4, 2];
        float[] taken = [-27.5f, -20f, -12.5f, 2.5f, 10f, 25f];
        for (int i = 0; i < taken.Length; i++) ParkedBus(root, fleet[i], V(taken[i], 32), 0);
        Barrier(root, P(-32, 48), P(30, 48));
        return root;
    }

    private static SceneObject Level5()
    {
        var (root, m) = NewLevel(V(22, -50), 0);
        Bay(root, V(-22, -30), 180, room: 2.45f);
        Barrier(root, P(0, -72), P(0, 25));
        Cone(root, V(0, 26.5f));
        ConeLine(root, P(36, -72), P(36, 60), 4f);
        ConeLine(root, P(-36, -72), P(-36, 60), 4f);
        ParkedBus(root, 1, V(-29, -32), 180);
        ParkedBus(root, 3, V(-15, -32), 180);
        ParkedBus(root, 4, V(10, 10), 0);
        WithIntro(root, m, 5f,
            (new Vector3(22, 14, -75), new Vector3(22, 0, -45)),
            (new Vector3(30, 30, 40), new Vector3(0, 0, 25)),
            (new Vector3(-22, 22, 40), new Vector3(-22, 0, 0)),
            (new Vector3(-22, 14, 5), new Vector3(-22, 0, -30)));
        return root;
    }

    private static SceneObject Level6()
    {
        var (root, _) = NewLevel(V(0, -5), 0);
        Bay(root, V(0, -40), 180, room: 2.45f);
        ParkedBus(root, 2, V(-7, -40), 180);
        ParkedBus(root, 1, V(7, -40), 180);
        ParkedBus(root, 3, V(-13, 12), 0);
        ParkedBus(root, 0, V(13, 12), 0);
        Barrier(root, P(-12, 30), P(12, 30));
        ConeLine(root, P(-10, -28), P(-10, 28), 4f);
        ConeLine(root, P(10, -28), P(10, 28), 4f);
        return root;
    }

    private static SceneObject Level7()
    {
        var (root, m) = NewLevel(V(30, -60), 0);
        Bay(root, V(0, -40), 180, room: 2.05f);
        Barrier(root, P(15, -75), P(15, -15));
        Barrier(root, P(42, -75), P(42, 44));
        Barrier(root, P(-15, 44), P(42, 44));
        Barrier(root, P(-15, -24), P(-15, 44));
        ParkedBus(root, 4, V(-6.5f, -40), 180);
        ParkedBus(root, 2, V(6.5f, -40), 180);
        ConeLine(root, P(-12, -60), P(12, -60), 3f);
        WithIntro(root, m, 5f,
            (new Vector3(30, 14, -82), new Vector3(30, 0, -55)),
            (new Vector3(40, 26, 10), new Vector3(10, 0, 0)),
            (new Vector3(0, 20, 40), new Vector3(0, 0, 10)),
            (new Vector3(0, 16, -12), new Vector3(0, 0, -40)));
        return root;
    }

    private static SceneObject Level8()
    {
        var (root, _) = NewLevel(V(-45, -55), 0);
        Bay(root, V(30, 10), 180, room: 1.65f);
        ConeLine(root, P(-56, -70), P(-56, 60), 4f);
        ConeLine(root, P(-34, -70), P(-34, -2), 4f);
        Barrier(root, P(-30, 22), P(20, 22));
        ParkedBus(root, 1, V(24, 10), 180);
        ParkedBus(root, 3, V(36, 10), 180);
        for (int i = 0; i < 7; i++) ParkedBus(root, i % 5, V(-50 + 13 * i, 78), 90);
        ConeLine(root, P(46, 24), P(46, 72), 4f);
        return root;
    }

    private static SceneObject Level9()
    {
        var (root, m) = NewLevel(V(-50, -65), 0);
        // The zigzag: north up a lane, right along a second and left up a third.
        Barrier(root, P(-57, -80), P(-57, -12));
        Barrier(root, P(-43, -80), P(-43, -26));
        Barrier(root, P(-57, -12), P(4, -12));
        Barrier(root, P(-43, -26), P(18, -26));
        Barrier(root, P(18, -26), P(18, 10));
        Barrier(root, P(4, -12), P(4, 10));
        // The narrowest bay, reached by reversing round the corner at the top.
        Bay(root, V(-26, 24), -90, room: 1.25f);
        ParkedBus(root, 2, V(-26, 19), -90);
        ParkedBus(root, 4, V(-26, 29), -90);
        Barrier(root, P(-40, 48), P(40, 48));
        ConeLine(root, P(30, 12), P(30, 46), 4f);
        WithIntro(root, m, 6f,
            (new Vector3(-50, 14, -85), new Vector3(-50, 0, -55)),
            (new Vector3(-30, 26, -40), new Vector3(-10, 0, -19)),
            (new Vector3(30, 22, 0), new Vector3(11, 0, 10)),
            (new Vector3(10, 18, 30), new Vector3(-10, 0, 24)),
            (new Vector3(-6, 12, 24), new Vector3(-26, 0, 24)));
        return root;
    }
}
