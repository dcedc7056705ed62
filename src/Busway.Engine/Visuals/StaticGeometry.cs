namespace Busway.Engine;

/// <summary>
/// Marks an object whose subtree is scenery that stays put, so a renderer may merge its shapes into a few
/// large meshes and stop drawing them one by one.
///
/// The promise: the mesh shapes in this object's subtree never move, change colour, kind or size, and are
/// never shown, hidden, added or removed on their own. The whole subtree may be shown, hidden or destroyed
/// as one. A renderer takes the shapes as they are the first time it sees the root running; later changes
/// inside the subtree may not show. Switch the component off to have the subtree drawn shape by shape again.
/// </summary>
public sealed class StaticGeometry : Component
{
    /// <summary>Side of the square ground cells (world units, on X and Z) the merged meshes are cut into,
    /// so the parts out of view can still be skipped.</summary>
    public float CellSize = 64f;
}
