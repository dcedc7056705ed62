/*
 * Checks that career and parking build their result and pause panels alike, and that every listed
 * scene uses the same loading screen. Start opens a scene with a recording platform, Complete
 * finishes the level in whichever mode is running, and the small lookups read titles and captions
 * by their path in the tree. The theories run one set of expectations against each scene, so a
 * change to the shared layout has to hold for both modes.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Loading;
using Busway.Game.Parking;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Hud;

/// <summary>Both modes' result and pause panels come from one kit: the same titles, buttons, coin line and close-up.</summary>
[Collection(GameStatics.Name)]
public sealed class PanelKitTests : IDisposable
{
    private readonly RecordingPlatform _platform = new();

    public void Dispose()
    {
        // Selections and the career controller are static, so they are reset to keep one test's
        // scene from shaping the next.
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        GameManager.Instance = null;
    }

    public static TheoryData<string> Modes() => new() { "GamePlay", "ParkingMode" };

    /// <summary>
    /// The platform is installed before the scene starts, so reward requests go to the recorder,
    /// where a test can grant them.
    /// </summary>
    private HeadlessHost Start(string scene)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 2 });
        _platform.InstallIn(host.World);
        host.Start(scene);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// A ParkingManager in the world marks the parking mode; without one the career controller must
    /// be present.
    /// </summary>
    private static void Complete(HeadlessHost host)
    {
        if (host.World.FindFirst<ParkingManager>() is { } parking) parking.OpenPanel(AllPanels.Complete);
        else GameManager.Instance!.LevelComplete();
    }

    /// <summary>
    /// Tests each root as well as its descendants, since FindDescendant is asked only for what lies
    /// below. Throws if the name is nowhere.
    /// </summary>
    private static SceneObject Find(HeadlessHost host, string name) =>
        host.World.SceneRoots.Select(r => r.Name == name ? r : r.FindDescendant(name)).First(o => o is not null)!;

    private static string Text(SceneObject panel, string path) => panel.Child(path)!.Get<TextWidget>()!.Text;

    /// <summary>
    /// Captions come in child order, so the comparisons fix the order of the buttons as well as
    /// their words.
    /// </summary>
    private static string[] Captions(SceneObject row) =>
        [.. row.Children.Select(b => b.Child("Caption")!.Get<TextWidget>()!.Text)];

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_coin_line_shows_the_reward_and_the_balance_and_follows_the_doubling_without_a_gap(string scene)
    {
        var host = Start(scene);
        // A known balance before completion makes the sums traceable: 1000 plus the reward of 250
        // gives 1250.
        host.World.Store.SetInt("Money", 1000);
        Complete(host);
        host.Step();
        var panel = Find(host, "Level Complete Panel");
        Assert.True(panel.Active);
        Assert.Equal(PanelKit.CompleteTitle, Text(panel, "Card/Title"));
        Assert.Equal("+250", Text(panel, "Card/Coin Line/Earned"));
        Assert.Equal("1250", Text(panel, "Card/Coin Line/Balance"));
        Assert.Equal(["HOME", "RETRY", "NEXT"], Captions(panel.Child("Card/Buttons")!));

        var row = panel.Child("Card/Buttons")!.Get<Widget>()!;
        var card = panel.Child("Card")!.Get<Widget>()!;
        // Measured before the click, because hiding the reward button moves the row and shrinks
        // the card.
        float rowTop = row.Rect.Y, cardHeight = card.Rect.Height;
        var doubler = panel.Child("Card/Reward Button")!;
        host.Click(doubler.Get<ButtonWidget>()!);
        // The click only asks for the reward; the money changes when the platform grants it.
        _platform.GrantRewards();
        host.Step();

        Assert.Equal(2500, host.World.Store.GetInt("Money"));
        // The whole balance doubles, from 1250 to 2500, so the earnings shown are 2500 less the
        // 1000 held before the level.
        Assert.Equal("+1500", Text(panel, "Card/Coin Line/Earned"));
        Assert.Equal("2500", Text(panel, "Card/Coin Line/Balance"));
        Assert.False(doubler.Active);
        // The rows below the hidden button close up and the card shrinks by as much.
        float closed = doubler.Get<Widget>()!.OffsetMax.Y - doubler.Get<Widget>()!.OffsetMin.Y + 18f;
        // The card shrinks about its centre: its top comes down by half of the closed height while
        // the row moves up by all of it within the card, leaving half. For a button 62 high,
        // closed is 80, so the row rises 40 and the card loses 80.
        Assert.Equal(rowTop - closed / 2, row.Rect.Y, 1);
        Assert.Equal(cardHeight - closed, card.Rect.Height, 1);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Failed_and_pause_panels_share_their_titles_and_buttons(string scene)
    {
        var host = Start(scene);
        var failed = Find(host, "Level Failed Panel");
        Assert.Equal(PanelKit.FailedTitle, Text(failed, "Card/Title"));
        Assert.Equal(["HOME", "RETRY"], Captions(failed.Child("Card/Buttons")!));

        var pause = Find(host, scene == "ParkingMode" ? "Pause Panel" : "Level Pause Panel");
        Assert.Equal(PanelKit.PausedTitle, Text(pause, "Card/Title"));
        Assert.Equal("RESUME", Text(pause, "Card/Resume Button/Caption"));
        Assert.Equal(["HOME", "RETRY"], Captions(pause.Child("Card/Buttons")!));

        // One pause button look in every HUD.
        var button = Find(host, "Pause Button").Get<ButtonWidget>()!;
        // Offsets are measured from the anchors, so their difference is compared as the button's
        // size.
        Assert.Equal((Icon.Pause, new Vector2(76, 76)), (button.Icon, button.OffsetMax - button.OffsetMin));
        Assert.Equal(Palette.Secondary, button.Color);
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("ParkingMode")]
    [InlineData("TestTrack")]
    [InlineData("ClassicMenu")]
    public void Every_loader_shows_the_same_loading_screen(string scene)
    {
        var host = Start(scene);
        var screens = new List<LoadingDial>();
        // Inactive objects are included because a loading screen can be hidden while its scene is
        // in use.
        foreach (var root in host.World.SceneRoots) root.GetAllInChildren(screens, includeInactive: true);

        // Without this, a scene with no loading screen would pass the loop unchecked.
        Assert.NotEmpty(screens);
        foreach (var dial in screens)
        {
            Assert.Equal(["Title", "Subtitle", "Wheel", "Progress Bar", "Percent", "Loading"], dial.Owner.Children.Select(c => c.Name));
            // The bar the dial drives must be the very image on show, or progress would go to
            // something unseen.
            Assert.Same(dial.Bar, dial.Owner.Child("Progress Bar/Fill")!.Get<ImageWidget>());
        }
    }
}
