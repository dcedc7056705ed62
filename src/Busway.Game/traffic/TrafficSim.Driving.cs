using System.Numerics;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>How each car picks its acceleration: the speed it wants, the car ahead, the lines and zebras it must
/// stop at, and the bus; and how it gets round a bus standing in its lane.</summary>
public sealed partial class TrafficSim
{
    /// <summary>How far ahead a driver looks, m.</summary>
    private const float LookAhead = 90f;

    /// <summary>How far a car moves over within its lane to pass a bus at the kerb, m, and what it keeps clear of it.</summary>
    private const float NudgeMax = 1.3f, BusClearance = 0.3f;

    /// <summary>Seconds a car waits behind a bus standing in its lane before it thinks of going round.</summary>
    private const float WaitBeforePassing = 2.5f;

    private const float PassingSpeed = 6f;

    // Per lane, where an overtaking car coming the other way stands in it (the nearest such point), or +inf.
    private readonly float[] _overtakeBlock;

    private void Decide(int i, float dt)
    {
        ref var c = ref _cars[i];
        float v = c.Speed;
        c.AtRed = false;
        if (c.Hazard > 0f)
        {
            c.Acceleration = -CarFollowing.EmergencyBraking;
            c.Signal = CarSignal.Hazard;
            c.Braking = true;
            _roomAhead[i] = float.MaxValue;
            return;
        }

        RoundAgainIfExitFull(i);
        float wanted = Wanted(i);
        if (c.Overtake != Overtaking.No) wanted = MathF.Min(wanted, PassingSpeed);
        float a = CarFollowing.Free(v, wanted);
        float room = float.MaxValue;
        c.Holdup = Holdup.None;

        bool led = Leader(i, out float gap, out float aheadSpeed, out int leader);
        if (led)
        {
            Limit(ref c, ref a, CarFollowing.Behind(v, wanted, gap, aheadSpeed), Holdup.Car);
            // Queued behind a car at a red: waiting for the signal too.
            if (leader >= 0 && _cars[leader].AtRed && v < 0.5f && gap < 6f) c.AtRed = true;
            room = MathF.Min(room, gap - CarFollowing.MinimumGap + MathF.Max(0f, aheadSpeed * dt - 0.5f * CarFollowing.EmergencyBraking * dt * dt));
        }
        if (c.Lateral > 1f && OncomingInTheWay(i, out float toCar))
        {
            Limit(ref c, ref a, CarFollowing.Behind(v, wanted, toCar, 0f), Holdup.Oncoming);
            room = MathF.Min(room, toCar - CarFollowing.MinimumGap);
        }
        if (OncomingOvertaker(i, out float toIt))
        {
            Limit(ref c, ref a, CarFollowing.Behind(v, wanted, toIt, 0f), Holdup.Oncoming);
            room = MathF.Min(room, toIt - CarFollowing.MinimumGap);
        }
        if (StopAhead(i, led && aheadSpeed < 2f ? gap : float.MaxValue, out float stopGap, out Holdup why))
        {
            Limit(ref c, ref a, CarFollowing.Behind(v, wanted, stopGap, 0f, standstill: 0.3f), why);
            if (why == Holdup.Red && v < 0.5f) c.AtRed = true;
        }
        if (Bus.Present) BusAhead(i, ref a, ref room, wanted, dt);
        else if (c.Overtake == Overtaking.No) c.LateralTarget = 0f;

        c.Acceleration = Math.Clamp(a, -CarFollowing.EmergencyBraking, CarFollowing.MaxAcceleration);
        _roomAhead[i] = room;
        c.Braking = c.Acceleration < -0.8f || (v < 0.3f && a < 0.05f);
        c.Signal = SignalFor(i);
    }

    private static void Limit(ref TrafficCar c, ref float a, float limit, Holdup why)
    {
        if (limit >= a) return;
        a = limit;
        c.Holdup = why;
    }

