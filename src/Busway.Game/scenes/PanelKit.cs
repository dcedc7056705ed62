using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Mastery;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>The buttons a level panel can offer, in the one order every panel shows them.</summary>
public enum PanelButton { Home, Retry, Next }

/// <summary>
/// What the panels' buttons call on a level's controller: the operation names bound to each button after the
/// controller's click sound.
/// </summary>
public sealed record PanelActions(Component Controller, string Click, string Home, string Retry, string Next, string Resume, string Double);

/// <summary>A built complete panel: the overlay to show, the balance text the controller writes, the doubling button.</summary>
public sealed record CompletePanel(SceneObject Overlay, TextWidget Balance, TextWidget Earned, SceneObject DoubleButton, SceneObject NextButton)
{
    /// <summary>The stars the run earned and its time against the best, filled once the run is judged.</summary>
    public required StarReveal Stars { get; init; }
}

/// <summary>
/// One kit for every result and pause panel of both modes and the test track: the same titles, the same button
/// words in the same order (home, retry, next; resume above them), the same coin line, and rows that close up when
/// one hides. Also the one pause button look of every HUD.
/// </summary>
public static class PanelKit
{
    public const string CompleteTitle = "LEVEL COMPLETE";
    public const string FailedTitle = "LEVEL FAILED";
    public const string PausedTitle = "PAUSED";

    private const float CardWidth = 660;
    private static readonly Vector2 RowButton = new(190, 70);

    /// <summary>The pause button every HUD shows at its top right corner.</summary>
    public static ButtonWidget PauseButton(SceneObject hud, Component controller, string click, string pause, object? argument = null)
    {
        var b = Button(hud, "Pause Button", "", TopRight, new Vector2(-60, 58), new Vector2(76, 76), Palette.Secondary, Icon.Pause);
        b.OnClick.Bind(controller, click);
        if (argument is null) b.OnClick.Bind(controller, pause);
        else b.OnClick.Bind(controller, pause, argument);
        return b;
    }

    public static CompletePanel Complete(SceneObject layer, PanelActions actions, string message, int reward)
    {
        var (overlay, card, rows) = Card(layer, "Level Complete Panel", CompleteTitle);
        var stars = StarRow.Build(card, "Stars", Top, Vector2.Zero, 56, 18);
        rows.Add(stars[0].Owner.Parent!.Get<Widget>()!);
        var time = Line(card, "Time", "", 26, Palette.Title, bold: true, height: 30);
        rows.Add(time);
        rows.Add(Line(card, "Message", message, 30, Palette.Text));

        var coins = Row(card, "Coin Line", new Vector2(560, 64));
        var coin = coins.AddChild(new SceneObject("Coin"));
        coin.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Coin, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(34, 0), new Vector2(48, 48));
        var earned = Label(coins, "Earned", "+" + reward, Left, Vector2.Zero, Vector2.One, 44, Palette.Title, TextAlign.Left, bold: true);
        earned.Place(Left, new Vector2(70, 0), new Vector2(200, 56), new Vector2(0, 0.5f));
        Label(coins, "Balance Caption", "BALANCE", Right, Vector2.Zero, Vector2.One, 22, Palette.Muted, TextAlign.Right, bold: true)
            .Place(Right, new Vector2(-170, 0), new Vector2(140, 40), new Vector2(1, 0.5f));
        var balance = Label(coins, "Balance", "0", Right, Vector2.Zero, Vector2.One, 40, Palette.Text, TextAlign.Left, bold: true);
        balance.Place(Right, new Vector2(-10, 0), new Vector2(150, 56), new Vector2(1, 0.5f));
        rows.Add(coins.Get<Widget>()!);

        // The video doubles the whole stored balance, not the level's coins: the label says so.
        var doubler = Button(card, "Reward Button", "DOUBLE YOUR BALANCE", Top, Vector2.Zero, new Vector2(440, 64), Palette.Accent, Icon.Video, 26);
        Bind(doubler, actions.Controller, actions.Click, actions.Double);
        rows.Add(doubler);
        rows.Add(BestRunsKit.ReplayButton(overlay, card, actions.Controller, actions.Click));

