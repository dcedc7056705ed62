using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Turns a shape into the outline of its shadow on the ground: every shape is convex, so its shadow is the convex
/// hull of its corners moved along the sun, one flat polygon that covers the very pixels the flattened shape would
/// (and each of them once) with a fraction of its corners: a box's eight welded corners and twelve triangles become
/// four to six corners, a sphere's hundreds of corners the few dozen of its outline. One per thread: it keeps its
/// scratch storage between shapes.
/// </summary>
internal sealed class ShadowOutliner
{
    private readonly MeshStream _solid = new();
    private Vector2[] _points = new Vector2[256];
    private Vector2[] _hull = new Vector2[512];

    /// <summary>Adds the outline of the shadow <paramref name="sun"/> throws of a shape drawn from <paramref name="units"/> (welded, as for shadows).</summary>
    public void Add(MeshStream into, SunShadow sun, UnitShapeSet units, ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, Rgba color, Vector4 shape)
    {
        _solid.Clear();
        ShapeParts.Add(_solid, units, kind, position, rotation, size, color, shape);
        int n = 0;
        for (int part = 0; part < _solid.PartCount; part++)
        {
            var stream = _solid[part];
            if (n + stream.VertexCount > _points.Length)
            {
                Array.Resize(ref _points, Math.Max(n + stream.VertexCount, 2 * _points.Length));
                _hull = new Vector2[2 * _points.Length];
            }
            var positions = stream.Positions;
            for (int v = 0; v < stream.VertexCount; v++)
                _points[n++] = sun.OnGround(new Vector3(positions[3 * v], positions[3 * v + 1], positions[3 * v + 2]));
        }
        int corners = Hull(_points.AsSpan(0, n), _hull);
        into.AddLevelPolygon(_hull.AsSpan(0, corners), sun.GroundY + SunShadow.Lift, color, shape);
    }

    /// <summary>The convex hull of <paramref name="points"/> (sorted in place) into <paramref name="hull"/>, without
    /// repeated or collinear corners; returns its corner count (below 3 for a shadow with no area).</summary>
    internal static int Hull(Span<Vector2> points, Span<Vector2> hull)
    {
        if (points.Length < 3) return 0;
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        // Andrew's monotone chain: the lower chain left to right, then the upper one back.
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0) k--;
            hull[k++] = points[i];
        }
        // The last corner is the first again.
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
