using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.City;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>A traffic simulation on the city's lanes without any scene, and the checks the traffic tests share.</summary>
internal static class TrafficKit
{
    public const float Step = 1f / 60f;

    /// <summary>Slots of the four kinds of car in turn, as the game makes them.</summary>
    public static TrafficSim NewSim(int seed, int slots = 48) =>
        new(LaneGraph.City, new RandomSource(seed), [.. Enumerable.Range(0, slots).Select(i => (i % 4) switch
        {
            0 => (3.9f, 1.75f),
            1 => (4.6f, 1.8f),
            2 => (4.9f, 1.95f),
            _ => (4.6f, 1.8f),
        })]);

    public static ViewCone Camera(Vector2 at, Vector2 forward) =>
        new() { Present = true, Eye = at - forward * 13f, Forward = forward, MinCos = 0.55f, Range = 220f };

    /// <summary>From <paramref name="lane"/> straight on through every junction, <paramref name="lanes"/> lanes in all.</summary>
    public static int[] StraightOn(int lane, int lanes)
    {
        var graph = LaneGraph.City;
        var path = new List<int> { lane };
        while (path.Count < lanes)
        {
            var last = graph.Lanes[path[^1]];
            int next = last.IsJunctionLane ? last.Next[0] : last.Next.First(n => graph.Lanes[n].Turn == TurnKind.Straight && !graph.Lanes[n].Narrow);
            path.Add(next);
        }
        return [.. path];
    }

    /// <summary>The lane of the outer ring road on the west side heading north between (-160, -80) and (-160, 0).</summary>
    public static int WestRingNorthbound()
    {
        var graph = LaneGraph.City;
        var road = graph.RoadAlong(new Vector2(-160f, -80f), new Vector2(-160f, 0f))!;
        return road.To.Y > road.From.Y ? road.Forward : road.Backward;
    }

    /// <summary>Steps the simulation with no bus and nobody looking, as the set-piece tests need.</summary>
    public static void Run(TrafficSim sim, float seconds, Action? each = null, BusView bus = default)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            sim.Step(Step, bus, default, Vector2.Zero);
            each?.Invoke();
        }
    }

    /// <summary>The gap from the front of <paramref name="follower"/> to the back of <paramref name="leader"/>, measured
    /// on the ground between their boxes along the follower's heading.</summary>
    public static float GapBetween(TrafficSim sim, int follower, int leader)
    {
        ref readonly var f = ref sim.Car(follower);
        ref readonly var l = ref sim.Car(leader);
        var front = f.Position + f.Heading * (f.Length / 2f);
        var back = l.Position - l.Heading * (l.Length / 2f);
        return Vector2.Dot(back - front, f.Heading);
    }

    /// <summary>The first pair of cars whose boxes overlap, if any.</summary>
    public static (int A, int B)? Overlap(TrafficSim sim, float shrink = 0.05f)
    {
        for (int a = 0; a < sim.Capacity; a++)
        {
            ref readonly var ca = ref sim.Car(a);
            if (!ca.Alive) continue;
            for (int b = a + 1; b < sim.Capacity; b++)
            {
                ref readonly var cb = ref sim.Car(b);
                if (!cb.Alive) continue;
                if (Vector2.DistanceSquared(ca.Position, cb.Position) > 36f) continue;
                if (Boxes(ca.Position, ca.Heading, ca.Width / 2 - shrink, ca.Length / 2 - shrink,
                        cb.Position, cb.Heading, cb.Width / 2 - shrink, cb.Length / 2 - shrink)) return (a, b);
            }
        }
        return null;
    }

    /// <summary>Whether two boxes on the ground overlap (separating axes).</summary>
    public static bool Boxes(Vector2 pa, Vector2 fa, float wa, float la, Vector2 pb, Vector2 fb, float wb, float lb)
    {
        Span<Vector2> axes = [fa, new(-fa.Y, fa.X), fb, new(-fb.Y, fb.X)];
        var d = pb - pa;
        foreach (var ax in axes)
        {
            float ra = la * MathF.Abs(Vector2.Dot(fa, ax)) + wa * MathF.Abs(Vector2.Dot(new Vector2(-fa.Y, fa.X), ax));
            float rb = lb * MathF.Abs(Vector2.Dot(fb, ax)) + wb * MathF.Abs(Vector2.Dot(new Vector2(-fb.Y, fb.X), ax));
            if (MathF.Abs(Vector2.Dot(d, ax)) > ra + rb) return false;
        }
        return true;
    }
}
