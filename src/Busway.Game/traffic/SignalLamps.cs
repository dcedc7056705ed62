using System.Numerics;
using Busway.Engine;
using Busway.Game.Scenes.City;

namespace Busway.Game.Traffic;

/// <summary>
/// Lights the signal heads as the traffic's signals stand: one glowing lamp over each head, moved to the red, amber
/// or green place. Runs after the updates (the traffic has moved the signals on), touching a lamp only when its
/// colour changes.
/// </summary>
public sealed class SignalLamps : Component
{
    public Traffic? Traffic;

    /// <summary>Per signalled arm: the lit lamp and the lane it signals to.</summary>
    public List<(MeshShape Lamp, int Lane)> Lamps = [];

    public static readonly Rgba Red = new(255, 40, 30), Amber = new(255, 176, 20), Green = new(60, 255, 110);

    private SignalColour[] _shown = [];

    protected override void OnAfterUpdate()
    {
        if (Traffic?.Sim is not { } sim) return;
        if (_shown.Length != Lamps.Count)
        {
            _shown = new SignalColour[Lamps.Count];
            Array.Fill(_shown, (SignalColour)255);
        }
        for (int i = 0; i < Lamps.Count; i++)
        {
            var (lamp, lane) = Lamps[i];
            var colour = sim.SignalOf(lane);
            if (colour == _shown[i]) continue;
            _shown[i] = colour;
            int slot = colour switch { SignalColour.Red => 0, SignalColour.Amber => 1, _ => 2 };
            lamp.Owner.LocalPosition = new Vector3(0f, SignalPoles.LampHeights[slot], 0.25f);
            lamp.Color = colour switch { SignalColour.Red => Red, SignalColour.Amber => Amber, _ => Green };
        }
    }
}
