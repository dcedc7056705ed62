using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>What a car does at the end of its lane: the signal, giving way, room beyond the junction, and a bus in
/// the way; the signals themselves; and where the bus is on the lanes (its calls on the signals, its red lights).</summary>
public sealed partial class TrafficSim
{
    /// <summary>Seconds kept clear either side of a car crossing another's way when giving way.</summary>
    private const float GapMargin = 1.3f;

    /// <summary>Seconds waiting at a line after which a driver takes any gap the others can still slow for.</summary>
    private const float ImpatientAfter = 25f;

    /// <summary>How close to its line a car starts to look for a gap, m.</summary>
    private const float YieldLook = 45f;

    // For each lane arriving at a signalled junction, its signal (controller × 8 + arm); -1 for the rest.
    private readonly int[] _signalOfLane;

    public SignalController[] Signals { get; }

    /// <summary>What the signal at the end of <paramref name="lane"/> shows; green where there is none.</summary>
    public SignalColour SignalOf(int lane)
    {
        int s = _signalOfLane[lane];
        return s < 0 ? SignalColour.Green : Signals[s >> 3].ColourOf(s & 7);
    }

    /// <summary>What the signal at the end of <paramref name="lane"/> lets a vehicle going <paramref name="turn"/> do.</summary>
    public SignalColour SignalFor(int lane, TurnKind turn)
    {
        int s = _signalOfLane[lane];
        return s < 0 ? SignalColour.Green : Signals[s >> 3].ColourFor(s & 7, turn);
    }

    private SignalController[] BuildSignals(LaneGraph graph, RandomSource random)
    {
        Array.Fill(_signalOfLane, -1);
        var list = new List<SignalController>();
        foreach (var j in graph.Junctions)
        {
            if (j.Kind != JunctionKind.Signals) continue;
            var opposite = new int[j.Arms.Length];
            for (int a = 0; a < opposite.Length; a++)
                opposite[a] = Array.FindIndex(j.Arms, o => Vector2.Dot(o.Direction, j.Arms[a].Direction) < -0.99f);
            var controller = new SignalController(j.Id, opposite, random.Range(0, j.Arms.Length), random.Range(0f, SignalController.MinGreen));
            for (int a = 0; a < j.Arms.Length; a++) _signalOfLane[j.Arms[a].In] = list.Count * 8 + a;
            list.Add(controller);
        }
        return [.. list];
    }

    // Per signalled arm (controller × 8 + arm): someone coming up or waiting, someone still coming on at speed, and
    // the first car there (furthest along).
    private bool[] _armWaiting = [], _armArriving = [];
    private int[] _armHead = [];

    private void StepSignals(float dt)
    {
        int arms = Signals.Length * 8;
        if (_armWaiting.Length != arms)
        {
            _armWaiting = new bool[arms];
            _armArriving = new bool[arms];
            _armHead = new int[arms];
        }
        Array.Clear(_armWaiting);
        Array.Clear(_armArriving);
        Array.Fill(_armHead, -1);
        var lanes = _lanes;
        // One pass over the cars: those on a signalled arm's lane, or on a way into one.
        for (int i = 0; i < _cars.Length; i++)
        {
            ref readonly var c = ref _cars[i];
            if (!c.Alive) continue;
            var lane = lanes[_paths[i * PathCapacity]];
            int arm = _signalOfLane[lane.Id];
            if (arm >= 0)
            {
                _armWaiting[arm] = true;
                if (c.Speed > 2f && lane.Length - c.S < 40f) _armArriving[arm] = true;
                int head = _armHead[arm];
                if (head < 0 || c.S > _cars[head].S) _armHead[arm] = i;
            }
            else if (lane.IsJunctionLane && lane.Next.Length == 1 && _signalOfLane[lane.Next[0]] is int ahead && ahead >= 0)
                _armWaiting[ahead] = true;
        }
        Span<bool> leftFirst = stackalloc bool[8];
        for (int n = 0; n < Signals.Length; n++)
        {
            var controller = Signals[n];
            var j = _graph.Junctions[controller.Junction];
            int busCall = -1, busOn = -1;
            for (int a = 0; a < j.Arms.Length; a++)
            {
                int k = n * 8 + a;
                int head = _armHead[k];
                leftFirst[a] = head >= 0 && PathNext(head) is int way && way >= 0 && lanes[way].Turn == TurnKind.Left;
                float toLine = BusToLine(j.Arms[a].In, 70f);
                if (toLine < 0f) continue;
                busOn = a;
                // Driving up to the line, signalling out from a stop, or waiting at the line for a green of its own; a
                // bus standing further back (at a stop), or at the line with the green to itself (its doors open, or
                // held by what is ahead), calls nothing.
                bool alone = controller.ColourOf(a) == SignalColour.Green && !controller.Paired;
                if (Bus.Speed > 1f || Bus.SignalsLeft || (toLine < 10f && !alone))
                {
                    busCall = a;
                    _armWaiting[k] = _armArriving[k] = true;
                }
            }
            controller.Step(dt, _armWaiting.AsSpan(n * 8, j.Arms.Length), _armArriving.AsSpan(n * 8, j.Arms.Length), leftFirst[..j.Arms.Length], busCall, busOn);
        }
    }

