using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.City;

/// <summary>A car parked at the kerb: the middle of its footprint on the ground, which way it faces, what it is.</summary>
public readonly record struct ParkedCar(Vector2 Centre, Vector2 Forward, CarKind Kind, int Look)
{
    public CarSize Size => CarModels.SizeOf(Kind);
}

/// <summary>
/// Cars parked along some of the city's kerbs, in the strip between the lane and the kerb, so the traffic passes
/// them in its lanes. None stands where a bus pulls in or out: not within a stop's bay, not near any route's driving
/// line, not by a junction or a zebra. They never move, so they are merged into the city's scenery with it; each
/// blocks the bus as one box.
/// </summary>
public static class ParkedCars
{
    /// <summary>From a car's side to the kerb, m.</summary>
    public const float KerbGap = 0.25f;

    /// <summary>The room a bus's body needs either side of its driving line (the widest bus's half width and its
    /// mirrors), m.</summary>
    public const float LineClearance = 1.6f;

    /// <summary>Along a stop's kerb, from this far behind where the bus stands to this far ahead, no car parks.</summary>
    public const float BayBehind = 45f, BayAhead = 25f;

    /// <summary>Clear of each end of a road's lane (the junction, its zebra and the corners), m.</summary>
    private const float EndClearance = 8f;

    private const float Slot = 6.5f;

    private static readonly CarKind[] Kinds = [CarKind.Hatchback, CarKind.Saloon, CarKind.Hatchback, CarKind.Van, CarKind.Saloon];

    /// <summary>Where cars park: along about half the roads' kerbs, now a car and now a gap, the same every time;
    /// none within a stop's bay of <paramref name="stops"/> nor within reach of any of the driving
    /// <paramref name="lines"/>.</summary>
    public static List<ParkedCar> Spots(LaneGraph graph, IReadOnlyList<StopSite> stops, IEnumerable<IReadOnlyList<Vector3>> lines)
    {
        var keepClear = lines.Select(l => l.Select(p => new Vector2(p.X, p.Z)).ToArray()).ToArray();
        var random = new RandomSource(2112);
        var spots = new List<ParkedCar>();
        foreach (var lane in graph.Lanes)
        {
            if (lane.Kind != LaneKind.Road || lane.Narrow) continue;
            // Decided per kerb, so some streets are lined and others bare.
            bool lined = random.Value() < 0.5f;
            for (float s = EndClearance; s + Slot <= lane.Length - EndClearance; s += Slot)
            {
                float take = random.Value();
                int look = random.Range(0, 1 << 16);
                if (!lined || take > 0.65f) continue;
                var kind = Kinds[look % Kinds.Length];
                var size = CarModels.SizeOf(kind);
                var mid = lane.PointAt(s + Slot / 2f);
                var ahead = lane.PointAt(s + Slot / 2f + 1f) - mid;
                ahead = Vector2.Normalize(ahead);
                float out_ = CityLayout.RoadHalfWidth - CityLayout.KerbWidth - KerbGap - size.Width / 2f - LaneGraph.RoadLaneOffset;
                var car = new ParkedCar(mid + LaneGraph.Right(ahead) * out_, ahead, kind, look);
                if (InABay(car, stops) || NearALine(car, keepClear) || NearAZebra(car, graph)) continue;
                spots.Add(car);
            }
        }
        return spots;
    }

    /// <summary>The parked cars as scenery under <paramref name="parent"/>, each with one box that blocks the bus.</summary>
    public static void Build(SceneObject parent, IReadOnlyList<ParkedCar> spots)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            var p = spots[i];
            var size = p.Size;
            var car = parent.AddChild(new SceneObject($"Parked Car {i}", new Vector3(p.Centre.X, 0f, p.Centre.Y),
                Rotations.LookRotation(new Vector3(p.Forward.X, 0f, p.Forward.Y), Vector3.UnitY)));
            CarModels.Build(car, p.Kind, CarModels.PaintFor(p.Kind, p.Look));
            Shapes.Blocker(car, "Solid", new Vector3(0f, size.Height / 2f, 0f), new Vector3(size.Width, size.Height, size.Length));
        }
    }

    /// <summary>Whether the car stands by a stop's kerb, from well behind where a bus pulls in to past where it pulls out.</summary>
    public static bool InABay(in ParkedCar car, IReadOnlyList<StopSite> stops)
    {
        foreach (var stop in stops)
        {
            var f = new Vector2(stop.Forward.X, stop.Forward.Z);
            var rel = car.Centre - new Vector2(stop.Position.X, stop.Position.Z);
            float along = Vector2.Dot(rel, f);
            if (along > -BayBehind && along < BayAhead && MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(f))) < CityLayout.RoadHalfWidth + 2f) return true;
        }
        return false;
    }

    /// <summary>How far the car's footprint is from a polyline, m (0 where it touches).</summary>
    public static float DistanceTo(in ParkedCar car, ReadOnlySpan<Vector2> line)
    {
        var size = car.Size;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            float len2 = ab.LengthSquared();
            // Quick reject: the segment's nearest point to the car's middle is far beyond the car's reach.
            float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(car.Centre - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector2.Distance(car.Centre, a + ab * t) - size.Length > best) continue;
            // The segment's distance to the box: the least over its ends and the box's corners against the segment.
            best = MathF.Min(best, SegmentToBox(car, a, line[i + 1]));
        }
        return best;
    }

    private static float SegmentToBox(in ParkedCar car, Vector2 a, Vector2 b)
    {
        var size = car.Size;
        var f = car.Forward;
        var r = LaneGraph.Right(f);
        float hl = size.Length / 2f, hw = size.Width / 2f;
        // A segment crossing the box touches it.
        float d = MathF.Min(PointToBox(car, a), PointToBox(car, b));
        if (d <= 0f) return 0f;
        var ab = b - a;
        float len2 = ab.LengthSquared();
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(hl, hw), (hl, -hw), (-hl, hw), (-hl, -hw)])
        {
            var corner = car.Centre + f * x + r * y;
            float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(corner - a, ab) / len2, 0f, 1f) : 0f;
            d = MathF.Min(d, PointToBox(car, a + ab * t));
        }
        return d;
    }

    private static float PointToBox(in ParkedCar car, Vector2 p)
    {
        var size = car.Size;
        var rel = p - car.Centre;
        float along = MathF.Max(MathF.Abs(Vector2.Dot(rel, car.Forward)) - size.Length / 2f, 0f);
        float across = MathF.Max(MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(car.Forward))) - size.Width / 2f, 0f);
        return MathF.Sqrt(along * along + across * across);
    }

    private static bool NearALine(in ParkedCar car, Vector2[][] lines)
    {
        foreach (var line in lines)
            if (DistanceTo(car, line) < LineClearance) return true;
        return false;
    }

    private static bool NearAZebra(in ParkedCar car, LaneGraph graph)
    {
        foreach (var c in graph.Crossings)
            if (PointToBox(car, c.Centre) < CityLayout.RoadHalfWidth + 3f) return true;
        return false;
    }
}
