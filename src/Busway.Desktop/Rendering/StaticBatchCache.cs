using System.Collections.Concurrent;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged meshes of every scenery root in use, and of the scenery the player can reach next. A root's meshes are
/// made the first time it is drawn, unless they are ready already: the scenery named in <see cref="KeepAhead"/> is
/// merged on a worker thread and then sent to the GPU a little each frame (while a menu or a loading screen runs),
/// and the meshes of a root that is gone are kept while its scenery stays within reach, so a scene entered again with
/// the same scenery takes them over at once. What falls out of reach is let go. Either way a root's shapes are read
/// and fingerprinted first, so only meshes of exactly the same shapes are reused.
/// </summary>
internal sealed class StaticBatchCache(Action<string> log) : IDisposable
{
    // Meshes kept for roots that are gone and were never merged ahead (a level's route marks): a few small ones.
    private const int MaxKeptUnnamed = 4;

    private readonly Dictionary<StaticGeometry, StaticBatch> _byMarker = [];
    private readonly List<StaticBatch> _batches = [];
    private readonly List<StaticBatch> _kept = [];
    // Scenery merged ahead of its scene, on its way to the GPU, until a root takes it or it falls out of reach.
    private readonly List<StaticBatch> _uploadingAhead = [];
    // Roots whose merge failed are drawn shape by shape rather than retried every frame.
    private readonly HashSet<StaticGeometry> _failed = [];

    // Handed over by the worker: what it merged, for which key, in which generation of details and sun.
    private readonly ConcurrentQueue<(int Generation, string Key, BakedScenery Baked)> _merged = new();
    private readonly ConcurrentQueue<string> _faults = new();
    // The key each fingerprint merged ahead was named by: what decides whether its meshes stay.
    private readonly Dictionary<ulong, string> _aheadKeys = [];
    private readonly List<string> _wanted = [];
    private readonly HashSet<string> _started = [];
    private Func<string, IEnumerable<SceneObject>>? _build;
    private float _aheadGroundY;
    private Task _merging = Task.CompletedTask;
    private int _generation;
    private bool _reportedAheadFault;
    private bool _letGo;

    private UnitShapeSet[] _details = [];
    private (int Segments, Task<UnitShapeSet[]> Sets)? _detailsAhead;
    // The shadows the batches' casters are outlined for.
    private SunShadow? _sun;

    /// <summary>Round-shape details of the coarser levels, as at the lower qualities.</summary>
    private static readonly int[] CoarseSegments = [24, 16, 12, 8];

    /// <summary>The round-shape details every batch holds, full first.</summary>
    public IReadOnlyList<UnitShapeSet> Details => _details;

    public int Count => _batches.Count;

    /// <summary>
    /// Whether meshes were let go, or scenery merged ahead finished its way to the GPU (leaving its copy in memory
    /// behind), since this was last asked: memory worth giving back.
    /// </summary>
    public bool TakeLetGo()
    {
        bool letGo = _letGo;
        _letGo = false;
        return letGo;
    }

    /// <summary>
    /// Starts making the round-shape details of <paramref name="roundSegments"/> on worker threads, so the first
    /// frame, which needs them, finds them ready or nearly so instead of making them itself.
    /// </summary>
    public void PrepareAhead(int roundSegments)
    {
        if (_details.Length > 0 && roundSegments == _details[0].RoundSegments) return;
        _detailsAhead = (roundSegments, UnitShapeSet.MakeAsync(SegmentsFor(roundSegments)));
    }

