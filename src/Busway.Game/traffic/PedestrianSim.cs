using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>One person on the pavements: where on its loop (or on a crossing), how it goes, and the pose it is drawn at.</summary>
public struct Walker
{
    public bool Alive;
    public int Spawns, Look;
    public int Loop, Dir;
    public float U, Speed;

    /// <summary>Seconds left standing; the crossing it is at or on (an index into the walk net's), -1 on the pavement.</summary>
    public float Pause;
    public int Crossing;

    /// <summary>Metres along the crossing's way; whether it has stepped off the kerb; whether it crosses from B to A.</summary>
    public float CrossAlong;
    public bool OnRoad, Backwards;

    /// <summary>Metres stepped aside, inwards, out of the bus's way, and which way that is.</summary>
    public float Aside;
    public Vector2 AsideWay;

    /// <summary>Where it stands, which way it faces, whether it is walking, and its stride's phase.</summary>
    public Vector2 Position, Heading;
    public bool Walking;
    public float Stride;
}

/// <summary>
/// People on the city's pavements round the bus: they walk the loops round the blocks, now and then stand a while,
/// and at a zebra crossing wait until no vehicle (the bus included) is near before they step out; while one is on
/// a crossing the traffic stops for it. They step aside from a bus on the pavement. Placed and taken away out of the
/// player's sight, from the level's seeded numbers; nothing allocates once running.
/// </summary>
public sealed class PedestrianSim
{
    public const float Near = 25f, Far = 100f, KeepWithin = 130f;

    /// <summary>Beyond this from the camera a person is moved on less often (a step of a few centimetres is not seen
    /// from there) and drawn without a stride, m.</summary>
    public const float FarFromEye = 35f;

    private readonly WalkNet _net;
    private readonly TrafficSim _traffic;
    private readonly RandomSource _random;
    private readonly Walker[] _walkers;
    private readonly int[] _onCrossing;
    private readonly float[] _loopUpto;
    private readonly float _totalLength;
    private long _step;

    public PedestrianSim(WalkNet net, TrafficSim traffic, RandomSource random, int capacity)
    {
        _net = net;
        _traffic = traffic;
        _random = random;
        _walkers = new Walker[capacity];
        for (int i = 0; i < capacity; i++) _walkers[i].Crossing = -1;
        _onCrossing = new int[traffic.Graph.Crossings.Count];
        _loopUpto = new float[net.LoopCount];
        float sum = 0f;
        for (int l = 0; l < net.LoopCount; l++)
        {
            sum += net.LengthOf(l);
            _loopUpto[l] = sum;
        }
        _totalLength = sum;
    }

    public WalkNet Net => _net;
    public int Target { get; set; }
    public int Capacity => _walkers.Length;
    public int AliveCount { get; private set; }

    public ref readonly Walker Walker(int slot) => ref _walkers[slot];

    public void Step(float dt, in BusView bus, in ViewCone view, Vector2 focus)
    {
        _step++;
        // People well away from the camera are moved on every fourth step, four steps' worth at a time, their turn
        // going by their slot so the work spreads evenly.
        for (int i = 0; i < _walkers.Length; i++)
        {
            ref readonly var w = ref _walkers[i];
            if (!w.Alive) continue;
            bool far = w.Crossing < 0 && (!view.Present || Vector2.DistanceSquared(w.Position, view.Eye) > FarFromEye * FarFromEye);
            if (!far) Move(i, dt, bus);
            else if ((_step + i) % 4 == 0) Move(i, dt * 4f, bus);
        }
        for (int i = 0; i < _walkers.Length; i++)
        {
            ref var w = ref _walkers[i];
            if (!w.Alive || w.Crossing >= 0) continue;
            if (Vector2.DistanceSquared(w.Position, focus) > KeepWithin * KeepWithin && !Seen(view, w.Position)) w.Alive = false;
        }
        int alive = 0;
        for (int i = 0; i < _walkers.Length; i++)
            if (_walkers[i].Alive) alive++;
        AliveCount = alive;
        if (_step % 10 == 0) Place(view, focus, initial: false);
    }

    /// <summary>Fills the pavements round <paramref name="focus"/> at once (the level is only starting).</summary>
    public void Populate(in ViewCone view, Vector2 focus)
    {
        for (int tries = 0; tries < Target * 30 && AliveCount < Target; tries++) Place(view, focus, initial: true);
    }

