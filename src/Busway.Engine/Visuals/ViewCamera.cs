namespace Busway.Engine;

/// <summary>A camera at its object's pose, looking along the object's forward. The host draws from the
/// running camera of highest priority.</summary>
public sealed class ViewCamera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 600f;
    public int Priority;

    protected internal override void OnEnabled()
    {
        // Re-adding moves it to the end, so of equal priorities the last enabled wins.
        World.Cameras.Remove(this);
        World.Cameras.Add(this);
    }

    protected internal override void OnDisabled() => World.Cameras.Remove(this);
}
