using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>The lean unit shapes of one round-shape detail, made from raylib's meshes of that detail.</summary>
internal sealed class UnitShapeSet
{
    private readonly UnitShape[] _units = new UnitShape[Enum.GetValues<ShapeKind>().Length];

    public UnitShapeSet(int roundSegments) : this(roundSegments, kind => FromRaylib(kind, roundSegments)) { }

    /// <param name="unitFor">The unit of every kind but the capsule, which is made of a cylinder and two spheres.</param>
    internal UnitShapeSet(int roundSegments, Func<ShapeKind, UnitShape> unitFor)
    {
        RoundSegments = roundSegments;
        foreach (var kind in Enum.GetValues<ShapeKind>())
            if (kind != ShapeKind.Capsule) _units[(int)kind] = unitFor(kind);
    }

    private static UnitShape FromRaylib(ShapeKind kind, int roundSegments)
    {
        var mesh = ShapeMeshes.Generate(kind, roundSegments);
        try { return new UnitShape(mesh, kind); }
        finally { Raylib.UnloadMesh(mesh); }
    }

    public int RoundSegments { get; }

    public UnitShape this[ShapeKind kind] => _units[(int)kind];

    /// <summary>
    /// How far (m) a round shape of <paramref name="radius"/> must be for this detail's outline to stray
    /// less than <paramref name="maxStrayPixels"/> from a true circle, at <paramref name="pixelsPerMeter"/> one metre away.
    /// </summary>
    public float DistanceFor(float radius, float pixelsPerMeter, float maxStrayPixels) =>
        radius * (1 - MathF.Cos(MathF.PI / RoundSegments)) * pixelsPerMeter / maxStrayPixels;
}
