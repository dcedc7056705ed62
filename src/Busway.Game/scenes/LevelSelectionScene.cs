/*
 * Builds the level selection screen's object tree and wires its buttons to the LevelSelection
 * component by method name. Build makes the camera and ground, then a mode panel and a hidden
 * levels panel, then the reward panel, balance and loading overlay on higher layers. ModeCard and
 * LevelList create the buttons and hand back the marks and entries, which Build stores on the
 * screen and shares with the stars board and the lock progression. The order matters: later steps
 * look up objects by the names given earlier, and both helpers join the tree only once their
 * arrays are filled.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Mastery;
using Busway.Game.Menus;
using Busway.Game.Session;
using Busway.Game.State;
using static Busway.Game.Scenes.MenuKit;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// Level selection: the mode panel, then the chosen mode's levels, five to a row, (locked ones show only a padlock and
/// offer a video to open them for this visit, cleared ones a check mark) and PLAY; the balance with its free
/// coins, a link to another game, and the way back.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// LevelList divides by this for the row and takes the remainder for the column. Its starting x
    /// of -320 centres exactly five columns 160 apart, so the two must change together.
    /// </summary>
    private const int Columns = 5;

    public static void Build(Scene scene)
    {

        var cam = scene.Add(new SceneObject("Camera", new Vector3(0, 30, -30)));
        cam.LookAt(Vector3.Zero);
        cam.Add(new ViewCamera { FieldOfView = 50 });
        scene.Add(new SceneObject("Ground")).Add(new MeshShape(ShapeKind.Plane, new Vector3(300, 1, 300), new Rgba(64, 104, 64)));

        var ui = Layer(scene, "Level Selection UI");
        ui.Add(new UIManager());
        ui.AddChild(new SceneObject("Backdrop")).Add(new ImageWidget { Color = new Rgba(14, 20, 34, 150), BlocksPointer = false }).Stretch();
        var screen = ui.AddChild(new SceneObject("LevelSelection")).Add(new LevelSelection());
        // Created here but attached near the end of the levels part, after its button and padlock
        // arrays have been filled from the finished lists.
        var progression = new LevelSelectionmy();

        // Modes.
        var modes = Group(ui, "Modes");
        screen.Modes = modes;
        Label(modes, "Title", "CHOOSE A MODE", Top, new Vector2(0, 130), new Vector2(800, 70), 54, Palette.Title, bold: true);
        screen.careerModeGlow = ModeCard(modes, screen, "Career", "CAREER", "Drive the route, stop for passengers, beat the clock.", -250, Palette.Primary, Icon.Bus);
        screen.parkingModeGlow = ModeCard(modes, screen, "Parking", "PARKING", "Reach the bay without touching a thing.", 250, Palette.Secondary, Icon.SteeringWheel);
        // StarTotal finds each card by its mode name, so both ModeCard calls must come first; a
        // missing card would end in a null reference.
        var board = new LevelStarsBoard { CareerTotal = StarTotal(modes, "Career"), ParkingTotal = StarTotal(modes, "Parking") };
        Press(modes, screen, "Back", "BACK", BottomLeft, new Vector2(130, -60), new Vector2(200, 64), Palette.Danger, Icon.ArrowLeft, 28, nameof(LevelSelection.BackToMain));
        Press(modes, screen, "Game Link Button", "MORE GAMES", BottomRight, new Vector2(-160, -60), new Vector2(260, 64), Palette.Secondary, Icon.Star, 26, nameof(LevelSelection.Buuton_GameLink));

        // Levels.
        var levels = Group(ui, "Levels", active: false);
        // Starts inactive, so the screen opens on the modes. Both lists inside start inactive too,
        // so showing levels takes this group and one of the lists.
        screen.Levels = levels;
        // Whether the best run's ghost drives beside the bus: chosen here, with the level.
        var ghostSwitch = levels.AddChild(new SceneObject("Ghost Switch")).Add(new GhostSwitch());
        var ghostButton = Button(levels, "Ghost Button", GhostSwitch.On, TopLeft, new Vector2(150, 60), new Vector2(240, 60), Palette.Secondary, Icon.Bus, 24);
        // One click runs two operations on different objects: the sound on the screen and the
        // toggle on the switch.
        ghostButton.OnClick.Bind(screen, nameof(LevelSelection.PlayButtonClickSound));
        ghostButton.OnClick.Bind(ghostSwitch, nameof(GhostSwitch.Toggle));
        // The switch gets the button's own caption widget, found by the child name "Caption";
        // renaming that child would break this line.
        ghostSwitch.Caption = ghostButton.Owner.Child("Caption")!.Get<TextWidget>();
        Press(levels, screen, "Back To Modes", "MODES", BottomLeft, new Vector2(130, -60), new Vector2(200, 64), Palette.Danger, Icon.ArrowLeft, 28, nameof(LevelSelection.OpenModes));
        (screen.CareerLvlSel, screen.CareerLvls) = LevelList(levels, screen, "CareerLvlSel", "CAREER", Palette.Primary,
            LevelLists.Count(LevelMode.Career), nameof(LevelSelection.CareerLevels), nameof(LevelSelection.WatchRewardedAdToUnlockLevel), nameof(LevelSelection.LoadGameplay));
        (screen.ParkingLvlSel, screen.ParkingLvls) = LevelList(levels, screen, "ParkingLvlSel", "PARKING", Palette.Secondary,
            LevelLists.Count(LevelMode.Parking), nameof(LevelSelection.ParkingLevels), nameof(LevelSelection.ParkignMode_WatchRewardedAdToUnlockLevel), nameof(LevelSelection.LoadParkingGameplay));
        // Position i in each star array belongs to level i + 1, because the entries keep the order
        // in which LevelList made them.
        board.CareerStars = [.. screen.CareerLvls.Select(LevelStars)];
        board.ParkingStars = [.. screen.ParkingLvls.Select(LevelStars)];
        ui.AddChild(new SceneObject("Stars Board")).Add(board);
        // These arrays run in parallel: a button and a padlock at the same index belong to the
        // same level. Sorting or filtering one alone would unlock the wrong button.
        progression.careerLevelButtons = [.. screen.CareerLvls.Select(l => l.LvlBtn!)];
        progression.lockImagesCareerMode = [.. screen.CareerLvls.Select(l => l.LvlLockImg!)];
        progression.parkingLevelButtons = [.. screen.ParkingLvls.Select(l => l.LvlBtn!)];
        progression.lockImagesParkingMode = [.. screen.ParkingLvls.Select(l => l.LvlLockImg!)];
        ui.AddChild(new SceneObject("Progression")).Add(progression);

        var panels = Layer(scene, "Level Selection Panels", 10);
        screen.RewardPanel = RewardPanel(panels, screen, nameof(LevelSelection.Button_WatchReward), nameof(LevelSelection.ClosePanel));
        // Balance is given the reward panel as the argument for OpenPanel, so the panel has to be
        // assigned on the line before.
        screen.currency = Balance(ui, screen, nameof(LevelSelection.OpenPanel), screen.RewardPanel).Amount;

        screen.loadingHandler = LoadingOverlay(Layer(scene, "Level Selection Loading", 50));
        // The first arrow moves from what the screen marks: the mode played last, or the level chosen in the list.
        var marks = new List<(ButtonWidget Button, SceneObject Mark)>
        {
            (modes.Child("Career")!.Get<ButtonWidget>()!, screen.careerModeGlow!),
            (modes.Child("Parking")!.Get<ButtonWidget>()!, screen.parkingModeGlow!),
        };
        // The mark is the "Highlight" object that owns the glow image, since that object is what
        // gets switched on and off.
        foreach (var level in screen.CareerLvls.Concat(screen.ParkingLvls)) marks.Add((level.LvlBtn!, level.LvlGlowImg!.Owner));
        // Marked looks at the state at the time it is called and returns the first button that is
        // running with its mark showing. If there is none, Find gives an empty pair and the result
        // is null.
        ui.Add(new FocusNavigator
        {
            FirstFocus = ["Play Button", "Career", "Watch Button"],
            Marked = () => marks.Find(m => m.Button.IsRunning && m.Mark.ActiveInTree).Button,
        });
        // Listed from the innermost step outwards: close the reward panel, leave the levels, then
        // leave the screen. The entries are object names, so they must follow any renaming of the
        // buttons.
        ui.Add(new KeyShortcut { ButtonNames = ["Reward Close Button", "Back To Modes", "Back"] });
    }

    /// <summary>A mode button with a soft glow behind the choice made last, tagged as such; returns the glow. It is
    /// lit, not ringed, so it never reads as the keyboard's focus ring.</summary>
    private static SceneObject ModeCard(SceneObject parent, LevelSelection screen, string mode, string title, string line, float x, Rgba color, Icon icon)
    {
        // The glow is 44 larger than the card each way, 464 by 344, so a 22 wide rim shows all
        // round. It is added before the button so that it lies behind it.
        var size = new Vector2(420, 300);
        var glow = parent.AddChild(new SceneObject(mode + " Glow"));
        glow.Add(new ImageWidget { Color = new Rgba(255, 236, 170, 60), CornerRadius = 36, BlocksPointer = false })
            .Place(Center, new Vector2(x, 20), size + new Vector2(44, 44));
        // A child of the glow, so the tag appears and disappears with it.
        var tag = Panel(glow, "Last Played Tag", Top, Vector2.Zero, new Vector2(170, 34), Palette.Pill, 17);
        Label(tag.Owner, "Caption", "LAST PLAYED", Center, Vector2.Zero, new Vector2(160, 30), 18, Palette.Text, bold: true);
        // The mode string is both the button's object name and the argument to OpenLevels.
        // StarTotal, the focus marks and FirstFocus find the card by that name. The caption is
        // empty because the title is a separate label below.
        var button = Press(parent, screen, mode, "", Center, new Vector2(x, 20), size, color, Icon.None, 30, nameof(LevelSelection.OpenLevels), mode);
        button.CornerRadius = 22;
        button.Owner.AddChild(new SceneObject("Picture")).Add(new ImageWidget { Color = Rgba.Clear, Icon = icon, BlocksPointer = false })
            .Place(Top, new Vector2(0, 90), new Vector2(120, 120));
        Label(button.Owner, "Title", title, Top, new Vector2(0, 190), new Vector2(380, 56), 46, Rgba.White, bold: true);
        Label(button.Owner, "Line", line, Top, new Vector2(0, 242), new Vector2(390, 34), 20, Palette.Text);
        return glow;
    }

    // The mode card's star total, at its top right corner: "17 / 30" beside a star.
    private static TextWidget StarTotal(SceneObject modes, string mode)
    {
        var card = modes.Child(mode)!;
        var box = card.AddChild(new SceneObject("Star Total"));
        box.Add(new ImageWidget { Color = new Rgba(16, 22, 36, 150), CornerRadius = 16, BlocksPointer = false })
            .Place(TopRight, new Vector2(-14, 14), new Vector2(150, 44), new Vector2(1, 0));
        box.AddChild(new SceneObject("Star")).Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Star, IconColor = StarRow.Earned, BlocksPointer = false })
            .Place(Left, new Vector2(24, 0), new Vector2(30, 30));
        return Label(box, "Total", "0 / 0", Left, new Vector2(95, 0), new Vector2(100, 36), 26, Rgba.White, bold: true);
    }

    /// <summary>
    /// Reads the row that StarRow.Build made under the level button, in child order. Each child of
    /// "Stars" must carry an ImageWidget, or the array would hold a null.
    /// </summary>
    private static ImageWidget[] LevelStars(LevelSelection.LevelsData level) =>
        [.. level.LvlBtn!.Owner.Child("Stars")!.Children.Select(c => c.Get<ImageWidget>()!)];

    /// <summary>
    /// Builds one mode's hidden list and returns it with its entries in level order. The three
    /// strings name LevelSelection methods: choose receives the zero-based index, unlock the
    /// one-based level number, and play no argument. For level 3 that means choose gets 2 and
    /// unlock gets 3.
    /// </summary>
    private static (SceneObject List, LevelSelection.LevelsData[] Entries) LevelList(SceneObject parent, LevelSelection screen, string name,
        string title, Rgba color, int count, string choose, string unlock, string play)
    {
        var list = Group(parent, name, active: false);
        Label(list, "Title", title + " LEVELS", Top, new Vector2(0, 130), new Vector2(800, 70), 54, Palette.Title, bold: true);
        var entries = new LevelSelection.LevelsData[count];
        for (int i = 0; i < count; i++)
        {
            // For i = 7 this gives column 2, row 1, and so the position (0, 90) from the centre.
            // On a 720 high screen a fourth row would be centred at y 390, past the bottom edge at
            // 360, so three rows or 15 levels fit.
            int col = i % Columns, row = i / Columns;
            var pos = new Vector2(-320 + col * 160, -60 + row * 150);
            var b = Press(list, screen, $"Level {i + 1}", (i + 1).ToString(), Center, pos, new Vector2(120, 120), color, Icon.None, 52, choose, i);
            b.CornerRadius = 24;
            // The best stars under the number, inside the button so a locked level's padlock covers them.
            StarRow.Build(b.Owner, "Stars", Bottom, new Vector2(0, -20), 26, 4);

            // Only an outline: the fill is clear and the negative insets push it 10 beyond each
            // side of the button, making a 140 square ring.
            var glow = b.Owner.AddChild(new SceneObject("Highlight") { Active = false });
            var glowImg = glow.Add(new ImageWidget { Color = Rgba.Clear, Outline = Palette.Title, CornerRadius = 30, BlocksPointer = false });
            glowImg.Stretch(-10, -10, -10, -10);

            // Starts hidden, while the lock below starts visible, so a level looks locked and
            // uncleared until other code changes it.
            var clear = b.Owner.AddChild(new SceneObject("Clear") { Active = false });
            var clearImg = clear.Add(new ImageWidget { Color = new Rgba(40, 170, 80), Icon = Icon.Check, CornerRadius = 19, Outline = Rgba.White, BlocksPointer = false });
            clearImg.Place(TopRight, new Vector2(-6, 6), new Vector2(38, 38));

            // Covers the number: a locked level shows only its padlock, and a press on it shakes the button.
            var lockObj = b.Owner.AddChild(new SceneObject("Lock"));
            // Unlike the other images on the button, this one blocks the pointer, so a press on a
            // locked level stops here instead of choosing the level.
            var lockImg = lockObj.Add(new ImageWidget { Color = Palette.Locked, Icon = Icon.Lock, IconColor = new Rgba(210, 214, 224), CornerRadius = 24, BlocksPointer = true });
            lockImg.Stretch();
            lockObj.Add(new LockedLevelShake());
            // Sits under the lock object, so the video offer goes away together with the padlock.
            Press(lockObj, screen, "Unlock Button", "", BottomRight, new Vector2(-4, -4), new Vector2(48, 48), Palette.Accent, Icon.Video, 20, unlock, i + 1);

            entries[i] = new LevelSelection.LevelsData { LvlBtn = b, LvlGlowImg = glowImg, LvlLockImg = lockImg, LvlClearImg = clearImg };
        }
        // Bottom right, clear of the ad banner at the bottom centre.
        Press(list, screen, "Play Button", "PLAY", BottomRight, new Vector2(-180, -64), new Vector2(300, 84), Palette.Primary, Icon.Play, 42, play);
        return (list, entries);
    }
}
