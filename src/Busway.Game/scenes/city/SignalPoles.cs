using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.City;

/// <summary>
/// The signals' poles at every signalled junction: one on the pavement at the right of each approach by its stop
/// line, its head of three dark lamps facing the traffic coming up, and the stop line painted across the lane. What a
/// head shows is lit over it while the level runs (<see cref="Head"/> says where).
/// </summary>
public static class SignalPoles
{
    public const float PoleHeight = 3.6f;

    /// <summary>Heights of the red, amber and green lamps' middles.</summary>
    public static readonly float[] LampHeights = [3.3f, 2.95f, 2.6f];

    private static readonly Rgba HeadColour = new(36, 38, 40);
    private static readonly Rgba DarkLamp = new(60, 58, 52);

    /// <summary>Where the head of the signal for lane <paramref name="arriving"/> stands (on the ground) and the way
    /// it faces (towards the traffic coming up).</summary>
    public static (Vector3 Foot, Vector3 Facing) Head(Lane arriving)
    {
        var end = arriving.Finish;
        var dir = arriving.DirectionAt(arriving.Length);
        var right = LaneGraph.Right(dir);
        var foot = end + right * (CityLayout.RoadHalfWidth - LaneGraph.RoadLaneOffset + 1.2f);
        return (new Vector3(foot.X, CityLayout.PavementHeight, foot.Y), new Vector3(-dir.X, 0f, -dir.Y));
    }

    public static void Build(SceneObject root, LaneGraph graph)
    {
        const float y = 0.013f;
        foreach (var j in graph.Junctions)
        {
            if (j.Kind != JunctionKind.Signals) continue;
            foreach (var arm in j.Arms)
            {
                var lane = graph.Lanes[arm.In];
                var (foot, facing) = Head(lane);
                var pole = root.AddChild(new SceneObject("Signal", foot, Rotations.LookRotation(facing, Vector3.UnitY)));
                pole.Add(new Collider { Center = new Vector3(0, PoleHeight / 2f, 0), Size = new Vector3(0.25f, PoleHeight, 0.25f) });
                Shapes.Cylinder(pole, "Pole", new Vector3(0, PoleHeight / 2f, 0), new Vector3(0.14f, PoleHeight, 0.14f), CityPalette.Metal);
                Shapes.Box(pole, "Head", new Vector3(0, LampHeights[1], 0.12f), new Vector3(0.36f, 1.12f, 0.22f), HeadColour);
                foreach (float h in LampHeights)
                    Shapes.Cylinder(pole, "Lamp", new Vector3(0, h, 0.235f), new Vector3(0.24f, 0.02f, 0.24f), DarkLamp, Shapes.SidewaysZ);

                // The stop line across the lane, from the middle of the road to the kerb.
                var end = lane.Finish;
                var dir = lane.DirectionAt(lane.Length);
                var middle = end + dir * 0.3f;
                var across = LaneGraph.Right(dir);
                float width = CityLayout.RoadHalfWidth - 0.6f;
                var centre = middle + across * (width / 2f - LaneGraph.RoadLaneOffset);
                bool alongX = MathF.Abs(dir.X) > 0.5f;
                Shapes.Box(root, "Stop Line", new Vector3(centre.X, y, centre.Y), alongX ? new Vector3(0.45f, 0.02f, width) : new Vector3(width, 0.02f, 0.45f), CityPalette.Marking);
            }
        }
    }
}
