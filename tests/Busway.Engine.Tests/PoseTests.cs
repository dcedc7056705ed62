/*
 * Checks how a SceneObject stores, composes and reports its pose, along with the Rotations
 * helpers. Angles are in degrees and an unturned object faces +Z. Tests set a pose one way, read
 * it back another way and compare through Near and SameRotation, which allow for float rounding.
 * Later tests build parent chains and check that world and local values agree after re-parenting
 * and after changes made once a pose was read. Only the re-parenting test needs a running host.
 */
using System.Numerics;

namespace Busway.Engine.Tests;

public class PoseTests
{
    private const float Eps = 1e-3f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two, in degrees, because q and -q have opposite components
    /// yet are the same rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 765, 0, 0, 45, 0)]
    [InlineData(10, 200, -20, 10, 200, 340)]
    [InlineData(0, -0.00001f, 0, 0, 0, 0)]
    [InlineData(45, 180, 180, 45, 180, 180)]
    public void Euler_angles_read_back_normalised(float px, float py, float pz, float ex, float ey, float ez)
    {
        var o = new SceneObject { EulerAngles = new Vector3(px, py, pz) };
        var e = o.EulerAngles;
        Near(new Vector3(ex, ey, ez), e, 0.01f);
        // Near would let -0.00001 pass for an expected 0, so the range is checked too. Adding a
        // full turn to that input is not enough: 359.99999 rounds to exactly 360 in a float, which
        // is also out of range.
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 359.9999f));
    }

    [Fact]
    public void Any_rotation_reads_back_in_range_and_rebuilds_itself()
    {
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1,
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1));
            var e = Rotations.ToEuler(q);
            Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.True(v >= 0f && v < 360f, $"{e} from {q}"));
            SameRotation(q, Rotations.FromEuler(e));
        }
        // Straight up and straight down fold the roll into the yaw and still rebuild the same rotation.
        foreach (var pitch in new[] { 90f, -90f, 89.99f, -89.9f, 89.5f, 89f })
        {
            // Only the rotations are compared. At pitch 90 yaw and roll turn about the same axis,
            // so many angle triples give one rotation and (90, 30, 40) need not come back as it
            // went in.
            var q = Rotations.FromEuler(pitch, 30, 40);
            SameRotation(q, Rotations.FromEuler(Rotations.ToEuler(q)));
        }
    }

    [Fact]
    public void Direction_vectors_follow_the_world_convention()
    {
        var o = new SceneObject();
        Near(Vector3.UnitZ, o.Forward);
        // Right is Forward cross Up, and Z cross Y is -X. After a yaw of 90 the same rule gives X
        // cross Y, which is +Z.
        Near(-Vector3.UnitX, o.Right);
        Near(Vector3.UnitY, o.Up);

        o.EulerAngles = new Vector3(0, 90, 0); // positive yaw turns +Z towards +X
        Near(Vector3.UnitX, o.Forward);
        Near(Vector3.UnitZ, o.Right);

        o.EulerAngles = new Vector3(30, 0, 0); // positive pitch looks down
        Assert.True(o.Forward.Y < -0.49f);
    }

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(10, 0, 0)]
    [InlineData(-3, 4, -5)]
    [InlineData(0, 10, 0)]
    [InlineData(0, -10, 0)]
    public void Look_at_points_forward_at_the_target_with_up_kept_upwards(float x, float y, float z)
    {
        var o = new SceneObject("Camera", new Vector3(1, 2, 3));
        var target = o.Position + new Vector3(x, y, z);
        o.LookAt(target);
        Near(Vector3.Normalize(new Vector3(x, y, z)), o.Forward);
        // For the two vertical offsets the view direction is parallel to world up, so their cross
        // product is zero and normalising it would give NaN. Roll has no level reference there,
        // hence the condition on the next check.
        Assert.False(float.IsNaN(o.Rotation.W));
        if (x != 0 || z != 0) Assert.True(o.Up.Y > 0f && MathF.Abs(Vector3.Dot(o.Right, Vector3.UnitY)) < Eps);
    }

    [Fact]
    public void Look_at_honours_the_up_vector_and_another_object()
    {
        var o = new SceneObject();
        var target = new SceneObject("Target", new Vector3(0, 0, 5));
        o.LookAt(target, up: Vector3.UnitX);
        Near(Vector3.UnitZ, o.Forward);
        Near(Vector3.UnitX, o.Up);
    }

    [Fact]
    public void Children_follow_their_parent_and_world_poses_can_be_set_through_it()
    {
        // A yaw of 90 turns the parent's +Z to world +X, so the child's local (0, 0, 2) becomes
        // (2, 0, 0) and lands at (12, 0, 0).
        var parent = new SceneObject("Parent", new Vector3(10, 0, 0), Rotations.AboutY(90));
        var child = parent.AddChild("Child", new Vector3(0, 0, 2)); // 2 ahead of the parent
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(12, 1, 0), child.TransformPoint(new Vector3(0, 1, 0)));
        Near(new Vector3(0, 1, 0), child.InverseTransformPoint(new Vector3(12, 1, 0)));

        child.Position = new Vector3(10, 0, 5);
        // The world offset from the parent is (0, 0, 5). Undoing the parent's yaw of 90 turns +Z
        // to -X, which gives (-5, 0, 0).
        Near(new Vector3(-5, 0, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        SameRotation(Rotations.AboutY(-90), child.LocalRotation);
        Near(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_unless_asked_not_to()
    {
        SceneObject a = null!, b = null!, item = null!;
        var host = TestKit.Run(s =>
        {
            a = s.Add(new SceneObject("A", new Vector3(5, 0, 0), Rotations.AboutY(30)));
            b = s.Add(new SceneObject("B", new Vector3(-3, 1, 7), Rotations.FromEuler(10, 200, 5)));
            item = a.AddChild("Item", new Vector3(1, 2, 3), Rotations.AboutY(45));
        });
        var pos = item.Position;
        var rot = item.Rotation;

        item.SetParent(b);
        Assert.Same(b, item.Parent);
        Near(pos, item.Position);
        SameRotation(rot, item.Rotation);

        item.SetParent(null);
        Assert.Contains(item, host.World.SceneRoots);
        Near(pos, item.Position);
        SameRotation(rot, item.Rotation);

        // Without keeping the world pose, the local position is simply read in A's frame, so the
        // world position must equal A's transform of it.
        item.SetParent(a, keepWorldPose: false);
        Near(a.TransformPoint(item.LocalPosition), item.Position);
        Assert.DoesNotContain(item, host.World.SceneRoots);

        // The item is now a child of A, so this would close a loop and a walk up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(item));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(90f, 90f)]
    [InlineData(270f, 90f)]
    [InlineData(180f, 180f)]
    public void The_angle_between_rotations_is_exact_even_when_tiny(float yaw, float expected)
    {
        // The angle is the shorter way round, so a yaw of 270 reads as 90. For 0.01 degrees the
        // quaternion dot product differs from 1 by about 4e-9, less than a float can show, so an
        // arccosine of it would read 0.
        var q = Rotations.FromEuler(20, 30, 40);
        Assert.Equal(expected, Rotations.Angle(q, q * Rotations.AboutY(yaw)), 2);
    }

    [Fact]
    public void Children_are_found_by_name_and_path()
    {
        var root = new SceneObject("Bus");
        var body = root.AddChild("Body", default);
        var door = body.AddChild("Door", default);
        body.AddChild("Seat", default).AddChild("Door", default);
        Assert.Same(body, root.Child("Body"));
        Assert.Same(door, root.Child("Body/Door"));
        Assert.Null(root.Child("Door"));
        Assert.Null(root.Child("Body/Missing/Door"));
        Assert.Same(door, root.FindDescendant("Door"));
    }

    /// <summary>Each change, made after the world pose was read once, must show in the grandchild's next read.</summary>
    public static TheoryData<string> PoseChanges() => ["root moved", "root turned", "middle moved locally", "middle re-parented", "middle set in world space"];

    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void A_world_pose_read_before_a_change_is_worked_out_again_after_it(string change)
    {
        var root = new SceneObject("Root", new Vector3(1, 0, 0));
        var other = new SceneObject("Other", new Vector3(0, 5, 0), Rotations.AboutY(90));
        var middle = root.AddChild("Middle", new Vector3(0, 0, 2));
        var leaf = middle.AddChild("Leaf", new Vector3(0, 1, 0));
        // This read has to come before the change: it gives the leaf a pose that could go stale,
        // and the stamp below belongs to it.
        Near(new Vector3(1, 1, 2), leaf.Position);
        int stamp = leaf.PoseStamp;

        switch (change)
        {
            case "root moved": root.Position = new Vector3(10, 0, 0); break;
            case "root turned": root.Rotation = Rotations.AboutY(180); break;
            case "middle moved locally": middle.LocalPosition = new Vector3(0, 0, 4); break;
            // The middle's local (0, 0, 2) is now turned by the other's yaw of 90, so the leaf
            // should move to (2, 6, 0).
            case "middle re-parented": middle.SetParent(other, keepWorldPose: false); break;
            case "middle set in world space": middle.Position = new Vector3(-3, 0, 0); break;
        }

        // What the pose would be if nothing were kept: composed from the locals along the chain.
        var expected = Vector3.Zero;
        var chain = new List<SceneObject>();
        // Inserting at the front puts the root first, because each local position must be turned
        // by the rotations of its ancestors but not by its own.
        for (var o = leaf; o is not null; o = o.Parent) chain.Insert(0, o);
        var rotation = Quaternion.Identity;
        foreach (var o in chain)
        {
            expected += Vector3.Transform(o.LocalPosition, rotation);
            rotation = Quaternion.Normalize(rotation * o.LocalRotation);
        }
        Near(expected, leaf.Position);
        SameRotation(rotation, leaf.Rotation);
        Assert.NotEqual(stamp, leaf.PoseStamp);
    }
}