    /// <summary>On the roundabout, coming up to its exit with the road beyond it full: round once more rather than
    /// stand on the exit across the next entry.</summary>
    private void RoundAgainIfExitFull(int i)
    {
        ref var c = ref _cars[i];
        int pb = i * PathCapacity;
        var lanes = _lanes;
        var lane = lanes[_paths[pb]];
        if (lane.Kind != LaneKind.Ring || c.PathCount < 3 || lanes[_paths[pb + 1]].Kind != LaneKind.RingExit) return;
        if (lane.Length - c.S > 12f) return;
        int exit = _paths[pb + 1];
        // Room for the whole car past the exit, or traffic there moving off.
        float start = lanes[exit].Length;
        foreach (int j in On(exit))
            if (_cars[j].Speed < 2f) goto full;
        for (int n = 2; n < c.PathCount && start < 15f; n++)
        {
            int laneId = _paths[pb + n];
            var on = On(laneId);
            if (on.Length > 0)
            {
                ref readonly var o = ref _cars[on[0]];
                if (start + o.S - o.Length < c.Length + 3f && o.Speed < 2f) goto full;
                return;
            }
            start += lanes[laneId].Length;
        }
        return;

    full:
        // The rest of the ring back to this exit, then out.
        c.PathCount = 1;
        int arc = RingOn(lane);
        for (int guard = 0; guard < 16 && c.PathCount < PathCapacity - 2; guard++)
        {
            _paths[pb + c.PathCount++] = arc;
            if (Array.IndexOf(lanes[arc].Next, exit) >= 0) break;
            arc = RingOn(lanes[arc]);
        }
        _paths[pb + c.PathCount++] = exit;
        _paths[pb + c.PathCount++] = lanes[exit].Next[0];
    }

    /// <summary>The speed this driver wants now: the lane's limit at their liking, less where a slower lane ahead
    /// (a bend) needs braking for from here.</summary>
    private float Wanted(int i)
    {
        ref readonly var c = ref _cars[i];
        var lanes = _lanes;
        int pb = i * PathCapacity;
        var lane = lanes[_paths[pb]];
        float wanted = lane.SpeedLimit * c.Eagerness;
        float ahead = lane.Length - c.S;
        for (int k = 1; k < c.PathCount && ahead < 70f; k++)
        {
            var next = lanes[_paths[pb + k]];
            wanted = MathF.Min(wanted, CarFollowing.ApproachSpeed(next.SpeedLimit * c.Eagerness, ahead));
            ahead += next.Length;
        }
        return wanted;
    }

