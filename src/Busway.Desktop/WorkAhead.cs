using Busway.Desktop.Rendering;

namespace Busway.Desktop;

/// <summary>
/// Work the window starts on worker threads once its first frame is up, so that entering a scene later does
/// not stop for it: merging the scenery the scenes will show, and compiling the code they will run.
/// </summary>
/// <param name="Scenery">Makes, for one renderer, what tells it the scenery within the player's reach to merge ahead.</param>
/// <param name="CodeOf">Types whose assemblies are compiled ahead.</param>
internal sealed record WorkAhead(Func<ReachableScenery>? Scenery, IReadOnlyList<Type> CodeOf)
{
    public void Start(WorldRenderer renderer)
    {
        if (Scenery is not null) renderer.MergeAhead(Scenery());
        if (CodeOf.Count > 0) CodeWarmup.Start([.. CodeOf]);
    }
}
