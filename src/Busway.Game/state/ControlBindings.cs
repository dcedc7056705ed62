using Busway.Engine;
using Busway.Packages.Vehicle;

namespace Busway.Game.State;

/// <summary>
/// The player's keyboard keys for driving, the horn, the indicators and the view: the world's <see cref="KeyBindings"/> with the game's own
/// actions added, read from the store once and written back (and saved) whenever the player changes one.
/// </summary>
public static class ControlBindings
{
    public const string HornAction = "Horn";
    public const string IndicateLeftAction = "Indicate Left", IndicateRightAction = "Indicate Right", HazardsAction = "Hazards";
    public const string ViewAction = "Driving View";

    /// <summary>The actions a player can rebind, in the order the controls page lists them.</summary>
    public static readonly string[] Rebindable =
    [
        DrivingControls.ThrottleAction, DrivingControls.BrakeAction, DrivingControls.SteerLeftAction,
        DrivingControls.SteerRightAction, DrivingControls.HandbrakeAction, HornAction, IndicateLeftAction, IndicateRightAction,
        HazardsAction, ViewAction,
    ];

    public static KeyBindings Of(World world)
    {
        var keys = DrivingControls.KeysOf(world);
        if (keys.Add(HornAction, Key.H))
        {
            keys.Add(IndicateLeftAction, Key.Q);
            keys.Add(IndicateRightAction, Key.E);
            keys.Add(HazardsAction, Key.X);
            keys.Add(ViewAction, Key.C);
            KeepInStore(world, keys);
        }
        return keys;
    }

    // Apart from Of, which runs every frame: its closure would be made on every call.
    private static void KeepInStore(World world, KeyBindings keys)
    {
        var store = world.Store;
        if (store.GetString(PlayerPrefsHandler.keyBindings) is { Length: > 0 } saved)
        {
            var problems = new List<string>();
            keys.Load(saved, problems);
            foreach (var problem in problems) world.Log.Write($"Saved key bindings: {problem}; its action keeps its default keys.");
        }
        keys.Changed += () =>
        {
            store.SetString(PlayerPrefsHandler.keyBindings, keys.Save());
            store.Save();
        };
    }
}
