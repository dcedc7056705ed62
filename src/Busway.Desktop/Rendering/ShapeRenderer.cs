using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Draws lit primitive shapes from one camera, skipping those outside the view volume or beyond the quality's
/// draw distance. Merged scenery is drawn chunk by chunk; every other shape of the frame is gathered into one
/// stream and drawn in a call or two at the end. Round shapes take the coarsest detail whose outline strays
/// less than <see cref="MaxStrayPixels"/> from the full one, and shadows are marked after everything is drawn.
/// </summary>
internal sealed unsafe class ShapeRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly ShadowShader _shadowShader;
    private Material _material;
    private RenderQuality _quality;
    private Frustum _frustum;
    private Vector3 _viewPosition;
    private bool _inScene;
    private Vector3 _sunDirection = Vector3.Normalize(SceneLighting.Day.SunDirection);

    // Shadowed pixels keep this share of their light (out of 255).
    private const byte ShadowMarkAlpha = 165;

    private const int GlZero = 0, GlOne = 1, GlDstAlpha = 0x0304, GlFuncAdd = 0x8006;
    private static readonly Color White = new(255, 255, 255, 255);

    private static readonly Color ShadowMark = new(0, 0, 0, 255);

    /// <summary>A round shape takes the coarsest detail whose outline strays less than this from the full one.</summary>
    public const float MaxStrayPixels = 0.5f;
    // A shadow lies on the ground, stretched and dark: its outline may stray twice as far.
    private const float MaxShadowStrayPixels = 2 * MaxStrayPixels;

    private IReadOnlyList<UnitShapeSet> _details = [];
    // Per detail, how far per metre of radius a round shape must be to take it (outline, shadow).
    private readonly float[] _detailPerRadius = new float[8];
    private readonly float[] _shadowDetailPerRadius = new float[8];

    private readonly MeshStream _moving = new();
    private readonly MeshStream _movingShadows = new();
    private readonly MeshStream _seeThrough = new();
    private readonly DynamicMeshes _seeThroughMeshes = new();
    private readonly ShadowOutliner _outliner = new();
    private readonly NearRound.Workspace _near = new();
    private readonly DynamicMeshes _movingMeshes = new();
    private readonly DynamicMeshes _shadowMeshes = new();
    private readonly List<StaticChunk> _staticCasters = [];
    // Chunks in view, drawn nearest first at the end, so what hides others is drawn before them and the
    // hidden pixels fail the depth test before they are shaded.
    private readonly List<(float Distance, StaticChunk Chunk, int Detail)> _inView = [];
    private static readonly Comparer<(float Distance, StaticChunk Chunk, int Detail)> NearestFirst =
        Comparer<(float Distance, StaticChunk Chunk, int Detail)>.Create((a, b) => a.Distance.CompareTo(b.Distance));
    // Where the sun throws this frame's shadows; none when it throws none.
    private SunShadow? _sun;
    private float _groundY, _shadowReach;
    private readonly DriverPacing _pacing;
    // What the scene writes to alpha, and whether any moving shape this frame is see-through.
    private float _sceneAlpha = 1f;
    private bool _movingSeeThrough;
    // The time of day and weather the scene is drawn for, and this frame's rain and the box it leaves dry.
    private SceneLook _look = SceneLook.For(null, RenderQuality.ForLevel(2));
    private Vector3[] _streaks = [];
    private int _streakCount;
    private Vector3 _streakSpan, _dryHalf;
    private Matrix4x4? _dryBox;

    public int DrawnLastScene { get; private set; }
    public int CulledLastScene { get; private set; }
    public int DrawCallsLastScene { get; private set; }
    public int VerticesLastScene { get; private set; }

    /// <summary>Chunks of merged scenery the last scene considered, in view or not.</summary>
    public int ChunksLastScene { get; private set; }

    /// <summary>When set, every draw of the next scenes is added to it (the benchmark replays them).</summary>
    public List<DrawRecord>? Recording { get; set; }

    public ShapeRenderer(RenderQuality quality, Action<string> log, DriverPacing? pacing = null)
    {
        _pacing = pacing ?? new DriverPacing(software: false);
        _shader = new LitShader(log);
        _shadowShader = new ShadowShader(log);
        _quality = quality;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _shader.SetLighting(SceneLighting.Day);
    }

    public RenderQuality Quality
    {
        get => _quality;
        set => _quality = value;
    }

    public void SetLighting(in SceneLighting lighting)
    {
        _shader.SetLighting(lighting);
        _sunDirection = Vector3.Normalize(lighting.SunDirection);
    }

    /// <summary>Where the sun throws shadows onto the ground at <paramref name="groundY"/> at this quality; none without shadows.</summary>
    public SunShadow? ShadowsOn(float groundY) => _quality.Shadows && _look.Shadows ? SunShadow.For(_sunDirection, groundY) : null;

    /// <summary>The light, sky, fog and weather the next scenes are drawn with (and whether the sun throws shadows).</summary>
    public void UseLook(in SceneLook look)
    {
        if (look.Lighting != _look.Lighting) SetLighting(look.Lighting);
        _look = look;
        _shader.SetNight(look.NightGlow, look.Wetness);
    }

    /// <summary>The lamps lighting the next scenes (see <see cref="LitShader.SetLamps"/>).</summary>
    public void UseLamps(int count, ReadOnlySpan<Vector4> places, ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector3> aims) =>
        _shader.SetLamps(count, places, colors, aims);

    /// <summary>Rain to draw in the next scene: the first <paramref name="count"/> tops and the way each streak runs;
    /// none inside the box <paramref name="dryBox"/> (into the box's frame) of half size <paramref name="dryHalf"/>.</summary>
    public void UseRain(Vector3[] tops, int count, Vector3 span, Matrix4x4? dryBox = null, Vector3 dryHalf = default)
    {
        (_streaks, _streakCount, _streakSpan, _dryBox, _dryHalf) = (tops, Math.Min(count, tops.Length), span, dryBox, dryHalf);
    }

    /// <summary>The round-shape details shapes are drawn at, full first, as merged scenery was made.</summary>
    public void UseDetails(IReadOnlyList<UnitShapeSet> details) => _details = details;

    /// <summary>Clears the screen to the sky of the look in use and starts a 3D pass.</summary>
    /// <param name="pixelHeight">The height of what is drawn into, pixels; the window's when 0.</param>
    public void BeginScene(in ViewPoint camera, float aspect, Color sky, float groundY, int pixelHeight = 0)
    {
        int height = pixelHeight > 0 ? pixelHeight : Raylib.GetScreenHeight();
        if (_details.Count == 0) throw new InvalidOperationException("UseDetails before drawing.");
        float far = MathF.Min(camera.Far, _quality.DrawDistance);
        // A near plane much closer than the driver's eye only costs depth precision.
        float near = MathF.Max(camera.Near, 0.25f);
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Position + camera.Forward, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(
            camera.FieldOfViewDegrees * MathF.PI / 180f, MathF.Max(aspect, 0.01f), near, far);
        _frustum = new Frustum(view * projection);
        _viewPosition = camera.Position;
        float pixelsPerMeter = height / (2 * MathF.Tan(camera.FieldOfViewDegrees * MathF.PI / 360f));
        for (int i = 0; i < _details.Count && i < _detailPerRadius.Length; i++)
        {
            _detailPerRadius[i] = i == 0 ? 0 : _details[i].DistanceFor(1, pixelsPerMeter, MaxStrayPixels);
            _shadowDetailPerRadius[i] = i == 0 ? 0 : _details[i].DistanceFor(1, pixelsPerMeter, MaxShadowStrayPixels);
        }

        _shader.SetViewPosition(camera.Position);
        // The lighting's build for this look and these lamps: by day, without the night's and the rain's code.
        _material.Shader = _shader.Shader;
        _shadowShader.SetViewPosition(camera.Position);
        // The fog fades into the sky at the horizon, closer in under cloud and rain.
        sky = SkyPainter.ToColor(_look.FogColor);
        var skyColor = _look.FogColor;
        float fogEnd = far * Math.Clamp(_look.FogScale, 0.1f, 1f);
        if (_quality.Fog) _shader.SetFog(skyColor, MathF.Min(_quality.FogStart, fogEnd * 0.45f), fogEnd);
        else _shader.SetFog(skyColor, 0, 0);

        _groundY = groundY;
        _shadowReach = _quality.ShadowDistance;
        _sun = _shader.IsLit && _shadowShader.IsValid ? ShadowsOn(groundY) : null;
        bool sunCasts = _sun is not null;
        // With shadows, every pixel starts with the share of light a shadow leaves it in its alpha, and the scene
        // writes that same share: a shadow mark multiplies by it and sets it to 1, so overlapping shadows darken
        // the ground once. Nothing in the scene is see-through but what says so: the rest is drawn without blending,
        // so a software renderer writes each pixel without reading what was there.
        Raylib.ClearBackground(sunCasts ? sky with { A = ShadowMarkAlpha } : sky);
        _sceneAlpha = sunCasts ? ShadowMarkAlpha / 255f : 1f;
        _shader.SetSceneAlpha(_sceneAlpha);
        // The sky's shade and disc go into raylib's batch, drawn (blended) as the 3D pass begins.
        if (_look.Gradient) SkyPainter.Paint(camera, _look, (int)MathF.Round(height * MathF.Max(aspect, 0.01f)), height);
        _movingSeeThrough = false;
        _moving.Clear();
        _movingShadows.Clear();
        _seeThrough.Clear();
        _staticCasters.Clear();
        _inView.Clear();

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D
        {
            Position = camera.Position,
            Target = camera.Position + camera.Forward,
            Up = camera.Up,
            FovY = camera.FieldOfViewDegrees,
            Projection = CameraProjection.Perspective,
        });
        // After BeginMode3D, which draws what raylib still holds of the frame so far (blended).
        Rlgl.DisableColorBlend();
        DrawnLastScene = 0;
        ChunksLastScene = 0;
        CulledLastScene = 0;
        DrawCallsLastScene = 0;
        VerticesLastScene = 0;
        if (_look.Gradient) DrawCallsLastScene++; // the sky's batch
        _inScene = true;
    }

    /// <summary>Adds one shape to the frame; it is drawn with the others at <see cref="EndScene"/>.</summary>
    public void Draw(ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, Rgba color, bool unlit = false, bool nightGlow = false)
    {
        if (!_inScene) throw new InvalidOperationException("Draw called outside BeginScene/EndScene.");
        // The unit shapes fit in a sphere of radius half the box diagonal.
        float radius = 0.5f * size.Length();
        if (!_frustum.IntersectsSphere(position, radius))
        {
            CulledLastScene++;
            return;
        }
        float nearest = MathF.Max(DistanceTo(position) - radius, 0);
        var units = _details[ShapeParts.IsRound(kind) ? Pick(_detailPerRadius, nearest, ShapeParts.RoundRadius(kind, size)) : 0];
        ShapeParts.Add(_moving, units, kind, position, rotation, size, color,
            new Vector4(position, unlit ? MeshStream.Glows : nightGlow ? MeshStream.GlowsAtNight : 0));
        _movingSeeThrough |= color.A < 255;
        DrawnLastScene++;
    }

    /// <summary>Adds a see-through shape (a ghost's): drawn after everything else, shadows included, blended by its
    /// colour's alpha and writing no depth, so it hides nothing.</summary>
    public void DrawSeeThrough(ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, Rgba color)
    {
        if (!_inScene) throw new InvalidOperationException("DrawSeeThrough called outside BeginScene/EndScene.");
        float radius = 0.5f * size.Length();
        if (!_frustum.IntersectsSphere(position, radius))
        {
            CulledLastScene++;
            return;
        }
        float nearest = MathF.Max(DistanceTo(position) - radius, 0);
        var units = _details[ShapeParts.IsRound(kind) ? Pick(_detailPerRadius, nearest, ShapeParts.RoundRadius(kind, size)) : 0];
        ShapeParts.Add(_seeThrough, units, kind, position, rotation, size, color, new Vector4(position, 0));
        DrawnLastScene++;
    }

    /// <summary>
    /// Adds the outline of a shape's shadow on the ground to the frame's shadows: for the lit
    /// shapes within the quality's shadow distance, whether or not the shape itself is in view.
    /// </summary>
    public void AddShadow(ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size)
    {
        if (_sun is not { } sun || kind == ShapeKind.Plane) return;
        float height = position.Y - _groundY;
        if (height < -0.5f * size.Y) return; // under the ground
        float radius = 0.5f * size.Length();
        float distance = DistanceTo(position);
        if (distance - radius >= _shadowReach) return;
        if (!ShadowInView(sun, position, radius)) return;
        // The capsule's parts overlap; its shadow as a cylinder is close enough.
        if (kind == ShapeKind.Capsule) kind = ShapeKind.Cylinder;
        var units = _details[ShapeParts.IsRound(kind) ? Pick(_shadowDetailPerRadius, MathF.Max(distance - radius, 0), ShapeParts.RoundRadius(kind, size)) : 0];
        _outliner.Add(_movingShadows, sun, units.ForShadows, kind, position, rotation, size, Rgba.White, new Vector4(position, 0));
    }

    /// <summary>Adds a chunk of merged scenery to the frame unless it is out of view, and notes it for the shadow pass if near enough.</summary>
    public void DrawStatic(StaticChunk chunk)
    {
        if (!_inScene) throw new InvalidOperationException("DrawStatic called outside BeginScene/EndScene.");
        chunk.Tick();
        ChunksLastScene++;
        float nearest = chunk.DistanceFrom(_viewPosition);
        // Like single shapes, chunks out of view may still throw shadows into it.
        if (_sun is not null && chunk.HasCasters && DistanceTo(chunk.Center) - chunk.ShadowRadius < _shadowReach)
            _staticCasters.Add(chunk);
        if (!_frustum.IntersectsSphere(chunk.Center, chunk.Radius))
        {
            CulledLastScene += chunk.Shapes;
            return;
        }
        // The vertices are already in world space and carry their colours.
        // The ground under everything goes last, where what stands on it has hidden most of it.
        _inView.Add((chunk.Wide ? float.MaxValue : DistanceTo(chunk.Center), chunk, Pick(_detailPerRadius, nearest, StaticBaker.CoarseRadius, chunk.DetailCount)));
        DrawnLastScene += chunk.Shapes;
    }

    /// <summary>Draws the frame's moving shapes, then marks and applies every shadow.</summary>
    public void EndScene()
    {
        if (!_inScene) return;
        // The moving shapes (the bus, people) are mostly the nearest of all.
        _movingMeshes.Upload(_moving);
        var moving = _movingMeshes.InUse;
        if (_movingSeeThrough) BeginSeeThrough();
        for (int i = 0; i < moving.Count; i++) Submit(moving[i], White, Matrix4x4.Identity);
        if (_movingSeeThrough) EndSeeThrough();
        _inView.Sort(NearestFirst);
        foreach (var (_, chunk, detail) in _inView)
        {
            if (chunk.SeeThrough) BeginSeeThrough();
            if (!chunk.HoldsFixed(detail)) SubmitAll(chunk.Fixed.Meshes, White);
            SubmitAll(chunk.Round(detail, _near).Meshes, White);
            if (chunk.SeeThrough) EndSeeThrough();
        }
        Rlgl.EnableColorBlend();

        if (_sun is { } sun)
        {
            BeginShadows();
            // Merged scenery's shadows lie on the ground already, outlined when it was merged; the shader drops the
            // shapes beyond the reach, as the renderer does for single shapes.
            _shadowShader.SetShadowReach(_shadowReach);
            foreach (var chunk in _staticCasters)
            {
                if (!ShadowInView(sun, chunk.Center, chunk.ShadowRadius)) continue;
                int detail = Pick(_shadowDetailPerRadius, chunk.DistanceFrom(_viewPosition), StaticBaker.CoarseRadius, chunk.DetailCount);
                if (!chunk.HoldsFixed(detail)) SubmitAll(chunk.Fixed.Casters, ShadowMark);
                SubmitAll(chunk.Round(detail, _near).Casters, ShadowMark);
            }
            _shadowShader.SetShadowReach(0);
            _shadowMeshes.Upload(_movingShadows);
            var shadows = _shadowMeshes.InUse;
            for (int i = 0; i < shadows.Count; i++) Submit(shadows[i], ShadowMark, Matrix4x4.Identity);
            EndShadows();
        }
        if (_seeThrough.Vertices > 0)
        {
            _seeThroughMeshes.Upload(_seeThrough);
            var ghosts = _seeThroughMeshes.InUse;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // Blended by the shapes' own alpha.
            _shader.SetSceneAlpha(-1f);
            for (int i = 0; i < ghosts.Count; i++) Submit(ghosts[i], White, Matrix4x4.Identity);
            _shader.SetSceneAlpha(_sceneAlpha);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        if (_streakCount > 0 && _look.Streaks > 0)
        {
            // Blended, leaving the share of light in the alpha channel alone, as a see-through shape does.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, false);
            RainPainter.Paint(_streaks.AsSpan(0, Math.Min(_streakCount, _look.Streaks)), _streakSpan, _dryBox, _dryHalf);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            DrawCallsLastScene++;
        }
        Raylib.EndMode3D();
        // The interface is drawn next: the last piece rasterises meanwhile.
        Handover();
        _inScene = false;
    }

    /// <summary>Whether a shape's shadow (of a sphere round <paramref name="center"/>) may fall into view.</summary>
    private bool ShadowInView(SunShadow sun, Vector3 center, float radius)
    {
        var onGround = sun.OnGround(center);
        return _frustum.IntersectsSphere(new Vector3(onGround.X, _groundY, onGround.Y), radius * (1 + sun.Lean.Length()));
    }

    /// <summary>The coarsest detail a round shape of <paramref name="radius"/> may take at <paramref name="distance"/>.</summary>
    private int Pick(float[] perRadius, float distance, float radius, int count = int.MaxValue)
    {
        for (int i = Math.Min(Math.Min(_details.Count, count), perRadius.Length) - 1; i > 0; i--)
        {
            if (distance >= perRadius[i] * radius) return i;
        }
        return 0;
    }

    private void SubmitAll(Mesh[] meshes, Color color)
    {
        for (int i = 0; i < meshes.Length; i++) Submit(meshes[i], color, Matrix4x4.Identity);
    }

    /// <summary>Every draw goes through here, so the counts (and a recording, when asked for) miss none.</summary>
    private void Submit(Mesh mesh, Color color, Matrix4x4 model)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, _material, model);
        DrawCallsLastScene++;
        VerticesLastScene += mesh.VertexCount;
        Recording?.Add(new DrawRecord(mesh, model, color, _material.Shader, _material.Shader.Id == _shadowShader.Shader.Id));
        if (_pacing.Drawn(mesh.VertexCount)) MarkHandover();
    }

    /// <summary>Hands the driver what is drawn so far (a software renderer starts rasterising it).</summary>
    private void Handover()
    {
        if (!_pacing.Enabled) return;
        _pacing.Flush();
        MarkHandover();
    }

    private void MarkHandover()
    {
        if (Recording is { Count: > 0 } r) r[^1] = r[^1] with { FlushAfter = true };
    }

    /// <summary>Blends what is drawn next by its own alpha, leaving the share of light in the alpha channel alone.</summary>
    private void BeginSeeThrough()
    {
        Rlgl.EnableColorBlend();
        Rlgl.ColorMask(true, true, true, false);
        _shader.SetSceneAlpha(-1f);
    }

    private void EndSeeThrough()
    {
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(true, true, true, true);
        _shader.SetSceneAlpha(_sceneAlpha);
    }

    /// <summary>
    /// A shadow mark multiplies the colour under it by the alpha there (the share of light a shadow leaves,
    /// or 1 where a mark already fell) and sets that alpha to 1; it writes no depth.
    /// </summary>
    private void BeginShadows()
    {
        Rlgl.DrawRenderBatchActive();
        _material.Shader = _shadowShader.Shader;
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendFactorsSeparate(GlZero, GlDstAlpha, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Puts the blending back. The alpha channel keeps the marks' traces (the share of light where none fell): the
    /// interface blends by its own alpha, not by what is on the screen, and raylib reads a screenshot back opaque.
    /// </summary>
    private void EndShadows()
    {
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        _material.Shader = _shader.Shader;
    }

    public float DistanceTo(Vector3 point) => Vector3.Distance(_viewPosition, point);

    public void Dispose()
    {
        _movingMeshes.Dispose();
        _shadowMeshes.Dispose();
        _seeThroughMeshes.Dispose();
        // The shader belongs to LitShader; only the maps array is ours.
        Raylib.MemFree(_material.Maps);
        _shader.Dispose();
        _shadowShader.Dispose();
    }
}
