using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Career;

/// <summary>
/// A passenger figure that walks its waypoints when it touches a "ParkingPoint", sits when the list is used up,
/// and glides to one of its random positions a little after it touches an "EndPoint".
/// </summary>
public sealed class PassengerController : Component
{
    public const string WalkTag = "ParkingPoint";
    public const string LeaveTag = "EndPoint";

    // The single-precision square of 0.00001, rounded down by one unit in the last place.
    private const float ArrivalSqr = 9.9999994e-11f;

    public List<SceneObject> waypoints = [];
    public float speed = 5f;
    public float delayTime = 2f;
    public List<Vector3> randomPositions = [];
    private StateAnimator? anim;
    private int currentWaypointIndex;
    private bool isMoving;
    private bool isSitting;
    private Routine? _sit;

    public int CurrentWaypointIndex => currentWaypointIndex;
    public bool IsMoving => isMoving;
    public bool IsSitting => isSitting;

    protected override void OnStart() => anim = Get<StateAnimator>();

    protected override void OnUpdate()
    {
        if (isMoving) MoveToWaypoint();
        // One sit at a time: a pause would otherwise pile up a new sit every frame.
        else if (isSitting && _sit is not { IsRunning: true }) _sit = StartRoutine(SitAnimation());
    }

    private void MoveToWaypoint()
    {
        if (currentWaypointIndex >= waypoints.Count)
        {
            isMoving = false;
            currentWaypointIndex = 0;
            return;
        }
        var target = waypoints[currentWaypointIndex].Position;
        Owner.Position = MoveTowards(Owner.Position, target, speed * Time.Delta);
        if (Arrived(Owner.Position, target))
        {
            isSitting = true;
            currentWaypointIndex++;
        }
    }

    private IEnumerator<Wait> SitAnimation()
    {
        anim?.SetTrigger("sit");
        yield return Wait.For(delayTime);
        isSitting = false;
    }

    private IEnumerator<Wait> MoveToRandomPosition()
    {
        yield return Wait.For(delayTime);
        if (randomPositions.Count == 0)
        {
            Log($"Passenger '{Owner.Name}' has no positions to leave to; it stays where it is.");
            yield break;
        }
        var target = randomPositions[World.App.Random.Range(0, randomPositions.Count)];
        // Fixed once: the glide covers the same distance every frame.
        float step = speed * Time.Delta;
        while (!Arrived(Owner.Position, target))
        {
            Owner.Position = MoveTowards(Owner.Position, target, step);
            yield return Wait.NextFrame;
        }
        isMoving = false;
    }

    protected override void OnTriggerContact(Collider other)
    {
        var tagged = other.Owner;
        if (tagged.HasTag(WalkTag))
        {
            isMoving = true;
            isSitting = false;
            // A new walk ends the sit: the next one starts its own routine, which sets the trigger again.
            StopRoutine(_sit);
            _sit = null;
        }
        else if (tagged.HasTag(LeaveTag))
        {
            isMoving = false;
            isSitting = false;
            currentWaypointIndex = 0;
            StartRoutine(MoveToRandomPosition());
        }
    }

    protected override void ResetAfterClone() => _sit = null;

    private static Vector3 MoveTowards(Vector3 p, Vector3 t, float s)
    {
        float dx = t.X - p.X, dy = t.Y - p.Y, dz = t.Z - p.Z;
        float q = (dx * dx + dy * dy) + dz * dz;
        if (q == 0f || (s >= 0f && q <= s * s)) return t;
        float r = MathF.Sqrt(q);
        return new Vector3(p.X + s * (dx / r), p.Y + s * (dy / r), p.Z + s * (dz / r));
    }

    private static bool Arrived(Vector3 p, Vector3 t)
    {
        float dx = p.X - t.X, dy = p.Y - t.Y, dz = p.Z - t.Z;
        return (dx * dx + dy * dy) + dz * dz < ArrivalSqr;
    }
}