    /// <summary>The nearest back of a car along this car's path (fronts on its lanes, and backs still on them of cars
    /// that have turned off), as the gap to it and its speed.</summary>
    private bool Leader(int i, out float gap, out float speed, out int leader)
    {
        leader = -1;
        ref readonly var c = ref _cars[i];
        int pb = i * PathCapacity;
        var lanes = _lanes;
        float start = -c.S; // from this car's front to the start of the path's lane k
        gap = float.MaxValue;
        speed = 0f;
        for (int k = 0; k < c.PathCount; k++)
        {
            int laneId = _paths[pb + k];
            float best = float.MaxValue, bestSpeed = 0f;
            int bestCar = -1;
            var on = On(laneId);
            for (int n = 0; n < on.Length; n++)
            {
                int j = on[n];
                if (j == i) continue;
                ref readonly var o = ref _cars[j];
                if (k == 0 && (o.S < c.S || (o.S == c.S && j < i))) continue;
                float back = start + o.S - o.Length;
                if (back < best)
                {
                    best = back;
                    bestSpeed = o.Speed;
                    bestCar = j;
                }
                break; // the rest of the lane is further on
            }
            for (int t = TailFirst(laneId); t < TailEnd(laneId); t++)
            {
                int j = _tailCar[t];
                if (j == i) continue;
                if (k == 0 && _tailAt[t] < c.S - 0.01f) continue;
                float back = start + _tailAt[t];
                if (back < best)
                {
                    best = back;
                    bestSpeed = _cars[j].Speed;
                    bestCar = j;
                }
            }
            var lane = lanes[laneId];
            if (lane.IsJunctionLane && lane.Previous.Length > 0)
            {
                // Just after a fork, a car that took the other branch is still half in this one's way.
                foreach (int sibling in lanes[lane.Previous[0]].Next)
                {
                    if (sibling == laneId) continue;
                    var other = lanes[sibling];
                    foreach (int j in On(sibling))
                    {
                        ref readonly var o = ref _cars[j];
                        float rear = o.S - o.Length;
                        if (rear > 10f || (k == 0 && rear < c.S - 0.01f)) continue;
                        float apart = Vector2.Distance(other.PointAt(MathF.Max(rear, 0f)), lane.PointAt(MathF.Max(rear, 0f)));
                        if (apart > (o.Width + c.Width) * 0.5f + 0.3f) continue;
                        float back = start + rear;
                        if (back < best)
                        {
                            best = back;
                            bestSpeed = o.Speed;
                            bestCar = j;
                        }
                    }
                }
            }
            if (lane.IsJunctionLane)
            {
                // Where this lane merges with another, a car already where the two run together is ahead of one
                // not yet there (it may stand there, for a zebra or a queue); otherwise a car that gets to the merge
                // sooner on the other is ahead of this one (and one that gets there later follows this one).
                float mine = start + lane.Length;
                float mineSoon = mine / MathF.Max(c.Speed, 1f);
                foreach (var conflict in lane.Conflicts)
                {
                    if (!conflict.Merge) continue;
                    var other = lanes[conflict.Other];
                    bool mineIn = start + conflict.At < 0f;
                    foreach (int j in On(conflict.Other))
                    {
                        ref readonly var o = ref _cars[j];
                        float theirs = other.Length - o.S;
                        float theirsSoon = theirs / MathF.Max(o.Speed, 1f);
                        bool theirsIn = o.S > conflict.OtherAt;
                        if (mineIn != theirsIn ? mineIn : theirsSoon > mineSoon || (theirsSoon == mineSoon && j > i)) continue;
                        // Not yet wholly ahead of this car though there first: wait for it short of the merge
                        // where there is room to; once it is ahead, follow it.
                        bool ahead = theirs + o.Length + 1f <= mine;
                        float zone = start + conflict.At - 0.5f;
                        bool canWait = c.Speed * c.Speed / (2f * CarFollowing.ComfortableBraking) < zone;
                        float back = ahead ? mine - theirs - o.Length : canWait ? zone : MathF.Max(0.1f, mine - theirs - o.Length);
                        if (back < best)
                        {
                            best = back;
                            bestSpeed = ahead || !canWait ? o.Speed : 0f;
                            bestCar = j;
                        }
                    }
                }
            }
            if (best < gap)
            {
                gap = best;
                speed = bestSpeed;
                leader = bestCar;
            }
            if (gap < float.MaxValue) return true;
            start += lane.Length;
            if (start > LookAhead) break;
        }
        return false;
    }

    /// <summary>For a car out on the other side of the road (going round a bus): the nearest car coming the other way
    /// in the lane it is in, as the gap between their fronts.</summary>
    private bool OncomingInTheWay(int i, out float gap)
    {
        ref readonly var c = ref _cars[i];
        gap = float.MaxValue;
        var lane = _lanes[_paths[i * PathCapacity]];
        if (lane.Opposite < 0) return false;
        var other = _lanes[lane.Opposite];
        foreach (int j in On(other.Id))
        {
            float at = other.Length - _cars[j].S; // its front, in this lane's measure
            if (at > c.S - 0.5f) gap = MathF.Min(gap, MathF.Max(0.05f, at - c.S));
        }
        return gap < float.MaxValue;
    }

