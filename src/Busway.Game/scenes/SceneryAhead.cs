using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Menus;
using Busway.Game.Scenes.Career;
using Busway.Game.Scenes.City;
using Busway.Game.Scenes.Parking;
using Busway.Game.State;

namespace Busway.Game.Scenes;

/// <summary>
/// The merged scenery (roots marked as static geometry) the player can reach next from the screen they are on, so a
/// renderer can merge it on a worker thread before the scene that shows it starts, and let go of what was left
/// behind: the city once the level list shows the career levels, and while one is played; the yard and the
/// highlighted level once it shows the parking levels, and while a parking level is played that level and the next
/// (its NEXT button opens it without a loading screen). Each is known by a key and built out of any world: builders
/// only, nothing here touches the world's objects. One per window: it remembers the level list it found.
/// </summary>
public sealed class SceneryAhead
{
    public const string City = "City";
    public const string Yard = "Parking yard";

    private static readonly string[] LevelKeys = [.. Enumerable.Range(1, ParkingLevels.All.Count).Select(n => $"Parking level {n}")];

    /// <summary>Every key there is: the city, the yard and each parking level.</summary>
    public static IEnumerable<string> All => [City, Yard, .. LevelKeys];

    /// <summary>The key of the parking level at <paramref name="index"/> (from 0).</summary>
    public static string ParkingLevel(int index) => LevelKeys[index];

    private Scene? _scene;
    private LevelSelection? _list;

    /// <summary>Fills <paramref name="keys"/> with what is within reach now, soonest first; allocates nothing once
    /// it has looked at a scene.</summary>
    public void Reachable(World world, List<string> keys)
    {
        keys.Clear();
        if (world.Scenes.Active != _scene)
        {
            _scene = world.Scenes.Active;
            _list = world.FindFirst<LevelSelection>();
        }
        switch (world.Scenes.ActiveName)
        {
            case nameof(AllScenes.LevelSelection):
                // Nothing while the mode cards are up: the player has not said which mode yet.
                if (_list?.CareerLvlSel is { ActiveInTree: true }) keys.Add(City);
                else if (_list?.ParkingLvlSel is { ActiveInTree: true }) AddParking(keys, GameConstants.parkingLevel, next: false);
                break;
            case nameof(AllScenes.GamePlay):
                keys.Add(City);
                break;
            case nameof(AllScenes.ParkingMode):
                AddParking(keys, GameConstants.parkingLevel, next: true);
                break;
        }
    }

    private static void AddParking(List<string> keys, int level, bool next)
    {
        if (level < 0 || level >= LevelKeys.Length) return;
        keys.Add(Yard);
        keys.Add(LevelKeys[level]);
        if (next && level + 1 < LevelKeys.Length) keys.Add(LevelKeys[level + 1]);
    }

    /// <summary>The scenery roots a key stands for, built out of any world; none for a key that is not one of <see cref="All"/>.</summary>
    public static IEnumerable<SceneObject> Build(string key)
    {
        if (key == City)
        {
            var routes = LevelPlans.All.Select(RoutePlanner.Plan).ToArray();
            return [CityBuilder.Detached(GamePlayScene.CityStops(routes), GamePlayScene.CityParking(routes))];
        }
        if (key == Yard) return [ParkingYard.Detached()];
        int level = Array.IndexOf(LevelKeys, key);
        return level >= 0 ? [ParkingLevels.Build(level)] : [];
    }
}
