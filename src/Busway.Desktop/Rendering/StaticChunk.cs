using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged scenery of one ground cell, in world space, at each round-shape detail from full
/// (first) to coarsest; a cell without small round shapes holds the same meshes at every detail.
/// </summary>
internal sealed class StaticChunk : IDisposable
{
    public required ChunkMeshes[] Details;

    public ChunkMeshes Full => Details[0];

    /// <summary>Bounding sphere of everything in the chunk.</summary>
    public Vector3 Center;
    public float Radius;

    /// <summary>Radius round <see cref="Center"/> that holds every shape's own bounding sphere,
    /// which is what decides whether a shape is near enough to cast a shadow.</summary>
    public float ShadowRadius;

    /// <summary>How many shapes were merged, for the renderer's counts.</summary>
    public int Shapes;

    public void Dispose()
    {
        // Details may share meshes; each is freed once.
        for (int i = 0; i < Details.Length; i++)
        {
            if (Array.FindIndex(Details, 0, i, d => ReferenceEquals(d, Details[i])) < 0) Details[i].Dispose();
        }
    }
}
