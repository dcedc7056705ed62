using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged scenery of one ground cell, in world space, at full detail and (when it holds
/// round shapes) with coarser round shapes for when the whole cell is far from the eye.
/// </summary>
internal sealed class StaticChunk : IDisposable
{
    public required ChunkMeshes Near;
    public required ChunkMeshes Far;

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
        if (!ReferenceEquals(Far, Near)) Far.Dispose();
        Near.Dispose();
    }
}
