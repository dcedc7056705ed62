/*
 * Builds the career scene's on-screen widgets for one level and hands back, as HudParts, those
 * that other code changes during play. Build fills a HUD layer first, then a second layer with a
 * higher sort order for the complete, failed and pause panels. Buttons reach the GameManager by
 * method name. Components added to the HUD layer and the level card are given the widgets they
 * work on, so a widget must exist before its component is added. Notices and cards that depend on
 * events start hidden.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Hud;
using Busway.Game.Mastery;
using Busway.Game.Scenes.City;
using Busway.Game.Session;
using Busway.Game.Sky;
using Busway.Game.State;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes.Career;

/// <summary>The widgets the level controller and the HUD's own components drive.</summary>
public sealed record HudParts(TextWidget Timer, TextWidget Speed, TextWidget Gear, TextWidget Stops, TextWidget Collision, SceneObject Complete,
    SceneObject Failed, SceneObject Pause, SceneObject NextButton, SceneObject RewardButton, TextWidget Balance, TextWidget Earned,
    RouteGuidance Guidance, LowTimeClock Clock, SceneObject RedLight);

/// <summary>
/// The career HUD (countdown, guidance arrow, map, speed and gear, stop counter, level, pause), the level's
/// description card and the complete, failed and pause panels of the panel kit, every button bound to the level
/// controller with a click sound.
/// </summary>
public static class CareerHud
{
    /// <summary>
    /// The level is zero-based: level 0 reads LEVEL 1 and is the only one that gets the controls
    /// hint. The stop count is used only for text here.
    /// </summary>
    public static HudParts Build(Scene scene, GameManager gm, int level, int stops)
    {
        var hud = Layer(scene, "HUD", sortOrder: 5);

        var timerBox = Panel(hud.AddChild(new SceneObject("Timer Group")), "Timer Panel", Top, new Vector2(0, 46), new Vector2(190, 70), Palette.Hud, 20);
        timerBox.Outline = Palette.CardEdge;
        var clock = timerBox.Owner.AddChild(new SceneObject("Clock"));
        // The image's own colour is clear, so only the icon is seen, and it lets the pointer
        // through.
        clock.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Restart, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(34, 0), new Vector2(36, 36));
        // The starting text is fixed and doesn't come from the level's time limit; the widget is
        // handed on to the low-time clock and to HudParts.
        var timer = Label(timerBox.Owner, "Timer Text", "2:30", Center, new Vector2(18, 0), new Vector2(120, 60), 44, Palette.Text, bold: true);

        var info = Panel(hud, "Level Panel", TopLeft, new Vector2(24, 22), new Vector2(230, 92), Palette.Hud, 16);
        // Place repeats the offset and size in order to pass a zero fourth argument, which the
        // Panel call leaves out. The labels inside and the map do the same, so their offsets can
        // be compared directly.
        info.Place(TopLeft, new Vector2(24, 22), new Vector2(230, 92), Vector2.Zero);
        Label(info.Owner, "Level", $"LEVEL {level + 1}", TopLeft, new Vector2(16, 8), new Vector2(200, 40), 30, Palette.Title, TextAlign.Left, bold: true)
            .Place(TopLeft, new Vector2(16, 8), new Vector2(200, 40), Vector2.Zero);
        var stopText = Label(info.Owner, "Stops", $"Stop 1 / {stops}", TopLeft, new Vector2(16, 48), new Vector2(200, 34), 26, Palette.Text, TextAlign.Left);
        stopText.Place(TopLeft, new Vector2(16, 48), new Vector2(200, 34), Vector2.Zero);

        var guidance = Guidance(hud);

        var (speed, gear) = SpeedAndGear(hud);

        var collision = Label(hud, "Collision Text", "", Top, new Vector2(0, 250), new Vector2(600, 40), 30, Palette.Danger, bold: true);
        // The label starts both empty and hidden, so setting its text alone doesn't bring it up;
        // its owner has to be shown too.
        collision.Owner.Hide();
        // Shown by the traffic for a moment when the bus runs a red signal.
        var redLight = Panel(hud, "Red Light Notice", Top, new Vector2(0, 292), new Vector2(240, 48), Palette.Danger, 14);
        redLight.BlocksPointer = false;
        Label(redLight.Owner, "Text", "RED LIGHT", Center, Vector2.Zero, new Vector2(220, 44), 30, Rgba.White, bold: true);
        redLight.Owner.Hide();

        PanelKit.PauseButton(hud, gm, nameof(GameManager.PlayButtonClickSound), nameof(GameManager.LevelPause));

        DescriptionCard(hud, level, stops);
        StopCount(hud);
        BlockedHint.Build(hud, 292);
        if (level == 0) LevelControlsKit.Hint(hud, 208);

        // ---- panels ----
        var panels = Layer(scene, "Panels", sortOrder: 20);
        // These are all strings, so the compiler can't notice two in the wrong order: click, home,
        // restart, next, resume, reward. Swapping a pair would bind a button to the wrong action.
        var actions = new PanelActions(gm, nameof(GameManager.PlayButtonClickSound), nameof(GameManager.HomeLevel),
            nameof(GameManager.RestartLevel), nameof(GameManager.NextLevel), nameof(GameManager.ResumeGame), nameof(GameManager.Button_WatchReward));
        var complete = PanelKit.Complete(panels, actions, "Every passenger is on their way.", Balance.LevelReward);
        var failed = PanelKit.Failed(panels, actions, "Time's up: the bus missed its timetable.");
        var paused = PanelKit.Paused(panels, actions);

        // Calm and FontSize repeat the timer label's own colour and size 44; change them in both
        // places.
        var low = hud.Add(new LowTimeClock { Career = gm, Text = timer, Calm = Palette.Text, FontSize = 44 });
        // Guidance builds its component without a GameManager, so the link is made here before
        // anything is returned.
        guidance.Career = gm;
        // Arguments go by position and many share a type, so a new or moved part must follow the
        // order in HudParts exactly.
        return new HudParts(timer, speed, gear, stopText, collision, complete.Overlay, failed, paused, complete.NextButton, complete.DoubleButton,
            complete.Balance, complete.Earned, guidance, low, redLight.Owner);
    }

    // The arrow and distance under the clock, the off-route warning under them and the map under the level panel.
    private static RouteGuidance Guidance(SceneObject hud)
    {
        var panel = Panel(hud, "Guidance Panel", Top, new Vector2(0, 124), new Vector2(330, 60), Palette.Hud, 18);
        panel.Outline = RouteMarks.Arrow;
        var arrow = panel.Owner.AddChild(new SceneObject("Arrow"));
        var arrowImage = arrow.Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.ArrowUp, IconColor = RouteMarks.Arrow, BlocksPointer = false });
        arrowImage.Place(Left, new Vector2(36, 0), new Vector2(54, 54));
        var caption = Label(panel.Owner, "Distance", "", Left, Vector2.Zero, Vector2.One, 28, Palette.Text, TextAlign.Left, bold: true);
        // The label was created with a dummy size, and this call sets the real one. The caption
        // ends at 74 + 246 = 320, inside the 330-wide panel.
        caption.Place(Left, new Vector2(74, 0), new Vector2(246, 44), new Vector2(0, 0.5f));
        panel.Owner.Hide();

        var banner = Panel(hud, "Off Route Banner", Top, new Vector2(0, 188), new Vector2(560, 44), Palette.Danger, 14);
        Label(banner.Owner, "Text", "OFF ROUTE: follow the arrow back", Center, Vector2.Zero, new Vector2(540, 40), 26, Rgba.White, bold: true);
        banner.Owner.Hide();

        var mapObject = hud.AddChild(new SceneObject("Map"));
        // Colours come from RouteMarks, so the map's route matches the arrow above it and its
        // target matches the bay marking.
        var map = mapObject.Add(new MapWidget
        {
            Streets = LaneGraph.City.MapLines,
            RouteColor = RouteMarks.Arrow,
            TargetColor = RouteMarks.Bay,
            MetresAcross = 200f,
        });
        // The level panel ends at 22 + 92 = 114, so starting at 126 leaves a gap of 12. Both are
        // 230 wide and line up at the left edge.
        map.Place(TopLeft, new Vector2(24, 126), new Vector2(230, 230), Vector2.Zero);

        return hud.Add(new RouteGuidance { Panel = panel.Owner, Arrow = arrowImage, Caption = caption, OffRouteBanner = banner.Owner, Map = map });
    }

    // Bottom middle during a stop, where the driving controls were: how many get off and on.
    private static void StopCount(SceneObject hud)
    {
        var card = Panel(hud, "Stop Count", Bottom, new Vector2(0, -100), new Vector2(300, 60), Palette.Hud, 18);
        card.Outline = Palette.CardEdge;
        card.BlocksPointer = false;
        var text = Label(card.Owner, "Text", "", Center, Vector2.Zero, new Vector2(280, 50), 32, Palette.Title, bold: true);
        card.Owner.Active = false;
        // The component sits on the HUD layer, not on the card, so it isn't inside the object that
        // is switched off between stops.
        hud.Add(new StopCountCard { Card = card.Owner, Text = text });
    }

    private static void DescriptionCard(SceneObject hud, int level, int stops)
    {
        // A level outside the plans gets a general line built from the stop count instead of an
        // index error. With 10 plans, levels 0 to 9 show their own challenge text.
        string text = level >= 0 && level < LevelPlans.All.Count ? LevelPlans.All[level].Challenge : $"{stops} stops. Follow the arrows.";
        var card = Panel(hud, "Level Card", Bottom, new Vector2(0, -120), new Vector2(500, 118), Palette.Card, 18);
        card.Outline = Palette.CardEdge;
        card.BlocksPointer = false;
        Label(card.Owner, "Title", $"LEVEL {level + 1}", Top, new Vector2(0, 24), new Vector2(460, 36), 28, Palette.Title, bold: true);
        // The wrap limit of 46 goes with the 470 width and font size 21; changing one of them
        // means checking the others.
        Label(card.Owner, "Text", WrapLines(text, 46), Top, new Vector2(0, 76), new Vector2(470, 58), 21, Palette.Text);
        // The same range check is needed again because the caption also indexes the plans; outside
        // the range the card simply has no conditions line.
        if (level >= 0 && level < LevelPlans.All.Count)
            Label(card.Owner, "Conditions", Conditions.Caption(LevelPlans.All[level].Time, LevelPlans.All[level].Weather), TopLeft,
                new Vector2(20, 24), new Vector2(170, 30), 18, Palette.Muted, TextAlign.Left, bold: true).Place(TopLeft, new Vector2(20, 10), new Vector2(170, 30), Vector2.Zero);
        var best = Label(card.Owner, "Best", "", TopRight, new Vector2(-90, 24), new Vector2(160, 30), 20, Palette.Title, TextAlign.Right, bold: true);
        // The label is created empty and passed on with the mode and level, which tell the
        // component whose best time it is for.
        card.Owner.Add(new BestTimeLine { Mode = LevelMode.Career, Level = level, Text = best });
        card.Owner.Add(new IntroCard { Seconds = 8f });
    }
}
