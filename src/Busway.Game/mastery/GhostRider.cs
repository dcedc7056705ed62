using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Session;
using Busway.Packages.Doors;

namespace Busway.Game.Mastery;

/// <summary>
/// The ghost of the level's best run: a see-through bus that drives that run on the level's clock beside the
/// player's, from the moment the bus is placed. It has no body and no collider, so no physics, trigger, stop or
/// bay ever sees it. It leaves the road a moment after its run ended. The "Ghosts" setting keeps it away.
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>How much of the ghost shows over what is behind it.</summary>
    public float Opacity = 0.38f;

    /// <summary>Seconds the ghost stays at its finish before it goes.</summary>
    public float Linger = 1.5f;

    private LevelSession? _session;
    private RunRecording? _run;
    private bool _looked;
    private int _cursor;
    private DoorTween? _front, _rear;

    /// <summary>The ghost bus on the road, once there is one.</summary>
    public SceneObject? Ghost { get; private set; }

    protected override void OnAfterUpdate()
    {
        _session ??= World.LevelSession;
        if (_session is null) return;
        if (!_looked)
        {
            if (_session.State is LevelState.Ready) return;
            _looked = true;
            var files = GhostFiles.Of(World);
            if (!files.Shown || files.Best(_session.Mode, _session.Level) is not { } run) return;
            _run = run;
            (Ghost, _front, _rear) = BusCatalogue.BuildGhost(run.Bus, Opacity);
            World.Scenes.Active.Add(Ghost);
        }
        if (_run is null || Ghost is null) return;
        float t = _session.TimeTaken;
        if (t > _run.Duration + Linger)
        {
            if (Ghost.Active) Ghost.Hide();
            return;
        }
        var pose = _run.PoseAt(t, ref _cursor);
        Ghost.LocalPosition = pose.Position;
        Ghost.LocalRotation = pose.Rotation;
        _front?.Snap(pose.FrontDoor);
        _rear?.Snap(pose.RearDoor);
    }
}
