using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Parking;

/// <summary>
/// The target bay of a parking level, made for the bus being driven: <see cref="FitTo"/> lays the paint and the
/// kerbs round that bus with <see cref="Room"/> beside it and <see cref="Slack"/> along it, and the "Finish"
/// trigger, which covers the painted rectangle, is switched on only while the whole bus stands inside the lines.
/// So the bus's contact handler completes the level exactly when the bus is parked, whatever bus it is.
///
/// Lifecycle: the level controller calls <see cref="FitTo"/> as soon as the level is created, before anything is
/// drawn (the level's paint and kerbs are merged scenery). A bay nobody fitted fits itself to the first driven bus
/// it finds. <see cref="OnUpdate"/> opens or closes the trigger; the next physics step reports the contact.
///
/// The player sees what the trigger knows: an outline in <see cref="InsideColor"/> lies over the lines the moment
/// the whole bus is inside, and <see cref="Fit"/> tells a hint which end still sticks out while the bus is partly in.
/// </summary>
public sealed class ParkingBay : Component
{
    /// <summary>Width of the bay beyond the bus's own width, m.</summary>
    public float Room = 3f;

    /// <summary>Length of the bay beyond the bus's own length, m: what an angled bus needs to fit.</summary>
    public float Slack = 1f;

    /// <summary>Width of the painted lines; "inside" reaches to their outer edges, where the kerbs stand.</summary>
    public float LineWidth = 0.15f;

    public float KerbWidth = 0.3f;

    public SceneObject? Ground;
    public SceneObject? LeftLine, RightLine, BackLine, MouthLine;
    public SceneObject? Letter, Beacon;
    public SceneObject? LeftKerb, RightKerb, BackKerb;
    public Collider? Finish;

    /// <summary>Colour of the outline drawn over the lines while the bus stands wholly inside them.</summary>
    public Rgba InsideColor = new(60, 230, 110);

    private Collider? _bus;
    private SceneObject? _outline;
    private bool _outlineLifted;
    private float _width, _depth;
    private bool _beaconLifted, _beaconFree;

    /// <summary>Inner width and depth of the painted bay (line centre to line centre).</summary>
    public Vector2 PaintedSize => new(_width, _depth);

    /// <summary>The bus this bay was made for, or null before it is known.</summary>
    public SceneObject? Bus => _bus?.Owner;

    /// <summary>Whether the trigger is open, i.e. the bus stood wholly inside the lines at the last check.</summary>
    public bool BusInside => Finish is { Enabled: true };

    /// <summary>How the bus stood against the lines at the last check.</summary>
    public BayFit Fit { get; private set; }

    /// <summary>The outline over the lines, shown while the bus is wholly inside; null until the bay is fitted.</summary>
    public SceneObject? Outline => _outline;

    /// <summary>Lays the bay out round <paramref name="bus"/>'s solid box (its collider).</summary>
    public void FitTo(SceneObject bus)
    {
        var box = Collider.FirstSolid(bus);
        if (box is null)
        {
            Log($"{this}: '{bus.Name}' has no solid collider; the bay keeps its size.");
            return;
        }
        _bus = box;
        Lay(box.Size.X + Room, box.Size.Z + Slack);
        LiftBeacon();
        MakeOutline();
        Check();
    }

    /// <summary>How far beyond the bay's ends the beacon stays up. Nearer than this the bay is in plain view, and the
    /// beacon would only hang between the bay and the reversing view, whose sight line passes through its height.</summary>
    public const float BeaconClearance = 8f;

    /// <summary>Whether a point is close enough that the beacon has done its work: within the bay's half length plus
    /// <see cref="BeaconClearance"/> of its middle, on the ground.</summary>
    public bool Near(Vector3 point)
    {
        var local = Owner.InverseTransformPoint(point);
        float reach = _depth / 2 + BeaconClearance;
        return local.X * local.X + local.Z * local.Z < reach * reach;
    }