    /// <summary>How far the bus's front is from the end of this lane, when it is on the lane or on a way into it within
    /// <paramref name="reach"/> of its end; -1 when not.</summary>
    private float BusToLine(int lane, float reach)
    {
        if (BusLane < 0 || !Bus.Present) return -1f;
        var lanes = _lanes;
        float toLine;
        if (BusLane == lane) toLine = lanes[lane].Length - BusAlong;
        else
        {
            var on = lanes[BusLane];
            if (on.Next.Length != 1 || on.Next[0] != lane) return -1f;
            toLine = on.Length - BusAlong + lanes[lane].Length;
        }
        return toLine < reach ? MathF.Max(toLine, 0f) : -1f;
    }

    // ---- the end of a lane ----

    /// <summary>Why the car must stop at the end of <paramref name="lane"/> (path index <paramref name="k"/>) before
    /// going on along <paramref name="next"/>, <paramref name="distance"/> metres ahead of its front; none if it need not.</summary>
    private Holdup MustStop(int i, int k, Lane lane, Lane next, float distance)
    {
        ref readonly var c = ref _cars[i];
        float v = c.Speed;
        float stopDistance = distance - 0.5f;
        // Deceleration needed to stand at the line; a car too close to stop in time goes on.
        float need = stopDistance > 0.05f ? v * v / (2f * stopDistance) : float.MaxValue;
        bool standing = v < 0.5f && stopDistance > -1.5f;
        bool CanStop(float limit) => standing || need <= limit;

        if (lane.EndRule == LaneEndRule.Signals)
        {
            var colour = SignalFor(lane.Id, next.Turn);
            if (colour == SignalColour.Red && CanStop(CarFollowing.EmergencyBraking * 0.8f)) return Holdup.Red;
            if (colour == SignalColour.Amber && CanStop(3.5f)) return Holdup.Amber;
        }
        if (distance > YieldLook) return Holdup.None;
        if (!CanStop(5f)) return Holdup.None;
        // Further off, what the car saw at this line a moment ago still holds: looked at again every few steps.
        ref var seen = ref _seenAtLine[i];
        if (seen.Lane == next.Id && distance > 12f && _step - seen.Step < RelookSteps) return seen.Holdup;
        var holdup = Look(i, k, lane, next, distance, CanStop(3f));
        seen = (next.Id, _step, holdup);
        return holdup;
    }

    /// <summary>Steps a car far enough from its line goes on what it last saw there.</summary>
    private const int RelookSteps = 4;

    private readonly (int Lane, long Step, Holdup Holdup)[] _seenAtLine;

