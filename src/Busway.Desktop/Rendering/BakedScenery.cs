using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>Merged scenery made on the CPU and not yet uploaded: what a worker thread hands back.</summary>
internal sealed class BakedScenery(ulong fingerprint, BakedScenery.Chunk[] chunks)
{
    /// <summary>
    /// One cell: the shapes drawn the same at every distance (boxes, planes, large round shapes) and the small round
    /// shapes at each round-shape detail (full first; empty for a cell without any), each with its casters' shadow outlines;
    /// <see cref="Wide"/> for the shapes wider than a cell (the ground under everything), drawn after the cells, and
    /// whether any of its shapes is see-through.
    /// </summary>
    /// <remarks>A cell with small round shapes leaves its full detail (index 0) to <see cref="Near"/>, which makes it
    /// when the cell is first drawn close by; its streams are null there.</remarks>
    internal sealed record Chunk(MeshStream Fixed, MeshStream FixedCasters, MeshStream?[] Round, MeshStream?[] RoundCasters, NearRound? Near,
        Vector3 Min, Vector3 Max, float ShadowRadius, int Shapes, bool Wide, bool SeeThrough, bool HasCasters);

    public ulong Fingerprint { get; } = fingerprint;
    public Chunk[] Chunks { get; } = chunks;

    /// <summary>
    /// The batch of the marker's root (none for scenery merged ahead of its scene); each chunk's details go to the
    /// GPU as they are first drawn or uploaded ahead.
    /// </summary>
    public StaticBatch ToBatch(StaticGeometry? marker) => new(marker, Fingerprint,
        marker?.Owner.Position ?? default, marker?.Owner.Rotation ?? Quaternion.Identity, Array.ConvertAll(Chunks, c => new StaticChunk(c)));
}
