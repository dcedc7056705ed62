using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Tests.Rendering;

public class StaticBakerTests
{
    private static readonly Rgba Brick = new(180, 60, 40);
    private static readonly UnitShapeSet[] Details = [TestUnits.Full(), TestUnits.Coarse()];

    /// <summary>What one upload was handed: every merged vertex with its colour and shape origin, and the indices.</summary>
    private sealed record Merged(Vector3[] Positions, Rgba[] Colors, Vector4[] Origins, ushort[][] Indices);

    private sealed class Bake
    {
        private readonly Dictionary<Mesh[], Merged> _uploads = new(ReferenceEqualityComparer.Instance);
        public required StaticBatch Batch;

        public static Bake Of(Action<SceneObject> author, float cellSize = 64f)
        {
            StaticGeometry marker = null!;
            var host = new HeadlessHost(new SceneCatalog().Add("Yard", s =>
            {
                var root = s.Add("Scenery");
                marker = root.Add(new StaticGeometry { CellSize = cellSize });
                author(root);
            })).Start();
            host.Step();
            var bake = new Bake { Batch = null! };
            bake.Batch = StaticBaker.Bake(marker, Details, 0f, bake.Record);
            return bake;
        }

        private Mesh[] Record(MergedMeshBuilder b)
        {
            var parts = Enumerable.Range(0, b.PartCount).ToArray();
            var meshes = new Mesh[b.PartCount];
            _uploads[meshes] = new Merged(
                parts.SelectMany(b.PositionsOf).ToArray(), parts.SelectMany(b.ColorsOf).ToArray(),
                parts.SelectMany(b.OriginsOf).ToArray(), parts.Select(p => b.IndicesOf(p).ToArray()).ToArray());
            return meshes;
        }

        public Merged Casters(int chunk, int detail = 0) => _uploads[Batch.Chunks[chunk].Details[detail].Casters];
        public Merged Flat(int chunk, int detail = 0) => _uploads[Batch.Chunks[chunk].Details[detail].Flat];
        public Merged Unlit(int chunk, int detail = 0) => _uploads[Batch.Chunks[chunk].Details[detail].Unlit];
    }

    private static SceneObject Shape(SceneObject parent, ShapeKind kind, Vector3 position, Vector3 size, Rgba? color = null,
        bool unlit = false, Quaternion? rotation = null)
    {
        var obj = parent.AddChild(new SceneObject(kind.ToString(), position));
        if (rotation is { } r) obj.LocalRotation = r;
        obj.Add(new MeshShape(kind, size, color ?? Brick) { Unlit = unlit });
        return obj;
    }

