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

    public UnitShapeSet(int roundSegments) : this(roundSegments, kind => FromRaylib(kind, roundSegments)) { }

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

    private static UnitShape FromRaylib(ShapeKind kind, int roundSegments)
    {
        var mesh = ShapeMeshes.Generate(kind, roundSegments);
        try { return new UnitShape(mesh, kind); }
        finally { Raylib.UnloadMesh(mesh); }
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