    /// <summary>What keeps a car at its line, signals apart: the bus, giving way, room beyond, the junction itself.</summary>
    private Holdup Look(int i, int k, Lane lane, Lane next, float distance, bool canStopGently)
    {
        ref readonly var c = ref _cars[i];
        if (BusComingThrough(i, next.Junction)) return Holdup.BusInJunction;
        // A driver kept waiting long at a give-way line is let out by one who could go first; or takes a gap the
        // others can still slow for.
        if (canStopGently && SomeoneKeptWaiting(next)) return Holdup.GiveWay;
        bool impatient = c.Still > ImpatientAfter;
        bool clear = GapClear(next, distance, c.Speed, c.Length, forBus: impatient);
        _forBus = false;
        if (!clear) return Holdup.GiveWay;
        // No room beyond the junction: wait, and after a while take another way on that has room.
        if (!ExitHasRoom(i, k) && !(k == 0 && c.Still > DivertAfter && Divert(i, lane))) return Holdup.NoRoom;
        if (Occupied(next)) return Holdup.JunctionBusy;
        if (k == 0 && BusOnWay(next.Id, c.Width) && !TurnAway(i, lane)) return Holdup.BusInJunction;
        return Holdup.None;
    }

    /// <summary>Whether the bus is in the junction, or coming into it (not from behind this car): a car lets it
    /// through rather than meet it half way across.</summary>
    private bool BusComingThrough(int i, int junction)
    {
        var bus = Bus;
        if (!bus.Present || junction < 0) return false;
        ref readonly var c = ref _cars[i];
        if (Vector2.Dot(bus.Forward, c.Heading) > 0.7f && Vector2.Dot(bus.Centre - c.Position, c.Heading) < 0f) return false;
        var centre = _graph.Junctions[junction].Centre;
        // A bus standing by the junction (at a stop) is not coming through; one over this car's way is seen apart.
        if (bus.Speed < 0.5f) return false;
        if (BusBoxDistance(centre) < 11f) return true;
        var toCentre = centre - bus.Front;
        float d = toCentre.Length();
        return bus.Speed > 1f && d < 30f && Vector2.Dot(toCentre, bus.Forward) > 0.3f * d;
    }

    /// <summary>Whether a car that gives way to <paramref name="next"/> has stood at its line long enough to be let out.</summary>
    private bool SomeoneKeptWaiting(Lane next)
    {
        foreach (var conflict in next.Conflicts)
        {
            if (conflict.Yields) continue;
            foreach (int p in _lanes[conflict.Other].Previous)
            {
                var on = On(p);
                if (on.Length == 0) continue;
                int head = on[^1];
                ref readonly var o = ref _cars[head];
                if (o.Still > ImpatientAfter && o.Holdup == Holdup.GiveWay && PathNext(head) == conflict.Other
                    && _lanes[p].Length - o.S < 3f) return true;
            }
        }
        return false;
    }

    /// <summary>Whether every way this car gives way to at <paramref name="next"/> leaves it time to cross or merge.</summary>
    private bool GapClear(Lane next, float distance, float speed, float length, bool busToo = true, bool forBus = false)
    {
        float top = next.SpeedLimit;
        foreach (var conflict in next.Conflicts)
        {
            if (!conflict.Yields) continue;
            // From getting to where the ways come together to having wholly left it.
            var other = _lanes[conflict.Other];
            float arrive = CarFollowing.TimeToCover(distance + conflict.At, speed, top);
            float clear = CarFollowing.TimeToCover(distance + conflict.AtEnd + length + 1.5f, speed, top);
            _forBus = forBus;
            if (!StreamClear(conflict.Other, conflict.Other, conflict.OtherAt, conflict.OtherAtEnd, arrive, clear, depth: 0, before: 0f)) return false;
            if (busToo && BusThreatens(other.PointAt(conflict.OtherAt), clear + GapMargin)) return false;
        }
        return true;
    }

