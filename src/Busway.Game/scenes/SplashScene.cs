using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The "Splash" scene.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        // Authored elsewhere for now: an empty scene keeps the build list whole.
        scene.Add("Splash");
    }
}
