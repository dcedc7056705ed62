using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Parking;

/// <summary>
/// While the chased bus is in reverse, a camera rises high behind it and looks steeply down at the ground just
/// behind the bus, so the bay it backs into is in view. It still faces the way the bus faces: left stays left on
/// screen, which a camera looking backwards would swap. It takes over from the chase camera by priority and hands
/// back when the bus drives forwards again.
/// </summary>
public sealed class ReversingCamera : Component
{
    public FollowCamera? Chase;
    public SceneObject? Camera;
    /// <summary>How far behind the bus the eye sits.</summary>
    public float Behind = 13f;
    public float Height = 13f;
    /// <summary>How far behind the bus the view is centred.</summary>
    public float LookBehind = 2f;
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
        var eye = o.Position - fwd * Behind + Vector3.UnitY * Height;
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
