using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a pose relative to its parent, ordered children and components.
/// An object built with <c>new</c> is detached (a template, or a scene under construction) until it is
/// added to a scene or to an object that is in one. See <see cref="Component"/> for the frame order.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    // The world pose, worked out when first asked for after a change. A dirty object's descendants are
    // all dirty too, so a change marks a subtree only as far down as it was clean.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;

    // How many running colliders this object holds: physics hears when such an object moves.
    internal int ColliderCount;

    internal World? WorldRef;
    internal Scene? SceneRef;
    internal bool ActiveInTreeCached;
    internal bool DestroyRequested;
    internal bool DestroyedFlag;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public SceneObject(string name = "Object") => Name = name;

    public SceneObject(string name, Vector3 localPosition, Quaternion? localRotation = null) : this(name)
    {
        _localPosition = localPosition;
        _localRotation = localRotation ?? Quaternion.Identity;
    }

    public World? World => WorldRef;
    public Scene? Scene => SceneRef;
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed => DestroyedFlag;

    /// <summary>The object's own active flag.</summary>
    public bool Active
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value) return;
            _activeSelf = value;
            WorldRef?.RefreshActivation(this);
        }
    }

    public void Show() => Active = true;
    public void Hide() => Active = false;

    /// <summary>Active only when this object and all its ancestors are active.</summary>
    public bool ActiveInTree
    {
        get
        {
            if (WorldRef is not null && !WorldRef.Batching) return ActiveInTreeCached;
            for (var o = this; o is not null; o = o._parent)
                if (!o._activeSelf) return false;
            return !DestroyedFlag;
        }
    }

    public bool HasTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---- hierarchy ----

    /// <summary>Adds a child keeping its local pose (authoring: the child's pose is relative to this object).</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this, keepWorldPose: false);
        return child;
    }

    /// <summary>Creates a named child at a local position.</summary>
    public SceneObject AddChild(string name, Vector3 localPosition, Quaternion? localRotation = null) =>
        AddChild(new SceneObject(name, localPosition, localRotation));

    /// <summary>Re-parents this object; by default its world pose is kept. A null parent makes it a root of its scene.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        if (parent is not null && parent.WorldRef is null && WorldRef is not null)
            throw new InvalidOperationException($"Cannot move '{Name}' out of its scene under the detached object '{parent?.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var world = WorldRef;
        var wasRoot = _parent is null;

        _parent?._children.Remove(this);
        if (wasRoot && world is not null) world.RemoveRoot(this);
        _parent = parent;
        parent?._children.Add(this);
        PoseChanged();

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        // Colliders arriving in a world with their object are sorted when they start; only a move within one may
        // carry running colliders from one body to another.
        world?.Physics.HierarchyChanged(this);
        if (parent?.WorldRef is { } newWorld)
        {
            if (world is null) newWorld.Attach(this, parent.SceneRef!);
            else SetSceneRecursive(parent.SceneRef!);
            newWorld.RefreshActivation(this);
        }
        else if (parent is null && world is not null)
        {
            world.AddRootBack(this);
            world.RefreshActivation(this);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        SceneRef = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        PoseChanged();
    }

    /// <summary>The direct child with this name, or a descendant by a path such as "Body/Door".</summary>
    public SceneObject? Child(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            SceneObject? cur = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                cur = cur?.Child(part);
                if (cur is null) return null;
            }
            return cur;
        }
        foreach (var c in _children)
            if (c.Name == nameOrPath) return c;
        return null;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches an authored component (fields already filled) and returns it.</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.OwnerOrNull is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.OwnerOrNull.Name}'.");
        component.AttachTo(this);
        _components.Add(component);
        WorldRef?.RegisterComponent(component, activateNow: true);
        return component;
    }

    /// <summary>The first live component of this type (classes and interfaces alike), or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) into.Add(t);
    }

    /// <summary>The first component of this type on this object or its descendants (depth first).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree) return;
        GetAll(into);
        foreach (var c in _children) c.GetAllInChildren(into, includeInactive);
    }

    /// <summary>The first component of this type on this object or its ancestors.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var t = o.Get<T>();
            if (t is not null) return t;
        }
        return null;
    }

    // ---- lifetime ----

    /// <summary>Removes the object and its subtree at the end of the current frame.</summary>
    public void Destroy()
    {
        if (WorldRef is null) { DestroyedFlag = true; return; }
        WorldRef.RequestDestroy(this);
    }

    /// <summary>Keeps this object (as a root) when the scene changes.</summary>
    public void KeepAcrossScenes()
    {
        if (WorldRef is null) throw new InvalidOperationException($"'{Name}' must be in a scene before it can be kept across scenes.");
        WorldRef.KeepAcrossScenes(this);
    }

    public bool IsKeptAcrossScenes => SceneRef is { IsKeptObjects: true };

    // ---- pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            PoseChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            PoseChanged();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_worldDirty) UpdateWorldPose();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value - _parent.Position, Quaternion.Inverse(_parent.Rotation));
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) UpdateWorldPose();
            return _worldRotation;
        }
        set
        {
            _localRotation = Quaternion.Normalize(_parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value);
            PoseChanged();
        }
    }

    /// <summary>
    /// Goes up by one each time the world pose may have changed (this object or an ancestor moved, turned
    /// or changed parent): whoever keeps something worked out from the pose can tell when to work it out again.
    /// </summary>
    public int PoseStamp { get; private set; }

    private void UpdateWorldPose()
    {
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            var parentRotation = _parent.Rotation;
            _worldPosition = _parent.Position + Vector3.Transform(_localPosition, parentRotation);
            _worldRotation = Quaternion.Normalize(parentRotation * _localRotation);
        }
        _worldDirty = false;
    }

    private void PoseChanged()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        PoseStamp++;
        if (ColliderCount > 0) WorldRef?.Physics.Moved(this);
        for (int i = 0; i < _children.Count; i++) _children[i].PoseChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>World Euler angles in degrees (pitch, yaw, roll), read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    /// <summary>Turns the object so its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) =>
        Rotation = Rotations.LookRotation(target - Position, up ?? Vector3.UnitY);

    public void LookAt(SceneObject target, Vector3? up = null) => LookAt(target.Position, up);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public override string ToString() => Name;
}
