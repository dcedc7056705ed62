using System.Numerics;
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Parking;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes.Parking;

/// <summary>The parking scene's screens: the HUD, the three result panels and the loading panel.</summary>
public static class ParkingScreens
{
    private static readonly Vector2 CardSize = new(660, 430);

    public sealed record Hud(SceneObject Root, SceneObject HealthBar, ImageWidget HealthFill);

    public static Hud BuildHud(Scene scene, ParkingManager manager, int level)
    {
        var hud = Layer(scene, "HUD", 20);
        var pause = Button(hud, "Pause Button", "", TopRight, new Vector2(-66, 62), new Vector2(92, 92), Palette.Hud, Icon.Pause);
        // The full pause: time and sound stop behind the panel, with the pause's ad, as in a career level.
        pause.OnClick.Bind(manager, nameof(ParkingManager.PlayButtonClickSound));
        pause.OnClick.Bind(manager, nameof(ParkingManager.OpenPanel), AllPanels.Pause);

        var title = Panel(hud, "Level Badge", Top, new Vector2(0, 50), new Vector2(560, 74), Palette.Hud, 18);
        Label(title.Owner, "Level", $"PARKING LEVEL {level + 1}", Top, new Vector2(0, 24), new Vector2(520, 40), 30, Palette.Title, bold: true);
        string hint = level >= 0 && level < ParkingLevels.Count ? ParkingLevels.Challenges[level] : "Park in the green bay.";
        Label(title.Owner, "Hint", hint, Top, new Vector2(0, 56), new Vector2(540, 26), 19, Palette.Text);

        var health = hud.AddChild(new SceneObject("Health Bar"));
        health.Add(new ImageWidget { Color = Palette.Hud, CornerRadius = 16 }).Place(TopLeft, new Vector2(30, 24), new Vector2(300, 64), Vector2.Zero);
        Label(health, "Caption", "BUS", Left, new Vector2(40, 0), new Vector2(70, 40), 24, Palette.Title, bold: true);
        var fill = Bar(health, "Health", Left, new Vector2(185, 0), new Vector2(190, 26), Palette.Primary, 1f);
        return new Hud(hud, health, fill);
    }

    public static void BuildPanels(Scene scene, ParkingManager manager)
    {
        var layer = Layer(scene, "Result Panels", 30);

        var (complete, card) = Modal(layer, "Level Complete Panel", "LEVEL COMPLETE", CardSize);
        Label(card, "Coins Caption", "COINS", Top, new Vector2(14, 130), new Vector2(200, 40), 28, Palette.Muted, bold: true);
        var coinIcon = card.AddChild(new SceneObject("Coin"));
        coinIcon.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Coin, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Top, new Vector2(-72, 130), new Vector2(40, 40));
        var coins = Label(card, "Coins", "0", Top, new Vector2(0, 185), new Vector2(400, 60), 52, Palette.Title, bold: true);
        var doubler = Button(card, "Double Reward Button", "2x COINS", Top, new Vector2(0, 262), new Vector2(300, 66), Palette.Accent, Icon.Video, 28);
        Click(doubler, manager, nameof(ParkingManager.Button_WatchReward));
        ResultButtons(card, manager, [("Home", Icon.Home, nameof(ParkingManager.Home), Palette.Secondary),
            ("Replay", Icon.Restart, nameof(ParkingManager.Replay), Palette.Secondary),
            ("Next", Icon.Next, nameof(ParkingManager.Next), Palette.Primary)]);

        var (fail, failCard) = Modal(layer, "Level Failed Panel", "LEVEL FAILED", CardSize);
        Label(failCard, "Reason", "You touched an obstacle.", Top, new Vector2(0, 150), new Vector2(560, 44), 30, Palette.Text);
        var failIcon = failCard.AddChild(new SceneObject("Icon"));
        failIcon.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Close, IconColor = Palette.Danger, BlocksPointer = false })
            .Place(Top, new Vector2(0, 230), new Vector2(80, 80));
        ResultButtons(failCard, manager, [("Home", Icon.Home, nameof(ParkingManager.Home), Palette.Secondary),
            ("Replay", Icon.Restart, nameof(ParkingManager.Replay), Palette.Primary)]);

        var (pause, pauseCard) = Modal(layer, "Pause Panel", "PAUSED", CardSize);
        var resume = Button(pauseCard, "Resume Button", "RESUME", Top, new Vector2(0, 190), new Vector2(320, 80), Palette.Primary, Icon.Play, 34);
        Click(resume, manager, nameof(ParkingManager.ResumeGame));
        ResultButtons(pauseCard, manager, [("Home", Icon.Home, nameof(ParkingManager.Home), Palette.Secondary),
            ("Replay", Icon.Restart, nameof(ParkingManager.Replay), Palette.Secondary)]);

        manager.CompletePanel = complete;
        manager.FailPanel = fail;
        manager.PausePanel = pause;
        manager.Button_Reward = doubler.Owner;
        manager.levelComplete = coins;
    }

    /// <summary>The loader with its full-screen panel; the panel hides itself when the scene starts.</summary>
    public static LoadingHandler BuildLoader(Scene scene)
    {
        var layer = Layer(scene, "Loading Canvas", 40);
        var panel = layer.AddChild(new SceneObject("Loading Panel"));
        panel.Add(new ImageWidget { Color = new Rgba(18, 26, 44) }).Stretch();
        Label(panel, "Title", "BUSWAY", Center, new Vector2(0, -90), new Vector2(800, 100), 80, Palette.Title, bold: true);
        var wheel = panel.AddChild(new SceneObject("Wheel"));
        wheel.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Wheel, IconColor = Palette.Accent, BlocksPointer = false })
            .Place(Center, new Vector2(0, 40), new Vector2(90, 90));
        var bar = Bar(panel, "Loading Bar", Center, new Vector2(0, 140), new Vector2(700, 30), Palette.Primary);
        Label(panel, "Caption", "Loading...", Center, new Vector2(0, 190), new Vector2(400, 40), 28, Palette.Muted);
        Ads.AdHooks.LoaderPanel(panel);
        return layer.Add(new LoadingHandler { LoadingPanel = panel, loadingImg = bar });
    }

    private static void ResultButtons(SceneObject card, ParkingManager manager, (string Caption, Icon Icon, string Operation, Rgba Color)[] buttons)
    {
        const float width = 190, gap = 14;
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, icon, operation, color) = buttons[i];
            float x = -total / 2 + width / 2 + i * (width + gap);
            var b = Button(card, caption + " Button", caption.ToUpperInvariant(), Bottom, new Vector2(x, -56), new Vector2(width, 70), color, icon, 26);
            Click(b, manager, operation);
        }
    }

    private static void Click(ButtonWidget button, ParkingManager manager, string operation)
    {
        button.OnClick.Bind(manager, nameof(ParkingManager.PlayButtonClickSound));
        button.OnClick.Bind(manager, operation);
    }
}
