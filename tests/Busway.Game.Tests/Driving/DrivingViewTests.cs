/*
 * Drives the real game scenes headlessly and checks which camera draws after the view key is
 * pressed, and what goes with it: the cockpit interior, the dashboard, the hidden body and the
 * stored choice. Start builds and settles a scene, and Views and Active look up the view switcher
 * and the current camera. The level and bus chosen are run-wide statics, so the class joins the
 * shared collection and resets them after each test. Runs given the same data folder share their
 * stored view, which is how a choice is followed from one run to the next.
 */
using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Hud;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Buses;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Driving;

/// <summary>C steps through the chase, cockpit and high views; the choice outlives the level and the run.</summary>
[Collection(GameStatics.Name)]
public sealed class DrivingViewTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the class after each test case, so a level set by one case does not carry
    /// over into the next.
    /// </summary>
    public void Dispose() => GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;

    /// <summary>
    /// Starts a scene from the full catalogue and takes three steps, so that the cameras and views
    /// are in place before a test looks at them.
    /// </summary>
    private static HeadlessHost Start(string scene, string? dataFolder = null)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 4, DataFolder = dataFolder });
        new RecordingPlatform().InstallIn(host.World);
        host.Start(scene);
        host.Step(3);
        return host;
    }

    private static DrivingViews Views(HeadlessHost host) => host.World.FindFirst<DrivingViews>()!;

    /// <summary>
    /// Needs an active camera; a test that may have none has to ask the world itself.
    /// </summary>
    private static string Active(HeadlessHost host) => host.World.ActiveCamera!.Owner.Name;

    /// <summary>
    /// The chase camera has another name in the career scene than on the test track and in parking,
    /// so it is passed in with the scene.
    /// </summary>
    [Theory]
    [InlineData("TestTrack", "Follow Camera")]
    [InlineData("ParkingMode", "Follow Camera")]
    [InlineData("GamePlay", "Driving Camera")]
    public void C_steps_chase_cockpit_high_and_back_each_view_drawing_from_its_own_camera(string scene, string chaseCamera)
    {
        var host = Start(scene);
        var views = Views(host);
        var bus = views.Chase!.Target!.Owner;
        var interior = bus.Child(CockpitModel.RootName)!;
        // Single also fails if the scene holds two dashboards.
        var dashboard = host.World.SceneRoots.Single(r => r.Name == "Dashboard");
        Assert.Equal(DrivingView.Chase, views.View);
        Assert.Equal(chaseCamera, Active(host));
        // False only if both are off, so neither may show in the chase view.
        Assert.False(interior.Active || dashboard.Active);

        host.Press(Key.C);
        Assert.Equal(DrivingView.Cockpit, views.View);
        var camera = host.World.ActiveCamera!;
        Assert.Equal("Cockpit Camera", camera.Owner.Name);
        // At the driver's eye, looking the way the bus faces; the body round it left out, the interior and dials in.
        Assert.True(System.Numerics.Vector3.Distance(bus.Child(CockpitModel.EyeName)!.Position, camera.Owner.Position) < 0.01f);
        // A dot product of 0.95 allows about 18 degrees between the camera and the bus's heading,
        // room for a slight downward tilt.
        Assert.True(System.Numerics.Vector3.Dot(bus.Forward, camera.Owner.Forward) > 0.95f);
        Assert.Same(bus.Child("Model"), camera.Hides);
        Assert.Equal(2, camera.Mirrors.Count);
        Assert.True(interior.Active && dashboard.Active);
        // The choice is stored at the key press, not when the level ends: 1 for the cockpit, and 0
        // again once the round is back at the chase.
        Assert.Equal(1, host.World.Store.GetInt(PlayerPrefsHandler.drivingView));

        host.Press(Key.C);
        Assert.Equal(DrivingView.High, views.View);
        Assert.Equal("High Camera", Active(host));
        Assert.False(interior.Active || dashboard.Active);
        var high = host.World.ActiveCamera!.Owner;
        // Measured from the bus, so the height of the ground does not matter.
        Assert.True(high.Position.Y - bus.Position.Y > 10f, "the high view is not high");

        host.HoldKey(Key.GamepadBack); // the pad's view button does the same
        host.Step();
        host.ReleaseKey(Key.GamepadBack);
        // A step after the release as well, to show that one press moves on by one view only.
        host.Step();
        Assert.Equal(DrivingView.Chase, views.View);
        Assert.Equal(chaseCamera, Active(host));
        Assert.Equal(0, host.World.Store.GetInt(PlayerPrefsHandler.drivingView));
    }

    [Fact]
    public void The_view_chosen_is_the_one_the_next_level_and_the_next_run_start_in_and_a_bad_stored_one_is_the_chase()
    {
        var folder = Directory.CreateTempSubdirectory("busway-views-").FullName;
        try
        {
            var first = Start("GamePlay", dataFolder: folder);
            first.Press(Key.C);
            // The first run ends before another one opens the same folder.
            first.Quit();

            // A different level, so the view can only have come from the stored choice.
            GameConstants.slctdLvl = 3;
            var next = Start("GamePlay", dataFolder: folder);
            Assert.Equal(DrivingView.Cockpit, Views(next).View);
            Assert.Equal("Cockpit Camera", Active(next));
            var parking = Start("ParkingMode", dataFolder: folder);
            Assert.Equal(DrivingView.Cockpit, Views(parking).View);
            // Both runs are ended before the folder they use is deleted.
            next.Quit();
            parking.Quit();
        }
        finally { Directory.Delete(folder, recursive: true); }

        // Built by hand instead of through Start, because the bad value has to be in the store
        // before the scene reads it. 7 matches none of the three views.
        var bad = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 4 });
        bad.World.Store.SetInt(PlayerPrefsHandler.drivingView, 7);
        bad.Start("TestTrack");
        bad.Step(2);
        Assert.Equal(DrivingView.Chase, Views(bad).View);
    }

    [Fact]
    public void At_the_lowest_quality_the_drivers_view_reaches_less_far_than_above_it()
    {
        var host = Start("GamePlay");
        host.Press(Key.C);
        var camera = host.World.ActiveCamera!;
        Assert.Equal(650f, camera.Far);
        // Changed while the cockpit view is already showing, so the reach has to follow within a
        // step and not just when the view is entered.
        host.World.App.QualityLevel = 0;
        host.Step();
        Assert.Equal(Views(host).LowestQualityReach, camera.Far);
    }

    [Fact]
    public void Hiding_the_chase_camera_as_a_stop_does_takes_the_other_views_away_and_showing_it_brings_them_back_in_the_same_frame()
    {
        var host = Start("GamePlay");
        var views = Views(host);
        host.Press(Key.C);
        Assert.True(views.CockpitShown);

        views.Chase!.Owner.Hide();
        host.Step();
        Assert.False(views.CockpitShown);
        // With the chase camera hidden there may be no active camera at all, which is accepted
        // here too.
        Assert.NotEqual("Cockpit Camera", host.World.ActiveCamera?.Owner.Name);
        Assert.False(views.Chase.Target!.Owner.Child(CockpitModel.RootName)!.Active);

        // A stop's end shows the chase camera from a routine, after the updates: the cockpit is back before drawing.
        views.StartRoutine(ShowAfterUpdates(views.Chase.Owner));
        host.Step();
        Assert.Equal("Cockpit Camera", host.World.ActiveCamera!.Owner.Name);
    }

    /// <summary>
    /// The wait comes first, so the camera is shown only when the routine is resumed and not when
    /// it is first advanced. That puts the change behind the step's updates, the late moment this
    /// test is about.
    /// </summary>
    private static IEnumerator<Wait> ShowAfterUpdates(SceneObject chase)
    {
        yield return Wait.NextFrame;
        chase.Show();
    }

    [Fact]
    public void The_reversing_lift_still_wins_over_the_cockpit_and_the_dashboard_reads_the_bus()
    {
        var host = Start("ParkingMode");
        host.Press(Key.C);
        var dash = host.World.FindFirst<Dashboard>()!;
        // At a standstill the gear reads neutral and the needle lies at its rest angle.
        Assert.Equal("N", dash.Gear!.Text);
        Assert.Equal(-135f, dash.Needle!.Rotation, 1);

        host.HoldKey(Key.W);
        host.StepSeconds(3f);
        // No step follows the release, so the speed read next is the one the dashboard last
        // showed.
        host.ReleaseKey(Key.W);
        var bus = Views(host).Chase!.Target!;
        // Made into a whole number in the way the dial should show it, without a sign: 23.6 km/h
        // reads as 24.
        int kmh = (int)MathF.Round(MathF.Abs(bus.SpeedKmh));
        Assert.True(kmh > 5, $"{kmh} km/h");
        Assert.Equal(kmh.ToString(System.Globalization.CultureInfo.InvariantCulture), dash.Speed!.Text);
        Assert.Equal("D", dash.Gear.Text);
        Assert.Equal(dash.NeedleAngle(kmh), dash.Needle.Rotation, 1);
        // Part of the ring must be lit but not all of it, at a speed between rest and the top of
        // the dial.
        Assert.InRange(dash.Ring.Count(r => r.Color == dash.RingLit), 1, dash.Ring.Count - 1);

        host.HoldKey(Key.S);
        // Long enough for the bus to brake from its forward speed first and then start backwards.
        host.StepSeconds(4f);
        Assert.True(bus.InReverse);
        Assert.Equal("Reversing Camera", Active(host));
        host.ReleaseKey(Key.S);
    }
}
