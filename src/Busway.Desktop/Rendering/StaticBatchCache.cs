using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The merged meshes of every scenery root seen so far: made on first sight, made again when
/// the round shapes' detail changes, freed once the root is gone (destroyed or its scene unloaded).
/// </summary>
internal sealed class StaticBatchCache(Action<string> log) : IDisposable
{
    private readonly Dictionary<StaticGeometry, StaticBatch> _byMarker = [];
    private readonly List<StaticBatch> _batches = [];
    // Roots whose merge failed are drawn shape by shape rather than retried every frame.
    private readonly HashSet<StaticGeometry> _failed = [];
    private UnitShapeSet[] _details = [];

    /// <summary>Coarser round-shape details for farther chunks, as at the lowest quality.</summary>
    private static readonly int[] CoarseSegments = [12];

    /// <summary>The round-shape details every batch holds, full first.</summary>
    public IReadOnlyList<UnitShapeSet> Details => _details;

    public int Count => _batches.Count;

    /// <summary>Drops everything when the round shapes' detail has changed since the batches were made.</summary>
    public void Prepare(int roundSegments)
    {
        if (_details.Length > 0 && roundSegments == _details[0].RoundSegments) return;
        Clear();
        _details = DetailsFor(roundSegments);
    }

    // Kept apart from Prepare: the lambda's captured variable would cost Prepare an allocation every frame.
    private static UnitShapeSet[] DetailsFor(int roundSegments) =>
        [new UnitShapeSet(roundSegments), .. CoarseSegments.Where(s => s < roundSegments).Select(s => new UnitShapeSet(s))];

    /// <summary>The root's batch, merged now if needed; null when it cannot be merged.</summary>
    public StaticBatch? For(StaticGeometry marker, float groundY)
    {
        if (_details.Length == 0) throw new InvalidOperationException("Prepare the cache before asking it for batches.");
        if (_byMarker.TryGetValue(marker, out var batch))
        {
            if (!batch.IsStale(marker.Owner)) return batch;
            Remove(batch);
        }
        if (_failed.Contains(marker)) return null;
        try
        {
            batch = StaticBaker.Bake(marker, _details, groundY);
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

    /// <summary>Frees the batches of roots that no longer exist.</summary>
    public void Sweep()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            if (!_batches[i].Marker.IsAlive) Remove(_batches[i]);
        }
        if (_failed.Count > 0) _failed.RemoveWhere(m => !m.IsAlive);
    }

    private void Remove(StaticBatch batch)
    {
        _byMarker.Remove(batch.Marker);
        _batches.Remove(batch);
        batch.Dispose();
    }

    private void Clear()
    {
        foreach (var batch in _batches) batch.Dispose();
        _batches.Clear();
        _byMarker.Clear();
        _failed.Clear();
    }

    public void Dispose() => Clear();
}
