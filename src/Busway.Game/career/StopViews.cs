using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Career;

/// <summary>
/// Gives each stop of the level its own circling camera, with the circle authored for that stop
/// (<see cref="StopCircle"/>): before the bus reaches a stop, that stop's camera becomes the stop sequence's
/// cut-scene camera. Each camera circles only at its own stop, so its circle starts where it was authored to.
/// </summary>
public sealed class StopViews : Component
{
    public BusController? Stops;

    /// <summary>One camera per stop of the longest route, each with a <see cref="CameraController"/> and a target of its own.</summary>
    public SceneObject[] Cameras = [];

    /// <summary>The front doorway's distance ahead of the bus's origin.</summary>
    public float DoorZ;

    private int _level = -1, _stop = -1;

    protected override void OnUpdate()
    {
        if (Stops is null || World.CareerLevel is not { } career) return;
        int level = GameConstants.slctdLvl, stop = career.PartIndex;
        if (level == _level && stop == _stop) return;
        // Never while a stop's camera is circling: the sequence hides the one it showed.
        if (Stops.BusCamera is { ActiveInTree: true }) return;
        (_level, _stop) = (level, stop);
        Prepare(career, level, stop);
    }

    private void Prepare(GameManager career, int level, int stop)
    {
        if (stop < 0 || stop >= Cameras.Length) return;
        var parts = level >= 0 && level < career._levelSubParts.Length ? career._levelSubParts[level]?.partNum : null;
        var marker = parts is not null && stop < parts.Length ? parts[stop]?.Get<RouteGuide>()?.Marker : null;
        if (marker is null || Cameras[stop]?.Get<CameraController>() is not { target: { } target } camera) return;
        float seconds = level < Stops!.passengers.Length && Stops.passengers[level] is { } group ? group.CutSceneDisableCamera : 6f;
        var circle = StopCircle.For(marker.Rotation, DoorZ, seconds);
        target.LocalPosition = circle.TargetLocal;
        camera.distance = circle.Distance;
        camera.height = circle.Height;
        camera.rotationSpeed = circle.RotationSpeed;
        Stops.BusCamera = camera.Owner;
    }
}
