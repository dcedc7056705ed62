using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The "ParkingMode" scene.</summary>
public static class ParkingModeScene
{
    public static void Build(Scene scene)
    {
        // Authored elsewhere for now: an empty scene keeps the build list whole.
        scene.Add("ParkingMode");
    }
}
