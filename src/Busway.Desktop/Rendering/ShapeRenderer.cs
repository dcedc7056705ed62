using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Draws lit primitive shapes from one camera, skipping those outside the view
/// volume or beyond the quality's draw distance.
/// </summary>
internal sealed unsafe class ShapeRenderer : IDisposable
{
    private readonly LitShader _shader;
    private ShapeMeshes _meshes;
    private RenderQuality _quality;
    private Frustum _frustum;
    private Vector3 _viewPosition;
    private bool _inScene;
    private Vector3 _sunDirection = Vector3.Normalize(SceneLighting.Day.SunDirection);

    private bool _inShadows;
    private bool _shadowsMarked;

    private const float ShadowLift = 0.06f;
    // Shadowed pixels keep this share of their light (out of 255).
    private const byte ShadowMarkAlpha = 165;

    private const int GlZero = 0, GlOne = 1, GlDstAlpha = 0x0304, GlFuncAdd = 0x8006;

    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly float[] OpaqueWhite = [1, 1, 1, 1];
    private static readonly Color ShadowMark = new((byte)0, (byte)0, (byte)0, ShadowMarkAlpha);

    public int DrawnLastScene { get; private set; }
    public int CulledLastScene { get; private set; }
    public int DrawCallsLastScene { get; private set; }
    public int VerticesLastScene { get; private set; }

    /// <summary>When set, every draw of the next scenes is added to it (the benchmark replays them).</summary>
    public List<DrawRecord>? Recording { get; set; }

    // A far chunk takes the coarsest round-shape detail whose outline strays less than this from the full one.
    private const float MaxStrayPixels = 0.5f;
    private readonly float[] _detailDistances = new float[4];
    private IReadOnlyList<UnitShapeSet> _details = [];

