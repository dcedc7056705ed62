using Busway.Engine;

namespace Busway.Packages.Tests;

/// <summary>A headless run of one authored scene (plus an empty second one to switch to).</summary>
internal static class TestScenes
{
    public const string Main = "Test";
    public const string Other = "Other";

    public static HeadlessHost Run(Action<Scene> build, Dictionary<string, string>? settings = null, Action<World>? beforeStart = null)
    {
        var catalog = new SceneCatalog().Add(Main, build).Add(Other, _ => { });
        var host = new HeadlessHost(catalog, new WorldOptions { Seed = 7, Settings = settings ?? new Dictionary<string, string>() });
        beforeStart?.Invoke(host.World);
        host.Start(Main);
        host.Step(); // run OnStart
        return host;
    }
}