    /// <summary>Whether the cars coming to the point <paramref name="at"/> along <paramref name="laneId"/> (on it, or up
    /// to a few lanes before it, whose start is <paramref name="before"/> metres back from its start) pass it wholly before this car gets
    /// there, or get there only after it has cleared it.</summary>
    private bool StreamClear(int target, int laneId, float at, float atEnd, float arrive, float clear, int depth, float before)
    {
        var lane = _lanes[laneId];
        foreach (int j in On(laneId))
        {
            ref readonly var o = ref _cars[j];
            // A car some lanes back comes this way only if its path says so.
            if (depth > 0 && (o.PathCount <= depth || _paths[j * PathCapacity + depth] != target)) continue;
            float front = o.S - before;
            float toPoint = at - front;
            if (atEnd - front + o.Length + 1f < 0f) continue; // wholly past it
            if (toPoint <= 1f) return false;                  // in it
            float beyond = atEnd - at;
            if (_forBus ? !CanWaitFor(j, toPoint, arrive) : !Clears(j, toPoint, beyond, arrive, clear)) return false;
        }
        if (depth == 0)
            for (int t = TailFirst(laneId); t < TailEnd(laneId); t++)
                if (_tailAt[t] < atEnd + 1f) return false;   // its back still in it
        if (depth >= 3 || at + before > 70f) return true;
        foreach (int p in lane.Previous)
            if (!StreamClear(target, p, at, atEnd, arrive, clear, depth + 1, before + _lanes[p].Length)) return false;
        return true;
    }

    // Whether the gap being judged is the bus's (see ClearToEnter).
    private bool _forBus;

    /// <summary>Whether a car <paramref name="toPoint"/> metres short of the point can still stop comfortably short of it
    /// once the bus gets there in <paramref name="arrive"/> seconds, or will be past it by then (cars brake for the bus).</summary>
    private bool CanWaitFor(int j, float toPoint, float arrive)
    {
        ref readonly var o = ref _cars[j];
        float v = o.Speed;
        if ((toPoint + o.Length + 1.5f) / MathF.Max(v, 0.1f) < arrive - GapMargin && v > 3f) return true;
        float left = toPoint - v * arrive;
        return left > v * v / (2f * CarFollowing.ComfortableBraking) + 6f;
    }

    /// <summary>Whether a car <paramref name="toPoint"/> metres short of the point cannot get there before this car has
    /// cleared it, even pulling away hard, or is moving on steadily enough to be past it before this car arrives.</summary>
    private bool Clears(int j, float toPoint, float beyond, float arrive, float clear)
    {
        ref readonly var o = ref _cars[j];
        // A car standing back from the point moves off only after the other is on its way, and then waits for it
        // (those already in a junction go first).
        if (o.Speed < 0.5f && toPoint > 12f) return true;
        float top = _lanes[_paths[j * PathCapacity]].SpeedLimit * 1.1f;
        float earliest = CarFollowing.TimeToCover(toPoint, o.Speed, MathF.Max(top, o.Speed)) * 0.85f;
        if (earliest > clear + GapMargin) return true;
        if (o.Speed < 3f || o.Acceleration < -0.5f) return false;
        float gone = (toPoint + beyond + o.Length + 1.5f) / o.Speed;
        return gone < arrive - GapMargin;
    }

    /// <summary>
    /// For the bus coming up to the end of its lane <paramref name="distance"/> metres ahead, about to go on along
    /// <paramref name="junctionLane"/>: whether everything on the ways it gives way to is past or can still stop
    /// comfortably short of its way (the cars brake for the bus), and nobody already in the junction will cross it.
    /// </summary>
    public bool ClearToEnter(int junctionLane, float distance, float speed, float length)
    {
        var next = _lanes[junctionLane];
        bool clear = GapClear(next, distance, speed, length, busToo: false, forBus: true);
        _forBus = false;
        return clear && !Occupied(next);
    }

    /// <summary>Seconds waiting for room beyond a junction after which a driver goes another way.</summary>
    private const float DivertAfter = 8f;

