using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Fixed-step physics on scaled time: integrates dynamic bodies, pushes them out of solid colliders and
/// reports trigger and collision contacts once, when they begin, to the components of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    // Every running collider is in one of these: moving with a body or static, solid or blocking only the view.
    private readonly List<Collider> _movers = [];
    private readonly List<Collider> _statics = [];
    private readonly List<Collider> _sightStatics = [];
    private readonly List<Collider> _sightMovers = [];
    // Changes wait here until the next step (or query) sorts them out, each at its own cost.
    private readonly List<Collider> _pending = [];
    private readonly List<SceneObject> _pendingTrees = [];
    private readonly List<Collider> _moved = [];
    private readonly List<Contact> _events = [];
    private HashSet<long> _current = [];
    private HashSet<long> _previous = [];
    private int _nextId = 1;
    private float _accumulator;

    private readonly struct Contact(Collider a, Collider b, bool trigger, Vector3 normal, float impact)
    {
        public readonly Collider A = a, B = b;
        public readonly bool Trigger = trigger;
        public readonly Vector3 Normal = normal; // from B towards A
        public readonly float Impact = impact;   // closing speed along the normal as they met, m/s
    }

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>At most this many steps run in one frame, so a long stall does not spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    public long StepCount { get; private set; }

    // A body arriving or leaving may take colliders under it from static to moving or back.
    internal void AddBody(PhysicsBody b)
    {
        _bodies.Add(b);
        _pendingTrees.Add(b.Owner);
    }

    internal void RemoveBody(PhysicsBody b)
    {
        _bodies.Remove(b);
        _pendingTrees.Add(b.Owner);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Id == 0) c.Id = _nextId++;
        c.FootprintKnown = false;
        c.Registered = true;
        c.Owner.ColliderCount++;
        c.AllIndex = _colliders.Count;
        _colliders.Add(c);
        Queue(c);
    }

    internal void RemoveCollider(Collider c)
    {
        c.Owner.ColliderCount--;
        c.Registered = false;
        int i = c.AllIndex;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c)) i = _colliders.IndexOf(c);
        if (i >= 0)
        {
            var last = _colliders[^1];
            _colliders[i] = last;
            last.AllIndex = i;
            _colliders.RemoveAt(_colliders.Count - 1);
        }
        Unlist(c);
    }

    /// <summary>An object holding colliders has moved (or an ancestor has): a static one among them needs its footprint again.</summary>
    internal void Moved(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registered: true, Body: null } c)
            {
                c.FootprintKnown = false;
                if (c.MovePending) continue;
                c.MovePending = true;
                _moved.Add(c);
            }
        }
    }

    /// <summary>A collider's box changed: a static one is filed again.</summary>
    internal void BoxChanged(Collider c)
    {
        if (c.Body is not null || c.MovePending) return;
        c.MovePending = true;
        _moved.Add(c);
    }

    /// <summary>An object changed parent: the colliders under it may now belong to another body (or none).</summary>
    internal void HierarchyChanged(SceneObject obj) => _pendingTrees.Add(obj);

    private void Queue(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        _pending.Add(c);
    }

    private void QueueTree(SceneObject obj)
    {
        if (obj.ColliderCount > 0)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider { Registered: true } c) Queue(c);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) QueueTree(children[i]);
    }

    /// <summary>Sorts every changed collider into its list (and statics into the grids) before they are used.</summary>
    private void Settle()
    {
        if (_pendingTrees.Count > 0)
        {
            for (int i = 0; i < _pendingTrees.Count; i++) QueueTree(_pendingTrees[i]);
            _pendingTrees.Clear();
        }
        if (_pending.Count > 0)
        {
            bool movers = false;
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                c.Pending = false;
                if (!c.Registered) continue;
                Unlist(c);
                var body = c.Owner.GetInParents<PhysicsBody>();
                c.Body = body is { Running: true } ? body : null;
                // A collider that only blocks the view is met by rays alone.
                var list = c.SightOnly ? (c.Body is null ? _sightStatics : _sightMovers) : (c.Body is null ? _statics : _movers);
                c.List = list;
                c.ListIndex = list.Count;
                list.Add(c);
                movers |= c.Body is not null;
                if (c.Body is null) File(c);
            }
            _pending.Clear();
            // Movers meet each other in the order they were made, whatever order they arrived in.
            if (movers)
            {
                StaticGrid.SortById(_movers);
                StaticGrid.SortById(_sightMovers);
                for (int i = 0; i < _movers.Count; i++) _movers[i].ListIndex = i;
                for (int i = 0; i < _sightMovers.Count; i++) _sightMovers[i].ListIndex = i;
            }
        }
        if (_moved.Count > 0)
        {
            for (int i = 0; i < _moved.Count; i++)
            {
                var c = _moved[i];
                c.MovePending = false;
                if (!c.Registered || c.Body is not null || c.List is null) continue;
                GridOf(c).Remove(c);
                File(c);
            }
            _moved.Clear();
        }
    }

    private StaticGrid GridOf(Collider c) => c.SightOnly ? _sightGrid : c.IsTrigger ? _triggerGrid : _grid;

    private void File(Collider c)
    {
        c.Footprint = BoxFootprint.From(c);
        c.FootprintKnown = true;
        GridOf(c).Add(c);
    }

    private void Unlist(Collider c)
    {
        if (c.InGrid) GridOf(c).Remove(c);
        if (c.List is { } list) SwapRemove(list, c);
        c.List = null;
    }

    // Order within a list is not relied on (movers are sorted again when one arrives), so the last takes the gap.
    private static void SwapRemove(List<Collider> list, Collider c)
    {
        int i = c.ListIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], c)) i = list.IndexOf(c);
        if (i < 0) return;
        var last = list[^1];
        list[i] = last;
        last.ListIndex = i;
        list.RemoveAt(list.Count - 1);
    }

    internal void Advance(float scaledDelta)
    {
        float step = _world.Clock.FixedDelta;
        if (step <= 0f) return;
        _accumulator += scaledDelta;
        int n = 0;
        // A small tolerance keeps a 1/60 s frame at exactly one 1/60 s step despite rounding.
        while (_accumulator >= step * 0.9999f && n < MaxStepsPerFrame)
        {
            _accumulator -= step;
            Step(step);
            n++;
        }
        if (n == MaxStepsPerFrame && _accumulator > step) _accumulator = 0f;
        if (_accumulator < 0f) _accumulator = 0f;
    }

    /// <summary>At most this many sub-steps split one step when a fast body could jump through a thin collider.</summary>
    public int MaxSubsteps { get; set; } = 32;

    // Colliders thinner than this do not ask for more sub-steps than one of this thickness would.
    private const float ThinnestHalfExtent = 0.05f;

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        StepCount++;
        Settle();
        for (int i = 0; i < _movers.Count; i++) _movers[i].Footprint = BoxFootprint.From(_movers[i]);
        // Broad phase: each mover only meets the static colliders near the box it can sweep this step.
        float thinnest = GatherCandidates(dt);

        // A body moves in sub-steps no longer than the thinnest nearby collider's half extent, so it cannot pass
        // through a wall (or a trigger) between two tests, nor be pushed out on the wall's far side.
        int n = Substeps(dt, thinnest);
        float h = dt / n;
        for (int s = 0; s < n; s++)
        {
            Integrate(h);
            for (int i = 0; i < _movers.Count; i++) _movers[i].Footprint = BoxFootprint.From(_movers[i]);
            int pair = 0;
            for (int i = 0; i < _movers.Count; i++)
            {
                var a = _movers[i];
                if (a.Running)
                {
                    int start = _candidateStart[i], end = start + _candidateCount[i];
                    for (int j = start; j < end; j++)
                    {
                        var b = _candidates[j];
                        if (b.Running) Test(a, b);
                    }
                }
                // Then the movers near it made after it, in the order they were made.
                for (; pair < _pairCount && (int)(_pairs[pair] >> 32) == i; pair++)
                {
                    var b = _movers[(int)(_pairs[pair] & 0xffffffff)];
                    if (a.Running && b.Running) Test(a, b);
                }
            }
        }

        (_previous, _current) = (_current, _previous);
        _current.Clear();

        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Trigger)
            {
                Deliver(e.A, e.B, trigger: true, default, 0f);
                Deliver(e.B, e.A, trigger: true, default, 0f);
            }
            else
            {
                Deliver(e.A, e.B, trigger: false, e.Normal, e.Impact);
                Deliver(e.B, e.A, trigger: false, -e.Normal, e.Impact);
            }
        }
        _events.Clear();
    }

    private void Integrate(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b.Running || b.IsKinematic) continue;
            var o = b.Owner;
            o.Position += b.Velocity * dt;
            float w = b.AngularVelocity.Length();
            if (w > 1e-6f)
                o.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(b.AngularVelocity / w, w * dt) * o.Rotation);
        }
    }

    private readonly StaticGrid _grid = new();
    private readonly StaticGrid _triggerGrid = new();
    private readonly StaticGrid _sightGrid = new();
    private readonly List<Collider> _sightCandidates = [];
    private readonly List<Collider> _candidates = [];
    private readonly List<int> _candidateStart = [];
    private readonly List<int> _candidateCount = [];

    // Movers that may meet this step, as (index << 32 | index made later), in the order today's tests run them.
    private long[] _pairs = new long[64];
    private int _pairCount;
    // Movers by the west edge of what they can reach this step, kept from step to step (mostly still in order).
    private int[] _sweep = new int[16];
    private float[] _reachMinX = new float[16], _reachMaxX = new float[16], _reachMinZ = new float[16], _reachMaxZ = new float[16];

    /// <summary>Fills each mover's list of nearby statics and the pairs of movers near each other; returns the
    /// thinnest half extent among what a moving body may meet.</summary>
    private float GatherCandidates(float dt)
    {
        _candidates.Clear();
        _candidateStart.Clear();
        _candidateCount.Clear();
        float thinnest = float.MaxValue;
        int count = _movers.Count;
        if (_sweep.Length < count)
        {
            int size = Math.Max(count, _sweep.Length * 2);
            _sweep = new int[size];
            _reachMinX = new float[size];
            _reachMaxX = new float[size];
            _reachMinZ = new float[size];
            _reachMaxZ = new float[size];
        }
        for (int i = 0; i < count; i++)
        {
            var a = _movers[i];
            _candidateStart.Add(_candidates.Count);
            var body = a.Body;
            float reach = body is { IsKinematic: false } ? body.Velocity.Length() * dt : 0f;
            // Turning sweeps the corners too; half the footprint's size bounds that generously.
            float spin = body is { IsKinematic: false } ? body.AngularVelocity.Length() * dt * MathF.Max(a.Footprint.HalfX, a.Footprint.HalfZ) : 0f;
            var grow = new Vector2(reach + spin + 0.05f);
            var min = a.Footprint.AabbMin - grow;
            var max = a.Footprint.AabbMax + grow;
            // What a push may add on top, for meeting other movers.
            _reachMinX[i] = min.X - 0.25f;
            _reachMaxX[i] = max.X + 0.25f;
            _reachMinZ[i] = min.Y - 0.25f;
            _reachMaxZ[i] = max.Y + 0.25f;
            if (!a.Running) { _candidateCount.Add(0); continue; }
            int first = _candidates.Count;
            // A body moved only by code is pushed by nothing and pushes nothing static: of the statics it only
            // meets the triggers.
            bool solidKinematic = !a.IsTrigger && body is not { IsKinematic: false };
            if (!solidKinematic) _grid.Query(min, max, _candidates);
            int triggersFrom = _candidates.Count;
            _triggerGrid.Query(min, max, _candidates);
            if (triggersFrom > first && _candidates.Count > triggersFrom) StaticGrid.SortById(_candidates, first);
            // The grid's cells are coarse: keep only the statics whose rectangle is really within reach.
            int kept = first;
            for (int c = first; c < _candidates.Count; c++)
            {
                var s = _candidates[c];
                ref readonly var fp = ref s.Footprint;
                if (fp.AabbMax.X < min.X || fp.AabbMin.X > max.X || fp.AabbMax.Y < min.Y || fp.AabbMin.Y > max.Y) continue;
                if (!s.Running) continue;
                _candidates[kept++] = s;
                if (reach > 0f) thinnest = MathF.Min(thinnest, MathF.Min(s.Size.X, s.Size.Z) * 0.5f);
            }
            _candidates.RemoveRange(kept, _candidates.Count - kept);
            _candidateCount.Add(kept - first);
        }
        SweepMovers(ref thinnest);
        return thinnest;
    }

    /// <summary>
    /// Finds the movers that may touch this step: sorted by the west edge of their reach, each meets only those
    /// starting before its east edge, and of those only a pair that has something to resolve or report (a moving
    /// body, or a trigger). Two movers moved only by code pass through each other unseen, as they always have.
    /// </summary>
    private void SweepMovers(ref float thinnest)
    {
        _pairCount = 0;
        int count = _movers.Count;
        // Movers came or went: the indices are new (the order is found again below).
        if (count != _lastSweepCount) ResetSweep(count);
        // Insertion sort: last step's order is nearly this step's.
        for (int i = 1; i < count; i++)
        {
            int x = _sweep[i];
            float key = _reachMinX[x];
            int j = i - 1;
            while (j >= 0 && _reachMinX[_sweep[j]] > key)
            {
                _sweep[j + 1] = _sweep[j];
                j--;
            }
            _sweep[j + 1] = x;
        }
        for (int p = 0; p < count; p++)
        {
            int i = _sweep[p];
            var a = _movers[i];
            if (!a.Running) continue;
            bool aDyn = a.Body is { IsKinematic: false, Running: true };
            for (int q = p + 1; q < count; q++)
            {
                int k = _sweep[q];
                if (_reachMinX[k] > _reachMaxX[i]) break;
                if (_reachMinZ[k] > _reachMaxZ[i] || _reachMaxZ[k] < _reachMinZ[i]) continue;
                var b = _movers[k];
                if (!b.Running || b.Body == a.Body) continue;
                bool bDyn = b.Body is { IsKinematic: false, Running: true };
                if (!aDyn && !bDyn && !a.IsTrigger && !b.IsTrigger) continue;
                if (aDyn) thinnest = MathF.Min(thinnest, MathF.Min(b.Size.X, b.Size.Z) * 0.5f);
                if (bDyn) thinnest = MathF.Min(thinnest, MathF.Min(a.Size.X, a.Size.Z) * 0.5f);
                if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
                _pairs[_pairCount++] = i < k ? ((long)i << 32) | (uint)k : ((long)k << 32) | (uint)i;
            }
        }
        Array.Sort(_pairs, 0, _pairCount);
    }

    private int _lastSweepCount;

    private void ResetSweep(int count)
    {
        for (int i = 0; i < count; i++) _sweep[i] = i;
        _lastSweepCount = count;
    }

    private int Substeps(float dt, float thinnest)
    {
        float travel = 0f;
        foreach (var b in _bodies)
            if (b.Running && !b.IsKinematic) travel = MathF.Max(travel, b.Velocity.Length() * dt);
        if (travel <= ThinnestHalfExtent || thinnest == float.MaxValue) return 1;
        thinnest = MathF.Max(thinnest, ThinnestHalfExtent);
        return Math.Clamp((int)MathF.Ceiling(travel / thinnest), 1, Math.Max(1, MaxSubsteps));
    }

    private void Test(Collider a, Collider b)
    {
        if (!BoxFootprint.Overlap(in a.Footprint, in b.Footprint, out var n2, out var depth)) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        var ba = a.Body;
        var bb = b.Body;
        bool aDyn = ba is { IsKinematic: false, Running: true };
        bool bDyn = bb is { IsKinematic: false, Running: true };
        if (!trigger && !aDyn && !bDyn) return; // kinematic against static: nothing to resolve or report

        var normal = new Vector3(n2.X, 0f, n2.Y);
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        if (_current.Add(key) && !_previous.Contains(key))
        {
            // Measured before the push below takes the closing part of the velocity away.
            var closing = (aDyn ? ba!.Velocity : Vector3.Zero) - (bDyn ? bb!.Velocity : Vector3.Zero);
            _events.Add(new Contact(a, b, trigger, normal, MathF.Max(0f, -Vector3.Dot(closing, normal))));
        }
        if (trigger) return;

        float shareA = aDyn && bDyn ? bb!.Mass / Math.Max(ba!.Mass + bb.Mass, 1e-6f) : aDyn ? 1f : 0f;
        float shareB = aDyn && bDyn ? 1f - shareA : bDyn ? 1f : 0f;
        if (shareA > 0f) Push(ba!, a, normal * (depth * shareA));
        if (shareB > 0f) Push(bb!, b, -normal * (depth * shareB));
    }

    private static void Push(PhysicsBody body, Collider c, Vector3 push)
    {
        body.Owner.Position += push;
        c.Footprint.Center += new Vector2(push.X, push.Z);
        c.Footprint.AabbMin += new Vector2(push.X, push.Z);
        c.Footprint.AabbMax += new Vector2(push.X, push.Z);
        var n = Vector3.Normalize(push);
        float into = Vector3.Dot(body.Velocity, n);
        if (into < 0f) body.Velocity -= n * into;
    }

    private void Deliver(Collider self, Collider other, bool trigger, Vector3 normal, float impact)
    {
        var obj = self.Owner;
        DeliverTo(obj, other, trigger, normal, impact);
        var bodyObj = self.Body?.Owner;
        if (bodyObj is not null && bodyObj != obj) DeliverTo(bodyObj, other, trigger, normal, impact);
    }

    private void DeliverTo(SceneObject obj, Collider other, bool trigger, Vector3 normal, float impact)
    {
        var comps = obj.Components;
        var flag = trigger ? ComponentCallbacks.Trigger : ComponentCallbacks.Collision;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Running || (c.Callbacks & flag) == 0) continue;
            try
            {
                if (trigger) c.OnTriggerContact(other);
                else c.OnCollisionContact(new Collision(other, normal, impact));
            }
            catch (Exception e)
            {
                _world.ReportFault(c, trigger ? nameof(Component.OnTriggerContact) : nameof(Component.OnCollisionContact), e);
            }
        }
    }

    /// <summary>True when a box at this pose would overlap a solid collider (ignoring triggers and <paramref name="ignore"/>'s body).</summary>
    public bool Overlaps(Vector3 center, Vector3 size, Quaternion rotation, PhysicsBody? ignore = null)
    {
        var probeObj = new SceneObject("probe", center, rotation);
        var probe = new Collider { Size = size };
        probe.AttachTo(probeObj);
        var fp = BoxFootprint.From(probe);
        Settle();
        foreach (var c in _colliders)
        {
            if (!c.Running || c.IsTrigger || c.SightOnly || (ignore is not null && c.Body == ignore)) continue;
            var other = BoxFootprint.From(c);
            if (BoxFootprint.Overlap(in fp, in other, out _, out _)) return true;
        }
        return false;
    }

    /// <summary>
    /// How far along the segment from <paramref name="from"/> to <paramref name="to"/> (0 to 1) it first enters a box
    /// that blocks the view: solid colliders and sight-only ones, not triggers nor <paramref name="ignore"/>'s own,
    /// nor boxes narrower than <paramref name="thinnest"/> both ways across (poles hide next to nothing).
    /// False when the segment is clear. Boxes are tested with their full height and rotation.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out float fraction, PhysicsBody? ignore = null, float thinnest = 0f) =>
        Raycast(from, to, out fraction, out _, ignore, thinnest);

    /// <summary>As the other overload, also naming the collider the segment enters first.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out float fraction, out Collider? first, PhysicsBody? ignore = null, float thinnest = 0f)
    {
        Settle();
        fraction = 1f;
        first = null;
        var d = to - from;
        float length = d.Length();
        if (length < 1e-6f) return false;
        // Statics come from the grids, near the segment's own rectangle on the ground; movers are few.
        var min = new Vector2(MathF.Min(from.X, to.X), MathF.Min(from.Z, to.Z));
        var max = new Vector2(MathF.Max(from.X, to.X), MathF.Max(from.Z, to.Z));
        _candidatesForRay.Clear();
        _grid.Query(min, max, _candidatesForRay);
        foreach (var c in _candidatesForRay) RayTest(c, from, d, length, ignore, thinnest, ref fraction, ref first);
        _sightCandidates.Clear();
        _sightGrid.Query(min, max, _sightCandidates);
        foreach (var c in _sightCandidates) RayTest(c, from, d, length, ignore, thinnest, ref fraction, ref first);
        foreach (var c in _movers) RayTest(c, from, d, length, ignore, thinnest, ref fraction, ref first);
        foreach (var c in _sightMovers) RayTest(c, from, d, length, ignore, thinnest, ref fraction, ref first);
        return first is not null;
    }

    private readonly List<Collider> _candidatesForRay = [];

    private static void RayTest(Collider c, Vector3 from, Vector3 d, float length, PhysicsBody? ignore, float thinnest,
        ref float fraction, ref Collider? first)
    {
        if (!c.Running || c.IsTrigger || (ignore is not null && c.Body == ignore)) return;
        if (thinnest > 0f && MathF.Abs(c.Size.X) < thinnest && MathF.Abs(c.Size.Z) < thinnest) return;
        var o = c.Owner;
        var rot = o.Rotation;
        var center = o.Position + Vector3.Transform(c.Center, rot);
        var half = Vector3.Abs(c.Size) * 0.5f;
        // Far from the segment's bounding sphere: skip the slab test.
        float reach = half.Length() + length * 0.5f;
        if (Vector3.DistanceSquared(center, from + d * 0.5f) > reach * reach) return;
        var inv = Quaternion.Inverse(rot);
        var p = Vector3.Transform(from - center, inv);
        var v = Vector3.Transform(d, inv);
        if (SegmentEntersBox(p, v, half, out float t) && t < fraction)
        {
            fraction = t;
            first = c;
        }
    }

    // Slab test of p + v·t, t in [0, 1], against the box |x| <= half; t is where it enters (0 when it starts inside).
    private static bool SegmentEntersBox(Vector3 p, Vector3 v, Vector3 half, out float t)
    {
        float enter = 0f, exit = 1f;
        t = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            float dir = axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(dir) < 1e-8f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / dir, t2 = (h - o) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        t = enter;
        return true;
    }
}
