using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Puts a shape into a <see cref="MeshStream"/> as the unit meshes it is drawn from: a capsule is a cylinder's
/// side capped by two half spheres (its hidden inner faces left out), a cylinder is moved from raylib's
/// base-on-the-origin to its centre.
/// </summary>
internal static class ShapeParts
{
    private static readonly Quaternion UpsideDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);

    /// <param name="openBottom">Leave out a box's or cylinder's downward face (one nobody can see under).</param>
    public static void Add(MeshStream into, UnitShapeSet units, ShapeKind kind, Vector3 position, Quaternion rotation,
        Vector3 size, Rgba color, Vector4 shape, bool openBottom = false)
    {
        switch (kind)
        {
            case ShapeKind.Capsule:
            {
                // Size is (diameter, total height, diameter), like a box that fits the capsule.
                float diameter = MathF.Max(size.X, size.Z);
                float body = MathF.Max(size.Y - diameter, 0);
                var up = Vector3.Transform(Vector3.UnitY, rotation);
                var bodySize = new Vector3(size.X, body, size.Z);
                if (body > 0) into.Add(units.CylinderSide, position + Vector3.Transform(ShapeMeshes.Offset(ShapeKind.Cylinder) * bodySize, rotation), rotation, bodySize, color, shape);
                var capSize = new Vector3(size.X, diameter, size.Z);
                into.Add(units.HalfSphere, position + up * (body / 2), rotation, capSize, color, shape);
                // Turned over about its own X axis, the upper half is the lower one (the scale is diagonal, so the order does not matter).
                into.Add(units.HalfSphere, position - up * (body / 2), rotation * UpsideDown, capSize, color, shape);
                return;
            }
            case ShapeKind.Box or ShapeKind.Cylinder when openBottom:
                into.Add(units.WithoutBottom(kind), position + Vector3.Transform(ShapeMeshes.Offset(kind) * size, rotation), rotation, size, color, shape);
                return;
            default:
                into.Add(units[kind], position + Vector3.Transform(ShapeMeshes.Offset(kind) * size, rotation), rotation, size, color, shape);
                return;
        }
    }

    /// <summary>The radius of a round shape's round outline: what decides how much detail it needs.</summary>
    public static float RoundRadius(ShapeKind kind, Vector3 size) =>
        0.5f * (kind == ShapeKind.Sphere ? MathF.Max(size.X, MathF.Max(size.Y, size.Z)) : MathF.Max(size.X, size.Z));

    /// <summary>Whether the kind has round outlines whose detail can change with distance.</summary>
    public static bool IsRound(ShapeKind kind) => kind is ShapeKind.Cylinder or ShapeKind.Sphere or ShapeKind.Capsule;
}
