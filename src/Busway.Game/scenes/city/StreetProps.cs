/*
 * Builds small street objects from primitive shapes. Each method hangs a new object under the
 * given parent, gives it a hand-sized collider, adds its shapes as children and returns it, so a
 * caller can go on adding to it. Offsets are local to the object, in metres, with y = 0 at its
 * foot, so the position passed in must be the point on the ground. No state is kept between calls.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.City;

/// <summary>Street furniture: trees, lamps, benches, bins, hydrants and planters, each a small solid obstacle.</summary>
public static class StreetProps
{
    public static SceneObject Tree(SceneObject parent, Vector3 at, float scale = 1f)
    {
        var t = parent.AddChild(new SceneObject("Tree", at));
        // This box ignores the scale: a tree of any size blocks with the same 0.6 m square, 3 m
        // high.
        t.Add(new Collider { Center = new Vector3(0, 1.5f, 0), Size = new Vector3(0.6f, 3f, 0.6f) });
        // The crown overhangs the road above the buses: it only blocks the camera's view. The box holds both spheres
        // whole, so a camera pulled in front of it never stands inside the leaves.
        t.Add(new Collider { Center = new Vector3(0, 3.85f * scale, 0), Size = new Vector3(3.2f, 3.7f, 3.2f) * scale, SightOnly = true });
        // The height already carries the scale, so the second vector scales only the thickness; a
        // 1 there keeps the height from being scaled twice.
        Shapes.Cylinder(t, "Trunk", new Vector3(0, 1.4f * scale, 0), new Vector3(0.34f, 2.8f * scale, 0.34f) * new Vector3(scale, 1, scale), CityPalette.Trunk);
        Shapes.Sphere(t, "Crown", new Vector3(0, 3.6f * scale, 0), 3.2f * scale, CityPalette.Leaves);
        // At scale 1 this sphere spans 3.5 to 5.7 m in height and the crown 2.0 to 5.2, which the
        // sight box's 2.0 to 5.7 just covers. Moving or enlarging either sphere means resizing
        // that box.
        Shapes.Sphere(t, "Crown Top", new Vector3(0.3f * scale, 4.6f * scale, -0.2f * scale), 2.2f * scale, CityPalette.LeavesLight);
        return t;
    }

    /// <summary>A street lamp whose arm reaches out along <paramref name="towardRoad"/>.</summary>
    public static SceneObject Lamp(SceneObject parent, Vector3 at, Vector3 towardRoad)
    {
        // Turns local +Z, where the arm is built, towards the road: (1, 0, 0) gives a quarter
        // turn. Length and height don't matter, and a zero vector leaves the arm along +Z.
        var yaw = MathF.Atan2(towardRoad.X, towardRoad.Z);
        var l = parent.AddChild(new SceneObject("Lamp", at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
        l.Add(new Collider { Center = new Vector3(0, 3f, 0), Size = new Vector3(0.3f, 6f, 0.3f) });
        Shapes.Cylinder(l, "Pole", new Vector3(0, 3.2f, 0), new Vector3(0.16f, 6.4f, 0.16f), CityPalette.Metal);
        Shapes.Box(l, "Arm", new Vector3(0, 6.35f, 0.7f), new Vector3(0.1f, 0.1f, 1.5f), CityPalette.Metal);
        Shapes.Box(l, "Head", new Vector3(0, 6.25f, 1.35f), new Vector3(0.4f, 0.16f, 0.7f), CityPalette.Metal);
        // Its underside is at 6.14 m and the head's at 6.17, so it shows 3 cm below.
        Shapes.Box(l, "Glow", new Vector3(0, 6.16f, 1.35f), new Vector3(0.3f, 0.04f, 0.55f), CityPalette.LampGlow, unlit: true);
        // After dark it lights the pavement and the road under it.
        l.AddChild(new SceneObject("Light", new Vector3(0, 6f, 1.35f))).Add(new LampLight { Range = 16f, Intensity = 2f });
        return l;
    }

    public static SceneObject Bench(SceneObject parent, Vector3 at, float yawDeg)
    {
        var b = parent.AddChild(new SceneObject("Bench", at, Rotations.AboutY(yawDeg)));
        b.Add(new Collider { Center = new Vector3(0, 0.5f, 0), Size = new Vector3(1.8f, 1f, 0.6f) });
        Shapes.Box(b, "Seat", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), new Rgba(150, 100, 60));
        // The back is on the -Z side, so at yaw 0 a sitter faces +Z.
        Shapes.Box(b, "Back", new Vector3(0, 0.75f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), new Rgba(150, 100, 60));
        foreach (float x in (float[])[-0.75f, 0.75f])
            Shapes.Box(b, "Leg", new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.45f), CityPalette.Metal);
        return b;
    }

    public static SceneObject Bin(SceneObject parent, Vector3 at)
    {
        var b = parent.AddChild(new SceneObject("Bin", at));
        b.Add(new Collider { Center = new Vector3(0, 0.45f, 0), Size = new Vector3(0.55f, 0.9f, 0.55f) });
        Shapes.Cylinder(b, "Body", new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.5f), new Rgba(40, 110, 70));
        Shapes.Cylinder(b, "Lid", new Vector3(0, 0.93f, 0), new Vector3(0.56f, 0.08f, 0.56f), CityPalette.Metal);
        return b;
    }

    public static SceneObject Hydrant(SceneObject parent, Vector3 at)
    {
        var h = parent.AddChild(new SceneObject("Hydrant", at));
        h.Add(new Collider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(0.4f, 0.8f, 0.4f) });
        Shapes.Cylinder(h, "Body", new Vector3(0, 0.35f, 0), new Vector3(0.28f, 0.7f, 0.28f), new Rgba(210, 40, 36));
        Shapes.Sphere(h, "Cap", new Vector3(0, 0.72f, 0), 0.3f, new Rgba(210, 40, 36));
        return h;
    }

    public static SceneObject Planter(SceneObject parent, Vector3 at)
    {
        var p = parent.AddChild(new SceneObject("Planter", at));
        p.Add(new Collider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(1.4f, 0.8f, 1.4f) });
        Shapes.Box(p, "Box", new Vector3(0, 0.35f, 0), new Vector3(1.4f, 0.7f, 1.4f), new Rgba(150, 140, 130));
        // Spans 0.35 to 1.65 m, its bottom sunk in the box; the collider stops at 0.8.
        Shapes.Sphere(p, "Shrub", new Vector3(0, 1.0f, 0), 1.3f, CityPalette.LeavesLight);
        return p;
    }
}
