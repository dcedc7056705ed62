using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Career;

/// <summary>Circles its object slowly around a target at a fixed distance and height, always looking at it.</summary>
public sealed class CameraController : Component
{
    public SceneObject? target;
    public float distance = 10f;
    public float height = 0.5f;

    /// <summary>Degrees per second of game time.</summary>
    public float rotationSpeed = 5f;

    public SceneObject? initialPosition;
    public float lerpSpeed = 2f;
    private float angle;
    private bool canRotate;

    /// <summary>Degrees circled so far; kept between shows so each stop continues the circle.</summary>
    public float Angle => angle;

    protected override void OnEnabled() => canRotate = true;

    // After the updates, so the target has already moved this frame.
    protected override void OnAfterUpdate()
    {
        if (!canRotate || target is null) return;
        angle += rotationSpeed * Time.Delta;
        float a = angle * (MathF.PI / 180f);
        var t = target.Position;
        Owner.Position = new Vector3(t.X - distance * MathF.Sin(a), t.Y + height, t.Z - distance * MathF.Cos(a));
        Owner.LookAt(t, Vector3.UnitY);
    }
}
