/*
 * Checks the loading screen that fills a bar over three seconds of game time, writes the percent,
 * turns a wheel with the progress and then opens the scene named in SceneName. Fixture builds that
 * screen in a headless world and lets a test choose the frame length, so one step can cover half
 * the fill or overshoot it. Tests of a fixed fill stop the clock first, since any running time
 * would move the value.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Loading;

namespace Busway.Game.Tests.Loading;

public class LoadingSceneTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public LoadingScene Screen = null!;
        public ImageWidget Bar = null!;
        public TextWidget Text = null!;
        public SceneObject Wheel = null!;
        public ImageWidget WheelImage = null!;

        public Fixture(float frameSeconds = 1f / 60f)
        {
            var catalog = new SceneCatalog().Add("Loading", Build).Add("MainMenu", s => s.Add("Menu"));
            Host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 }, frameSeconds);
            Host.Start("Loading");
        }

        private void Build(Scene scene)
        {
            var ui = scene.Add(new SceneObject("Canvas"));
            ui.Add(new UiLayer());
            // The 0.6 here and the "x" below are leftovers that the screen must overwrite when it
            // starts.
            Bar = ui.AddChild(new SceneObject("Bar")).Add(new ImageWidget { Fill = FillMethod.Horizontal, FillAmount = 0.6f });
            Text = ui.AddChild(new SceneObject("Percent")).Add(new TextWidget { Text = "x" });
            // Begins at 45 degrees, so a turn added to the old angle would differ from one set
            // outright.
            Wheel = ui.AddChild(new SceneObject("Wheel", Vector3.Zero, Rotations.FromEuler(0, 0, 45)));
            WheelImage = Wheel.Add(new ImageWidget { Icon = Icon.Wheel });
            Wheel.Add(new TurnFollower());
            Screen = ui.Add(new LoadingScene { fillImage = Bar, progressText = Text, circularImage = Wheel, SceneName = "MainMenu" });
        }

        public World World => Host.World;
        public float WheelTurn => Rotations.ToEuler(Wheel.Rotation).Z;
    }

    /// <summary>
    /// The fill is clamped, then rounded with ties going to the even number: 12.5 shows 12% while
    /// 37.5 shows 38%. 99.9 already reads 100%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.134f, "13%")]
    [InlineData(0.675f, "68%")]
    [InlineData(0.999f, "100%")]
    [InlineData(1f, "100%")]
    [InlineData(1.7f, "100%")]
    [InlineData(-0.2f, "0%")]
    public void Fill_ShowsAWholePercentRoundedHalfToEven(float fill, string text)
    {
        var f = new Fixture();
        // With time stopped, the step lets the screen start without adding to the fill that is set
        // by hand next.
        f.World.Clock.TimeScale = 0f;
        f.Host.Step();
        f.Screen.currentFill = fill;
        f.Screen.UpdateFill();
        Assert.Equal(text, f.Text.Text);
        Assert.Equal(Math.Clamp(fill, 0f, 1f), f.Bar.FillAmount);
        // The clamped value is written back too, so 1.7 is not carried over into later frames.
        Assert.Equal(Math.Clamp(fill, 0f, 1f), f.Screen.currentFill);
    }

    [Fact]
    public void Start_EmptiesTheBar()
    {
        var f = new Fixture();
        f.World.Clock.TimeScale = 0f;
        f.Host.Step();
        Assert.Equal(0f, f.Bar.FillAmount);
        Assert.Equal("0%", f.Text.Text);
    }

    [Fact]
    public void ALongFrame_IsClampedAndTheNextSceneIsAskedForOnTheFollowingFrame()
    {
        // One frame of 5 s would fill 5 / 3 of the bar, so it must be cut to 1.
        var f = new Fixture(frameSeconds: 5f);
        f.Host.Step();
        Assert.Equal(1f, f.Bar.FillAmount);
        Assert.Equal("100%", f.Text.Text);
        // A full bar turns the wheel 360 degrees, which reads back as 0.
        Assert.Equal(0f, f.WheelTurn, 3);
        Assert.Equal("Loading", f.World.Scenes.ActiveName);
        // The full bar stays for one frame; the request comes in the next update.
        f.Host.Step();
        Assert.Equal("MainMenu", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void Screen_FillsInThreeSecondsThenOpensItsScene()
    {
        var f = new Fixture();
        // 2.9 s falls just short of the three seconds and the further 0.2 s passes them, which
        // leaves room for frame rounding.
        f.Host.StepSeconds(2.9f);
        Assert.Equal("Loading", f.World.Scenes.ActiveName);
        f.Host.StepSeconds(0.2f);
        Assert.Equal("MainMenu", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void StoppedTime_NeitherFillsNorLoads()
    {
        var f = new Fixture();
        f.World.Clock.TimeScale = 0f;
        f.Host.StepSeconds(10f);
        Assert.Equal(0f, f.Bar.FillAmount);
        Assert.Equal("Loading", f.World.Scenes.ActiveName);
    }

    [Fact]
    public void Wheel_IsTurnedAbsolutelyWithTheProgress_AndItsPictureFollows()
    {
        // Half of the three seconds gives a fill of 0.5 and a turn of 0.5 * 360 = 180 degrees.
        var f = new Fixture(frameSeconds: 1.5f);
        f.Host.Step();
        Assert.Equal(0.5f, f.Bar.FillAmount, 5);
        Assert.Equal(180f, f.WheelTurn, 2);
        Assert.Equal(180f, f.WheelImage.Rotation, 2);

        // Knocked to 10 degrees while the progress stands still, the wheel must return to 180: the
        // angle is computed from the fill each frame, not added up.
        f.Wheel.Rotation = Rotations.FromEuler(0, 0, 10);
        f.World.Clock.TimeScale = 0f;
        f.Host.Step();
        Assert.Equal(180f, f.WheelTurn, 2);
        var euler = Rotations.ToEuler(f.Wheel.Rotation);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Y, 3);
    }
}
