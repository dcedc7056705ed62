using System.Numerics;

namespace Busway.Engine;

public enum ShapeKind { Box, Cylinder, Sphere, Capsule, Plane }

/// <summary>
/// A solid shape drawn at its object's pose. Size is the full extent along the object's axes
/// (a cylinder or capsule stands along Y; a plane lies flat with X and Z).
/// A tree of objects with shapes makes a model.
/// </summary>
public sealed class MeshShape : Component
{
    public ShapeKind Kind = ShapeKind.Box;
    public Vector3 Size = Vector3.One;
    public Rgba Color = Rgba.White;

    /// <summary>Drawn without lighting or fog, for glowing markers.</summary>
    public bool Unlit;

    /// <summary>Lit from within after dark (a window, a lamp's glass): by day drawn as any other shape, while the
    /// atmosphere's lights are on it glows and is seen from afar.</summary>
    public bool GlowsAtNight;

    public MeshShape() { }

    public MeshShape(ShapeKind kind, Vector3 size, Rgba color)
    {
        Kind = kind;
        Size = size;
        Color = color;
    }
}
