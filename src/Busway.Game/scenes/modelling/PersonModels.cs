using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Scenes.Modelling;

/// <summary>The parts of a person's model that move as they walk: the two legs' pivots at the hips.</summary>
public sealed record PersonParts(SceneObject LeftLeg, SceneObject RightLeg, List<MeshShape> Clothes);

/// <summary>
/// Simple people for the pavements, standing at their object's origin and facing +z: two legs hung from the hips,
/// a body and a head. Fewer pieces than a passenger, as many more of them are about.
/// </summary>
public static class PersonModels
{
    public const float HipHeight = 0.88f;

    private static readonly Rgba[] Shirts =
    [
        new(200, 60, 60), new(60, 110, 200), new(240, 190, 50), new(60, 160, 100), new(150, 80, 170), new(240, 130, 40),
        new(40, 160, 170), new(230, 230, 230), new(90, 90, 96), new(180, 120, 150),
    ];
    private static readonly Rgba[] Trousers = [new(40, 50, 80), new(60, 60, 64), new(110, 90, 70), new(30, 30, 34), new(80, 100, 130)];
    private static readonly Rgba[] Skins = [new(240, 205, 175), new(200, 150, 110), new(150, 100, 70), new(100, 70, 50), new(230, 190, 150)];

    public static PersonParts Build(SceneObject person)
    {
        var clothes = new List<MeshShape>();
        SceneObject Leg(float x)
        {
            var pivot = person.AddChild(new SceneObject("Leg", new Vector3(x, HipHeight, 0f)));
            clothes.Add(Shapes.Shape(pivot, "Shape", ShapeKind.Capsule, new Vector3(0, -0.44f, 0), new Vector3(0.17f, 0.9f, 0.17f), Trousers[0]).Get<MeshShape>()!);
            return pivot;
        }
        var left = Leg(0.1f);
        var right = Leg(-0.1f);
        clothes.Add(Shapes.Shape(person, "Body", ShapeKind.Capsule, new Vector3(0, HipHeight + 0.36f, 0), new Vector3(0.44f, 0.78f, 0.28f), Shirts[0]).Get<MeshShape>()!);
        clothes.Add(Shapes.Sphere(person, "Head", new Vector3(0, HipHeight + 0.93f, 0), 0.3f, Skins[0]).Get<MeshShape>()!);
        return new PersonParts(left, right, clothes);
    }

    /// <summary>Dresses a person for a number drawn when they step out.</summary>
    public static void Dress(PersonParts parts, int look)
    {
        var legs = Trousers[look % Trousers.Length];
        parts.Clothes[0].Color = legs;
        parts.Clothes[1].Color = legs;
        parts.Clothes[2].Color = Shirts[(look / 5) % Shirts.Length];
        parts.Clothes[3].Color = Skins[(look / 7) % Skins.Length];
    }
}
