using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;

namespace Busway.Game.Career;

/// <summary>
/// The painted frame of a bus stop, made for the bus being driven. The marker's origin is where that bus's rear
/// axle stands at the stop; <see cref="FitTo"/> draws the back line at the bus's tail there, the front line
/// <see cref="Ahead"/> beyond its nose with a pad between, and starts the stop's trigger at the nose. So the stop
/// fires the moment the whole bus has come inside the frame, with the bus already where the stop sequence snaps it,
/// and never while any of it is still short of the back line.
///
/// Lifecycle: fits itself to the career controller's bus when its segment is shown (<see cref="OnEnabled"/>), and
/// again in <see cref="OnUpdate"/> should the bus in play change; the next physics step reports the contact.
/// </summary>
public sealed class StopBay : Component
{
    /// <summary>Width of the frame beyond the bus's own, m (inside the lines).</summary>
    public float Room = 0.75f;

    /// <summary>Length of the pad beyond the bus's nose, inside the front line, m.</summary>
    public float Ahead = 1.6f;

    public float LineWidth = 0.22f;

    /// <summary>The trigger starts this far short of the nose, so a bus standing exactly in place still touches it, m.</summary>
    public const float Overlap = 0.05f;

    public SceneObject? LeftLine, RightLine, BackLine, FrontLine, Pad, Beacon;
    public Collider? Trigger;

    private Collider? _bus;

    /// <summary>The bus this frame was made for, or null before it is known.</summary>
    public SceneObject? Bus => _bus?.Owner;

    /// <summary>Inside edges of the frame in the marker's frame: half width, back and front (z).</summary>
    public float HalfWidth { get; private set; }
    public float Back { get; private set; }
    public float Front { get; private set; }

    /// <summary>Lays the frame and the trigger out round <paramref name="bus"/>'s solid box, its origin on the marker's.</summary>
    public void FitTo(SceneObject bus)
    {
        var box = Collider.FirstSolid(bus);
        if (box is null)
        {
            Log($"{this}: '{bus.Name}' has no solid collider; the stop keeps its frame.");
            return;
        }
        _bus = box;
        float tail = box.Center.Z - box.Size.Z / 2, nose = box.Center.Z + box.Size.Z / 2;
        Lay(box.Size.X / 2 + Room / 2, tail, nose);
    }

    /// <summary>Lays the frame out for a box of this width and tail and nose positions, without tying it to a bus.</summary>
    public void Lay(float halfWidth, float back, float nose)
    {
        HalfWidth = halfWidth;
        Back = back;
        Front = nose + Ahead;
        float lw = LineWidth, mid = (Back + Front) / 2, length = Front - Back;
        Put(LeftLine, new Vector3(halfWidth + lw / 2, 0, mid), new Vector3(lw, 0, length + 2 * lw));
        Put(RightLine, new Vector3(-halfWidth - lw / 2, 0, mid), new Vector3(lw, 0, length + 2 * lw));
        Put(BackLine, new Vector3(0, 0, Back - lw / 2), new Vector3(2 * halfWidth, 0, lw));
        Put(FrontLine, new Vector3(0, 0, Front + lw / 2), new Vector3(2 * halfWidth, 0, lw));
        // Where the nose comes to rest.
        Put(Pad, new Vector3(0, 0, nose + Ahead / 2), new Vector3(2 * halfWidth - 0.5f, 0, Ahead - 0.2f));
        if (Beacon is not null) Beacon.LocalPosition = Beacon.LocalPosition with { Z = mid };
        if (Trigger is not null)
        {
            // From the nose's place over the pad and a little past the front line, across the whole frame.
            float from = nose - Overlap, to = Front + lw + 1f;
            Trigger.Center = Trigger.Center with { X = 0, Z = (from + to) / 2 };
            Trigger.Size = Trigger.Size with { X = 2 * (halfWidth + lw), Z = to - from };
        }
    }

    /// <summary>Whether every corner of the box's footprint lies inside the frame's lines.</summary>
    public bool Contains(Collider box)
    {
        var o = box.Owner;
        var half = box.Size / 2;
        for (int i = 0; i < 4; i++)
        {
            var corner = box.Center + new Vector3(i % 2 == 0 ? -half.X : half.X, 0, i < 2 ? -half.Z : half.Z);
            var local = Owner.InverseTransformPoint(o.TransformPoint(corner));
            if (MathF.Abs(local.X) > HalfWidth || local.Z < Back || local.Z > Front) return false;
        }
        return true;
    }

    protected override void OnEnabled() => FitToBusInPlay();

    protected override void OnUpdate()
    {
        if (_bus is null || !_bus.IsAlive || !_bus.Owner.ActiveInTree) FitToBusInPlay();
    }

    private void FitToBusInPlay()
    {
        if (World.CareerLevel is not { } gm) return;
        int i = gm.actBusInd;
        if (i < 0 || i >= gm.AllBuses.Length || gm.AllBuses[i] is not { } bus || bus == _bus?.Owner) return;
        FitTo(bus);
    }

    // Only X and Z are laid out: each piece keeps its own height and thickness.
    private static void Put(SceneObject? o, Vector3 at, Vector3 size)
    {
        if (o is null) return;
        o.LocalPosition = new Vector3(at.X, o.LocalPosition.Y, at.Z);
        if (o.Get<MeshShape>() is { } shape) shape.Size = new Vector3(size.X, shape.Size.Y, size.Z);
    }

    protected override void ResetAfterClone() => _bus = null;
}
