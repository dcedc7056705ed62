using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Paths;

/// <summary>An ordered list of waypoints walked as a smooth curve through them.</summary>
public sealed class WaypointPath : Component
{
    public List<SceneObject> Waypoints = [];

    public SceneObject? FirstWaypoint => Waypoints.Count > 0 ? Waypoints[0] : null;
    public float Length => 0f;
    public Vector3 PointAt(float distance) => Vector3.Zero;
}
