/*
 * Builds a headless world whose ParkingMode scene is made by Build, and keeps references to its
 * objects so that tests can act on them and read them back. The constructor writes the chosen
 * level and bus to static game state, registers the scenes, installs the recording platform, runs
 * the optional hooks and only then starts the scene. A replay loads the scene through Build again,
 * which replaces the references held here. Because the selection is static, one fixture should be
 * in use at a time and be disposed before the next.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Parking;

/// <summary>
/// A small parking scene: a controller with three level templates (level 2 has an intro whose state is chosen
/// per test), two buses, the three panels, a loader and a health bar per bus.
/// </summary>
internal sealed class ParkingFixture : IDisposable
{
    public static readonly Vector3 BusSize = new(2.5f, 3f, 10f);

    /// <summary>
    /// Records the calls made to the platform in order, so tests can compare whole sequences.
    /// </summary>
    public readonly RecordingPlatform Platform = new();
    public readonly HeadlessHost Host;

    /// <summary>
    /// The null-forgiving fields from here on are filled by Build while the constructor starts the
    /// scene, so they are set before a test sees them.
    /// </summary>
    public ParkingManager Manager = null!;
    public readonly List<SceneObject> Templates = [];
    public SceneObject LevelParent = null!, Camera = null!, CompletePanel = null!, FailPanel = null!, PausePanel = null!, RewardButton = null!, LoadingPanel = null!;
    public TextWidget CashText = null!;
    public ImageWidget LoadingBar = null!;
    public FollowCamera Follow = null!;
    public readonly List<SceneObject> Buses = [];

    /// <summary>
    /// Kept as fields because Build runs as a catalogue callback and may run again on a reload,
    /// long after the constructor's arguments are gone.
    /// </summary>
    private readonly float _introDuration;
    private readonly bool _introLoops;
    private readonly bool _useHealth;

    /// <summary>
    /// Levels 0 to 2 have a template and buses are 0 or 1; a higher level exercises the missing
    /// template. The seed hook gets the store and the prepare hook the whole world, both before the
    /// scene exists.
    /// </summary>
    public ParkingFixture(int level = 0, int bus = 0, float introDuration = 2f, bool introLoops = false, bool useHealth = false,
        Action<KeyValueStore>? seed = null, Action<World>? prepare = null)
    {
        // The static selection has to be in place before Host.Start, since the scene reads it as
        // it comes up.
        GameConstants.parkingLevel = level;
        GameConstants.slctdBus = bus;
        LevelSelectionmy.Instance = null;
        _introDuration = introDuration;
        _introLoops = introLoops;
        _useHealth = useHealth;

        var catalog = new SceneCatalog()
            .Add("MainMenu", s => s.Add("Menu"))
            .Add("LevelSelection", s => s.Add("Levels"))
            .Add("ParkingMode", Build);
        Host = new HeadlessHost(catalog, new WorldOptions { Seed = 1 });
        Platform.InstallIn(Host.World);
        seed?.Invoke(Host.World.Store);
        prepare?.Invoke(Host.World);
        Host.World.Scenes.BackgroundLoadSeconds = 0.5f;
        Host.Start("ParkingMode");
    }

    public World World => Host.World;
    /// <summary>
    /// Looks the bus up on each read, so it follows both a changed selection and a rebuilt scene.
    /// </summary>
    public SceneObject ActiveBus => Buses[GameConstants.slctdBus];
    public BusParkingHandler Handler(int bus) => Buses[bus].Get<BusParkingHandler>()!;

    private void Build(Scene scene)
    {
        // Without clearing, a replay would leave six templates and four buses, and index 0 would
        // still point into the old scene.
        Templates.Clear();
        Buses.Clear();
        // Templates stay outside the scene; the manager receives them as a list and places its own
        // copy, so a test can compare copy and template.
        for (int i = 0; i < 3; i++) Templates.Add(Level(i, hasIntro: i == 2));

        var ui = scene.Add(new SceneObject("Canvas"));
        ui.Add(new UiLayer());
        CompletePanel = Panel(ui, "Complete");
        FailPanel = Panel(ui, "Fail");
        PausePanel = Panel(ui, "Pause");
        RewardButton = CompletePanel.AddChild(new SceneObject("Double"));
        RewardButton.Add(new ButtonWidget());
        CashText = CompletePanel.AddChild(new SceneObject("Cash")).Add(new TextWidget());
        LoadingPanel = Panel(ui, "Loading", active: true);
        LoadingBar = LoadingPanel.AddChild(new SceneObject("Bar")).Add(new ImageWidget { Fill = FillMethod.Horizontal });
        var loader = ui.Add(new LoadingHandler { LoadingPanel = LoadingPanel, loadingImg = LoadingBar });

        // The parent stands 50 units from the origin, so a level that wrongly picked up its offset
        // would no longer match its template's position.
        LevelParent = scene.Add(new SceneObject("Levels", new Vector3(0, 0, 50)));
        Camera = scene.Add(new SceneObject("Camera"));
        Camera.Add(new ViewCamera());
        Follow = Camera.Add(new FollowCamera());

        var controller = scene.Add(new SceneObject("Parking"));
        // Created after the loader and panels it refers to, and before the buses, whose handlers
        // need a reference to it.
        Manager = controller.Add(new ParkingManager
        {
            loadingHandler = loader,
            LevelPrefabs = [.. Templates],
            levelParent = LevelParent,
            vehicleCamera = Follow,
            CompletePanel = CompletePanel,
            FailPanel = FailPanel,
            PausePanel = PausePanel,
            Button_Reward = RewardButton,
            levelComplete = CashText,
        });

        for (int i = 0; i < 2; i++)
        {
            // Buses wait at x = -200 and x = -220, well away from the levels at x = 0, 40 and 80,
            // so a bus that was never placed is easy to recognise.
            var bus = scene.Add(new SceneObject("Bus " + i, new Vector3(-200 - 20 * i, 0, 0)));
            bus.Add(new PhysicsBody());
            // Half of the height of 3 is 1.5, so the box's underside lies at the bus's origin
            // height.
            bus.Add(new Collider { Center = new Vector3(0, 1.5f, 0), Size = BusSize });
            bus.Add(new BusDriveController());
            var bar = ui.AddChild(new SceneObject("Health " + i));
            bar.Add(new ImageWidget());
            // Starting at 0.3, neither empty nor full, lets a test tell a fill that was written
            // from one left alone.
            var fill = bar.AddChild(new SceneObject("Fill")).Add(new ImageWidget { Fill = FillMethod.Horizontal, FillAmount = 0.3f });
            bus.Add(new BusParkingHandler { ParkingManager_ = Manager, useHealth = _useHealth, busHealth = 30f, healthBar = bar, healthBarFill = fill });
            Manager.AllBuses.Add(bus);
            Buses.Add(bus);
        }
    }

    /// <summary>
    /// Gives each level its own position and turn: level 1 stands at x = 40 turned 30 degrees, and
    /// its start adds 90, so a bus placed there must face 120 degrees.
    /// </summary>
    private SceneObject Level(int i, bool hasIntro)
    {
        var root = new SceneObject("Level " + i, new Vector3(40 * i, 0, 0), Rotations.AboutY(30 * i));
        var start = root.AddChild("Start", new Vector3(0, 0, 5), Rotations.AboutY(90));
        var plm = root.Add(new ParkingLevelManager { startPos = start, haveCutscene = hasIntro });
        if (hasIntro)
        {
            // Starts inactive, so the intro and its camera show only once the manager switches
            // them on.
            var cut = root.AddChild(new SceneObject("Intro", new Vector3(0, 20, 0)) { Active = false });
            cut.Add(new ViewCamera { Priority = 5 });
            var anim = cut.Add(new StateAnimator());
            anim.AddState("Sweep", _introDuration, _introLoops);
            plm.cutScene = cut;
            plm.anim = anim;
        }
        return root;
    }

    private static SceneObject Panel(SceneObject ui, string name, bool active = false)
    {
        var o = ui.AddChild(new SceneObject(name) { Active = active });
        o.Add(new ImageWidget()).Stretch();
        return o;
    }

    /// <summary>Drops a solid or trigger box with a tag onto the active bus; its contact is reported in the next physics step.</summary>
    public SceneObject DropOnBus(string tag, bool trigger, Vector3? offset = null)
    {
        // The offset is in world axes and does not turn with the bus. With none given, the
        // one-unit cube sits at the bus's origin and overlaps its collider from the start.
        var o = World.Scenes.Active.Add(new SceneObject(tag + " box", ActiveBus.Position + (offset ?? Vector3.Zero)) { Tag = tag });
        o.Add(new Collider { Center = new Vector3(0, 0.5f, 0), Size = new Vector3(1, 1, 1), IsTrigger = trigger });
        return o;
    }

    public int Money => World.Store.GetInt("Money");

    /// <summary>
    /// Puts the static state back to its defaults so the next test does not inherit this one's
    /// level, bus or progression screen.
    /// </summary>
    public void Dispose()
    {
        LevelSelectionmy.Instance = null;
        GameConstants.parkingLevel = 0;
        GameConstants.slctdBus = 0;
    }
}
