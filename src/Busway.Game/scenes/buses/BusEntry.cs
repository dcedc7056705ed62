using System.Numerics;
using Busway.Engine;

namespace Busway.Game.Scenes.Buses;

/// <summary>How a bus looks: paint, proportions and body style.</summary>
public sealed record BusLook(
    Rgba Body,
    Rgba Stripe,
    Rgba Roof,
    Rgba Skirt,
    Rgba Glass,
    bool DoubleDeck = false,
    bool Articulated = false);

/// <summary>How a bus drives; copied onto its drive controller.</summary>
public sealed record BusTuning(
    float MaxSpeed,
    float Acceleration,
    float BrakeDeceleration,
    float Wheelbase,
    float MaxWheelAngle,
    float SteerRate,
    float LateralGrip,
    float Mass);

/// <summary>The garage's four performance bars, each 0..1.</summary>
public sealed record BusStats(float Handling, float Brakes, float Power, float MaxSpeed);

/// <summary>One bus of the fleet: its name and store key, price, looks, tuning and performance bars.</summary>
/// <param name="Title">Shown in the garage.</param>
/// <param name="vehName">The bus's store key for ownership; distinct and non-empty.</param>
/// <param name="Price">Price in money; 0 means free.</param>
/// <param name="Unlocked">Owned on the first run.</param>
/// <param name="Size">Body width, height and length in metres; the model stands on y = 0, centred, facing +Z.</param>
public sealed record BusEntry(
    string Title,
    string vehName,
    int Price,
    bool Unlocked,
    Vector3 Size,
    bool TwoDoors,
    BusLook Look,
    BusTuning Tuning,
    BusStats Stats)
{
    /// <summary>Height of the passenger floor above the road.</summary>
    public const float FloorHeight = 0.55f;

    /// <summary>Height of the body's underside above the road.</summary>
    public const float BodyBottom = 0.32f;

    public const float WheelRadius = 0.5f;

    public float HalfWidth => Size.X / 2f;
    public float HalfLength => Size.Z / 2f;

    /// <summary>Front axle along the body (model space: body centred). The door sits ahead of it.</summary>
    public float FrontAxleZ => HalfLength - 2.55f;

    /// <summary>Rear (driven) axle: the wheelbase behind the front one. The drivable bus's origin is here.</summary>
    public float RearAxleZ => FrontAxleZ - Tuning.Wheelbase;

    /// <summary>How far the body's centre lies ahead of the drivable bus's origin.</summary>
    public float CentreAhead => -RearAxleZ;

    /// <summary>Centre of the front doorway along the body (doors are on the right, −X, side).</summary>
    public float FrontDoorZ => HalfLength - 1.05f;

    /// <summary>Centre of the rear doorway, just ahead of a rear wheel; only meaningful with two doors.</summary>
    public float RearDoorZ => Look.Articulated ? RearAxleZ - 1.65f : RearAxleZ + 1.35f;

    /// <summary>Axle positions along the body, front first.</summary>
    public IReadOnlyList<float> AxlesZ => Look.Articulated
        ? [FrontAxleZ, RearAxleZ, -HalfLength + 2.4f]
        : [FrontAxleZ, RearAxleZ];

    public const float DoorWidth = 1.15f;
}
