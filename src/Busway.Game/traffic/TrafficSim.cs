using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>
/// The city's traffic on its lane graph, with no scene objects of its own: cars that follow their lanes and what is
/// ahead of them, stop at red, give way where the graph says, stop for people on a zebra, keep out of the bus's way
/// (passing it when it stands in their lane) and turn with their indicators going; the signals of every
/// signalled junction; cars placed and taken away out of the player's sight around the bus. It moves on in fixed
/// steps from the level's own seeded random numbers, so the same seed and the same bus give the same traffic.
/// Nothing it does allocates once its slots exist.
/// </summary>
public sealed partial class TrafficSim
{
    /// <summary>Lanes a car knows ahead of its own, at most.</summary>
    internal const int PathCapacity = 16;

    private readonly LaneGraph _graph;
    private readonly Lane[] _lanes;
    private readonly RandomSource _random;
    private readonly TrafficCar[] _cars;
    private readonly int[] _paths;

    // The cars on each lane, by how far along they are: rebuilt every step.
    private readonly int[] _laneCount, _laneStart, _byLane;

    public TrafficSim(LaneGraph graph, RandomSource random, IReadOnlyList<(float Length, float Width)> slots)
    {
        _graph = graph;
        _lanes = graph.LaneArray;
        _random = random;
        _cars = new TrafficCar[slots.Count];
        for (int i = 0; i < _cars.Length; i++)
        {
            _cars[i].Length = slots[i].Length;
            _cars[i].Width = slots[i].Width;
        }
        _paths = new int[slots.Count * PathCapacity];
        int lanes = graph.Lanes.Count;
        _laneCount = new int[lanes];
        _laneStart = new int[lanes + 1];
        _byLane = new int[slots.Count];
        _crossingBusy = new bool[graph.Crossings.Count];
        _overtakeBlock = new float[lanes];
        Array.Fill(_overtakeBlock, float.MaxValue);
        _blockedLanes = new int[slots.Count];
        _roomAhead = new float[slots.Count];
        _posedFrom = new PosedFrom[slots.Count];
        Array.Fill(_posedFrom, new PosedFrom { Spawns = -1 });
        _passEnd = new float[slots.Count];
        _looks = new int[slots.Count];
        _seenAtLine = new (int, long, Holdup)[slots.Count];
        _tailCount = new int[lanes];
        _touchedLanes = new int[slots.Count];
        _touchedTails = new int[slots.Count * 2];
        _tailStart = new int[lanes + 1];
        _tailCar = new int[slots.Count * 2];
        _tailAt = new float[slots.Count * 2];
        _tailEntryCar = new int[slots.Count * 2];
        _tailEntryLane = new int[slots.Count * 2];
        _tailEntryAt = new float[slots.Count * 2];
        _signalOfLane = new int[lanes];
        _laneBounds = new (Vector2, Vector2)[lanes];
        for (int l = 0; l < lanes; l++)
        {
            var points = _lanes[l].Points;
            Vector2 lo = points[0], hi = points[0];
            for (int n = 1; n < points.Count; n++)
            {
                lo = Vector2.Min(lo, points[n]);
                hi = Vector2.Max(hi, points[n]);
            }
            _laneBounds[l] = (lo, hi);
        }
        Signals = BuildSignals(graph, random);
        SpawnLanes = BuildSpawnLanes(graph);
        // The buildings' outlines are worked out now, not in the first step that asks whether a car is seen.
        CitySight.Hidden(Vector2.Zero, Vector2.Zero);
    }

    public LaneGraph Graph => _graph;

    /// <summary>How many cars the streets round the bus should hold.</summary>
    public int Target { get; set; }

    /// <summary>Game seconds simulated.</summary>
    public double Time { get; private set; }

    public int Capacity => _cars.Length;
    public int AliveCount { get; private set; }

    public ref readonly TrafficCar Car(int slot) => ref _cars[slot];

