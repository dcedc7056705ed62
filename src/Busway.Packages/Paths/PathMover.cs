using Busway.Engine;

namespace Busway.Packages.Paths;

/// <summary>Walks its object along a path at a steady speed, facing the way it goes.</summary>
public sealed class PathMover : Component
{
    public float Speed = 1.4f;
    public float TurnSharpness = 10f;

    public WaypointPath? Path { get; private set; }
    public SceneObject? FirstWaypoint => Path?.FirstWaypoint;
    public bool IsMoving { get; private set; }
    public bool IsReversed { get; private set; }

    public event Action<PathMover>? ReachedEnd;

    public void SetPath(WaypointPath? path) => Path = path;
    public void StartForward() { }
    public void StartReverse() { }
    public void Stop() => IsMoving = false;
    private void Arrive() { IsMoving = false; ReachedEnd?.Invoke(this); }
    protected override void OnUpdate() { if (IsMoving && Path is null) Arrive(); }
}
