using System.Numerics;
using Busway.Engine;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Draws lit primitive shapes from one camera, skipping those outside the view
/// volume or beyond the quality's draw distance.
/// </summary>
internal sealed class ShapeRenderer : IDisposable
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

    public int DrawnLastScene { get; private set; }
    public int CulledLastScene { get; private set; }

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

        _shader.SetViewPosition(camera.Position);
        var skyColor = new Vector3(sky.R, sky.G, sky.B) / 255f;
        if (_quality.Fog) _shader.SetFog(skyColor, _quality.FogStart, far);
        else _shader.SetFog(skyColor, 0, 0);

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

    /// <summary>
    /// Marks the shape's shadow, flattened onto the ground plane along the sun.
    /// Call between <see cref="BeginShadows"/> and <see cref="EndShadows"/>.
    /// </summary>
    public void DrawShadow(ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, float groundY)
    {
        if (!_inShadows || !_shader.IsLit || kind == ShapeKind.Plane) return;
        var sun = _sunDirection;
        if (sun.Y > -0.05f) return; // a sun at the horizon would smear shadows to infinity
        float height = position.Y - groundY;
        if (height < -0.5f * size.Y) return; // under the ground
        var lean = new Vector2(sun.X, sun.Z) / -sun.Y;
        var shadowCenter = new Vector3(position.X + lean.X * height, groundY, position.Z + lean.Y * height);
        float reach = 0.5f * size.Length() * (1 + lean.Length());
        if (!_frustum.IntersectsSphere(shadowCenter, reach)) return;

        var flatten = new Matrix4x4(
            1, 0, 0, 0,
            lean.X, 0, lean.Y, 0,
            0, 0, 1, 0,
            -lean.X * groundY, groundY + ShadowLift, -lean.Y * groundY, 1);
        var shade = new Color((byte)0, (byte)0, (byte)0, ShadowMarkAlpha);
        if (kind == ShapeKind.Capsule)
        {
            // The capsule's parts overlap; its shadow as a cylinder is close enough.
            kind = ShapeKind.Cylinder;
        }
        var offset = ShapeMeshes.Offset(kind) * size;
        var center = position + Vector3.Transform(offset, rotation);
        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(center) * flatten;
        Raylib.DrawMesh(_meshes.Mesh(kind), _meshes.Material(kind, shade), ModelMatrix.ToRaylib(model));
    }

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
        Raylib.DrawMesh(_meshes.Mesh(kind), _meshes.Material(kind, color), ModelMatrix.Build(center, rotation, size));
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

    public float DistanceTo(Vector3 point) => Vector3.Distance(_viewPosition, point);

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