    /// <summary>The lane a car is on now.</summary>
    public int LaneOf(int slot) => _paths[slot * PathCapacity];

    /// <summary>Where the bus is, as last handed in, and the lane its front is on (-1 when on none).</summary>
    public BusView Bus { get; private set; }
    public int BusLane { get; private set; } = -1;
    public float BusAlong { get; private set; }

    /// <summary>Red signals the bus has driven through.</summary>
    public int RedLightsRun { get; private set; }

    /// <summary>Raised when the bus's front crosses a stop line at red.</summary>
    public event Action? BusRanRedLight;

    /// <summary>The longest any car has stood still, at a signal or not; and the longest one has stood with no way
    /// on (those are taken away out of sight after <see cref="StuckSeconds"/>).</summary>
    public float LongestStill { get; private set; }
    public float LongestStuck { get; private set; }

    /// <summary>Moves everything on by <paramref name="dt"/> seconds (one fixed step).</summary>
    public void Step(float dt, in BusView bus, in ViewCone view, Vector2 focus)
    {
        Time += dt;
        _step++;
        LocateBus(bus);
        if (!_bucketed) Bucket();
        StepSignals(dt);
        MarkOvertakers();
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i].Alive) Decide(i, dt);
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i].Alive) Move(i, dt);
        _bucketed = false;
        Thin(view, focus);
        Bucket();
        Spawn(view, focus, initial: false);
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i].Alive && !PosedAsItStands(i)) Pose(i);
    }

    /// <summary>Fills the streets round <paramref name="focus"/> at once, seen or not (the level is only starting).</summary>
    public void Populate(in BusView bus, in ViewCone view, Vector2 focus)
    {
        LocateBus(bus);
        Bucket();
        for (int tries = 0; tries < Target * 40 && AliveCount < Target; tries++)
        {
            Spawn(view, focus, initial: true);
            Bucket();
        }
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i].Alive) Pose(i);
    }

    /// <summary>The bus has knocked this car: it stops where it is and shows its hazards for a while.</summary>
    public void Knock(int slot)
    {
        if (slot < 0 || slot >= _cars.Length || !_cars[slot].Alive) return;
        _cars[slot].Hazard = KnockHazardSeconds;
        _cars[slot].Speed = 0f;
    }

    public const float KnockHazardSeconds = 5f;

    // ---- lanes' occupants ----

    /// <summary>Files every car under the lane its front is on, in order along it, and the backs of cars that have
    /// turned off under the lanes they still cover; only the lanes used last time are cleared.</summary>
    private void Bucket()
    {
        for (int k = 0; k < _laneTouched; k++) _laneCount[_touchedLanes[k]] = 0;
        _laneTouched = 0;
        int alive = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            if (!_cars[i].Alive) continue;
            alive++;
            int lane = _paths[i * PathCapacity];
            if (_laneCount[lane]++ == 0) _touchedLanes[_laneTouched++] = lane;
        }
        int at = 0;
        for (int k = 0; k < _laneTouched; k++)
        {
            int lane = _touchedLanes[k];
            _laneStart[lane] = at;
            at += _laneCount[lane];
            _laneCount[lane] = 0;
        }
        for (int i = 0; i < _cars.Length; i++)
        {
            if (!_cars[i].Alive) continue;
            int lane = _paths[i * PathCapacity];
            int slot = _laneStart[lane] + _laneCount[lane]++;
            _byLane[slot] = i;
            // Insertion into order by distance along (ties by slot, so the order never depends on chance).
            int first = _laneStart[lane];
            while (slot > first && Before(i, _byLane[slot - 1]))
            {
                _byLane[slot] = _byLane[slot - 1];
                _byLane[--slot] = i;
            }
        }
        AliveCount = alive;
        BucketTails();
        _bucketed = true;
    }

    private readonly int[] _touchedLanes, _touchedTails;
    private int _laneTouched, _tailTouched;

    // The backs of cars whose front has gone on to another lane: (car, lane, how far along that lane the back is).
    private readonly int[] _tailCount, _tailStart, _tailCar, _tailEntryCar, _tailEntryLane;
    private readonly float[] _tailAt, _tailEntryAt;

    private void BucketTails()
    {
        int n = 0;
        var lanes = _lanes;
        for (int i = 0; i < _cars.Length; i++)
        {
            ref readonly var c = ref _cars[i];
            if (!c.Alive || c.S >= c.Length || c.Behind1 < 0) continue;
            float at = lanes[c.Behind1].Length + c.S - c.Length;
            Add(i, c.Behind1, at);
            if (at < 0f && c.Behind2 >= 0) Add(i, c.Behind2, lanes[c.Behind2].Length + at);
        }
        for (int k = 0; k < _tailTouched; k++) _tailCount[_touchedTails[k]] = 0;
        _tailTouched = 0;
        for (int k = 0; k < n; k++)
            if (_tailCount[_tailEntryLane[k]]++ == 0) _touchedTails[_tailTouched++] = _tailEntryLane[k];
        int sum = 0;
        for (int k = 0; k < _tailTouched; k++)
        {
            int lane = _touchedTails[k];
            _tailStart[lane] = sum;
            sum += _tailCount[lane];
            _tailCount[lane] = 0;
        }
        for (int k = 0; k < n; k++)
        {
            int lane = _tailEntryLane[k];
            int slot = _tailStart[lane] + _tailCount[lane]++;
            _tailCar[slot] = _tailEntryCar[k];
            _tailAt[slot] = _tailEntryAt[k];
        }

        void Add(int car, int lane, float at)
        {
            _tailEntryCar[n] = car;
            _tailEntryLane[n] = lane;
            _tailEntryAt[n] = at;
            n++;
        }
    }

    private int TailFirst(int lane) => _tailStart[lane];
    private int TailEnd(int lane) => _tailStart[lane] + _tailCount[lane];

    // Whether the lanes' occupants are as the cars stand (filed by Bucket, stale once cars move or go).
    private bool _bucketed;

    // Steps taken.
    private long _step;

    private bool Before(int a, int b) => _cars[a].S < _cars[b].S || (_cars[a].S == _cars[b].S && a < b);

    /// <summary>The cars on a lane, nearest its start first.</summary>
    private ReadOnlySpan<int> On(int lane) => _byLane.AsSpan(_laneStart[lane], _laneCount[lane]);

    /// <summary>Where cars going round a bus stand in the lane of oncoming traffic.</summary>
    private void MarkOvertakers()
    {
        for (int k = 0; k < _blockedCount; k++) _overtakeBlock[_blockedLanes[k]] = float.MaxValue;
        _blockedCount = 0;
        for (int i = 0; i < _cars.Length; i++)
        {
            ref readonly var c = ref _cars[i];
            if (!c.Alive || c.Lateral < 1.5f) continue;
            var lane = _lanes[_paths[i * PathCapacity]];
            if (lane.Opposite < 0) continue;
            var other = _lanes[lane.Opposite];
            if (_overtakeBlock[other.Id] == float.MaxValue) _blockedLanes[_blockedCount++] = other.Id;
            _overtakeBlock[other.Id] = MathF.Min(_overtakeBlock[other.Id], MathF.Max(0f, other.Length - c.S));
        }
    }

    private readonly int[] _blockedLanes;
    private int _blockedCount;

    // ---- moving ----

    private void Move(int i, float dt)
    {
        ref var c = ref _cars[i];
        float a = c.Acceleration;
        float v = MathF.Max(0f, c.Speed + a * dt);
        float travel = v * dt;
        // Never into the back of what is ahead, whatever the sums said.
        float room = _roomAhead[i];
        if (travel > room)
        {
            travel = MathF.Max(0f, room);
            v = MathF.Min(v, travel / dt);
        }
        c.Speed = v;
        c.S += travel;
        int baseIndex = i * PathCapacity;
        while (c.PathCount > 1 && c.S > _lanes[_paths[baseIndex]].Length)
        {
            c.S -= _lanes[_paths[baseIndex]].Length;
            c.Behind2 = c.Behind1;
            c.Behind1 = _paths[baseIndex];
            Array.Copy(_paths, baseIndex + 1, _paths, baseIndex, c.PathCount - 1);
            c.PathCount--;
            Extend(i);
            // A pass round a bus ends with its lane.
            if (c.Overtake == Overtaking.Out)
            {
                c.Overtake = Overtaking.Back;
                c.LateralTarget = 0f;
            }
        }
        if (c.PathCount == 1) Extend(i);

        // Sideways: out round a bus and back, or a nudge past one at the kerb.
        float lateralRate = c.Overtake == Overtaking.No ? 1.2f : 1.8f;
        float dl = c.LateralTarget - c.Lateral;
        c.Lateral += Math.Clamp(dl, -lateralRate * dt, lateralRate * dt);

        if (v < 0.2f)
        {
            c.Still += dt;
            if (!c.AtRed && c.Hazard <= 0f) c.Stuck += dt;
        }
        else c.Still = c.Stuck = 0f;
        LongestStill = MathF.Max(LongestStill, c.Still);
        LongestStuck = MathF.Max(LongestStuck, c.Stuck);
        if (c.Hazard > 0f) c.Hazard = MathF.Max(0f, c.Hazard - dt);
    }

    private readonly float[] _roomAhead;

    // What each car's pose was last worked out from (a car standing in a queue keeps its pose step after step).
    private struct PosedFrom
    {
        public int Spawns, Lane, Behind1, Behind2;
        public float S, Lateral, LateralTarget;
        public Overtaking Overtake;
    }

    private readonly PosedFrom[] _posedFrom;

    /// <summary>Whether the car's pose already is what <see cref="Pose"/> would make it; notes what it is made from otherwise.</summary>
    private bool PosedAsItStands(int i)
    {
        ref readonly var c = ref _cars[i];
        ref var p = ref _posedFrom[i];
        int lane = _paths[i * PathCapacity];
        if (p.Spawns == c.Spawns && p.Lane == lane && p.Behind1 == c.Behind1 && p.Behind2 == c.Behind2 && p.S == c.S
            && p.Lateral == c.Lateral && p.LateralTarget == c.LateralTarget && p.Overtake == c.Overtake) return true;
        p = new PosedFrom
        {
            Spawns = c.Spawns, Lane = lane, Behind1 = c.Behind1, Behind2 = c.Behind2, S = c.S,
            Lateral = c.Lateral, LateralTarget = c.LateralTarget, Overtake = c.Overtake,
        };
        return false;
    }

    private void Pose(int i)
    {
        ref var c = ref _cars[i];
        var lanes = _lanes;
        var lane = lanes[_paths[i * PathCapacity]];
        lane.Sample(c.S, out var front, out var dir);
        float rearS = c.S - c.Length;
        Vector2 rear;
        if (rearS >= 0f || c.Behind1 < 0) rear = lane.PointAt(rearS);
        else
        {
            var b1 = lanes[c.Behind1];
            float s1 = b1.Length + rearS;
            rear = s1 >= 0f || c.Behind2 < 0 ? b1.PointAt(s1) : lanes[c.Behind2].PointAt(lanes[c.Behind2].Length + s1);
        }
        var heading = front - rear;
        float len = heading.Length();
        heading = len > 1e-4f ? heading / len : dir;
        var left = -LaneGraph.Right(heading);
        c.Position = (front + rear) * 0.5f + left * c.Lateral;
        c.Heading = heading;
        if (c.Overtake != Overtaking.No || MathF.Abs(c.LateralTarget - c.Lateral) > 0.05f)
        {
            // Angled a little towards where it is moving sideways.
            float side = Math.Clamp(c.LateralTarget - c.Lateral, -1f, 1f) * 0.12f;
            c.Heading = Vector2.Normalize(heading + left * side);
        }
    }

    // ---- what the pedestrians and the tests read and set ----

    private readonly bool[] _crossingBusy;

    /// <summary>Someone is on (or stepping onto) this zebra crossing: vehicles stop short of it.</summary>
    public void SetCrossingBusy(int crossing, bool busy) => _crossingBusy[crossing] = busy;

    public bool CrossingBusy(int crossing) => _crossingBusy[crossing];

    /// <summary>Whether a car or the bus is on this crossing or will be within <paramref name="seconds"/>.</summary>
    public bool VehicleNear(int crossing, float seconds)
    {
        var c = _graph.Crossings[crossing];
        foreach (var (laneId, from, to) in c.Lanes)
        {
            var lane = _lanes[laneId];
            // On this lane, or on the lanes just before it.
            foreach (int j in On(laneId))
                if (Threatens(j, from - _cars[j].S, to, seconds)) return true;
            foreach (int p in lane.Previous)
            {
                float len = _lanes[p].Length;
                foreach (int j in On(p))
                    if (PathNext(j) == laneId && Threatens(j, len - _cars[j].S + from, to + len - _cars[j].S, seconds)) return true;
            }
        }
        var bus = Bus;
        if (bus.Present)
        {
            var centre = c.Centre;
            if (BusBoxDistance(centre) < 4f) return true;
            float along = Vector2.Dot(centre - bus.Front, bus.Forward);
            float across = MathF.Abs(Vector2.Dot(centre - bus.Centre, LaneGraph.Right(bus.Forward)));
            // Standing just short of it (as a car within a few metres is), or coming.
            if (along > -2f && across < 8f && (along < 8f || (bus.Speed > 0.5f && along / bus.Speed < seconds + 1f))) return true;
        }
        return false;
    }

    private bool Threatens(int j, float distanceToSpan, float spanEnd, float seconds)
    {
        ref readonly var c = ref _cars[j];
        if (distanceToSpan <= 0f && spanEnd + c.Length > 0f) return true; // on it
        if (distanceToSpan <= 0f) return false;
        return distanceToSpan < 6f || distanceToSpan / MathF.Max(c.Speed, 0.5f) < seconds;
    }

    private int PathNext(int j) => _cars[j].PathCount > 1 ? _paths[j * PathCapacity + 1] : -1;

    /// <summary>Puts a car at <paramref name="s"/> metres along the first of <paramref name="path"/> (tests and set pieces).</summary>
    internal void Place(int slot, ReadOnlySpan<int> path, float s, float speed)
    {
        ref var c = ref _cars[slot];
        c.Alive = true;
        c.Spawns++;
        c.S = s;
        c.Speed = speed;
        c.Acceleration = 0f;
        c.Eagerness = 1f;
        c.Still = c.Stuck = c.Hazard = c.Blocked = 0f;
        c.Lateral = c.LateralTarget = 0f;
        c.Overtake = Overtaking.No;
        c.AtRed = false;
        c.Signal = CarSignal.None;
        c.Behind1 = c.Behind2 = -1;
        _seenAtLine[slot] = (-1, 0, Holdup.None);
        int n = Math.Min(path.Length, PathCapacity);
        path[..n].CopyTo(_paths.AsSpan(slot * PathCapacity, n));
        c.PathCount = n;
        Extend(slot);
        Bucket();
        Pose(slot);
    }

    /// <summary>The lanes a car means to drive, its own first.</summary>
    internal ReadOnlySpan<int> PathOf(int slot) => _paths.AsSpan(slot * PathCapacity, _cars[slot].PathCount);

    internal void Remove(int slot)
    {
        _cars[slot].Alive = false;
        _cars[slot].PathCount = 0;
        _bucketed = false;
    }

    /// <summary>Keeps a car where it is: no new cars are placed and none taken away (tests).</summary>
    internal bool Frozen { get; set; }
}
