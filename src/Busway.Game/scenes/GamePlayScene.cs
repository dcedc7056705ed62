using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The "GamePlay" scene.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        // Authored elsewhere for now: an empty scene keeps the build list whole.
        scene.Add("GamePlay");
    }
}
