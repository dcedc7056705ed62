using System.Numerics;
using Busway.Engine;
using Busway.Packages.Paths;

namespace Busway.Game.Career;

/// <summary>
/// Keeps a passenger who has come to rest inside the bus riding with it: the stop sequence only places riders at
/// their seats, so without this they would stay behind when the bus pulls away. A rider who starts aboard is
/// seated on the first frame.
/// </summary>
public sealed class RideAlong : Component
{
    /// <summary>Every bus of the scene; the one showing is the one ridden.</summary>
    public List<SceneObject> Buses = [];

    /// <summary>Seat index to start in, or -1 to start off the bus.</summary>
    public int StartSeat = -1;

    private SceneObject? _home;
    private bool _started;

    protected override void OnStart() => _home = Owner.Parent;

    protected override void OnAfterUpdate()
    {
        var bus = ActiveBus();
        if (bus is null) return;
        if (!_started)
        {
            _started = true;
            if (StartSeat >= 0 && bus.Child($"Seats/Seat{StartSeat}") is { } seat)
            {
                Owner.SetPositionAndRotation(seat.Position, seat.Rotation);
                Get<StateAnimator>()?.SetBool("sit", true);
            }
        }

        bool resting = Get<PathMover>() is not { IsMoving: true };
        bool inside = resting && Inside(bus);
        if (inside && Owner.Parent != bus) Owner.SetParent(bus);
        else if (!inside && Owner.Parent == bus) Owner.SetParent(_home);
    }

    private SceneObject? ActiveBus()
    {
        foreach (var b in Buses)
            if (b is { IsDestroyed: false, ActiveInTree: true }) return b;
        return null;
    }

    private bool Inside(SceneObject bus)
    {
        if (bus.Get<Collider>() is not { } box) return false;
        var local = bus.InverseTransformPoint(Owner.Position) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Z) < half.Z && Owner.Position.Y > bus.Position.Y + 0.3f;
    }
}
