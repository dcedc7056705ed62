using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Turns the world's mesh shapes into a lit 3D view from its active camera,
/// at the detail the game's quality level asks for. Subtrees marked as
/// <see cref="StaticGeometry"/> are drawn from merged meshes instead of shape by shape.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    public static readonly Color Sky = new(150, 192, 232, 255);

    // Shadows fall on the ground plane at this height; raised floors simply cover them.
    private const float GroundY = 0f;

    private readonly ShapeRenderer _shapes;
    private readonly StaticBatchCache _static;
    private readonly List<MeshShape> _casters = [];
    private readonly List<StaticChunk> _staticCasters = [];
    private float _shadowDistance;

    public WorldRenderer(int qualityLevel, Action<string> log)
    {
        _shapes = new ShapeRenderer(RenderQuality.ForLevel(qualityLevel), log);
        _static = new StaticBatchCache(log);
    }

    public int Drawn => _shapes.DrawnLastScene;
    public int Culled => _shapes.CulledLastScene;
    public int DrawCalls => _shapes.DrawCallsLastScene;
    public int Vertices => _shapes.VerticesLastScene;

    /// <summary>When set, the draws of the next frames are added to it.</summary>
    public List<DrawRecord>? Recording
    {
        get => _shapes.Recording;
        set => _shapes.Recording = value;
    }

    /// <summary>Clears to the sky and draws every shape seen by the active camera.</summary>
    public void Draw(World world, int width, int height)
    {
        Raylib.ClearBackground(Sky);
        var camera = world.ActiveCamera;
        if (camera is null || width <= 0 || height <= 0) return;

        _shapes.Quality = RenderQuality.ForLevel(world.App.QualityLevel);
        _static.Sweep();
        _static.Prepare(_shapes.Quality.RoundSegments);
        _shapes.UseDetails(_static.Details);
        var eye = camera.Owner;
        var view = new ViewPoint(eye.Position, eye.Forward, eye.Up, camera.FieldOfView, camera.Near, camera.Far);
        _shapes.BeginScene(view, width / (float)height, Sky);
        _shadowDistance = _shapes.Quality.ShadowDistance;
        _casters.Clear();
        _staticCasters.Clear();
        var kept = world.KeptRoots;
        for (int i = 0; i < kept.Count; i++) DrawTree(kept[i]);
        var roots = world.SceneRoots;
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i]);
        if (_shapes.Quality.Shadows)
        {
            _shapes.BeginShadows();
            foreach (var m in _casters)
            {
                var o = m.Owner;
                _shapes.DrawShadow(m.Kind, o.Position, o.Rotation, m.Size, GroundY);
            }
            foreach (var chunk in _staticCasters) _shapes.DrawStaticShadow(chunk, GroundY, _shadowDistance);
            _shapes.EndShadows();
        }
        _shapes.EndScene();
    }

    private void DrawTree(SceneObject obj)
    {
        if (!obj.ActiveInTree) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is StaticGeometry { IsRunning: true } marker && DrawStatic(marker)) return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshShape { IsRunning: true } mesh) continue;
            _shapes.Draw(mesh.Kind, obj.Position, obj.Rotation, mesh.Size, mesh.Color.ToRaylib(), mesh.Unlit);
            if (_shadowDistance > 0 && !mesh.Unlit && mesh.Kind != ShapeKind.Plane
                && obj.Position.Y + 0.5f * MathF.Abs(mesh.Size.Y) > GroundY + StaticBaker.FlatSlabHeight
                && _shapes.DistanceTo(obj.Position) - 0.5f * mesh.Size.Length() < _shadowDistance)
                _casters.Add(mesh);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i]);
    }

    /// <summary>Draws a scenery root's merged chunks in place of its subtree; false if it has to be walked instead.</summary>
    private bool DrawStatic(StaticGeometry marker)
    {
        var batch = _static.For(marker, GroundY);
        if (batch is null) return false;
        var chunks = batch.Chunks;
        for (int i = 0; i < chunks.Length; i++)
        {
            var chunk = chunks[i];
            _shapes.DrawStatic(chunk);
            // Like single shapes, chunks out of view may still throw shadows into it.
            if (_shadowDistance > 0 && chunk.Full.Casters.Length > 0
                && _shapes.DistanceTo(chunk.Center) - chunk.ShadowRadius < _shadowDistance)
                _staticCasters.Add(chunk);
        }
        return true;
    }

    public void Dispose()
    {
        _static.Dispose();
        _shapes.Dispose();
    }
}
