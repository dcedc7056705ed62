using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Draws lit primitive shapes from one camera, skipping those outside the view
/// volume or beyond the quality's draw distance.
/// </summary>
internal sealed class ShapeRenderer : IDisposable
{
    private readonly LitShader _shader = new();
    private ShapeMeshes _meshes;
    private RenderQuality _quality;
    private Frustum _frustum;
    private Vector3 _viewPosition;
    private bool _inScene;

    public int DrawnLastScene { get; private set; }
    public int CulledLastScene { get; private set; }

    public ShapeRenderer(RenderQuality quality)
    {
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

    public void SetLighting(in SceneLighting lighting) => _shader.SetLighting(lighting);

    /// <summary>Starts a 3D pass; the caller has cleared the screen to <paramref name="sky"/>.</summary>
    public void BeginScene(in ViewPoint camera, float aspect, Color sky)
    {
        float far = MathF.Min(camera.Far, _quality.DrawDistance);
        float near = MathF.Max(camera.Near, 0.01f);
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

    public void EndScene()
    {
        Raylib.EndMode3D();
        _inScene = false;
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

    public float DistanceTo(Vector3 point) => Vector3.Distance(_viewPosition, point);

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