    [Fact]
    public void Shapes_are_merged_per_ground_cell_and_one_wider_than_a_cell_goes_with_the_other_wide_ones()
    {
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Box, new Vector3(10, 1, 10), new Vector3(2, 2, 2));
            Shape(root, ShapeKind.Box, new Vector3(100, 1, 10), new Vector3(2, 2, 2));
            Shape(root, ShapeKind.Box, new Vector3(30, 1, 40), new Vector3(2, 2, 2));
            Shape(root, ShapeKind.Box, new Vector3(0, 1, 0), new Vector3(300, 2, 1)); // a boundary wall
            Shape(root, ShapeKind.Box, new Vector3(-50, 1, 200), new Vector3(1, 2, 80));
        });

        Assert.Equal([2, 1, 2], bake.Batch.Chunks.Select(c => c.Shapes));
        Assert.Equal(2 * TestUnits.BoxVertices, bake.Casters(0).Positions.Length);
        var first = bake.Batch.Chunks[0];
        // Both boxes of the first cell, 9..11 and 29..31 on x, 0..2 high, and the sphere round them.
        Assert.Equal(new Vector3(20, 1, 25), first.Center);
        Assert.Equal(new Vector3(22, 2, 32).Length() / 2, first.Radius, 4);
    }

    [Fact]
    public void Each_vertex_is_moved_into_the_world_with_its_shape_colour_and_origin()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var bake = Bake.Of(root => Shape(root, ShapeKind.Box, new Vector3(5, 2, 7), new Vector3(4, 2, 1), Brick, rotation: turned));

        var merged = bake.Casters(0);
        var min = merged.Positions.Aggregate(Vector3.Min);
        var max = merged.Positions.Aggregate(Vector3.Max);
        // A quarter turn swaps the box's width and depth.
        AssertNear(new Vector3(4.5f, 1, 5), min);
        AssertNear(new Vector3(5.5f, 3, 9), max);
        Assert.All(merged.Colors, c => Assert.Equal(Brick, c));
        Assert.All(merged.Origins, o => Assert.Equal(new Vector4(5, 2, 7, 0.5f * new Vector3(4, 2, 1).Length()), o));
        Assert.Equal(12 * 3, merged.Indices.Single().Length);
    }

    [Fact]
    public void Planes_slabs_on_the_ground_and_glowing_shapes_cast_no_shadow()
    {
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Plane, new Vector3(10, 0, 10), new Vector3(8, 1, 8));          // ground patch
            Shape(root, ShapeKind.Box, new Vector3(12, 0.02f, 10), new Vector3(3, 0.05f, 3));   // road paint
            Shape(root, ShapeKind.Box, new Vector3(14, 2, 14), new Vector3(1, 0.5f, 1), unlit: true); // a lamp
            Shape(root, ShapeKind.Box, new Vector3(20, 5, 20), new Vector3(2, 10, 2));          // a tower
        });

        var chunk = bake.Batch.Chunks.Single();
        Assert.Equal(TestUnits.BoxVertices, bake.Casters(0).Positions.Length);
        Assert.Equal(2 * TestUnits.BoxVertices, bake.Flat(0).Positions.Length);
        Assert.Equal(TestUnits.BoxVertices, bake.Unlit(0).Positions.Length);
        // Only the tower decides how far the chunk's shadows reach.
        float tower = Vector3.Distance(chunk.Center, new Vector3(20, 5, 20)) + 0.5f * new Vector3(2, 10, 2).Length();
        Assert.Equal(tower, chunk.ShadowRadius, 4);
    }

    [Fact]
    public void Hidden_objects_and_switched_off_shapes_are_left_out()
    {
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Box, new Vector3(10, 1, 10), Vector3.One);
            Shape(root, ShapeKind.Box, new Vector3(12, 1, 10), Vector3.One).Active = false;
            Shape(root, ShapeKind.Box, new Vector3(14, 1, 10), Vector3.One).Get<MeshShape>()!.Enabled = false;
            var hiddenGroup = root.AddChild(new SceneObject("Hidden"));
            Shape(hiddenGroup, ShapeKind.Box, new Vector3(16, 1, 10), Vector3.One);
            hiddenGroup.Active = false;
        });

        Assert.Equal(1, bake.Batch.Chunks.Single().Shapes);
    }

    [Fact]
    public void Far_details_coarsen_only_small_round_shapes_and_a_cell_without_any_shares_its_meshes()
    {
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Sphere, new Vector3(10, 2, 10), new Vector3(3, 3, 3));   // a tree crown
            Shape(root, ShapeKind.Sphere, new Vector3(20, 4, 10), new Vector3(8, 8, 8));   // a dome
            Shape(root, ShapeKind.Box, new Vector3(30, 1, 10), Vector3.One);
            Shape(root, ShapeKind.Box, new Vector3(100, 1, 10), Vector3.One);               // a cell of boxes only
        });

        var round = bake.Batch.Chunks[0];
        Assert.Equal(3 * TestUnits.BoxVertices, bake.Casters(0, 0).Positions.Length);
        Assert.Equal(TestUnits.CoarseVertices + 2 * TestUnits.BoxVertices, bake.Casters(0, 1).Positions.Length);
        Assert.NotSame(round.Details[0], round.Details[1]);
        var boxes = bake.Batch.Chunks[1];
        Assert.Same(boxes.Details[0], boxes.Details[1]);
    }

    [Fact]
    public void A_capsule_is_merged_as_a_cylinder_between_two_spheres()
    {
        var bake = Bake.Of(root => Shape(root, ShapeKind.Capsule, new Vector3(10, 2, 10), new Vector3(1, 4, 1)));

        var merged = bake.Casters(0);
        Assert.Equal(3 * TestUnits.BoxVertices, merged.Positions.Length);
        // Body 3 m long between caps 1 m across: the whole capsule spans its authored 4 m.
        AssertNear(new Vector3(9.5f, 0, 9.5f), merged.Positions.Aggregate(Vector3.Min));
        AssertNear(new Vector3(10.5f, 4, 10.5f), merged.Positions.Aggregate(Vector3.Max));
    }

    [Fact]
    public void A_merge_past_the_16_bit_index_range_starts_a_new_mesh()
    {
        var builder = new MergedMeshBuilder();
        var box = Details[0][ShapeKind.Box];
        int perMesh = 65536 / TestUnits.BoxVertices;
        for (int i = 0; i <= perMesh; i++) builder.Add(box, new Vector3(i, 0, 0), Quaternion.Identity, Vector3.One, Brick, Vector4.Zero);

        Assert.Equal(2, builder.PartCount);
        Assert.Equal(65536, builder.PositionsOf(0).Count);
        Assert.Equal(TestUnits.BoxVertices, builder.PositionsOf(1).Count);
        Assert.Equal(65535, builder.IndicesOf(0).Max());
        Assert.Equal(TestUnits.BoxVertices - 1, builder.IndicesOf(1).Max());
        AssertNear(new Vector3(perMesh + 0.5f, 0.5f, 0.5f), builder.Max);
    }

    [Fact]
    public void Raylib_style_meshes_are_welded_into_shared_corners()
    {
        var unit = TestUnits.Unit(ShapeKind.Box, [0, 2, 1, 0, 3, 2, 0, 0, 1]); // a quad and one triangle with no area
        Assert.Equal(4, unit.Positions.Length);
        Assert.Equal([0, 1, 2, 0, 3, 1], unit.Indices);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
