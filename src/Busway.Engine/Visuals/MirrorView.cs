using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A rear-view mirror: what can be seen from its object's pose, looking along the object's forward, shown as a small
/// picture at <see cref="ScreenRect"/> with left and right swapped, as a mirror shows them. It belongs to a camera's
/// <see cref="ViewCamera.Mirrors"/> and shows only while that camera is the one drawn and the mirror is running.
/// The host refreshes the picture less often than the view and leaves mirrors out at the lowest quality.
/// </summary>
public sealed class MirrorView : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 30f;
    public float Near = 0.3f;
    public float Far = 150f;

    /// <summary>Where the picture sits, as shares of the screen: left, top, width, height.</summary>
    public Vector4 ScreenRect = new(0.02f, 0.3f, 0.14f, 0.2f);
}
