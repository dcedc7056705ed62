using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// The garage's part in the chosen bus: SELECT also remembers the bus for the next run (bound after the garage's
/// own select), and the bus that will be driven is marked IN USE while it is on show.
/// </summary>
public sealed class GarageChoice : Component
{
    public MainMenu? menu;

    /// <summary>Shown while the bus on show is the one chosen.</summary>
    public SceneObject? inUseMark;

    /// <summary>Bound to the select button after <see cref="MainMenu.OnBusSelect"/>, which has set the selection.</summary>
    public void Remember() => ChosenBus.Remember(Store, GameConstants.slctdBus);

    protected override void OnUpdate()
    {
        if (menu is null || inUseMark is null) return;
        bool mark = menu.Garage is { ActiveInTree: true } && MainMenu.busIndex == GameConstants.slctdBus
            && menu.selectBtn is { IsRunning: true };
        if (mark != inUseMark.Active) inUseMark.Active = mark;
    }
}
