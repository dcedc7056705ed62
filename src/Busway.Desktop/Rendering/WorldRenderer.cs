using System.Numerics;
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
    private readonly MirrorPass _mirrors = new();
    private int _extraDraws, _extraVertices; // the mirrors' share of the frame

    // Lamps are looked for this far round the eye (beyond their own reach), and the nearest handed to the shader.
    private const float LampsWithin = 70f;
    private readonly LampLight?[] _lampsNear = new LampLight?[LitShader.MaxLamps];
    private readonly float[] _lampDistances = new float[LitShader.MaxLamps];
    private readonly Vector4[] _lampPlaces = new Vector4[LitShader.MaxLamps];
    private readonly Vector4[] _lampColors = new Vector4[LitShader.MaxLamps];
    private readonly Vector3[] _lampAims = new Vector3[LitShader.MaxLamps];

    /// <param name="pacing">How the frame is handed to the driver; by default as suits the window's renderer.</param>
    public WorldRenderer(int qualityLevel, Action<string> log, DriverPacing? pacing = null)
    {
        _shapes = new ShapeRenderer(RenderQuality.ForLevel(qualityLevel), log, pacing ?? DriverPacing.ForWindow(log));
        _static = new StaticBatchCache(log);
        _static.PrepareAhead(RenderQuality.ForLevel(qualityLevel).RoundSegments);
    }

    public int Drawn => _shapes.DrawnLastScene;
    public int Culled => _shapes.CulledLastScene;
    public int DrawCalls => _shapes.DrawCallsLastScene + _extraDraws;
    public int Vertices => _shapes.VerticesLastScene + _extraVertices;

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
        // The new scene's sun decides the merged scenery's shadows.
        _shapes.UseLook(SceneLook.For(Atmosphere.Of(world), _shapes.Quality));
        _static.Sweep();
        _static.Prepare(_shapes.Quality.RoundSegments, _shapes.ShadowsOn(GroundY));
        FollowReach(world);
        _mirrors.Forget();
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

    /// <summary>Clears to the sky and draws every shape seen by the active camera, and its mirrors.</summary>
    public void Draw(World world, int width, int height)
    {
        _shapes.Quality = RenderQuality.ForLevel(world.App.QualityLevel);
        var atmosphere = Atmosphere.Of(world);
        var look = SceneLook.For(atmosphere, _shapes.Quality);
        _shapes.UseLook(look);
        _static.Sweep();
        _static.Prepare(_shapes.Quality.RoundSegments, _shapes.ShadowsOn(GroundY));
        FollowReach(world);
        var camera = world.ActiveCamera;
        _extraDraws = _extraVertices = 0;
        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(SkyPainter.ToColor(look.SkyHorizon));
            _static.UploadAhead(UploadAheadWithoutViewSeconds);
            _mirrors.Forget();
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
        UseLamps(world, eye.Position, look.MaxLamps);

        bool mirrors = look.Mirrors && camera.Mirrors.Count > 0;
        if (mirrors) DrawMirror(world, camera);

        UseRain(atmosphere, look, camera);
        var view = new ViewPoint(eye.Position, eye.Forward, eye.Up, camera.FieldOfView, camera.Near, camera.Far);
        DrawView(world, view, width / (float)height, height, camera.Hides);
        if (mirrors && _mirrors.Show(camera.Mirrors, width, height) > 0) _extraDraws++;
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

    // One of the mirrors, in turn, into its own picture, before the view clears the screen for itself: a shorter
    // view without shadows or rain.
    private void DrawMirror(World world, ViewCamera camera)
    {
        int next = _mirrors.NextToDraw(camera.Mirrors.Count, _shapes.Quality.Shadows ? 1 : 2);
        if (next < 0 || camera.Mirrors[next] is not { IsRunning: true } mirror) return;
        var quality = _shapes.Quality;
        _shapes.Quality = quality with { DrawDistance = MathF.Min(quality.DrawDistance, mirror.Far), ShadowDistance = 0 };
        _shapes.UseRain([], 0, default);
        var m = mirror.Owner;
        Raylib.BeginTextureMode(_mirrors.Target(next));
        DrawView(world, new ViewPoint(m.Position, m.Forward, m.Up, mirror.FieldOfView, mirror.Near, mirror.Far),
            MirrorPass.Width / (float)MirrorPass.Height, MirrorPass.Height, hidden: null);
        Raylib.EndTextureMode();
        _mirrors.Drawn(next);
        _extraDraws = _shapes.DrawCallsLastScene;
        _extraVertices = _shapes.VerticesLastScene;
        _shapes.Quality = quality;
    }

    private void DrawView(World world, in ViewPoint view, float aspect, int pixelHeight, SceneObject? hidden)
    {
        _shapes.BeginScene(view, aspect, Sky, GroundY, pixelHeight);
        _shadows = _shapes.Quality.Shadows;
        _hidden = hidden;
        var kept = world.KeptRoots;
        for (int i = 0; i < kept.Count; i++) DrawTree(kept[i]);
        var roots = world.SceneRoots;
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i]);
        _shapes.EndScene();
    }

    // The lamps nearest the eye that reach into view, at night; none by day.
    private void UseLamps(World world, Vector3 eye, int most)
    {
        int count = most <= 0 ? 0 : SceneLights.Of(world).Nearest(eye, LampsWithin, _lampsNear.AsSpan(0, Math.Min(most, _lampsNear.Length)), _lampDistances);
        for (int i = 0; i < count; i++)
        {
            var lamp = _lampsNear[i]!;
            var o = lamp.Owner;
            var c = lamp.Color;
            _lampPlaces[i] = new Vector4(o.Position, lamp.Range);
            _lampColors[i] = new Vector4(c.R / 255f * lamp.Intensity, c.G / 255f * lamp.Intensity, c.B / 255f * lamp.Intensity,
                lamp.IsSpot ? MathF.Cos(lamp.ConeDegrees * 0.5f * Rotations.Deg2Rad) : -2f);
            _lampAims[i] = o.Forward;
            _lampsNear[i] = null;
        }
        _shapes.UseLamps(count, _lampPlaces, _lampColors, _lampAims);
    }

    // The rain round the eye, kept out of the body the eye sits in.
    private void UseRain(Atmosphere? atmosphere, in SceneLook look, ViewCamera camera)
    {
        if (atmosphere is null || look.Streaks <= 0)
        {
            _shapes.UseRain([], 0, default);
            return;
        }
        Matrix4x4? dry = null;
        var half = Vector3.Zero;
        if (camera.Hides?.Parent is { } bus && bus.Get<Collider>() is { } box
            && Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(bus.Rotation) * Matrix4x4.CreateTranslation(bus.Position), out var toBus))
        {
            dry = toBus * Matrix4x4.CreateTranslation(-box.Center);
            half = box.Size / 2f + new Vector3(0.3f);
        }
        _shapes.UseRain(atmosphere.Streaks, atmosphere.StreakCount, atmosphere.StreakSpan, dry, half);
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
            _shapes.Draw(mesh.Kind, position, rotation, mesh.Size, mesh.Color, mesh.Unlit, mesh.GlowsAtNight);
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
        _mirrors.Dispose();
        _static.Dispose();
        _shapes.Dispose();
    }
}