    /// <summary>Another way on from the end of <paramref name="lane"/> with room beyond it, taken instead.</summary>
    private bool Divert(int i, Lane lane)
    {
        ref var c = ref _cars[i];
        int pb = i * PathCapacity;
        int current = _paths[pb + 1];
        foreach (int option in lane.Next)
        {
            var way = _lanes[option];
            if (option == current || way.Narrow || way.Kind != LaneKind.Turn) continue;
            var beyond = On(way.Next[0]);
            if (beyond.Length > 0 && _cars[beyond[0]].S - _cars[beyond[0]].Length < c.Length + 3f && _cars[beyond[0]].Speed < 3f) continue;
            if (On(option).Length > 0) continue;
            _paths[pb + 1] = option;
            c.PathCount = 2;
            Extend(i);
            return true;
        }
        return false;
    }

    /// <summary>Whether there is room for this car on the far side of the junction (never stop across one).</summary>
    private bool ExitHasRoom(int i, int k)
    {
        ref readonly var c = ref _cars[i];
        int pb = i * PathCapacity;
        float start = 0f;
        for (int n = k + 2; n < c.PathCount && start < 15f; n++)
        {
            int laneId = _paths[pb + n];
            var on = On(laneId);
            float back = float.MaxValue, speed = 0f;
            if (on.Length > 0)
            {
                back = start + _cars[on[0]].S - _cars[on[0]].Length;
                speed = _cars[on[0]].Speed;
            }
            for (int t = TailFirst(laneId); t < TailEnd(laneId); t++)
            {
                if (start + _tailAt[t] >= back) continue;
                back = start + _tailAt[t];
                speed = _cars[_tailCar[t]].Speed;
            }
            if (back < float.MaxValue) return back > c.Length + 3f || speed > 3f;
            start += _lanes[laneId].Length;
        }
        return true;
    }

    /// <summary>Whether a car already in the junction will still cross this way (those in a junction go first), or
    /// is over the point where <paramref name="next"/> merges with another way.</summary>
    private bool Occupied(Lane next)
    {
        foreach (var conflict in next.Conflicts)
        {
            // Merging: anyone already in the stretch where the two run together; crossing: anyone yet to clear it.
            float at = conflict.OtherAt, past = conflict.OtherAtEnd;
            foreach (int j in On(conflict.Other))
                if ((!conflict.Merge || _cars[j].S > at - 1f) && _cars[j].S - _cars[j].Length < past + 1f) return true;
            for (int t = TailFirst(conflict.Other); t < TailEnd(conflict.Other); t++)
                if (_tailAt[t] < past + 1f) return true;
        }
        return false;
    }

    /// <summary>Whether the bus stands over <paramref name="laneId"/>, in the way of a car this wide (one at the kerb on
    /// the right leaves room to move over past it, as on the street).</summary>
    private bool BusOnWay(int laneId, float width)
    {
        var lane = _lanes[laneId];
        var bus = Bus;
        // A bus well clear of the box round the lane is over none of it (most cars at most lines): no need to walk it.
        var (lo, hi) = _laneBounds[laneId];
        var outside = Vector2.Max(Vector2.Max(lo - bus.Centre, bus.Centre - hi), Vector2.Zero);
        float reach = MathF.Sqrt(bus.HalfLength * bus.HalfLength + bus.HalfWidth * bus.HalfWidth) + width * 0.5f + 0.5f;
        if (outside.LengthSquared() > reach * reach) return false;
        float along = lane.Locate(bus.Centre, out float busRight);
        _ = along;
        float margin = width * 0.5f + 0.05f - (busRight > 2f ? NudgeMax : 0f);
        for (float s = 0f; s <= lane.Length; s += 2f)
            if (BusBoxDistance(lane.PointAt(s)) < margin) return true;
        return false;
    }

    // Per lane, the corners of the box round its centre line.
    private readonly (Vector2 Lo, Vector2 Hi)[] _laneBounds;

    /// <summary>The bus stands over the way this car meant to take at the end of its lane: another way on, if one is
    /// free (a car held up by the bus turns away).</summary>
    private bool TurnAway(int i, Lane lane)
    {
        ref var c = ref _cars[i];
        int pb = i * PathCapacity;
        foreach (int option in lane.Next)
        {
            var o = _lanes[option];
            if (o.Narrow || option == _paths[pb + 1] || o.Kind == LaneKind.RingEntry) continue;
            if (BusOnWay(option, c.Width)) continue;
            c.PathCount = 1;
            _paths[pb + 1] = option;
            c.PathCount = 2;
            Extend(i);
            return true;
        }
        return false;
    }

