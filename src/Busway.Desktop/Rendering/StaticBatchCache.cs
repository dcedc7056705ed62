using System.Collections.Concurrent;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged meshes of every scenery root seen so far. A root's meshes are made the first time it is drawn,
/// unless they are ready already: scenery handed to <see cref="MergeAhead"/> is merged on a worker thread and
/// then sent to the GPU a little each frame (while a menu or a loading screen runs), and the meshes of a root
/// that is gone are kept for a while, so a scene entered again with the same scenery takes them over at once.
/// Either way a root's shapes are read and fingerprinted first, so only meshes of exactly the same shapes are reused.
/// </summary>
internal sealed class StaticBatchCache(Action<string> log) : IDisposable
{
    // Meshes kept for roots that are gone; the city and a parking level or two fit.
    private const int MaxKept = 4;

    private readonly Dictionary<StaticGeometry, StaticBatch> _byMarker = [];
    private readonly List<StaticBatch> _batches = [];
    private readonly List<StaticBatch> _kept = [];
    // Scenery merged ahead of its scene, on its way to the GPU; kept however many there are, until a root takes it.
    private readonly List<StaticBatch> _uploadingAhead = [];
    // Roots whose merge failed are drawn shape by shape rather than retried every frame.
    private readonly HashSet<StaticGeometry> _failed = [];
    private readonly ConcurrentDictionary<ulong, BakedScenery> _merged = new();
    private UnitShapeSet[] _details = [];
    private (int Segments, Task<UnitShapeSet[]> Sets)? _detailsAhead;
    private Func<IEnumerable<SceneObject>>? _sceneryAhead;
    private float _aheadGroundY;
    private Task? _merging;
    private bool _reportedAheadFault;

    /// <summary>Round-shape details of the coarser levels, as at the lower qualities.</summary>
    private static readonly int[] CoarseSegments = [24, 16, 12, 8];

    /// <summary>The round-shape details every batch holds, full first.</summary>
    public IReadOnlyList<UnitShapeSet> Details => _details;

    public int Count => _batches.Count;

    /// <summary>
    /// Starts making the round-shape details of <paramref name="roundSegments"/> on worker threads, so the first
    /// frame, which needs them, finds them ready or nearly so instead of making them itself.
    /// </summary>
    public void PrepareAhead(int roundSegments)
    {
        if (_details.Length > 0 && roundSegments == _details[0].RoundSegments) return;
        _detailsAhead = (roundSegments, UnitShapeSet.MakeAsync(SegmentsFor(roundSegments)));
    }

    /// <summary>Drops everything when the round shapes' detail has changed since the batches were made.</summary>
    public void Prepare(int roundSegments)
    {
        if (_details.Length > 0 && roundSegments == _details[0].RoundSegments) return;
        WaitForMerging();
        Clear();
        _details = DetailsFor(roundSegments);
        if (_sceneryAhead is not null) StartMerging();
    }

    // Kept apart from Prepare: the lambda's captured variable would cost Prepare an allocation every frame.
    private UnitShapeSet[] DetailsFor(int roundSegments)
    {
        var ahead = _detailsAhead;
        _detailsAhead = null;
        var making = ahead is { } a && a.Segments == roundSegments ? a.Sets : UnitShapeSet.MakeAsync(SegmentsFor(roundSegments));
        return making.GetAwaiter().GetResult();
    }

    private static int[] SegmentsFor(int roundSegments) => [roundSegments, .. CoarseSegments.Where(s => s < roundSegments)];

    /// <summary>
    /// Merges, on a worker thread, the scenery roots <paramref name="sceneries"/> builds (objects not in any
    /// world, built on that thread), so the scenes that show them later find their meshes ready.
    /// </summary>
    public void MergeAhead(Func<IEnumerable<SceneObject>> sceneries, float groundY)
    {
        _sceneryAhead = sceneries;
        _aheadGroundY = groundY;
        if (_details.Length > 0) StartMerging();
    }

    private void StartMerging()
    {
        var details = _details;
        var build = _sceneryAhead!;
        float groundY = _aheadGroundY;
        _merging = Task.Run(() =>
        {
            foreach (var root in build())
            {
                foreach (var marker in Markers(root))
                {
                    var scenery = StaticBaker.Collect(marker.Owner, marker.CellSize, groundY);
                    _merged.TryAdd(scenery.Fingerprint, StaticBaker.Build(scenery, details));
                }
            }
        });
    }

    private static IEnumerable<StaticGeometry> Markers(SceneObject root)
    {
        if (root.Get<StaticGeometry>() is { } marker)
        {
            yield return marker;
            yield break;
        }
        foreach (var child in root.Children)
            foreach (var m in Markers(child)) yield return m;
    }

