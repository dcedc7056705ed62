/*
 * Checks the registry that holds one service per type for each world, and the preparation step
 * that runs before a scene's builder. The first two tests cover replacing and removing entries,
 * directly and through a component that registers itself. The last two start a host from a catalog
 * with an EveryScene step and check its order and what happens when it throws.
 */
namespace Busway.Engine.Tests;

public class ServiceRegistryTests
{
    private interface IChime { string Name { get; } }
    private sealed record Chime(string Name) : IChime;

    /// <summary>Registers itself while it exists, like the run's ad service.</summary>
    private sealed class SelfRegistering : Component
    {
        protected internal override void OnCreated() => World.Services.Set(this);
        protected internal override void OnDestroyed() => Owner.World?.Services.Remove(this);
    }

    [Fact]
    public void Set_replaces_set_if_missing_keeps_and_remove_only_takes_the_one_in_place()
    {
        var services = new ServiceRegistry();
        Assert.Null(services.Get<IChime>());

        var first = new Chime("first");
        var second = new Chime("second");
        Assert.Same(first, services.SetIfMissing<IChime>(first));
        // The return value is the service in place, not the one offered, so the caller can use the
        // result either way.
        Assert.Same(first, services.SetIfMissing<IChime>(second));
        services.Set<IChime>(second);
        Assert.Same(second, services.Get<IChime>());

        // Removal compares the instance: first was already replaced, so second must stay.
        services.Remove<IChime>(first);
        Assert.Same(second, services.Get<IChime>());
        services.Remove<IChime>(second);
        Assert.Null(services.Get<IChime>());
        // Registered under the interface, not the concrete type.
        services.Set<IChime>(first);
        Assert.Null(services.Get<Chime>());
    }

    [Fact]
    public void Each_world_has_its_own_services_and_a_destroyed_one_leaves_a_newer_in_place()
    {
        SelfRegistering? older = null, newer = null;
        var a = TestKit.Run(s => older = s.Add("Old").Add(new SelfRegistering()));
        var b = TestKit.Run(s => s.Add("Other"));
        Assert.Same(older, a.World.Services.Get<SelfRegistering>());
        Assert.Null(b.World.Services.Get<SelfRegistering>());

        // The newer component takes the entry over while the older still lives. The older then
        // removes itself when destroyed, which must not take out its successor.
        a.World.Scenes.Active.Add(new SceneObject("New")).Add(newer = new SelfRegistering());
        older!.Owner.Destroy();
        a.Step();
        Assert.Same(newer, a.World.Services.Get<SelfRegistering>());
        newer.Owner.Destroy();
        a.Step();
        Assert.Null(a.World.Services.Get<SelfRegistering>());
    }

    [Fact]
    public void Every_scene_is_prepared_before_its_builder_however_it_is_reached()
    {
        var order = new List<string>();
        var catalog = new SceneCatalog()
            .EveryScene(s => order.Add("prepare " + s.Name))
            .Add("First", s => order.Add("build First"))
            .Add("Second", s => order.Add("build Second"));

        // Starting by name skips First, so preparation is checked both for a start and for a later
        // load.
        var host = new HeadlessHost(catalog).Start("Second");
        host.World.Scenes.Load("First");
        host.Step();

        Assert.Equal(["prepare Second", "build Second", "prepare First", "build First"], order);
    }

    [Fact]
    public void A_failing_preparation_is_logged_and_the_scene_is_still_built()
    {
        bool built = false;
        var catalog = new SceneCatalog()
            .EveryScene(_ => throw new InvalidOperationException("no services"))
            .Add("Main", _ => built = true);
        var host = new HeadlessHost(catalog).Start();

        // No step has run yet, so the start itself prepares and builds the scene.
        Assert.True(built);
        Assert.Equal(1, host.CountLines("Error while preparing scene 'Main': InvalidOperationException: no services"));
    }
}
