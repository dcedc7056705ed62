using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The "LevelSelection" scene.</summary>
public static class LevelSelectionScene
{
    public static void Build(Scene scene)
    {
        // Authored elsewhere for now: an empty scene keeps the build list whole.
        scene.Add("LevelSelection");
    }
}
