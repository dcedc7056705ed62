using System.Numerics;
using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.Autoplay;

/// <summary>What the bot holds this frame, handed to the game as a player's mouse, keyboard and gamepad are:
/// everything set again every frame, so whatever it lets go reads as released.</summary>
internal sealed class BotHands
{
    public Vector2 Pointer = new(-1, -1);
    public bool PointerHeld;
    public readonly HashSet<Key> Keys = [];
    public Pedals.Controls Driving;

    public void Apply(InputState input)
    {
        input.SetMouse(Pointer, PointerHeld);
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, Keys.Contains(k) || (k == DrivingControls.HandbrakeButtonKey && Driving.Handbrake));
        input.SetAxis(DrivingControls.SteerAxis, Driving.Steer);
        input.SetAxis(DrivingControls.ThrottleAxis, Driving.Accelerator);
        input.SetAxis(DrivingControls.BrakeAxis, Driving.Brake);
    }

    public void LetGoOfTheWheel()
    {
        Driving = default;
        if (_tapped is { } key) Keys.Remove(key);
        _tapped = null;
    }

    private Key? _tapped;

    /// <summary>Holds <paramref name="key"/> for this frame only (a tap); the one tapped last frame is let go.</summary>
    public void Tap(Key? key)
    {
        if (_tapped is { } last) Keys.Remove(last);
        _tapped = key;
        if (key is { } k) Keys.Add(k);
    }
}
