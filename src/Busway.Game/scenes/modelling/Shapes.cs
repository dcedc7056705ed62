using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Scenes.Modelling;

/// <summary>One-line builders for the box-and-cylinder models the scenes are made of.</summary>
public static class Shapes
{
    /// <summary>Lays a cylinder (which stands along Y) on its side along X: wheels and axles.</summary>
    public static readonly Quaternion SidewaysX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>Lays a cylinder on its side along Z: pipes and poles lying along the road.</summary>
    public static readonly Quaternion SidewaysZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector3 position, Vector3 size, Rgba color,
        Quaternion? rotation = null, bool unlit = false)
    {
        var o = parent.AddChild(new SceneObject(name, position, rotation));
        o.Add(new MeshShape(kind, size, color) { Unlit = unlit });
        return o;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size, Rgba color,
        Quaternion? rotation = null, bool unlit = false) =>
        Shape(parent, name, ShapeKind.Box, position, size, color, rotation, unlit);

    public static SceneObject Cylinder(SceneObject parent, string name, Vector3 position, Vector3 size, Rgba color,
        Quaternion? rotation = null, bool unlit = false) =>
        Shape(parent, name, ShapeKind.Cylinder, position, size, color, rotation, unlit);

    public static SceneObject Sphere(SceneObject parent, string name, Vector3 position, float diameter, Rgba color, bool unlit = false) =>
        Shape(parent, name, ShapeKind.Sphere, position, new Vector3(diameter), color, null, unlit);

    /// <summary>A box that is also a solid static obstacle of the same size.</summary>
    public static SceneObject SolidBox(SceneObject parent, string name, Vector3 position, Vector3 size, Rgba color, Quaternion? rotation = null)
    {
        var o = Box(parent, name, position, size, color, rotation);
        o.Add(new Collider { Size = size });
        return o;
    }

    /// <summary>An invisible solid volume (a model drawn from several pieces blocks as one box).</summary>
    public static SceneObject Blocker(SceneObject parent, string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var o = parent.AddChild(new SceneObject(name, position, rotation));
        o.Add(new Collider { Size = size });
        return o;
    }
}
