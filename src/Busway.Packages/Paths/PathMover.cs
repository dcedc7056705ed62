using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Paths;

/// <summary>
/// Walks its object along a <see cref="WaypointPath"/> at <see cref="Speed"/>, facing the way it goes, and stops at
/// the end. Forwards runs from the first waypoint to the last, reverse the other way. A mover that is not on the
/// path's starting end first walks straight to it. Starting again restarts the walk.
/// </summary>
public sealed class PathMover : Component
{
    /// <summary>Walking speed, m/s of scaled time.</summary>
    public float Speed = 1.4f;

    /// <summary>How quickly the facing turns into the direction of travel, per second; 0 turns at once.</summary>
    public float TurnSharpness = 10f;

    /// <summary>Whether the object turns to face its direction of travel.</summary>
    public bool FaceTravelDirection = true;

    public WaypointPath? Path;

    private PathCurve? _walk;
    private float _distance;

    public SceneObject? FirstWaypoint => Path?.FirstWaypoint;
    public bool IsMoving { get; private set; }
    public bool IsReversed { get; private set; }

    /// <summary>Metres walked since the last start (including the lead-in to the path).</summary>
    public float DistanceWalked => _distance;

    /// <summary>Raised when a walk reaches its end.</summary>
    public event Action<PathMover>? ReachedEnd;

    public void SetPath(WaypointPath? path) => Path = path;

    public void StartForward() => Begin(reverse: false);

    public void StartReverse() => Begin(reverse: true);

    public void Stop() => IsMoving = false;

    private void Begin(bool reverse)
    {
        IsReversed = reverse;
        IsMoving = false;
        _distance = 0f;
        if (Path is not { IsAlive: true } path)
        {
            Log($"{Owner.Name}: mover started without a path; it stays where it is.");
            return;
        }
        var curve = path.BuildCurve();
        if (curve.IsEmpty)
        {
            Log($"{Owner.Name}: path {path.Owner.Name} has no waypoints; the mover stays where it is.");
            return;
        }

        // The walk: from where the mover stands onto the path's starting end, then along the curve (resampled
        // densely, so smoothing it again only rounds off the join).
        var pts = new List<Vector3> { Owner.Position };
        const int steps = 256;
        float len = curve.Length;
        for (int i = 0; i <= steps; i++)
        {
            float d = len * i / steps;
            pts.Add(curve.PointAt(reverse ? len - d : d));
        }
        _walk = new PathCurve(pts);
        IsMoving = true;
    }

    protected override void OnUpdate()
    {
        if (!IsMoving || _walk is null) return;
        float dt = Time.Delta;
        if (dt <= 0f) return;
        _distance += Math.Max(Speed, 0f) * dt;
        bool done = _distance >= _walk.Length;
        if (done) _distance = _walk.Length;

        Owner.Position = _walk.PointAt(_distance);
        if (FaceTravelDirection)
        {
            var dir = _walk.DirectionAt(_distance);
            dir.Y = 0f;
            if (dir.LengthSquared() > 1e-6f)
            {
                var want = Rotations.LookRotation(dir, Vector3.UnitY);
                float k = TurnSharpness <= 0f ? 1f : 1f - MathF.Exp(-TurnSharpness * dt);
                Owner.Rotation = Quaternion.Slerp(Owner.Rotation, want, k);
            }
        }

        if (done)
        {
            IsMoving = false;
            ReachedEnd?.Invoke(this);
        }
    }

    protected override void ResetAfterClone()
    {
        _walk = null;
        IsMoving = false;
        ReachedEnd = null;
    }
}
