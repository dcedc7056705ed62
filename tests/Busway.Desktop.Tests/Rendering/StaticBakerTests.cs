/*
 * Checks how authored scenery is merged into per-cell chunks of vertices, shadow outlines and
 * bounds, and how streams split and meshes are welded underneath. Most tests author shapes into a
 * small headless scene through `Bake.Of`, which collects them and builds the chunks, then read the
 * merged streams back with `Read` and compare positions, marks and counts. `All` and `Casters`
 * join a chunk's fixed shapes with its round ones at a chosen detail. The fixed inputs shared by
 * the tests are the brick colour, the two levels of detail and the day sun.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine;

namespace Busway.Desktop.Tests.Rendering;

public class StaticBakerTests
{
    private static readonly Rgba Brick = new(180, 60, 40);
    /// <summary>
    /// The index is the detail number used by `All`, `Casters` and `Round`: 0 is the full set, 1
    /// the coarse one.
    /// </summary>
    private static readonly UnitShapeSet[] Details = [TestUnits.Full(), TestUnits.Coarse()];
    /// <summary>
    /// `For` gives null for a sun too low to throw shadows, so this relies on the day sun standing
    /// high enough.
    /// </summary>
    private static readonly SunShadow Sun = SunShadow.For(SceneLighting.Day.SunDirection, 0f)!.Value;

    /// <summary>Merged streams read back: every vertex with its colour and its shape's place and radius mark, and each part's indices.</summary>
    private sealed record Merged(Vector3[] Positions, Vector3[] Normals, Rgba[] Colors, Vector4[] Shapes, ushort[][] Indices);

    /// <summary>
    /// Vertices of all streams and parts run on in one list, but each part's indices stay apart,
    /// because they count from that part's own first vertex. An index from a second part therefore
    /// can't be looked up in `Positions` directly.
    /// </summary>
    private static Merged Read(params MeshStream[] streams)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Rgba>();
        var shapes = new List<Vector4>();
        var indices = new List<ushort[]>();
        foreach (var stream in streams)
        {
            for (int p = 0; p < stream.PartCount; p++)
            {
                var part = stream[p];
                for (int v = 0; v < part.VertexCount; v++)
                {
                    positions.Add(new Vector3(part.Positions[3 * v], part.Positions[3 * v + 1], part.Positions[3 * v + 2]));
                    normals.Add(new Vector3(part.Normals[3 * v], part.Normals[3 * v + 1], part.Normals[3 * v + 2]));
                    colors.Add(new Rgba(part.Colors[4 * v], part.Colors[4 * v + 1], part.Colors[4 * v + 2], part.Colors[4 * v + 3]));
                    shapes.Add(new Vector4(part.ShapeXY[2 * v], part.ShapeXY[2 * v + 1], part.ShapeZR[2 * v], part.ShapeZR[2 * v + 1]));
                }
                // Only the first `IndexCount` entries are in use; the slice copies them and leaves
                // out whatever lies behind.
                indices.Add(part.Indices[..part.IndexCount]);
            }
        }
        return new Merged([.. positions], [.. normals], [.. colors], [.. shapes], [.. indices]);
    }

    private sealed class Bake
    {
        public required BakedScenery Baked;
        public required StaticBaker.Scenery Scenery;

        /// <summary>
        /// Authors a scene of one root, whose marker sets the cell size, and takes it through
        /// collecting and building. Positions given by `author` are relative to that root.
        /// </summary>
        public static Bake Of(Action<SceneObject> author, float cellSize = 64f)
        {
            // Set inside the scene callback, so the scene has to be built before `Collect` reads
            // it.
            StaticGeometry marker = null!;
            var host = new HeadlessHost(new SceneCatalog().Add("Yard", s =>
            {
                var root = s.Add("Scenery");
                marker = root.Add(new StaticGeometry { CellSize = cellSize });
                author(root);
            })).Start();
            host.Step();
            // The ground lies at height 0: a box 2 m high centred at y 1 stands on it.
            var scenery = StaticBaker.Collect(marker, 0f);
            return new Bake { Scenery = scenery, Baked = StaticBaker.Build(scenery, Details, Sun) };
        }

        public BakedScenery.Chunk Chunk(int i) => Baked.Chunks[i];
        /// <summary>What the chunk draws at a detail: the shapes drawn alike at every distance and its round ones at that detail.</summary>
        public Merged All(int chunk, int detail = 0) => Read(Baked.Chunks[chunk].Fixed, Round(chunk, detail).Lit);
        public Merged Casters(int chunk, int detail = 0) => Read(Baked.Chunks[chunk].FixedCasters, Round(chunk, detail).Casters);

        /// <summary>The round shapes at a detail, the full one made as the renderer makes it when first drawn close by.</summary>
        public (MeshStream Lit, MeshStream Casters) Round(int chunk, int detail)
        {
            var c = Baked.Chunks[chunk];
            // A null entry means this detail is left to be made on demand. A cell without small
            // round shapes has every entry filled and no `Near`, so it returns here.
            if (c.Round[detail] is { } lit) return (lit, c.RoundCasters[detail]!);
            var made = new NearRound.Workspace();
            c.Near!.Make(made);
            return (made.Lit, made.Casters);
        }
    }

    /// <summary>
    /// Adds one shape as a child of `parent` and hands back its object, so that a test can switch
    /// it or its shape off before the scene is collected.
    /// </summary>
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
        // With 64 m cells, x 10 and 30 share the first cell and x 100 falls in the next. The 300 m
        // wall and the 80 m deep box are both wider than a cell, so they share the last chunk
        // although they stand far apart.
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Box, new Vector3(10, 1, 10), new Vector3(2, 2, 2));
            Shape(root, ShapeKind.Box, new Vector3(100, 1, 10), new Vector3(2, 2, 2));
            Shape(root, ShapeKind.Box, new Vector3(30, 1, 40), new Vector3(2, 2, 2));
            Shape(root, ShapeKind.Box, new Vector3(0, 1, 0), new Vector3(300, 2, 1)); // a boundary wall
            Shape(root, ShapeKind.Box, new Vector3(-50, 1, 200), new Vector3(1, 2, 80));
        });

        Assert.Equal([2, 1, 2], bake.Baked.Chunks.Select(c => c.Shapes));
        // Both boxes stand on the ground and lose their bottom triangles, yet keep all their
        // corners, as the sides still use them.
        Assert.Equal(2 * TestUnits.BoxVertices, bake.All(0).Positions.Length);
        // Both boxes of the first cell: 9..11 and 29..31 on x, 0..2 high.
        Assert.Equal(new Vector3(9, 0, 9), bake.Chunk(0).Min);
        Assert.Equal(new Vector3(31, 2, 41), bake.Chunk(0).Max);
    }

    [Fact]
    public void Each_vertex_is_moved_into_the_world_with_its_shape_colour_and_place()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var bake = Bake.Of(root => Shape(root, ShapeKind.Box, new Vector3(5, 2, 7), new Vector3(4, 2, 1), Brick, rotation: turned));

        var merged = bake.All(0);
        // A quarter turn swaps the box's width and depth.
        AssertNear(new Vector3(4.5f, 1, 5), merged.Positions.Aggregate(Vector3.Min));
        // Width 4 now runs along z and depth 1 along x: 5 ± 0.5 and 7 ± 2, with y at 2 ± 1.
        AssertNear(new Vector3(5.5f, 3, 9), merged.Positions.Aggregate(Vector3.Max));
        Assert.All(merged.Colors, c => Assert.Equal(Brick, c));
        // The fourth number is the shape's bounding radius, half the box's diagonal: √(16 + 4 + 1)
        // / 2, about 2.29.
        Assert.All(merged.Shapes, o => Assert.Equal(new Vector4(5, 2, 7, 0.5f * new Vector3(4, 2, 1).Length()), o));
        // Off the ground, the box keeps all six faces; its corners carry no normal, as its faces are lit by their planes.
        Assert.Equal(12 * 3, merged.Indices.Single().Length);
        Assert.All(merged.Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void Planes_slabs_on_the_ground_and_glowing_shapes_cast_no_shadow_and_say_so_in_their_vertices()
    {
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Plane, new Vector3(10, 0, 10), new Vector3(8, 1, 8));          // ground patch
            // Centred at 0.02 and 0.05 thick, the paint's top is only 4.5 cm above the ground.
            Shape(root, ShapeKind.Box, new Vector3(12, 0.02f, 10), new Vector3(3, 0.05f, 3));   // road paint
            Shape(root, ShapeKind.Box, new Vector3(14, 2, 14), new Vector3(1, 0.5f, 1), unlit: true); // a lamp
            Shape(root, ShapeKind.Box, new Vector3(20, 5, 20), new Vector3(2, 10, 2));          // a tower
        });

        var chunk = bake.Chunk(0);
        var casters = bake.Casters(0);
        // The tower's shadow: one outline, a hexagon with the sun coming in over a corner.
        Assert.Equal(6, casters.Positions.Length);
        Assert.All(casters.Shapes, s => Assert.Equal(new Vector3(20, 5, 20), new Vector3(s.X, s.Y, s.Z)));
        // The radius slot doubles as a mark: a shape that casts holds its true radius there, the
        // others one of two constants. Sorting fixes the order for the comparison, with the
        // tower's radius of about 5.2 last.
        var marks = bake.All(0).Shapes.Select(s => s.W).Distinct().Order().ToArray();
        Assert.Equal([MeshStream.Glows, MeshStream.NoShadow, 0.5f * new Vector3(2, 10, 2).Length()], marks);
        // Only the tower decides how far the chunk's shadows reach.
        var center = (chunk.Min + chunk.Max) / 2;
        // The chunk spans 6 to 21 on x and z, so its centre is at 13.5 and the tower's about 9.2 m
        // away. Adding the tower's radius of 5.2 gives a reach of about 14.4 m.
        float tower = Vector3.Distance(center, new Vector3(20, 5, 20)) + 0.5f * new Vector3(2, 10, 2).Length();
        Assert.Equal(tower, chunk.ShadowRadius, 4);
    }

    [Fact]
    public void An_upright_box_standing_on_the_ground_loses_its_bottom_but_a_raised_or_tilted_one_keeps_it()
    {
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        // A box has two triangles to a face, so 12 means whole and 10 means without its bottom.
        int Triangles(Action<SceneObject> author) => Bake.Of(author).All(0).Indices.Sum(i => i.Length) / 3;

        Assert.Equal(10, Triangles(root => Shape(root, ShapeKind.Box, new Vector3(0, 1, 0), new Vector3(2, 2, 2))));
        Assert.Equal(12, Triangles(root => Shape(root, ShapeKind.Box, new Vector3(0, 3, 0), new Vector3(2, 2, 2))));
        // Tilted by 0.3 radians, its lowest edge dips to about y -0.25, but the bottom no longer
        // lies flat, so touching the ground isn't enough to drop it.
        Assert.Equal(12, Triangles(root => Shape(root, ShapeKind.Box, new Vector3(0, 1, 0), new Vector3(2, 2, 2), rotation: tilted)));
    }

    [Fact]
    public void Hidden_objects_and_switched_off_shapes_are_left_out()
    {
        // One plain box, then three ways of hiding: the object itself inactive, its shape
        // disabled, and an active object under an inactive parent. Only the first may be counted.
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Box, new Vector3(10, 1, 10), Vector3.One);
            Shape(root, ShapeKind.Box, new Vector3(12, 1, 10), Vector3.One).Active = false;
            Shape(root, ShapeKind.Box, new Vector3(14, 1, 10), Vector3.One).Get<MeshShape>()!.Enabled = false;
            var hiddenGroup = root.AddChild(new SceneObject("Hidden"));
            Shape(hiddenGroup, ShapeKind.Box, new Vector3(16, 1, 10), Vector3.One);
            hiddenGroup.Active = false;
        });

        Assert.Equal(1, bake.Chunk(0).Shapes);
    }

    [Fact]
    public void Far_details_coarsen_only_small_round_shapes_kept_apart_from_the_rest_made_close_by_when_drawn_and_a_cell_without_any_shares_its_streams()
    {
        // Size decides what coarsens: the 3 m crown does, the 8 m dome does not.
        var bake = Bake.Of(root =>
        {
            Shape(root, ShapeKind.Sphere, new Vector3(10, 2, 10), new Vector3(3, 3, 3));   // a tree crown
            Shape(root, ShapeKind.Sphere, new Vector3(20, 4, 10), new Vector3(8, 8, 8));   // a dome
            Shape(root, ShapeKind.Box, new Vector3(30, 1, 10), Vector3.One);
            Shape(root, ShapeKind.Box, new Vector3(100, 1, 10), Vector3.One);               // a cell of boxes only
        });

        var round = bake.Chunk(0);
        // The full test sphere has as many vertices as a box, so crown, dome and box make three
        // times that number.
        Assert.Equal(3 * TestUnits.BoxVertices, bake.All(0, 0).Positions.Length);
        Assert.Equal(TestUnits.CoarseVertices + 2 * TestUnits.BoxVertices, bake.All(0, 1).Positions.Length);
        // The box and the dome are drawn alike at every distance, once; only the crown is made at each detail.
        Assert.Equal(2 * TestUnits.BoxVertices, Read(round.Fixed).Positions.Length);
        Assert.Equal(TestUnits.CoarseVertices, Read(round.Round[1]!).Positions.Length);
        // The crown's full detail waits until the cell is drawn close by; the cell's bounds hold it all the same.
        Assert.Null(round.Round[0]);
        Assert.Equal(TestUnits.BoxVertices, bake.Round(0, 0).Lit.Vertices);
        // The 8.5 can only come from the crown (10 - 1.5); the 0 and the 6 come from the dome.
        Assert.Equal(new Vector3(8.5f, 0, 6), round.Min);
        var boxes = bake.Chunk(1);
        Assert.Null(boxes.Near);
        // With nothing round, the entry is an empty stream rather than null, and both details hold
        // the same object.
        Assert.Equal(0, boxes.Round[0]!.Vertices);
        Assert.Same(boxes.Round[0], boxes.Round[1]);
        Assert.Same(boxes.RoundCasters[0], boxes.RoundCasters[1]);
    }

    [Fact]
    public void A_capsule_is_a_cylinder_side_between_two_half_spheres_spanning_its_authored_height()
    {
        var bake = Bake.Of(root => Shape(root, ShapeKind.Capsule, new Vector3(10, 2, 10), new Vector3(1, 4, 1)));

        var merged = bake.All(0);
        var units = Details[0];
        // The count pins the parts: one cylinder side and two half spheres, with nothing closing
        // the cylinder's ends inside.
        Assert.Equal(units.CylinderSide.Positions.Length + 2 * units.HalfSphere.Positions.Length, merged.Positions.Length);
        // Body 3 m long between caps 1 m across: the whole capsule spans its authored 4 m.
        AssertNear(new Vector3(9.5f, 0, 9.5f), merged.Positions.Aggregate(Vector3.Min));
        AssertNear(new Vector3(10.5f, 4, 10.5f), merged.Positions.Aggregate(Vector3.Max));
    }

    [Fact]
    public void The_fingerprint_tells_the_same_shapes_from_moved_or_recoloured_ones()
    {
        // Each call authors and collects a new scene, so equal fingerprints show that they depend
        // on the shapes' content and not on which objects hold it.
        ulong Of(Vector3 at, Rgba color) => Bake.Of(root => Shape(root, ShapeKind.Box, at, Vector3.One, color)).Scenery.Fingerprint;
        ulong same = Of(new Vector3(1, 1, 1), Brick);
        Assert.Equal(same, Of(new Vector3(1, 1, 1), Brick));
        // A move of 1 cm, and below it a single step of blue, must already change the fingerprint.
        Assert.NotEqual(same, Of(new Vector3(1, 1, 1.01f), Brick));
        Assert.NotEqual(same, Of(new Vector3(1, 1, 1), new Rgba(180, 60, 41)));
    }

    [Fact]
    public void A_stream_past_the_16_bit_index_range_starts_a_new_part_and_refills_without_allocating()
    {
        var stream = new MeshStream();
        var box = Details[0][ShapeKind.Box];
        // Boxes of 8 vertices fill a part of 65536 exactly, 8192 of them. The `<=` in `Fill` adds
        // one more, which has to open the second part.
        int perPart = MeshStream.MaxVertices / TestUnits.BoxVertices;
        void Fill()
        {
            stream.Clear();
            for (int i = 0; i <= perPart; i++) stream.Add(box, new Vector3(i, 0, 0), Quaternion.Identity, Vector3.One, Brick, Vector4.Zero);
        }
        // The first filling grows the storage and so may allocate; only the second is measured.
        Fill();

        Assert.Equal(2, stream.PartCount);
        Assert.Equal(MeshStream.MaxVertices, stream[0].VertexCount);
        Assert.Equal(TestUnits.BoxVertices, stream[1].VertexCount);
        Assert.Equal(65535, stream[0].Indices[..stream[0].IndexCount].Max());
        // Indices start again from 0 in the new part, so its single box reaches 7.
        Assert.Equal(TestUnits.BoxVertices - 1, stream[1].Indices[..stream[1].IndexCount].Max());
        AssertNear(new Vector3(perPart + 0.5f, 0.5f, 0.5f), stream.Max);
        // The moving shapes are gathered into a stream every frame: the second filling reuses the first's storage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Raylib_style_meshes_are_welded_into_shared_corners_and_a_box_keeps_eight()
    {
        var unit = TestUnits.Unit(ShapeKind.Box, [0, 2, 1, 0, 3, 2, 0, 0, 1]); // a quad and one triangle with no area
        // Corners are renumbered in the order they are first used: 0, 2, 1, 3 become 0, 1, 2, 3.
        // So 0 2 1 turns into 0 1 2 and 0 3 2 into 0 3 1, while 0 0 1, with a repeated corner, is
        // dropped.
        Assert.Equal(4, unit.Positions.Length);
        Assert.Equal([0, 1, 2, 0, 3, 1], unit.Indices);
        Assert.Equal(TestUnits.BoxVertices, Details[0][ShapeKind.Box].Positions.Length);
        Assert.Equal(TestUnits.BoxVertices, Details[0].ForShadows[ShapeKind.Box].Positions.Length);
    }

    /// <summary>
    /// Turned and scaled corners carry float rounding, so they are compared within a tenth of a
    /// millimetre instead of exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
