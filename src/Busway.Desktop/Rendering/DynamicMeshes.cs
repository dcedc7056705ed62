using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// GPU meshes refilled every frame from a <see cref="MeshStream"/>: the moving shapes of one frame, drawn in
/// a call or two instead of one call each. Each mesh has room for what its stream part has held at most (made
/// again, twice as large, when the part outgrows it); only what is used is sent.
/// </summary>
internal sealed unsafe class DynamicMeshes : IDisposable
{
    // raylib's buffer slots in a mesh's vertex buffer list.
    private const int PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2, ColorSlot = 3, TexCoord2Slot = 5, IndexSlot = 6;

    // The smallest room a mesh is made with, in vertices.
    private const int LeastRoom = 1024;

    private readonly List<Mesh> _meshes = [];
    // Each mesh's room in vertices and indices (a mesh in use says only what it holds now).
    private readonly List<(int Vertices, int Indices)> _room = [];
    private readonly List<Mesh> _inUse = [];

    /// <summary>The meshes to draw this frame, each cut to what it holds.</summary>
    public IReadOnlyList<Mesh> InUse => _inUse;

    /// <summary>Sends the stream's vertices, growing the set of meshes when the stream has more parts than ever.</summary>
    public void Upload(MeshStream stream)
    {
        _inUse.Clear();
        for (int i = 0; i < stream.PartCount; i++)
        {
            var part = stream[i];
            if (part.IndexCount == 0) continue;
            int n = part.VertexCount;
            if (i == _meshes.Count)
            {
                _meshes.Add(default);
                _room.Add((0, 0));
            }
            if (n > _room[i].Vertices || part.IndexCount > _room[i].Indices)
            {
                if (_room[i].Vertices > 0) Raylib.UnloadMesh(_meshes[i]);
                // Indices come in threes, a triangle each.
                var room = (Grow(_room[i].Vertices, n, MeshStream.MaxVertices), 3 * Grow(_room[i].Indices / 3, part.IndexCount / 3, MeshStream.MaxIndices / 3));
                _meshes[i] = Create(room.Item1, room.Item2);
                _room[i] = room;
            }
            var mesh = _meshes[i];
            fixed (float* p = part.Positions) Raylib.UpdateMeshBuffer(mesh, PositionSlot, p, n * 3 * sizeof(float), 0);
            fixed (float* p = part.Normals) Raylib.UpdateMeshBuffer(mesh, NormalSlot, p, n * 3 * sizeof(float), 0);
            fixed (byte* p = part.Colors) Raylib.UpdateMeshBuffer(mesh, ColorSlot, p, n * 4, 0);
            fixed (float* p = part.ShapeXY) Raylib.UpdateMeshBuffer(mesh, TexCoordSlot, p, n * 2 * sizeof(float), 0);
            fixed (float* p = part.ShapeZR) Raylib.UpdateMeshBuffer(mesh, TexCoord2Slot, p, n * 2 * sizeof(float), 0);
            fixed (ushort* p = part.Indices) Raylib.UpdateMeshBuffer(mesh, IndexSlot, p, part.IndexCount * sizeof(ushort), 0);
            mesh.VertexCount = n;
            mesh.TriangleCount = part.IndexCount / 3;
            _inUse.Add(mesh);
        }
    }

    private static int Grow(int room, int needed, int most)
    {
        int grown = Math.Max(Math.Max(room * 2, LeastRoom), needed);
        return Math.Min(grown, most);
    }

    private static Mesh Create(int vertices, int indices)
    {
        var mesh = new Mesh(vertices, indices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.TexCoords2);
        Raylib.MemFree(mesh.Indices);
        mesh.Vertices = mesh.Normals = mesh.TexCoords = mesh.TexCoords2 = null;
        mesh.Colors = null;
        // DrawMesh draws indexed when the index pointer is set; a token allocation keeps it set (and UnloadMesh frees it).
        mesh.Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort));
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (_room[i].Vertices > 0) Raylib.UnloadMesh(_meshes[i]);
        }
        _meshes.Clear();
        _room.Clear();
        _inUse.Clear();
    }
}
