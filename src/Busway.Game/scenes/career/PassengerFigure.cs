/*
 * Assembles a passenger from simple shapes under one root and adds the components that move,
 * animate and sense. Build picks colours from a number, hangs the limbs on pivots and registers
 * three animation states, whose callbacks all go through Pose. Pose finds the limbs by the child
 * names Build gave them and overwrites their transforms, so the two must agree on names and
 * offsets. LevelBuilder then fetches the mover, animator and controller from the returned root, so
 * all three must be added here.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes.Modelling;
using Busway.Packages.Paths;

namespace Busway.Game.Scenes.Career;

/// <summary>
/// A passenger: capsule body and limbs with a round head, a path mover, an animator with idle, walk and sit
/// poses (parameters "Walk" and "sit"), a walker that glides off once dropped, and a small kinematic trigger at
/// the feet so it notices the places it walks onto.
/// </summary>
public static class PassengerFigure
{
    public const string Tag = "Passenger";

    private static readonly Rgba[] Shirts =
    [
        new(200, 60, 60), new(60, 110, 200), new(240, 190, 50), new(60, 160, 100), new(150, 80, 170),
        new(240, 130, 40), new(40, 160, 170), new(230, 230, 230),
    ];
    private static readonly Rgba[] Trousers = [new(40, 50, 80), new(60, 60, 64), new(110, 90, 70), new(30, 30, 34), new(80, 100, 130)];
    private static readonly Rgba[] Skins = [new(240, 205, 175), new(200, 150, 110), new(150, 100, 70), new(100, 70, 50), new(230, 190, 150)];
    private static readonly Rgba[] Hair = [new(40, 30, 24), new(90, 60, 30), new(200, 170, 90), new(30, 30, 30), new(160, 160, 160)];

    private const float HipHeight = 0.9f;
    private const float SeatDrop = 0.42f;

    public static SceneObject Build(SceneObject parent, string name, Vector3 at, Quaternion rotation, int look)
    {
        // A negative remainder would index outside a palette, so look should be zero or more. Look
        // 4 gives shirt 4, trousers 13 % 5 = 3 and skin 30 % 5 = 0.
        var shirt = Shirts[look % Shirts.Length];
        var legs = Trousers[(look * 3 + 1) % Trousers.Length];
        var skin = Skins[(look * 7 + 2) % Skins.Length];
        var hair = Hair[(look * 5 + 3) % Hair.Length];

        var p = parent.AddChild(new SceneObject(name, at, rotation) { Tag = Tag });
        foreach (var (leg, x) in new[] { ("Leg L", 0.11f), ("Leg R", -0.11f) })
        {
            // The pivot sits at the hip with the capsule hanging below it, so turning the pivot
            // swings the leg from its top.
            var pivot = p.AddChild(new SceneObject(leg, new Vector3(x, HipHeight, 0)));
            Shapes.Shape(pivot, "Shape", ShapeKind.Capsule, new Vector3(0, -0.45f, 0), new Vector3(0.18f, 0.92f, 0.18f), legs);
        }
        var torso = p.AddChild(new SceneObject("Torso", new Vector3(0, HipHeight, 0)));
        Shapes.Shape(torso, "Shape", ShapeKind.Capsule, new Vector3(0, 0.38f, 0), new Vector3(0.46f, 0.8f, 0.3f), shirt);
        Shapes.Sphere(torso, "Head", new Vector3(0, 0.96f, 0), 0.32f, skin);
        Shapes.Sphere(torso, "Hair", new Vector3(0, 1.04f, -0.03f), 0.3f, hair);
        foreach (var (arm, x) in new[] { ("Arm L", 0.3f), ("Arm R", -0.3f) })
        {
            var pivot = torso.AddChild(new SceneObject(arm, new Vector3(x, 0.68f, 0)));
            Shapes.Shape(pivot, "Shape", ShapeKind.Capsule, new Vector3(0, -0.3f, 0), new Vector3(0.13f, 0.64f, 0.13f), shirt.Scale(0.85f));
        }

        var anim = p.Add(new StateAnimator());
        anim.AddState("Idle", 1f, loop: true, pose: (o, _) => Pose(o, swing: 0f, sit: false));
        // Limbs hang straight in this state while the mover stands still. The mover is looked up
        // at each pose, so it can be added further down.
        anim.AddState("Walk", 0.9f, loop: true, pose: (o, t) =>
            Pose(o, swing: o.Get<PathMover>() is { IsMoving: true } ? MathF.Sin(t * MathF.Tau) : 0f, sit: false));
        anim.AddState("Sit", 0.4f, loop: false, pose: (o, _) => Pose(o, swing: 0f, sit: true));
        // State "Sit" and parameter "sit" differ only in case, while "Walk" names both a state and
        // its parameter.
        anim.Transitions.Add(new AnimatorTransition(null, "Sit", "sit"));
        anim.Transitions.Add(new AnimatorTransition(null, "Walk", "Walk"));
        anim.Transitions.Add(new AnimatorTransition("Walk", "Idle", "Walk", whenTrue: false));
        anim.Transitions.Add(new AnimatorTransition("Sit", "Idle", "sit", whenTrue: false));

        p.Add(new PathMover { Speed = 1.7f, TurnSharpness = 12f });
        p.Add(new PhysicsBody { IsKinematic = true });
        // Reaches from the feet to 0.2 m above them.
        p.Add(new Collider { IsTrigger = true, Center = new Vector3(0, 0.1f, 0), Size = new Vector3(0.4f, 0.2f, 0.4f) });
        p.Add(new PassengerController { speed = 2.2f, delayTime = 1.2f });
        return p;
    }

    /// <summary>
    /// Sets absolute values on each call, so nothing is left over from the previous pose; a missing
    /// child is skipped.
    /// </summary>
    private static void Pose(SceneObject o, float swing, bool sit)
    {
        float legAngle = sit ? -82f : swing * 28f;
        // Sitting puts the hip at 0.9 - 0.42 = 0.48. Walking lifts it by up to 0.03 at both ends
        // of the swing, so twice per cycle.
        float hip = sit ? HipHeight - SeatDrop : HipHeight + MathF.Abs(swing) * 0.03f;
        if (o.Child("Torso") is { } torso)
        {
            torso.LocalPosition = new Vector3(0, hip, 0);
            // Each arm turns against the leg on its own side: at swing 1 the left arm is at -24°
            // and the left leg at 28°.
            if (torso.Child("Arm L") is { } al) al.LocalRotation = Rotations.FromEuler(sit ? -30f : -swing * 24f, 0, 0);
            if (torso.Child("Arm R") is { } ar) ar.LocalRotation = Rotations.FromEuler(sit ? -30f : swing * 24f, 0, 0);
        }
        if (o.Child("Leg L") is { } ll)
        {
            // The legs take the same hip height as the torso, or they would come apart from it
            // when sitting.
            ll.LocalPosition = new Vector3(0.11f, hip, 0);
            ll.LocalRotation = Rotations.FromEuler(sit ? legAngle : legAngle, 0, 0);
        }
        if (o.Child("Leg R") is { } lr)
        {
            lr.LocalPosition = new Vector3(-0.11f, hip, 0);
            lr.LocalRotation = Rotations.FromEuler(sit ? legAngle : -legAngle, 0, 0);
        }
    }
}
