using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// One detail level of a chunk: the lit shapes that cast shadows, the lit ones that do not
/// (planes), and the unlit (glowing) ones; each may take several meshes.
/// </summary>
internal sealed class ChunkMeshes : IDisposable
{
    public Mesh[] Casters = [];
    public Mesh[] Flat = [];
    public Mesh[] Unlit = [];

    public void Dispose()
    {
        foreach (var mesh in Casters) Raylib.UnloadMesh(mesh);
        foreach (var mesh in Flat) Raylib.UnloadMesh(mesh);
        foreach (var mesh in Unlit) Raylib.UnloadMesh(mesh);
        Casters = Flat = Unlit = [];
    }
}
