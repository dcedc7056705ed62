/*
 * Runs a career level's stops as a sequence of trigger contacts and timed routines.
 * OnTriggerContact reads the progress flags on the GameManager to choose what the passengers do,
 * then starts DisableCamera, which waits out the cut-scene and either completes the level or sets
 * the flags and segment for the next stop. That progress lives in the manager's passengerDrop,
 * passengerDropFinish and PartIndex, so the two methods must agree on what each flag means. The
 * selected level number picks the case in both and also indexes the passenger groups and route
 * parts.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Packages.Doors;
using Busway.Packages.Paths;

namespace Busway.Game.Career;

/// <summary>
/// Turns the bus's arrival at a stop marker into a short cut-scene: the bus is snapped and frozen, the doors
/// open, the level's passengers move and the cut-scene camera takes over; after the level's wait the bus is
/// released onto the next route segment, or the level completes at its last stop.
/// </summary>
public sealed class BusController : Component
{
    public const string StopTag = "EndPoint";

    /// <summary>
    /// Indexed by level number, whereas PathManagers is indexed by a passenger's place within its
    /// group.
    /// </summary>
    public Passengers[] passengers = [];
    public WaypointPath[] PathManagers = [];
    public DoorTween? door;
    public DoorTween? door2;
    public SceneObject? BusCamera;
    public PhysicsBody? myRig;
    public SceneObject? ExitPoint;
    public bool HaveTwoDoors;
    public int layerMask;

    /// <summary>
    /// PathWalk starts from where the passenger stands; the two Exit actions first place it at
    /// ExitPoint, and HeadAndWalk at its mover's first waypoint.
    /// </summary>
    private enum PassengerAction { PathWalk, ExitAndReverse, HeadAndWalk, ExitAndWalk }

    private HashSet<string> _reported = [];

    protected override void OnTriggerContact(Collider other)
    {
        var marker = other.Owner;
        if (!marker.HasTag(StopTag)) return;
        // Checked before anything is changed, so without a manager the marker stays up and the bus
        // drives on.
        if (World.CareerLevel is not { } manager)
        {
            Log("Bus stop reached without a career controller; the stop is ignored.");
            return;
        }

        marker.Hide();
        // The bus keeps its own height; only the marker's ground position and heading are taken
        // over.
        Owner.Position = new Vector3(marker.Position.X, Owner.Position.Y, marker.Position.Z);
        Owner.Rotation = marker.Rotation;

        int level = GameConstants.slctdLvl;
        switch (level)
        {
            case 0:
                Move(level, PassengerAction.PathWalk);
                break;
            case 1:
                Move(level, PassengerAction.ExitAndReverse, show: false);
                break;
            // Two stops: with passengerDrop false the passengers walk their paths, and
            // DisableCamera then sets it, so the next contact drops them off and completes the
            // level.
            case 2 or 5 or 8:
                if (manager.passengerDrop)
                {
                    OpenDoors();
                    Move(level, PassengerAction.ExitAndReverse);
                    StartRoutine(DelayLvlComp());
                }
                else Move(level, PassengerAction.PathWalk);
                break;
            // Three stops, latest flag tested first. Level 3 with both flags false: the first
            // contact gives PathWalk and sets passengerDrop, the second gives HeadAndWalk and sets
            // passengerDropFinish, the third gives ExitAndReverse and completes the level.
            case 3 or 6 or 9 or 4 or 7:
                if (manager.passengerDropFinish)
                {
                    Move(level, PassengerAction.ExitAndReverse);
                    StartRoutine(DelayLvlComp());
                }
                else if (manager.passengerDrop)
                    Move(level, level is 4 or 7 ? PassengerAction.ExitAndWalk : PassengerAction.HeadAndWalk);
                else Move(level, PassengerAction.PathWalk);
                break;
        }

        OpenDoors();
        // Physics must not move the bus during the cut-scene; DisableCamera lifts this on levels
        // that drive on.
        if (myRig is not null) myRig.IsKinematic = true;
        manager.vehicleCamera?.Owner.Hide();
        manager.vehicleCanvas?.Hide();
        BusCamera?.Show();
        StartRoutine(DisableCamera());
    }

    public IEnumerator<Wait> DisableCamera()
    {
        yield return Wait.For(CutSceneTime(GameConstants.slctdLvl));
        int level = GameConstants.slctdLvl;
        if (World.CareerLevel is not { } manager) yield break;
        switch (level)
        {
            // One stop only: the level ends here with the bus still frozen and the cut-scene
            // camera still on.
            case 0 or 1:
                manager.LevelComplete();
                break;
            case 2 or 5 or 8:
                ShowDrivingView(manager);
                SwitchSegment(manager, level);
                if (myRig is not null) myRig.IsKinematic = false;
                Seat(level);
                CloseDoors();
                BusCamera?.Hide();
                manager.passengerDrop = true;
                break;
            case 3 or 6 or 9 or 4 or 7:
                if (myRig is not null) myRig.IsKinematic = false;
                // Tells which stop this was: false at the first, true from the second on, which
                // decides the flag set below.
                bool dropDone = manager.passengerDrop;
                ShowDrivingView(manager);
                SwitchSegment(manager, level);
                if (level is not (4 or 7)) Seat(level);
                CloseDoors();
                if (dropDone) manager.passengerDropFinish = true;
                else manager.passengerDrop = true;
                BusCamera?.Hide();
                break;
        }
    }

    /// <summary>
    /// Ends a level at its last drop-off, after the same wait as DisableCamera.
    /// </summary>
    public IEnumerator<Wait> DelayLvlComp()
    {
        yield return Wait.For(CutSceneTime(GameConstants.slctdLvl));
        if (World.CareerLevel is { } manager) manager.LevelComplete();
    }

    private void OpenDoors()
    {
        if (HaveTwoDoors) door2?.PlayForward();
        door?.PlayForward();
    }

    private void CloseDoors()
    {
        if (HaveTwoDoors) door2?.PlayBackward();
        door?.PlayBackward();
    }

    // The driving controls come back with the driving camera: later stops are reached by driving.
    private static void ShowDrivingView(GameManager manager)
    {
        manager.vehicleCamera?.Owner.Show();
        manager.vehicleCanvas?.Show();
    }

    /// <summary>
    /// Hides the current route part and shows the next. With two parts and PartIndex 0, part 1 is
    /// shown; with PartIndex 1, next is 2, past the end, so it reports and leaves the parts and
    /// index alone.
    /// </summary>
    private void SwitchSegment(GameManager manager, int level)
    {
        var parts = level >= 0 && level < manager._levelSubParts.Length ? manager._levelSubParts[level]?.partNum : null;
        int next = manager.PartIndex + 1;
        if (parts is null || manager.PartIndex < 0 || next >= parts.Length)
        {
            Report($"Bus stop: level {level} has no route segment {next}.");
            return;
        }
        parts[manager.PartIndex]?.Hide();
        manager.PartIndex = next;
        parts[next]?.Show();
    }

    /// <summary>
    /// A level without a group gets a zero wait, so the routines still run on.
    /// </summary>
    private float CutSceneTime(int level) => Group(level)?.CutSceneDisableCamera ?? 0f;

    private Passengers? Group(int level)
    {
        if (level >= 0 && level < passengers.Length && passengers[level] is { } group) return group;
        Report($"Bus stop: no passengers authored for level {level}.");
        return null;
    }

    /// <summary>
    /// Passenger, path and animator are matched by index, and one lacking a path or animator is
    /// reported and skipped. The show argument matters only to ExitAndReverse.
    /// </summary>
    private void Move(int level, PassengerAction action, bool show = true)
    {
        if (Group(level) is not { } group) return;
        for (int i = 0; i < group.Passenger.Length; i++)
        {
            var mover = group.Passenger[i];
            if (mover is null) continue;
            var path = i < PathManagers.Length ? PathManagers[i] : null;
            var animator = i < group.passAnimator.Length ? group.passAnimator[i] : null;
            if (path is null || animator is null)
            {
                Report($"Bus stop: passenger {i} of level {level} has no path or animator.");
                continue;
            }
            var figure = mover.Owner;
            switch (action)
            {
                case PassengerAction.PathWalk:
                    mover.SetPath(path);
                    mover.StartForward();
                    break;
                case PassengerAction.ExitAndReverse:
                    if (show) figure.Show();
                    PlaceAt(figure, ExitPoint);
                    mover.SetPath(path);
                    mover.StartReverse();
                    break;
                case PassengerAction.HeadAndWalk:
                    figure.Show();
                    // FirstWaypoint is read before SetPath hands over the new path, so the order
                    // of these lines decides where the walk begins.
                    PlaceAt(figure, mover.FirstWaypoint);
                    mover.SetPath(path);
                    mover.StartForward();
                    break;
                // No SetPath here: the mover walks the path it already holds.
                case PassengerAction.ExitAndWalk:
                    figure.Show();
                    PlaceAt(figure, ExitPoint);
                    mover.StartForward();
                    break;
            }
            animator.SetBool("sit", false);
            animator.SetBool("Walk", true);
        }
    }

    private void Seat(int level)
    {
        if (Group(level) is not { } group) return;
        for (int i = 0; i < group.Passenger.Length; i++)
        {
            var mover = group.Passenger[i];
            if (mover is null) continue;
            var seat = i < group.sitPoint.Length ? group.sitPoint[i] : null;
            var animator = i < group.passAnimator.Length ? group.passAnimator[i] : null;
            if (seat is null || animator is null)
            {
                Report($"Bus stop: passenger {i} of level {level} has no seat or animator.");
                continue;
            }
            // A walk still running would pull a seated passenger straight back onto its path.
            mover.Stop();
            PlaceAt(mover.Owner, seat);
            animator.SetBool("Walk", false);
            animator.SetBool("sit", true);
        }
    }

    // Authoring faults repeat at every stop; one line each is enough.
    private void Report(string line)
    {
        if (_reported.Add(line)) Log(line);
    }

    /// <summary>
    /// A clone starts with an empty set, so it logs its own faults even where its source has
    /// already logged the same line.
    /// </summary>
    protected override void ResetAfterClone() => _reported = [];

    private static void PlaceAt(SceneObject figure, SceneObject? place)
    {
        // Without a place the figure stays where it stands, and the caller still starts its walk.
        if (place is null) return;
        figure.Position = place.Position;
        figure.Rotation = place.Rotation;
    }
}
