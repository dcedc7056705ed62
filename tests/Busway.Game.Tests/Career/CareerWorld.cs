/*
 * Gives career tests a playable scene built in code. The constructor sets the selected level and
 * bus and registers the scenes, but "GamePlay" is built only when the host starts it, so options
 * can be changed until then. BuildGamePlay stores what it makes in the public fields and wires the
 * same objects into one BusController per bus and one GameManager. A test then calls Start, and
 * ArriveAt followed by FinishStop for each stop, and reads the fields or the recorded platform
 * calls.
 */
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Packages.Doors;
using Busway.Packages.Paths;
using Busway.Packages.Vehicle;

namespace Busway.Game.Tests.Career;

/// <summary>
/// A small career scene: ten levels with their stops, route segments and passengers, a few buses, the HUD
/// and the result panels, in a build of "Splash", "MainMenu", "LevelSelection" and "GamePlay".
/// Resets the run-wide statics when disposed.
/// </summary>
public sealed class CareerWorld : IDisposable
{
    public const int LevelCount = 10;
    public const float BusHeight = 0.5f;
    /// <summary>
    /// Indexed by level from 0, so it needs at least LevelCount entries. Level 2, for example, has
    /// 2 stops and therefore 3 route segments.
    /// </summary>
    public static readonly int[] StopsPerLevel = [1, 1, 2, 3, 3, 2, 3, 3, 2, 3];

    public readonly RecordingPlatform Platform = new();

    // Authoring options, read when "GamePlay" is built.
    public int BusCount = 3;
    public float StartTime = 150f;
    /// <summary>
    /// In seconds. It is copied into the passenger groups when the scene is built and read again in
    /// FinishStop, so changing it after Start would make the two disagree.
    /// </summary>
    public float CutScene = 3f;
    /// <summary>
    /// Only sets HaveTwoDoors on the controllers; every bus gets both door objects either way.
    /// </summary>
    public bool TwoDoors;
    public bool LastBusWithoutAudio;
    /// <summary>
    /// Sizes the paths, seats, movers and animators together, so that index i means the same
    /// passenger in each of them. With 1, the only passenger starts hidden.
    /// </summary>
    public int PassengerCount = 2;

    /// <summary>Added to the "LevelSelection" scene when it is built.</summary>
    public Action<Scene>? LevelSelectionContent;

    // What the latest build of "GamePlay" made.
    public GameManager Manager = null!;
    public SceneObject[] Buses = [];
    public SceneObject[] Levels = [];
    public SceneObject[] Spawns = [];
    public SceneObject[][] Stops = [];
    public SceneObject[][] Segments = [];
    public SceneObject[][] Figures = [];
    public WaypointPath[] Paths = [];
    public SceneObject CompletePanel = null!, FailedPanel = null!, PausePanel = null!, RewardButton = null!, Controls = null!;
    public FollowCamera Follow = null!;
    public TextWidget Timer = null!, Cash = null!;

