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

    /// <summary>Sends every chunk to the GPU; call on the window's thread.</summary>
    public StaticBatch Upload(StaticGeometry marker)
    {
        var uploaded = new List<StaticChunk>(Chunks.Length);
        try
        {
            foreach (var c in Chunks)
            {
                var details = new ChunkMeshes[c.Details.Length];
                var chunk = new StaticChunk { Details = details, Min = c.Min, Max = c.Max, ShadowRadius = c.ShadowRadius, Shapes = c.Shapes };
                uploaded.Add(chunk);
                for (int i = 0; i < details.Length; i++)
                {
                    int same = Array.IndexOf(c.Details, c.Details[i]);
                    details[i] = same < i ? details[same] : ChunkMeshes.Upload(c.Details[i], c.Casters[i]);
                }
            }
        }
        catch
        {
            foreach (var chunk in uploaded) chunk.Dispose();
            throw;
        }
        var root = marker.Owner;
        return new StaticBatch(marker, Fingerprint, root.Position, root.Rotation, [.. uploaded]);
    }
}
