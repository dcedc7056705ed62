/*
 * Assembles the yard as one tree of simple shapes centred on the origin, with y up and Half fixing
 * where the edges fall. Build only attaches to a scene what Detached has made, so the tree can
 * also be built with no scene at all. Detached lays the ground surfaces and old markings, then
 * calls Fences and Lamps, which each describe one side and turn it by 90 degrees for the other
 * three.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.Parking;

/// <summary>The fenced bus yard every parking level is laid out in: asphalt, old markings, fences and lamp posts.</summary>
public static class ParkingYard
{
    /// <summary>Half the size of the fenced square; levels stay well inside it.</summary>
    public const float Half = 88f;

    private static readonly Rgba Grass = new(92, 140, 74);
    private static readonly Rgba Asphalt = new(74, 76, 82);
    private static readonly Rgba Patch = new(66, 68, 74);
    private static readonly Rgba OldPaint = new(150, 150, 146);
    private static readonly Rgba FencePost = new(120, 126, 132);
    private static readonly Rgba FenceMesh = new(150, 160, 168);
    private static readonly Rgba Pole = new(90, 96, 104);
    private static readonly Rgba LampLight = new(255, 240, 200);

    public static SceneObject Build(Scene scene) => scene.Add(Detached());

    /// <summary>The yard not yet in any scene: how the renderer merges it ahead, on a worker thread.</summary>
    public static SceneObject Detached()
    {
        var yard = new SceneObject("Yard");
        yard.Add(new StaticGeometry());
        // Reaches 60 units past the fence on each side (176 + 120 = 296 across). The flat layers
        // sit at slightly different heights, grass -0.01, asphalt 0, patches 0.005 and paint 0.01,
        // because planes at equal height would flicker.
        Shapes.Shape(yard, "Grass", ShapeKind.Plane, new Vector3(0, -0.01f, 0), new Vector3(Half * 2 + 120, 1, Half * 2 + 120), Grass);
        Shapes.Shape(yard, "Asphalt", ShapeKind.Plane, Vector3.Zero, new Vector3(Half * 2, 1, Half * 2), Asphalt);

        // Worn patches break up the flat grey.
        (float x, float z, float w, float l)[] patches = [(-30, -20, 14, 9), (25, 15, 10, 16), (-10, 50, 18, 7), (48, -40, 9, 12), (-55, 30, 11, 11)];
        foreach (var (x, z, w, l) in patches)
            Shapes.Shape(yard, "Patch", ShapeKind.Plane, new Vector3(x, 0.005f, z), new Vector3(w, 1, l), Patch);

        // Faded bays of an old layout along the north and south fences.
        var old = yard.AddChild("Old Markings", new Vector3(0, 0.01f, 0));
        // Seventeen lines a side, from x = -72 to 72. Each is 8 long and centred at z = 82 or -82,
        // so it ends 2 short of the fence.
        for (int i = -8; i <= 8; i++)
            foreach (float side in (float[])[-1, 1])
                Shapes.Shape(old, "Old Line", ShapeKind.Plane, new Vector3(i * 9f, 0, side * (Half - 6)), new Vector3(0.12f, 1, 8), OldPaint);

        Fences(yard);
        Lamps(yard);
        return yard;
    }

    private static void Fences(SceneObject yard)
    {
        var fences = yard.AddChild("Fences", Vector3.Zero);
        const float height = 2.4f;
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * 90f;
            var rot = Rotations.AboutY(yaw);
            var at = Vector3.Transform(new Vector3(0, 0, Half), rot);
            // The fence's length lies along its own z axis, hence the extra 90 degrees to turn it
            // along the side. The size passed here is 0.6 longer than the side, so neighbouring
            // fences overlap at the corners.
            var fence = ParkingPieces.Hurdle(fences, "Fence", at, yaw + 90f, new Vector3(0.3f, height, Half * 2 + 0.6f), new Vector3(0, height / 2, 0));
            Shapes.Box(fence, "Mesh", new Vector3(0, height / 2 + 0.1f, 0), new Vector3(0.05f, height - 0.4f, Half * 2), FenceMesh);
            Shapes.Box(fence, "Top Rail", new Vector3(0, height, 0), new Vector3(0.12f, 0.12f, Half * 2), FencePost);
            // Posts stand every 8 units from corner to corner, 23 a side; the 0.1 margin keeps
            // rounding from dropping the last.
            for (float z = -Half; z <= Half + 0.1f; z += 8f)
                Shapes.Box(fence, "Post", new Vector3(0, height / 2, z), new Vector3(0.16f, height + 0.1f, 0.16f), FencePost);
        }
    }

    private static void Lamps(SceneObject yard)
    {
        var lamps = yard.AddChild("Lamp Posts", Vector3.Zero);
        const float inset = 3f, height = 8f;
        // Gives -74, -44, -14, 16 and 46; the next, 76, is past the limit, so there are five lamps
        // a side and twenty in all.
        for (float along = -Half + 14; along <= Half - 14 + 0.1f; along += 30f)
        {
            for (int side = 0; side < 4; side++)
            {
                var rot = Rotations.AboutY(side * 90f);
                var at = Vector3.Transform(new Vector3(along, 0, Half - inset), rot);
                // The added 180 degrees points the lamp's own z axis into the yard, and the arm
                // and lamp head extend along it.
                var lamp = ParkingPieces.Hurdle(lamps, "Lamp Post", at, side * 90f + 180f, new Vector3(0.4f, height, 0.4f), new Vector3(0, height / 2, 0));
                Shapes.Box(lamp, "Base", new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.6f, 0.5f), Pole);
                Shapes.Cylinder(lamp, "Pole", new Vector3(0, height / 2, 0), new Vector3(0.22f, height, 0.22f), Pole);
                Shapes.Box(lamp, "Arm", new Vector3(0, height - 0.1f, 0.9f), new Vector3(0.12f, 0.12f, 1.8f), Pole);
                Shapes.Box(lamp, "Lamp", new Vector3(0, height - 0.25f, 1.7f), new Vector3(0.45f, 0.18f, 0.8f), LampLight, unlit: true);
            }
        }
    }
}
