using Busway.Engine;
using Busway.Game.Menus;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Menus;

/// <summary>The game's own scenes with recorded ads and clips, started in one of them.</summary>
internal sealed class MenuScreens : IDisposable
{
    public readonly RecordingPlatform Platform = new();
    public readonly HeadlessHost Host;

    /// <param name="folder">A data folder, for a test that starts the next run from what this one kept.</param>
    /// <param name="services">Registers the test's own stand-ins before the first scene.</param>
    public MenuScreens(string scene, Action<KeyValueStore>? seed = null, Dictionary<string, string>? settings = null,
        string? folder = null, Action<World>? services = null)
    {
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        Host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions
        {
            Seed = 4, Settings = settings ?? [], DataFolder = folder, SavedKeyTypes = folder is null ? null : SavedKeyTypes.All,
        });
        Platform.InstallIn(Host.World);
        services?.Invoke(Host.World);
        seed?.Invoke(Host.World.Store);
        Host.Start(scene);
        Host.Step(2);
    }

    public KeyValueStore Store => Host.World.Store;
    public T Find<T>() where T : class => Host.World.FindFirst<T>()!;

    public ButtonWidget Button(string name, string? under = null)
    {
        var list = new List<ButtonWidget>();
        Host.World.FindAll(list);
        return list.First(b => b.Owner.Name == name && (under is null || HasAncestor(b.Owner, under)));
    }

    /// <summary>Presses a button the way a player does, failing if the player could not press it now.</summary>
    public void Press(string name, string? under = null)
    {
        var b = Button(name, under);
        Assert.True(Host.World.Ui.IsReachable(b), $"'{name}' cannot be pressed now");
        Host.Click(b);
    }

    /// <summary>Starts the same scene again, as a new visit.</summary>
    public void Revisit()
    {
        Host.World.Scenes.Load(Host.World.Scenes.ActiveName);
        Host.Step(2);
    }

    private static bool HasAncestor(SceneObject o, string name)
    {
        for (var p = o.Parent; p is not null; p = p.Parent) if (p.Name == name) return true;
        return false;
    }

    public void Dispose()
    {
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
    }
}
