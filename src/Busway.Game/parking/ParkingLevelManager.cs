using Busway.Engine;

namespace Busway.Game.Parking;

/// <summary>Sits on a parking level template's root: where the bus starts and the level's intro, if any.</summary>
public sealed class ParkingLevelManager : Component
{
    public SceneObject? startPos;
    public bool haveCutscene;
    public SceneObject? cutScene;
    public StateAnimator? anim;
}
