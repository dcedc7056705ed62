using System.Numerics;
using Busway.Engine;
using Busway.Game.Controls;
using Busway.Game.Platform;
using Busway.Packages.Vehicle;

namespace Busway.Game.Hud;

/// <summary>
/// A bus held by something while the player keeps pushing on says so: after <see cref="After"/> seconds of the
/// throttle on with the bus standing still, "BLOCKED: REVERSE" and the key or button that does it (or, when it
/// is stuck backing up, "BLOCKED: DRIVE FORWARD"). It goes once the bus moves or the player lets go.
/// </summary>
public sealed class BlockedHint : Component
{
    public const string Reverse = "BLOCKED: REVERSE", Forward = "BLOCKED: DRIVE FORWARD";

    public SceneObject? Card;
    public TextWidget? Title;
    public TextWidget? How;

    /// <summary>Seconds of pushing against it before the hint shows.</summary>
    public float After = 1.5f;

    /// <summary>Below this speed (m/s) a bus with the throttle on is held (a free bus passes it in half a second,
    /// and one pressed against a kerb at an angle creeps along it slower); above <see cref="MovingAbove"/> it is
    /// free again.</summary>
    public float StillBelow = 1f, MovingAbove = 2f;

    private float _pushed;
    private bool _reversing;
    private BusDriveController? _bus;
    private PlayerDevice _device;

    /// <summary>Whether the hint is up.</summary>
    public bool Shown => Card is { Active: true };

    protected override void OnUpdate()
    {
        if (Card is null) return;
        var bus = Driven();
        if (bus is null)
        {
            _pushed = 0f;
            Show(false);
            return;
        }
        float speed = MathF.Abs(bus.Speed);
        bool pushing = bus.Throttle > 0.5f && bus.BrakeInput < 0.1f && bus.HandbrakeInput < 0.1f;
        if (pushing && speed < StillBelow) _pushed += Time.Delta;
        else if (!pushing || speed > MovingAbove) _pushed = 0f;
        bool show = _pushed >= After;
        var device = DeviceInUse.Of(World).Current;
        if (show && (!Shown || _reversing != bus.InReverse || _device != device))
        {
            _reversing = bus.InReverse;
            _device = device;
            if (Title is not null) Title.Text = _reversing ? Forward : Reverse;
            if (How is not null) How.Text = HowTo(_reversing, device);
        }
        Show(show);
    }

    private void Show(bool show)
    {
        if (Card!.Active != show) Card.Active = show;
    }

    // The bus the player drives: the one taking the shown controls' input, running, not frozen at a stop.
    private BusDriveController? Driven()
    {
        if (World.DrivingControls is null) return null;
        // Looked up again only when the one found last is gone: the search walks the scene.
        if (_bus is not { IsRunning: true }) _bus = World.FindFirst<BusDriveController>();
        var bus = _bus;
        return bus is { TakesPlayerInput: true, EngineRunning: true } && bus.Get<PhysicsBody>() is not { IsKinematic: true } ? bus : null;
    }

    /// <summary>What to hold: the brake to back out, the throttle to pull out of a reverse, for the device in use.</summary>
    private string HowTo(bool reversing, PlayerDevice device)
    {
        var keys = DrivingControls.KeysOf(World);
        return device switch
        {
            PlayerDevice.Gamepad => reversing ? "hold RT" : "hold LT",
            PlayerDevice.Pointer => reversing ? "hold the accelerator" : "hold the brake",
            _ => "hold " + KeyNames.Of(keys, reversing ? DrivingControls.ThrottleAction : DrivingControls.BrakeAction),
        };
    }

    /// <summary>The hint's card in the middle of a HUD, hidden until needed.</summary>
    public static BlockedHint Build(SceneObject hud, float y = 300f)
    {
        var card = hud.AddChild(new SceneObject("Blocked Hint") { Active = false });
        card.Add(new ImageWidget { Color = new Rgba(16, 22, 36, 225), CornerRadius = 18, Outline = new Rgba(210, 64, 56), BlocksPointer = false })
            .Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(460, 92));
        var title = card.AddChild(new SceneObject("Title")).Add(new TextWidget { Text = Reverse, FontSize = 36, Color = new Rgba(255, 110, 96), Bold = true });
        title.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(440, 44));
        var how = card.AddChild(new SceneObject("How")).Add(new TextWidget { Text = "", FontSize = 24, Color = new Rgba(235, 240, 250) });
        how.Place(new Vector2(0.5f, 0f), new Vector2(0, 68), new Vector2(440, 30));
        return hud.Add(new BlockedHint { Card = card, Title = title, How = how });
    }
}
