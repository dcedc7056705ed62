using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Driving;

/// <summary>Sounds the horn when the driver presses its key (H unless the player chose another, or the gamepad's top
/// face button) while driving.</summary>
public sealed class BusHorn : Component
{
    public Key PadKey = Key.GamepadY;
    public string Clip = "Horn";

    /// <summary>How many times it has sounded (for the screen's own checks and tests).</summary>
    public int Sounded { get; private set; }

    private BusDriveController? _drive;

    protected override void OnCreated() => _drive = Get<BusDriveController>();

    protected override void OnUpdate()
    {
        if (!ControlBindings.Of(World).WentDown(Input, ControlBindings.HornAction) && !Input.WentDown(PadKey)) return;
        // Not from a bus standing at a stop's cut-scene or one whose engine has been stopped.
        if (_drive is { EngineRunning: false } || Time.TimeScale <= 0f) return;
        Sounded++;
        World.ClipPlayer.PlaySound(Clip);
    }

    protected override void ResetAfterClone()
    {
        _drive = null;
        Sounded = 0;
    }
}
