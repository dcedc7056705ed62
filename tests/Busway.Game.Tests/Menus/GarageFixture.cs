/*
 * Builds a garage by hand for tests that call MainMenu's methods directly. The constructor clears
 * the statics, registers three scenes, installs the recording platform, seeds the store and only
 * then starts "MainMenu", so the scene's components find the seeded values. Build fills Menu, Bars
 * and Buses while the scene is made, and tests read the results through those and the small
 * properties. Dispose clears the statics again for the next test.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Menus;
using Busway.Game.State;
using Busway.Game.Tests.Career;

namespace Busway.Game.Tests.Menus;

/// <summary>
/// A small garage: a wallet, a MainMenu with three buses (free, 300, 1000 unless told otherwise), its four bars,
/// buttons, texts and panels, in a build of "Splash", "MainMenu" and "LevelSelection". Resets the statics.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public readonly RecordingPlatform Platform = new();
    public readonly HeadlessHost Host;
    public MainMenu Menu = null!;
    public SceneObject[] Buses = [];
    public SliderWidget[] Bars = [];

    public GarageFixture(int[]? prices = null, bool[]? owned = null, Action<KeyValueStore>? seed = null,
        bool wallet = true, float fixedDelta = 1f / 60f, (float H, float B, float P, float M)[]? specs = null)
    {
        // The length of prices sets the number of buses; owned needs at least as many entries,
        // while specs may be shorter.
        prices ??= [0, 300, 1000];
        owned ??= [true, false, false];
        specs ??= [(0.9f, 0.8f, 0.7f, 0.6f), (0.2f, 0.4f, 0.6f, 0.8f), (0.5f, 0.5f, 0.5f, 0.5f)];
        // Statics outlive a host, so values left by an earlier test would otherwise reach this
        // menu.
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = 0;
        var catalog = new SceneCatalog()
            .Add("Splash", s => s.Add("Splash"))
            .Add("MainMenu", s => Build(s, prices, owned, specs, wallet))
            .Add("LevelSelection", s => s.Add("Levels"));
        Host = new HeadlessHost(catalog, new WorldOptions { Seed = 2 }, fixedDelta);
        Platform.InstallIn(Host.World);
        // Seeding has to come before Start: ownership and balance are taken from the store as the
        // menu comes up.
        seed?.Invoke(Host.World.Store);
        Host.Start("MainMenu");
        Host.Step();
    }

    public KeyValueStore Store => Host.World.Store;
    public int Money => Store.GetInt("Money");
    /// <summary>
    /// Looks at the whole parent chain, so a button under a hidden parent does not count as shown;
    /// neither does a null one.
    /// </summary>
    public bool Shows(ButtonWidget? b) => b is not null && b.Owner.ActiveInTree;
    /// <summary>
    /// Gives the first active bus, or −1 when none is; a second active bus would go unnoticed here.
    /// </summary>
    public int ShownBus => Array.FindIndex(Buses, b => b.Active);

    private void Build(Scene s, int[] prices, bool[] owned, (float H, float B, float P, float M)[] specs, bool wallet)
    {
        if (wallet) s.Add("Wallet").Add(new MoneyManager());
        var ui = s.Add("UI");
        ui.Add(new UiLayer());
        // Buttons and texts hang directly under the UI object, not under "Garage", so hiding that
        // panel does not hide them.
        SceneObject Obj(string name, bool active = true) => ui.AddChild(new SceneObject(name) { Active = active });
        ButtonWidget Btn(string name, float x) { var b = Obj(name).Add(new ButtonWidget()); b.Place(Vector2.Zero, new Vector2(x, 600), new Vector2(80, 60)); return b; }
        TextWidget Txt(string name) => Obj(name).Add(new TextWidget());

        Menu = s.Add("Menu").Add(new MainMenu
        {
            Main = Obj("Main"), Garage = Obj("Garage", false),
            MainMenuCamera = s.Add("Main Camera"), GarageCamera = s.Add("Garage Camera"),
            preVehicle = Btn("Previous", 100), nextVehicle = Btn("Next", 300), selectBtn = Btn("Select", 500), buyBtn = Btn("Buy", 700),
            priceText = Txt("Price"), currency = Txt("Currency"),
            rewardPnl = Obj("Not Enough", false), RewardPanel = Obj("Reward Panel", false),
        });
        Bars = new SliderWidget[4];
        for (int i = 0; i < 4; i++) Bars[i] = Obj("Bar " + i).Add(new SliderWidget { BlocksPointer = false });
        (Menu.handlingFill, Menu.brakesFill, Menu.powerFill, Menu.maxSpeedFill) = (Bars[0], Bars[1], Bars[2], Bars[3]);

        Buses = new SceneObject[prices.Length];
        for (int i = 0; i < Buses.Length; i++)
        {
            // Buses start hidden, so one that shows was switched on by the menu.
            var bus = s.Add(new SceneObject("Bus " + i) { Active = false });
            bus.Add(new PhysicsBody { IsKinematic = true });
            // The name is also the store key for ownership: bus 1 is kept under "Bus_1".
            bus.Add(new VehicleLockingDetail { vehName = "Bus_" + i, vehPrice = prices[i], unlock = owned[i] });
            // Wraps around a short specs list: with the three defaults, bus 3 gets the values of
            // bus 0.
            var (h, b, p, m) = specs[i % specs.Length];
            bus.Add(new VehicleSpecs { handling = h, brakes = b, power = p, maxSpeed = m });
            Buses[i] = bus;
        }
        Menu.Buses = Buses;
    }

    public void Dispose()
    {
        MoneyManager.Instance = null;
        MainMenu.busIndex = 0;
        GameConstants.slctdBus = 0;
    }
}
