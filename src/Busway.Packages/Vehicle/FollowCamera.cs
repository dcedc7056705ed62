using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>
/// Chase view behind and above <see cref="Target"/>, looking a little ahead of it. The heading follows the bus
/// with a lag, so turns swing the view round instead of snapping it. Draws through the ViewCamera on its object
/// (one is added, priority 10, when missing); hiding the object takes the driving view away. When a building, tree or
/// shelter stands between the bus and the view, the camera slides in along its line of sight to stand in front of
/// it at once, and eases back out once the way is clear.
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

    /// <summary>Room kept between the camera and whatever it was pulled in front of, m.</summary>
    public float OcclusionMargin = 0.5f;

    /// <summary>The camera never comes closer than this to the point it looks from on the bus, m.</summary>
    public float MinReach = 2.5f;

    /// <summary>Room the view keeps round its line of sight where it meets the camera, m: a tree crown or a wall just
    /// beside the camera, off the line itself, would still fill much of the picture, so the camera pulls in past it too.</summary>
    public float Clearance = 2.5f;

    /// <summary>Posts and poles thinner than this both ways do not make the camera pull in, m.</summary>
    public float IgnoreThinnerThan = 0.5f;

    /// <summary>Rate (per second) at which a pulled-in camera goes back out.</summary>
    public float PullOutSharpness = 2.5f;

    private float _shake, _shakeLeft, _shakeFor, _shakeClock;

    /// <summary>Shakes the view for a moment: it jumps about by up to <paramref name="amplitude"/> m, dying away over
    /// <paramref name="seconds"/>. A stronger shake replaces a weaker one still running.</summary>
    public void Shake(float amplitude, float seconds)
    {
        if (!(amplitude > 0f) || !(seconds > 0f)) return;
        float now = _shakeFor > 0f ? _shake * (_shakeLeft / _shakeFor) : 0f;
        if (amplitude < now) return;
        (_shake, _shakeLeft, _shakeFor) = (amplitude, seconds, seconds);
    }

    /// <summary>How far the view is thrown off its chase pose right now, m.</summary>
    public float ShakeOffset { get; private set; }

    private BusDriveController? _snappedTo;
    private float _reach = -1f; // how far out the camera stands from its sight point now; below 0 until placed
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
        _reach = -1f;
        Place(t, 0f);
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
        Place(t, dt);
    }

    /// <summary>How far the camera is pulled in from its chase distance, 0 (not at all) to 1.</summary>
    public float PulledIn { get; private set; }

    private void Place(BusDriveController t, float dt)
    {
        var dir = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var eye = _pivot - dir * _distance + Vector3.UnitY * Height;
        var look = _pivot + dir * LookAhead + Vector3.UnitY * LookHeight;
        eye = Unblocked(t, _pivot + Vector3.UnitY * LookHeight, eye, dt);
        eye += Shaking(dt);
        Owner.SetPositionAndRotation(eye, Rotations.LookRotation(look - eye, Vector3.UnitY));
    }

    // A jitter of three unrelated sines, fading linearly to nothing.
    private Vector3 Shaking(float dt)
    {
        if (_shakeLeft <= 0f) { ShakeOffset = 0f; return Vector3.Zero; }
        _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
        _shakeClock += dt;
        float k = _shake * (_shakeLeft / _shakeFor);
        var d = new Vector3(MathF.Sin(_shakeClock * 53f), MathF.Sin(_shakeClock * 71f + 1.3f), MathF.Sin(_shakeClock * 61f + 2.1f)) * k;
        ShakeOffset = d.Length();
        return d;
    }

    // Slides the eye towards the sight point until nothing solid stands between them.
    private Vector3 Unblocked(BusDriveController t, Vector3 sight, Vector3 eye, float dt)
    {
        var line = eye - sight;
        float full = line.Length();
        if (full < 1e-4f || Owner.World is not { } world) return eye;
        // The line itself, and four more to points round the camera, all from the sight point on the bus.
        var side = Vector3.Cross(line, Vector3.UnitY);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * Clearance : new Vector3(Clearance, 0f, 0f);
        var up = Vector3.UnitY * Clearance;
        float nearest = 1f;
        bool blocked = false;
        foreach (var to in (ReadOnlySpan<Vector3>)[eye, eye + side, eye - side, eye + up, eye - up])
        {
            if (!world.Physics.Raycast(sight, to, out float fraction, t.Body, IgnoreThinnerThan)) continue;
            blocked = true;
            nearest = MathF.Min(nearest, fraction);
        }
        float allowed = blocked ? Math.Clamp(nearest * full - OcclusionMargin, MathF.Min(MinReach, full), full) : full;
        // In at once (the view must never show the inside of a wall), out gently.
        _reach = _reach < 0f || allowed < _reach ? allowed : _reach + (allowed - _reach) * Blend(PullOutSharpness, dt);
        _reach = MathF.Min(_reach, full);
        PulledIn = 1f - _reach / full;
        return sight + line * (_reach / full);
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

    protected override void ResetAfterClone()
    {
        _snappedTo = null;
        _reach = -1f;
    }
}
