using System.Numerics;

namespace Busway.Packages.Paths;

/// <summary>
/// A Catmull-Rom curve through a list of points, sampled into a polyline with arc lengths so it can be walked
/// at an even speed. Centripetal parameterisation keeps tight corners from looping.
/// </summary>
public sealed class PathCurve
{
    internal const int SamplesPerSegment = 16;

    // Kept between rebuilds: a path made again through as many points allocates nothing.
    private readonly List<Vector3> _controls = [];
    private Vector3[] _points = [];
    private float[] _lengths = []; // cumulative arc length at each point
    private int _count;

    public PathCurve(IReadOnlyList<Vector3> controlPoints) => Rebuild(controlPoints);

    /// <summary>Makes the curve again through new points, reusing its storage.</summary>
    internal void Rebuild(IReadOnlyList<Vector3> controlPoints)
    {
        var pts = _controls;
        pts.Clear();
        for (int i = 0; i < controlPoints.Count; i++)
        {
            var p = controlPoints[i];
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-8f) pts.Add(p);
        }

        _count = pts.Count <= 2 ? pts.Count : (pts.Count - 1) * SamplesPerSegment + 1;
        if (_points.Length < _count)
        {
            _points = new Vector3[_count];
            _lengths = new float[_count];
        }
        if (pts.Count <= 2)
        {
            for (int i = 0; i < pts.Count; i++) _points[i] = pts[i];
        }
        else
        {
            int n = 0;
            _points[n++] = pts[0];
            for (int i = 0; i < pts.Count - 1; i++)
            {
                var p0 = i > 0 ? pts[i - 1] : 2f * pts[0] - pts[1];
                var p3 = i + 2 < pts.Count ? pts[i + 2] : 2f * pts[^1] - pts[^2];
                for (int k = 1; k <= SamplesPerSegment; k++)
                    _points[n++] = Centripetal(p0, pts[i], pts[i + 1], p3, k / (float)SamplesPerSegment);
            }
        }

        if (_count > 0) _lengths[0] = 0f;
        for (int i = 1; i < _count; i++)
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public float Length => _count > 0 ? _lengths[_count - 1] : 0f;
    public bool IsEmpty => _count == 0;
    public Vector3 Start => _count > 0 ? _points[0] : Vector3.Zero;
    public Vector3 End => _count > 0 ? _points[_count - 1] : Vector3.Zero;

    /// <summary>The point <paramref name="distance"/> metres along the curve (clamped to its ends).</summary>
    public Vector3 PointAt(float distance) => Locate(distance, out _);

    /// <summary>The unit direction of travel at a distance along the curve (zero for a single point).</summary>
    public Vector3 DirectionAt(float distance)
    {
        Locate(distance, out int seg);
        if (seg < 0) return Vector3.Zero;
        var d = _points[seg + 1] - _points[seg];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private Vector3 Locate(float distance, out int segment)
    {
        segment = -1;
        if (_count == 0) return Vector3.Zero;
        if (_count == 1) return _points[0];
        distance = Math.Clamp(float.IsFinite(distance) ? distance : 0f, 0f, Length);
        int i = Array.BinarySearch(_lengths, 0, _count, distance);
        if (i < 0) i = ~i;
        segment = Math.Clamp(i - 1, 0, _count - 2);
        float a = _lengths[segment], b = _lengths[segment + 1];
        float t = b > a ? (distance - a) / (b - a) : 0f;
        return Vector3.Lerp(_points[segment], _points[segment + 1], t);
    }

    internal static Vector3 Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }
}
