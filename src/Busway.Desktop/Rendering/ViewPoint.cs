using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>Where the 3D view is seen from, in world units and degrees.</summary>
internal readonly record struct ViewPoint(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfViewDegrees,
    float Near,
    float Far)
{
    public static ViewPoint LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees = 60, float near = 0.1f, float far = 1000f) =>
        new(position, Vector3.Normalize(target - position), Vector3.UnitY, fieldOfViewDegrees, near, far);
}
