using Busway.Engine;
using Busway.Game.Mastery;
using Busway.Game.Parking;

namespace Busway.Game.Scenes.Parking;

/// <summary>One parking level: its card text, the way a player drives to its bay (shown by the level's
/// <see cref="ParkingGuide"/>) and the builder of its yard. Its number is its place in <see cref="ParkingLevels.All"/>.</summary>
public sealed record ParkingLevel(string Challenge, ParkingLeg[] Way, Func<SceneObject> Build)
{
    /// <summary>Its stars, by the seconds taken from the bus being placed to the bay.</summary>
    public required StarThresholds Stars { get; init; }
}
