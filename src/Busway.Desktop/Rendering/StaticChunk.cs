using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged scenery of one ground cell, in world space, at each round-shape detail from full (first) to
/// coarsest; a cell without small round shapes holds the same meshes at every detail. A detail is sent to
/// the GPU the first time it is drawn, so entering a scene uploads only what its first view needs.
/// </summary>
internal sealed class StaticChunk(BakedScenery.Chunk baked) : IDisposable
{
    private BakedScenery.Chunk? _baked = baked;
    private readonly ChunkMeshes?[] _details = new ChunkMeshes?[baked.Details.Length];
    private int _uploaded;

    /// <summary>Bounds of everything in the chunk.</summary>
    public Vector3 Min { get; } = baked.Min;
    public Vector3 Max { get; } = baked.Max;

    public Vector3 Center => (Min + Max) / 2;
    public float Radius => (Max - Min).Length() / 2;

    /// <summary>Radius round <see cref="Center"/> that holds every caster's own bounding sphere,
    /// which is what decides whether a shape is near enough to cast a shadow.</summary>
    public float ShadowRadius { get; } = baked.ShadowRadius;

    public bool HasCasters { get; } = baked.Casters[0].Vertices > 0;

    /// <summary>How many shapes were merged, for the renderer's counts.</summary>
    public int Shapes { get; } = baked.Shapes;

    public int DetailCount => _details.Length;

    /// <summary>Distance from a point to the nearest point of the chunk's bounds (0 inside).</summary>
    public float DistanceFrom(Vector3 point) => Vector3.Distance(point, Vector3.Clamp(point, Min, Max));

    /// <summary>The meshes of one detail, uploaded now if this is their first use.</summary>
    public ChunkMeshes Detail(int i)
    {
        if (_details[i] is { } ready) return ready;
        var baked = _baked!;
        // Details made from the same stream share their meshes.
        int same = Array.IndexOf(baked.Details, baked.Details[i]);
        var meshes = same < i && _details[same] is { } shared ? shared : ChunkMeshes.Upload(baked.Details[i], baked.Casters[i]);
        for (int j = 0; j < _details.Length; j++)
        {
            if (ReferenceEquals(baked.Details[j], baked.Details[i]) && _details[j] is null)
            {
                _details[j] = meshes;
                _uploaded++;
            }
        }
        // Everything is on the GPU: the CPU copy can go.
        if (_uploaded == _details.Length) _baked = null;
        return meshes;
    }

    /// <summary>Uploads the first detail not on the GPU yet; false when there is none.</summary>
    public bool UploadNext()
    {
        for (int i = 0; i < _details.Length; i++)
        {
            if (_details[i] is not null) continue;
            Detail(i);
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        // Details may share meshes; each is freed once.
        for (int i = 0; i < _details.Length; i++)
        {
            if (_details[i] is { } d && Array.IndexOf(_details, d) == i) d.Dispose();
        }
        Array.Clear(_details);
    }
}
