using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>Where the 3D view is seen from, in world units and degrees.</summary>
internal readonly record struct ViewCamera(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfViewDegrees,
    float Near,
    float Far)
{
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static ViewCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees = 60, float near = 0.1f, float far = 1000f)
    {
        // CreateLookAt builds the view (world-to-camera) transform; its inverse rotation is the camera's.
        var view = Matrix4x4.CreateLookAt(position, target, Vector3.UnitY);
        Matrix4x4.Invert(view, out var world);
        return new ViewCamera(position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world)), fieldOfViewDegrees, near, far);
    }
}
