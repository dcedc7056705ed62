using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>Slowly turns its object about the vertical axis (a showroom turntable).</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 18f;

    protected override void OnUpdate() =>
        Owner.LocalRotation = Rotations.AboutY(degreesPerSecond * Time.RealDelta) * Owner.LocalRotation;
}
