using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Merges the running shapes under a scenery root into per-cell meshes, so the city
/// costs a few dozen draws instead of thousands while the parts out of view are still skipped.
/// </summary>
internal static class StaticBaker
{
    /// <summary>Shapes whose top is no higher than this above the ground cast no shadow.</summary>
    public const float FlatSlabHeight = 0.1f;

    // Shapes wider than a cell (the ground, boundary walls, long road lines) share one chunk,
    // so they do not stretch a cell's bounds over half the map.
    private static readonly (int, int) WideCell = (int.MinValue, int.MinValue);

    /// <summary>
    /// Round shapes up to this radius (m), tree crowns included, take the coarser details of
    /// far chunks; larger round shapes keep their full detail at any distance.
    /// </summary>
    public const float CoarseRadius = 2.5f;

    private readonly record struct Piece(ShapeKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, Rgba Color,
        bool Unlit, bool Casts)
    {
        public bool TakesCoarse => Kind is ShapeKind.Cylinder or ShapeKind.Sphere or ShapeKind.Capsule
            && 0.5f * MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z)) <= CoarseRadius;

        /// <summary>Where the shape stands and its bounding radius: what decides whether it casts a shadow.</summary>
        public Vector4 Origin => new(Position, 0.5f * Size.Length());
    }

    /// <param name="details">The round-shape details to merge, full first.</param>
    public static StaticBatch Bake(StaticGeometry marker, IReadOnlyList<UnitShapeSet> details, float groundY) =>
        Bake(marker, details, groundY, static merged => merged.Upload());

    /// <param name="upload">Turns one merged set of shapes into meshes: the GPU upload in the game; tests look at
    /// the merge here instead.</param>
    internal static StaticBatch Bake(StaticGeometry marker, IReadOnlyList<UnitShapeSet> details, float groundY,
        Func<MergedMeshBuilder, Mesh[]> upload)
    {
        var root = marker.Owner;
        float cellSize = marker.CellSize > 1f ? marker.CellSize : 64f;
        var cells = new Dictionary<(int, int), List<Piece>>();
        var order = new List<List<Piece>>();
        Collect(root, groundY, cellSize, cells, order);

        var chunks = new List<StaticChunk>(order.Count);
        try
        {
            foreach (var pieces in order) chunks.Add(MakeChunk(pieces, details, upload));
        }
        catch
        {
            foreach (var chunk in chunks) chunk.Dispose();
            throw;
        }
        return new StaticBatch(marker, root.Position, root.Rotation, [.. chunks]);
    }

    private static void Collect(SceneObject obj, float groundY, float cellSize,
        Dictionary<(int, int), List<Piece>> cells, List<List<Piece>> order)
    {
        if (!obj.ActiveInTree) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshShape { IsRunning: true } shape) continue;
            var position = obj.Position;
            var size = shape.Size;
            var halfExtent = HalfExtent(obj.Rotation, size);
            var key = MathF.Max(halfExtent.X, halfExtent.Z) * 2 > cellSize
                ? WideCell
                : ((int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize));
            if (!cells.TryGetValue(key, out var pieces))
            {
                pieces = [];
                cells.Add(key, pieces);
                order.Add(pieces);
            }
            // The same shapes the renderer would flatten into shadows one by one.
            // Flat slabs on the ground (the ground itself, roads, pavements, paint) would only darken what they lie on.
            bool casts = !shape.Unlit && shape.Kind != ShapeKind.Plane && position.Y - groundY >= -0.5f * size.Y
                && position.Y + halfExtent.Y > groundY + FlatSlabHeight;
            pieces.Add(new Piece(shape.Kind, position, obj.Rotation, size, shape.Color, shape.Unlit, casts));
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], groundY, cellSize, cells, order);
    }

    private static StaticChunk MakeChunk(List<Piece> pieces, IReadOnlyList<UnitShapeSet> details, Func<MergedMeshBuilder, Mesh[]> upload)
    {
        var (full, min, max) = Build(pieces, details[0], null, upload);
        var chunk = new StaticChunk { Details = new ChunkMeshes[details.Count], Shapes = pieces.Count };
        Array.Fill(chunk.Details, full);
        if (pieces.Exists(p => p.TakesCoarse))
        {
            try
            {
                for (int i = 1; i < details.Count; i++) chunk.Details[i] = Build(pieces, details[0], details[i], upload).Meshes;
            }
            catch
            {
                chunk.Dispose();
                throw;
            }
        }
        chunk.Center = (min + max) / 2;
        chunk.Radius = (max - min).Length() / 2;
        foreach (var p in pieces)
        {
            if (p.Casts) chunk.ShadowRadius = MathF.Max(chunk.ShadowRadius, Vector3.Distance(chunk.Center, p.Position) + p.Origin.W);
        }
        return chunk;
    }

    private static (ChunkMeshes Meshes, Vector3 Min, Vector3 Max) Build(List<Piece> pieces, UnitShapeSet full, UnitShapeSet? coarse,
        Func<MergedMeshBuilder, Mesh[]> upload)
    {
        var casters = new MergedMeshBuilder();
        var flat = new MergedMeshBuilder();
        var unlit = new MergedMeshBuilder();
        foreach (var p in pieces)
            AddShape(p.Unlit ? unlit : p.Casts ? casters : flat, coarse is not null && p.TakesCoarse ? coarse : full, p);
        var meshes = new ChunkMeshes();
        try
        {
            meshes.Casters = upload(casters);
            meshes.Flat = upload(flat);
            meshes.Unlit = upload(unlit);
        }
        catch
        {
            meshes.Dispose();
            throw;
        }
        var min = Vector3.Min(casters.Min, Vector3.Min(flat.Min, unlit.Min));
        var max = Vector3.Max(casters.Max, Vector3.Max(flat.Max, unlit.Max));
        return (meshes, min, max);
    }

    // Mirrors how the renderer places unit meshes, capsules included.
    private static void AddShape(MergedMeshBuilder into, UnitShapeSet units, in Piece p)
    {
        var size = p.Size;
        if (p.Kind == ShapeKind.Capsule)
        {
            float diameter = MathF.Max(size.X, size.Z);
            float body = MathF.Max(size.Y - diameter, 0);
            var up = Vector3.Transform(Vector3.UnitY, p.Rotation);
            AddUnit(into, units, p, ShapeKind.Cylinder, p.Position, new Vector3(size.X, body, size.Z));
            var capSize = new Vector3(size.X, diameter, size.Z);
            AddUnit(into, units, p, ShapeKind.Sphere, p.Position + up * (body / 2), capSize);
            AddUnit(into, units, p, ShapeKind.Sphere, p.Position - up * (body / 2), capSize);
            return;
        }
        AddUnit(into, units, p, p.Kind, p.Position, size);
    }

    private static void AddUnit(MergedMeshBuilder into, UnitShapeSet units, in Piece p, ShapeKind kind, Vector3 position, Vector3 size)
    {
        var center = position + Vector3.Transform(ShapeMeshes.Offset(kind) * size, p.Rotation);
        into.Add(units[kind], center, p.Rotation, size, p.Color, p.Origin);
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
