using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>Slowly turns its object about the vertical axis (a showroom turntable).</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 18f;

    /// <summary>While this object is active the turntable stands still (the garage camera circles the bus itself).</summary>
    public SceneObject? stillWhile;

    protected override void OnUpdate()
    {
        if (stillWhile is { ActiveInTree: true }) return;
        Owner.LocalRotation = Rotations.AboutY(degreesPerSecond * Time.RealDelta) * Owner.LocalRotation;
    }
}
