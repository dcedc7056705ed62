using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Career;

/// <summary>On a route segment: the driving line to its stop, in order, and the stop's marker. Read by the guide's
/// own arrows when the segment is authored and by anything that wants to drive the route (a bot, a minimap).</summary>
public sealed class RouteGuide : Component
{
    public List<Vector3> Points = [];

    /// <summary>The marker the segment ends at; none on the segment shown after the last stop.</summary>
    public SceneObject? Marker;

    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Points.Count; i++) sum += Vector3.Distance(Points[i - 1], Points[i]);
            return sum;
        }
    }
}
