using Busway.Engine;
using Busway.Game.State;
using Busway.Game.Traffic;

namespace Busway.Game.Menus;

/// <summary>
/// The settings' TRAFFIC row: OFF, LOW, NORMAL and HIGH, the chosen one marked as the graphics row marks its
/// quality. A choice is stored at once (the panel saves it as it closes) and the streets take it from the next
/// level started. Lives on the settings panel, so showing the panel marks what is stored now.
/// </summary>
public sealed class TrafficRow : Component
{
    /// <summary>The buttons in the order of <see cref="TrafficDensity"/>: off, low, normal, high.</summary>
    public List<ButtonWidget> Buttons = [];

    public Sprite? NormalSprite;
    public Sprite? SelectedSprite;

    private TrafficSetting? _setting;

    private TrafficSetting Setting => _setting ??= TrafficSetting.Of(World);

    protected override void OnEnabled()
    {
        Setting.Changed += Mark;
        Mark();
    }

    protected override void OnDisabled() => Setting.Changed -= Mark;

    /// <summary>Bound to each button with its density's number.</summary>
    public void Choose(int density)
    {
        if (!Enum.IsDefined((TrafficDensity)density)) return;
        Setting.Density = (TrafficDensity)density;
        Mark();
    }

    private void Mark()
    {
        int chosen = (int)Setting.Density;
        for (int i = 0; i < Buttons.Count; i++) Buttons[i].Sprite = i == chosen ? SelectedSprite : NormalSprite;
    }
}
