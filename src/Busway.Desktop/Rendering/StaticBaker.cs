using System.Numerics;
using Busway.Engine;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Merges the running shapes under a scenery root into per-cell meshes, so the city costs a few dozen draws
/// instead of thousands while the parts out of view are still skipped. Reading the tree (<see cref="Collect"/>)
/// is quick and touches the scene; making the vertices (<see cref="Build"/>) is the slow part and touches
/// nothing shared, so it may run on a worker thread; only the upload needs the window's thread.
/// </summary>
internal static class StaticBaker
{
    /// <summary>Shapes whose top is no higher than this above the ground cast no shadow.</summary>
    public const float FlatSlabHeight = 0.1f;

    // Shapes wider than a cell (the ground, boundary walls, long road lines) share one chunk,
    // so they do not stretch a cell's bounds over half the map.
    private static readonly (int, int) WideCell = (int.MinValue, int.MinValue);

    /// <summary>
    /// No camera of the game comes this low (m): the downward faces of upright boxes and cylinders standing
    /// no higher are never seen and are left out of the merged meshes.
    /// </summary>
    public const float UnseenBelow = 0.25f;

    /// <summary>
    /// Round shapes up to this radius (m), tree crowns included, take the coarser details of
    /// far chunks; larger round shapes keep their full detail at any distance.
    /// </summary>
    public const float CoarseRadius = 2.5f;

    /// <summary>Shapes whose top is no higher than this above the ground (roads, pavements, paint) are drawn after the
    /// rest of their cell: what stands on them has hidden most of their pixels by then, which are not shaded twice.</summary>
    public const float LowTop = 0.3f;

