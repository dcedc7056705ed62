using Busway.Engine;
using Busway.Game.Mastery;

namespace Busway.Game.Scenes;

/// <summary>What a level scene of either mode adds for the player's best runs: the recorder of the run being
/// driven and the ghost of the best one.</summary>
public static class BestRunsKit
{
    public const string ObjectName = "Best Runs";

    public static SceneObject Build(Scene scene)
    {
        var obj = scene.Add(new SceneObject(ObjectName));
        obj.Add(new RunRecorder());
        obj.Add(new GhostRider());
        return obj;
    }
}