    public ShapeRenderer(RenderQuality quality, Action<string> log)
    {
        _shader = new LitShader(log);
        _quality = quality;
        _meshes = new ShapeMeshes(_shader.Shader, quality.RoundSegments);
        _shader.SetLighting(SceneLighting.Day);
    }

    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            if (value == _quality) return;
            if (value.RoundSegments != _quality.RoundSegments)
            {
                _meshes.Dispose();
                _meshes = new ShapeMeshes(_shader.Shader, value.RoundSegments);
            }
            _quality = value;
        }
    }

    public void SetLighting(in SceneLighting lighting)
    {
        _shader.SetLighting(lighting);
        _sunDirection = Vector3.Normalize(lighting.SunDirection);
    }

    /// <summary>Starts a 3D pass; the caller has cleared the screen to <paramref name="sky"/>.</summary>
    public void BeginScene(in ViewPoint camera, float aspect, Color sky)
    {
        float far = MathF.Min(camera.Far, _quality.DrawDistance);
        // A near plane much closer than the driver's eye only costs depth precision.
        float near = MathF.Max(camera.Near, 0.25f);
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Position + camera.Forward, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(
            camera.FieldOfViewDegrees * MathF.PI / 180f, MathF.Max(aspect, 0.01f), near, far);
        _frustum = new Frustum(view * projection);
        _viewPosition = camera.Position;
        float pixelsPerMeter = Raylib.GetScreenHeight() / (2 * MathF.Tan(camera.FieldOfViewDegrees * MathF.PI / 360f));
        for (int i = 0; i < _details.Count && i < _detailDistances.Length; i++)
            _detailDistances[i] = i == 0 ? 0 : _details[i].DistanceFor(StaticBaker.CoarseRadius, pixelsPerMeter, MaxStrayPixels);

        _shader.SetViewPosition(camera.Position);
        var skyColor = new Vector3(sky.R, sky.G, sky.B) / 255f;
        if (_quality.Fog) _shader.SetFog(skyColor, _quality.FogStart, far);
        else _shader.SetFog(skyColor, 0, 0);

        // Unit meshes have no vertex colours, so the shader reads this constant instead.
        int colorLocation = _shader.Shader.Locs[(int)ShaderLocationIndex.VertexColor];
        if (colorLocation >= 0)
        {
            fixed (float* white = OpaqueWhite) Rlgl.SetVertexAttributeDefault(colorLocation, white, (int)ShaderAttributeDataType.Vec4, 4);
        }

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D
        {
            Position = camera.Position,
            Target = camera.Position + camera.Forward,
            Up = camera.Up,
            FovY = camera.FieldOfViewDegrees,
            Projection = CameraProjection.Perspective,
        });
        DrawnLastScene = 0;
        CulledLastScene = 0;
        DrawCallsLastScene = 0;
        VerticesLastScene = 0;
        _inScene = true;
    }

    /// <summary>Draws one shape whose unit mesh is scaled to <paramref name="size"/>.</summary>
    public void Draw(ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, Color color, bool unlit = false)
    {
        if (!_inScene) throw new InvalidOperationException("Draw called outside BeginScene/EndScene.");
        // The unit shapes fit in a sphere of radius half the box diagonal.
        float radius = 0.5f * size.Length();
        if (!_frustum.IntersectsSphere(position, radius))
        {
            CulledLastScene++;
            return;
        }

        _shader.SetUnlit(unlit);
        if (kind == ShapeKind.Capsule)
        {
            DrawCapsule(position, rotation, size, color);
        }
        else
        {
            DrawUnit(kind, position, rotation, size, color);
        }
        DrawnLastScene++;
    }

    /// <summary>Draws a chunk of merged scenery unless it is out of view; true if it was drawn.</summary>
    public bool DrawStatic(StaticChunk chunk)
    {
        if (!_inScene) throw new InvalidOperationException("DrawStatic called outside BeginScene/EndScene.");
        if (!_frustum.IntersectsSphere(chunk.Center, chunk.Radius))
        {
            CulledLastScene += chunk.Shapes;
            return false;
        }
        // The vertices are already in world space and carry their colours.
        var meshes = Detail(chunk);
        _shader.SetUnlit(false);
        DrawMerged(meshes.Casters, White, Matrix4x4.Identity);
        DrawMerged(meshes.Flat, White, Matrix4x4.Identity);
        if (meshes.Unlit.Length > 0)
        {
            _shader.SetUnlit(true);
            DrawMerged(meshes.Unlit, White, Matrix4x4.Identity);
        }
        DrawnLastScene += chunk.Shapes;
        return true;
    }

    /// <summary>
    /// Marks the shadows of a chunk's casters, as <see cref="DrawShadow"/> does for one shape,
    /// for the shapes within <paramref name="reach"/> of the eye. Call between <see cref="BeginShadows"/> and <see cref="EndShadows"/>.
    /// </summary>
    public void DrawStaticShadow(StaticChunk chunk, float groundY, float reach)
    {
        if (!_inShadows || !_shader.IsLit || chunk.Full.Casters.Length == 0) return;
        if (!TryShadowLean(out var lean)) return;
        float height = chunk.Center.Y - groundY;
        var shadowCenter = new Vector3(chunk.Center.X + lean.X * height, groundY, chunk.Center.Z + lean.Y * height);
        if (!_frustum.IntersectsSphere(shadowCenter, chunk.ShadowRadius * (1 + lean.Length()))) return;

        // The shader drops the shapes beyond the reach, as the renderer does for single shapes.
        _shader.SetShadowReach(reach);
        DrawMerged(Detail(chunk).Casters, ShadowMark, ModelMatrix.ToRaylib(Flatten(lean, groundY)));
        _shader.SetShadowReach(0);
    }

    /// <summary>The round-shape details merged scenery comes in, full first, as the batches were made.</summary>
    public void UseDetails(IReadOnlyList<UnitShapeSet> details) => _details = details;

    private ChunkMeshes Detail(StaticChunk chunk)
    {
        float nearest = DistanceTo(chunk.Center) - chunk.Radius;
        var details = chunk.Details;
        for (int i = Math.Min(details.Length, _detailDistances.Length) - 1; i > 0; i--)
        {
            if (nearest >= _detailDistances[i]) return details[i];
        }
        return details[0];
    }

    private void DrawMerged(Mesh[] meshes, Color color, Matrix4x4 model)
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            Submit(meshes[i], _meshes.Material(ShapeKind.Box, color), model, color);
        }
    }

    /// <summary>
    /// Marks the shape's shadow, flattened onto the ground plane along the sun.
    /// Call between <see cref="BeginShadows"/> and <see cref="EndShadows"/>.
    /// </summary>
    public void DrawShadow(ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, float groundY)
    {
        if (!_inShadows || !_shader.IsLit || kind == ShapeKind.Plane) return;
        if (!TryShadowLean(out var lean)) return;
        float height = position.Y - groundY;
        if (height < -0.5f * size.Y) return; // under the ground
        var shadowCenter = new Vector3(position.X + lean.X * height, groundY, position.Z + lean.Y * height);
        float reach = 0.5f * size.Length() * (1 + lean.Length());
        if (!_frustum.IntersectsSphere(shadowCenter, reach)) return;

        var flatten = Flatten(lean, groundY);
        if (kind == ShapeKind.Capsule)
        {
            // The capsule's parts overlap; its shadow as a cylinder is close enough.
            kind = ShapeKind.Cylinder;
        }
        var offset = ShapeMeshes.Offset(kind) * size;
        var center = position + Vector3.Transform(offset, rotation);
        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(center) * flatten;
        Submit(_meshes.Mesh(kind), _meshes.Material(kind, ShadowMark), ModelMatrix.ToRaylib(model), ShadowMark);
    }

    /// <summary>How far a shadow moves on the ground per unit of height; false when the sun is too low for shadows.</summary>
    private bool TryShadowLean(out Vector2 lean)
    {
        var sun = _sunDirection;
        lean = default;
        if (sun.Y > -0.05f) return false; // a sun at the horizon would smear shadows to infinity
        lean = new Vector2(sun.X, sun.Z) / -sun.Y;
        return true;
    }

    /// <summary>Projects points along the sun onto the ground, lifted a little so the marks win the depth test.</summary>
    private static Matrix4x4 Flatten(Vector2 lean, float groundY) => new(
        1, 0, 0, 0,
        lean.X, 0, lean.Y, 0,
        0, 0, 1, 0,
        -lean.X * groundY, groundY + ShadowLift, -lean.Y * groundY, 1);

    /// <summary>
    /// Shadows are marked in the frame's alpha channel only, with a plain write,
    /// so where shadows overlap the mark is the same and the ground is never
    /// darkened twice. <see cref="EndScene"/> then darkens the marked pixels once.
    /// </summary>
    public void BeginShadows()
    {
        if (!_inScene) throw new InvalidOperationException("BeginShadows called outside BeginScene/EndScene.");
        Rlgl.DrawRenderBatchActive();
        _shader.SetUnlit(true);
        Rlgl.DisableDepthMask();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        _inShadows = true;
        _shadowsMarked = true;
    }

    public void EndShadows()
    {
        if (!_inShadows) return;
        Raylib.EndBlendMode();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        _inShadows = false;
    }

    public void EndScene()
    {
        EndShadows();
        Raylib.EndMode3D();
        _inScene = false;
        if (_shadowsMarked) ApplyShadowMarks();
        _shadowsMarked = false;
    }

    private void DrawUnit(ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, Color color)
    {
        var offset = ShapeMeshes.Offset(kind) * size;
        var center = position + Vector3.Transform(offset, rotation);
        Submit(_meshes.Mesh(kind), _meshes.Material(kind, color), ModelMatrix.Build(center, rotation, size), color);
    }

    // Size is (diameter, total height, diameter), like a box that fits the capsule.
    private void DrawCapsule(Vector3 position, Quaternion rotation, Vector3 size, Color color)
    {
        float diameter = MathF.Max(size.X, size.Z);
        float body = MathF.Max(size.Y - diameter, 0);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        DrawUnit(ShapeKind.Cylinder, position, rotation, new Vector3(size.X, body, size.Z), color);
        var capSize = new Vector3(size.X, diameter, size.Z);
        DrawUnit(ShapeKind.Sphere, position + up * (body / 2), rotation, capSize, color);
        DrawUnit(ShapeKind.Sphere, position - up * (body / 2), rotation, capSize, color);
    }

    // Multiplies every pixel by its alpha (1 unless marked), then sets alpha back to 1
    // so nothing later (UI blending, a compositor) sees the marks.
    private static void ApplyShadowMarks()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Rlgl.SetBlendFactors(GlZero, GlDstAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangle(0, 0, w, h, Color.White);
        Raylib.EndBlendMode();

        Rlgl.ColorMask(false, false, false, true);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangle(0, 0, w, h, Color.White);
        Raylib.EndBlendMode();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Every draw goes through here, so the counts (and a recording, when asked for) miss none.</summary>
    private void Submit(Mesh mesh, Material material, Matrix4x4 model, Color color)
    {
        Raylib.DrawMesh(mesh, material, model);
        DrawCallsLastScene++;
        VerticesLastScene += mesh.VertexCount;
        Recording?.Add(new DrawRecord(mesh, model, color));
    }

    public float DistanceTo(Vector3 point) => Vector3.Distance(_viewPosition, point);

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
