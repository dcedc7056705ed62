using Busway.Engine;

namespace Busway.Game.Parking;

/// <summary>
/// While the bus is partly in the bay with one end still over the lines, a small card says which end sticks out,
/// with an arrow the way to move it (up: pull forward, down: back in). Nothing shows when the bus is out, askew
/// or parked: the bay's own outline says the last.
/// </summary>
public sealed class BayHint : Component
{
    public const string FrontOut = "FRONT STICKS OUT";
    public const string RearOut = "REAR STICKS OUT";

    public SceneObject? Card;
    public ImageWidget? Arrow;
    public TextWidget? Caption;

    private ParkingBay? _bay;

    // After the updates, so it shows what the bay found this frame.
    protected override void OnAfterUpdate()
    {
        if (Card is null) return;
        if (_bay is not { IsAlive: true }) _bay = World.FindFirst<ParkingBay>();
        var fit = _bay?.Fit ?? BayFit.Outside;
        bool show = fit is BayFit.FrontOut or BayFit.RearOut;
        if (Card.Active != show) Card.Active = show;
        if (!show) return;
        if (Arrow is not null) Arrow.Icon = fit == BayFit.RearOut ? Icon.ArrowUp : Icon.ArrowDown;
        if (Caption is not null) Caption.Text = fit == BayFit.RearOut ? RearOut : FrontOut;
    }
}
