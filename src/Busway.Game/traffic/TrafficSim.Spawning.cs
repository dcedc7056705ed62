using System.Numerics;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>Where cars come from and go: placed on the streets round the bus where the player does not see it
/// happen, taken away once far off (or stuck for good out of sight), and each picking its way on at every junction.</summary>
public sealed partial class TrafficSim
{
    /// <summary>Cars are placed between these distances from the bus, m, and taken away beyond the last.</summary>
    public const float SpawnNear = 85f, SpawnFar = 165f, KeepWithin = 200f;

    /// <summary>A car standing this long with no way on (not at a red) is taken away once out of sight, s.</summary>
    public const float StuckSeconds = 20f;

    /// <summary>A car standing this long for any reason (a queue at lights that will not clear) goes too, unseen.</summary>
    public const float HeldTooLong = 40f;

    private readonly (int[] Lanes, float[] Upto, float Total) SpawnLanes;

    private const int SpawnEvery = 6;

    /// <summary>Per car, a number its looks are chosen by (colour), drawn when it is placed.</summary>
    public int LookOf(int slot) => _looks[slot];

    private readonly int[] _looks;

    private static (int[], float[], float) BuildSpawnLanes(LaneGraph graph)
    {
        var lanes = new List<int>();
        var upto = new List<float>();
        float total = 0f;
        foreach (var lane in graph.Lanes)
        {
            if (lane.Kind != LaneKind.Road || lane.Narrow || lane.Length < 30f) continue;
            total += lane.Length;
            lanes.Add(lane.Id);
            upto.Add(total);
        }
        return ([.. lanes], [.. upto], total);
    }

    /// <summary>Takes away cars far from the bus, and those stuck for good where the player does not see them.</summary>
    private void Thin(in ViewCone view, Vector2 focus)
    {
        if (Frozen) return;
        for (int i = 0; i < _cars.Length; i++)
        {
            ref readonly var c = ref _cars[i];
            if (!c.Alive) continue;
            float d = Vector2.Distance(c.Position, focus);
            // Far away, stuck with no way on, or held up far too long whatever the reason (a queue that will not
            // clear), and nobody there to see it go.
            bool far = d > KeepWithin;
            bool stuck = c.Stuck > StuckSeconds || c.Still > HeldTooLong;
            if (!far && !stuck) continue;
            if ((far && d > KeepWithin + 60f) || !Seen(view, c.Position)) Remove(i);
        }
    }

    /// <summary>Places a car on a free stretch of a street round <paramref name="focus"/> when there are too few.</summary>
    private void Spawn(in ViewCone view, Vector2 focus, bool initial)
    {
        if (Frozen || AliveCount >= Target) return;
        // A try every few steps is plenty to keep the streets filled.
        if (!initial && _step % SpawnEvery != 0) return;
        int slot = -1;
        for (int i = 0; i < _cars.Length; i++)
            if (!_cars[i].Alive) { slot = i; break; }
        if (slot < 0) return;

        var (ids, upto, total) = SpawnLanes;
        float pick = _random.Range(0f, total);
        int n = Array.BinarySearch(upto, pick);
        if (n < 0) n = ~n;
        var lane = _lanes[ids[Math.Min(n, ids.Length - 1)]];
        float length = _cars[slot].Length;
        // Never placed close to a junction, where it could appear in the way of a car already crossing.
        float s = _random.Range(length + 1f, lane.Length - 20f);
        if (s > lane.Length - 20f) return;
        var at = lane.PointAt(s - length * 0.5f);
        float d = Vector2.Distance(at, focus);
        if (initial ? d < 14f || d > SpawnFar : d < SpawnNear || d > SpawnFar || Seen(view, at)) return;
        if (BusBoxDistance(at) < 25f) return;
        if (!Free(lane, s, length)) return;

        float eagerness = 0.88f + 0.2f * _random.Value();
        _looks[slot] = _random.Range(0, 1 << 16);
        Span<int> first = [lane.Id];
        Place(slot, first, s, 0f);
        ref var c = ref _cars[slot];
        c.Eagerness = eagerness;
        // Slow enough to stop comfortably at the end of its lane, whatever it will meet there.
        c.Speed = MathF.Min(Wanted(slot) * (initial ? 0.7f : 0.85f), MathF.Sqrt(2f * CarFollowing.ComfortableBraking * MathF.Max(0f, lane.Length - s - 1f)));
        if (Leader(slot, out float gap, out float ahead, out _) && gap < 40f) c.Speed = MathF.Min(c.Speed, ahead);
    }

    /// <summary>Whether the player could see a car at <paramref name="p"/>: within the view, and not behind buildings.</summary>
    private static bool Seen(in ViewCone view, Vector2 p) => view.Sees(p) && !CitySight.Hidden(view.Eye, p);

