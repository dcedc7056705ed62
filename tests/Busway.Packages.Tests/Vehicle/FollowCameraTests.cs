/*
 * Drives a simulated bus and checks where the camera chasing it settles, what it looks at and how
 * it reacts to colliders in its line of sight. Each test builds its own rig, puts a camera object
 * in the active scene and advances the world with Drive or Step before reading the camera's
 * position. Tests that move the bus measure in bus space, while those that leave the throttle
 * alone use world coordinates and so need the bus to stay at its starting point.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Packages.Tests.Vehicle;

public class FollowCameraTests
{
    [Fact]
    public void Chases_behind_and_above_and_hiding_it_takes_the_view_away()
    {
        FollowCamera cam = null!;
        ViewCamera overview = null!;
        var rig = BusRig.Create();
        var camObj = new SceneObject("Follow Camera");
        cam = camObj.Add(new FollowCamera { Target = rig.Bus });
        rig.World.Scenes.Active.Add(camObj);
        var other = new SceneObject("Overview");
        overview = other.Add(new ViewCamera { Priority = 0 });
        rig.World.Scenes.Active.Add(other);

        rig.Bus.Throttle = 1f;
        rig.Drive(6f);

        var local = rig.Obj.InverseTransformPoint(cam.Owner.Position);
        Assert.InRange(local.Z, -16f, -8f); // behind
        Assert.InRange(local.Y, 3f, 6f);    // above
        Assert.InRange(MathF.Abs(local.X), 0f, 1f);
        // Looking at the bus and a little ahead of it.
        var toBus = Vector3.Normalize(rig.Obj.Position - cam.Owner.Position);
        // A dot product of 0.9 allows about 26 degrees off the bus, leaving room for an aim point
        // ahead of it.
        Assert.True(Vector3.Dot(cam.Owner.Forward, toBus) > 0.9f);
        Assert.Same(cam.Get<ViewCamera>(), rig.World.ActiveCamera);

        camObj.Hide();
        // No step runs after Hide, so the switch to the other camera has to show at once.
        Assert.Same(overview, rig.World.ActiveCamera);
    }

    [Fact]
    public void Swings_round_behind_the_bus_after_a_turn()
    {
        var rig = BusRig.Create(b => b.MaxSpeed = 6f);
        var camObj = new SceneObject("Follow Camera");
        var cam = camObj.Add(new FollowCamera { Target = rig.Bus });
        rig.World.Scenes.Active.Add(camObj);
        rig.Bus.Throttle = 1f;
        rig.Bus.Steering = -1f;
        rig.Drive(4f);
        // Straightening up before measuring gives the camera time to swing in; mid-turn it could
        // still trail to one side.
        rig.Bus.Steering = 0f;
        rig.Drive(6f);
        var local = rig.Obj.InverseTransformPoint(cam.Owner.Position);
        Assert.True(local.Z < -8f && MathF.Abs(local.X) < 1.5f, $"camera at {local} in bus space");
    }

    [Fact]
    public void Pulls_in_in_front_of_a_wall_behind_the_bus_and_eases_back_out_once_it_is_gone()
    {
        var rig = BusRig.Create();
        var camObj = new SceneObject("Follow Camera");
        var cam = camObj.Add(new FollowCamera { Target = rig.Bus, Distance = 12f, Height = 5f });
        rig.World.Scenes.Active.Add(camObj);
        rig.Drive(0.5f);
        float free = Vector3.Distance(cam.Owner.Position, rig.Obj.Position);
        Assert.True(free > 11f);

        // A tall wall six metres behind the bus's origin, right across the camera's line of sight.
        var wall = new SceneObject("Wall", new Vector3(0, 5, -6));
        // Spans Z -6.5 to -5.5 and Y 0 to 10, so a camera at height 5 can't see over it, and -5.5
        // is the face nearest the bus.
        wall.Add(new Collider { Size = new Vector3(30f, 10f, 1f) });
        rig.World.Scenes.Active.Add(wall);
        // One step only: pulling in must be immediate, whereas the way back out is gradual.
        rig.Host.Step();
        Assert.True(cam.Owner.Position.Z > -5.5f, $"camera at {cam.Owner.Position}, behind the wall");
        Assert.True(cam.PulledIn > 0.4f);
        var toBus = Vector3.Normalize(rig.Obj.Position - cam.Owner.Position);
        Assert.True(Vector3.Dot(cam.Owner.Forward, toBus) > 0.7f, "still looking at the bus");

        wall.Destroy();
        rig.Host.Step();
        Assert.True(cam.Owner.Position.Z > -5.5f, "jumped back out at once");
        rig.Drive(3f);
        // Precision 0 rounds both distances to whole numbers before comparing them.
        Assert.Equal(free, Vector3.Distance(cam.Owner.Position, rig.Obj.Position), 0);
        Assert.True(cam.PulledIn < 0.02f);
    }

    /// <summary>
    /// The crown is two wide, so at 2.3 it covers X 1.3 to 3.3 and misses the centre line; pulling
    /// in there needs a sight check with some width.
    /// </summary>
    [Theory]
    [InlineData(2.3f, true)]  // a crown just beside where the line of sight meets the camera
    [InlineData(-2.3f, true)] // on the other side
    [InlineData(5.5f, false)] // a tree across the pavement: the view stays where it is
    public void Pulls_in_past_a_crown_just_beside_its_line_of_sight_but_not_for_one_well_to_the_side(float across, bool pulled)
    {
        var rig = BusRig.Create();
        var camObj = new SceneObject("Follow Camera");
        var cam = camObj.Add(new FollowCamera { Target = rig.Bus, Distance = 12f, Height = 5f });
        rig.World.Scenes.Active.Add(camObj);
        rig.Drive(0.5f);

        // Two metres of leaves a metre and a half in front of the camera, off the line from the bus to it.
        var crown = new SceneObject("Crown", new Vector3(across, 4.6f, -10.5f));
        crown.Add(new Collider { Size = new Vector3(2f, 2f, 2f), SightOnly = true });
        rig.World.Scenes.Active.Add(crown);
        rig.Host.Step();

        Assert.Equal(pulled, cam.PulledIn > 0.05f);
        // The crown covers Z -11.5 to -9.5, so a pulled-in camera must be clear of its near face.
        if (pulled) Assert.True(cam.Owner.Position.Z > -9.5f, $"camera at {cam.Owner.Position}, still behind the crown");
        else Assert.True(cam.Owner.Position.Z < -11f, $"camera at {cam.Owner.Position}, pulled in for nothing");
    }
}
