/*
 * Runs LoadingHandler in a headless world and checks its path from a request to the new scene: the
 * panel appears with an empty bar, one real second passes, the background load runs while the bar
 * fills, and the scene switches. Each test builds its own Fixture, whose start scene holds the
 * panel, bar and handler, then steps the host until the active scene changes. The last test calls
 * the static Advance on its own.
 */
using Busway.Engine;
using Busway.Game.Loading;

namespace Busway.Game.Tests.Loading;

public class LoadingHandlerTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public LoadingHandler Loader = null!;
        public SceneObject Panel = null!;
        public ImageWidget Bar = null!;
        /// <summary>
        /// Starts outside 0 to 1, so a switch that was not seen cannot pass for an empty bar.
        /// </summary>
        public float FillAtSwitch = -1f;

        public Fixture(float loadSeconds, float loadDuration = 5f)
        {
            var catalog = new SceneCatalog().Add("Start", Build);
            foreach (var name in Enum.GetNames<AllScenes>()) catalog.Add(name, s => s.Add("Marker"));
            Host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 });
            Host.World.Scenes.BackgroundLoadSeconds = loadSeconds;
            // Bar is read when the event is raised, so subscribing before Build has assigned it
            // works.
            Host.World.Scenes.SceneChanging += _ => FillAtSwitch = Bar.FillAmount;
            Host.Start("Start");
            Host.Step();
            // Loader is null until Build has run, so the duration can be set only after the start.
            Loader.loadDuration = loadDuration;
        }

        private void Build(Scene scene)
        {
            var ui = scene.Add(new SceneObject("Canvas"));
            ui.Add(new UiLayer());
            Panel = ui.AddChild(new SceneObject("Loading"));
            Panel.Add(new ImageWidget()).Stretch();
            // The bar starts at 0.7 so that a later reading of 0 proves the request emptied it.
            Bar = Panel.AddChild(new SceneObject("Bar")).Add(new ImageWidget { Fill = FillMethod.Horizontal, FillAmount = 0.7f });
            Loader = ui.Add(new LoadingHandler { LoadingPanel = Panel, loadingImg = Bar });
        }

        public World World => Host.World;
    }

    [Theory]
    [InlineData(AllScenes.MainMenu, "MainMenu")]
    [InlineData(AllScenes.LevelSelection, "LevelSelection")]
    [InlineData(AllScenes.GamePlay, "GamePlay")]
    [InlineData(AllScenes.ParkingMode, "ParkingMode")]
    public void LoadScene_OpensTheSceneNamedLikeTheIdentifier(AllScenes id, string name)
    {
        var f = new Fixture(0.5f);
        Assert.False(f.Panel.Active);
        f.Loader.LoadScene(id);
        Assert.True(f.Host.StepUntil(() => f.World.Scenes.ActiveName != "Start", 300));
        Assert.Equal(name, f.World.Scenes.ActiveName);
    }

    [Fact]
    public void Request_ShowsTheEmptyBarAtOnceAndLoadsAfterOneRealSecond_EvenWhenTimeIsStopped()
    {
        var f = new Fixture(0.5f);
        f.World.Clock.TimeScale = 0f;
        f.Loader.LoadScene(AllScenes.MainMenu);
        Assert.True(f.Panel.Active);
        Assert.Equal(0f, f.Bar.FillAmount);

        // Measured in real time because the game's clock is stopped; the upper bound allows three
        // frames of 1/60 s.
        double requested = f.World.Clock.RealTime;
        Assert.True(f.Host.StepUntil(() => f.World.Scenes.ActiveName == "MainMenu", 300));
        // One real second before the load starts, then the simulated load.
        Assert.InRange(f.World.Clock.RealTime - requested, 1.5 - 1e-3, 1.5 + 3.0 / 60);
        // The fill follows scaled time, so with the clock stopped the bar is still empty at the
        // switch.
        Assert.Equal(0f, f.FillAtSwitch);
    }

    [Fact]
    public void Scene_ReplacesTheOldOneWhenReady_WithTheBarPartlyFilled()
    {
        var f = new Fixture(2f);
        f.Loader.LoadScene(AllScenes.GamePlay);
        Assert.True(f.Host.StepUntil(() => f.World.Scenes.ActiveName == "GamePlay", 600));
        // Two seconds of loading over a duration of five give 2 / 5 = 0.4; the waiting second
        // before the load does not count.
        Assert.InRange(f.FillAtSwitch, 0.4f - 0.01f, 0.4f + 0.01f);
    }

    [Fact]
    public void Bar_IsClampedAndEndsExactlyFull()
    {
        // The load outlasts the 240 frames, so the bar gets full with no switch to hide an
        // overshoot.
        var f = new Fixture(100f, loadDuration: 1f);
        f.Loader.LoadScene(AllScenes.MainMenu);
        float max = 0f;
        for (int i = 0; i < 240; i++)
        {
            f.Host.Step();
            max = MathF.Max(max, f.Bar.FillAmount);
        }
        Assert.Equal(1f, max);
        Assert.Equal(1f, f.Bar.FillAmount);
        Assert.Equal("Start", f.World.Scenes.ActiveName);
    }

    /// <summary>
    /// 0.5 + 0.1 / 5 gives 0.52, and 0.99 + 0.5 / 5 = 1.09 is cut to 1. A zero or negative duration
    /// means full at once, not a division.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5f, 0.52f)]
    [InlineData(0.99f, 0.5f, 5f, 1f)]
    [InlineData(0.3f, 0f, 5f, 0.3f)]
    [InlineData(0f, 0.02f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.2f, 0.1f, -3f, 1f)]
    public void Advance_StaysWithinZeroAndOne(float progress, float delta, float duration, float expected)
    {
        Assert.Equal(expected, LoadingHandler.Advance(progress, delta, duration), 5);
    }
}