    /// <summary>A car coming the other way round a bus, standing in this car's lane ahead.</summary>
    private bool OncomingOvertaker(int i, out float gap)
    {
        ref readonly var c = ref _cars[i];
        int pb = i * PathCapacity;
        gap = float.MaxValue;
        float start = -c.S;
        for (int k = 0; k < c.PathCount && k < 3; k++)
        {
            int lane = _paths[pb + k];
            float at = _overtakeBlock[lane];
            if (at < float.MaxValue && start + at > -0.5f)
            {
                gap = MathF.Max(0.05f, start + at);
                return true;
            }
            start += _lanes[lane].Length;
        }
        return false;
    }

    /// <summary>The nearest line or zebra this car must stop short of, as the gap to it; whether it is a red signal.</summary>
    /// <param name="queueAt">The gap to a car ahead standing or crawling (a queue), if any.</param>
    private bool StopAhead(int i, float queueAt, out float gap, out Holdup why)
    {
        ref readonly var c = ref _cars[i];
        int pb = i * PathCapacity;
        var lanes = _lanes;
        gap = float.MaxValue;
        why = Holdup.None;
        float start = -c.S;
        int ends = 0;
        for (int k = 0; k < c.PathCount; k++)
        {
            var lane = lanes[_paths[pb + k]];
            foreach (var span in lane.Crossings)
            {
                if (!_crossingBusy[span.Crossing]) continue;
                float to = start + span.From;
                // Already on it: carry on over.
                if (to > 0.3f && to - 1f < gap)
                {
                    gap = to - 1f;
                    why = Holdup.Zebra;
                }
            }
            float end = start + lane.Length;
            // Never on into a junction from the other side of the road.
            if (k == 0 && !lane.IsJunctionLane && c.Lateral > 1f && end - 4f < gap)
            {
                gap = MathF.Max(end - 4f, 0.05f);
                why = Holdup.Bus;
            }
            if (lane.IsJunctionLane && start < 30f)
            {
                // Where this way crosses another, a car in the junction nearer the point than this one goes first.
                foreach (var conflict in lane.Conflicts)
                {
                    if (conflict.Merge) continue;
                    float mine = start + conflict.At;
                    float to = mine - 1f;
                    if (to < 0.2f || to >= gap) continue;
                    if (FirstToCross(conflict.Other, conflict.OtherAt, conflict.OtherAtEnd, i, mine))
                    {
                        gap = to;
                        why = Holdup.CrossingCar;
                    }
                    // A queue ahead that would leave this car standing where the ways cross: wait short of it.
                    else if (queueAt < start + conflict.AtEnd + c.Length + 1.5f)
                    {
                        gap = to;
                        why = Holdup.NoRoom;
                    }
                }
            }
            if (!lane.IsJunctionLane && k + 1 < c.PathCount)
            {
                var reason = MustStop(i, k, lane, lanes[_paths[pb + k + 1]], end);
                if (reason != Holdup.None)
                {
                    if (end - 0.5f < gap)
                    {
                        gap = end - 0.5f;
                        why = reason;
                    }
                    break;
                }
                if (++ends >= 2) break;
            }
            start = end;
            if (start > 60f) break;
        }
        return gap < float.MaxValue;
    }

