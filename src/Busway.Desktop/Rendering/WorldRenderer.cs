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
    internal const float GroundY = 0f;

    private readonly ShapeRenderer _shapes;
    private readonly StaticBatchCache _static;
    private bool _shadows;
    // Below a SeeThrough marker, how much of each shape shows; 1 for everything solid.
    private float _opacity = 1f;
    private SceneObject? _hidden; // the body round the eye of a driver's-seat camera
    private ReachableScenery? _ahead;
    private readonly List<string> _reach = [];
    private readonly MemoryRelease _release = new();
    private bool _releaseDue;

    /// <param name="pacing">How the frame is handed to the driver; by default as suits the window's renderer.</param>
    public WorldRenderer(int qualityLevel, Action<string> log, DriverPacing? pacing = null)
    {
        _shapes = new ShapeRenderer(RenderQuality.ForLevel(qualityLevel), log, pacing ?? DriverPacing.ForWindow(log));
        _static = new StaticBatchCache(log);
        _static.PrepareAhead(RenderQuality.ForLevel(qualityLevel).RoundSegments);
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

    /// <summary>
    /// From the next frame on, the scenery the player can reach next is merged ahead on a worker thread, so a scene
    /// that shows it does not stop to merge it, and the scenery out of reach is let go.
    /// </summary>
    public void MergeAhead(ReachableScenery scenery) => _ahead = scenery;

    /// <summary>The keys of the scenery kept merged ahead now.</summary>
    public IReadOnlyList<string> KeptAhead => _static.Wanted;

    // Each frame may spend this long sending scenery merged ahead to the GPU; a frame without merged scenery in view (a
    // menu, the garage, the level list, a loading screen) has more time to spare.
    private const double UploadAheadSeconds = 0.002, UploadAheadWithoutViewSeconds = 0.008;

    /// <summary>
    /// Finds the scenery roots of the world and gets their meshes ready without drawing anything, for a frame
    /// that has just built a new scene: the next frame then draws it without stopping to read its scenery.
    /// </summary>
    public void PrepareScenery(World world)
    {
        _shapes.Quality = RenderQuality.ForLevel(world.App.QualityLevel);
        _static.Sweep();
        _static.Prepare(_shapes.Quality.RoundSegments, _shapes.ShadowsOn(GroundY));
        FollowReach(world);
        var kept = world.KeptRoots;
        for (int i = 0; i < kept.Count; i++) FindScenery(kept[i]);
        var roots = world.SceneRoots;
        for (int i = 0; i < roots.Count; i++) FindScenery(roots[i]);
        // This frame, spent on building, is not drawn anyway: a let-go (the scenery of the scene left behind) is given
        // back now. Without one there is little to give, and a full collection would cost the frame some 15 ms.
        if (_static.TakeLetGo() || _releaseDue)
        {
            _releaseDue = false;
            _release.Now();
        }
    }

    private void FollowReach(World world)
    {
        if (_ahead is not { } ahead) return;
        ahead.Reachable(world, _reach);
        _static.KeepAhead(_reach, ahead.Build, GroundY);
    }

    private void FindScenery(SceneObject obj)
    {
        if (!obj.ActiveInTree) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is StaticGeometry { IsRunning: true } marker && _static.For(marker, GroundY) is not null) return;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) FindScenery(children[i]);
    }

    /// <summary>Clears to the sky and draws every shape seen by the active camera.</summary>
    public void Draw(World world, int width, int height)
    {
        _shapes.Quality = RenderQuality.ForLevel(world.App.QualityLevel);
        _static.Sweep();
        _static.Prepare(_shapes.Quality.RoundSegments, _shapes.ShadowsOn(GroundY));
        FollowReach(world);
        var camera = world.ActiveCamera;
        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(Sky);
            _static.UploadAhead(UploadAheadWithoutViewSeconds);
            // A menu can spare the few milliseconds a let-go costs to give back; a driving view waits for one.
            if (_static.TakeLetGo() || _releaseDue)
            {
                _releaseDue = false;
                _release.Now();
            }
            return;
        }

        _shapes.UseDetails(_static.Details);
        var eye = camera.Owner;
        var view = new ViewPoint(eye.Position, eye.Forward, eye.Up, camera.FieldOfView, camera.Near, camera.Far);
        _shapes.BeginScene(view, width / (float)height, Sky, GroundY);
        _shadows = _shapes.Quality.Shadows;
        _hidden = camera.Hides;
        var kept = world.KeptRoots;
        for (int i = 0; i < kept.Count; i++) DrawTree(kept[i]);
        var roots = world.SceneRoots;
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i]);
        _shapes.EndScene();
        // A view without merged scenery (the garage, the level list's backdrop) is a menu's: it can spare the time.
        bool menu = _shapes.ChunksLastScene == 0;
        _static.UploadAhead(menu ? UploadAheadWithoutViewSeconds : UploadAheadSeconds);
        _releaseDue |= _static.TakeLetGo();
        if (menu && _releaseDue)
        {
            _releaseDue = false;
            _release.Now();
        }
    }

    private void DrawTree(SceneObject obj)
    {
        if (!obj.ActiveInTree || obj == _hidden) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is StaticGeometry { IsRunning: true } marker && DrawStatic(marker)) return;
        }
        float outerOpacity = _opacity;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is SeeThrough { IsRunning: true } ghostly) _opacity = outerOpacity * Math.Clamp(ghostly.Opacity, 0f, 1f);
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshShape { IsRunning: true } mesh) continue;
            var position = obj.Position;
            var rotation = obj.Rotation;
            if (_opacity < 1f)
            {
                _shapes.DrawSeeThrough(mesh.Kind, position, rotation, mesh.Size, mesh.Color with { A = (byte)(mesh.Color.A * _opacity) });
                continue;
            }
            _shapes.Draw(mesh.Kind, position, rotation, mesh.Size, mesh.Color, mesh.Unlit);
            if (_shadows && !mesh.Unlit && mesh.Kind != ShapeKind.Plane
                && position.Y + 0.5f * MathF.Abs(mesh.Size.Y) > GroundY + StaticBaker.FlatSlabHeight)
                _shapes.AddShadow(mesh.Kind, position, rotation, mesh.Size);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i]);
        _opacity = outerOpacity;
    }

    /// <summary>Draws a scenery root's merged chunks in place of its subtree; false if it has to be walked instead.</summary>
    private bool DrawStatic(StaticGeometry marker)
    {
        var batch = _static.For(marker, GroundY);
        if (batch is null) return false;
        var chunks = batch.Chunks;
        for (int i = 0; i < chunks.Length; i++) _shapes.DrawStatic(chunks[i]);
        return true;
    }

    public void Dispose()
    {
        _static.Dispose();
        _shapes.Dispose();
    }
}
