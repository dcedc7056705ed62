using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>
/// Chase view behind and above <see cref="Target"/>, looking a little ahead of it. The heading follows the bus
/// with a lag, so turns swing the view round instead of snapping it. Draws through the ViewCamera on its object
/// (one is added, priority 10, when missing); hiding the object takes the driving view away.
/// </summary>
public sealed class FollowCamera : Component
{
    public const int DefaultPriority = 10;

    public BusDriveController? Target;

    /// <summary>Distance behind the target at rest, m; it grows a little with speed.</summary>
    public float Distance = 10f;
    public float DistancePerSpeed = 0.12f;
    public float Height = 4.2f;

    /// <summary>The view aims this far ahead of the target, at <see cref="LookHeight"/> above it.</summary>
    public float LookAhead = 5f;
    public float LookHeight = 1.4f;

    /// <summary>Rates (per second) at which the heading, the followed point and the distance catch up.</summary>
    public float HeadingSharpness = 3f;
    public float PositionSharpness = 14f;
    public float DistanceSharpness = 2f;

    private BusDriveController? _snappedTo;
    private Vector3 _pivot;
    private float _heading; // radians, yaw of the followed direction
    private float _distance;

    /// <summary>Jumps straight to the resting chase pose (a new target, the level start).</summary>
    public void SnapToTarget()
    {
        if (Target is not { IsAlive: true } t) return;
        _pivot = t.Owner.Position;
        _heading = Yaw(t.Owner.Forward);
        _distance = Distance;
        _snappedTo = t;
        Place(t);
    }

    protected override void OnCreated()
    {
        if (Owner.Get<ViewCamera>() is null) Owner.Add(new ViewCamera { Priority = DefaultPriority, FieldOfView = 60f });
    }

    protected override void OnEnabled() => _snappedTo = null;

    protected override void OnAfterUpdate()
    {
        var t = Target;
        if (t is null || !t.IsAlive || !t.Owner.ActiveInTree) return;
        if (t != _snappedTo) { SnapToTarget(); return; }

        float dt = Time.Delta;
        if (dt <= 0f) return;

        _pivot = Vector3.Lerp(_pivot, t.Owner.Position, Blend(PositionSharpness, dt));
        float want = Yaw(t.Owner.Forward);
        _heading += WrapPi(want - _heading) * Blend(HeadingSharpness, dt);
        _heading = WrapPi(_heading);
        float wantDistance = Distance + DistancePerSpeed * MathF.Abs(t.Speed);
        _distance += (wantDistance - _distance) * Blend(DistanceSharpness, dt);
        Place(t);
    }

    private void Place(BusDriveController t)
    {
        var dir = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var eye = _pivot - dir * _distance + Vector3.UnitY * Height;
        var look = _pivot + dir * LookAhead + Vector3.UnitY * LookHeight;
        Owner.SetPositionAndRotation(eye, Rotations.LookRotation(look - eye, Vector3.UnitY));
    }

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    private static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    // Frame-rate independent exponential catch-up.
    private static float Blend(float sharpness, float dt) => sharpness <= 0f ? 1f : 1f - MathF.Exp(-sharpness * dt);

    protected override void ResetAfterClone() => _snappedTo = null;
}
