using Busway.Engine;

namespace Busway.Game.Career;

/// <summary>The route segments of one career level, in the order the stops reach them.</summary>
[Serializable]
public sealed class LevelSubParts
{
    public SceneObject[] partNum = [];
}
