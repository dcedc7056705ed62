using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Scenes.Parking;

/// <summary>
/// While the chased bus is in reverse, a camera above its nose looks back over it, so the bay behind is in view.
/// It takes over from the chase camera by priority and hands back when the bus drives forwards again.
/// </summary>
public sealed class ReversingCamera : Component
{
    public FollowCamera? Chase;
    public SceneObject? Camera;
    public float Ahead = 6f;
    public float Height = 10f;
    public float LookBehind = 14f;
    public float Sharpness = 4f;

    private bool _placed;

    protected override void OnAfterUpdate()
    {
        if (Camera is null) return;
        var bus = Chase is { IsRunning: true } ? Chase.Target : null;
        bool reversing = bus is { IsAlive: true, InReverse: true } && bus.Owner.ActiveInTree && bus.EngineRunning;
        if (Camera.Active != reversing) Camera.Active = reversing;
        if (!reversing) { _placed = false; return; }

        var o = bus!.Owner;
        var fwd = o.Forward with { Y = 0 };
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var eye = o.Position + fwd * Ahead + Vector3.UnitY * Height;
        var look = o.Position - fwd * LookBehind;
        if (_placed)
        {
            float k = 1f - MathF.Exp(-Sharpness * Time.Delta);
            eye = Vector3.Lerp(Camera.Position, eye, k);
        }
        _placed = true;
        Camera.SetPositionAndRotation(eye, Rotations.LookRotation(look - eye, Vector3.UnitY));
    }
}