    private void WaitForMerging()
    {
        if (_merging is null) return;
        try { _merging.Wait(); }
        catch (AggregateException e) when (!_reportedAheadFault)
        {
            _reportedAheadFault = true;
            log($"Rendering: scenery could not be merged ahead ({e.InnerException?.GetType().Name}: {e.InnerException?.Message}); it is merged when first seen");
        }
        catch (AggregateException) { }
        _merging = null;
    }

    /// <summary>The root's batch, merged now if needed; null when it cannot be merged.</summary>
    public StaticBatch? For(StaticGeometry marker, float groundY)
    {
        if (_details.Length == 0) throw new InvalidOperationException("Prepare the cache before asking it for batches.");
        if (_byMarker.TryGetValue(marker, out var batch))
        {
            if (!batch.IsStale(marker.Owner)) return batch;
            Remove(batch);
            batch.Dispose();
        }
        if (_failed.Contains(marker)) return null;
        try
        {
            var scenery = StaticBaker.Collect(marker, groundY);
            batch = TakeKept(scenery.Fingerprint, marker);
            if (batch is null && _merging is { IsCompleted: false })
            {
                // Whatever is being merged ahead may be this very scenery: better to wait for it than to merge it twice.
                WaitForMerging();
                batch = TakeKept(scenery.Fingerprint, marker);
            }
            batch ??= StaticBaker.Build(scenery, _details).ToBatch(marker);
        }
        catch (Exception e)
        {
            _failed.Add(marker);
            log($"Rendering: the scenery under '{marker.Owner.Name}' could not be merged ({e.GetType().Name}: {e.Message}); drawing it shape by shape");
            return null;
        }
        _byMarker.Add(marker, batch);
        _batches.Add(batch);
        return batch;
    }

    private StaticBatch? TakeKept(ulong fingerprint, StaticGeometry marker)
    {
        CollectMerged();
        var batch = Take(_uploadingAhead, fingerprint) ?? Take(_kept, fingerprint);
        batch?.Adopt(marker);
        return batch;

        static StaticBatch? Take(List<StaticBatch> from, ulong fingerprint)
        {
            for (int i = 0; i < from.Count; i++)
            {
                if (from[i].Fingerprint != fingerprint) continue;
                var batch = from[i];
                from.RemoveAt(i);
                return batch;
            }
            return null;
        }
    }

    /// <summary>Scenery the worker has finished merging becomes batches waiting for their roots.</summary>
    private void CollectMerged()
    {
        if (_merged.IsEmpty) return;
        foreach (var (fingerprint, baked) in _merged)
        {
            // A scene started straight away (--scene) may already show this scenery from meshes merged on the spot.
            if (_merged.TryRemove(fingerprint, out _) && !_batches.Exists(b => b.Fingerprint == fingerprint))
                _uploadingAhead.Add(baked.ToBatch(null));
        }
    }

    /// <summary>
    /// Sends scenery merged ahead to the GPU for at most <paramref name="budgetSeconds"/> of this frame, one chunk
    /// detail at a time, so a scene that shows it later finds it uploaded.
    /// </summary>
    public void UploadAhead(double budgetSeconds)
    {
        if (_merging is { IsCompleted: false } && _merged.IsEmpty) return;
        CollectMerged();
        if (_uploadingAhead.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var batch in _uploadingAhead)
        {
            while (batch.UploadNext())
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= budgetSeconds) return;
            }
        }
    }

    /// <summary>Keeps the meshes of roots that no longer exist for a later root with the same shapes.</summary>
    public void Sweep()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (batch.Marker is { IsAlive: true }) continue;
            Remove(batch);
            _kept.Add(batch);
            if (_kept.Count > MaxKept)
            {
                _kept[0].Dispose();
                _kept.RemoveAt(0);
            }
        }
        if (_failed.Count > 0) _failed.RemoveWhere(m => !m.IsAlive);
    }

    private void Remove(StaticBatch batch)
    {
        if (batch.Marker is { } marker) _byMarker.Remove(marker);
        _batches.Remove(batch);
    }

    private void Clear()
    {
        foreach (var batch in _batches) batch.Dispose();
        foreach (var batch in _kept) batch.Dispose();
        foreach (var batch in _uploadingAhead) batch.Dispose();
        _batches.Clear();
        _kept.Clear();
        _uploadingAhead.Clear();
        _byMarker.Clear();
        _failed.Clear();
        _merged.Clear();
    }

    public void Dispose()
    {
        WaitForMerging();
        Clear();
    }
}