    /// <summary>
    /// Level and bus count from 0. The scene callbacks run later, which lets an object initializer
    /// still set the options after this constructor has returned.
    /// </summary>
    public CareerWorld(int level = 0, int bus = 0, float fixedDelta = 1f / 60f)
    {
        GameConstants.slctdLvl = level;
        GameConstants.slctdBus = bus;
        var catalog = new SceneCatalog()
            .Add("Splash", s => s.Add("Splash"))
            .Add("MainMenu", s => s.Add("MainMenu"))
            .Add("LevelSelection", s => LevelSelectionContent?.Invoke(s))
            .Add("GamePlay", BuildGamePlay);
        Host = new HeadlessHost(catalog, new WorldOptions { Seed = 7 }, fixedDelta);
        // Installed before any scene starts, so calls made during the first frame, such as the
        // gameplay music, are recorded too.
        Platform.InstallIn(World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public KeyValueStore Store => World.Store;

    /// <summary>
    /// Looks up the active bus on every read, so it follows the manager's choice. It needs a built
    /// scene, as do the shortcuts below that go through it.
    /// </summary>
    public SceneObject Bus => Buses[Manager.actBusInd];
    public BusController Stopper => Bus.Get<BusController>()!;
    public SceneObject BusCamera => Stopper.BusCamera!;
    public DoorTween Door => Stopper.door!;
    public DoorTween Door2 => Stopper.door2!;
    public Passengers Group(int level) => Stopper.passengers[level];

    /// <summary>Loads "GamePlay" and runs its first frame, so the controller has started.</summary>
    public CareerWorld Start()
    {
        Host.Start("GamePlay");
        Host.Step();
        return this;
    }

    /// <summary>Puts the bus next to the stop (not on it) and runs the frame whose physics step finds the contact.</summary>
    public void ArriveAt(SceneObject stop)
    {
        // The trigger is 4 m square on the ground, reaching 2 m from its centre, so offsets of 0.7
        // and 0.9 put the bus well inside it but clearly off its middle. The height is kept.
        Bus.Position = new Vector3(stop.Position.X + 0.7f, Bus.Position.Y, stop.Position.Z - 0.9f);
        Host.Step();
    }

    /// <summary>Steps until the stop's cut-scene wait has ended (the frame it ends included).</summary>
    public void FinishStop()
    {
        // The limit is the wait in frames plus 10 spare: 3 s at 0.25 s a frame gives 12 + 10 = 22.
        // Call it only while the cut-scene runs, because a hidden bus camera already satisfies the
        // condition.
        bool ended = Host.StepUntil(() => !BusCamera.Active || CompletePanel.Active, (int)(CutScene / Host.FixedDelta) + 10);
        Assert.True(ended, "the stop did not end after its cut-scene time");
    }

    private void BuildGamePlay(Scene scene)
    {
        var hud = scene.Add("Hud");
        hud.Add(new UiLayer());
        Timer = hud.AddChild("Timer", Vector3.Zero).Add(new TextWidget());
        Controls = hud.AddChild("Controls", Vector3.Zero);
        CompletePanel = Panel(hud, "LevelCompletePanel");
        Cash = CompletePanel.AddChild("Cash", Vector3.Zero).Add(new TextWidget());
        RewardButton = CompletePanel.AddChild("DoubleReward", Vector3.Zero);
        RewardButton.Add(new ButtonWidget());
        FailedPanel = Panel(hud, "LevelFailedPanel");
        PausePanel = Panel(hud, "LevelPausePanel");

        var cameraObject = scene.Add("VehicleCamera");
        cameraObject.Add(new ViewCamera());
        Follow = cameraObject.Add(new FollowCamera());

        Paths = new WaypointPath[PassengerCount];
        for (int i = 0; i < PassengerCount; i++)
        {
            var path = scene.Add($"Path{i}");
            var p = path.Add(new WaypointPath());
            p.Waypoints.Add(path.AddChild("A", new Vector3(10 + i, 0, 3)));
            p.Waypoints.Add(path.AddChild("B", new Vector3(14 + i, 0, 3)));
            Paths[i] = p;
        }

        Levels = new SceneObject[LevelCount];
        Spawns = new SceneObject[LevelCount];
        Stops = new SceneObject[LevelCount][];
        Segments = new SceneObject[LevelCount][];
        Figures = new SceneObject[LevelCount][];
        // Kept by level and passenger while the figures are made, because the buses built further
        // down need them for their groups.
        var movers = new PathMover[LevelCount][];
        var animators = new StateAnimator[LevelCount][];
        for (int l = 0; l < LevelCount; l++)
        {
            var level = Levels[l] = scene.Add($"Level{l}");
            // Position and heading differ per level, so a test can tell whose spawn point was
            // used: level 3 has x = 8 and a heading of 30 degrees.
            Spawns[l] = scene.Add(new SceneObject($"Spawn{l}", new Vector3(5 + l, BusHeight, -40), Rotations.AboutY(10 * l)));
            int stops = StopsPerLevel[l];
            Stops[l] = new SceneObject[stops];
            for (int k = 0; k < stops; k++)
            {
                // Stops lie 30 m apart along z: 30, 60, 90.
                var stop = level.AddChild($"Stop{k}", new Vector3(0, 0, 30 * (k + 1)), Rotations.AboutY(90));
                stop.Tag = BusController.StopTag;
                stop.Add(new Collider { IsTrigger = true, Size = new Vector3(4, 3, 4) });
                Stops[l][k] = stop;
            }
            // One segment more than there are stops, so there is one before the first stop and one
            // after each. Only segment 0 starts active.
            Segments[l] = new SceneObject[stops + 1];
            for (int k = 0; k <= stops; k++)
            {
                Segments[l][k] = level.AddChild($"Segment{k}", Vector3.Zero);
                Segments[l][k].Active = k == 0;
            }
            Figures[l] = new SceneObject[PassengerCount];
            movers[l] = new PathMover[PassengerCount];
            animators[l] = new StateAnimator[PassengerCount];
            for (int i = 0; i < PassengerCount; i++)
            {
                // The last passenger of every level waits hidden until a stop shows it.
                var figure = level.AddChild($"Passenger{i}", new Vector3(-6 - i, 0, 20));
                figure.Active = i < PassengerCount - 1;
                // Speed 0 keeps the figure in place until something gives it a speed.
                movers[l][i] = figure.Add(new PathMover { Speed = 0f });
                animators[l][i] = figure.Add(new StateAnimator());
                Figures[l][i] = figure;
            }
        }

        Buses = new SceneObject[BusCount];
        for (int b = 0; b < BusCount; b++)
        {
            var bus = Buses[b] = scene.Add(new SceneObject($"Bus{b}", new Vector3(0, BusHeight, -80)));
            var body = bus.Add(new PhysicsBody());
            bus.Add(new Collider { Size = new Vector3(2.5f, 3f, 10f) });
            bus.Add(new BusDriveController());
            if (!(LastBusWithoutAudio && b == BusCount - 1)) bus.AddChild("All Audio Sources", Vector3.Zero);
            var door = bus.AddChild("Door", new Vector3(1.2f, 1, 4)).Add(new DoorTween());
            var door2 = bus.AddChild("Door2", new Vector3(1.2f, 1, -2)).Add(new DoorTween());
            var cutCamera = bus.AddChild("BusCamera", new Vector3(0, 3, -10));
            cutCamera.Add(new ViewCamera { Priority = 1 });
            cutCamera.Add(new CameraController { target = bus });
            // Starts hidden, since tests read this camera's active state to tell whether a
            // cut-scene is running.
            cutCamera.Active = false;
            var exit = bus.AddChild("ExitPoint", new Vector3(-2.5f, 0, 4), Rotations.AboutY(-90));
            var seats = new SceneObject[PassengerCount];
            for (int i = 0; i < PassengerCount; i++) seats[i] = bus.AddChild($"Seat{i}", new Vector3(0.8f * i, 1, 1));
            // Each bus has its own group objects and seats, but the groups of one level share the
            // same figures across all buses, so moving a passenger for one bus moves it for the
            // others.
            var groups = new Passengers[LevelCount];
            for (int l = 0; l < LevelCount; l++)
                groups[l] = new Passengers { Passenger = movers[l], passAnimator = animators[l], sitPoint = seats, CutSceneDisableCamera = CutScene };
            bus.Add(new BusController
            {
                passengers = groups,
                PathManagers = Paths,
                door = door,
                door2 = door2,
                BusCamera = cutCamera,
                myRig = body,
                ExitPoint = exit,
                HaveTwoDoors = TwoDoors,
            });
        }

        // Added last, because the initializer copies the references held in the fields at this
        // moment; anything built afterwards would be handed over as null or empty.
        var manager = scene.Add("GameManager");
        Manager = manager.Add(new GameManager
        {
            vehicleCamera = Follow,
            vehicleCanvas = Controls,
            AllBuses = Buses,
            AllLevels = Levels,
            _levelSubParts = Segments.Select(s => new LevelSubParts { partNum = s }).ToArray(),
            spawnPoint = Spawns,
            LevelCompletePanel = CompletePanel,
            LevelFailedPanel = FailedPanel,
            LevelPausePanel = PausePanel,
            startTime = StartTime,
            timerText = Timer,
            levelComplete = Cash,
            Button_Reward = RewardButton,
        });
    }

    private static SceneObject Panel(SceneObject hud, string name)
    {
        var panel = hud.AddChild(name, Vector3.Zero);
        // Hidden from the start, so an active panel in a test means that the game has shown it.
        panel.Active = false;
        return panel;
    }

    public void Dispose()
    {
        // These statics would otherwise keep pointing at this world's objects and pass its
        // selection on to the next test.
        GameManager.Instance = null;
        LevelSelectionmy.Instance = null;
        GameConstants.slctdBus = 0;
        GameConstants.slctdLvl = 0;
        GameConstants.parkingLevel = 0;
    }
}
