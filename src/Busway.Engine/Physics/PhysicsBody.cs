using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A moving body. A dynamic body is integrated by the physics step and pushed out of other colliders;
/// a kinematic one is moved only by code and is not moved by physics. There is no gravity: the ground is flat.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity;

    public bool IsKinematic;

    /// <summary>Used to share the push between two dynamic bodies.</summary>
    public float Mass = 1f;

    protected internal override void OnEnabled() => World.Physics.AddBody(this);
    protected internal override void OnDisabled() => World.Physics.RemoveBody(this);
}
