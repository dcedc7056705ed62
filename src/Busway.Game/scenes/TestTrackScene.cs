using Busway.Engine;

namespace Busway.Game.Scenes;

/// <summary>The "TestTrack" scene.</summary>
public static class TestTrackScene
{
    public static void Build(Scene scene)
    {
        // Authored elsewhere for now: an empty scene keeps the build list whole.
        scene.Add("TestTrack");
    }
}
