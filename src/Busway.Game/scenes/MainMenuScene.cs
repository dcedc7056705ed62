using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The "MainMenu" scene.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        // Authored elsewhere for now: an empty scene keeps the build list whole.
        scene.Add("MainMenu");
    }
}
