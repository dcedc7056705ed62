using Busway.Engine;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Controls;

/// <summary>
/// The first level of each mode says how to drive: throttle, brake and reverse, steering, handbrake, horn, view and pause,
/// with the keys the player bound, or the pad's buttons while the pad is in use. Up for the level's first
/// <see cref="Seconds"/> of game time (a pause holds it), then put away.
/// </summary>
public sealed class ControlsHint : Component
{
    public TextWidget? Text;
    public float Seconds = 20f;

    public const string PadHint = "RT accelerate  ·  LT brake, hold to reverse  ·  LEFT STICK steer\nA handbrake  ·  Y horn  ·  BACK view  ·  START pause";

    private float _shown;
    private PlayerDevice? _device;
    private bool _stale = true;
    private KeyBindings? _keys;

    protected override void OnEnabled()
    {
        _keys = ControlBindings.Of(World);
        _keys.Changed += MarkStale;
        _stale = true;
    }

    protected override void OnDisabled()
    {
        if (_keys is not null) _keys.Changed -= MarkStale;
    }

    protected override void OnUpdate()
    {
        _shown += Time.Delta;
        if (_shown >= Seconds)
        {
            Owner.Hide();
            return;
        }
        var device = DeviceInUse.Of(World).Current;
        if (device == _device && !_stale) return;
        _device = device;
        _stale = false;
        if (Text is not null) Text.Text = device == PlayerDevice.Gamepad ? PadHint : KeysHint(ControlBindings.Of(World));
    }

    /// <summary>The hint for a keyboard driver with these bindings.</summary>
    public static string KeysHint(KeyBindings keys) =>
        $"{KeyNames.Of(keys, DrivingControls.ThrottleAction)} accelerate  ·  {KeyNames.Of(keys, DrivingControls.BrakeAction)} brake, hold to reverse"
        + $"  ·  {KeyNames.Of(keys, DrivingControls.SteerLeftAction)}, {KeyNames.Of(keys, DrivingControls.SteerRightAction)} steer\n"
        + $"{KeyNames.Of(keys, DrivingControls.HandbrakeAction)} handbrake  ·  {KeyNames.Of(keys, ControlBindings.HornAction)} horn  ·  {KeyNames.Of(keys, ControlBindings.ViewAction)} view  ·  ESC pause";

    private void MarkStale() => _stale = true;

    protected override void ResetAfterClone()
    {
        _shown = 0f;
        _device = null;
        _stale = true;
        _keys = null;
    }
}
