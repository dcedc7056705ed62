/*
 * Builds a bus from plain shapes and places a camera behind it. The root carries the tag, the
 * physics body and one box collider, while the visible shapes hang under a Model child, so the
 * look can change without altering the collision. Heights are measured from the root, which sits
 * at road level. Build adds the bus to the scene and returns it; AddDriving then reads that bus's
 * pose to place its camera.
 */
using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The test track's city bus, modelled from boxes and cylinders, facing +Z.</summary>
public static class TestTrackBus
{
    /// <summary>
    /// Width, height and length, in that order. The collider, panels, lights and wheels take their
    /// places from it, but offsets such as the axle positions are fixed and do not scale.
    /// </summary>
    public static readonly Vector3 BodySize = new(2.55f, 2.9f, 11f);

    private static readonly Rgba Paint = new(240, 185, 30);
    private static readonly Rgba Stripe = new(30, 110, 190);
    private static readonly Rgba Glass = new(40, 60, 80);
    private static readonly Rgba Tyre = new(30, 30, 32);
    private static readonly Rgba Hub = new(180, 180, 185);
    private static readonly Rgba Bumper = new(50, 50, 55);

    private const float WheelRadius = 0.52f;
    private const float Floor = 0.35f; // body bottom above the road

    public static SceneObject Build(Scene scene, Vector3 position, Quaternion rotation)
    {
        var bus = scene.Add(new SceneObject("Bus", position, rotation) { Tag = "Player" });
        // Centre of the body above the root: 0.35 + 2.9 / 2 = 1.8, so shape and collider both span
        // heights 0.35 to 3.25.
        var body = new Vector3(0, Floor + BodySize.Y / 2, 0);
        bus.Add(new PhysicsBody { Mass = 12f });
        bus.Add(new Collider { Center = body, Size = BodySize });

        var model = bus.AddChild("Model", Vector3.Zero);
        model.AddChild("Body", body).Add(new MeshShape(ShapeKind.Box, BodySize, Paint));
        model.AddChild("Roof", body + new Vector3(0, BodySize.Y / 2 + 0.1f, -0.5f))
            .Add(new MeshShape(ShapeKind.Box, new Vector3(1.8f, 0.2f, 6f), new Rgba(225, 225, 225)));
        // The size comes to 2.59 by 0.35 by 11.04, so the band stands 0.02 proud of the body
        // instead of sharing its faces, which would flicker.
        model.AddChild("Stripe", body + new Vector3(0, -0.55f, 0))
            .Add(new MeshShape(ShapeKind.Box, BodySize + new Vector3(0.04f, -2.55f, 0.04f), Stripe));
        // Side windows as one dark band on each side, the windscreen and the rear window.
        model.AddChild("Windows", body + new Vector3(0, 0.5f, -0.4f))
            .Add(new MeshShape(ShapeKind.Box, new Vector3(BodySize.X + 0.04f, 1.05f, BodySize.Z - 2.4f), Glass));
        model.AddChild("Windscreen", body + new Vector3(0, 0.35f, BodySize.Z / 2))
            .Add(new MeshShape(ShapeKind.Box, new Vector3(BodySize.X - 0.3f, 1.6f, 0.06f), Glass));
        model.AddChild("RearWindow", body + new Vector3(0, 0.6f, -BodySize.Z / 2))
            .Add(new MeshShape(ShapeKind.Box, new Vector3(BodySize.X - 0.6f, 0.8f, 0.06f), Glass));
        model.AddChild("Door", body + new Vector3(-BodySize.X / 2, -0.2f, 3.4f))
            .Add(new MeshShape(ShapeKind.Box, new Vector3(0.06f, 2.2f, 1.3f), Glass));
        foreach (float end in (float[])[-1, 1])
        {
            model.AddChild("Bumper", new Vector3(0, Floor + 0.25f, end * (BodySize.Z / 2 + 0.08f)))
                .Add(new MeshShape(ShapeKind.Box, new Vector3(BodySize.X + 0.05f, 0.35f, 0.2f), Bumper));
            foreach (float side in (float[])[-1, 1])
            {
                // The bus faces +Z, so the positive end gets the pale headlights and the other the
                // red tail lights.
                var light = end > 0 ? new Rgba(255, 250, 220) : new Rgba(220, 30, 30);
                model.AddChild("Light", new Vector3(side * 0.95f, Floor + 0.7f, end * (BodySize.Z / 2 + 0.02f)))
                    .Add(new MeshShape(ShapeKind.Box, new Vector3(0.4f, 0.22f, 0.06f), light) { Unlit = true });
            }
        }
        foreach (float axle in (float[])[3.6f, -3.2f])
        {
            foreach (float side in (float[])[-1, 1])
            {
                // Cylinders stand along Y; a quarter turn about Z lays the axle across the bus.
                var wheel = model.AddChild("Wheel", new Vector3(side * (BodySize.X / 2 - 0.15f), WheelRadius, axle),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                // Once turned, the cylinder's Y size of 0.4 is the tyre's width. The centre sits
                // one radius up, so the tyre just touches the road.
                wheel.Add(new MeshShape(ShapeKind.Cylinder, new Vector3(WheelRadius * 2, 0.4f, WheelRadius * 2), Tyre));
                wheel.AddChild("Hub", new Vector3(0, side * 0.21f, 0))
                    .Add(new MeshShape(ShapeKind.Cylinder, new Vector3(0.5f, 0.04f, 0.5f), Hub));
            }
        }
        return bus;
    }

    /// <summary>The camera that watches the bus from behind.</summary>
    public static SceneObject AddDriving(Scene scene, SceneObject bus)
    {
        // The point is in the bus's own space, 13 behind and 5.5 up. It is read once, so the bus
        // must already be in place, and the camera is not its child.
        var camera = scene.Add(new SceneObject("FollowCamera",
            bus.TransformPoint(new Vector3(0, 5.5f, -13f)), bus.Rotation));
        camera.LookAt(bus.TransformPoint(new Vector3(0, 1.5f, 2f)));
        camera.Add(new ViewCamera { FieldOfView = 60, Far = 600 });
        return camera;
    }
}
