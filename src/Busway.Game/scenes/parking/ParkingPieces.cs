using System.Numerics;
using Busway.Engine;
using Busway.Game.Parking;
using Busway.Game.Scenes.Modelling;

namespace Busway.Game.Scenes.Parking;

/// <summary>The pieces parking levels are laid out from: obstacles, the target bay, the start box and the intro sweep.</summary>
public static class ParkingPieces
{
    public const string HurdleTag = "Hurdle";
    public const string FinishTag = "Finish";

    /// <summary>Room the longest bus of the fleet needs in a bay: its collider's length.</summary>
    public static readonly float LongestBus = BusCatalogue.All.Max(b => b.Size.Z) + 0.3f;

    /// <summary>Width of the widest bus of the fleet.</summary>
    public static readonly float WidestBus = BusCatalogue.All.Max(b => b.Size.X);

    /// <summary>A bay is this much longer than the bus it is made for, so a slightly angled bus still fits.</summary>
    public const float BaySlack = 1f;

    public const float LineWidth = 0.15f;
    private const float KerbWidth = 0.3f, KerbHeight = 0.25f;

    private static readonly Rgba White = new(236, 236, 228);
    private static readonly Rgba Yellow = new(250, 204, 40);
    private static readonly Rgba TargetTint = new(52, 150, 84);
    private static readonly Rgba FinishTint = new(90, 220, 120);
    private static readonly Rgba ConeOrange = new(246, 112, 24);
    private static readonly Rgba BarrierRed = new(204, 48, 40);
    private static readonly Rgba BarrierWhite = new(236, 236, 236);
    private static readonly Rgba KerbYellow = new(232, 190, 40);
    private static readonly Rgba KerbDark = new(40, 40, 44);

    public static SceneObject Hurdle(SceneObject parent, string name, Vector3 position, float yaw, Vector3 size, Vector3 colliderCenter)
    {
        var o = parent.AddChild(new SceneObject(name, position, Rotations.AboutY(yaw)) { Tag = HurdleTag });
        o.Add(new Collider { Center = colliderCenter, Size = size });
        return o;
    }

    public static SceneObject Cone(SceneObject parent, Vector3 at)
    {
        var size = new Vector3(0.5f, 0.8f, 0.5f);
        var cone = Hurdle(parent, "Cone", at, 0, size, new Vector3(0, size.Y / 2, 0));
        Shapes.Box(cone, "Foot", new Vector3(0, 0.03f, 0), new Vector3(0.62f, 0.06f, 0.62f), ConeOrange);
        Shapes.Cylinder(cone, "Body", new Vector3(0, 0.4f, 0), new Vector3(0.42f, 0.7f, 0.42f), ConeOrange);
        Shapes.Cylinder(cone, "Band", new Vector3(0, 0.5f, 0), new Vector3(0.44f, 0.14f, 0.44f), BarrierWhite);
        Shapes.Cylinder(cone, "Tip", new Vector3(0, 0.78f, 0), new Vector3(0.16f, 0.06f, 0.16f), ConeOrange);
        return cone;
    }

