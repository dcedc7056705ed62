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

    /// <summary>An object not drawn from this camera, with everything under it: the body of the bus a driver's eye
    /// sits inside. Drawn from every other camera and mirror as usual.</summary>
    public SceneObject? Hides;

    /// <summary>Mirrors shown over this camera's picture while it is the one drawn.</summary>
    public List<MirrorView> Mirrors = [];

    protected internal override void OnEnabled()
    {
        // Re-adding moves it to the end, so of equal priorities the last enabled wins.
        World.Cameras.Remove(this);
        World.Cameras.Add(this);
    }

    protected internal override void OnDisabled() => World.Cameras.Remove(this);
}
