using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Where the renderer learns which scenery to merge ahead: <paramref name="Reachable"/> fills in, each frame and
/// without allocating, the keys of the scenery the player can reach from where the world is now; <paramref name="Build"/>
/// builds a key's scenery roots out of any world, on a worker thread.
/// </summary>
internal sealed record ReachableScenery(Action<World, List<string>> Reachable, Func<string, IEnumerable<SceneObject>> Build);
