using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.State;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes.Career;

/// <summary>The widgets the level controller drives.</summary>
public sealed record HudParts(TextWidget Timer, TextWidget Speed, TextWidget Stops, TextWidget Collision, SceneObject Complete,
    SceneObject Failed, SceneObject Pause, SceneObject NextButton, SceneObject RewardButton, TextWidget Balance);

/// <summary>
/// The career HUD (countdown, speed, stop counter, level, pause) and the complete, failed and pause panels,
/// every button bound to the level controller with a click sound.
/// </summary>
public static class CareerHud
{
    public static HudParts Build(Scene scene, GameManager gm, int level, int stops)
    {
        var hud = Layer(scene, "HUD", sortOrder: 5);

        var timerBox = Panel(hud.AddChild(new SceneObject("Timer Group")), "Timer Panel", Top, new Vector2(0, 46), new Vector2(190, 70), Palette.Hud, 20);
        timerBox.Outline = Palette.CardEdge;
        var clock = timerBox.Owner.AddChild(new SceneObject("Clock"));
        clock.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Restart, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(34, 0), new Vector2(36, 36));
        var timer = Label(timerBox.Owner, "Timer Text", "2:30", Center, new Vector2(18, 0), new Vector2(120, 60), 44, Palette.Text, bold: true);

        var info = Panel(hud, "Level Panel", TopLeft, new Vector2(24, 22), new Vector2(230, 92), Palette.Hud, 16);
        info.Place(TopLeft, new Vector2(24, 22), new Vector2(230, 92), Vector2.Zero);
        Label(info.Owner, "Level", $"LEVEL {level + 1}", TopLeft, new Vector2(16, 8), new Vector2(200, 40), 30, Palette.Title, TextAlign.Left, bold: true)
            .Place(TopLeft, new Vector2(16, 8), new Vector2(200, 40), Vector2.Zero);
        var stopText = Label(info.Owner, "Stops", $"Stop 1 / {stops}", TopLeft, new Vector2(16, 48), new Vector2(200, 34), 26, Palette.Text, TextAlign.Left);
        stopText.Place(TopLeft, new Vector2(16, 48), new Vector2(200, 34), Vector2.Zero);

        // Beside the pause button, clear of the pedals and of the road ahead of the bus.
        var gauge = Panel(hud, "Speed Panel", TopRight, new Vector2(-200, 58), new Vector2(150, 76), Palette.Hud, 20);
        gauge.Outline = Palette.Secondary;
        var speed = Label(gauge.Owner, "Speed Text", "0", Center, new Vector2(0, -9), new Vector2(130, 46), 40, Palette.Text, bold: true);
        Label(gauge.Owner, "Unit", "km/h", Center, new Vector2(0, 24), new Vector2(130, 22), 18, Palette.Muted);

        var collision = Label(hud, "Collision Text", "", Top, new Vector2(0, 130), new Vector2(600, 40), 30, Palette.Danger, bold: true);
        collision.Owner.Hide();

        var pause = Button(hud, "Pause Button", "", TopRight, new Vector2(-60, 58), new Vector2(76, 76), Palette.Secondary, Icon.Pause);
        Bind(pause, gm, nameof(GameManager.LevelPause));

        // ---- panels ----
        var panels = Layer(scene, "Panels", sortOrder: 20);

        var (complete, card) = Modal(panels, "Level Complete Panel", "LEVEL COMPLETE!", new Vector2(660, 470));
        Label(card, "Reward", $"+{Balance.LevelReward} coins", Top, new Vector2(0, 120), new Vector2(500, 44), 34, Palette.Text);
        var coin = card.AddChild(new SceneObject("Coin"));
        coin.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Coin, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Top, new Vector2(-90, 184), new Vector2(48, 48));
        var balance = Label(card, "Balance", "0", Top, new Vector2(30, 184), new Vector2(220, 56), 44, Palette.Title, bold: true);
        var reward = Button(card, "Reward Button", "2X COINS", Top, new Vector2(0, 262), new Vector2(300, 64), Palette.Accent, Icon.Video, 28);
        Bind(reward, gm, nameof(GameManager.Button_WatchReward));
        var home = Button(card, "Home Button", "HOME", Bottom, new Vector2(-205, -60), new Vector2(180, 64), Palette.Secondary, Icon.Home, 26);
        Bind(home, gm, nameof(GameManager.HomeLevel));
        var restart = Button(card, "Restart Button", "RETRY", Bottom, new Vector2(0, -60), new Vector2(180, 64), Palette.Secondary, Icon.Restart, 26);
        Bind(restart, gm, nameof(GameManager.RestartLevel));
        var next = Button(card, "Next Button", "NEXT", Bottom, new Vector2(205, -60), new Vector2(180, 64), Palette.Primary, Icon.Next, 26);
        Bind(next, gm, nameof(GameManager.NextLevel));

        var (failed, fcard) = Modal(panels, "Level Failed Panel", "TIME'S UP!", new Vector2(600, 360));
        Label(fcard, "Message", "The bus missed its timetable.", Top, new Vector2(0, 130), new Vector2(520, 44), 30, Palette.Text);
        Bind(Button(fcard, "Home Button", "HOME", Bottom, new Vector2(-110, -66), new Vector2(200, 68), Palette.Secondary, Icon.Home, 28), gm, nameof(GameManager.HomeLevel));
        Bind(Button(fcard, "Restart Button", "RETRY", Bottom, new Vector2(110, -66), new Vector2(200, 68), Palette.Primary, Icon.Restart, 28), gm, nameof(GameManager.RestartLevel));

        var (paused, pcard) = Modal(panels, "Level Pause Panel", "PAUSED", new Vector2(520, 420));
        Bind(Button(pcard, "Resume Button", "RESUME", Top, new Vector2(0, 150), new Vector2(300, 70), Palette.Primary, Icon.Play, 30), gm, nameof(GameManager.ResumeGame));
        Bind(Button(pcard, "Restart Button", "RESTART", Top, new Vector2(0, 240), new Vector2(300, 70), Palette.Secondary, Icon.Restart, 30), gm, nameof(GameManager.RestartLevel));
        Bind(Button(pcard, "Home Button", "HOME", Top, new Vector2(0, 330), new Vector2(300, 70), Palette.Secondary, Icon.Home, 30), gm, nameof(GameManager.HomeLevel));

        return new HudParts(timer, speed, stopText, collision, complete, failed, paused, next.Owner, reward.Owner, balance);
    }

    // The click sound first, so it plays even when the operation leaves the scene.
    private static void Bind(ButtonWidget b, GameManager gm, string operation)
    {
        b.OnClick.Bind(gm, nameof(GameManager.PlayButtonClickSound));
        b.OnClick.Bind(gm, operation);
    }
}
