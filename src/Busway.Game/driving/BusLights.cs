using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Driving;

/// <summary>
/// The driven bus's rear lamps: the tail lamps burn brighter while the brake or handbrake is on, the white
/// reversing lamps light in reverse. Recolours the lamps' own shapes after the frame's updates, only on a change.
/// </summary>
public sealed class BusLights : Component
{
    public const string BrakeLampName = "Tail Light";
    public const string ReverseLampName = "Reverse Light";

    public BusDriveController? Drive;
    public List<MeshShape> BrakeLamps = [];
    public List<MeshShape> ReverseLamps = [];

    public Rgba BrakeOff = new(130, 18, 18);
    public Rgba BrakeOn = new(255, 52, 40);
    public Rgba ReverseOff = new(86, 88, 92);
    public Rgba ReverseOn = new(255, 252, 236);

    public bool BrakeLit { get; private set; }
    public bool ReverseLit { get; private set; }

    private bool _painted;

    protected override void OnCreated()
    {
        Drive ??= Get<BusDriveController>();
        if (BrakeLamps.Count == 0) Collect(Owner, BrakeLampName, BrakeLamps);
        if (ReverseLamps.Count == 0) Collect(Owner, ReverseLampName, ReverseLamps);
    }

    protected override void OnEnabled() => _painted = false;

    protected override void OnAfterUpdate()
    {
        if (Drive is null) return;
        bool brake = Drive.Braking;
        bool reverse = Drive.InReverse && Drive.EngineRunning;
        if (_painted && brake == BrakeLit && reverse == ReverseLit) return;
        (BrakeLit, ReverseLit, _painted) = (brake, reverse, true);
        foreach (var lamp in BrakeLamps) lamp.Color = brake ? BrakeOn : BrakeOff;
        foreach (var lamp in ReverseLamps) lamp.Color = reverse ? ReverseOn : ReverseOff;
    }

    private static void Collect(SceneObject o, string name, List<MeshShape> into)
    {
        if (o.Name == name && o.Get<MeshShape>() is { } shape) into.Add(shape);
        foreach (var child in o.Children) Collect(child, name, into);
    }

    protected override void ResetAfterClone()
    {
        BrakeLamps = [];
        ReverseLamps = [];
        Drive = null;
        _painted = false;
    }
}