    /// <summary>
    /// The bus on this car's way: follow it, move over within the lane to pass it at the kerb, wait for it when it
    /// signals out of a stop, and go round it on the other side once it has stood in the lane a while with the way
    /// there clear.
    /// </summary>
    private void BusAhead(int i, ref float a, ref float room, float wanted, float dt)
    {
        ref var c = ref _cars[i];
        var bus = Bus;
        float v = c.Speed;
        float look = MathF.Min(50f, 12f + v * 3f);
        if (Vector2.DistanceSquared(c.Position, bus.Centre) > Sq(look + bus.HalfLength + c.Length + 5f))
        {
            if (c.Overtake == Overtaking.No) c.LateralTarget = 0f;
            else EndOvertake(ref c);
            c.Blocked = 0f;
            return;
        }

        int pb = i * PathCapacity;
        var lanes = _lanes;
        // A first look every few metres along the way: a bus nowhere near it is no business of this car's.
        if (!BusNearPath(i, look, c.Width * 0.5f + BusClearance + (c.Overtake != Overtaking.No ? 6f : 2.5f) + 2f))
        {
            if (c.Overtake == Overtaking.No) c.LateralTarget = 0f;
            else EndOvertake(ref c);
            c.Blocked = 0f;
            return;
        }
        var right = LaneGraph.Right(bus.Forward);
        float busSpeed = bus.Speed;
        float halfW = c.Width * 0.5f + BusClearance;
        float lateral = c.Lateral;
        // The nearest point ahead where the bus is in the way at the car's present offset, and how far over it must
        // be to clear the bus (from where it is, or from its lane's middle) wherever the bus is beside its way.
        var own = lanes[_paths[pb]];
        // A car may move over within its lane (not round the ring), and carry on so into a junction.
        bool roadLane = !own.Narrow && own.Kind is LaneKind.Road or LaneKind.Turn;
        float first = float.MaxValue, firstInLane = float.MaxValue, need = 0f, farEnd = 0f, pathSpeed = 0f;
        bool blockedNow = false, besideLane = false;
        int k = 0;
        float kStart = -c.S;
        for (float d = -c.Length; d <= look; d += 1f)
        {
            Vector2 p, dir;
            if (d < 0f)
            {
                var lane0 = lanes[_paths[pb]];
                float s = c.S + d;
                if (s >= 0f || c.Behind1 < 0) lane0.Sample(s, out p, out dir);
                else lanes[c.Behind1].Sample(lanes[c.Behind1].Length + s, out p, out dir);
            }
            else
            {
                while (k < c.PathCount - 1 && d > kStart + lanes[_paths[pb + k]].Length)
                {
                    kStart += lanes[_paths[pb + k]].Length;
                    k++;
                }
                lanes[_paths[pb + k]].Sample(d - kStart, out p, out dir);
            }
            var rel = bus.Centre - p;
            float extAlong = bus.HalfLength * MathF.Abs(Vector2.Dot(bus.Forward, dir)) + bus.HalfWidth * MathF.Abs(Vector2.Dot(right, dir));
            float alongC = Vector2.Dot(rel, dir);
            if (alongC - extAlong > 0.6f || alongC + extAlong < -0.6f) continue;
            var left = -LaneGraph.Right(dir);
            float extAcross = bus.HalfLength * MathF.Abs(Vector2.Dot(bus.Forward, left)) + bus.HalfWidth * MathF.Abs(Vector2.Dot(right, left));
            float acrossC = Vector2.Dot(rel, left);
            float lo = acrossC - extAcross, hi = acrossC + extAcross;
            bool atOffset = hi > lateral - halfW + 0.05f && lo < lateral + halfW - 0.05f;
            bool atMiddle = hi > -halfW && lo < halfW;
            if (!atOffset && !atMiddle) continue;
            need = MathF.Max(need, hi + halfW);
            farEnd = MathF.Max(farEnd, d + alongC + extAlong);
            besideLane |= atMiddle;
            if (atMiddle && d >= 0f && d < firstInLane) firstInLane = d;
            if (!atOffset) continue;
            blockedNow = true;
            if (d >= 0f && d < first)
            {
                first = d;
                pathSpeed = MathF.Max(0f, Vector2.Dot(bus.Velocity, dir));
            }
        }

        if (c.Overtake == Overtaking.Out)
        {
            if (blockedNow || besideLane) _passEnd[i] = MathF.Max(_passEnd[i], c.S + farEnd);
            // The bus drove off before this car was past it: drop back in behind it.
            if (MathF.Abs(busSpeed) > 1.5f && first < float.MaxValue) EndOvertake(ref c);
            else if (c.S - c.Length > _passEnd[i] + 1f) EndOvertake(ref c);
            // Out of road before the pass is done: back in at once.
            else if (own.Length - c.S < c.Length + 6f) EndOvertake(ref c);
        }
        // A bus signalling out from the kerb ahead: wait behind it, however far over this car had already moved.
        if (bus.SignalsLeft && MathF.Abs(busSpeed) < 2f && firstInLane < float.MaxValue && firstInLane > 1f && c.Overtake == Overtaking.No)
        {
            c.LateralTarget = 0f;
            Limit(ref c, ref a, CarFollowing.Behind(v, wanted, firstInLane, 0f), Holdup.Bus);
            room = MathF.Min(room, firstInLane - CarFollowing.MinimumGap);
            return;
        }
        if (!blockedNow)
        {
            c.Blocked = 0f;
            if (c.Overtake == Overtaking.No) c.LateralTarget = besideLane && roadLane && need <= NudgeMax ? MathF.Max(c.LateralTarget, need) : 0f;
            else if (c.Overtake == Overtaking.Back && !besideLane)
            {
                c.LateralTarget = 0f;
                if (c.Lateral < 0.05f) c.Overtake = Overtaking.No;
            }
            return;
        }

        bool letOut = bus.SignalsLeft && MathF.Abs(busSpeed) < 2f && first < float.MaxValue;
        if (!letOut && c.Overtake == Overtaking.No && roadLane && need <= NudgeMax)
        {
            // A bus at the kerb: a little over within the lane, slowing until there.
            c.LateralTarget = need;
        }
        else if (c.Overtake == Overtaking.No && !letOut && own.Kind == LaneKind.Road && !own.Narrow && MathF.Abs(busSpeed) < 0.5f)
        {
            c.Blocked += dt;
            if (c.Blocked > WaitBeforePassing && need <= 2f * LaneGraph.RoadLaneOffset + 0.4f && CanPass(i, own, c.S + farEnd))
            {
                c.Overtake = Overtaking.Out;
                c.LateralTarget = MathF.Max(need, 2f * LaneGraph.RoadLaneOffset);
                _passEnd[i] = c.S + farEnd;
            }
        }
        if (first < float.MaxValue)
        {
            Limit(ref c, ref a, CarFollowing.Behind(v, wanted, first, pathSpeed), Holdup.Bus);
            room = MathF.Min(room, first - CarFollowing.MinimumGap);
        }
    }