    // ---- the bus ----

    private int _watchLane = -1;

    private void LocateBus(in BusView bus)
    {
        Bus = bus;
        if (!bus.Present)
        {
            BusLane = -1;
            _watchLane = -1;
            return;
        }
        var front = bus.Front;
        // Still on the lane it was on (or the one it leads to), mostly: only otherwise look round the grid.
        if (!StillOn(BusLane, front, bus.Forward) && !StillOnNext(front, bus.Forward))
        {
            BusLane = _graph.Nearest(front, bus.Forward, 4f, 50f, narrowToo: true, out float along, out _);
            BusAlong = along;
        }
        WatchRedLight(bus);
    }

    private bool StillOn(int lane, Vector2 front, Vector2 forward)
    {
        if (lane < 0) return false;
        var l = _lanes[lane];
        float along = l.Locate(front, out float off);
        if (MathF.Abs(off) > 4f || along <= 0.01f || along >= l.Length - 0.01f) return false;
        if (Vector2.Dot(l.DirectionAt(along), forward) < 0.64f) return false;
        BusAlong = along;
        return true;
    }

    private bool StillOnNext(Vector2 front, Vector2 forward)
    {
        if (BusLane < 0) return false;
        foreach (int next in _lanes[BusLane].Next)
        {
            if (!StillOn(next, front, forward)) continue;
            BusLane = next;
            return true;
        }
        return false;
    }

    /// <summary>The bus's front passing the stop line of a red signal.</summary>
    private void WatchRedLight(in BusView bus)
    {
        if (BusLane >= 0 && _signalOfLane[BusLane] >= 0)
        {
            _watchLane = BusLane;
            return;
        }
        if (_watchLane < 0) return;
        var lane = _lanes[_watchLane];
        var end = lane.Finish;
        var dir = lane.DirectionAt(lane.Length);
        var rel = bus.Front - end;
        float past = Vector2.Dot(rel, dir);
        float across = MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(dir)));
        if (across > 6f || past < -8f || Vector2.Dot(bus.Forward, dir) < 0.5f)
        {
            // Backed away or off to one side: no longer coming up to this line.
            if (past < -8f || across > 6f) _watchLane = -1;
            return;
        }
        if (past < 0.2f) return;
        if (SignalOf(_watchLane) == SignalColour.Red)
        {
            RedLightsRun++;
            BusRanRedLight?.Invoke();
        }
        _watchLane = -1;
    }

    /// <summary>How far a point is from the bus's body box (0 inside).</summary>
    private float BusBoxDistance(Vector2 p)
    {
        var bus = Bus;
        if (!bus.Present) return float.MaxValue;
        var rel = p - bus.Centre;
        float along = MathF.Abs(Vector2.Dot(rel, bus.Forward)) - bus.HalfLength;
        float across = MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(bus.Forward))) - bus.HalfWidth;
        float ax = MathF.Max(along, 0f), cx = MathF.Max(across, 0f);
        return MathF.Sqrt(ax * ax + cx * cx);
    }

    /// <summary>Whether the bus stands over a point, or will drive over it within <paramref name="seconds"/>.</summary>
    private bool BusThreatens(Vector2 point, float seconds)
    {
        var bus = Bus;
        if (!bus.Present) return false;
        if (BusBoxDistance(point) < 2.5f) return true;
        float speed = bus.Speed;
        if (speed < 0.5f) return false;
        float along = Vector2.Dot(point - bus.Front, bus.Forward);
        float across = MathF.Abs(Vector2.Dot(point - bus.Centre, LaneGraph.Right(bus.Forward)));
        return along > -1f && across < bus.HalfWidth + 3.5f && along / speed < seconds;
    }
}
