using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.City;

/// <summary>A bus shelter on the pavement: glass back, roof, bench and a stop sign on the kerb side.</summary>
public static class BusShelter
{
    private static readonly Rgba Frame = new(48, 70, 120);
    private static readonly Rgba Pane = new(120, 160, 190);
    private static readonly Rgba SignBlue = new(30, 90, 200);
    private static readonly Rgba SignYellow = new(255, 204, 0);

    /// <summary>Builds a shelter facing <paramref name="facing"/> (towards the road).</summary>
    public static SceneObject Build(SceneObject parent, string name, Vector3 at, Vector3 facing)
    {
        float yaw = MathF.Atan2(facing.X, facing.Z);
        var s = parent.AddChild(new SceneObject(name, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
        s.Add(new Collider { Center = new Vector3(0, 1.3f, -0.45f), Size = new Vector3(4.4f, 2.6f, 0.7f) });
        Shapes.Box(s, "Back Pane", new Vector3(0, 1.35f, -0.7f), new Vector3(4.2f, 2.1f, 0.06f), Pane);
        Shapes.Box(s, "Ad Panel", new Vector3(2.0f, 1.3f, -0.2f), new Vector3(0.08f, 2.0f, 1.1f), new Rgba(240, 240, 235), unlit: true);
        Shapes.Box(s, "Roof", new Vector3(0, 2.55f, -0.2f), new Vector3(4.6f, 0.14f, 1.7f), Frame);
        // The roof overhangs the pavement above head height: cameras keep out of it, passengers walk under it.
        s.Add(new Collider { Center = new Vector3(0, 2.55f, -0.2f), Size = new Vector3(4.6f, 0.3f, 1.7f), SightOnly = true });
        foreach (float x in (float[])[-2.1f, 2.1f])
            Shapes.Box(s, "Post", new Vector3(x, 1.25f, -0.7f), new Vector3(0.1f, 2.5f, 0.1f), Frame);
        Shapes.Box(s, "Bench", new Vector3(-0.4f, 0.48f, -0.45f), new Vector3(2.6f, 0.08f, 0.42f), new Rgba(170, 120, 70));
        Shapes.Box(s, "Bench Leg", new Vector3(-0.4f, 0.24f, -0.45f), new Vector3(2.4f, 0.48f, 0.08f), Frame);

        // The stop sign stands by the kerb where the bus's front door will be.
        var sign = s.AddChild(new SceneObject("Stop Sign", new Vector3(-2.8f, 0, 1.9f)));
        sign.Add(new Collider { Center = new Vector3(0, 1.5f, 0), Size = new Vector3(0.2f, 3f, 0.2f) });
        Shapes.Cylinder(sign, "Pole", new Vector3(0, 1.5f, 0), new Vector3(0.1f, 3f, 0.1f), new Rgba(150, 150, 156));
        Shapes.Box(sign, "Plate", new Vector3(0, 2.75f, 0), new Vector3(0.7f, 0.7f, 0.05f), SignBlue);
        Shapes.Box(sign, "Plate Mark", new Vector3(0, 2.75f, 0.03f), new Vector3(0.44f, 0.3f, 0.02f), SignYellow, unlit: true);
        Shapes.Box(sign, "Plate Back Mark", new Vector3(0, 2.75f, -0.03f), new Vector3(0.44f, 0.3f, 0.02f), SignYellow, unlit: true);
        return s;
    }
}
