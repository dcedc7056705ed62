using Busway.Packages.Vehicle;

namespace Busway.Game.Autoplay;

/// <summary>What a driver wants this frame: the wheel (-1 left .. 1 right), drive and brake (0..1) in the direction
/// of travel it asks for, and whether that direction is backwards.</summary>
public readonly record struct DriveIntent(float Steer, float Throttle, float Brake, bool Reverse = false)
{
    public static readonly DriveIntent Stop = new(0f, 0f, 1f);
}

/// <summary>The player's pedals and wheel for an intent. A bus has no gear lever: the brake held at a standstill
/// engages reverse and the accelerator at a standstill takes it out again, and in reverse the two pedals swap
/// roles. So a change of direction is a stop, then the other pedal; and a driver who only wants to stand still
/// must not keep the pedal down that would change direction.</summary>
public static class Pedals
{
    /// <summary>Below this speed the bus counts as standing: a little above the speed under which the bus's own
    /// controller lets the brake pedal engage reverse, so the pedal is already up when it would.</summary>
    public const float Standstill = 0.45f;

    public readonly record struct Controls(float Steer, float Accelerator, float Brake, bool Handbrake);

    public static Controls For(DriveIntent intent, BusDriveController bus)
    {
        bool standing = MathF.Abs(bus.Speed) < Standstill;
        float steer = Math.Clamp(intent.Steer, -1f, 1f);
        if (intent.Reverse != bus.InReverse)
        {
            // Forward gear: the brake stops the bus and then engages reverse. Reverse gear: the accelerator does both.
            return bus.InReverse ? new Controls(steer, 1f, 0f, false) : new Controls(steer, 0f, 1f, false);
        }

        float drive = Math.Clamp(intent.Throttle, 0f, 1f), brake = Math.Clamp(intent.Brake, 0f, 1f);
        if (standing && drive < 0.1f)
        {
            // Held still by the handbrake, not by the pedal that would flip the direction.
            return new Controls(steer, 0f, 0f, brake > 0f);
        }
        return bus.InReverse ? new Controls(steer, brake, drive, false) : new Controls(steer, drive, brake, false);
    }
}
