using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.City;
using Busway.Game.Traffic;
using Busway.Packages.Vehicle;

namespace Busway.Game.Autoplay;

/// <summary>
/// What a careful bus driver watches on the way along a guide line: the car ahead, the signals (stopping at red,
/// and at amber when there is room to), the lines where the bus gives way and nobody is coming, people on a zebra
/// crossing, and traffic coming up behind before pulling out from a stop. It gives the highest speed at which the
/// bus can still stop comfortably for all of it.
/// </summary>
public sealed class TrafficWatch(TrafficSim sim)
{
    private const float Braking = 2.2f;

    private readonly List<(float Along, int RoadLane, int JunctionLane)> _lines = [];
    private readonly List<(float Along, int Crossing)> _zebras = [];
    private IReadOnlyList<Vector3> _line = [];
    private float[] _along = [];

    public TrafficSim Sim => sim;

    /// <summary>What set the last speed cap, in words for the log.</summary>
    public string HeldBy { get; private set; } = "";

    /// <summary>Finds where the line crosses stop and give-way lines and zebra crossings.</summary>
    public void Follow(IReadOnlyList<Vector3> line)
    {
        _line = line;
        _lines.Clear();
        _zebras.Clear();
        _along = new float[line.Count];
        for (int i = 1; i < line.Count; i++) _along[i] = _along[i - 1] + Vector2.Distance(Flat(line[i - 1]), Flat(line[i]));
        var graph = sim.Graph;
        int last = -1;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = Flat(line[i]);
            var b = Flat(line[i + 1]);
            float len = Vector2.Distance(a, b);
            if (len < 1e-4f) continue;
            var dir = (b - a) / len;
            for (float t = 0f; t < len; t += 1f)
            {
                var p = a + dir * t;
                int lane = graph.Nearest(p, dir, 3.5f, 45f, narrowToo: true, out _, out _);
                if (lane < 0 || lane == last) continue;
                if (last >= 0 && !graph.Lanes[last].IsJunctionLane && graph.Lanes[lane].IsJunctionLane)
                {
                    var road = graph.Lanes[last];
                    float past = Vector2.Dot(p - road.Finish, road.DirectionAt(road.Length));
                    float at = _along[i] + t - past;
                    lane = WayThrough(road, at);
                    _lines.Add((at, last, lane));
                }
                last = lane;
            }
        }
        foreach (var c in graph.Crossings)
        {
            var across = Vector2.Normalize(c.To - c.From);
            var alongRoad = LaneGraph.Right(across);
            float half = Vector2.Distance(c.From, c.To) / 2f;
            for (int i = 0; i + 1 < line.Count; i++)
            {
                var a = Flat(line[i]) - c.Centre;
                var b = Flat(line[i + 1]) - c.Centre;
                // Where the piece first comes within the striped band.
                float da = Vector2.Dot(a, alongRoad), db = Vector2.Dot(b, alongRoad);
                float w = c.Width / 2f + 0.5f;
                if ((da > w && db > w) || (da < -w && db < -w)) continue;
                float t = MathF.Abs(db - da) < 1e-5f ? 0f : Math.Clamp((MathF.Sign(da) * w - da) / (db - da), 0f, 1f);
                var at = a + (b - a) * t;
                if (MathF.Abs(Vector2.Dot(at, across)) > half) continue;
                _zebras.Add((_along[i] + t * Vector2.Distance(Flat(line[i]), Flat(line[i + 1])), c.Id));
                break;
            }
        }
    }

    /// <summary>The speed the traffic round the bus allows a careful driver on <paramref name="route"/>'s line: the car
    /// ahead, the signals, giving way, people crossing, and nothing coming up beside it before it pulls out from the
    /// kerb (<paramref name="waitingToPullOut"/>: it is standing for that).</summary>
    public float CarefulSpeed(RouteDriver route, BusDriveController bus, out bool waitingToPullOut)
    {
        waitingToPullOut = false;
        var box = Collider.FirstSolid(bus.Owner);
        float front = box is null ? 9f : box.Center.Z + box.Size.Z / 2f;
        float half = box is null ? 1.3f : box.Size.X / 2f;
        float cap = SpeedCap(bus, route.Along(bus.Owner.Position), route.Piece, front, half);
        if (bus.Speed < 1.5f && TrafficBehind(bus, half))
        {
            cap = 0f;
            waitingToPullOut = true;
        }
        return cap;
    }

    /// <summary>Of the ways on from the end of <paramref name="road"/>, the one the line follows into the junction
    /// (where they part, they all start alike).</summary>
    private int WayThrough(Lane road, float at)
    {
        int best = road.Next[0];
        float bestOff = float.MaxValue;
        foreach (int way in road.Next)
        {
            var lane = sim.Graph.Lanes[way];
            float off = 0f;
            foreach (float ahead in (ReadOnlySpan<float>)[3f, 6f, 9f, 12f])
            {
                var p = PointAt(at + MathF.Min(ahead, lane.Length));
                lane.Locate(p, out float side);
                off += MathF.Abs(side);
            }
            if (off < bestOff)
            {
                bestOff = off;
                best = way;
            }
        }
        return best;
    }

    private Vector2 PointAt(float along)
    {
        for (int i = 0; i + 1 < _line.Count; i++)
        {
            if (_along[i + 1] < along) continue;
            float len = _along[i + 1] - _along[i];
            float t = len > 1e-5f ? (along - _along[i]) / len : 0f;
            return Vector2.Lerp(Flat(_line[i]), Flat(_line[i + 1]), Math.Clamp(t, 0f, 1f));
        }
        return Flat(_line[^1]);
    }

    /// <summary>The fastest the bus may go now, given what is ahead of its front at <paramref name="along"/> metres along
    /// the line (index <paramref name="piece"/>).</summary>
    public float SpeedCap(BusDriveController bus, float along, int piece, float frontAhead, float halfWidth)
    {
        float speed = MathF.Max(bus.Speed, 0f);
        float front = along + frontAhead;
        float cap = float.MaxValue;
        HeldBy = "";
        float length = frontAhead * 2f;

        foreach (var (at, road, junction) in _lines)
        {
            float d = at - front;
            if (d < -0.5f || d > 70f) continue;
            var rule = sim.Graph.Lanes[road].EndRule;
            bool stop = false;
            if (rule == LaneEndRule.Signals)
            {
                var colour = sim.SignalFor(road, sim.Graph.Lanes[junction].Turn);
                if (colour == SignalColour.Red) stop = d > 0f || speed < 0.5f;
                else if (colour == SignalColour.Amber) stop = speed * speed / (2f * MathF.Max(d - 1f, 0.1f)) < 3.5f;
            }
            if (!stop && d < 35f && !sim.ClearToEnter(junction, MathF.Max(d, 0f), speed, length)) stop = true;
            if (stop && StopFrom(d - 1.2f) < cap)
            {
                cap = StopFrom(d - 1.2f);
                HeldBy = rule == LaneEndRule.Signals && sim.SignalFor(road, sim.Graph.Lanes[junction].Turn) != SignalColour.Green ? "a signal" : "giving way";
            }
        }
        foreach (var (at, crossing) in _zebras)
        {
            float d = at - front;
            if (d < 0.5f || d > 60f) continue;
            if (sim.CrossingBusy(crossing) && StopFrom(d - 1.5f) < cap)
            {
                cap = StopFrom(d - 1.5f);
                HeldBy = "people on a zebra crossing";
            }
        }
        float cars = BehindCars(bus, front, piece, halfWidth, speed);
        if (cars < cap)
        {
            cap = cars;
            HeldBy = "the car ahead";
        }
        return cap;
    }

    /// <summary>Keeps a safe gap to the nearest car on the line ahead.</summary>
    private float BehindCars(BusDriveController bus, float front, int piece, float halfWidth, float speed)
    {
        float cap = float.MaxValue;
        var at = new Vector2(bus.Owner.Position.X, bus.Owner.Position.Z);
        for (int i = 0; i < sim.Capacity; i++)
        {
            ref readonly var c = ref sim.Car(i);
            if (!c.Alive || Vector2.DistanceSquared(c.Position, at) > 70f * 70f) continue;
            if (!Project(c.Position, piece, out float along, out float off)) continue;
            if (MathF.Abs(off) > halfWidth + c.Width * 0.5f + 0.4f) continue;
            float gap = along - c.Length * 0.5f - front;
            if (gap < -1f) continue;
            // A gap of two seconds and a few metres, kept whatever the car's own speed.
            float carSpeed = MathF.Max(0f, Vector2.Dot(c.Heading, DirectionAt(along)) * c.Speed);
            float room = gap - 4f - speed * 1.0f;
            float allowed = room > 0f ? MathF.Sqrt(carSpeed * carSpeed + 2f * Braking * room) : gap > 4f ? carSpeed * 0.8f : 0f;
            cap = MathF.Min(cap, allowed);
        }
        return cap;
    }

    /// <summary>Whether any car on the lane is coming up close behind or beside the bus: wait before pulling out.</summary>
    public bool TrafficBehind(BusDriveController bus, float halfWidth)
    {
        var pos = new Vector2(bus.Owner.Position.X, bus.Owner.Position.Z);
        var fwd = Vector2.Normalize(new Vector2(bus.Owner.Forward.X, bus.Owner.Forward.Z));
        var left = -LaneGraph.Right(fwd);
        for (int i = 0; i < sim.Capacity; i++)
        {
            ref readonly var c = ref sim.Car(i);
            if (!c.Alive || Vector2.Dot(c.Heading, fwd) < 0.7f) continue;
            var rel = c.Position - pos;
            float back = -Vector2.Dot(rel, fwd);
            float side = Vector2.Dot(rel, left);
            // In the lane beside and behind the bus at the kerb, and still coming: alongside, or too close to stop
            // short of the bus without braking hard (one standing, or braking with room to, waits for the bus).
            if (side <= 0.5f || side >= halfWidth + 5f || back <= -4f || back >= 35f || c.Speed <= 0.8f) continue;
            float stopping = c.Speed * c.Speed / (2f * Braking);
            if (back < 8f || (!c.Braking && stopping + 4f > back - 8f) || stopping > back - 8f)
            {
                HeldBy = "traffic coming up beside";
                return true;
            }
        }
        return false;
    }

    private bool Project(Vector2 p, int piece, out float along, out float off)
    {
        along = off = 0f;
        float best = 36f;
        bool found = false;
        for (int i = Math.Max(0, piece - 1); i + 1 < _line.Count && _along[i] < _along[Math.Min(piece, _along.Length - 1)] + 80f; i++)
        {
            var a = Flat(_line[i]);
            var ab = Flat(_line[i + 1]) - a;
            float len2 = ab.LengthSquared();
            if (len2 < 1e-6f) continue;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            float d2 = Vector2.DistanceSquared(p, a + ab * t);
            if (d2 >= best) continue;
            best = d2;
            along = _along[i] + t * MathF.Sqrt(len2);
            var dir = ab / MathF.Sqrt(len2);
            off = Vector2.Dot(p - a, -LaneGraph.Right(dir));
            found = true;
        }
        return found;
    }

    private Vector2 DirectionAt(float along)
    {
        for (int i = 0; i + 1 < _line.Count; i++)
            if (_along[i + 1] >= along && _along[i + 1] > _along[i]) return Vector2.Normalize(Flat(_line[i + 1]) - Flat(_line[i]));
        return _line.Count >= 2 ? Vector2.Normalize(Flat(_line[^1]) - Flat(_line[^2])) : Vector2.UnitY;
    }

    private static float StopFrom(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * Braking * distance);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
