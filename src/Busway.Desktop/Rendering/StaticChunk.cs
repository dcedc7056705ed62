using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged scenery of one ground cell, in world space, at each round-shape detail from full
/// (first) to coarsest; a cell without small round shapes holds the same meshes at every detail.
/// </summary>
internal sealed class StaticChunk : IDisposable
{
    public required ChunkMeshes[] Details;

    public ChunkMeshes Full => Details[0];

    /// <summary>Bounds of everything in the chunk.</summary>
    public Vector3 Min, Max;

    public Vector3 Center => (Min + Max) / 2;
    public float Radius => (Max - Min).Length() / 2;

    /// <summary>Radius round <see cref="Center"/> that holds every caster's own bounding sphere,
    /// which is what decides whether a shape is near enough to cast a shadow.</summary>
    public float ShadowRadius;

    /// <summary>How many shapes were merged, for the renderer's counts.</summary>
    public int Shapes;

    /// <summary>Distance from a point to the nearest point of the chunk's bounds (0 inside).</summary>
    public float DistanceFrom(Vector3 point) => Vector3.Distance(point, Vector3.Clamp(point, Min, Max));

    public void Dispose()
    {
        // Details may share meshes; each is freed once.
        for (int i = 0; i < Details.Length; i++)
        {
            if (Array.IndexOf(Details, Details[i]) == i) Details[i].Dispose();
        }
    }
}
