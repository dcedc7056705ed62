using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// The static colliders' ground rectangles filed in square cells, so a mover is tested only against the
/// statics near it instead of every one in the scene. Filled again whenever a static's footprint changes.
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 16f;
    // Statics wider than this many cells each way are few (the ground, the boundary): they are kept apart
    // and offered to every query instead of filling hundreds of cells.
    private const int MaxCellsAcross = 16;

    private readonly Dictionary<(int, int), List<int>> _cells = [];
    private readonly List<List<int>> _spare = [];
    private readonly List<int> _wide = [];
    private int[] _seen = [];
    private int _query;

    public void Fill(List<Collider> statics)
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spare.Add(list);
        }
        _cells.Clear();
        _wide.Clear();
        if (_seen.Length < statics.Count) _seen = new int[statics.Count];
        for (int i = 0; i < statics.Count; i++)
        {
            ref readonly var fp = ref statics[i].Footprint;
            var (x0, z0) = Cell(fp.AabbMin);
            var (x1, z1) = Cell(fp.AabbMax);
            if (x1 - x0 >= MaxCellsAcross || z1 - z0 >= MaxCellsAcross)
            {
                _wide.Add(i);
                continue;
            }
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out var list))
                {
                    list = _spare.Count > 0 ? _spare[^1] : [];
                    if (_spare.Count > 0) _spare.RemoveAt(_spare.Count - 1);
                    _cells.Add((x, z), list);
                }
                list.Add(i);
            }
        }
    }

    /// <summary>Adds, in increasing order, the index of every static whose cells touch the rectangle.</summary>
    public void Query(Vector2 min, Vector2 max, List<int> into)
    {
        int first = into.Count;
        _query++;
        var (x0, z0) = Cell(min);
        var (x1, z1) = Cell(max);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue((x, z), out var list)) continue;
            foreach (int i in list)
            {
                if (_seen[i] == _query) continue;
                _seen[i] = _query;
                into.Add(i);
            }
        }
        foreach (int i in _wide) into.Add(i);
        // Contacts are resolved in the statics' order, as a plain scan would meet them.
        into.Sort(first, into.Count - first, null);
    }

    private static (int, int) Cell(Vector2 p) =>
        ((int)MathF.Floor(Math.Clamp(p.X, -1e6f, 1e6f) / CellSize), (int)MathF.Floor(Math.Clamp(p.Y, -1e6f, 1e6f) / CellSize));
}
