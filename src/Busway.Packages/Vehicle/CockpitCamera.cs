using System.Numerics;
using Busway.Engine;

namespace Busway.Packages.Vehicle;

/// <summary>
/// The driver's view: the eye sits at <see cref="Eye"/> (a point on the bus, so it moves with the bus exactly, as a
/// driver in a seat does) and looks the way the bus faces, tipped down by <see cref="LookDown"/> so the road just
/// ahead of the bumper shows over the dashboard. Draws through the ViewCamera on its object (one is added when
/// missing, a little above the chase camera's priority).
/// </summary>
public sealed class CockpitCamera : Component
{
    public const int DefaultPriority = FollowCamera.DefaultPriority + 2;

    /// <summary>The driver's eye on the bus; the camera stays where it is while unset.</summary>
    public SceneObject? Eye;

    /// <summary>Degrees the view looks down from the bus's own level.</summary>
    public float LookDown = 7f;

    protected override void OnCreated()
    {
        if (Owner.Get<ViewCamera>() is null) Owner.Add(new ViewCamera { Priority = DefaultPriority, FieldOfView = 60f, Near = 0.1f });
    }

    protected override void OnAfterUpdate() => Place();

    /// <summary>Puts the camera at the eye now (a new bus, the view just chosen).</summary>
    public void Place()
    {
        if (Eye is not { IsDestroyed: false } eye) return;
        var rotation = eye.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, LookDown * Rotations.Deg2Rad);
        Owner.SetPositionAndRotation(eye.Position, rotation);
    }

    protected override void ResetAfterClone() => Eye = null;
}