    // Merged scenery (StaticGeometry) promises never to hide a part of itself on its own; the beacon must come and
    // go, so a bay placed inside merged scenery sends it out of that subtree, keeping its place, to be drawn by
    // itself. Done in FitTo, which runs before the level is first drawn; the bay takes it down with itself. Until
    // then it is left alone, wherever it stands.
    private void LiftBeacon()
    {
        if (Beacon is null || _beaconLifted || Beacon.World is null) return;
        var merged = MergedAbove(Beacon);
        _beaconFree = true;
        if (merged is null) return;
        Beacon.SetParent(merged.Parent, keepWorldPose: true);
        _beaconLifted = true;
    }

    private static SceneObject? MergedAbove(SceneObject o)
    {
        SceneObject? merged = null;
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.Get<StaticGeometry>() is not null) merged = p;
        return merged;
    }

    // Comes and goes like the beacon, so it too stands outside merged scenery, over the paint.
    private void MakeOutline()
    {
        if (_outline is not null || Owner.World is null) return;
        float paintY = LeftLine?.Parent is { } paint ? paint.LocalPosition.Y : 0f;
        _outline = Owner.AddChild(new SceneObject("Bay Outline", new Vector3(0, paintY + 0.012f, 0)) { Active = false });
        for (int i = 0; i < 4; i++) _outline.AddChild(new SceneObject("Edge")).Add(new MeshShape(ShapeKind.Plane, Vector3.One, InsideColor) { Unlit = true });
        LayOutline();
        if (MergedAbove(_outline) is not { } merged) return;
        _outline.SetParent(merged.Parent, keepWorldPose: true);
        _outlineLifted = true;
    }

    // The four edges cover the lines with a little to spare, so the new colour reads at once.
    private void LayOutline()
    {
        if (_outline is null || _outline.Children.Count < 4) return;
        float half = _width / 2, w = LineWidth * 2f;
        var edges = _outline.Children;
        Put(edges[0], new Vector3(half, 0, 0), new Vector3(w, 1, _depth + w));
        Put(edges[1], new Vector3(-half, 0, 0), new Vector3(w, 1, _depth + w));
        Put(edges[2], new Vector3(0, 0, _depth / 2), new Vector3(_width + w, 1, w));
        Put(edges[3], new Vector3(0, 0, -_depth / 2), new Vector3(_width + w, 1, w));
    }

    private void ShowBeacon(bool lit)
    {
        if (_beaconFree && Beacon is { IsDestroyed: false } b && b.Active != lit) b.Active = lit;
    }

    protected override void OnEnabled() => ShowBeacon(_bus is null || !Near(_bus.Owner.Position));

    protected override void OnDisabled()
    {
        ShowBeacon(false);
        if (_outline is { IsDestroyed: false } outline) outline.Active = false;
    }

    protected override void OnDestroyed()
    {
        if (_beaconLifted && Beacon is { IsDestroyed: false } b) b.Destroy();
        if (_outlineLifted && _outline is { IsDestroyed: false } o) o.Destroy();
    }

    /// <summary>Lays the bay out for a box of this width and length without tying it to a bus (templates, previews).</summary>
    public void LayFor(float busWidth, float busLength) => Lay(busWidth + Room, busLength + Slack);

    protected override void OnCreated()
    {
        // Closed until a bus stands inside.
        if (Finish is not null) Finish.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (_bus is not { IsAlive: true })
        {
            _bus = null;
            if (World.FindFirst<BusDriveController>() is { } driven) FitTo(driven.Owner);
            if (_bus is null) return;
        }
        Check();
    }

    private void Check()
    {
        if (Finish is null || _bus is null) return;
        Fit = _bus.Owner.ActiveInTree ? FitOf(_bus) : BayFit.Outside;
        bool inside = Fit == BayFit.Inside;
        if (Finish.Enabled != inside) Finish.Enabled = inside;
        if (_outline is { IsDestroyed: false } outline && outline.Active != inside) outline.Active = inside;
        ShowBeacon(!Near(_bus.Owner.Position));
    }

    /// <summary>Whether every corner of the box's footprint lies within the lines' outer edges.</summary>
    public bool Contains(Collider box) => FitOf(box) == BayFit.Inside;

    /// <summary>Which corners of the box's footprint lie within the lines' outer edges: all, none, both rear ones
    /// only (the front sticks out), both front ones only (the rear does), or some other mix (askew).</summary>
    public BayFit FitOf(Collider box)
    {
        float halfW = _width / 2 + LineWidth / 2, halfD = _depth / 2 + LineWidth / 2;
        var o = box.Owner;
        var half = box.Size / 2;
        int rearIn = 0, frontIn = 0;
        for (int i = 0; i < 4; i++)
        {
            bool front = i >= 2;
            var corner = box.Center + new Vector3(i % 2 == 0 ? -half.X : half.X, 0, front ? half.Z : -half.Z);
            var local = Owner.InverseTransformPoint(o.TransformPoint(corner));
            if (MathF.Abs(local.X) > halfW || MathF.Abs(local.Z) > halfD) continue;
            if (front) frontIn++; else rearIn++;
        }
        return (rearIn, frontIn) switch
        {
            (2, 2) => BayFit.Inside,
            (0, 0) => BayFit.Outside,
            (2, _) => BayFit.FrontOut,
            (_, 2) => BayFit.RearOut,
            _ => BayFit.Askew,
        };
    }

    private void Lay(float width, float depth)
    {
        _width = width;
        _depth = depth;
        float half = width / 2, lw = LineWidth;
        Size(Ground, new Vector3(width, 1, depth));
        Put(LeftLine, new Vector3(half, 0.005f, 0), new Vector3(lw, 1, depth));
        Put(RightLine, new Vector3(-half, 0.005f, 0), new Vector3(lw, 1, depth));
        Put(BackLine, new Vector3(0, 0.005f, depth / 2), new Vector3(width + lw, 1, lw));
        Put(MouthLine, new Vector3(0, 0.005f, -depth / 2), new Vector3(width + lw, 1, lw));
        // The P sits towards the back, clear of the bus's nose in a short bay.
        if (Letter is not null) Letter.LocalPosition = Letter.LocalPosition with { Z = depth / 2 - MathF.Min(4.5f, depth * 0.3f) };
        if (Beacon is not null) Beacon.LocalPosition = Beacon.LocalPosition with { Z = 0 };

        float kerbX = half + lw / 2 + KerbWidth / 2;
        float backZ = depth / 2 + lw / 2 + KerbWidth / 2;
        Stretch(LeftKerb, new Vector2(kerbX, -depth / 2), new Vector2(kerbX, backZ + KerbWidth / 2));
        Stretch(RightKerb, new Vector2(-kerbX, -depth / 2), new Vector2(-kerbX, backZ + KerbWidth / 2));
        Stretch(BackKerb, new Vector2(-kerbX + KerbWidth / 2, backZ), new Vector2(kerbX - KerbWidth / 2, backZ));

        LayOutline();
        if (Finish is not null)
        {
            Finish.Owner.LocalPosition = Vector3.Zero;
            Finish.Center = new Vector3(0, 1.5f, 0);
            Finish.Size = new Vector3(width + lw, 3f, depth + lw);
        }
    }

    private static void Put(SceneObject? o, Vector3 at, Vector3 size)
    {
        if (o is null) return;
        o.LocalPosition = at;
        Size(o, size);
    }

    private static void Size(SceneObject? o, Vector3 size)
    {
        if (o?.Get<MeshShape>() is { } shape) shape.Size = size;
    }

    // A kerb runs along its own Z between two points; its stripes keep their share of its length.
    private static void Stretch(SceneObject? kerb, Vector2 from, Vector2 to)
    {
        if (kerb?.Get<Collider>() is not { } solid) return;
        var d = to - from;
        float length = d.Length();
        float old = solid.Size.Z;
        var mid = (from + to) / 2;
        kerb.LocalPosition = new Vector3(mid.X, kerb.LocalPosition.Y, mid.Y);
        kerb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y));
        solid.Size = solid.Size with { Z = length };
        if (old <= 0f) return;
        float ratio = length / old;
        foreach (var stripe in kerb.Children)
        {
            stripe.LocalPosition = stripe.LocalPosition with { Z = stripe.LocalPosition.Z * ratio };
            if (stripe.Get<MeshShape>() is { } shape) shape.Size = shape.Size with { Z = shape.Size.Z * ratio };
        }
    }

    protected override void ResetAfterClone()
    {
        _bus = null;
        _beaconLifted = _beaconFree = false;
        _outline = null;
        _outlineLifted = false;
        Fit = BayFit.Outside;
    }
}
