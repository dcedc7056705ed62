/*
 * Builds the parking scene's interface in three separate layers and ties it to the ParkingManager
 * that runs the level. Buttons are given the manager and the names of its methods to call. Results
 * go back in two ways: BuildHud returns the objects the caller works with later, while BuildPanels
 * writes into the manager's fields. No state is kept between calls, so calling a builder twice
 * makes a second set of objects.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Loading;
using Busway.Game.Mastery;
using Busway.Game.Parking;
using Busway.Game.Session;
using Busway.Game.State;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes.Parking;

/// <summary>The parking scene's screens: the HUD, the three result panels and the loading panel.</summary>
public static class ParkingScreens
{
    /// <summary>
    /// HealthBar is the whole bar with its backing and caption; HealthFill is only the coloured
    /// part inside it.
    /// </summary>
    public sealed record Hud(SceneObject Root, SceneObject HealthBar, ImageWidget HealthFill, TextWidget Speed, TextWidget Gear, TitleClearOfBay Title);

    /// <summary>
    /// The level is 0-based: 0 shows as "PARKING LEVEL 1" and picks the first entry of
    /// ParkingLevels.
    /// </summary>
    public static Hud BuildHud(Scene scene, ParkingManager manager, int level)
    {
        var hud = Layer(scene, "HUD", 20);
        // The full pause: time and sound stop behind the panel, with the pause's ad, as in a career level.
        PanelKit.PauseButton(hud, manager, nameof(ParkingManager.PlayButtonClickSound), nameof(ParkingManager.OpenPanel), AllPanels.Pause);
        var (speed, gear) = SpeedAndGear(hud);

        var title = Panel(hud, "Level Badge", Top, new Vector2(0, 50), new Vector2(560, 74), Palette.Hud, 18);
        Label(title.Owner, "Level", $"PARKING LEVEL {level + 1}", Top, new Vector2(0, 24), new Vector2(520, 40), 30, Palette.Title, bold: true);
        // An index outside the list, such as -1 or Count, takes the general sentence, where the
        // indexer would throw.
        string hint = level >= 0 && level < ParkingLevels.All.Count ? ParkingLevels.All[level].Challenge : "Park in the green bay.";
        var hintLine = Label(title.Owner, "Hint", hint, Top, new Vector2(0, 56), new Vector2(540, 26), 19, Palette.Text);
        var clear = hud.Add(new TitleClearOfBay { Badge = title, Hint = hintLine.Owner });

        // Bottom middle, between the steering arrows and the pedals, above the banner.
        var card = Panel(hud, "Bay Hint", Bottom, new Vector2(0, -100), new Vector2(330, 56), Palette.Hud, 18);
        card.Outline = Palette.CardEdge;
        var arrow = card.Owner.AddChild(new SceneObject("Arrow")).Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.ArrowUp, IconColor = Palette.Title, BlocksPointer = false });
        arrow.Place(Left, new Vector2(34, 0), new Vector2(40, 40));
        var caption = Label(card.Owner, "Caption", "", Left, Vector2.Zero, Vector2.One, 24, Palette.Text, TextAlign.Left, bold: true);
        // Replaces the zero position and unit size given to Label. The last argument makes x = 64
        // the text's left edge, so it runs from 64 to 320 on the 330-wide card, clear of the
        // arrow.
        caption.Place(Left, new Vector2(64, 0), new Vector2(256, 40), new Vector2(0, 0.5f));
        card.Owner.Active = false;
        // Sits on the HUD and not on the card, so switching the card off does not switch off the
        // object that holds this component.
        hud.Add(new BayHint { Card = card.Owner, Arrow = arrow, Caption = caption });
        BlockedHint.Build(hud, 292);
        var best = Label(title.Owner, "Best", "", TopRight, new Vector2(-80, 24), new Vector2(140, 30), 20, Palette.Title, TextAlign.Right, bold: true);
        title.Owner.Add(new BestTimeLine { Mode = LevelMode.Parking, Level = level, Text = best });

        if (level == 0) LevelControlsKit.Hint(hud, 128);

        var health = hud.AddChild(new SceneObject("Health Bar"));
        health.Add(new ImageWidget { Color = Palette.Hud, CornerRadius = 16 }).Place(TopLeft, new Vector2(30, 24), new Vector2(300, 64), Vector2.Zero);
        Label(health, "Caption", "BUS", Left, new Vector2(40, 0), new Vector2(70, 40), 24, Palette.Title, bold: true);
        var fill = Bar(health, "Health", Left, new Vector2(185, 0), new Vector2(190, 26), Palette.Primary, 1f);
        return new Hud(hud, health, fill, speed, gear, clear);
    }

    /// <summary>
    /// Call this before the manager shows a panel, because its panel, reward button and balance
    /// fields are filled here.
    /// </summary>
    public static void BuildPanels(Scene scene, ParkingManager manager)
    {
        var layer = Layer(scene, "Result Panels", 30);
        // One set of actions serves all three panels. With nameof, a method renamed on the manager
        // alone fails to compile instead of leaving a dead button.
        var actions = new PanelActions(manager, nameof(ParkingManager.PlayButtonClickSound), nameof(ParkingManager.Home),
            nameof(ParkingManager.Replay), nameof(ParkingManager.Next), nameof(ParkingManager.ResumeGame), nameof(ParkingManager.Button_WatchReward));
        var complete = PanelKit.Complete(layer, actions, "Parked inside the lines.", Balance.LevelReward);
        var fail = PanelKit.Failed(layer, actions, "You touched an obstacle.");
        var pause = PanelKit.Paused(layer, actions, name: "Pause Panel");

        manager.CompletePanel = complete.Overlay;
        manager.FailPanel = fail;
        manager.PausePanel = pause;
        manager.Button_Reward = complete.DoubleButton;
        manager.levelComplete = complete.Balance;
    }

    /// <summary>The loader with its loading screen; the screen hides itself when the scene starts.</summary>
    public static LoadingHandler BuildLoader(Scene scene) => LoadingOverlay(Layer(scene, "Loading Canvas", 40), loadDuration: 5f);
}
