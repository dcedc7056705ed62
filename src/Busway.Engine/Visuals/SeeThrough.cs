namespace Busway.Engine;

/// <summary>
/// Marks a subtree drawn see-through, like a ghost: after everything solid, blended over it at
/// <see cref="Opacity"/>, hiding nothing behind it and casting no shadow.
/// </summary>
public sealed class SeeThrough : Component
{
    public float Opacity = 0.4f;
}
