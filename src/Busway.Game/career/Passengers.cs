using Busway.Engine;
using Busway.Packages.Paths;

namespace Busway.Game.Career;

/// <summary>The passengers of one career level, index for index with their animators and seats.</summary>
[Serializable]
public sealed class Passengers
{
    public PathMover[] Passenger = [];
    public StateAnimator[] passAnimator = [];
    public SceneObject[] sitPoint = [];

    /// <summary>Length of every stop cut-scene of the level, in seconds of game time.</summary>
    public float CutSceneDisableCamera;
}
