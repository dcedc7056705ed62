using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// One unit mesh and one lit material per shape kind. Unit meshes fit a 1x1x1
/// box centred on the origin, so an object's size is simply its scale.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<ShapeKind>().Length];
    private readonly Material[] _materials = new Material[Enum.GetValues<ShapeKind>().Length];

    public ShapeMeshes(Shader shader, int roundSegments)
    {
        foreach (var kind in Enum.GetValues<ShapeKind>())
        {
            // A capsule is drawn as a cylinder and two spheres; its slot holds the open cylinder.
            _meshes[(int)kind] = kind == ShapeKind.Capsule ? _meshes[(int)ShapeKind.Cylinder] : Generate(kind, roundSegments);
        }
        for (int i = 0; i < _materials.Length; i++)
        {
            _materials[i] = Raylib.LoadMaterialDefault();
            _materials[i].Shader = shader;
        }
    }

    public Mesh Mesh(ShapeKind kind) => _meshes[(int)kind];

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

    /// <summary>The kind's material with its diffuse colour set for the next draw.</summary>
    public Material Material(ShapeKind kind, Color color)
    {
        ref var material = ref _materials[(int)kind];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (i == (int)ShapeKind.Capsule) continue; // shared with the cylinder
            Raylib.UnloadMesh(_meshes[i]);
        }
        foreach (var material in _materials)
        {
            // The shader belongs to LitShader; only the maps array is ours.
            Raylib.MemFree(material.Maps);
        }
    }
}
