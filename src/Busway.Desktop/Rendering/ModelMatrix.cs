using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>Model matrices in the column-major layout raylib's DrawMesh expects.</summary>
internal static class ModelMatrix
{
    /// <summary>Scale, then rotate, then move: the usual object transform.</summary>
    public static Matrix4x4 Build(Vector3 position, Quaternion rotation, Vector3 scale) =>
        ToRaylib(Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(position));

    /// <summary>
    /// System.Numerics composes row vectors (v * M); raylib multiplies column
    /// vectors with the same memory read the other way, so the matrix is transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}
