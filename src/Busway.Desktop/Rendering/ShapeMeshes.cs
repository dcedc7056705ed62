using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>raylib's unit meshes, which fit a 1x1x1 box, so an object's size is simply its scale.</summary>
internal static class ShapeMeshes
{
    /// <summary>A new unit mesh of the kind (not a capsule); the caller unloads it.</summary>
    public static Mesh Generate(ShapeKind kind, int roundSegments) => kind switch
    {
        // raylib's cylinder stands on the origin; Offset moves it to the centre.
        ShapeKind.Cylinder => Raylib.GenMeshCylinder(0.5f, 1, roundSegments),
        ShapeKind.Sphere => Raylib.GenMeshSphere(0.5f, roundSegments / 2, roundSegments),
        ShapeKind.Plane => Raylib.GenMeshPlane(1, 1, 1, 1),
        ShapeKind.Box => Raylib.GenMeshCube(1, 1, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "a capsule is made of a cylinder and two spheres"),
    };

    /// <summary>Vertical offset (in unit-mesh space) that centres the raw mesh on the origin.</summary>
    public static Vector3 Offset(ShapeKind kind) =>
        kind is ShapeKind.Cylinder or ShapeKind.Capsule ? new Vector3(0, -0.5f, 0) : Vector3.Zero;
}
