using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>Merged scenery made on the CPU and not yet uploaded: what a worker thread hands back.</summary>
internal sealed class BakedScenery(ulong fingerprint, BakedScenery.Chunk[] chunks)
{
    /// <summary>One cell: its vertices and its shadow casters' at each round-shape detail (full first; equal details share streams).</summary>
    internal sealed record Chunk(MeshStream[] Details, MeshStream[] Casters, Vector3 Min, Vector3 Max, float ShadowRadius, int Shapes);

    public ulong Fingerprint { get; } = fingerprint;
    public Chunk[] Chunks { get; } = chunks;

    /// <summary>
    /// The batch of the marker's root (none for scenery merged ahead of its scene); each chunk's details go to the
    /// GPU as they are first drawn or uploaded ahead.
    /// </summary>
    public StaticBatch ToBatch(StaticGeometry? marker) => new(marker, Fingerprint,
        marker?.Owner.Position ?? default, marker?.Owner.Rotation ?? Quaternion.Identity, Array.ConvertAll(Chunks, c => new StaticChunk(c)));
}
