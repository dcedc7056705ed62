using System.Numerics;

namespace Busway.Game.Scenes.City;

/// <summary>What a lane is: a road's or an alley's, a way through a junction, or a piece of the roundabout.</summary>
public enum LaneKind { Road, Alley, Turn, RingEntry, Ring, RingExit }

/// <summary>Which way a lane through a junction turns.</summary>
public enum TurnKind { Straight, Right, Left }

/// <summary>What a vehicle meets at the end of a road lane: nothing, a line to give way at, or a signal.</summary>
public enum LaneEndRule { Open, GiveWay, Signals }

/// <summary>Where this lane meets <see cref="Other"/>: the stretch of each where the two run closer than a car's width
/// (<see cref="At"/> to <see cref="AtEnd"/> along this one, <see cref="OtherAt"/> to <see cref="OtherAtEnd"/> along the
/// other), whether a vehicle on this lane gives way there, and whether the two end in the same lane
/// (<see cref="Merge"/>: the stretch then runs to both ends).</summary>
public readonly record struct Conflict(int Other, float At, float AtEnd, float OtherAt, float OtherAtEnd, bool Yields, bool Merge);

/// <summary>The stretch of a lane that runs over a zebra crossing.</summary>
public readonly record struct CrossingSpan(int Crossing, float From, float To);

/// <summary>
/// One lane of the city: its centre line in driving order, the lanes it leads to and comes from, its speed limit,
/// and for the ways through a junction what they cross and which zebra crossings they run over.
/// </summary>
public sealed class Lane
{
    private readonly Vector2[] _points;
    private readonly float[] _along;

    internal Lane(int id, LaneKind kind, Vector2[] points, float speedLimit, int road, int junction, TurnKind turn, bool narrow)
    {
        Id = id;
        Kind = kind;
        _points = points;
        _along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) _along[i] = _along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        Length = _along[^1];
        SpeedLimit = speedLimit;
        Road = road;
        Junction = junction;
        Turn = turn;
        Narrow = narrow;
    }

    public int Id { get; }
    public LaneKind Kind { get; }
    public IReadOnlyList<Vector2> Points => _points;
    public float Length { get; }

    /// <summary>m/s: the road's limit, or on a curve the speed that keeps the sideways pull comfortable.</summary>
    public float SpeedLimit { get; }

    /// <summary>The road a road or alley lane belongs to; -1 for the lanes of a junction.</summary>
    public int Road { get; }

    /// <summary>The junction a turn or a piece of the roundabout belongs to; -1 for a road's lanes.</summary>
    public int Junction { get; }

    public TurnKind Turn { get; }

    /// <summary>An alley's, or a turn into or out of one: room for the bus, not for traffic.</summary>
    public bool Narrow { get; }

    public bool IsJunctionLane => Junction >= 0;

    public int[] Next { get; internal set; } = [];
    public int[] Previous { get; internal set; } = [];

    /// <summary>The lane of the same road running the other way; -1 for a junction's.</summary>
    public int Opposite { get; internal set; } = -1;

    public LaneEndRule EndRule { get; internal set; }

    public Conflict[] Conflicts { get; internal set; } = [];
    public CrossingSpan[] Crossings { get; internal set; } = [];

    public Vector2 Start => _points[0];
    public Vector2 Finish => _points[^1];

    /// <summary>The point <paramref name="s"/> metres along and the heading there; beyond the ends the line runs on straight.</summary>
    public void Sample(float s, out Vector2 at, out Vector2 direction)
    {
        int i = Piece(s);
        var a = _points[i];
        var b = _points[i + 1];
        float len = _along[i + 1] - _along[i];
        direction = len > 1e-6f ? (b - a) / len : Vector2.UnitY;
        at = a + direction * (s - _along[i]);
    }

    public Vector2 PointAt(float s)
    {
        Sample(s, out var at, out _);
        return at;
    }

    public Vector2 DirectionAt(float s)
    {
        Sample(s, out _, out var d);
        return d;
    }

    /// <summary>The nearest point of the centre line to <paramref name="p"/>: how far along, and how far off to the right (negative: left).</summary>
    public float Locate(Vector2 p, out float offRight)
    {
        float best = float.MaxValue, bestS = 0f;
        offRight = 0f;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(p, q);
            if (d >= best) continue;
            best = d;
            bestS = _along[i] + t * MathF.Sqrt(len2);
            var dir = len2 > 1e-8f ? ab / MathF.Sqrt(len2) : Vector2.UnitY;
            offRight = Vector2.Dot(p - q, LaneGraph.Right(dir));
        }
        return bestS;
    }

    /// <summary>The index of the piece holding <paramref name="s"/>.</summary>
    private int Piece(float s)
    {
        int lo = 0, hi = _points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_along[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Metres along the line at point <paramref name="i"/>.</summary>
    internal float AlongAt(int i) => _along[i];

    public override string ToString() => $"lane {Id} ({Kind}{(IsJunctionLane ? $" {Turn} at junction {Junction}" : $" of road {Road}")})";
}