    internal readonly record struct Piece(ShapeKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, Rgba Color,
        bool Unlit, bool Casts, bool Low, bool NightGlow = false)
    {
        public bool TakesCoarse => ShapeParts.IsRound(Kind) && 0.5f * MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z)) <= CoarseRadius;

        /// <summary>Whether its downward face is one no camera can see (see <see cref="UnseenBelow"/>).</summary>
        public bool BottomUnseen(float groundY) => Kind is ShapeKind.Box or ShapeKind.Cylinder
            && Vector3.Transform(Vector3.UnitY, Rotation).Y > 0.9998f && Position.Y - 0.5f * Size.Y <= groundY + UnseenBelow;

        /// <summary>Where the shape stands and its bounding radius, or why it casts no shadow: what the shader reads.</summary>
        public Vector4 Shape => new(Position,
            Unlit ? MeshStream.Glows : NightGlow ? MeshStream.GlowsAtNight : Casts ? 0.5f * Size.Length() : MeshStream.NoShadow);
    }

    /// <summary>What a scenery root holds, cell by cell, and a fingerprint of all of it.</summary>
    /// <param name="wide">Which cell holds the shapes wider than a cell (the ground, boundary walls), or -1.</param>
    internal sealed class Scenery(List<List<Piece>> cells, ulong fingerprint, int shapes, float groundY, int wide)
    {
        public float GroundY { get; } = groundY;
        public List<List<Piece>> Cells { get; } = cells;
        public int Wide { get; } = wide;
        public ulong Fingerprint { get; } = fingerprint;
        public int Shapes { get; } = shapes;
    }

    /// <summary>Reads the running shapes under the marker's object, in world space.</summary>
    public static Scenery Collect(StaticGeometry marker, float groundY) => Collect(marker.Owner, marker.CellSize, groundY);

    /// <summary>The same for a root that is not in a world (scenery built ahead of its scene).</summary>
    public static Scenery Collect(SceneObject root, float cellSize, float groundY)
    {
        cellSize = cellSize > 1f ? cellSize : 64f;
        var cells = new Dictionary<(int, int), List<Piece>>();
        var order = new List<List<Piece>>();
        int shapes = 0;
        Collect(root, groundY, cellSize, cells, order, ref shapes);
        int wide = cells.TryGetValue(WideCell, out var wideCell) ? order.IndexOf(wideCell) : -1;
        ulong hash = 14695981039346656037UL;
        foreach (var cell in order)
        {
            Mix(ref hash, cell.Count);
            foreach (var p in cell)
            {
                Mix(ref hash, (int)p.Kind | (p.Unlit ? 16 : 0) | (p.Casts ? 32 : 0) | (p.NightGlow ? 64 : 0));
                Mix(ref hash, p.Position.X); Mix(ref hash, p.Position.Y); Mix(ref hash, p.Position.Z);
                Mix(ref hash, p.Rotation.X); Mix(ref hash, p.Rotation.Y); Mix(ref hash, p.Rotation.Z); Mix(ref hash, p.Rotation.W);
                Mix(ref hash, p.Size.X); Mix(ref hash, p.Size.Y); Mix(ref hash, p.Size.Z);
                Mix(ref hash, (int)(p.Color.R | p.Color.G << 8 | p.Color.B << 16 | p.Color.A << 24));
            }
        }
        Mix(ref hash, groundY);
        return new Scenery(order, hash, shapes, groundY, wide);
    }

    private static void Mix(ref ulong hash, float value) => Mix(ref hash, BitConverter.SingleToInt32Bits(value));

    private static void Mix(ref ulong hash, int value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= 1099511628211UL;
        }
    }

    private static void Collect(SceneObject obj, float groundY, float cellSize,
        Dictionary<(int, int), List<Piece>> cells, List<List<Piece>> order, ref int shapes)
    {
        // A root not in a world has no running flags yet: its own active flags decide.
        if (obj.World is not null ? !obj.ActiveInTree : !obj.Active) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshShape shape || (obj.World is not null ? !shape.IsRunning : !shape.Enabled)) continue;
            var position = obj.Position;
            var rotation = obj.Rotation;
            var size = shape.Size;
            var halfExtent = HalfExtent(rotation, size);
            // The same shapes the renderer would flatten into shadows one by one.
            // Flat slabs on the ground (the ground itself, roads, pavements, paint) would only darken what they lie on.
            bool casts = !shape.Unlit && shape.Kind != ShapeKind.Plane && position.Y - groundY >= -0.5f * size.Y
                && position.Y + halfExtent.Y > groundY + FlatSlabHeight;
            var piece = new Piece(shape.Kind, position, rotation, size, shape.Color, shape.Unlit, casts,
                Low: position.Y + halfExtent.Y <= groundY + LowTop, NightGlow: shape.GlowsAtNight);
            var key = MathF.Max(halfExtent.X, halfExtent.Z) * 2 > cellSize
                ? WideCell
                : ((int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize));
            if (!cells.TryGetValue(key, out var pieces))
            {
                pieces = [];
                cells.Add(key, pieces);
                order.Add(pieces);
            }
            pieces.Add(piece);
            shapes++;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], groundY, cellSize, cells, order, ref shapes);
    }

    /// <param name="details">The round-shape details to merge, full first.</param>
    /// <param name="sun">Where the sun throws the casters' shadows; none for no shadows at all.</param>
    public static BakedScenery Build(Scenery scenery, IReadOnlyList<UnitShapeSet> details, SunShadow? sun)
    {
        var outliner = sun is not null ? new ShadowOutliner() : null;
        // Each stream is made in one scratch stream and kept as a trimmed copy: no slack, and little garbage.
        var scratch = new MeshStream();
        var none = new MeshStream();
        var chunks = new BakedScenery.Chunk[scenery.Cells.Count];
        for (int c = 0; c < chunks.Length; c++)
        {
            var pieces = scenery.Cells[c];
            var round = new MeshStream?[details.Count];
            var roundCasters = new MeshStream?[details.Count];
            bool coarse = pieces.Exists(p => p.TakesCoarse);
            // The full detail is drawn only close by: it is made when first drawn (see NearRound); here only its bounds.
            var (nearMin, nearMax) = coarse ? Bounds(Fill(scratch, pieces, takesCoarse: true, details, 0, scenery.GroundY, null, null)) : Bounds(none);
            for (int i = 1; i < details.Count; i++)
            {
                round[i] = coarse ? Build(scratch, pieces, takesCoarse: true, details, i, scenery.GroundY, null, null) : none;
                roundCasters[i] = coarse && sun is not null ? Build(scratch, pieces, takesCoarse: true, details, i, scenery.GroundY, outliner, sun) : none;
            }
            if (!coarse) round[0] = roundCasters[0] = none;
            var near = coarse ? new NearRound(pieces.FindAll(p => p.TakesCoarse), details, scenery.GroundY, sun) : null;
            var fixedPart = Build(scratch, pieces, takesCoarse: false, details, 0, scenery.GroundY, null, null);
            var fixedCasters = sun is not null ? Build(scratch, pieces, takesCoarse: false, details, 0, scenery.GroundY, outliner, sun) : none;

            var min = Vector3.Min(fixedPart.Min, nearMin);
            var max = Vector3.Max(fixedPart.Max, nearMax);
            var center = (min + max) / 2;
            float shadowRadius = 0;
            foreach (var p in pieces)
            {
                if (p.Casts) shadowRadius = MathF.Max(shadowRadius, Vector3.Distance(center, p.Position) + 0.5f * p.Size.Length());
            }
            chunks[c] = new BakedScenery.Chunk(fixedPart, fixedCasters, round, roundCasters, near, min, max, shadowRadius, pieces.Count, c == scenery.Wide,
                SeeThrough: pieces.Exists(p => p.Color.A < 255), HasCasters: sun is not null && pieces.Exists(p => p.Casts));
        }
        return new BakedScenery(scenery.Fingerprint, chunks);
    }

    /// <summary>
    /// One part of a cell at one detail: the shapes whose detail never changes (<paramref name="takesCoarse"/> false)
    /// or the small round ones, all of them or, with an <paramref name="outliner"/>, the outlines of their shadows.
    /// Detail <paramref name="level"/> is drawn from the distance where a round shape of <see cref="CoarseRadius"/>
    /// may take <paramref name="details"/>[level]; a smaller round shape may then take a coarser one still,
    /// as long as its outline strays no more than that largest one's.
    /// </summary>
    private static MeshStream Build(MeshStream stream, List<Piece> pieces, bool takesCoarse, IReadOnlyList<UnitShapeSet> details,
        int level, float groundY, ShadowOutliner? outliner, SunShadow? sun) =>
        Fill(stream, pieces, takesCoarse, details, level, groundY, outliner, sun).Trimmed();

    private static (Vector3 Min, Vector3 Max) Bounds(MeshStream stream) => (stream.Min, stream.Max);

    /// <summary>The small round shapes of a cell at their full detail, and their shadows' outlines, into the two
    /// streams given (emptied first): what <see cref="NearRound"/> makes when a cell is first drawn close by.</summary>
    internal static void FillNear(MeshStream lit, MeshStream casters, List<Piece> round, IReadOnlyList<UnitShapeSet> details, float groundY,
        SunShadow? sun, ShadowOutliner outliner)
    {
        Fill(lit, round, takesCoarse: true, details, 0, groundY, null, null);
        if (sun is not null) Fill(casters, round, takesCoarse: true, details, 0, groundY, outliner, sun);
        else casters.Clear();
    }

    private static MeshStream Fill(MeshStream stream, List<Piece> pieces, bool takesCoarse, IReadOnlyList<UnitShapeSet> details,
        int level, float groundY, ShadowOutliner? outliner, SunShadow? sun)
    {
        stream.Clear();
        float allowed = details[level].StrayPerRadius * CoarseRadius;
        // What stands up first, what lies on the ground after (see LowTop).
        for (int pass = 0; pass < 2; pass++)
            foreach (var p in pieces)
            {
                if (p.TakesCoarse != takesCoarse || (outliner is not null && !p.Casts) || p.Low != (pass == 1)) continue;
                var units = details[0];
                if (level > 0 && p.TakesCoarse)
                {
                    float radius = ShapeParts.RoundRadius(p.Kind, p.Size);
                    for (int j = details.Count - 1; j >= level; j--)
                    {
                        if (details[j].StrayPerRadius * radius > allowed) continue;
                        units = details[j];
                        break;
                    }
                }
                if (outliner is not null) outliner.Add(stream, sun!.Value, units.ForShadows, p.Kind, p.Position, p.Rotation, p.Size, p.Color, p.Shape);
                else ShapeParts.Add(stream, units, p.Kind, p.Position, p.Rotation, p.Size, p.Color, p.Shape, p.BottomUnseen(groundY));
            }
        return stream;
    }

    /// <summary>Half extents of the world-aligned box round a turned box of <paramref name="size"/>.</summary>
    private static Vector3 HalfExtent(Quaternion rotation, Vector3 size)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = size / 2;
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }
}