    /// <summary>Takes everyone off the pavements and crossings, to be filled again round wherever the bus now is.</summary>
    public void Clear()
    {
        for (int i = 0; i < _walkers.Length; i++)
        {
            _walkers[i].Alive = false;
            _walkers[i].Crossing = -1;
            _walkers[i].OnRoad = false;
        }
        for (int k = 0; k < _onCrossing.Length; k++)
        {
            if (_onCrossing[k] > 0) _traffic.SetCrossingBusy(k, false);
            _onCrossing[k] = 0;
        }
        AliveCount = 0;
    }

    private void Move(int i, float dt, in BusView bus)
    {
        ref var w = ref _walkers[i];
        if (w.Crossing >= 0)
        {
            Cross(ref w, dt);
            return;
        }

        // Out of the way of a bus up on the pavement (near the walking line): a step in, and stand until it has gone.
        bool busNear = bus.Present && BoxDistance(bus, w.Position - w.AsideWay * w.Aside) < 2.5f;
        float asideTarget = busNear ? 2.2f : 0f;
        w.Aside += Math.Clamp(asideTarget - w.Aside, -1.5f * dt, 1.5f * dt);

        w.Walking = w.Pause <= 0f && !busNear;
        if (!w.Walking) w.Pause -= dt;
        else
        {
            float before = w.U;
            w.U += w.Dir * w.Speed * dt;
            float len = _net.LengthOf(w.Loop);
            if (w.U < 0f) w.U += len;
            else if (w.U >= len) w.U -= len;
            // Now and then a person stops a while; at a crossing passed, some go over.
            if (_random.Value() < 0.02f * dt) w.Pause = _random.Range(3f, 9f);
            else TakeCrossing(ref w, before, len);
        }
        _net.Sample(w.Loop, w.U, out var at, out var dir);
        var inward = Inward(dir);
        w.AsideWay = inward;
        w.Position = at + inward * w.Aside;
        w.Heading = w.Dir > 0 ? dir : -dir;
        if (w.Walking) w.Stride += w.Speed * dt;
    }

    private void TakeCrossing(ref Walker w, float before, float len)
    {
        foreach (int k in _net.CrossingsOf[w.Loop])
        {
            var c = _net.Crossings[k];
            bool fromA = c.LoopA == w.Loop;
            float at = fromA ? c.AlongA : c.AlongB;
            if (!Passed(before, w.U, at, w.Dir, len)) continue;
            if (_random.Value() > 0.45f) continue;
            w.Crossing = k;
            w.Backwards = !fromA;
            w.CrossAlong = 0f;
            w.OnRoad = false;
            return;
        }
    }

    /// <summary>Whether going from <paramref name="before"/> to <paramref name="now"/> round a loop passed <paramref name="at"/>.</summary>
    private static bool Passed(float before, float now, float at, int dir, float len)
    {
        if (MathF.Abs(now - before) > len * 0.5f) return false; // round the loop's seam: none taken there
        return dir > 0 ? at > before && at <= now : at < before && at >= now;
    }

    /// <summary>Over a crossing: to the kerb, wait there until nothing comes, across, and on round the far loop.</summary>
    private void Cross(ref Walker w, float dt)
    {
        var c = _net.Crossings[w.Crossing];
        var path = c.Path;
        float kerb = Vector2.Distance(path[0], path[1]);
        float road = Vector2.Distance(path[1], path[2]);
        float total = kerb + road + Vector2.Distance(path[2], path[3]);
        int crossing = c.Crossing;
        w.Walking = true;
        if (!w.OnRoad && w.CrossAlong >= kerb && w.CrossAlong < kerb + road)
        {
            w.CrossAlong = kerb;
            // At the kerb: out only when no vehicle is on it or coming.
            if (_traffic.VehicleNear(crossing, 4f)) w.Walking = false;
            else
            {
                w.OnRoad = true;
                if (_onCrossing[crossing]++ == 0) _traffic.SetCrossingBusy(crossing, true);
            }
        }
        if (w.Walking) w.CrossAlong += w.Speed * 1.1f * dt;
        if (w.OnRoad && w.CrossAlong >= kerb + road)
        {
            w.OnRoad = false;
            if (--_onCrossing[crossing] == 0) _traffic.SetCrossingBusy(crossing, false);
            w.CrossAlong = MathF.Max(w.CrossAlong, kerb + road + 0.01f);
        }
        if (w.CrossAlong >= total)
        {
            // On the far pavement: round its loop, either way.
            w.Loop = w.Backwards ? c.LoopA : c.LoopB;
            w.U = w.Backwards ? c.AlongA : c.AlongB;
            w.Dir = _random.Value() < 0.5f ? 1 : -1;
            w.Crossing = -1;
            w.Aside = 0f;
            return;
        }
        // Along the way, from whichever end it set out.
        float s = w.Backwards ? total - w.CrossAlong : w.CrossAlong;
        PointOn(path, s, out var at, out var dir);
        w.Position = at;
        w.Heading = w.Backwards ? -dir : dir;
        if (w.Walking) w.Stride += w.Speed * dt;
    }

