/*
 * Builds the older menu as a tree of scene objects: a depot backdrop, a sound manager, the
 * buttons, two pop-up panels and a loading overlay. Build creates one mainMenuScript early, fills
 * its fields as the widgets come into being, and attaches it to the scene when they are all set.
 * Clicks reach it by method name through OnClick.Bind, so the menu's behaviour lives in that
 * controller and the code here is layout and wiring. A PanelSwitch closes both panels and opens
 * the exit one, while the settings panel is opened through the controller.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Ads;
using Busway.Game.Audio;
using Busway.Game.Loading;
using Busway.Game.Scenes.Ads;
using Busway.Packages.Audio;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// The "ClassicMenu" scene: the older menu with its own cash balance, its sound manager and eight clips, sound and
/// music switches, free cash for a rewarded video, play (the level selection behind a fill bar), trucks, the
/// policy and rate pages, and a confirmation before quitting. Escape quits from here.
/// </summary>
public static class ClassicMenuScene
{
    public const string Name = "ClassicMenu";
    public const string FreeCashPlacement = "WATCH AD GET 100 CASH";
    /// <summary>
    /// Feeds both the button's label and the amount bound to RewardCoins, so those two change
    /// together. The placement name above spells out its own 100 and does not follow.
    /// </summary>
    public const int FreeCash = 100;

    public static readonly Sprite On = new("Switch On", Palette.Primary, Icon.Check, Rgba.White, Rgba.White);
    public static readonly Sprite Off = new("Switch Off", Palette.Locked, Icon.Close, Palette.Muted);

    public static void Build(Scene scene)
    {
        BuildBackdrop(scene);
        BuildSoundManager(scene);

        var ui = Layer(scene, "Classic Menu Canvas");
        // Created before the widgets because their clicks bind to it, but attached only at the end
        // of Build. A new field has to be set between those two points.
        var menu = new mainMenuScript
        {
            on = On,
            off = Off,
        };
        var panels = ui.Add(new PanelSwitch());

        // A dark side strip keeps the menu readable over the depot, whatever the sky behind it.
        ui.AddChild(new SceneObject("Side Strip")).Add(new ImageWidget { Color = Palette.Hud, BlocksPointer = false })
            .Place(TopLeft, Vector2.Zero, new Vector2(420, 720), Vector2.Zero);
        Label(ui, "Title", "BUSWAY", TopLeft, new Vector2(210, 76), new Vector2(360, 90), 76, Palette.Title, bold: true);
        Label(ui, "Subtitle", "CLASSIC", TopLeft, new Vector2(210, 134), new Vector2(360, 40), 30, Palette.Text, bold: true);

        var cash = Panel(ui, "Cash", TopRight, new Vector2(-150, 60), new Vector2(240, 64), Palette.Hud, 32);
        cash.Owner.AddChild(new SceneObject("Coin")).Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Coin, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(34, 0), new Vector2(40, 40));
        menu.coins = Label(cash.Owner, "Coins", "0", Center, new Vector2(22, 0), new Vector2(160, 50), 34, Palette.Text, bold: true);

        // One column for the buttons: x is the middle of the 420-wide side strip, and w leaves 40
        // clear on either side. half fits two buttons and a gap of 12 into the same width: (340 -
        // 12) / 2 = 164.
        const float x = 210, w = 340, half = (w - 12) / 2;
        Click(Button(ui, "Play Button", "PLAY", TopLeft, new Vector2(x, 250), new Vector2(w, 90), Palette.Primary, Icon.Play, 44), menu, nameof(mainMenuScript.play));
        Click(Button(ui, "Trucks Button", "TRUCKS", TopLeft, new Vector2(x, 346), new Vector2(w, 70), Palette.Secondary, Icon.Bus, 30), menu, nameof(mainMenuScript.Trucks));
        Click(Button(ui, "Settings Button", "SETTINGS", TopLeft, new Vector2(x, 426), new Vector2(w, 70), Palette.Secondary, Icon.Gear, 30), menu, nameof(mainMenuScript.OpenSettings));

        var freeCash = Button(ui, "Free Cash Button", $"+{FreeCash} CASH", TopRight, new Vector2(-150, 140), new Vector2(240, 64), Palette.Accent, Icon.Video, 26);
        var adapter = freeCash.Owner.Add(new RewardedAdAdapter { PlacementName = FreeCashPlacement });
        // The click itself pays nothing. It runs ButtonClick and then CallRewardedAd; RewardCoins
        // hangs on the adapter's OnRewardComplete, with FreeCash as its argument, so the payment
        // waits for that event.
        adapter.OnRewardComplete.Bind(menu, nameof(mainMenuScript.RewardCoins), FreeCash);
        freeCash.OnClick.Bind(menu, nameof(mainMenuScript.ButtonClick));
        freeCash.OnClick.Bind(adapter, nameof(RewardedAdAdapter.CallRewardedAd));

        // The pair lines up with the edges of the wide buttons above: PRIVACY is centred at 210 -
        // 170 + 82 = 122 and covers 40 to 204, RATE is centred at 298 and covers 216 to 380.
        Click(Button(ui, "Policy Button", "PRIVACY", TopLeft, new Vector2(x - w / 2 + half / 2, 506), new Vector2(half, 60), Palette.Secondary, Icon.Info, 22), menu, nameof(mainMenuScript.Policy));
        Click(Button(ui, "Rate Button", "RATE", TopLeft, new Vector2(x + w / 2 - half / 2, 506), new Vector2(half, 60), Palette.Secondary, Icon.Star, 22), menu, nameof(mainMenuScript.Rate));
        // Kept in a variable and left unbound for now, because its click needs the exit panel,
        // which is built further down.
        var exitButton = Button(ui, "Exit Button", "EXIT", TopLeft, new Vector2(x, 576), new Vector2(w, 60), Palette.Danger, Icon.Exit, 24);

        // The switches' panel: each switch is an image that wears the on or off look.
        var (settings, card) = Modal(ui, "Settings Panel", "SETTINGS", new Vector2(560, 330));
        // Modal returns two objects: the panel, which is what gets shown and hidden, and the card,
        // which holds the contents. The controller is given the panel; the rows go on the card.
        menu.settingsPanel = settings;
        menu.soundImg = SwitchRow(card, "Sound", "SOUND", Icon.Speaker, 150, menu, nameof(mainMenuScript.Sounds));
        menu.musicImg = SwitchRow(card, "Music", "MUSIC", Icon.Music, 240, menu, nameof(mainMenuScript.Music));
        var closeSettings = Button(card, "Close Button", "", TopRight, new Vector2(-44, 44), new Vector2(60, 60), Palette.Danger, Icon.Close);
        closeSettings.OnClick.Bind(menu, nameof(mainMenuScript.ButtonClick));
        // The last argument is handed to Hide when the click comes, which lets the one PanelSwitch
        // on the canvas serve both panels.
        closeSettings.OnClick.Bind(panels, nameof(PanelSwitch.Hide), settings);

        var (exit, exitCard) = Modal(ui, "Exit Panel", "QUIT THE GAME?", new Vector2(560, 320));
        Label(exitCard, "Message", "Your cash and settings are kept.", Top, new Vector2(0, 130), new Vector2(500, 40), 28, Palette.Text);
        // Only YES reaches OnExitConfirm; NO runs the click handler and closes the panel.
        Click(Button(exitCard, "Yes Button", "YES", Bottom, new Vector2(-120, -64), new Vector2(200, 70), Palette.Danger, Icon.Exit, 28), menu, nameof(mainMenuScript.OnExitConfirm));
        var no = Button(exitCard, "No Button", "NO", Bottom, new Vector2(120, -64), new Vector2(200, 70), Palette.Primary, Icon.Close, 28);
        no.OnClick.Bind(menu, nameof(mainMenuScript.ButtonClick));
        no.OnClick.Bind(panels, nameof(PanelSwitch.Hide), exit);
        exitButton.OnClick.Bind(menu, nameof(mainMenuScript.ButtonClick));
        exitButton.OnClick.Bind(panels, nameof(PanelSwitch.Show), exit);

        // The overlay while the menu is left; the controller hides it when it is created.
        var loadingLayer = Layer(scene, "Classic Menu Loading", 50);
        // The same loading screen as every other loader; the controller fills its bar.
        var loading = LoadingScreen(loadingLayer, "Loading");
        // The dial and the controller share one bar: the object given here is also the
        // controller's fillBar below, so the two must stay the same widget.
        loading.Panel.Add(new LoadingDial { Bar = loading.Bar, Percent = loading.Percent, Wheel = loading.Wheel.Get<Widget>() });
        AdHooks.LoaderPanel(loading.Panel);
        menu.fillBar = loading.Bar;
        menu.Loading = loading.Panel;

        // Comes last because the label, panel, switch images, fillBar and Loading must all be set
        // by now. The controller hides the loading overlay when it is created, so attaching it
        // earlier would leave it with a null Loading.
        ui.AddChild(new SceneObject("Menu")).Add(menu);
        // Keys and pad work here as on every menu; NO comes first on the exit question.
        ui.Add(new FocusNavigator { FirstFocus = ["Play Button", "No Button", "Close Button"] });
    }

    private static void BuildSoundManager(Scene scene)
    {
        var obj = scene.Add(new SceneObject("Sound Manager"));
        // Sound and music get a source each, so one can be silenced or turned down without the
        // other. Both sources join the object while this initialiser runs, before the manager
        // itself is added.
        var manager = new SoundManager
        {
            button = ClipSynth.Get(ClipNames.ButtonClick),
            MainMenu = ClipSynth.Get(ClipNames.MainMenuMusic),
            GamePlay = ClipSynth.Get(ClipNames.GamePlayMusic),
            LevelComplete = ClipSynth.Get(ClipNames.LevelComplete),
            LevelFail = ClipSynth.Get(ClipNames.LevelFailed),
            CheckPoint = ClipSynth.Get(ClipNames.CheckPoint),
            blastSound = ClipSynth.Get(ClipNames.Blast),
            stars = ClipSynth.Get(ClipNames.Stars),
            soundSource = obj.AddChild(new SceneObject("Sound Source")).Add(new SoundSource()),
            // Authored a little under full so a first run's tune sits behind the clicks.
            musicSource = obj.AddChild(new SceneObject("Music Source")).Add(new SoundSource { Volume = 0.6f }),
        };
        obj.Add(manager);
    }

    /// <summary>
    /// Sets out the view behind the menu, seen from one corner of the bay. The floor and the two
    /// sheets on it lie at heights 0, 0.02 and 0.03, because flat surfaces at one height would
    /// flicker through each other.
    /// </summary>
    private static void BuildBackdrop(Scene scene)
    {
        var cam = scene.Add(new SceneObject("Camera", new Vector3(-7.5f, 3.4f, -9.5f)));
        cam.LookAt(new Vector3(1.8f, 1.2f, 0));
        cam.Add(new ViewCamera { FieldOfView = 48 });
        scene.Add(new SceneObject("Depot Floor")).Add(new MeshShape(ShapeKind.Plane, new Vector3(120, 1, 120), new Rgba(84, 82, 78)));
        // The painted outline is made of two sheets: a yellow one of 4.2 by 16 and, over it, one
        // of 3.9 by 15.7 in the floor's colour. What stays visible is a border (4.2 - 3.9) / 2 =
        // 0.15 wide on all sides. If the floor's colour changes, the upper sheet's must change
        // with it.
        scene.Add(new SceneObject("Bay Line", new Vector3(0, 0.02f, 0))).Add(new MeshShape(ShapeKind.Plane, new Vector3(4.2f, 1, 16), new Rgba(230, 200, 60)));
        scene.Add(new SceneObject("Bay", new Vector3(0, 0.03f, 0))).Add(new MeshShape(ShapeKind.Plane, new Vector3(3.9f, 1, 15.7f), new Rgba(84, 82, 78)));
        scene.Add(new SceneObject("Depot Wall", new Vector3(0, 6, 20))).Add(new MeshShape(ShapeKind.Box, new Vector3(120, 12, 1), new Rgba(120, 60, 50)));
        // BuildModel gives the look alone, with no body, collider or drive controller, so nothing
        // moves the bus. Index 0 is fixed: the menu shows the first bus of the fleet whichever one
        // the player drives.
        var bus = scene.Add(BusCatalogue.BuildModel(0));
        bus.LocalPosition = new Vector3(1.2f, 0, 0);
    }

    /// <summary>
    /// Lays out one row of the settings card at height y and returns its switch. The button is
    /// returned as an ImageWidget, so the controller can restyle the very thing that is pressed. It
    /// starts in the locked colour with no icon, which is neither the On nor the Off look; the
    /// controller has to apply one of those.
    /// </summary>
    private static ImageWidget SwitchRow(SceneObject card, string name, string caption, Icon icon, float y, mainMenuScript menu, string operation)
    {
        card.AddChild(new SceneObject(name + " Icon")).Add(new ImageWidget { Color = Rgba.Clear, Icon = icon, IconColor = Palette.Title, BlocksPointer = false })
            .Place(TopLeft, new Vector2(90, y), new Vector2(48, 48));
        Label(card, name + " Caption", caption, TopLeft, new Vector2(230, y), new Vector2(180, 44), 32, Palette.Text, TextAlign.Left, bold: true);
        var toggle = Button(card, name + " Switch", "", TopLeft, new Vector2(440, y), new Vector2(130, 64), Palette.Locked);
        toggle.OnClick.Bind(menu, operation);
        return toggle;
    }

    /// <summary>
    /// For buttons with a single handler; those that need two bind them directly, in the order they
    /// should run. The operation is a method name, so pass it with nameof: a rename then shows up
    /// at build time.
    /// </summary>
    private static void Click(ButtonWidget button, mainMenuScript menu, string operation) => button.OnClick.Bind(menu, operation);
}
