using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A unit mesh made lean for merging without changing how it looks: corners shared by
/// several triangles are welded into one indexed vertex (raylib's round meshes repeat them
/// per triangle), triangles with no area are dropped, and a cylinder's side is one band
/// instead of raylib's stack of identical ones.
/// </summary>
internal sealed unsafe class UnitShape
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly int[] Indices;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly Dictionary<(Vector3, Vector3), int> _seen = [];
    private readonly List<int> _indices = [];

    private UnitShape(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    /// <summary>
    /// The same surface with corners at one place welded into one vertex whatever their normals: a box keeps
    /// 8 corners instead of 24. Only for what is drawn flat, like the shadow marks, where normals do not matter.
    /// </summary>
    public static UnitShape WeldedByPosition(UnitShape source)
    {
        var seen = new Dictionary<Vector3, int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var map = new int[source.Positions.Length];
        for (int v = 0; v < map.Length; v++)
        {
            var p = source.Positions[v];
            if (!seen.TryGetValue(p, out int at))
            {
                at = positions.Count;
                seen.Add(p, at);
                positions.Add(p);
                normals.Add(source.Normals[v]);
            }
            map[v] = at;
        }
        for (int t = 0; t + 2 < source.Indices.Length; t += 3)
        {
            int a = map[source.Indices[t]], b = map[source.Indices[t + 1]], c = map[source.Indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            indices.Add(a); indices.Add(b); indices.Add(c);
        }
        return new UnitShape([.. positions], [.. normals], [.. indices]);
    }

    /// <summary>
    /// A shape of flat faces (a box) with every corner shared by the faces meeting there and no normals:
    /// the shader lights each face by its own plane, so a box needs 8 vertices instead of 24.
    /// </summary>
    public static UnitShape FlatShaded(UnitShape source)
    {
        var welded = WeldedByPosition(source);
        return new UnitShape(welded.Positions, new Vector3[welded.Positions.Length], welded.Indices);
    }

    /// <summary>The shape turned by <paramref name="rotation"/> (a turn keeps every triangle's winding).</summary>
    public static UnitShape Turned(UnitShape source, Quaternion rotation) => new(
        Array.ConvertAll(source.Positions, p => Vector3.Transform(p, rotation)),
        Array.ConvertAll(source.Normals, n => Vector3.Transform(n, rotation)),
        (int[])source.Indices.Clone());

    /// <summary>The shape without the triangles lying in its lowest plane (its bottom face).</summary>
    public static UnitShape WithoutBottom(UnitShape source)
    {
        float lowest = source.Positions.Length > 0 ? source.Positions.Min(p => p.Y) : 0;
        bool Below(int v) => source.Positions[v].Y <= lowest + 1e-4f;
        var keep = new HashSet<int>();
        for (int t = 0; t + 2 < source.Indices.Length; t += 3)
        {
            if (!(Below(source.Indices[t]) && Below(source.Indices[t + 1]) && Below(source.Indices[t + 2]))) keep.Add(t);
        }
        var indices = new List<int>();
        foreach (int t in keep.Order()) indices.AddRange([source.Indices[t], source.Indices[t + 1], source.Indices[t + 2]]);
        // Every corner is still used by a side.
        return new UnitShape(source.Positions, source.Normals, [.. indices]);
    }

    /// <summary>The triangles of <paramref name="source"/> that pass <paramref name="keep"/>, with only the vertices they use.</summary>
    public static UnitShape Subset(UnitShape source, Func<Vector3, Vector3, bool> keep)
    {
        var map = new int[source.Positions.Length];
        Array.Fill(map, -1);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (int t = 0; t + 2 < source.Indices.Length; t += 3)
        {
            bool all = true;
            for (int k = 0; k < 3; k++)
            {
                int v = source.Indices[t + k];
                all &= keep(source.Positions[v], source.Normals[v]);
            }
            if (!all) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = source.Indices[t + k];
                if (map[v] < 0)
                {
                    map[v] = positions.Count;
                    positions.Add(source.Positions[v]);
                    normals.Add(source.Normals[v]);
                }
                indices.Add(map[v]);
            }
        }
        return new UnitShape([.. positions], [.. normals], [.. indices]);
    }

    public UnitShape(in Mesh mesh, ShapeKind kind)
    {
        int count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var side = new List<int>();
        for (int k = 0; k + 2 < count; k += 3)
        {
            int a = Corner(mesh, k), b = Corner(mesh, k + 1), c = Corner(mesh, k + 2);
            if (a == b || b == c || a == c) continue;
            // Up to the top and bottom discs, a cylinder's normals are level.
            if (kind == ShapeKind.Cylinder && IsLevel(a) && IsLevel(b) && IsLevel(c)) { side.Add(a); side.Add(b); side.Add(c); continue; }
            _indices.Add(a); _indices.Add(b); _indices.Add(c);
        }
        if (side.Count > 0) AddOneBand(side);

        // Only the vertices some triangle still uses are kept.
        var used = new int[_positions.Count];
        Array.Fill(used, -1);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        Indices = new int[_indices.Count];
        for (int i = 0; i < _indices.Count; i++)
        {
            int v = _indices[i];
            if (used[v] < 0)
            {
                used[v] = positions.Count;
                positions.Add(_positions[v]);
                normals.Add(_normals[v]);
            }
            Indices[i] = used[v];
        }
        Positions = [.. positions];
        Normals = [.. normals];
    }

    private int Corner(in Mesh mesh, int k)
    {
        int v = mesh.Indices != null ? mesh.Indices[k] : k;
        var p = new Vector3(mesh.Vertices[3 * v], mesh.Vertices[3 * v + 1], mesh.Vertices[3 * v + 2]);
        var n = new Vector3(mesh.Normals[3 * v], mesh.Normals[3 * v + 1], mesh.Normals[3 * v + 2]);
        return Weld(p, n);
    }

    private int Weld(Vector3 p, Vector3 n)
    {
        if (_seen.TryGetValue((p, n), out int index)) return index;
        index = _positions.Count;
        _seen.Add((p, n), index);
        _positions.Add(p);
        _normals.Add(n);
        return index;
    }

    private bool IsLevel(int v) => MathF.Abs(_normals[v].Y) < 0.01f;

    /// <summary>
    /// The side's normals do not change along the height and its stacks are flat, so one band
    /// from the bottom ring to the top ring shades every pixel the same as the stacked side.
    /// </summary>
    private void AddOneBand(List<int> side)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (int v in side)
        {
            bottom = MathF.Min(bottom, _positions[v].Y);
            top = MathF.Max(top, _positions[v].Y);
        }
        // raylib turns its cylinder upright, which leaves the rings' heights a rounding error apart.
        float tolerance = (top - bottom) * 1e-4f;
        var ring = new List<int>();
        foreach (int v in side)
        {
            if (_positions[v].Y < bottom + tolerance && !ring.Contains(v)) ring.Add(v);
        }
        ring.Sort((a, b) => Angle(a).CompareTo(Angle(b)));
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            int b0 = ring[i], b1 = ring[(i + 1) % n];
            // A seam may hold two vertices at one spot; no band is needed between them.
            if (Vector2.Distance(Flat(b0), Flat(b1)) < tolerance) continue;
            int t0 = Weld(_positions[b0] with { Y = top }, _normals[b0]);
            int t1 = Weld(_positions[b1] with { Y = top }, _normals[b1]);
            // Front faces wind counter-clockwise seen from outside.
            var outward = _normals[b0] + _normals[b1];
            bool counterClockwise = Vector3.Dot(Vector3.Cross(_positions[b1] - _positions[b0], _positions[t0] - _positions[b0]), outward) > 0;
            if (counterClockwise)
            {
                _indices.AddRange([b0, b1, t0, t0, b1, t1]);
            }
            else
            {
                _indices.AddRange([b0, t0, b1, t0, t1, b1]);
            }
        }
    }

    private Vector2 Flat(int v) => new(_positions[v].X, _positions[v].Z);

    private float Angle(int v) => MathF.Atan2(_positions[v].Z, _positions[v].X);
}