    /// <summary>
    /// Drops everything when the round shapes' detail has changed since the batches were made, or the sun throws its
    /// shadows another way than they were outlined for; with no shadows to draw (<paramref name="sun"/> null) the
    /// outlines are simply not drawn, and kept for when the sun is back.
    /// </summary>
    public void Prepare(int roundSegments, SunShadow? sun)
    {
        if (_details.Length > 0 && roundSegments == _details[0].RoundSegments && (sun is null || sun == _sun)) return;
        WaitForMerging();
        Clear();
        _sun = sun;
        if (_details.Length == 0 || roundSegments != _details[0].RoundSegments) _details = DetailsFor(roundSegments);
        StartMerging();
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
    /// Keeps merged ahead the scenery of exactly these <paramref name="keys"/>: what is not merged yet is built by
    /// <paramref name="build"/> (objects not in any world, built on a worker thread) and merged there; what was merged
    /// ahead for a key no longer named is let go, once no root shows it. Cheap when the keys are the same as last time.
    /// </summary>
    public void KeepAhead(IReadOnlyList<string> keys, Func<string, IEnumerable<SceneObject>> build, float groundY)
    {
        if (_build == build && SameKeys(keys)) return;
        _build = build;
        _aheadGroundY = groundY;
        _wanted.Clear();
        for (int i = 0; i < keys.Count; i++) _wanted.Add(keys[i]);
        _started.RemoveWhere(k => !_wanted.Contains(k));
        LetGo(_kept);
        LetGo(_uploadingAhead);
        StartMerging();
    }

    private bool SameKeys(IReadOnlyList<string> keys)
    {
        if (keys.Count != _wanted.Count) return false;
        for (int i = 0; i < keys.Count; i++)
        {
            if (!string.Equals(keys[i], _wanted[i], StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>Whether meshes made for this fingerprint are worth keeping with no root showing them; null when it was never merged ahead.</summary>
    private bool? InReach(ulong fingerprint) => _aheadKeys.TryGetValue(fingerprint, out var key) ? _wanted.Contains(key) : null;

    private void LetGo(List<StaticBatch> batches)
    {
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            if (InReach(batches[i].Fingerprint) != false) continue;
            batches[i].Dispose();
            batches.RemoveAt(i);
            _letGo = true;
        }
    }

    /// <summary>Queues a merge on the worker for each wanted key not merged or merging yet, one key after another.</summary>
    private void StartMerging()
    {
        if (_details.Length == 0 || _build is null) return;
        foreach (var key in _wanted)
        {
            if (!_started.Add(key)) continue;
            var details = _details;
            var sun = _sun;
            var build = _build;
            float groundY = _aheadGroundY;
            int generation = _generation;
            _merging = _merging.ContinueWith(_ => Merge(generation, key, build, details, sun, groundY), TaskScheduler.Default);
        }
    }

    private void Merge(int generation, string key, Func<string, IEnumerable<SceneObject>> build, UnitShapeSet[] details, SunShadow? sun, float groundY)
    {
        try
        {
            foreach (var root in build(key))
            {
                foreach (var marker in Markers(root))
                {
                    var scenery = StaticBaker.Collect(marker.Owner, marker.CellSize, groundY);
                    _merged.Enqueue((generation, key, StaticBaker.Build(scenery, details, sun)));
                }
            }
        }
        catch (Exception e)
        {
            _faults.Enqueue($"{key} ({e.GetType().Name}: {e.Message})");
        }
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
        try { _merging.Wait(); }
        catch (AggregateException) { }
        _merging = Task.CompletedTask;
        CollectMerged();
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
            if (batch is null && !_merging.IsCompleted)
            {
                // Whatever is being merged ahead may be this very scenery: better to wait for it than to merge it twice.
                WaitForMerging();
                batch = TakeKept(scenery.Fingerprint, marker);
            }
            batch ??= StaticBaker.Build(scenery, _details, _sun).ToBatch(marker);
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

    /// <summary>Scenery the worker has finished merging becomes batches waiting for their roots, if still within reach.</summary>
    private void CollectMerged()
    {
        while (_faults.TryDequeue(out var fault))
        {
            if (_reportedAheadFault) continue;
            _reportedAheadFault = true;
            log($"Rendering: scenery could not be merged ahead: {fault}; it is merged when first seen");
        }
        while (_merged.TryDequeue(out var m))
        {
            if (m.Generation != _generation) continue;
            ulong fingerprint = m.Baked.Fingerprint;
            _aheadKeys[fingerprint] = m.Key;
            if (!_wanted.Contains(m.Key)) continue;
            // A scene started straight away (--scene) may already show this scenery from meshes merged on the spot.
            if (Holds(_batches, fingerprint) || Holds(_kept, fingerprint) || Holds(_uploadingAhead, fingerprint)) continue;
            _uploadingAhead.Add(m.Baked.ToBatch(null));
        }

        static bool Holds(List<StaticBatch> batches, ulong fingerprint) => batches.Exists(b => b.Fingerprint == fingerprint);
    }

    /// <summary>
    /// Sends scenery merged ahead to the GPU for at most <paramref name="budgetSeconds"/> of this frame, one chunk
    /// detail at a time, so a scene that shows it later finds it uploaded.
    /// </summary>
    public void UploadAhead(double budgetSeconds)
    {
        if (!_merged.IsEmpty || !_faults.IsEmpty) CollectMerged();
        if (_uploadingAhead.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var batch in _uploadingAhead)
        {
            if (batch.Uploaded) continue;
            while (batch.UploadNext())
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds >= budgetSeconds) return;
            }
            _letGo = true;
        }
    }

    /// <summary>Keeps the meshes of roots that no longer exist for a later root with the same shapes, while their scenery is within reach.</summary>
    public void Sweep()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (batch.Marker is { IsAlive: true }) continue;
            Remove(batch);
            switch (InReach(batch.Fingerprint))
            {
                case true:
                    _kept.Add(batch);
                    break;
                case false:
                    batch.Dispose();
                    _letGo = true;
                    break;
                default:
                    _kept.Add(batch);
                    DropOldestUnnamed();
                    break;
            }
        }
        if (_failed.Count > 0) _failed.RemoveWhere(m => !m.IsAlive);
    }

    private void DropOldestUnnamed()
    {
        int unnamed = 0;
        foreach (var b in _kept) if (InReach(b.Fingerprint) is null) unnamed++;
        for (int i = 0; i < _kept.Count && unnamed > MaxKeptUnnamed; i++)
        {
            if (InReach(_kept[i].Fingerprint) is not null) continue;
            _kept[i].Dispose();
            _kept.RemoveAt(i--);
            unnamed--;
            _letGo = true;
        }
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
        _aheadKeys.Clear();
        _started.Clear();
        // Whatever the worker still hands over was made for what is dropped here.
        _generation++;
    }

    public void Dispose()
    {
        WaitForMerging();
        Clear();
    }
}
