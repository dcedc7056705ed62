using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.Modelling;
using Busway.Game.Sky;

namespace Busway.Game.Scenes.Buses;

/// <summary>
/// What a driver sees of the bus from the seat, in the body's own frame (centred, facing +Z, as
/// <see cref="BusModel"/>): the dashboard and its binnacle, the steering wheel, the pillars and header round the
/// windscreen, the side sills, the wipers, and the two mirrors looking back. The driver sits at the front on the
/// left (+X), across from the door. Only drawn in the cockpit view, where the outside body is left out.
/// </summary>
public static class CockpitModel
{
    public const string RootName = "Cockpit", EyeName = "Driver Eye", WheelName = "Steering Wheel";
    public const string LeftMirrorName = "Left Mirror View", RightMirrorName = "Right Mirror View";
    public const string LeftWiperName = "Left Wiper", RightWiperName = "Right Wiper";

    private static readonly Rgba Dash = new(34, 36, 42);
    private static readonly Rgba Trim = new(58, 60, 68);
    private static readonly Rgba Wheel = new(22, 22, 26);
    private static readonly Rgba Blade = new(16, 16, 18);

    /// <summary>Where the driver's eye sits, in the body's frame.</summary>
    public static Vector3 EyeAt(BusEntry bus) =>
        new(bus.HalfWidth - 0.72f, MathF.Min(2.05f, WindscreenTop(bus) - 0.3f), bus.HalfLength - 1.05f);

    public static float WindscreenTop(BusEntry bus) => bus.Look.DoubleDeck ? 2.2f : bus.Size.Y - 0.45f;

    /// <summary>The interior, hidden until the cockpit view shows it, with the eye beside it (always there: the
    /// camera follows it).</summary>
    public static (SceneObject Cockpit, SceneObject Eye) Build(BusEntry bus)
    {
        float w = bus.Size.X, zf = bus.HalfLength, top = WindscreenTop(bus);
        var eye = EyeAt(bus);
        var root = new SceneObject(RootName) { Active = false };

        Shapes.Box(root, "Dashboard", new Vector3(0, 1.14f, zf - 0.42f), new Vector3(w - 0.16f, 0.3f, 0.72f), Dash);
        Shapes.Box(root, "Binnacle", new Vector3(eye.X, 1.36f, zf - 0.62f), new Vector3(0.78f, 0.16f, 0.34f), Dash.Scale(0.8f));
        // The wheel leans back towards the driver, as a bus's near-flat wheel does.
        var wheel = root.AddChild(new SceneObject(WheelName, new Vector3(eye.X, 1.3f, zf - 1.0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * Rotations.Deg2Rad)));
        Shapes.Cylinder(wheel, "Rim", Vector3.Zero, new Vector3(0.5f, 0.04f, 0.5f), Wheel);
        Shapes.Cylinder(wheel, "Hub", new Vector3(0, 0.02f, 0), new Vector3(0.16f, 0.05f, 0.16f), Trim);
        Shapes.Box(wheel, "Spoke", new Vector3(0, 0.025f, 0), new Vector3(0.46f, 0.03f, 0.05f), Trim);

        foreach (float side in (float[])[-1, 1])
        {
            float x = side * (bus.HalfWidth - 0.08f);
            Shapes.Box(root, "Pillar", new Vector3(x, (1.1f + top) / 2f, zf - 0.08f), new Vector3(0.16f, top - 1.1f, 0.14f), Trim);
            Shapes.Box(root, "Sill", new Vector3(x, 1.2f, zf - 1.4f), new Vector3(0.12f, 0.22f, 2.6f), Trim);
            Shapes.Box(root, "Side Pillar", new Vector3(x, (1.3f + top) / 2f, zf - 2.1f), new Vector3(0.12f, top - 1.3f, 0.14f), Trim);
        }
        Shapes.Box(root, "Header", new Vector3(0, top + 0.12f, zf - 0.12f), new Vector3(w - 0.1f, 0.28f, 0.3f), Trim);
        Shapes.Box(root, "Visor", new Vector3(eye.X, top - 0.04f, zf - 0.32f), new Vector3(0.8f, 0.04f, 0.3f), Dash);

        // Wipers rest along the foot of the windscreen, pivoting near its corners and pointing inwards; the wipers'
        // own component sweeps them up about the windscreen's normal.
        var wipers = new SceneObject[2];
        foreach (float side in (float[])[1, -1])
        {
            var pivot = root.AddChild(new SceneObject(side > 0 ? LeftWiperName : RightWiperName,
                new Vector3(side * (bus.HalfWidth - 0.35f), 1.2f, zf + 0.06f)));
            float length = w * 0.4f;
            Shapes.Box(pivot, "Blade", new Vector3(-side * length / 2f, 0, 0), new Vector3(length, 0.05f, 0.03f), Blade);
            wipers[side > 0 ? 0 : 1] = pivot;
        }
        root.Add(new Wipers { Left = wipers[0], Right = wipers[1] });

        // The mirrors stand out from the front corners and look back along the sides, turned a little outwards.
        foreach (float side in (float[])[1, -1])
        {
            var at = new Vector3(side * (bus.HalfWidth + 0.36f), top - 0.3f, zf - 0.15f);
            var mirror = root.AddChild(new SceneObject(side > 0 ? LeftMirrorName : RightMirrorName, at,
                Rotations.AboutY(180f - side * 9f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 4f * Rotations.Deg2Rad)));
            mirror.Add(new MirrorView
            {
                // The driver's side mirror is near, the door side one across the cab: both high at the top corners.
                ScreenRect = side > 0 ? new Vector4(0.215f, 0.22f, 0.15f, 0.17f) : new Vector4(0.635f, 0.22f, 0.15f, 0.17f),
            });
        }

        var eyeObject = new SceneObject(EyeName, eye);
        return (root, eyeObject);
    }
}
