using System.Numerics;

namespace Busway.Packages.Paths;

/// <summary>
/// A Catmull-Rom curve through a list of points, sampled into a polyline with arc lengths so it can be walked
/// at an even speed. Centripetal parameterisation keeps tight corners from looping.
/// </summary>
public sealed class PathCurve
{
    private const int SamplesPerSegment = 16;

    private readonly Vector3[] _points;
    private readonly float[] _lengths; // cumulative arc length at each point

    public PathCurve(IReadOnlyList<Vector3> controlPoints)
    {
        var pts = new List<Vector3>();
        foreach (var p in controlPoints)
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-8f) pts.Add(p);

        if (pts.Count <= 2)
        {
            _points = pts.ToArray();
        }
        else
        {
            var samples = new List<Vector3>(pts.Count * SamplesPerSegment) { pts[0] };
            for (int i = 0; i < pts.Count - 1; i++)
            {
                var p0 = i > 0 ? pts[i - 1] : 2f * pts[0] - pts[1];
                var p3 = i + 2 < pts.Count ? pts[i + 2] : 2f * pts[^1] - pts[^2];
                for (int k = 1; k <= SamplesPerSegment; k++)
                    samples.Add(Centripetal(p0, pts[i], pts[i + 1], p3, k / (float)SamplesPerSegment));
            }
            _points = samples.ToArray();
        }

        _lengths = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public float Length => _lengths.Length > 0 ? _lengths[^1] : 0f;
    public bool IsEmpty => _points.Length == 0;
    public Vector3 Start => _points.Length > 0 ? _points[0] : Vector3.Zero;
    public Vector3 End => _points.Length > 0 ? _points[^1] : Vector3.Zero;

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
        if (_points.Length == 0) return Vector3.Zero;
        if (_points.Length == 1) return _points[0];
        distance = Math.Clamp(float.IsFinite(distance) ? distance : 0f, 0f, Length);
        int i = Array.BinarySearch(_lengths, distance);
        if (i < 0) i = ~i;
        segment = Math.Clamp(i - 1, 0, _points.Length - 2);
        float a = _lengths[segment], b = _lengths[segment + 1];
        float t = b > a ? (distance - a) / (b - a) : 0f;
        return Vector3.Lerp(_points[segment], _points[segment + 1], t);
    }

    private static Vector3 Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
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
