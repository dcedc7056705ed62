using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// One detail level of a chunk on the GPU: every shape, lit and glowing, in as few meshes as raylib's indices
/// allow, and for the shadow pass the shapes that cast shadows, with their corners welded.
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
            result.Meshes = UploadAll(stream);
            result.Casters = UploadAll(casters);
        }
        catch
        {
            result.Dispose();
            throw;
        }
        return result;
    }

    private static Mesh[] UploadAll(MeshStream stream)
    {
        var meshes = new List<Mesh>();
        try
        {
            for (int i = 0; i < stream.PartCount; i++)
            {
                if (stream[i].VertexCount > 0) meshes.Add(UploadPart(stream[i]));
            }
        }
        catch
        {
            foreach (var m in meshes) Raylib.UnloadMesh(m);
            throw;
        }
        return [.. meshes];
    }

    private static Mesh UploadPart(MeshStream.Part part)
    {
        int count = part.VertexCount;
        var mesh = new Mesh(count, part.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        part.Positions.AsSpan(0, count * 3).CopyTo(new Span<float>(mesh.Vertices, count * 3));
        part.Normals.AsSpan(0, count * 3).CopyTo(new Span<float>(mesh.Normals, count * 3));
        part.Colors.AsSpan(0, count * 4).CopyTo(new Span<byte>(mesh.Colors, count * 4));
        part.ShapeXY.AsSpan(0, count * 2).CopyTo(new Span<float>(mesh.TexCoords, count * 2));
        part.ShapeZR.AsSpan(0, count * 2).CopyTo(new Span<float>(mesh.TexCoords2, count * 2));
        part.Indices.AsSpan(0, part.IndexCount).CopyTo(new Span<ushort>(mesh.Indices, part.IndexCount));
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

    public void Dispose()
    {
        foreach (var mesh in Meshes) Raylib.UnloadMesh(mesh);
        foreach (var mesh in Casters) Raylib.UnloadMesh(mesh);
        Meshes = Casters = [];
    }
}
