using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Unit shapes moved into world space, each vertex with its shape's colour and what the shader needs to know
/// about its shape (where it stands and its bounding radius, or a mark saying it casts no shadow or glows),
/// cut into parts small enough for raylib's 16-bit indices. Kept storage is reused: filling it again with
/// no more than before allocates nothing, so it serves the merged scenery once and the moving shapes every frame.
/// </summary>
internal sealed class MeshStream
{
    public const int MaxVertices = ushort.MaxValue + 1;
    public const int MaxIndices = MaxVertices * 6;

    /// <summary>Marks in a vertex's radius slot, for shapes that cast no shadow: plain, glowing, glowing after dark.</summary>
    public const float NoShadow = -1f, Glows = -2f, GlowsAtNight = -4f;

    internal sealed class Part
    {
        public float[] Positions = [], Normals = [], ShapeXY = [], ShapeZR = [];
        public byte[] Colors = [];
        public ushort[] Indices = [];
        public int VertexCount, IndexCount;

        public void Clear() => VertexCount = IndexCount = 0;

        public void Reserve(int vertices, int indices)
        {
            if (VertexCount + vertices > Positions.Length / 3)
            {
                int n = Math.Min(MaxVertices, Math.Max(256, Math.Max(VertexCount + vertices, Positions.Length / 3 * 2)));
                Array.Resize(ref Positions, n * 3);
                Array.Resize(ref Normals, n * 3);
                Array.Resize(ref ShapeXY, n * 2);
                Array.Resize(ref ShapeZR, n * 2);
                Array.Resize(ref Colors, n * 4);
            }
            if (IndexCount + indices > Indices.Length)
                Array.Resize(ref Indices, Math.Min(MaxIndices, Math.Max(1024, Math.Max(IndexCount + indices, Indices.Length * 2))));
        }
    }

    private readonly List<Part> _parts = [];
    private int _used;