    /// <summary>Nothing within a good car's length either side of a car placed <paramref name="s"/> along the lane.</summary>
    private bool Free(Lane lane, float s, float length)
    {
        const float Room = 9f;
        foreach (int j in On(lane.Id))
            if (_cars[j].S > s - length - Room && _cars[j].S - _cars[j].Length < s + Room) return false;
        for (int t = TailFirst(lane.Id); t < TailEnd(lane.Id); t++)
            if (_tailAt[t] < s + Room) return false;
        if (s > lane.Length - Room)
            foreach (int next in lane.Next)
                foreach (int j in On(next))
                    if (_cars[j].S - _cars[j].Length < Room) return false;
        if (s - length < Room)
            foreach (int prev in lane.Previous)
                foreach (int j in On(prev))
                    if (_lanes[prev].Length - _cars[j].S < Room) return false;
        return true;
    }

    // ---- the way on ----

    /// <summary>Adds the lanes ahead of a car's path until it knows a good way ahead (or its path is full).</summary>
    private void Extend(int i)
    {
        ref var c = ref _cars[i];
        int pb = i * PathCapacity;
        var lanes = _lanes;
        float ahead = lanes[_paths[pb]].Length - c.S;
        for (int k = 1; k < c.PathCount; k++) ahead += lanes[_paths[pb + k]].Length;
        while (c.PathCount < PathCapacity && ahead < LookAhead + 10f)
        {
            var last = lanes[_paths[pb + c.PathCount - 1]];
            int next;
            if (last.IsJunctionLane)
            {
                // The ring is filled in on the way in; a piece of it that ends a full path leads on round.
                next = last.Next[0];
            }
            else
            {
                next = ChooseTurn(last);
                if (lanes[next].Kind == LaneKind.RingEntry)
                {
                    if (!AddRoundabout(i, next)) return;
                    ahead += RoundaboutLength(i);
                    continue;
                }
            }
            _paths[pb + c.PathCount++] = next;
            ahead += lanes[next].Length;
        }
    }

    private float RoundaboutLength(int i)
    {
        ref readonly var c = ref _cars[i];
        float sum = 0f;
        int pb = i * PathCapacity;
        for (int k = c.PathCount - 1; k > 0; k--)
        {
            var lane = _lanes[_paths[pb + k]];
            sum += lane.Length;
            if (lane.Kind == LaneKind.RingEntry) break;
        }
        return sum;
    }

    /// <summary>A way through the junction at the end of <paramref name="lane"/>: straight on more often than a turn,
    /// never into an alley.</summary>
    private int ChooseTurn(Lane lane)
    {
        var lanes = _lanes;
        int total = 0;
        foreach (int n in lane.Next)
            if (!lanes[n].Narrow) total += Weight(lanes[n]);
        int pick = _random.Range(0, Math.Max(total, 1));
        foreach (int n in lane.Next)
        {
            if (lanes[n].Narrow) continue;
            pick -= Weight(lanes[n]);
            if (pick < 0) return n;
        }
        return lane.Next[0];

        static int Weight(Lane l) => l.Turn == TurnKind.Straight ? 3 : 2;
    }

    /// <summary>Into the roundabout by <paramref name="entry"/>: straight over or to the left (the exits one would
    /// have to go nearly all the way round for are left to the bus), round to the chosen exit and out along its road.</summary>
    private bool AddRoundabout(int i, int entry)
    {
        ref var c = ref _cars[i];
        int pb = i * PathCapacity;
        var lanes = _lanes;
        var e = lanes[entry];
        var centre = _graph.Junctions[e.Junction].Centre;
        float a0 = Angle(e.Finish - centre);
        // The exits within reach, in the order met going round.
        Span<int> exits = stackalloc int[8];
        int count = 0;
        foreach (int id in _graph.Junctions[e.Junction].Lanes)
        {
            var x = lanes[id];
            if (x.Kind != LaneKind.RingExit || x.Narrow) continue;
            float sweep = a0 - Angle(x.Start - centre);
            while (sweep <= 0f) sweep += MathF.Tau;
            if (sweep > 0.5f && sweep < 3.6f && count < exits.Length) exits[count++] = id;
        }
        if (count == 0) return false;
        int exit = exits[_random.Range(0, count)];
        // Entry, the pieces of ring up to the exit, the exit and the road beyond.
        int needed = 3;
        int arc = e.Next[0];
        for (int guard = 0; guard < 16; guard++)
        {
            needed++;
            if (Array.IndexOf(lanes[arc].Next, exit) >= 0) break;
            arc = RingOn(lanes[arc]);
        }
        if (c.PathCount + needed > PathCapacity) return false;
        _paths[pb + c.PathCount++] = entry;
        arc = e.Next[0];
        for (int guard = 0; guard < 16; guard++)
        {
            _paths[pb + c.PathCount++] = arc;
            if (Array.IndexOf(lanes[arc].Next, exit) >= 0) break;
            arc = RingOn(lanes[arc]);
        }
        _paths[pb + c.PathCount++] = exit;
        _paths[pb + c.PathCount++] = lanes[exit].Next[0];
        return true;
    }

    private int RingOn(Lane arc)
    {
        foreach (int n in arc.Next)
            if (_lanes[n].Kind == LaneKind.Ring) return n;
        return arc.Next[0];
    }

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);
}
