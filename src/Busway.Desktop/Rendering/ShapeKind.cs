namespace Busway.Desktop.Rendering;

/// <summary>The primitive shapes the renderer keeps a unit mesh for.</summary>
internal enum ShapeKind
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
}
