using Busway.Engine;
using Busway.Game.Platform;
using Busway.Packages.Vehicle;

namespace Busway.Game.Controls;

public enum PlayerDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// Which device the player used last: the pointer (mouse or touch), the keyboard or the gamepad. The hints show
/// that device's keys, the on-screen pedals hide for a keyboard or gamepad driver, and the window hides the cursor
/// while one drives. One per world, kept up to date by <see cref="DeviceWatch"/> in the run's services.
/// </summary>
public sealed class DeviceInUse
{
    public PlayerDevice Current { get; internal set; } = PlayerDevice.Pointer;

    /// <summary>True while a bus is being driven by keys or pad and the mouse has not moved since: the window
    /// hides its cursor then.</summary>
    public bool CursorHidden { get; internal set; }

    public static DeviceInUse Of(World world) => world.Services.Get<DeviceInUse>() ?? world.Services.Set(new DeviceInUse());
}

/// <summary>Watches every frame's input for the device in use; runs on the run services' kept object.</summary>
public sealed class DeviceWatch : Component
{
    // Stick and trigger travel that counts as using the pad, beyond the host's dead zone.
    private const float PadTravel = 0.3f;
    private const float MouseTravelSquared = 9f;

    private System.Numerics.Vector2? _lastMouse;

    protected override void OnUpdate()
    {
        var devices = DeviceInUse.Of(World);
        var input = Input;
        if (UsedPointer(input)) devices.Current = PlayerDevice.Pointer;
        else if (UsedPad(input)) devices.Current = PlayerDevice.Gamepad;
        else if (UsedKeyboard(input)) devices.Current = PlayerDevice.Keyboard;
        devices.CursorHidden = devices.Current != PlayerDevice.Pointer && Time.TimeScale > 0f && World.DrivingControls is not null;
    }

    private bool UsedPointer(InputState input)
    {
        bool moved = false;
        if (input.MousePresent)
        {
            var now = input.MousePosition;
            moved = _lastMouse is { } last && System.Numerics.Vector2.DistanceSquared(last, now) > MouseTravelSquared;
            _lastMouse = now;
        }
        if (moved || input.MouseWentDown(0) || input.MouseWentDown(1)) return true;
        // By index: the list's enumerator would be boxed every frame.
        for (int i = 0; i < input.TouchCount; i++)
            if (input.Touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }

    private static bool UsedPad(InputState input)
    {
        for (var key = Key.GamepadA; key < Key.Count; key++)
            if (input.WentDown(key)) return true;
        return MathF.Abs(input.Axis(DrivingControls.SteerAxis)) > PadTravel
            || input.Axis(DrivingControls.ThrottleAxis) > PadTravel
            || input.Axis(DrivingControls.BrakeAxis) > PadTravel;
    }

    private static bool UsedKeyboard(InputState input)
    {
        for (var key = Key.None + 1; key < Key.GamepadA; key++)
            if (input.WentDown(key)) return true;
        return false;
    }
}
