using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// One part of a chunk on the GPU: its shapes, lit and glowing, in as few meshes as raylib's indices allow, and for
/// the shadow pass the outlines of their shadows. Drawn lit, a shape's place is not needed (only whether it glows):
/// those meshes go without it, a fifth less to store and to fetch per vertex.
/// </summary>
internal sealed unsafe class ChunkMeshes : IDisposable
{
    /// <summary>What the chunk draws.</summary>
    public Mesh[] Meshes = [];

    /// <summary>What the chunk's shadow casters are marked with.</summary>
    public Mesh[] Casters = [];

    public static ChunkMeshes Upload(MeshStream stream, MeshStream casters)
    {
        var result = new ChunkMeshes();
        try
        {
            result.Meshes = UploadAll(stream, withPlace: false);
            result.Casters = UploadAll(casters, withPlace: true);
        }
        catch
        {
            result.Dispose();
            throw;
        }
        return result;
    }

    private static Mesh[] UploadAll(MeshStream stream, bool withPlace)
    {
        var meshes = new List<Mesh>();
        try
        {
            for (int i = 0; i < stream.PartCount; i++)
            {
                if (stream[i].VertexCount > 0) meshes.Add(UploadPart(stream[i], withPlace));
            }
        }
        catch
        {
            foreach (var m in meshes) Raylib.UnloadMesh(m);
            throw;
        }
        return [.. meshes];
    }

    private static Mesh UploadPart(MeshStream.Part part, bool withPlace)
    {
        int count = part.VertexCount;
        var mesh = new Mesh(count, part.IndexCount / 3);
        // raylib reads the arrays straight from the stream while it hands them to the GPU: no copy of its own.
        fixed (float* positions = part.Positions, normals = part.Normals, xy = part.ShapeXY, zr = part.ShapeZR)
        fixed (byte* colors = part.Colors)
        fixed (ushort* indices = part.Indices)
        {
            mesh.Vertices = positions;
            mesh.Normals = normals;
            mesh.Colors = colors;
            // The shader reads the place (x, y) only while marking shadows; without it the attribute keeps its default.
            mesh.TexCoords = withPlace ? xy : null;
            mesh.TexCoords2 = zr;
            mesh.Indices = indices;
            Raylib.UploadMesh(ref mesh, false);
        }
        mesh.Vertices = mesh.Normals = mesh.TexCoords = mesh.TexCoords2 = null;
        mesh.Colors = null;
        // DrawMesh draws indexed when the index pointer is set; a token allocation keeps it set (and UnloadMesh frees it).
        mesh.Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort));
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in Meshes) Raylib.UnloadMesh(mesh);
        foreach (var mesh in Casters) Raylib.UnloadMesh(mesh);
        Meshes = Casters = [];
    }
}
