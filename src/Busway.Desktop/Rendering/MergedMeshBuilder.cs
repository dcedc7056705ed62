using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Collects unit shapes moved into world space, each vertex with its shape's colour and
/// the place and bounding radius of its shape (so the shader can tell which shapes are near
/// enough to cast shadows), and uploads them as indexed meshes. raylib indices are 16-bit, so a new mesh is begun
/// whenever the current one would pass 65 536 vertices.
/// </summary>
internal sealed unsafe class MergedMeshBuilder
{
    private const int MaxVertices = ushort.MaxValue + 1;

    private sealed class Part
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Rgba> Colors = [];
        public readonly List<Vector4> Origins = [];
        public readonly List<ushort> Indices = [];
    }

    private readonly List<Part> _parts = [];

    public bool IsEmpty => _parts.Count == 0;

    // What has been merged so far, mesh by mesh, until Upload lets it go.
    internal int PartCount => _parts.Count;
    internal IReadOnlyList<Vector3> PositionsOf(int part) => _parts[part].Positions;
    internal IReadOnlyList<Vector3> NormalsOf(int part) => _parts[part].Normals;
    internal IReadOnlyList<Rgba> ColorsOf(int part) => _parts[part].Colors;
    internal IReadOnlyList<Vector4> OriginsOf(int part) => _parts[part].Origins;
    internal IReadOnlyList<ushort> IndicesOf(int part) => _parts[part].Indices;
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);

    /// <summary>Adds <paramref name="unit"/> scaled to <paramref name="size"/>, turned and then moved to <paramref name="center"/>.</summary>
    public void Add(UnitShape unit, Vector3 center, Quaternion rotation, Vector3 size, Rgba color, Vector4 origin)
    {
        int count = unit.Positions.Length;
        if (_parts.Count == 0 || _parts[^1].Positions.Count + count > MaxVertices) _parts.Add(new Part());
        var part = _parts[^1];
        int first = part.Positions.Count;
        // Normals go through the inverse transpose of scale-then-rotate: divide by the scale, then rotate.
        var inverseSize = new Vector3(Inverse(size.X), Inverse(size.Y), Inverse(size.Z));
        var min = Min;
        var max = Max;
        for (int v = 0; v < count; v++)
        {
            var world = center + Vector3.Transform(unit.Positions[v] * size, rotation);
            var normal = Vector3.Transform(unit.Normals[v] * inverseSize, rotation);
            float length = normal.Length();
            part.Positions.Add(world);
            part.Normals.Add(length > 0 ? normal / length : Vector3.UnitY);
            part.Colors.Add(color);
            part.Origins.Add(origin);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        foreach (int i in unit.Indices) part.Indices.Add((ushort)(first + i));
        Min = min;
        Max = max;
    }

    /// <summary>Uploads everything to the GPU, one mesh per part; the CPU copies are let go at once.</summary>
    public Mesh[] Upload()
    {
        var meshes = new Mesh[_parts.Count];
        int uploaded = 0;
        try
        {
            for (; uploaded < meshes.Length; uploaded++) meshes[uploaded] = Upload(_parts[uploaded]);
        }
        catch
        {
            for (int i = 0; i < uploaded; i++) Raylib.UnloadMesh(meshes[i]);
            throw;
        }
        _parts.Clear();
        return meshes;
    }

    private static Mesh Upload(Part part)
    {
        int count = part.Positions.Count;
        var mesh = new Mesh(count, part.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        float* positions = mesh.Vertices, normals = mesh.Normals, originXY = mesh.TexCoords, originZR = mesh.TexCoords2;
        byte* colors = mesh.Colors;
        for (int i = 0; i < count; i++)
        {
            var p = part.Positions[i];
            var n = part.Normals[i];
            var c = part.Colors[i];
            var o = part.Origins[i];
            positions[3 * i] = p.X; positions[3 * i + 1] = p.Y; positions[3 * i + 2] = p.Z;
            normals[3 * i] = n.X; normals[3 * i + 1] = n.Y; normals[3 * i + 2] = n.Z;
            colors[4 * i] = c.R; colors[4 * i + 1] = c.G; colors[4 * i + 2] = c.B; colors[4 * i + 3] = c.A;
            originXY[2 * i] = o.X; originXY[2 * i + 1] = o.Y;
            originZR[2 * i] = o.Z; originZR[2 * i + 1] = o.W;
        }
        for (int i = 0; i < part.Indices.Count; i++) mesh.Indices[i] = part.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        // The GPU has its copy; only the index pointer must stay set, as it tells DrawMesh to draw indexed.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.TexCoords2);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.TexCoords = null;
        mesh.TexCoords2 = null;
        return mesh;
    }

    // A flat shape (zero size on an axis) keeps a usable normal instead of dividing by zero.
    private static float Inverse(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 1e6f;
}
