using System.Numerics;
using Busway.Engine;
using Busway.Game.Hud;
using Busway.Game.Menus;
using Busway.Game.Scenes.Audio;
using Busway.Game.Scenes.Buses;
using Busway.Game.State;
using static Busway.Game.Scenes.MenuKit;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>
/// The main menu: a lit showroom stage with the fleet, the main panel and its panels, the balance, and the
/// garage (one bus at a time, its bars, buy or select) with its circling camera and drag area.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Vertical field of view of the garage camera; the per-bus framing below is worked out for it.</summary>
    public const float GarageFieldOfView = 40f;

    public static void Build(Scene scene)
    {
        // Started here directly, the menu still has a wallet; after the splash this one removes itself.
        scene.Add(new SceneObject("Wallet")).Add(new MoneyManager());

        var menu = scene.Add(new SceneObject("MainMenu")).Add(new MainMenu());
        var (buses, showroom) = Stage(scene);
        menu.Buses = buses;

        // The menu buttons are on the left; the bus turns on the right.
        var mainCam = scene.Add(new SceneObject("MainMenuCamera", new Vector3(14f, 6.5f, -21f)));
        mainCam.LookAt(new Vector3(5.6f, 1.2f, 0));
        mainCam.Add(new ViewCamera { FieldOfView = 45 });
        menu.MainMenuCamera = mainCam;
        menu.camInitPos = mainCam;

        var pivot = showroom.Parent!.AddChild(new SceneObject("Garage Pivot", new Vector3(0, 1f, 0)));
        var garageCam = scene.Add(new SceneObject("GarageCamera", new Vector3(0, 2f, -12f)) { Active = false });
        garageCam.LookAt(new Vector3(0, 1f, 0));
        garageCam.Add(new ViewCamera { FieldOfView = GarageFieldOfView });
        // Far out for the long buses, so the camera never looks up at them: that would take it under the floor.
        var orbit = garageCam.Add(new GarageCameraController { target = pivot, ClampYAxis = new Vector2(2f, 50f) });
        menu.GarageCamera = garageCam;
        showroom.Get<Turntable>()!.stillWhile = garageCam;
        var framing = showroom.Parent.Add(new GarageFraming { garageCamera = orbit, pivot = pivot });
        (framing.distances, framing.heights) = Framing();

        var ui = Layer(scene, "Main Menu UI");
        ui.Add(new UIManager());
        // The panels lie on a layer of their own above the menu and the garage.
        var panels = Layer(scene, "Main Menu Panels", 10);
        Panels(panels, menu);
        MainPanel(ui, menu);
        Garage(ui, menu, orbit, panels);
        menu.currency = Balance(ui, menu, nameof(MainMenu.OpenPanel), menu.RewardPanel!).Amount;

        menu.loadingHandler = LoadingOverlay(Layer(scene, "Main Menu Loading", 50));
        // The exit and buy questions offer NO first, so a stray Enter never quits or spends.
        ui.Add(new FocusNavigator { FirstFocus = ["Play Button", "Select Button", "Buy Button", "No Button", "Buy No Button", "Watch Button"] });
        ui.Add(new KeyShortcut
        {
            ButtonNames = ["Settings Close Button", "Privacy Close Button", "Reward Close Button", "Not Enough Close Button",
                "No Button", "Buy No Button", "Garage Back Button", "Exit Button"],
        });
    }

    // ---------------- the stage and the fleet ----------------

    private static (SceneObject[] Buses, SceneObject Showroom) Stage(Scene scene)
    {
        var stage = scene.Add(new SceneObject("Stage"));
        stage.AddChild(new SceneObject("Floor")).Add(new MeshShape(ShapeKind.Plane, new Vector3(160, 1, 160), new Rgba(62, 68, 80)));
        var wall = stage.AddChild(new SceneObject("Back Wall", new Vector3(0, 9, 34)));
        wall.Add(new MeshShape(ShapeKind.Box, new Vector3(160, 18, 1), new Rgba(50, 62, 92)));
        for (int i = -4; i <= 4; i++)
        {
            var lamp = stage.AddChild(new SceneObject("Light Strip", new Vector3(i * 10f, 14.5f, 33.4f)));
            lamp.Add(new MeshShape(ShapeKind.Box, new Vector3(6, 0.45f, 0.2f), new Rgba(255, 236, 190)) { Unlit = true });
        }
        var plinth = stage.AddChild(new SceneObject("Turntable Plinth", new Vector3(0, 0.06f, 0)));
        plinth.Add(new MeshShape(ShapeKind.Cylinder, new Vector3(24, 0.12f, 24), new Rgba(200, 192, 176)));
        var rim = stage.AddChild(new SceneObject("Turntable Rim", new Vector3(0, 0.03f, 0)));
        rim.Add(new MeshShape(ShapeKind.Cylinder, new Vector3(25, 0.06f, 25), new Rgba(255, 196, 40)) { Unlit = true });

        var showroom = stage.AddChild(new SceneObject("Showroom", new Vector3(0, 0.12f, 0)));
        showroom.Add(new Turntable { degreesPerSecond = 10 });
        int shown = GameConstants.slctdBus >= 0 && GameConstants.slctdBus < BusCatalogue.Count ? GameConstants.slctdBus : 0;
        var buses = new SceneObject[BusCatalogue.Count];
        for (int i = 0; i < buses.Length; i++)
        {
            var entry = BusCatalogue.Get(i);
            var bus = BusCatalogue.BuildModel(i);
            bus.Active = i == shown;
            bus.Add(new PhysicsBody { IsKinematic = true, Mass = entry.Tuning.Mass });
            bus.Add(new VehicleLockingDetail { vehName = entry.vehName, vehPrice = entry.Price, unlock = entry.Unlocked });
            var s = entry.Stats;
            bus.Add(new VehicleSpecs { handling = s.Handling, brakes = s.Brakes, power = s.Power, maxSpeed = s.MaxSpeed });
            buses[i] = showroom.AddChild(bus);
        }
        return (buses, showroom);
    }

    /// <summary>
    /// Per bus, a circling distance and a look-at height that keep it whole between the top bar and the garage's
    /// bottom panels from every side: far enough for its length seen side-on and for its near end seen
    /// end-on, looking a little below its middle so it sits above the bars.
    /// </summary>
    private static (float[] Distances, float[] Heights) Framing()
    {
        var distances = new float[BusCatalogue.Count];
        var heights = new float[BusCatalogue.Count];
        float focal = 360f / MathF.Tan(GarageFieldOfView * 0.5f * Rotations.Deg2Rad); // pixels per metre at 1 m, 1280×720
        for (int i = 0; i < distances.Length; i++)
        {
            var size = BusCatalogue.Get(i).Size;
            float halfLength = size.Z / 2f, halfWidth = size.X / 2f;
            // Side-on: the length must fit in 1000 px; end-on: the near end's height in 330 px.
            float sideOn = halfLength * focal / 500f + halfWidth;
            float endOn = halfLength + size.Y * focal / 330f;
            distances[i] = MathF.Max(sideOn, endOn) * 1.05f;
            heights[i] = size.Y * 0.42f;
        }
        return (distances, heights);
    }

    // ---------------- main panel ----------------

    private static void MainPanel(SceneObject ui, MainMenu menu)
    {
        var main = Group(ui, "Main");
        menu.Main = main;
        Label(main, "Title", "BUSWAY", TopLeft, new Vector2(250, 86), new Vector2(440, 96), 84, Palette.Title, bold: true);
        Label(main, "Subtitle", Tagline, TopLeft, new Vector2(250, 150), new Vector2(440, 40), 30, Palette.Text);

        const float x = 250, w = 380;
        Press(main, menu, "Play Button", "PLAY", TopLeft, new Vector2(x, 250), new Vector2(w, 96), Palette.Primary, Icon.Play, 46, nameof(MainMenu.OpenGarage));
        Press(main, menu, "Free Coins Button", "FREE COINS", TopLeft, new Vector2(x, 352), new Vector2(w, 74), Palette.Accent, Icon.Video, 30, nameof(MainMenu.FreeCash_RewradVideo));
        Press(main, menu, "Settings Button", "SETTINGS", TopLeft, new Vector2(x, 436), new Vector2(w, 74), Palette.Secondary, Icon.Gear, 30, nameof(MainMenu.onClickSettings));
        const float half = (w - 12) / 2, left = x - w / 2 + half / 2, right = x + w / 2 - half / 2;
        Press(main, menu, "Privacy Button", "PRIVACY", TopLeft, new Vector2(left, 520), new Vector2(half, 64), Palette.Secondary, Icon.Info, 24, nameof(MainMenu.OpenPanel), menu.PrivacyPolicyPanel);
        Press(main, menu, "Rate Us Button", "RATE US", TopLeft, new Vector2(right, 520), new Vector2(half, 64), Palette.Secondary, Icon.Star, 24, nameof(MainMenu.RateUs));
        Press(main, menu, "More Games Button", "MORE GAMES", TopLeft, new Vector2(left, 594), new Vector2(half, 64), Palette.Secondary, Icon.Bus, 22, nameof(MainMenu.MoreGames));
        Press(main, menu, "Exit Button", "EXIT", TopLeft, new Vector2(right, 594), new Vector2(half, 64), Palette.Danger, Icon.Exit, 24, nameof(MainMenu.OpenPanel), menu.ExitPanel);
    }

    // ---------------- garage ----------------

    private static void Garage(SceneObject ui, MainMenu menu, GarageCameraController orbit, SceneObject panels)
    {
        var garage = ui.AddChild(new SceneObject("Garage") { Active = false });
        garage.Add(new ImageWidget { Color = Rgba.Clear, BlocksPointer = false }).Stretch();
        menu.Garage = garage;

        // The drag area lies behind every garage button, over the stage.
        var drag = garage.AddChild(new SceneObject("Drag Area"));
        drag.Add(new ImageWidget { Color = Rgba.Clear, BlocksPointer = true }).Stretch(0, 96, 0, 0);
        orbit.touhes = drag.Add(new TouchField());

        Press(garage, menu, "Garage Back Button", "BACK", TopLeft, new Vector2(110, 54), new Vector2(180, 64), Palette.Danger, Icon.ArrowLeft, 26, nameof(MainMenu.OpenMenu));
        var namePill = Panel(garage, "Bus Name Pill", Top, new Vector2(0, 54), new Vector2(480, 64), Palette.Pill, 32);
        menu.busTitle = Label(namePill.Owner, "Bus Name", "", Center, Vector2.Zero, new Vector2(450, 52), 36, Palette.Text, bold: true);
        var inUse = Panel(garage, "In Use Mark", Top, new Vector2(0, 114), new Vector2(150, 38), Palette.Primary, 19);
        Label(inUse.Owner, "Caption", "IN USE", Center, Vector2.Zero, new Vector2(140, 32), 22, Rgba.White, bold: true);
        inUse.Owner.Active = false;
        var choice = garage.Add(new GarageChoice { menu = menu, inUseMark = inUse.Owner });

        menu.preVehicle = Press(garage, menu, "Previous Bus Button", "", Left, new Vector2(62, -40), new Vector2(84, 84), Palette.Secondary, Icon.ArrowLeft, 30, nameof(MainMenu.PreVehicle));
        menu.nextVehicle = Press(garage, menu, "Next Bus Button", "", Right, new Vector2(-62, -40), new Vector2(84, 84), Palette.Secondary, Icon.ArrowRight, 30, nameof(MainMenu.NextVehicle));
        // Left and Right step through the fleet as the arrows do; the focus moves up and down. Added before the
        // screen's focus, so they take the key first.
        garage.Add(new KeyShortcut { Key = Key.Left, ButtonNames = ["Previous Bus Button"], Swallow = true });
        garage.Add(new KeyShortcut { Key = Key.Right, ButtonNames = ["Next Bus Button"], Swallow = true });

        // The four bars: they only show the bus's values.
        // Bottom left, clear of the ad banner at the bottom centre.
        var bars = Panel(garage, "Specs", BottomLeft, new Vector2(210, -112), new Vector2(380, 192), Palette.Hud, 18);
        string[] labels = ["HANDLING", "BRAKES", "POWER", "TOP SPEED"];
        var fills = new SliderWidget[4];
        for (int i = 0; i < 4; i++)
        {
            float y = 34 + i * 42;
            Label(bars.Owner, labels[i] + " Label", labels[i], TopLeft, new Vector2(88, y), new Vector2(144, 34), 22, Palette.Muted, TextAlign.Left, bold: true);
            var o = bars.Owner.AddChild(new SceneObject(labels[i] + " Bar"));
            fills[i] = o.Add(new SliderWidget
            {
                MinValue = 0, MaxValue = 1, BlocksPointer = false, ShowHandle = false,
                TrackColor = new Rgba(20, 24, 34), FillColor = Palette.Title,
            });
            fills[i].Place(TopLeft, new Vector2(262, y), new Vector2(190, 18));
        }
        (menu.handlingFill, menu.brakesFill, menu.powerFill, menu.maxSpeedFill) = (fills[0], fills[1], fills[2], fills[3]);

        var question = BuyQuestionPanel(panels, garage, menu);
        menu.buyBtn = Button(garage, "Buy Button", "", BottomRight, new Vector2(-190, -76), new Vector2(320, 96), Palette.Accent, Icon.None, 30);
        menu.buyBtn.OnClick.Bind(menu, nameof(MainMenu.PlayButtonClickSound));
        menu.buyBtn.OnClick.Bind(question, nameof(BuyQuestion.Ask));
        var buy = menu.buyBtn.Owner;
        buy.AddChild(new SceneObject("Coin")).Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Coin, IconColor = Palette.Title, BlocksPointer = false })
            .Place(Left, new Vector2(40, 0), new Vector2(46, 46));
        menu.priceText = Label(buy, "Price", "0", Left, new Vector2(128, 0), new Vector2(120, 50), 36, Rgba.White, TextAlign.Left, bold: true);
        Label(buy, "Caption", "BUY", Right, new Vector2(-62, 0), new Vector2(110, 50), 36, Rgba.White, bold: true);
        menu.selectBtn = Press(garage, menu, "Select Button", "SELECT", BottomRight, new Vector2(-190, -76), new Vector2(320, 96), Palette.Primary, Icon.Check, 38, nameof(MainMenu.OnBusSelect));
        menu.selectBtn.OnClick.Bind(choice, nameof(GarageChoice.Remember));
    }

    /// <summary>The question BUY asks first, on the panels' layer, and the garage's word once a bus is bought.</summary>
    private static BuyQuestion BuyQuestionPanel(SceneObject panels, SceneObject garage, MainMenu menu)
    {
        var (panel, card) = Modal(panels, "Buy Panel", "BUY THIS BUS?", new Vector2(660, 320));
        var text = Label(card, "Question", "", Top, new Vector2(0, 136), new Vector2(600, 44), 30, Palette.Text);
        var notice = Panel(garage, "Bought Notice", Top, new Vector2(0, 176), new Vector2(520, 60), Palette.Pill, 30);
        var noticeText = Label(notice.Owner, "Text", "", Center, Vector2.Zero, new Vector2(500, 48), 30, Palette.Title, bold: true);
        notice.Owner.Active = false;
        // On the garage, which is shown while the notice counts down.
        var question = garage.Add(new BuyQuestion { menu = menu, panel = panel, question = text, notice = notice.Owner, noticeText = noticeText });
        (string Name, string Caption, Rgba Color, Icon Icon, float X, string Operation)[] answers =
            [("Buy No Button", "NO", Palette.Secondary, Icon.None, -130, nameof(BuyQuestion.No)),
             ("Buy Yes Button", "BUY", Palette.Accent, Icon.Coin, 130, nameof(BuyQuestion.Yes))];
        foreach (var a in answers)
        {
            var b = Button(card, a.Name, a.Caption, Bottom, new Vector2(a.X, -60), new Vector2(220, 76), a.Color, a.Icon, 32);
            b.OnClick.Bind(menu, nameof(MainMenu.PlayButtonClickSound));
            b.OnClick.Bind(question, a.Operation);
        }
        return question;
    }

    // ---------------- panels ----------------

    private static void Panels(SceneObject ui, MainMenu menu)
    {
        menu.RewardPanel = RewardPanel(ui, menu, nameof(MainMenu.Button_WatchReward), nameof(MainMenu.BackButton));

        var (notEnough, notEnoughCard) = Modal(ui, "Not Enough Coins Panel", "NOT ENOUGH COINS", new Vector2(660, 360));
        Label(notEnoughCard, "Body", "This bus costs more than you have.", Top, new Vector2(0, 128), new Vector2(600, 40), 28, Palette.Text);
        Label(notEnoughCard, "Body 2", "Watch a short video to get 500 coins?", Top, new Vector2(0, 172), new Vector2(600, 40), 28, Palette.Muted);
        var watch = Press(notEnoughCard, menu, "Watch Video Button", "WATCH", Bottom, new Vector2(130, -66), new Vector2(230, 76), Palette.Primary, Icon.Video, 30, nameof(MainMenu.BackButton), notEnough);
        watch.OnClick.Bind(menu, nameof(MainMenu.FreeCash_RewradVideo));
        Press(notEnoughCard, menu, "Not Enough Close Button", "CLOSE", Bottom, new Vector2(-130, -66), new Vector2(230, 76), Palette.Danger, Icon.Close, 28, nameof(MainMenu.BackButton), notEnough);
        menu.rewardPnl = notEnough;

        // Settings: the panel and its close button; the settings themselves are placed in "Content".
        var (settings, settingsCard) = Modal(ui, "SettingPanel", "SETTINGS", SettingsScreen.CardSize);
        SettingsScreen.Fill(settings, Group(settingsCard, "Content"), classicMenu: true);
        Press(settingsCard, menu, "Settings Close Button", "CLOSE", Bottom, SettingsScreen.ClosePosition, SettingsScreen.CloseSize, Palette.Danger, Icon.Close, 28, nameof(MainMenu.BackButton), settings);
        menu.SettingPanel = settings;

        var (privacy, privacyCard) = Modal(ui, "PrivacyPolicyPanel", "PRIVACY", new Vector2(680, 360));
        Label(privacyCard, "Body", "Busway shows ads to stay free.", Top, new Vector2(0, 128), new Vector2(620, 40), 28, Palette.Text);
        Label(privacyCard, "Body 2", "The policy says what they use and why.", Top, new Vector2(0, 172), new Vector2(620, 40), 28, Palette.Muted);
        Press(privacyCard, menu, "Read Policy Button", "READ POLICY", Bottom, new Vector2(130, -66), new Vector2(250, 76), Palette.Secondary, Icon.Info, 26, nameof(MainMenu.PrivacyPolicy));
        Press(privacyCard, menu, "Privacy Close Button", "CLOSE", Bottom, new Vector2(-130, -66), new Vector2(230, 76), Palette.Danger, Icon.Close, 28, nameof(MainMenu.BackButton), privacy);
        menu.PrivacyPolicyPanel = privacy;

        var (exit, exitCard) = Modal(ui, "ExitPanel", "EXIT GAME?", new Vector2(560, 300));
        Label(exitCard, "Body", "Your progress is saved.", Top, new Vector2(0, 124), new Vector2(500, 40), 28, Palette.Text);
        Press(exitCard, menu, "No Button", "NO", Bottom, new Vector2(-120, -60), new Vector2(200, 76), Palette.Secondary, Icon.None, 32, nameof(MainMenu.BackButton), exit);
        Press(exitCard, menu, "Yes Button", "YES", Bottom, new Vector2(120, -60), new Vector2(200, 76), Palette.Danger, Icon.Exit, 32, nameof(MainMenu.Exit));
        menu.ExitPanel = exit;
    }
}
