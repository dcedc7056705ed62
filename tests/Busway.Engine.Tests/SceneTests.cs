/*
 * Checks how the scene director changes scenes: direct loads, background loads, reloads, unknown
 * scenes and builders that throw. ThreeScenes registers Splash, Menu and Play, starts the host in
 * the first and returns a list that gains a name each time a builder runs, so tests can see which
 * scenes were really built. A load only records a request; the change comes at the end of a host
 * step, after which ActiveName and SceneRoots describe the new scene.
 */
namespace Busway.Engine.Tests;

public class SceneTests
{
    private sealed class Loader : Component
    {
        public Action<SceneDirector>? OnFrame;
        /// <summary>
        /// Hands over the director in the middle of the update phase, so a load can be asked for
        /// while the frame is still running.
        /// </summary>
        protected internal override void OnUpdate() => OnFrame?.Invoke(World.Scenes);
    }

    private sealed class AfterProbe : Component
    {
        public List<string>? Into;
        protected internal override void OnAfterUpdate() => Into?.Add("after in " + World.Scenes.ActiveName);
    }

    /// <summary>
    /// The order sets the build index, so Splash is 0, Menu is 1 and Play is 2.
    /// </summary>
    private static readonly string[] Names = ["Splash", "Menu", "Play"];

    private static (HeadlessHost Host, List<string> Built) ThreeScenes(Action<SceneObject>? addToEach = null)
    {
        var built = new List<string>();
        var catalog = new SceneCatalog();
        foreach (var name in Names)
            catalog.Add(name, s =>
            {
                built.Add(name);
                var root = s.Add(name + "Root");
                addToEach?.Invoke(root);
            });
        var host = new HeadlessHost(catalog).Start();
        host.Step();
        return (host, built);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_takes_effect_after_it_and_the_last_request_wins()
    {
        var log = new List<string>();
        Loader? loader = null;
        var (host, built) = ThreeScenes(root =>
        {
            root.Add(new AfterProbe { Into = log });
            // The right side runs only while loader is null, so just the first scene built gets a
            // Loader. Play has none and cannot ask for another load.
            loader ??= root.Add(new Loader());
        });
        loader!.OnFrame = d =>
        {
            Assert.True(d.Load("Menu"));
            // Both requests are accepted, but the second replaces the first, so Menu is never
            // built.
            Assert.True(d.Load(2));
        };

        log.Clear();
        host.Step();
        // The later phase of the same frame still sees Splash, and Play's own probe has not run
        // yet.
        Assert.Equal(["after in Splash"], log);
        Assert.Equal(["Splash", "Play"], built);
        Assert.Equal("Play", host.World.Scenes.ActiveName);
        Assert.Equal(2, host.World.Scenes.ActiveIndex);
        Assert.Equal("PlayRoot", host.World.SceneRoots.Single().Name);
    }

    [Fact]
    public void The_old_scene_is_destroyed_and_the_change_events_come_in_order()
    {
        var (host, _) = ThreeScenes();
        var events = new List<string>();
        var old = host.World.SceneRoots.Single();
        // The text is put together when the event is raised, so it records whether the old root
        // was already destroyed at that moment.
        host.World.Scenes.SceneChanging += name => events.Add($"changing to {name}, old destroyed: {old.IsDestroyed}");
        host.World.Scenes.SceneLoaded += scene => events.Add($"loaded {scene.Name} with {scene.RootObjects.Count} root");

        host.World.Scenes.Load("Menu");
        host.Step();
        Assert.Equal(["changing to Menu, old destroyed: True", "loaded Menu with 1 root"], events);

        events.Clear();
        var menuRoot = host.World.SceneRoots.Single();
        host.World.Scenes.Reload();
        host.Step();
        Assert.Equal("Menu", host.World.Scenes.ActiveName);
        Assert.True(menuRoot.IsDestroyed);
        Assert.NotSame(menuRoot, host.World.SceneRoots.Single());
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData("menu", -1)]
    [InlineData(null, 3)]
    [InlineData(null, -1)]
    public void A_scene_that_is_not_in_the_build_is_logged_once_and_nothing_changes(string? name, int index)
    {
        // The rows cover an unknown name, a wrong case and the indexes on either side of the valid
        // 0 to 2. A null name selects the load by index.
        var (host, built) = ThreeScenes();
        var root = host.World.SceneRoots.Single();
        for (int i = 0; i < 3; i++)
        {
            bool accepted = name is null ? host.World.Scenes.Load(index) : host.World.Scenes.Load(name);
            Assert.False(accepted);
            host.Step();
        }
        Assert.Equal("Splash", host.World.Scenes.ActiveName);
        Assert.Equal(["Splash"], built);
        Assert.False(root.IsDestroyed);
        string what = name is null ? $"build index {index}" : $"'{name}'";
        // Three refused requests for the same scene leave one line, so a request repeated each
        // frame does not flood the log.
        Assert.Equal(1, host.CountLines($"Scene {what} is not in the build"));
    }

    [Fact]
    public void A_background_load_reports_progress_and_waits_for_activation()
    {
        var (host, built) = ThreeScenes();
        var scenes = host.World.Scenes;
        scenes.BackgroundLoadSeconds = 0.5f;
        var op = scenes.LoadInBackground("Play");
        op.AllowActivation = false;

        var progress = new List<float>();
        // 60 frames are a full second, twice the loading time, so the load has long been ready and
        // only the activation flag holds it back.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        Assert.True(progress[0] > 0f && progress[0] < 0.9f);
        // A list equal to its own sorted copy never went down. Progress then rests at exactly 0.9,
        // and the last step to 1 comes only with activation.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.IsDone);
        Assert.Equal("Splash", scenes.ActiveName);

        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Play", scenes.ActiveName);
        Assert.Equal(["Splash", "Play"], built);
    }

    [Fact]
    public void A_background_load_runs_on_real_time_and_completes_on_its_own()
    {
        var (host, _) = ThreeScenes();
        // With game time stopped, only real time can move the load forward.
        host.World.Clock.TimeScale = 0f;
        var op = host.World.Scenes.LoadInBackground("Menu");
        Assert.True(host.StepUntil(() => op.IsDone, 120));
        Assert.Equal("Menu", host.World.Scenes.ActiveName);
    }

    [Fact]
    public void A_background_load_of_an_unknown_scene_fails_and_is_logged()
    {
        var (host, _) = ThreeScenes();
        var op = host.World.Scenes.LoadInBackground("Nowhere");
        host.StepSeconds(2f);
        // A failed operation never becomes done, so code that waits for IsDone must look at Failed
        // as well.
        Assert.True(op.Failed);
        Assert.False(op.IsDone);
        Assert.Equal("Splash", host.World.Scenes.ActiveName);
        Assert.Equal(1, host.CountLines("Scene 'Nowhere' is not in the build"));
    }

    [Fact]
    public void Two_background_requests_for_a_scene_still_loading_build_it_once()
    {
        var (host, built) = ThreeScenes();
        var scenes = host.World.Scenes;
        var first = scenes.LoadInBackground("Menu");
        // Five frames leave the load under way, so the second request joins it and gets the same
        // operation back.
        host.Step(5);
        var second = scenes.LoadInBackground("Menu");
        Assert.Same(first, second);

        host.StepSeconds(2f);
        Assert.Equal("Menu", scenes.ActiveName);
        Assert.Equal(["Splash", "Menu"], built);

        // Once it has loaded, a new request is a new load.
        var again = scenes.LoadInBackground("Menu");
        Assert.NotSame(first, again);
        host.StepSeconds(2f);
        Assert.Equal(["Splash", "Menu", "Menu"], built);
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_the_game_goes_on()
    {
        var catalog = new SceneCatalog()
            .Add("Broken", s =>
            {
                // Adds an object first, so the builder fails with the scene half made. The scene
                // still becomes active and the host keeps stepping.
                s.Add("Made before the fault");
                throw new InvalidOperationException("missing asset");
            });
        var host = new HeadlessHost(catalog).Start();
        host.Step(2);
        Assert.Equal("Broken", host.World.Scenes.ActiveName);
        Assert.Equal(1, host.CountLines("Error while building scene 'Broken': InvalidOperationException: missing asset"));
    }
}
