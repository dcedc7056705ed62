using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Controls;

/// <summary>
/// Shows the on-screen driving buttons while the player uses them and puts them away for a keyboard or gamepad
/// driver, as the player's <see cref="TouchControlsMode"/> asks. In auto they start shown; a few seconds after the
/// player first drives by keys or pad they hide, and a touch anywhere, or the mouse pressed where they stand,
/// brings them back. Only the buttons hide: the controls themselves keep reading keys and pad, and nothing of the
/// touch layout is taken away. Put it beside the <see cref="DrivingControls"/> it serves.
/// </summary>
public sealed class OnScreenControls : Component
{
    public DrivingControls? Controls;

    /// <summary>Seconds of real time from the first key or pad drive to the buttons hiding.</summary>
    public float HideAfter = 3f;

    // Room around the buttons that still counts as reaching for them.
    private const float Reach = 24f;

    private readonly List<ButtonWidget> _buttons = [];
    private double? _keysSince;

    /// <summary>Whether the on-screen buttons are shown now.</summary>
    public bool Shown { get; private set; } = true;

    protected override void OnCreated()
    {
        if (Controls is null) return;
        foreach (var b in new[] { Controls.SteerLeftButton, Controls.SteerRightButton, Controls.BrakeButton, Controls.HandbrakeButton, Controls.AcceleratorButton })
            if (b is not null) _buttons.Add(b);
    }

    protected override void OnEnabled() => Show(TouchControlsSetting.Get(World) != TouchControlsMode.Never);

    protected override void OnUpdate()
    {
        var mode = TouchControlsSetting.Get(World);
        if (mode != TouchControlsMode.Auto)
        {
            Show(mode == TouchControlsMode.Always);
            _keysSince = null;
            return;
        }
        if (ReachedForButtons())
        {
            Show(true);
            _keysSince = null;
            return;
        }
        if (Shown && _keysSince is null && DrivesByKeysOrPad()) _keysSince = Time.RealTime;
        if (Shown && _keysSince is { } since && Time.RealTime - since >= HideAfter) Show(false);
    }

    private bool ReachedForButtons()
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.Touches[i].Phase == TouchPhase.Began) return true;
        if (!Input.MouseWentDown(0) || _buttons.Count == 0) return false;
        float scale = _buttons[0].Layer?.Scale ?? 1f;
        var at = Input.MousePosition / scale;
        foreach (var b in _buttons)
        {
            var r = b.Rect;
            if (at.X >= r.X - Reach && at.X <= r.X + r.Width + Reach && at.Y >= r.Y - Reach && at.Y <= r.Y + r.Height + Reach) return true;
        }
        return false;
    }

    private bool DrivesByKeysOrPad()
    {
        var keys = DrivingControls.KeysOf(World);
        var input = Input;
        return keys.IsHeld(input, DrivingControls.ThrottleAction) || keys.IsHeld(input, DrivingControls.BrakeAction)
            || keys.IsHeld(input, DrivingControls.SteerLeftAction) || keys.IsHeld(input, DrivingControls.SteerRightAction)
            || keys.IsHeld(input, DrivingControls.HandbrakeAction) || input.IsHeld(DrivingControls.HandbrakeButtonKey)
            || MathF.Abs(input.Axis(DrivingControls.SteerAxis)) > 0.05f || input.Axis(DrivingControls.ThrottleAxis) > 0.05f
            || input.Axis(DrivingControls.BrakeAxis) > 0.05f;
    }

    private void Show(bool shown)
    {
        if (shown == Shown) return;
        Shown = shown;
        foreach (var b in _buttons)
        {
            if (shown) b.Owner.Show();
            else b.Owner.Hide();
        }
    }

    protected override void ResetAfterClone()
    {
        _buttons.Clear();
        _keysSince = null;
        Shown = true;
    }
}
