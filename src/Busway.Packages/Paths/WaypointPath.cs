using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Paths;

/// <summary>An ordered list of waypoint objects, walked as a smooth curve through their current positions.</summary>
public sealed class WaypointPath : Component
{
    public List<SceneObject> Waypoints = [];

    private bool _reportedGaps;

    // The curve is kept while the waypoints stay where they were when it was made.
    private PathCurve? _curve;
    private readonly List<SceneObject?> _madeFrom = [];
    private readonly List<int> _madeAtStamp = [];

    public SceneObject? FirstWaypoint
    {
        get
        {
            foreach (var w in Waypoints)
                if (w is { IsDestroyed: false }) return w;
            return null;
        }
    }

    private readonly List<Vector3> _points = [];

    /// <summary>
    /// The curve through the waypoints where they stand now, made again (in place, allocating nothing) only when
    /// a waypoint has moved or the list has changed since it was last made. Walks in progress follow the new curve.
    /// </summary>
    public PathCurve Curve
    {
        get
        {
            if (_curve is not null && !Changed()) return _curve;
            CurrentPoints(_points);
            if (_curve is null) _curve = new PathCurve(_points);
            else _curve.Rebuild(_points);
            Remember();
            return _curve;
        }
    }

    // Made when the scene starts, so the first walk does not pay for it.
    protected override void OnStart() => _ = Curve;

    private bool Changed()
    {
        if (_madeFrom.Count != Waypoints.Count) return true;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            var w = Waypoints[i];
            if (!ReferenceEquals(w, _madeFrom[i]) || (w is { IsDestroyed: false } ? w.PoseStamp : -1) != _madeAtStamp[i]) return true;
        }
        return false;
    }

    private void Remember()
    {
        _madeFrom.Clear();
        _madeAtStamp.Clear();
        foreach (var w in Waypoints)
        {
            _madeFrom.Add(w);
            // The curve read the positions, so the stamps are those of the poses it was made from.
            _madeAtStamp.Add(w is { IsDestroyed: false } ? w.PoseStamp : -1);
        }
    }

    /// <summary>A new curve through the waypoints where they stand now (missing ones are skipped and logged once).</summary>
    public PathCurve BuildCurve()
    {
        var points = new List<Vector3>(Waypoints.Count);
        CurrentPoints(points);
        return new PathCurve(points);
    }

    private void CurrentPoints(List<Vector3> points)
    {
        points.Clear();
        bool gaps = false;
        foreach (var w in Waypoints)
        {
            if (w is null || w.IsDestroyed) { gaps = true; continue; }
            points.Add(w.Position);
        }
        if (gaps && !_reportedGaps && Owner.World is not null)
        {
            _reportedGaps = true;
            Log($"{Owner.Name}: path has missing waypoints; walking the ones left.");
        }
    }

    // A copy's waypoints are new objects: its curve is made from them when first asked for.
    protected override void ResetAfterClone()
    {
        _curve = null;
        _madeFrom.Clear();
        _madeAtStamp.Clear();
    }

    /// <summary>Length of the curve through the waypoints, m.</summary>
    public float Length => Curve.Length;
}
