using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// An oriented box collider in its object's space. A trigger reports contacts but never blocks.
/// It belongs to the nearest <see cref="PhysicsBody"/> on its object or an ancestor; without one it is static.
/// </summary>
public sealed class Collider : Component
{
    private Vector3 _center, _size = Vector3.One;

    /// <summary>Centre of the box relative to the object.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            BoxChanged();
        }
    }

    /// <summary>Full size of the box along the object's axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            BoxChanged();
        }
    }

    public bool IsTrigger;

    /// <summary>The first collider on <paramref name="obj"/> that is not a trigger (a vehicle's body box), or null.</summary>
    public static Collider? FirstSolid(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Collider { IsTrigger: false } solid) return solid;
        return null;
    }

    /// <summary>Blocks only the view (<see cref="PhysicsWorld.Raycast"/>), never a body: a tree's crown above the road.</summary>
    public bool SightOnly;

    internal int Id;
    internal PhysicsBody? Body;
    internal BoxFootprint Footprint;

    // A static collider's footprint is kept until its box or its object's pose changes.
    internal bool FootprintKnown;

    // Where physics keeps it: the list it is in (and its place there), whether it waits to be sorted into one,
    // and for statics the grid cells it is filed in.
    internal List<Collider>? List;
    internal int ListIndex, AllIndex;
    internal bool Registered, Pending, MovePending;
    internal bool InGrid, GridWide;
    internal int GridX0, GridZ0, GridX1, GridZ1, GridQuery;

    private void BoxChanged()
    {
        FootprintKnown = false;
        if (Registered) OwnerOrNull?.World?.Physics.BoxChanged(this);
    }

    public PhysicsBody? AttachedBody => Body;

    protected internal override void OnEnabled() => World.Physics.AddCollider(this);
    protected internal override void OnDisabled() => World.Physics.RemoveCollider(this);

    public Vector3 WorldCenter => Owner.TransformPoint(Center);
}