    /// <summary>Whether the bus's box comes within <paramref name="reach"/> of this car's way, from its back to
    /// <paramref name="look"/> ahead, looked at every 4 m.</summary>
    private bool BusNearPath(int i, float look, float reach)
    {
        ref readonly var c = ref _cars[i];
        int pb = i * PathCapacity;
        var lanes = _lanes;
        int k = 0;
        float kStart = -c.S;
        for (float d = -c.Length; d <= look + 4f; d += 4f)
        {
            Vector2 p;
            if (d < 0f)
            {
                float s = c.S + d;
                p = s >= 0f || c.Behind1 < 0 ? lanes[_paths[pb]].PointAt(s) : lanes[c.Behind1].PointAt(lanes[c.Behind1].Length + s);
            }
            else
            {
                while (k < c.PathCount - 1 && d > kStart + lanes[_paths[pb + k]].Length)
                {
                    kStart += lanes[_paths[pb + k]].Length;
                    k++;
                }
                p = lanes[_paths[pb + k]].PointAt(d - kStart);
            }
            if (BusBoxDistance(p) < reach) return true;
        }
        return false;
    }

    // Per car, how far along its lane the bus it is going round ends.
    private readonly float[] _passEnd;

    private static void EndOvertake(ref TrafficCar c)
    {
        c.Overtake = Overtaking.Back;
        c.LateralTarget = 0f;
    }

