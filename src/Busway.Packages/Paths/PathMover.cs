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

    // The walk: a short lead-in from where the mover stood onto the path's starting end, then the path's own
    // curve (shared by every walker of the path, read backwards on a reverse walk). Nothing is built per walk.
    private PathCurve? _curve;
    private readonly Vector3[] _lead = new Vector3[PathCurve.SamplesPerSegment + 1];
    private readonly float[] _leadLengths = new float[PathCurve.SamplesPerSegment + 1];
    private int _leadCount;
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

    private float LeadLength => _leadCount > 0 ? _leadLengths[_leadCount - 1] : 0f;
    private float WalkLength => LeadLength + (_curve?.Length ?? 0f);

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
        var curve = path.Curve;
        if (curve.IsEmpty)
        {
            Log($"{Owner.Name}: path {path.Owner.Name} has no waypoints; the mover stays where it is.");
            return;
        }
        _curve = curve;
        MakeLeadIn(Owner.Position, curve, reverse);
        IsMoving = true;
    }

    /// <summary>
    /// One curved step from <paramref name="from"/> to the path's starting end that leaves it heading the way
    /// the path goes, so the join is rounded off rather than turned on the spot.
    /// </summary>
    private void MakeLeadIn(Vector3 from, PathCurve curve, bool reverse)
    {
        float len = curve.Length;
        var start = curve.PointAt(reverse ? len : 0f);
        _leadCount = 0;
        if (Vector3.DistanceSquared(from, start) <= 1e-8f) return;
        // The path a little way on gives the direction to arrive in.
        float ahead = len / 256f;
        var next = curve.PointAt(reverse ? len - ahead : ahead);
        if (Vector3.DistanceSquared(next, start) <= 1e-8f) next = 2f * start - from;
        var before = 2f * from - start;
        _lead[0] = from;
        _leadLengths[0] = 0f;
        for (int k = 1; k <= PathCurve.SamplesPerSegment; k++)
        {
            _lead[k] = PathCurve.Centripetal(before, from, start, next, k / (float)PathCurve.SamplesPerSegment);
            _leadLengths[k] = _leadLengths[k - 1] + Vector3.Distance(_lead[k - 1], _lead[k]);
        }
        _leadCount = PathCurve.SamplesPerSegment + 1;
    }

    /// <summary>Where the walk is at <paramref name="distance"/> and which way it heads there.</summary>
    private Vector3 Locate(float distance, out Vector3 direction)
    {
        float lead = LeadLength;
        if (distance < lead)
        {
            int i = 1;
            while (i < _leadCount - 1 && _leadLengths[i] < distance) i++;
            float a = _leadLengths[i - 1], b = _leadLengths[i];
            var d = _lead[i] - _lead[i - 1];
            direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
            return Vector3.Lerp(_lead[i - 1], _lead[i], b > a ? (distance - a) / (b - a) : 0f);
        }
        var curve = _curve!;
        float along = distance - lead;
        float at = IsReversed ? curve.Length - along : along;
        direction = IsReversed ? -curve.DirectionAt(at) : curve.DirectionAt(at);
        return curve.PointAt(at);
    }

    protected override void OnUpdate()
    {
        if (!IsMoving || _curve is null) return;
        float dt = Time.Delta;
        if (dt <= 0f) return;
        _distance += Math.Max(Speed, 0f) * dt;
        float length = WalkLength;
        bool done = _distance >= length;
        if (done) _distance = length;

        Owner.Position = Locate(_distance, out var dir);
        if (FaceTravelDirection)
        {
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
        _curve = null;
        _leadCount = 0;
        IsMoving = false;
        ReachedEnd = null;
    }
}
