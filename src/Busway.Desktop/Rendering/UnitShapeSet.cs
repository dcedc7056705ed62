using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The lean unit shapes of one round-shape detail, made from raylib's meshes of that detail, plus the parts
/// shapes are merged from: a cylinder's side without its end discs and the upper half of a sphere (a capsule),
/// a box or cylinder without its bottom (one standing on the ground), and the same set welded for shadows.
/// </summary>
internal sealed class UnitShapeSet
{
    private readonly UnitShape[] _units = new UnitShape[Enum.GetValues<ShapeKind>().Length];
    private readonly UnitShape _boxWithoutBottom = null!, _cylinderWithoutBottom = null!;

    /// <param name="unitFor">The unit of every kind but the capsule, which is made of a cylinder's side and two half spheres.</param>
    internal UnitShapeSet(int roundSegments, Func<ShapeKind, UnitShape> unitFor)
    {
        RoundSegments = roundSegments;
        foreach (var kind in Enum.GetValues<ShapeKind>())
            if (kind != ShapeKind.Capsule) _units[(int)kind] = unitFor(kind);
        // All its faces are flat: lit by their own planes, its corners are shared.
        _units[(int)ShapeKind.Box] = UnitShape.FlatShaded(_units[(int)ShapeKind.Box]);
        // The side is where the normals are level.
        CylinderSide = UnitShape.Subset(this[ShapeKind.Cylinder], (_, n) => MathF.Abs(n.Y) < 0.01f);
        HalfSphere = UpperHalf(this[ShapeKind.Sphere]);
        _boxWithoutBottom = UnitShape.WithoutBottom(this[ShapeKind.Box]);
        _cylinderWithoutBottom = UnitShape.WithoutBottom(this[ShapeKind.Cylinder]);
        ForShadows = new UnitShapeSet(this);
    }

    // The same shapes welded by position, for shadow marks.
    private UnitShapeSet(UnitShapeSet lit)
    {
        RoundSegments = lit.RoundSegments;
        foreach (var kind in Enum.GetValues<ShapeKind>())
            if (kind != ShapeKind.Capsule) _units[(int)kind] = UnitShape.WeldedByPosition(lit[kind]);
        CylinderSide = UnitShape.WeldedByPosition(lit.CylinderSide);
        HalfSphere = UnitShape.WeldedByPosition(lit.HalfSphere);
        _boxWithoutBottom = _units[(int)ShapeKind.Box];
        _cylinderWithoutBottom = _units[(int)ShapeKind.Cylinder];
        ForShadows = this;
    }

    public int RoundSegments { get; }

    public UnitShape this[ShapeKind kind] => _units[(int)kind];

    /// <summary>A unit cylinder's side (standing on the origin, as raylib's cylinder does) without its end discs.</summary>
    public UnitShape CylinderSide { get; }

    /// <summary>The upper half of the unit sphere, equator included.</summary>
    public UnitShape HalfSphere { get; }

    /// <summary>A box or cylinder without its downward face, for one standing upright so low no camera sees under it.</summary>
    public UnitShape WithoutBottom(ShapeKind kind) => kind == ShapeKind.Box ? _boxWithoutBottom : _cylinderWithoutBottom;

    /// <summary>The same shapes with every corner welded, normals or not: enough for drawing shadows.</summary>
    public UnitShapeSet ForShadows { get; }

    /// <summary>How far a round shape's outline at this detail strays inside the true circle, for a radius of 1.</summary>
    public float StrayPerRadius => 1 - MathF.Cos(MathF.PI / RoundSegments);

    /// <summary>
    /// How far (m) a round shape of <paramref name="radius"/> must be for this detail's outline to stray
    /// less than <paramref name="maxStrayPixels"/> from a true circle, at <paramref name="pixelsPerMeter"/> one metre away.
    /// </summary>
    public float DistanceFor(float radius, float pixelsPerMeter, float maxStrayPixels) =>
        radius * StrayPerRadius * pixelsPerMeter / maxStrayPixels;

    /// <summary>
    /// The sets of several details, one worker thread each. raylib uploads the meshes it generates, so they are
    /// generated and copied out here, on the window's thread (a millisecond or two); the welding and trimming that
    /// turn them into unit shapes, the bulk of the work, runs on the workers while the window's thread goes on.
    /// </summary>
    public static Task<UnitShapeSet[]> MakeAsync(IReadOnlyList<int> roundSegments)
    {
        var sets = new Task<UnitShapeSet>[roundSegments.Count];
        for (int i = 0; i < sets.Length; i++)
        {
            int segments = roundSegments[i];
            var copies = new Dictionary<ShapeKind, MeshCopy>();
            foreach (var kind in Enum.GetValues<ShapeKind>())
                if (kind != ShapeKind.Capsule) copies[kind] = MeshCopy.Of(kind, segments);
            sets[i] = Task.Run(() => new UnitShapeSet(segments, kind => copies[kind].Unit(kind)));
        }
        return Task.WhenAll(sets);
    }

    /// <summary>One of raylib's unit meshes, copied into arrays of our own that any thread may read.</summary>
    private sealed unsafe class MeshCopy(float[] positions, float[] normals, ushort[]? indices, int vertices, int triangles)
    {
        public static MeshCopy Of(ShapeKind kind, int roundSegments)
        {
            var mesh = ShapeMeshes.Generate(kind, roundSegments);
            try
            {
                var positions = new Span<float>(mesh.Vertices, 3 * mesh.VertexCount).ToArray();
                var normals = new Span<float>(mesh.Normals, 3 * mesh.VertexCount).ToArray();
                ushort[]? indices = mesh.Indices != null ? new Span<ushort>(mesh.Indices, 3 * mesh.TriangleCount).ToArray() : null;
                return new MeshCopy(positions, normals, indices, mesh.VertexCount, mesh.TriangleCount);
            }
            finally { Raylib.UnloadMesh(mesh); }
        }

        public UnitShape Unit(ShapeKind kind)
        {
            fixed (float* p = positions, n = normals)
            fixed (ushort* i = indices)
            {
                var mesh = new Mesh { VertexCount = vertices, TriangleCount = triangles, Vertices = p, Normals = n, Indices = i };
                return new UnitShape(mesh, kind);
            }
        }
    }

    /// <summary>
    /// Everything at or above the equator (the sphere's ring count is even, so the equator is a ring of its own),
    /// turned so its pole is up: raylib's sphere may have its poles on Z.
    /// </summary>
    private static UnitShape UpperHalf(UnitShape sphere)
    {
        bool poleOnY = Array.Exists(sphere.Positions, p => MathF.Abs(p.Y - 0.5f) < 1e-4f);
        if (poleOnY) return UnitShape.Subset(sphere, (p, _) => p.Y >= -1e-4f);
        var half = UnitShape.Subset(sphere, (p, _) => p.Z >= -1e-4f);
        var zUp = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, -MathF.PI / 2);
        return UnitShape.Turned(half, zUp);
    }
}
