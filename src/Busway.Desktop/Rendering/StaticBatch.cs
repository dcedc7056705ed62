using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>The merged meshes of one scenery root, with the pose the root had when they were made.</summary>
internal sealed class StaticBatch(StaticGeometry marker, Vector3 position, Quaternion rotation, StaticChunk[] chunks) : IDisposable
{
    public StaticGeometry Marker { get; } = marker;
    public StaticChunk[] Chunks { get; } = chunks;

    /// <summary>Scenery is promised not to move; a root moved anyway is simply merged again.</summary>
    public bool IsStale(SceneObject root) => root.Position != position || root.Rotation != rotation;

    public void Dispose()
    {
        foreach (var chunk in Chunks) chunk.Dispose();
    }
}
