using System.Numerics;

namespace Busway.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>. Public fields are the authored data;
/// the engine drives the lifecycle below. Override only what you need: the engine resolves once per type
/// which callbacks are overridden and never dispatches the others.
///
/// Lifecycle: <see cref="OnCreated"/> once, when the object is first active in the tree (for a scene load,
/// after the whole scene has been built); <see cref="OnEnabled"/>/<see cref="OnDisabled"/> on every
/// activation change, including through a parent; <see cref="OnStart"/> once before the first update;
/// <see cref="OnDestroyed"/> when the object is removed.
///
/// Frame order (every frame, in this order):
/// 1. <see cref="OnStart"/> of running components that have not started yet;
/// 2. the fixed physics steps due on scaled time, each followed by its contact callbacks
///    (<see cref="OnTriggerContact"/>, <see cref="OnCollisionContact"/>);
/// 3. input sampling, the widgets' pointer events, and callbacks posted from outside the frame
///    (such as ad rewards) through <see cref="World.Post"/>;
/// 4. <see cref="OnUpdate"/>;
/// 5. routines and delayed calls whose wait has ended, in start order;
/// 6. <see cref="OnAfterUpdate"/>;
/// 7. end of frame: destroyed objects are removed, then a requested scene switch is applied.
///
/// An exception thrown by any callback is logged once with the object and component names; the frame goes on.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool Destroyed;
    internal bool Running; // created, enabled and active in the tree
    internal ComponentCallbacks Callbacks;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal SceneObject? OwnerOrNull => _owner;
    internal void AttachTo(SceneObject owner) => _owner = owner;

    /// <summary>The world this component runs in; only valid once its object is in a scene.</summary>
    public World World => Owner.World ?? throw new InvalidOperationException($"{Owner.Name}/{GetType().Name} is not in a scene.");

    /// <summary>Whether the component itself is switched on (its object may still be inactive).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.World?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && _owner is { IsDestroyed: false };

    /// <summary>Created, enabled and active in the tree.</summary>
    public bool IsRunning => Running;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnAfterUpdate() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerContact(Collider other) { }
    protected internal virtual void OnCollisionContact(Collision collision) { }

    // Shortcuts the game code uses all the time.
    protected Clock Time => World.Clock;
    protected KeyValueStore Store => World.Store;
    protected InputState Input => World.Input;
    protected void Log(string line) => World.Log.Write(line);

    public T? Get<T>() where T : class => Owner.Get<T>();

    /// <summary>Starts a routine; its first step runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Scheduler.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => _owner?.World?.Scheduler.StopRoutinesOf(this);

    /// <summary>Calls this component's parameterless operation named exactly <paramref name="operation"/> after
    /// <paramref name="seconds"/> of scaled time. An unknown name is logged and nothing is scheduled.</summary>
    public void CallLater(string operation, float seconds) => World.Scheduler.CallLater(this, operation, seconds);

    /// <summary>Cancels pending delayed calls of this component (all of them, or those of one operation).</summary>
    public void CancelCallLater(string? operation = null) => _owner?.World?.Scheduler.CancelCalls(this, operation);

    internal Component CloneForTemplate()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy.Created = copy.Started = copy.Destroyed = copy.Running = false;
        copy.ResetAfterClone();
        return copy;
    }

    /// <summary>Lets a component drop per-instance runtime state when it is copied out of a template.</summary>
    protected virtual void ResetAfterClone() { }

    public override string ToString() => _owner is null ? GetType().Name : $"{_owner.Name}/{GetType().Name}";

    /// <summary>Rotates a direction from this component's object space to world space.</summary>
    protected Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Owner.Rotation);
}
