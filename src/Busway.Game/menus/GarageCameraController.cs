using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>
/// The garage camera. While nobody holds the drag area it circles the bus at a fixed height; while the area is
/// held it turns with the pointer (yaw freely, pitch within limits), moves in and looks a little above the bus.
/// Runs after every frame's updates, so it sees the drag area's state of this frame.
/// </summary>
public sealed class GarageCameraController : Component
{
    public SceneObject? target;
    public float speed = 10f;
    public float distance = 7f;
    public float smoothSpeed = 10f;
    public float zoomDistance = 5f;
    public float zoomSpeed = 10f;
    public Vector2 ClampYAxis = new(-15f, 60f);
    public Vector3 LookAtOffset = new(0f, 0.75f, 0f);
    private float initDist;
    private float x;
    private float y;
    private Quaternion initRot = Quaternion.Identity;
    private Vector3 finalLookAt;
    private float angle;
    private bool isOrbiting = true;
    public TouchField? touhes;

    /// <summary>Degrees of turn per 100 units of the pointer axes while dragging. The axes count tenths of a reference
    /// pixel, so 300 turns the camera 0.3° per pixel at 1280×720: a drag across the screen is about one full turn.</summary>
    public float dragSpeed = 300f;

    private bool _reported;

    internal float Yaw => x;
    internal float Pitch => y;
    internal float Angle => angle;
    internal bool IsOrbiting => isOrbiting;
    internal Vector3 LookPoint => finalLookAt;
    internal float RestDistance => initDist;

    protected override void OnStart() => SetInitialValues();

    /// <summary>Takes the camera's current rotation as the rest pose and the current distance as the rest distance.</summary>
    public void SetInitialValues()
    {
        initRot = Owner.Rotation;
        (x, y) = RestAngles();
        initDist = distance;
        if (target is not null) finalLookAt = target.Position;
    }

    /// <summary>A new distance to circle at (a bigger or smaller bus); the camera eases there.</summary>
    public void SetRestDistance(float restDistance, float zoomedDistance)
    {
        initDist = restDistance;
        zoomDistance = zoomedDistance;
    }

    protected override void OnAfterUpdate()
    {
        if (target is null || touhes is null)
        {
            if (!_reported) Log($"{this}: needs a target and a drag area; the camera stays where it is.");
            _reported = true;
            return;
        }
        float dt = Time.Delta;
        var targetPos = target.Position;
        if (touhes.Pressed)
        {
            isOrbiting = false;
            x += Input.Axis(InputState.MouseX) * dragSpeed / 100f;
            y -= Input.Axis(InputState.MouseY) * dragSpeed / 100f;
            y = Math.Clamp(y, ClampYAxis.X, ClampYAxis.Y);
            finalLookAt += (targetPos + LookAtOffset - finalLookAt) * Clamp01(dt * zoomSpeed);
            var rotation = Quaternion.Slerp(Owner.Rotation, Rotations.FromEuler(y, x, 0f), Clamp01(smoothSpeed * dt));
            Owner.Position = finalLookAt + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
            Owner.Rotation = rotation;
            distance += (zoomDistance - distance) * Clamp01(dt * 3f);
        }
        else
        {
            isOrbiting = true;
            (x, y) = RestAngles();
            finalLookAt += (targetPos - finalLookAt) * Clamp01(dt * 3f);
            distance += (initDist - distance) * Clamp01(dt * zoomSpeed);
            angle += speed * dt;
            float rad = angle * Rotations.Deg2Rad;
            var d = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
            Owner.Position = targetPos - d * distance + new Vector3(0f, LookAtOffset.Y, 0f);
        }
        Owner.LookAt(finalLookAt, Vector3.UnitY);
    }

    /// <summary>Yaw in [0, 360) and pitch in (−180, 180], so a camera looking slightly up reads as a small negative pitch.</summary>
    private (float Yaw, float Pitch) RestAngles()
    {
        var e = Rotations.ToEuler(initRot);
        float pitch = e.X > 180f ? e.X - 360f : e.X;
        return (e.Y, pitch);
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
