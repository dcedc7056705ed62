using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes.City;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.Career;

/// <summary>What a route segment shows on the road: glowing chevrons along the driving line and the stop bay.</summary>
public static class RouteMarks
{
    public static readonly Rgba Arrow = new(70, 225, 255);
    public static readonly Rgba Bay = new(255, 214, 40);
    public static readonly Rgba Pad = new(120, 255, 120);

    /// <summary>Size and place of the marker's trigger in its frame: ahead of where the rear axle stops, where a bus's front arrives.</summary>
    public static readonly Vector3 TriggerCentre = new(0, 0.22f, 8.8f);
    public static readonly Vector3 TriggerSize = new(2.6f, 0.44f, 2f);

    public static void Chevrons(SceneObject parent, IReadOnlyList<Vector3> line, float stopShort)
    {
        var arrows = parent.AddChild(new SceneObject("Arrows"));
        float total = PlannedRoute.PathLength(line);
        for (float d = 7f; d < total - stopShort; d += 7f)
        {
            var (p, dir) = At(line, d);
            var yaw = MathF.Atan2(dir.X, dir.Z) * Rotations.Rad2Deg;
            var a = arrows.AddChild(new SceneObject("Arrow", p + new Vector3(0, 0.035f, 0), Rotations.AboutY(yaw)));
            Shapes.Box(a, "Left", new Vector3(0.72f, 0, 0f), new Vector3(0.5f, 0.03f, 2.3f), Arrow, Rotations.AboutY(-40f), unlit: true);
            Shapes.Box(a, "Right", new Vector3(-0.72f, 0, 0f), new Vector3(0.5f, 0.03f, 2.3f), Arrow, Rotations.AboutY(40f), unlit: true);
        }
    }

    /// <summary>The stop marker: a trigger tagged for the stop sequence, with a painted bay and a beacon above it.</summary>
    public static SceneObject Marker(SceneObject parent, StopSite site, int number)
    {
        var m = parent.AddChild(new SceneObject($"Stop Marker {number}", site.Position, site.Rotation) { Tag = BusController.StopTag });
        m.Add(new Collider { IsTrigger = true, Center = TriggerCentre, Size = TriggerSize });
        const float y = 0.03f, x0 = 1.75f, z0 = -3.4f, z1 = 11.6f;
        Shapes.Box(m, "Bay Left", new Vector3(x0, y, (z0 + z1) / 2f), new Vector3(0.22f, 0.03f, z1 - z0), Bay, unlit: true);
        Shapes.Box(m, "Bay Right", new Vector3(-x0, y, (z0 + z1) / 2f), new Vector3(0.22f, 0.03f, z1 - z0), Bay, unlit: true);
        Shapes.Box(m, "Bay Back", new Vector3(0, y, z0), new Vector3(2 * x0, 0.03f, 0.22f), Bay, unlit: true);
        Shapes.Box(m, "Bay Front", new Vector3(0, y, z1), new Vector3(2 * x0, 0.03f, 0.22f), Bay, unlit: true);
        Shapes.Box(m, "Stop Pad", new Vector3(0, y - 0.005f, TriggerCentre.Z), new Vector3(2.6f, 0.02f, 1.6f), Pad, unlit: true);
        var beacon = m.AddChild(new SceneObject("Beacon", new Vector3(0, 6.5f, 4f)));
        Shapes.Box(beacon, "Left", new Vector3(0.45f, 0.3f, 0), new Vector3(0.3f, 1.4f, 0.3f), Bay, Rotations.FromEuler(0, 0, 35f), unlit: true);
        Shapes.Box(beacon, "Right", new Vector3(-0.45f, 0.3f, 0), new Vector3(0.3f, 1.4f, 0.3f), Bay, Rotations.FromEuler(0, 0, -35f), unlit: true);
        return m;
    }

    private static (Vector3 P, Vector3 Dir) At(IReadOnlyList<Vector3> line, float d)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float len = Vector3.Distance(line[i - 1], line[i]);
            if (len <= 1e-4f) continue;
            var dir = (line[i] - line[i - 1]) / len;
            if (d <= len) return (line[i - 1] + dir * d, dir);
            d -= len;
        }
        var last = line[^1];
        return (last, Vector3.Normalize(line[^1] - line[^2]));
    }

    /// <summary>Height of a pavement point (passengers stand on it).</summary>
    public static float Pavement => CityLayout.PavementHeight;
}