    private static void PointOn(Vector2[] path, float s, out Vector2 at, out Vector2 dir)
    {
        for (int i = 0; i + 1 < path.Length; i++)
        {
            float len = Vector2.Distance(path[i], path[i + 1]);
            if (s <= len || i + 2 == path.Length)
            {
                dir = len > 1e-5f ? (path[i + 1] - path[i]) / len : Vector2.UnitX;
                at = path[i] + dir * MathF.Min(s, len);
                return;
            }
            s -= len;
        }
        at = path[0];
        dir = Vector2.UnitX;
    }

    // The loops run from x0 to x1 along their south side first: in, towards the block, is to the right of the way round.
    private static Vector2 Inward(Vector2 dir) => LaneGraph.Right(dir);

    private void Place(in ViewCone view, Vector2 focus, bool initial)
    {
        if (AliveCount >= Target) return;
        int slot = -1;
        for (int i = 0; i < _walkers.Length; i++)
            if (!_walkers[i].Alive) { slot = i; break; }
        if (slot < 0) return;
        float pick = _random.Range(0f, _totalLength);
        int loop = Array.BinarySearch(_loopUpto, pick);
        if (loop < 0) loop = ~loop;
        loop = Math.Min(loop, _loopUpto.Length - 1);
        float u = pick - (loop > 0 ? _loopUpto[loop - 1] : 0f);
        _net.Sample(loop, u, out var at, out var dir);
        float d = Vector2.Distance(at, focus);
        if (d > Far || (!initial && (d < Near || Seen(view, at)))) return;
        ref var w = ref _walkers[slot];
        w.Alive = true;
        w.Spawns++;
        w.Look = _random.Range(0, 1 << 16);
        w.Loop = loop;
        w.U = u;
        w.Dir = _random.Value() < 0.5f ? 1 : -1;
        w.Speed = _random.Range(1.1f, 1.6f);
        w.Pause = _random.Value() < 0.25f ? _random.Range(2f, 10f) : 0f;
        w.Crossing = -1;
        w.Aside = 0f;
        w.Position = at;
        w.Heading = w.Dir > 0 ? dir : -dir;
        w.Stride = _random.Range(0f, 2f);
        AliveCount++;
    }

    private static bool Seen(in ViewCone view, Vector2 p) => view.Sees(p) && !CitySight.Hidden(view.Eye, p);

    private static float BoxDistance(in BusView bus, Vector2 p)
    {
        var rel = p - bus.Centre;
        float along = MathF.Abs(Vector2.Dot(rel, bus.Forward)) - bus.HalfLength;
        float across = MathF.Abs(Vector2.Dot(rel, LaneGraph.Right(bus.Forward))) - bus.HalfWidth;
        float ax = MathF.Max(along, 0f), cx = MathF.Max(across, 0f);
        return MathF.Sqrt(ax * ax + cx * cx);
    }

    /// <summary>Puts a person at <paramref name="u"/> metres round a loop (tests).</summary>
    internal void Put(int slot, int loop, float u, int dir)
    {
        ref var w = ref _walkers[slot];
        w = default;
        w.Alive = true;
        w.Spawns = 1;
        w.Loop = loop;
        w.U = u;
        w.Dir = dir;
        w.Speed = 1.4f;
        w.Crossing = -1;
        _net.Sample(loop, u, out w.Position, out var d);
        w.Heading = dir > 0 ? d : -d;
    }

    /// <summary>Sends a person over a crossing now, from the end on its loop (tests).</summary>
    internal void SendOver(int slot, int walkCrossing)
    {
        ref var w = ref _walkers[slot];
        var c = _net.Crossings[walkCrossing];
        w.Crossing = walkCrossing;
        w.Backwards = c.LoopA != w.Loop;
        w.CrossAlong = 0f;
        w.OnRoad = false;
        w.Pause = 0f;
    }
}
