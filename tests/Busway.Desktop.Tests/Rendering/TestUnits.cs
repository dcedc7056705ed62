using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Tests.Rendering;

/// <summary>
/// Small stand-ins for raylib's unit meshes, read through the same <see cref="UnitShape"/> constructor as the real
/// ones: a box's eight corners for the full detail of every kind, four of them for a round shape's coarse detail.
/// Cylinders stand on the origin as raylib's do; the rest are centred on it.
/// </summary>
internal static unsafe class TestUnits
{
    public const int BoxVertices = 8;
    public const int CoarseVertices = 4;

    private static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    private static readonly int[] BoxTriangles =
        [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];

    private static readonly int[] TetraTriangles = [0, 2, 5, 0, 5, 7, 0, 7, 2, 2, 7, 5];

    public static UnitShapeSet Full() => new(24, kind => Unit(kind, BoxTriangles));

    /// <summary>Round shapes coarse, the rest as in <see cref="Full"/>.</summary>
    public static UnitShapeSet Coarse() =>
        new(8, kind => Unit(kind, kind is ShapeKind.Sphere or ShapeKind.Cylinder ? TetraTriangles : BoxTriangles));

    /// <summary>Unindexed triangles, one vertex per corner use, as raylib hands its round meshes over.</summary>
    public static UnitShape Unit(ShapeKind kind, int[] triangles)
    {
        var lift = kind == ShapeKind.Cylinder ? new Vector3(0, 0.5f, 0) : Vector3.Zero;
        var positions = new float[triangles.Length * 3];
        var normals = new float[triangles.Length * 3];
        for (int i = 0; i < triangles.Length; i++)
        {
            var p = Corners[triangles[i]] + lift;
            var n = Vector3.Normalize(Corners[triangles[i]]);
            (positions[3 * i], positions[3 * i + 1], positions[3 * i + 2]) = (p.X, p.Y, p.Z);
            (normals[3 * i], normals[3 * i + 1], normals[3 * i + 2]) = (n.X, n.Y, n.Z);
        }
        fixed (float* v = positions, n = normals)
        {
            var mesh = new Mesh { VertexCount = triangles.Length, TriangleCount = triangles.Length / 3, Vertices = v, Normals = n };
            return new UnitShape(mesh, kind);
        }
    }
}
