using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// The static colliders' ground rectangles filed in square cells, so a mover (or a ray) is tested only against
/// the statics near it instead of every one in the scene. A static is filed when it arrives, taken out when it
/// leaves, and filed again when it moves; nothing is refiled wholesale.
/// </summary>
internal sealed class StaticGrid
{
    private const float CellSize = 16f;
    // Statics wider than this many cells each way are few (the ground, the boundary): they are kept apart
    // and offered to every query instead of filling hundreds of cells.
    private const int MaxCellsAcross = 16;

    private readonly Dictionary<(int, int), List<Collider>> _cells = [];
    private readonly List<Collider> _wide = [];
    private int _query;

    /// <summary>Files the collider by its current footprint.</summary>
    public void Add(Collider c)
    {
        var (x0, z0) = Cell(c.Footprint.AabbMin);
        var (x1, z1) = Cell(c.Footprint.AabbMax);
        (c.GridX0, c.GridZ0, c.GridX1, c.GridZ1) = (x0, z0, x1, z1);
        c.InGrid = true;
        if (x1 - x0 >= MaxCellsAcross || z1 - z0 >= MaxCellsAcross)
        {
            c.GridWide = true;
            _wide.Add(c);
            return;
        }
        c.GridWide = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out var list)) _cells.Add((x, z), list = []);
                list.Add(c);
            }
    }

    /// <summary>Takes the collider out of the cells it was filed in.</summary>
    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.GridWide)
        {
            _wide.Remove(c);
            return;
        }
        for (int x = c.GridX0; x <= c.GridX1; x++)
            for (int z = c.GridZ0; z <= c.GridZ1; z++)
            {
                if (_cells.TryGetValue((x, z), out var list)) list.Remove(c);
            }
    }

    /// <summary>Adds every static whose cells touch the rectangle, in the order they were made (by id).</summary>
    public void Query(Vector2 min, Vector2 max, List<Collider> into)
    {
        int first = into.Count;
        _query++;
        var (x0, z0) = Cell(min);
        var (x1, z1) = Cell(max);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out var list)) continue;
                foreach (var c in list)
                {
                    if (c.GridQuery == _query) continue;
                    c.GridQuery = _query;
                    into.Add(c);
                }
            }
        foreach (var c in _wide) into.Add(c);
        // Contacts are resolved in a fixed order, whatever the cells, so a run repeats itself.
        SortById(into, first);
    }

    /// <summary>Sorts the list from <paramref name="first"/> on by id: an insertion sort, as the runs are short and
    /// mostly in order, and one that allocates nothing (a comparer would cost a delegate per call).</summary>
    public static void SortById(List<Collider> list, int first = 0)
    {
        for (int i = first + 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= first && list[j].Id > c.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static (int, int) Cell(Vector2 p) =>
        ((int)MathF.Floor(Math.Clamp(p.X, -1e6f, 1e6f) / CellSize), (int)MathF.Floor(Math.Clamp(p.Y, -1e6f, 1e6f) / CellSize));
}
