using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged scenery of one ground cell, in world space: the shapes drawn the same at every distance, once, and
/// the small round shapes at each round-shape detail from full (first) to coarsest. A part is sent to the GPU the
/// first time it is drawn (or ahead of that, while a menu runs), and its copy in memory goes then: each is held
/// once, on the GPU or waiting for it.
/// </summary>
internal sealed class StaticChunk(BakedScenery.Chunk baked) : IDisposable
{
    private MeshStream? _fixedStream = baked.Fixed, _fixedCasterStream = baked.FixedCasters;
    private ChunkMeshes? _fixed;
    // What is not on the GPU yet; details made from the same stream (a cell without round shapes) share it.
    private readonly MeshStream?[] _roundStreams = (MeshStream?[])baked.Round.Clone();
    private readonly MeshStream?[] _roundCasterStreams = (MeshStream?[])baked.RoundCasters.Clone();
    // Which details hold the fixed shapes as well (see JoinedFrom), joined only as they are uploaded: the fixed
    // shapes are kept for that until the last of them is.
    private readonly bool[] _holdsFixed = Join(baked);
    private MeshStream? _joinFixed = Join(baked).Contains(true) ? baked.Fixed : null,
        _joinFixedCasters = Join(baked).Contains(true) ? baked.FixedCasters : null;
    private readonly ChunkMeshes?[] _round = new ChunkMeshes?[baked.Round.Length];
    // Makes the full detail when it is first drawn close by (null for a cell that keeps it like the others).
    private readonly NearRound? _near = baked.Near;
    // Frames the full detail has gone undrawn; it is let go after NearIdleFrames.
    private int _nearIdle;

    /// <summary>
    /// The coarsest details (from the one before the last) hold the fixed shapes too, so a chunk seen from afar, as
    /// most in a wide view are, is drawn and its shadows marked in one call each rather than two; the fixed shapes are
    /// then held twice on the GPU, a small price beside a draw call per far cell.
    /// </summary>
    public static int JoinedFrom(int detailCount) => Math.Max(1, detailCount - 2);

    private static bool[] Join(BakedScenery.Chunk baked)
    {
        var joined = new bool[baked.Round.Length];
        for (int i = JoinedFrom(joined.Length); i < joined.Length; i++)
            joined[i] = baked.Round[i] is { Vertices: > 0 } && baked.RoundCasters[i] is not null;
        return joined;
    }

    /// <summary>Whether detail <paramref name="i"/> holds the fixed shapes too: then <see cref="Fixed"/> is not drawn with it.</summary>
    public bool HoldsFixed(int i) => _holdsFixed[i];

    /// <summary>Frames (about ten seconds) a made full detail may go undrawn before it is let go.</summary>
    public const int NearIdleFrames = 600;

    /// <summary>Bounds of everything in the chunk.</summary>
    public Vector3 Min { get; } = baked.Min;
    public Vector3 Max { get; } = baked.Max;

    public Vector3 Center => (Min + Max) / 2;
    public float Radius => (Max - Min).Length() / 2;

    /// <summary>Radius round <see cref="Center"/> that holds every caster's own bounding sphere,
    /// which is what decides whether a shape is near enough to cast a shadow.</summary>
    public float ShadowRadius { get; } = baked.ShadowRadius;

    public bool HasCasters { get; } = baked.HasCasters;

    /// <summary>Whether any of its shapes is see-through (drawn blended).</summary>
    public bool SeeThrough { get; } = baked.SeeThrough;

    /// <summary>The shapes wider than a cell: mostly the ground under all the rest, so drawn after it.</summary>
    public bool Wide { get; } = baked.Wide;

    /// <summary>How many shapes were merged, for the renderer's counts.</summary>
    public int Shapes { get; } = baked.Shapes;

    public int DetailCount => _round.Length;

    /// <summary>Distance from a point to the nearest point of the chunk's bounds (0 inside).</summary>
    public float DistanceFrom(Vector3 point) => Vector3.Distance(point, Vector3.Clamp(point, Min, Max));

    /// <summary>The shapes drawn the same at every detail, uploaded now if this is their first use.</summary>
    public ChunkMeshes Fixed
    {
        get
        {
            if (_fixed is { } ready) return ready;
            _fixed = ChunkMeshes.Upload(_fixedStream!, _fixedCasterStream!);
            _fixedStream = _fixedCasterStream = null;
            return _fixed;
        }
    }

    /// <summary>The small round shapes at detail <paramref name="i"/>, uploaded now (and the full detail made in
    /// <paramref name="workspace"/>) if this is their first use.</summary>
    public ChunkMeshes Round(int i, NearRound.Workspace? workspace = null)
    {
        if (i == 0) _nearIdle = 0;
        if (_round[i] is { } ready) return ready;
        if (i == 0 && _near is not null)
        {
            _near.Make(workspace ?? throw new ArgumentNullException(nameof(workspace), "the full detail is made in a workspace"));
            return _round[0] = ChunkMeshes.Upload(workspace.Lit, workspace.Casters);
        }
        var stream = _roundStreams[i]!;
        bool joined = _holdsFixed[i];
        var meshes = joined
            ? ChunkMeshes.Upload(MeshStream.Joined(_joinFixed!, stream), MeshStream.Joined(_joinFixedCasters!, _roundCasterStreams[i]!))
            : ChunkMeshes.Upload(stream, _roundCasterStreams[i]!);
        bool joinsLeft = false;
        for (int j = 0; j < _round.Length; j++)
        {
            if (ReferenceEquals(_roundStreams[j], stream) && _holdsFixed[j] == joined)
            {
                _round[j] = meshes;
                _roundStreams[j] = null;
                _roundCasterStreams[j] = null;
            }
            joinsLeft |= _holdsFixed[j] && _roundStreams[j] is not null;
        }
        if (!joinsLeft) _joinFixed = _joinFixedCasters = null;
        return meshes;
    }

    /// <summary>Counts a frame in which the chunk was considered; a full detail undrawn for long enough is let go.</summary>
    public void Tick()
    {
        if (_near is null || _round[0] is not { } near || ++_nearIdle < NearIdleFrames) return;
        near.Dispose();
        _round[0] = null;
    }

    /// <summary>Uploads the first part not on the GPU yet (a full detail made when drawn is not); false when there is none.</summary>
    public bool UploadNext()
    {
        if (_fixed is null)
        {
            _ = Fixed;
            return true;
        }
        for (int i = _near is null ? 0 : 1; i < _round.Length; i++)
        {
            if (_round[i] is not null) continue;
            Round(i);
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        _fixed?.Dispose();
        _fixed = null;
        // Details may share meshes; each is freed once.
        for (int i = 0; i < _round.Length; i++)
        {
            if (_round[i] is { } d && Array.IndexOf(_round, d) == i) d.Dispose();
        }
        Array.Clear(_round);
    }
}
