/*
 * Runs a one-scene world in the headless host to show that Start loads the scene and that Step(3)
 * gives its component exactly three OnUpdate calls.
 */
using Busway.Engine;

namespace Busway.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_scene_loads_and_its_components_update()
    {
        Counter? counter = null;
        var catalog = new SceneCatalog().Add("One", s => counter = s.Add("Root").Add<Counter>());
        var host = new HeadlessHost(catalog).Start();
        host.Step(3);
        Assert.Equal(3, counter!.Updates);
        Assert.Equal("One", host.World.Scenes.ActiveName);
    }
}