        var buttons = ButtonRow(card, actions, [PanelButton.Home, PanelButton.Retry, PanelButton.Next]);
        rows.Add(buttons.Row);
        // The coin line watches from the start, while the panel is still hidden.
        layer.Add(new CoinLine { Balance = balance, Earned = earned, LevelReward = reward });
        var reveal = overlay.Add(new StarReveal { Stars = stars, TimeLine = (TextWidget)time });
        Finish(overlay, card, rows);
        return new CompletePanel(overlay, balance, earned, doubler.Owner, buttons.Buttons[PanelButton.Next].Owner) { Stars = reveal };
    }

    public static SceneObject Failed(SceneObject layer, PanelActions actions, string message)
    {
        var (overlay, card, rows) = Card(layer, "Level Failed Panel", FailedTitle);
        rows.Add(Line(card, "Message", message, 30, Palette.Text));
        var cross = Row(card, "Icon", new Vector2(80, 80));
        cross.Get<ImageWidget>()!.Icon = Icon.Close;
        cross.Get<ImageWidget>()!.IconColor = Palette.Danger;
        rows.Add(cross.Get<Widget>()!);
        rows.Add(BestRunsKit.ReplayButton(overlay, card, actions.Controller, actions.Click));
        rows.Add(ButtonRow(card, actions, [PanelButton.Home, PanelButton.Retry]).Row);
        Finish(overlay, card, rows);
        return overlay;
    }

    /// <summary>The pause panel: resume on top, then home and (where the level can be restarted) retry.</summary>
    public static SceneObject Paused(SceneObject layer, PanelActions actions, bool retry = true, string name = "Level Pause Panel")
    {
        var (overlay, card, rows) = Card(layer, name, PausedTitle);
        var resume = Button(card, "Resume Button", "RESUME", Top, Vector2.Zero, new Vector2(320, 80), Palette.Primary, Icon.Play, 34);
        Bind(resume, actions.Controller, actions.Click, actions.Resume);
        rows.Add(resume);
        rows.Add(ButtonRow(card, actions, retry ? [PanelButton.Home, PanelButton.Retry] : [PanelButton.Home]).Row);
        Finish(overlay, card, rows);
        return overlay;
    }

    private static (SceneObject Overlay, SceneObject Card, List<Widget> Rows) Card(SceneObject layer, string name, string title)
    {
        var overlay = layer.AddChild(new SceneObject(name) { Active = false });
        overlay.Add(new ImageWidget { Color = Palette.Dim }).Stretch();
        var card = overlay.AddChild(new SceneObject("Card"));
        card.Add(new ImageWidget { Color = Palette.Card, CornerRadius = 22, Outline = Palette.CardEdge }).Place(Center, Vector2.Zero, new Vector2(CardWidth, 400));
        var rows = new List<Widget> { Line(card, "Title", title, 46, Palette.Title, bold: true, height: 64) };
        return (overlay, card, rows);
    }

    private static void Finish(SceneObject overlay, SceneObject card, List<Widget> rows)
    {
        var stack = overlay.Add(new PanelStack { Card = card.Get<ImageWidget>(), Rows = rows });
        stack.Layout();
    }

    private static Widget Line(SceneObject card, string name, string text, float size, Rgba color, bool bold = false, float height = 44) =>
        Label(card, name, text, Top, Vector2.Zero, new Vector2(CardWidth - 60, height), size, color, bold: bold);

    private static SceneObject Row(SceneObject card, string name, Vector2 size)
    {
        var o = card.AddChild(new SceneObject(name));
        o.Add(new ImageWidget { Color = Rgba.Clear, BlocksPointer = false }).Place(Top, Vector2.Zero, size);
        return o;
    }

    private static (Widget Row, Dictionary<PanelButton, ButtonWidget> Buttons) ButtonRow(SceneObject card, PanelActions actions, PanelButton[] which)
    {
        const float gap = 14;
        float total = which.Length * RowButton.X + (which.Length - 1) * gap;
        var row = Row(card, "Buttons", new Vector2(total, RowButton.Y));
        var made = new Dictionary<PanelButton, ButtonWidget>();
        for (int i = 0; i < which.Length; i++)
        {
            var (caption, icon, color, operation) = which[i] switch
            {
                PanelButton.Home => ("HOME", Icon.Home, Palette.Secondary, actions.Home),
                PanelButton.Retry => ("RETRY", Icon.Restart, Palette.Secondary, actions.Retry),
                _ => ("NEXT", Icon.Next, Palette.Primary, actions.Next),
            };
            float x = -total / 2 + RowButton.X / 2 + i * (RowButton.X + gap);
            var b = Button(row, caption[0] + caption[1..].ToLowerInvariant() + " Button", caption, Center, new Vector2(x, 0), RowButton, color, icon, 26);
            Bind(b, actions.Controller, actions.Click, operation);
            made[which[i]] = b;
        }
        return (row.Get<Widget>()!, made);
    }

    // The click sound first, so it plays even when the operation leaves the scene.
    private static void Bind(ButtonWidget b, Component controller, string click, string operation)
    {
        b.OnClick.Bind(controller, click);
        b.OnClick.Bind(controller, operation);
    }
}
