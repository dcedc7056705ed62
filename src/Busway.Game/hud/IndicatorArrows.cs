using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Platform;
using Busway.Game.Session;

namespace Busway.Game.Hud;

/// <summary>The dashboard's two green arrows: each lights with the driven bus's indicator lamps on its side.</summary>
public sealed class IndicatorArrows : Component
{
    public ImageWidget? Left;
    public ImageWidget? Right;
    public Rgba LitColor = new(70, 230, 100);
    public Rgba DarkColor = new(58, 66, 82);

    /// <summary>The bus whose indicators are shown; when unset, the bus of the level in play.</summary>
    public SceneObject? Bus;

    private BusIndicators? _indicators;
    private int _lookAgainIn;
    private bool _painted, _left, _right;

    protected override void OnUpdate()
    {
        var shown = Indicators();
        bool left = shown?.LeftLit ?? false, right = shown?.RightLit ?? false;
        if (_painted && left == _left && right == _right) return;
        (_left, _right, _painted) = (left, right, true);
        if (Left is not null) Left.IconColor = left ? LitColor : DarkColor;
        if (Right is not null) Right.IconColor = right ? LitColor : DarkColor;
    }

    private BusIndicators? Indicators()
    {
        var bus = Bus ?? World.LevelSessions.Current?.Bus;
        if (bus is not null)
        {
            if (_indicators?.Owner != bus) _indicators = bus.Get<BusIndicators>();
            return _indicators;
        }
        // A scene without a level (the test track): the running bus, looked for now and then rather than every frame.
        if (_indicators is { IsRunning: true }) return _indicators;
        if (--_lookAgainIn > 0) return null;
        _lookAgainIn = 30;
        return _indicators = World.FindFirst<BusIndicators>();
    }

    protected override void ResetAfterClone()
    {
        _indicators = null;
        _painted = false;
    }
}
