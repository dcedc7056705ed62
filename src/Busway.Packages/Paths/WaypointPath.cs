using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Paths;

/// <summary>An ordered list of waypoint objects, walked as a smooth curve through their current positions.</summary>
public sealed class WaypointPath : Component
{
    public List<SceneObject> Waypoints = [];

    private bool _reportedGaps;

    public SceneObject? FirstWaypoint
    {
        get
        {
            foreach (var w in Waypoints)
                if (w is { IsDestroyed: false }) return w;
            return null;
        }
    }

    /// <summary>The curve through the waypoints where they stand now (missing ones are skipped and logged once).</summary>
    public PathCurve BuildCurve()
    {
        var points = new List<Vector3>(Waypoints.Count);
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
        return new PathCurve(points);
    }

    /// <summary>Length of the curve through the waypoints, m.</summary>
    public float Length => BuildCurve().Length;
}
