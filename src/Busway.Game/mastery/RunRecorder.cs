using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Packages.Doors;

namespace Busway.Game.Mastery;

/// <summary>
/// Records the level being driven: from the moment its bus is placed, a sample of the bus's pose and doors each
/// tenth of a second of the level's clock (a pause stops it), taken after the frame's updates, and a last one
/// after the frame the level ends in. A completed run is offered as the level's ghost. Everything it records into is made when
/// the run starts; a frame of recording allocates nothing.
/// </summary>
public sealed class RunRecorder : Component
{
    private LevelSession? _session;
    private RunRecording? _run;
    private SceneObject? _bus;
    private DoorTween? _front, _rear;
    private LevelResult? _ending;

    /// <summary>The run being driven, or just driven; null before the bus is placed.</summary>
    public RunRecording? Run => _run;

    /// <summary>The level session recorded.</summary>
    public LevelSession? Session => _session;

    protected override void OnAfterUpdate()
    {
        _session ??= World.LevelSession;
        if (_session is null) return;
        if (_run is null)
        {
            if (_session.State is not LevelState.Running || _session.Bus is not { } bus) return;
            Begin(_session, bus);
        }
        if (_bus is null || _bus.IsDestroyed) return;
        if (_ending is { } result)
        {
            _ending = null;
            Close(result);
            return;
        }
        if (_session.IsOver) return;
        float t = _session.TimeTaken;
        if (_run!.IsDue(t)) Take(t);
    }

    private void Begin(LevelSession session, SceneObject bus)
    {
        _bus = bus;
        int fleet = Scenes.BusCatalogue.Count;
        _run = new RunRecording(session.Mode, session.Level, Math.Clamp(GameConstants.slctdBus, 0, fleet - 1));
        var doors = new List<DoorTween>();
        bus.GetAllInChildren(doors, includeInactive: true);
        _front = doors.Find(d => d.Owner.Name == "Front Door");
        _rear = doors.Find(d => d.Owner.Name == "Rear Door");
        session.Finished += Finish;
        Take(session.TimeTaken);
    }

    private void Take(float t) =>
        _run!.Add(t, _bus!.Position, _bus.Rotation, _front?.Progress ?? 0f, _rear?.Progress ?? 0f);

    // The level ends inside a frame (a contact, the clock); the finishing pose is the one the frame leaves.
    private void Finish(LevelResult result) => _ending = result;

    private void Close(LevelResult result)
    {
        Take(result.TimeTaken);
        _run!.Finish(result.TimeTaken);
        if (result.Outcome == LevelOutcome.Completed) GhostFiles.Of(World).Offer(_run);
    }

    protected override void OnDestroyed()
    {
        if (_session is not null) _session.Finished -= Finish;
    }
}
