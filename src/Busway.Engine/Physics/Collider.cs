using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// An oriented box collider in its object's space. A trigger reports contacts but never blocks.
/// It belongs to the nearest <see cref="PhysicsBody"/> on its object or an ancestor; without one it is static.
/// </summary>
public sealed class Collider : Component
{
    /// <summary>Centre of the box relative to the object.</summary>
    public Vector3 Center;

    /// <summary>Full size of the box along the object's axes.</summary>
    public Vector3 Size = Vector3.One;

    public bool IsTrigger;

    /// <summary>Blocks only the view (<see cref="PhysicsWorld.Raycast"/>), never a body: a tree's crown above the road.</summary>
    public bool SightOnly;

    internal int Id;
    internal PhysicsBody? Body;
    internal BoxFootprint Footprint;

    // What a static collider's footprint was worked out from; it is kept until one of them changes.
    internal bool FootprintKnown;
    internal int FootprintStamp;
    internal Vector3 FootprintCenter, FootprintSize;

    public PhysicsBody? AttachedBody => Body;

    protected internal override void OnEnabled() => World.Physics.AddCollider(this);
    protected internal override void OnDisabled() => World.Physics.RemoveCollider(this);

    public Vector3 WorldCenter => Owner.TransformPoint(Center);
}
