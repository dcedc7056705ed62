using System.Globalization;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Career;

/// <summary>
/// While a stop's cut-scene runs, a small card says how many passengers get off and on there ("3 OFF  5 ON"),
/// counted from how the stop set them walking: from the bus's exit, off; from the pavement, on. It goes with the
/// stop's camera.
/// </summary>
public sealed class StopCountCard : Component
{
    public SceneObject? Card;
    public TextWidget? Text;

    /// <summary>How near the bus's exit a walker must start to be one getting off, m.</summary>
    public float ExitReach = 0.6f;

    private bool _shown;

    /// <summary>The counts last shown.</summary>
    public (int Off, int On) Shown { get; private set; }

    public static string Caption(int off, int on) =>
        string.Create(CultureInfo.InvariantCulture, $"{off} OFF  {on} ON");

    // After the updates: the stop has set its walkers off and shown its camera by then.
    protected override void OnAfterUpdate()
    {
        if (Card is null) return;
        var stops = Bus();
        bool stop = stops?.BusCamera is { ActiveInTree: true };
        if (stop && !_shown) Count(stops!);
        _shown = stop;
        if (Card.Active != stop) Card.Active = stop;
    }

    private BusController? Bus()
    {
        if (World.CareerLevel is not { } career) return null;
        int i = career.actBusInd;
        return i >= 0 && i < career.AllBuses.Length ? career.AllBuses[i]?.Get<BusController>() : null;
    }

    private void Count(BusController stops)
    {
        int level = GameConstants.slctdLvl;
        int off = 0, on = 0;
        if (level >= 0 && level < stops.passengers.Length && stops.passengers[level] is { } group && stops.ExitPoint is { } exit)
        {
            foreach (var walker in group.Passenger)
            {
                if (walker is not { IsMoving: true }) continue;
                if (System.Numerics.Vector3.Distance(walker.Owner.Position, exit.Position) <= ExitReach) off++;
                else on++;
            }
        }
        Shown = (off, on);
        if (Text is not null) Text.Text = Caption(off, on);
    }
}
