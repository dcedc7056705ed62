using Busway.Game.Autoplay;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Autoplay;

/// <summary>A driver's intent written straight into a bus's controller, for tests that drive a level without its
/// controls on screen (the bot itself goes through the controls).</summary>
internal static class DirectDriving
{
    public static void Apply(this BusDriveController bus, DriveIntent intent)
    {
        bus.TakesPlayerInput = false;
        bus.InReverse = intent.Reverse;
        bus.Steering = intent.Steer;
        bus.Throttle = intent.Throttle;
        bus.BrakeInput = intent.Brake;
    }
}
