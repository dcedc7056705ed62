using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Scenes.Modelling;

/// <summary>The kinds of car in town.</summary>
public enum CarKind { Hatchback, Saloon, Van, Taxi }

/// <summary>A kind of car's size on the road, m.</summary>
public readonly record struct CarSize(float Length, float Width, float Height);

/// <summary>The parts of a car model that change as it drives: its paint, brake lights and indicators.</summary>
public sealed class CarParts
{
    public readonly List<MeshShape> Paint = [];
    public readonly List<MeshShape> Brake = [];

    /// <summary>The indicators on the car's left and right (front and back each).</summary>
    public readonly List<MeshShape> Left = [], Right = [];
}

/// <summary>
/// Box-and-cylinder cars of four kinds, standing on the ground at their object's origin and facing +z (their left
/// is +x): a body with its wheels, a glazed cabin under a painted roof, head and tail lamps and four indicators. A
/// taxi is a yellow saloon with a sign on its roof; a van's body is tall all along.
/// </summary>
public static class CarModels
{
    public static readonly Rgba Glass = new(40, 56, 74);
    public static readonly Rgba Tyre = new(30, 30, 32);
    public static readonly Rgba TaxiYellow = new(244, 196, 40);
    public static readonly Rgba HeadLamp = new(255, 246, 214);
    public static readonly Rgba TailOff = new(120, 26, 24), TailOn = new(255, 40, 32);
    public static readonly Rgba IndicatorOff = new(110, 62, 12), IndicatorOn = new(255, 168, 24);

    /// <summary>Paints for every kind but the taxi.</summary>
    public static readonly Rgba[] Paints =
    [
        new(178, 34, 40), new(28, 70, 150), new(236, 236, 232), new(40, 40, 44), new(120, 124, 132), new(30, 110, 70),
        new(200, 120, 40), new(90, 150, 200), new(120, 40, 90), new(210, 200, 170),
    ];

    public static CarSize SizeOf(CarKind kind) => kind switch
    {
        CarKind.Hatchback => new CarSize(3.9f, 1.75f, 1.45f),
        CarKind.Van => new CarSize(4.9f, 1.95f, 2.05f),
        _ => new CarSize(4.6f, 1.8f, 1.42f),
    };

    /// <summary>The paint a car of this kind gets for a number drawn when it takes to the road.</summary>
    public static Rgba PaintFor(CarKind kind, int look) => kind == CarKind.Taxi ? TaxiYellow : Paints[(look & 0x7fff) % Paints.Length];

    /// <summary>Adds the model's shapes to <paramref name="car"/> and returns the parts to drive.</summary>
    public static CarParts Build(SceneObject car, CarKind kind, Rgba paint)
    {
        var parts = new CarParts();
        var size = SizeOf(kind);
        float l = size.Length, w = size.Width, h = size.Height;
        const float clearance = 0.28f, wheel = 0.62f;
        bool van = kind == CarKind.Van;
        float bodyTop = van ? 1.05f : 0.9f;
        parts.Paint.Add(Shape(car, "Body", new Vector3(0, (clearance + bodyTop) / 2f, 0), new Vector3(w, bodyTop - clearance, l), paint));

        // The cabin: glass all round under the roof; a van's is its whole tall back, painted, with a windscreen.
        float cabinLength = van ? l * 0.78f : kind == CarKind.Hatchback ? l * 0.6f : l * 0.5f;
        float cabinZ = van ? -l * 0.11f : kind == CarKind.Hatchback ? -l * 0.1f : -l * 0.04f;
        float cabinHeight = h - bodyTop - 0.06f;
        var cabin = Shape(car, "Cabin", new Vector3(0, bodyTop + cabinHeight / 2f, cabinZ), new Vector3(w - 0.1f, cabinHeight, cabinLength), van ? paint : Glass);
        if (van)
        {
            parts.Paint.Add(cabin);
            Shape(car, "Windscreen", new Vector3(0, bodyTop + cabinHeight * 0.55f, cabinZ + cabinLength / 2f + 0.01f), new Vector3(w - 0.3f, cabinHeight * 0.6f, 0.04f), Glass);
        }
        parts.Paint.Add(Shape(car, "Roof", new Vector3(0, h - 0.03f, cabinZ), new Vector3(w - 0.16f, 0.06f, cabinLength - 0.2f), paint));
        if (kind == CarKind.Taxi)
            Shape(car, "Taxi Sign", new Vector3(0, h + 0.09f, cabinZ), new Vector3(0.62f, 0.18f, 0.26f), new Rgba(255, 236, 150), unlit: true);

        foreach (float z in (float[])[l / 2f - 0.75f, -l / 2f + 0.7f])
            Shapes.Cylinder(car, "Axle", new Vector3(0, wheel / 2f, z), new Vector3(wheel, w + 0.02f, wheel), Tyre, Shapes.SidewaysX);

        float lampY = clearance + (bodyTop - clearance) * 0.6f;
        foreach (float side in (float[])[1f, -1f])
        {
            float x = side * (w / 2f - 0.3f);
            Shape(car, "Head Lamp", new Vector3(x, lampY, l / 2f + 0.01f), new Vector3(0.34f, 0.13f, 0.04f), HeadLamp, unlit: true);
            parts.Brake.Add(Shape(car, "Tail Lamp", new Vector3(x, lampY, -l / 2f - 0.01f), new Vector3(0.32f, 0.14f, 0.04f), TailOff, unlit: true));
            var indicators = side > 0f ? parts.Left : parts.Right;
            float ix = side * (w / 2f - 0.06f);
            indicators.Add(Shape(car, "Indicator", new Vector3(ix, lampY, l / 2f + 0.01f), new Vector3(0.14f, 0.1f, 0.05f), IndicatorOff, unlit: true));
            indicators.Add(Shape(car, "Indicator", new Vector3(ix, lampY, -l / 2f - 0.01f), new Vector3(0.14f, 0.1f, 0.05f), IndicatorOff, unlit: true));
        }
        return parts;
    }

    private static MeshShape Shape(SceneObject car, string name, Vector3 at, Vector3 size, Rgba color, bool unlit = false) =>
        Shapes.Box(car, name, at, size, color, unlit: unlit).Get<MeshShape>()!;
}
