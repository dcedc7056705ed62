using Busway.Engine;

namespace Busway.Game.Menus;

/// <summary>A garage bus's four bar values, on the scale of the garage's bars.</summary>
public sealed class VehicleSpecs : Component
{
    public float handling;
    public float brakes;
    public float power;
    public float maxSpeed;
}
