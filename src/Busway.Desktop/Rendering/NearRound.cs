namespace Busway.Desktop.Rendering;

/// <summary>
/// How a cell's small round shapes (tree crowns, lamp heads, bollards) are made at their full detail, which is drawn
/// only within a few dozen metres and is the largest detail of all (nearly half of the city's merged vertices): it is
/// made on the window's thread when the cell is first drawn that close, and let go again once the cell has been
/// farther for a while, so only the cells round the player hold it. Reads only what it was given: the cell's pieces
/// and the details, which nothing changes.
/// </summary>
internal sealed class NearRound(List<StaticBaker.Piece> pieces, IReadOnlyList<UnitShapeSet> details, float groundY, SunShadow? sun)
{
    /// <summary>Where the window's thread makes full details: streams it refills (allocating nothing once grown).</summary>
    internal sealed class Workspace
    {
        public readonly MeshStream Lit = new(), Casters = new();
        public readonly ShadowOutliner Outliner = new();
    }

    /// <summary>Fills the workspace's streams with the full detail and its shadows' outlines.</summary>
    public void Make(Workspace into) => StaticBaker.FillNear(into.Lit, into.Casters, pieces, details, groundY, sun, into.Outliner);
}
