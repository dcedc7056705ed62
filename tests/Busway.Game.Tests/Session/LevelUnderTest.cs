using Busway.Engine;
using Busway.Game.Parking;
using Busway.Game.Session;
using Busway.Game.Tests.Career;
using Busway.Game.Tests.Parking;

namespace Busway.Game.Tests.Session;

/// <summary>
/// A running level of either mode behind one set of player actions, so one table of cases checks what both
/// modes share. Career is the small career scene, parking the small parking scene, both after their first frame.
/// </summary>
internal sealed class LevelUnderTest : IDisposable
{
    private readonly CareerWorld? _career;
    private readonly ParkingFixture? _parking;

    /// <param name="prepare">Runs before the level's scene is created (to watch its session from the start).</param>
    public LevelUnderTest(LevelMode mode, int level = 0, Action<KeyValueStore>? seed = null, Action<World>? prepare = null)
    {
        Mode = mode;
        if (mode == LevelMode.Career)
        {
            _career = new CareerWorld(level);
            seed?.Invoke(_career.Store);
            prepare?.Invoke(_career.World);
            _career.Start();
        }
        else
        {
            _parking = new ParkingFixture(level, seed: seed, prepare: prepare);
            _parking.Host.Step();
        }
    }

    public LevelMode Mode { get; }
    public HeadlessHost Host => _career?.Host ?? _parking!.Host;
    public World World => Host.World;
    public KeyValueStore Store => World.Store;
    public RecordingPlatform Platform => _career?.Platform ?? _parking!.Platform;
    public LevelSession Session => _career is not null ? _career.Manager.Session : _parking!.Manager.Session;
    public SceneObject CompletePanel => _career?.CompletePanel ?? _parking!.CompletePanel;
    public SceneObject RewardButton => _career?.RewardButton ?? _parking!.RewardButton;
    public TextWidget Cash => _career?.Cash ?? _parking!.CashText;
    public SceneObject Bus => _career?.Bus ?? _parking!.ActiveBus;
    public int Money => Store.GetInt("Money");

    /// <summary>The scene the mode's controller runs in.</summary>
    public string LevelScene => Mode == LevelMode.Career ? "GamePlay" : "ParkingMode";

    /// <summary>The controller now in the scene (a reload makes a new one).</summary>
    public object Controller => _career is not null ? _career.Manager : _parking!.Manager;

    public void Complete()
    {
        if (_career is not null) _career.Manager.LevelComplete();
        else _parking!.Manager.OpenPanel(AllPanels.Complete);
    }

    public void Fail()
    {
        if (_career is not null) _career.Manager.LevelFailed();
        else _parking!.Manager.OpenPanel(AllPanels.Fail);
    }

    /// <summary>The pause button of the level's screen.</summary>
    public void Pause()
    {
        if (_career is not null) _career.Manager.LevelPause();
        else _parking!.Manager.OpenPanel(AllPanels.Pause);
    }

    public void Resume()
    {
        if (_career is not null) _career.Manager.ResumeGame();
        else _parking!.Manager.ResumeGame();
    }

    public void WatchReward()
    {
        if (_career is not null) _career.Manager.Button_WatchReward();
        else _parking!.Manager.Button_WatchReward();
    }

    public void Next()
    {
        if (_career is not null) _career.Manager.NextLevel();
        else _parking!.Manager.Next();
    }

    public void Home()
    {
        if (_career is not null) _career.Manager.HomeLevel();
        else _parking!.Manager.Home();
    }

    public void Dispose()
    {
        _career?.Dispose();
        _parking?.Dispose();
    }
}
