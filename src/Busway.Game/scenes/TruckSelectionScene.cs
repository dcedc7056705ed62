using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The "TruckSelection" scene.</summary>
public static class TruckSelectionScene
{
    public static void Build(Scene scene)
    {
        // Authored elsewhere for now: an empty scene keeps the build list whole.
        scene.Add("TruckSelection");
    }
}
