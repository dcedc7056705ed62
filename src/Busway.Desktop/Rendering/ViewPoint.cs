using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>Where the 3D view is seen from, in world units and degrees.</summary>
internal readonly record struct ViewPoint(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfViewDegrees,
    float Near,
    float Far);
