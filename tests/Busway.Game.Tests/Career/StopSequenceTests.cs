/*
 * Drives the career mode's bus stops through CareerWorld and checks what happens to the bus, the
 * passengers and the route. The main theory walks levels 0 to 4 through their stops in order: it
 * arrives at a stop, checks the frozen cut-scene state, finishes the stop, then checks flags,
 * route segment and seating against tables keyed by level. The facts after it take single levels
 * through cases the tables don't cover, such as foreign contacts, pausing, a countdown that runs
 * out and missing level data. The class shares the GameStatics collection, and each test builds
 * and disposes its own world.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Packages.Paths;

namespace Busway.Game.Tests.Career;

[Collection(GameStatics.Name)]
public sealed class StopSequenceTests
{
    /// <summary>
    /// What a stop makes the passengers do, as AssertPassengerStep checks it right after arrival.
    /// The two reverse steps differ in visibility alone: ExitAndReverse needs the figures active,
    /// while ExitAndReverseUnshown needs their active state left as it was.
    /// </summary>
    public enum Step { PathWalk, ExitAndReverseUnshown, ExitAndReverse, HeadAndWalk, ExitAndWalk }

    /// <summary>Per family representative: what each stop does to the passengers, and the flags after it.</summary>
    public static TheoryData<int, bool> Families()
    {
        // Five levels times two door layouts give ten cases; each level must behave the same with
        // one door or two, apart from whether Door2 opens.
        var data = new TheoryData<int, bool>();
        foreach (int level in new[] { 0, 1, 2, 3, 4 })
            foreach (bool twoDoors in new[] { false, true })
                data.Add(level, twoDoors);
        return data;
    }

    /// <summary>
    /// Keyed by level, with one entry per stop in visiting order, so the array length is also the
    /// expected number of stops. Level 3, for instance, has three stops: a path walk, a walk from
    /// the path's head, then a reversed walk from the exit.
    /// </summary>
    private static readonly Dictionary<int, Step[]> Steps = new()
    {
        [0] = [Step.PathWalk],
        [1] = [Step.ExitAndReverseUnshown],
        [2] = [Step.PathWalk, Step.ExitAndReverse],
        [3] = [Step.PathWalk, Step.HeadAndWalk, Step.ExitAndReverse],
        [4] = [Step.PathWalk, Step.ExitAndWalk, Step.ExitAndReverse],
    };

    // (passengerDrop, passengerDropFinish, PartIndex) after each stop.
    private static readonly Dictionary<int, (bool, bool, int)[]> After = new()
    {
        [0] = [(false, false, 0)],
        [1] = [(false, false, 0)],
        [2] = [(true, false, 1), (true, false, 2)],
        [3] = [(true, false, 1), (true, true, 2), (true, true, 3)],
        [4] = [(true, false, 1), (true, true, 2), (true, true, 3)],
    };

    /// <summary>
    /// Levels whose passengers must be on their sit points after every stop. On the other levels
    /// they must be away from those points and still in the walk animation.
    /// </summary>
    private static readonly HashSet<int> Seating = [2, 3];

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_stop_of_a_level_runs_its_family_sequence(int level, bool twoDoors)
    {
        using var career = new CareerWorld(level) { TwoDoors = twoDoors }.Start();
        var stops = career.Stops[level];
        // Checked before the loop because k indexes Steps and After as well as the stops; a level
        // with an extra stop would otherwise run off the end of the tables.
        Assert.Equal(Steps[level].Length, stops.Length);

        for (int k = 0; k < stops.Length; k++)
        {
            bool last = k == stops.Length - 1;
            // Taken before arrival, since PathWalk is judged by the figures not having moved or
            // changed visibility when the stop begins. ToArray forces the copy now; a lazy query
            // would read the state after arrival.
            var figuresBefore = career.Figures[level].Select(f => (f.Active, f.Position)).ToArray();

            career.ArriveAt(stops[k]);

            // During the stop: snapped, frozen, doors open, cut-scene view.
            Assert.False(stops[k].Active);
            // The bus takes X and Z from the stop but keeps its own fixed height, so the stop's Y
            // must not leak into the position.
            Assert.Equal(new Vector3(stops[k].Position.X, CareerWorld.BusHeight, stops[k].Position.Z), career.Bus.Position);
            Assert.True(Rotations.Angle(stops[k].Rotation, career.Bus.Rotation) < 0.01f);
            Assert.True(career.Stopper.myRig!.IsKinematic);
            Assert.False(career.Follow.Owner.Active);
            Assert.False(career.Controls.Active);
            Assert.True(career.BusCamera.Active);
            Assert.True(career.Door.IsOpening);
            Assert.Equal(twoDoors, career.Door2.IsOpening);
            AssertPassengerStep(career, level, Steps[level][k], figuresBefore);

            career.FinishStop();

            // The expected part number also picks the one active segment. After the second stop of
            // level 3 it is 2, so segment 2 must be active and the others inactive; a part number
            // beyond the last segment means that none is.
            var (drop, finish, part) = After[level][k];
            Assert.Equal((drop, finish, part), (career.Manager.passengerDrop, career.Manager.passengerDropFinish, career.Manager.PartIndex));
            Assert.Equal(last, career.CompletePanel.Active);
            Assert.Equal(last ? 1 : 0, career.Platform.Count("interstitial: Ad show on level complete"));
            for (int s = 0; s < career.Segments[level].Length; s++)
                Assert.Equal(s == part, career.Segments[level][s].Active);

            // Levels 0 and 1 never hand the bus back: the camera, the frozen body and the open
            // door stay as they were during the stop. Longer levels release the bus after each
            // stop, the last one included, although the complete panel is up by then.
            if (level <= 1)
            {
                // One-stop levels complete straight from the cut-scene.
                Assert.True(career.BusCamera.Active);
                Assert.True(career.Stopper.myRig!.IsKinematic);
                Assert.False(career.Follow.Owner.Active);
                Assert.True(career.Door.IsOpening);
            }
            else
            {
                Assert.False(career.BusCamera.Active);
                Assert.False(career.Stopper.myRig!.IsKinematic);
                Assert.True(career.Follow.Owner.Active);
                Assert.True(career.Controls.Active);
                Assert.False(career.Door.IsOpening);
                Assert.False(career.Door2.IsOpening);
            }
            AssertSeating(career, level, seated: Seating.Contains(level));
        }
        // Completing the level stops the clock, so this is checked once, after the last stop.
        Assert.Equal(0f, career.World.Clock.TimeScale);
    }

    /// <summary>
    /// Must run straight after ArriveAt and before the stop is finished, because it expects the
    /// walk animation and start positions. The before array is indexed like group.Passenger, which
    /// in turn lines up with career.Paths.
    /// </summary>
    private static void AssertPassengerStep(CareerWorld career, int level, Step step, (bool Active, Vector3 Position)[] before)
    {
        var group = career.Group(level);
        var exit = career.Stopper.ExitPoint!.Position;
        for (int i = 0; i < group.Passenger.Length; i++)
        {
            var mover = group.Passenger[i];
            var figure = mover.Owner;
            Assert.Same(career.Paths[i], mover.Path);
            Assert.Equal(step is Step.ExitAndReverse or Step.ExitAndReverseUnshown, mover.IsReversed);
            Assert.False(group.passAnimator[i].GetBool("sit"));
            Assert.True(group.passAnimator[i].GetBool("Walk"));
            switch (step)
            {
                // Exact equality is meant here: a path walk starts from wherever the figure
                // stands, so nothing may have shifted, not even by rounding.
                case Step.PathWalk:
                    Assert.Equal(before[i], (figure.Active, figure.Position));
                    break;
                case Step.ExitAndReverseUnshown:
                    Assert.Equal(before[i].Active, figure.Active);
                    AssertNear(exit, figure.Position);
                    break;
                case Step.ExitAndReverse or Step.ExitAndWalk:
                    Assert.True(figure.Active);
                    AssertNear(exit, figure.Position);
                    break;
                case Step.HeadAndWalk:
                    Assert.True(figure.Active);
                    AssertNear(career.Paths[i].Waypoints[0].Position, figure.Position);
                    break;
            }
        }
    }

    private static void AssertSeating(CareerWorld career, int level, bool seated)
    {
        var group = career.Group(level);
        for (int i = 0; i < group.Passenger.Length; i++)
        {
            var figure = group.Passenger[i].Owner;
            // Seated and at the sit point have to agree in both directions. A level that doesn't
            // seat its passengers fails if a figure happens to be within a thousandth of its seat.
            bool atSeat = Vector3.Distance(group.sitPoint[i].Position, figure.Position) < 1e-3f;
            Assert.Equal(seated, atSeat);
            Assert.Equal(seated, group.passAnimator[i].GetBool("sit"));
            Assert.Equal(!seated, group.passAnimator[i].GetBool("Walk"));
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Other_contacts_and_a_second_touch_of_a_used_stop_change_nothing()
    {
        using var career = new CareerWorld(2).Start();
        // A trigger with a different tag, placed off the route. Touching it must neither start the
        // cut-scene nor deactivate the object, as a real stop would.
        var post = career.Levels[2].AddChild("Post", new Vector3(20, 0, 0));
        post.Tag = "ParkingPoint";
        post.Add(new Collider { IsTrigger = true, Size = new Vector3(2, 3, 2) });
        career.ArriveAt(post);
        Assert.False(career.BusCamera.Active);
        Assert.False(career.Stopper.myRig!.IsKinematic);
        Assert.True(post.Active);

        var stop = career.Stops[2][0];
        career.ArriveAt(stop);
        career.FinishStop();
        // Moves the bus well away and steps twice so that the return is a fresh contact, then
        // waits longer than a whole cut-scene. A stop that ran again would advance PartIndex from
        // 1 to 2.
        career.Bus.Position = new Vector3(0, CareerWorld.BusHeight, -30);
        career.Host.Step(2);
        career.ArriveAt(stop);
        career.Host.StepSeconds(career.CutScene + 1f);

        Assert.False(career.BusCamera.Active);
        Assert.False(career.Door.IsOpening);
        Assert.Equal((true, false, 1), (career.Manager.passengerDrop, career.Manager.passengerDropFinish, career.Manager.PartIndex));
    }

    [Fact]
    public void Seating_ends_a_walk_that_is_still_running()
    {
        using var career = new CareerWorld(2).Start();
        var movers = career.Group(2).Passenger;
        // At this speed the walk can't end by itself during the stop, so IsMoving turning false
        // later has to come from the seating. A walk left running would also drag the figures off
        // their sit points.
        foreach (var m in movers) m.Speed = 0.01f; // far from the end of its path when the stop ends
        career.ArriveAt(career.Stops[2][0]);
        Assert.All(movers, m => Assert.True(m.IsMoving));

        career.FinishStop();
        career.Host.Step(3);

        for (int i = 0; i < movers.Length; i++)
        {
            Assert.False(movers[i].IsMoving);
            Assert.True(Vector3.Distance(career.Group(2).sitPoint[i].Position, movers[i].Owner.Position) < 1e-3f);
        }
    }

    [Fact]
    public void Pausing_holds_a_stop_and_resuming_continues_its_wait()
    {
        using var career = new CareerWorld(3) { CutScene = 2f }.Start();
        career.ArriveAt(career.Stops[3][0]);
        // Uses up half of the two-second wait. The ten paused seconds must not count, so after
        // resuming 0.9 s makes 1.9 s and the stop still holds, while another 0.2 s makes 2.1 s and
        // releases it.
        career.Host.StepSeconds(1f);

        career.Manager.LevelPause();
        career.Host.StepSeconds(10f);
        Assert.True(career.BusCamera.Active);
        Assert.False(career.Manager.passengerDrop);

        career.Manager.ResumeGame();
        career.Host.StepSeconds(0.9f);
        Assert.True(career.BusCamera.Active);
        career.Host.StepSeconds(0.2f);
        Assert.False(career.BusCamera.Active);
        Assert.True(career.Manager.passengerDrop);
    }

    [Fact]
    public void The_countdown_running_out_during_the_last_stop_fails_the_level_and_nothing_completes_it()
    {
        // The numbers make the countdown end inside the second stop. The first stop's 2 s and the
        // 1.5 s of driving use about 3.5 of the 5 seconds, which leaves less than the 2 s the last
        // stop needs.
        using var career = new CareerWorld(2) { CutScene = 2f, StartTime = 5f }.Start();
        career.ArriveAt(career.Stops[2][0]);
        career.FinishStop();
        career.Host.StepSeconds(1.5f);
        career.ArriveAt(career.Stops[2][1]);

        career.Host.StepSeconds(3f);
        Assert.True(career.FailedPanel.Active);
        // Far longer than the remaining wait, to show that the stop stays suspended for good: no
        // money, no completion advert, the cut-scene camera still on and PartIndex still at 1.
        career.Host.StepSeconds(30f);

        Assert.False(career.CompletePanel.Active);
        Assert.Equal(0, career.Store.GetInt("Money"));
        Assert.DoesNotContain("interstitial: Ad show on level complete", career.Platform.Calls);
        Assert.True(career.BusCamera.Active);
        Assert.Equal(1, career.Manager.PartIndex);
    }

    [Fact]
    public void A_level_without_passengers_or_segments_logs_once_and_still_runs_its_stops()
    {
        using var career = new CareerWorld(3).Start();
        // Keeps the entries for levels 0 to 2, so index 3 has no passengers; the next line leaves
        // one segment, so moving on to segment 1 fails too. PartIndex therefore stays at 0 through
        // three stops, and each message must appear once, not once per stop.
        career.Stopper.passengers = career.Stopper.passengers.Take(3).ToArray();
        career.Manager._levelSubParts[3].partNum = [career.Segments[3][0]];

        for (int k = 0; k < 3; k++)
        {
            career.ArriveAt(career.Stops[3][k]);
            career.Host.Step(2);
        }

        Assert.True(career.CompletePanel.Active);
        Assert.Equal(0, career.Manager.PartIndex);
        Assert.Single(career.Host.Log, l => l == "Bus stop: no passengers authored for level 3.");
        Assert.Single(career.Host.Log, l => l == "Bus stop: level 3 has no route segment 1.");
        Assert.Empty(career.Host.Faults);
    }
}