    public int PartCount => _used;
    public Part this[int i] => _parts[i];
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);
    public int Vertices { get; private set; }

    /// <summary>Empties the stream, keeping its storage.</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++) _parts[i].Clear();
        _used = 0;
        Vertices = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>A copy holding exactly what was added, with no room to grow: for keeping a finished stream.</summary>
    public MeshStream Trimmed()
    {
        var copy = new MeshStream { Min = Min, Max = Max, Vertices = Vertices, _used = _used };
        for (int i = 0; i < _used; i++)
        {
            var p = _parts[i];
            int n = p.VertexCount;
            copy._parts.Add(new Part
            {
                Positions = p.Positions[..(3 * n)],
                Normals = p.Normals[..(3 * n)],
                ShapeXY = p.ShapeXY[..(2 * n)],
                ShapeZR = p.ShapeZR[..(2 * n)],
                Colors = p.Colors[..(4 * n)],
                Indices = p.Indices[..p.IndexCount],
                VertexCount = n,
                IndexCount = p.IndexCount,
            });
        }
        return copy;
    }

    /// <summary>
    /// A new stream holding <paramref name="first"/>'s triangles and then <paramref name="second"/>'s, in that order,
    /// in as few parts as the 16-bit indices allow: what is drawn in one call instead of two.
    /// </summary>
    public static MeshStream Joined(MeshStream first, MeshStream second)
    {
        var joined = new MeshStream
        {
            Min = Vector3.Min(first.Min, second.Min),
            Max = Vector3.Max(first.Max, second.Max),
            Vertices = first.Vertices + second.Vertices,
        };
        var parts = new List<Part>();
        foreach (var stream in (ReadOnlySpan<MeshStream>)[first, second])
        {
            for (int i = 0; i < stream._used; i++)
            {
                var p = stream._parts[i];
                if (p.VertexCount == 0) continue;
                if (parts.Count > 0 && parts[^1] is var last && last.VertexCount + p.VertexCount <= MaxVertices && last.IndexCount + p.IndexCount <= MaxIndices)
                    parts[^1] = Append(last, p);
                else
                    parts.Add(Append(new Part(), p));
            }
        }
        joined._parts.AddRange(parts);
        joined._used = parts.Count;
        return joined;
    }

    // A part of exactly the vertices of both, the second's indices moved past the first's vertices.
    private static Part Append(Part a, Part b)
    {
        int n = a.VertexCount, m = b.VertexCount;
        var result = new Part
        {
            Positions = [.. a.Positions.AsSpan(0, 3 * n), .. b.Positions.AsSpan(0, 3 * m)],
            Normals = [.. a.Normals.AsSpan(0, 3 * n), .. b.Normals.AsSpan(0, 3 * m)],
            ShapeXY = [.. a.ShapeXY.AsSpan(0, 2 * n), .. b.ShapeXY.AsSpan(0, 2 * m)],
            ShapeZR = [.. a.ShapeZR.AsSpan(0, 2 * n), .. b.ShapeZR.AsSpan(0, 2 * m)],
            Colors = [.. a.Colors.AsSpan(0, 4 * n), .. b.Colors.AsSpan(0, 4 * m)],
            Indices = new ushort[a.IndexCount + b.IndexCount],
            VertexCount = n + m,
            IndexCount = a.IndexCount + b.IndexCount,
        };
        a.Indices.AsSpan(0, a.IndexCount).CopyTo(result.Indices);
        for (int i = 0; i < b.IndexCount; i++) result.Indices[a.IndexCount + i] = (ushort)(n + b.Indices[i]);
        return result;
    }

    /// <summary>
    /// Adds <paramref name="unit"/> scaled to <paramref name="size"/>, turned and then moved to <paramref name="center"/>;
    /// <paramref name="shape"/> is the shape's place and bounding radius, or <see cref="NoShadow"/> / <see cref="Glows"/> in W.
    /// </summary>
    public void Add(UnitShape unit, Vector3 center, Quaternion rotation, Vector3 size, Rgba color, Vector4 shape)
    {
        int count = unit.Positions.Length, indexCount = unit.Indices.Length;
        if (count == 0) return;
        var part = PartFor(count, indexCount);
        part.Reserve(count, indexCount);

        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation);
        model.Translation = center;
        // Normals go through the inverse transpose of scale-then-rotate: divide by the scale, then rotate.
        var normalModel = Matrix4x4.CreateScale(Inverse(size.X), Inverse(size.Y), Inverse(size.Z)) * Matrix4x4.CreateFromQuaternion(rotation);

        int first = part.VertexCount;
        var positions = part.Positions.AsSpan(first * 3, count * 3);
        var normals = part.Normals.AsSpan(first * 3, count * 3);
        var min = Min;
        var max = Max;
        for (int v = 0; v < count; v++)
        {
            var p = Vector3.Transform(unit.Positions[v], model);
            var n = Vector3.TransformNormal(unit.Normals[v], normalModel);
            float length = n.Length();
            // A zero normal stays zero: it marks a flat face, whose normal the shader works out itself.
            n = length > 0 ? n / length : Vector3.Zero;
            positions[3 * v] = p.X; positions[3 * v + 1] = p.Y; positions[3 * v + 2] = p.Z;
            normals[3 * v] = n.X; normals[3 * v + 1] = n.Y; normals[3 * v + 2] = n.Z;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Min = min;
        Max = max;

        var xy = part.ShapeXY.AsSpan(first * 2, count * 2);
        var zr = part.ShapeZR.AsSpan(first * 2, count * 2);
        var colors = part.Colors.AsSpan(first * 4, count * 4);
        for (int v = 0; v < count; v++)
        {
            xy[2 * v] = shape.X; xy[2 * v + 1] = shape.Y;
            zr[2 * v] = shape.Z; zr[2 * v + 1] = shape.W;
            colors[4 * v] = color.R; colors[4 * v + 1] = color.G; colors[4 * v + 2] = color.B; colors[4 * v + 3] = color.A;
        }

        var indices = part.Indices.AsSpan(part.IndexCount, indexCount);
        var source = unit.Indices;
        for (int i = 0; i < indexCount; i++) indices[i] = (ushort)(first + source[i]);
        part.VertexCount += count;
        part.IndexCount += indexCount;
        Vertices += count;
    }

    /// <summary>
    /// Adds a convex polygon lying level at height <paramref name="y"/>, its corners given as (x, z) in order either
    /// way round; it faces up, and it has no normals (the shader takes a flat face's from its plane).
    /// </summary>
    public void AddLevelPolygon(ReadOnlySpan<Vector2> corners, float y, Rgba color, Vector4 shape)
    {
        int count = corners.Length, indexCount = 3 * (count - 2);
        if (count < 3) return;
        var part = PartFor(count, indexCount);
        part.Reserve(count, indexCount);
        int first = part.VertexCount;
        var min = Min;
        var max = Max;
        for (int v = 0; v < count; v++)
        {
            var p = new Vector3(corners[v].X, y, corners[v].Y);
            int at = first + v;
            part.Positions[3 * at] = p.X; part.Positions[3 * at + 1] = p.Y; part.Positions[3 * at + 2] = p.Z;
            part.Normals[3 * at] = part.Normals[3 * at + 1] = part.Normals[3 * at + 2] = 0;
            part.ShapeXY[2 * at] = shape.X; part.ShapeXY[2 * at + 1] = shape.Y;
            part.ShapeZR[2 * at] = shape.Z; part.ShapeZR[2 * at + 1] = shape.W;
            part.Colors[4 * at] = color.R; part.Colors[4 * at + 1] = color.G; part.Colors[4 * at + 2] = color.B; part.Colors[4 * at + 3] = color.A;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Min = min;
        Max = max;
        // A front face winds counter-clockwise seen from the side its normal points to: here from above.
        var a = corners[0];
        bool flip = (corners[1].Y - a.Y) * (corners[2].X - a.X) - (corners[1].X - a.X) * (corners[2].Y - a.Y) < 0;
        var indices = part.Indices.AsSpan(part.IndexCount, indexCount);
        for (int t = 0; t < count - 2; t++)
        {
            indices[3 * t] = (ushort)first;
            indices[3 * t + 1] = (ushort)(first + (flip ? t + 2 : t + 1));
            indices[3 * t + 2] = (ushort)(first + (flip ? t + 1 : t + 2));
        }
        part.VertexCount += count;
        part.IndexCount += indexCount;
        Vertices += count;
    }

    private Part PartFor(int vertices, int indices)
    {
        if (_used > 0)
        {
            var last = _parts[_used - 1];
            if (last.VertexCount + vertices <= MaxVertices && last.IndexCount + indices <= MaxIndices) return last;
        }
        if (_used == _parts.Count) _parts.Add(new Part());
        return _parts[_used++];
    }

    // A flat shape (zero size on an axis) keeps a usable normal instead of dividing by zero.
    private static float Inverse(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 1e6f;
}