    /// <summary>Cones from <paramref name="from"/> to <paramref name="to"/>, about <paramref name="spacing"/> apart.</summary>
    public static void ConeLine(SceneObject parent, Vector2 from, Vector2 to, float spacing = 3f)
    {
        int n = Math.Max(1, (int)MathF.Round(Vector2.Distance(from, to) / spacing));
        for (int i = 0; i <= n; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)n);
            Cone(parent, new Vector3(p.X, 0, p.Y));
        }
    }

    /// <summary>A straight run of red and white road barriers between two points on the ground.</summary>
    public static SceneObject Barrier(SceneObject parent, Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        float yaw = MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
        var mid = (from + to) / 2;
        var size = new Vector3(0.6f, 1f, length);
        var barrier = Hurdle(parent, "Barrier", new Vector3(mid.X, 0, mid.Y), yaw, size, new Vector3(0, 0.5f, 0));
        int blocks = Math.Max(1, (int)MathF.Round(length / 2f));
        float block = length / blocks;
        for (int i = 0; i < blocks; i++)
        {
            float z = -length / 2 + block * (i + 0.5f);
            Shapes.Box(barrier, "Block", new Vector3(0, 0.45f, z), new Vector3(0.6f, 0.9f, block - 0.06f), i % 2 == 0 ? BarrierRed : BarrierWhite);
            Shapes.Box(barrier, "Rail", new Vector3(0, 0.96f, z), new Vector3(0.3f, 0.08f, block - 0.06f), i % 2 == 0 ? BarrierWhite : BarrierRed);
        }
        return barrier;
    }

    /// <summary>A low kerb (striped yellow and black) between two points.</summary>
    public static SceneObject Kerb(SceneObject parent, Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        float yaw = MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
        var mid = (from + to) / 2;
        var size = new Vector3(KerbWidth, KerbHeight, length);
        var kerb = Hurdle(parent, "Kerb", new Vector3(mid.X, 0, mid.Y), yaw, size, new Vector3(0, KerbHeight / 2, 0));
        int stripes = Math.Max(1, (int)MathF.Round(length / 1.2f));
        float stripe = length / stripes;
        for (int i = 0; i < stripes; i++)
            Shapes.Box(kerb, "Stripe", new Vector3(0, KerbHeight / 2, -length / 2 + stripe * (i + 0.5f)), new Vector3(KerbWidth, KerbHeight, stripe),
                i % 2 == 0 ? KerbYellow : KerbDark);
        return kerb;
    }

    /// <summary>A parked bus of the fleet (its look only) that blocks as one box.</summary>
    public static SceneObject ParkedBus(SceneObject parent, int fleetIndex, Vector3 at, float yaw)
    {
        var entry = BusCatalogue.Get(fleetIndex);
        var bus = Hurdle(parent, "Parked " + entry.Title, at, yaw, entry.Size, new Vector3(0, entry.Size.Y / 2, 0));
        bus.AddChild(BusCatalogue.BuildModel(fleetIndex));
        return bus;
    }

    /// <summary>
    /// The target bay: painted lines, kerbs along both sides and the back, and the "Finish" trigger over the paint.
    /// <paramref name="center"/> is the bay's centre and <paramref name="yaw"/> points from the mouth to the back;
    /// <paramref name="room"/> is the width to spare beside the bus. The bay is laid out for the longest bus here and
    /// made for the driven bus when the level is created (<see cref="ParkingBay"/>); the kerbs' inner faces sit on
    /// the lines' outer edges, so a bus can only stand inside without touching them.
    /// </summary>
    public static SceneObject Bay(SceneObject parent, Vector3 center, float yaw, float room)
    {
        var bay = parent.AddChild(new SceneObject("Bay", center, Rotations.AboutY(yaw)));

        var paint = bay.AddChild("Paint", new Vector3(0, 0.02f, 0));
        var ground = Shapes.Shape(paint, "Ground", ShapeKind.Plane, Vector3.Zero, Vector3.One, TargetTint);
        var left = Shapes.Shape(paint, "Side Line", ShapeKind.Plane, Vector3.Zero, Vector3.One, Yellow);
        var right = Shapes.Shape(paint, "Side Line", ShapeKind.Plane, Vector3.Zero, Vector3.One, Yellow);
        var back = Shapes.Shape(paint, "Back Line", ShapeKind.Plane, Vector3.Zero, Vector3.One, Yellow);
        var mouth = Shapes.Shape(paint, "Mouth Line", ShapeKind.Plane, Vector3.Zero, Vector3.One, White);
        // A big P painted near the back, readable from the chase camera.
        var letter = paint.AddChild("Letter", new Vector3(0, 0.006f, 0));
        Shapes.Shape(letter, "Stem", ShapeKind.Plane, new Vector3(0.5f, 0, 0), new Vector3(0.35f, 1, 2.6f), White);
        Shapes.Shape(letter, "Top", ShapeKind.Plane, new Vector3(0, 0, 1.13f), new Vector3(1.3f, 1, 0.35f), White);
        Shapes.Shape(letter, "Middle", ShapeKind.Plane, new Vector3(0, 0, 0.05f), new Vector3(1.3f, 1, 0.35f), White);
        Shapes.Shape(letter, "Bowl", ShapeKind.Plane, new Vector3(-0.5f, 0, 0.6f), new Vector3(0.35f, 1, 1.4f), White);

        // A glowing marker high over the bay, above the tallest bus, so the bay can be found from across the yard.
        var beacon = bay.AddChild("Beacon", new Vector3(0, 7.2f, 0));
        Shapes.Sphere(beacon, "Light", Vector3.Zero, 2.2f, FinishTint, unlit: true);
        Shapes.Cylinder(beacon, "Ring", Vector3.Zero, new Vector3(3.4f, 0.16f, 3.4f), Yellow, unlit: true);

        // Laid out once at the longest bus's size; the bay component sizes them for the driven bus.
        float length = LongestBus + BaySlack;
        var leftKerb = Kerb(bay, Vector2.Zero, new Vector2(0, length));
        var rightKerb = Kerb(bay, Vector2.Zero, new Vector2(0, length));
        var backKerb = Kerb(bay, Vector2.Zero, new Vector2(WidestBus + room, 0));

        var finish = bay.AddChild(new SceneObject("Finish") { Tag = FinishTag });
        var trigger = finish.Add(new Collider { IsTrigger = true, Enabled = false });

        var fit = bay.Add(new ParkingBay
        {
            Room = room,
            Slack = BaySlack,
            LineWidth = LineWidth,
            KerbWidth = KerbWidth,
            Ground = ground,
            LeftLine = left,
            RightLine = right,
            BackLine = back,
            MouthLine = mouth,
            Letter = letter,
            Beacon = beacon,
            LeftKerb = leftKerb,
            RightKerb = rightKerb,
            BackKerb = backKerb,
            Finish = trigger,
        });
        fit.LayFor(WidestBus, LongestBus);
        return bay;
    }

    /// <summary>Where the bus starts, with a painted box round it.</summary>
    public static SceneObject Start(SceneObject parent, Vector3 at, float yaw)
    {
        var start = parent.AddChild(new SceneObject("Start", at, Rotations.AboutY(yaw)));
        var paint = start.AddChild("Start Box", new Vector3(0, 0.02f, 0));
        float w = 3.4f, l = LongestBus + 0.8f;
        foreach (float side in (float[])[-1, 1])
        {
            Shapes.Shape(paint, "Side", ShapeKind.Plane, new Vector3(side * w / 2, 0, 0), new Vector3(LineWidth, 1, l), White);
            Shapes.Shape(paint, "End", ShapeKind.Plane, new Vector3(0, 0, side * l / 2), new Vector3(w, 1, LineWidth), White);
        }
        return start;
    }

    /// <summary>
    /// The intro: a camera flying through the given points (eye, look-at) in level space and resting on the last.
    /// Its animator's one state is the sweep; the level controller waits until it has played through.
    /// </summary>
    public static (SceneObject CutScene, StateAnimator Animator) Intro(SceneObject level, float seconds, params (Vector3 Eye, Vector3 Look)[] keys)
    {
        var cut = level.AddChild(new SceneObject("Intro Camera") { Active = false });
        cut.Add(new ViewCamera { Priority = 20, FieldOfView = 55f });
        var anim = cut.Add(new StateAnimator());
        var frames = keys.ToArray();
        anim.AddState("Sweep", seconds, loop: false, pose: (o, t) => PoseAlong(o, frames, t));
        PoseAlong(cut, frames, 0f);
        return (cut, anim);
    }

    private static void PoseAlong(SceneObject o, (Vector3 Eye, Vector3 Look)[] keys, float t)
    {
        if (keys.Length == 0) return;
        float s = SmoothStep(Math.Clamp(t, 0f, 1f)) * (keys.Length - 1);
        int i = Math.Min((int)s, keys.Length - 2);
        if (i < 0) i = 0;
        float f = keys.Length == 1 ? 0f : s - i;
        var a = keys[i];
        var b = keys[Math.Min(i + 1, keys.Length - 1)];
        var eye = Vector3.Lerp(a.Eye, b.Eye, f);
        var look = Vector3.Lerp(a.Look, b.Look, f);
        o.LocalPosition = eye;
        o.LocalRotation = Rotations.LookRotation(look - eye, Vector3.UnitY);
    }

    private static float SmoothStep(float x) => x * x * (3 - 2 * x);
}
