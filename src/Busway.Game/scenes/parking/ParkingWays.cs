using System.Numerics;
using Busway.Engine;
using Busway.Game.Parking;

namespace Busway.Game.Scenes.Parking;

/// <summary>How a way through a parking level is written, as a player would drive it, in yard space (x, z) with the
/// bus's rear axle on the line: forward and reversing legs of points and arcs.</summary>
public static class ParkingWays
{
    public static Vector2 P(float x, float z) => new(x, z);

    /// <summary>Points on a circle round <paramref name="center"/> from one angle to another (degrees, x = cos, z = sin).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 center, float radius, float fromDeg, float toDeg, int steps = 12)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Rotations.Deg2Rad;
            yield return center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public static ParkingLeg Forward(params object[] parts) => new(false, Flatten(parts));
    public static ParkingLeg Back(params object[] parts) => new(true, Flatten(parts));

    private static Vector2[] Flatten(object[] parts)
    {
        var list = new List<Vector2>();
        foreach (var p in parts)
        {
            if (p is Vector2 v) Append(list, v);
            else foreach (var q in (IEnumerable<Vector2>)p) Append(list, q);
        }
        return list.ToArray();
    }

    // Arcs start where the straight before them ends; a repeated point would make an empty segment.
    private static void Append(List<Vector2> list, Vector2 p)
    {
        if (list.Count == 0 || Vector2.Distance(list[^1], p) > 0.01f) list.Add(p);
    }
}