    /// <summary>Room to go round a bus ending <paramref name="busEnd"/> along the lane: the pass ends within the lane,
    /// nothing waits just past the bus, and nothing comes the other way for a good stretch.</summary>
    private bool CanPass(int i, Lane own, float busEnd)
    {
        ref readonly var c = ref _cars[i];
        float back = busEnd + c.Length + 4f;
        if (back > own.Length - 3f) return false;
        foreach (int j in On(own.Id))
            if (j != i && _cars[j].S > c.S && _cars[j].S - _cars[j].Length < back + 2f) return false;
        int opposite = own.Opposite;
        if (opposite < 0) return false;
        var other = _lanes[opposite];
        // The stretch this car will be on, in the other lane's own measure, and what may come up to it meanwhile.
        float from = other.Length - back, to = other.Length - (c.S - c.Length);
        foreach (int j in On(opposite))
        {
            float s = _cars[j].S;
            if (s > from - 70f && s - _cars[j].Length < to + 2f) return false;
        }
        if (from < 70f)
            foreach (int p in other.Previous)
                if (On(p).Length > 0) return false;
        return true;
    }

    /// <summary>Whether a car on <paramref name="laneId"/> that has not yet cleared the stretch <paramref name="at"/> to
    /// <paramref name="atEnd"/> where the two ways meet is nearer it than <paramref name="self"/> is to its own
    /// (<paramref name="mine"/> metres): it crosses first. So is one nearer still on the junction's lanes before it
    /// (round the ring) whose way runs on into it: no line stops that one, and it judges this car the same way.</summary>
    private bool FirstToCross(int laneId, float at, float atEnd, int self, float mine)
    {
        foreach (int j in On(laneId))
        {
            if (j == self) continue;
            float theirs = at - _cars[j].S;
            if (_cars[j].S - _cars[j].Length > atEnd + 0.5f) continue; // past it
            if (theirs < mine || (theirs == mine && j < self)) return true;
        }
        for (int t = TailFirst(laneId); t < TailEnd(laneId); t++)
            if (_tailCar[t] != self && _tailAt[t] < atEnd + 0.5f) return true;
        return ComingOnFirst(laneId, laneId, at, self, mine, depth: 1, before: 0f);
    }

    // The cars on the junction lanes up to a few back from the target whose paths run on into it, as near the point
    // as a car sees a crossing coming (StopAhead looks 30 m on).
    private bool ComingOnFirst(int target, int laneId, float at, int self, float mine, int depth, float before)
    {
        foreach (int p in _lanes[laneId].Previous)
        {
            var lane = _lanes[p];
            if (!lane.IsJunctionLane) continue;
            float back = before + lane.Length;
            foreach (int j in On(p))
            {
                ref readonly var o = ref _cars[j];
                if (j == self || o.PathCount <= depth || _paths[j * PathCapacity + depth] != target) continue;
                float toStart = back - o.S;
                if (toStart >= 30f) continue;
                float theirs = at + toStart;
                if (theirs < mine || (theirs == mine && j < self)) return true;
            }
            if (depth < 3 && back < 30f && ComingOnFirst(target, p, at, self, mine, depth + 1, back)) return true;
        }
        return false;
    }

    private CarSignal SignalFor(int i)
    {
        ref readonly var c = ref _cars[i];
        if (c.Overtake == Overtaking.Out) return CarSignal.Left;
        if (c.Overtake == Overtaking.Back) return CarSignal.Right;
        int pb = i * PathCapacity;
        var lanes = _lanes;
        float start = -c.S;
        for (int k = 0; k < c.PathCount && start < 35f; k++)
        {
            var lane = lanes[_paths[pb + k]];
            if (lane.Kind == LaneKind.Turn && lane.Turn != TurnKind.Straight)
                return lane.Turn == TurnKind.Left ? CarSignal.Left : CarSignal.Right;
            if (lane.Kind == LaneKind.RingExit && start < 12f) return CarSignal.Right;
            start += lane.Length;
        }
        return CarSignal.None;
    }

    private static float Sq(float x) => x * x;
}
