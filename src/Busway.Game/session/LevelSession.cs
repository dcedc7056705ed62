using Busway.Engine;
using Busway.Game.Driving;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Session;

/// <summary>
/// What a level of either mode has in common, from the bus being placed to leaving the scene: its state and the
/// time scale with it, the reward and the doubling video, the ads the level screens ask for at these moments,
/// the progress a completion records, and the way out. The level controllers keep their panels and their own
/// steps and call these in their order.
///
/// Events, each raised last in the step that causes it, on the main thread: <see cref="Started"/> once the bus is
/// placed (after a parking intro), <see cref="Paused"/> and <see cref="Resumed"/> around the pause panel, and
/// <see cref="Finished"/> once, on the first result.
/// </summary>
public sealed class LevelSession
{
    private readonly Component _owner;
    private readonly Func<float?>? _timeLeft;
    private double _startedAt;
    private int _knocksAtStart;

    /// <param name="owner">The level's controller: the session lives and dies with its scene.</param>
    /// <param name="timeLeft">The level's clock, for a mode that has one.</param>
    public LevelSession(Component owner, LevelMode mode, Func<float?>? timeLeft = null)
    {
        _owner = owner;
        _timeLeft = timeLeft;
        World = owner.World;
        Mode = mode;
        Rules = LevelRules.For(mode);
        Level = SelectedLevel;
        _startedAt = World.Clock.Time;
        World.LevelSessions.Open(this);
    }

    public World World { get; }
    public LevelMode Mode { get; }
    public LevelRules Rules { get; }

    /// <summary>The level played, 0-based, as chosen when the scene was created.</summary>
    public int Level { get; }

    public LevelState State { get; private set; } = LevelState.Ready;

    /// <summary>The bus being driven, once placed.</summary>
    public SceneObject? Bus { get; private set; }

    /// <summary>Set by the first result.</summary>
    public LevelResult? Result { get; private set; }

    public bool IsOver => State is LevelState.Completed or LevelState.Failed;

    /// <summary>Seconds of game time since the bus was placed.</summary>
    public float TimeTaken => (float)(World.Clock.Time - _startedAt);

    /// <summary>Red signals the bus has been driven through since it was placed.</summary>
    public int RedLightRuns { get; private set; }

    public event Action<LevelSession>? Started;
    public event Action<LevelSession>? Paused;
    public event Action<LevelSession>? Resumed;
    public event Action<LevelResult>? Finished;

    /// <summary>The bus has just been driven through a red signal (the traffic tells it); no penalty of its own.</summary>
    public event Action<LevelSession>? RanRedLight;

    /// <summary>The mode's selection as it stands now; the progress steps read and advance it.</summary>
    public int SelectedLevel
    {
        get => Mode == LevelMode.Career ? GameConstants.slctdLvl : GameConstants.parkingLevel;
        private set
        {
            if (Mode == LevelMode.Career) GameConstants.slctdLvl = value;
            else GameConstants.parkingLevel = value;
        }
    }

    /// <summary>Index of the mode's last level.</summary>
    public int LastLevel => LevelLists.Count(Mode) - 1;

    /// <summary>The bus is in place and the player drives: the level's time starts now.</summary>
    public void Start(SceneObject? bus)
    {
        if (State != LevelState.Ready) return;
        Bus = bus;
        _startedAt = World.Clock.Time;
        _knocksAtStart = Knocks();
        State = LevelState.Running;
        Started?.Invoke(this);
    }

    /// <summary>The traffic saw the bus's front cross a stop line at red while the level ran.</summary>
    public void RecordRedLight()
    {
        if (State != LevelState.Running) return;
        RedLightRuns++;
        RanRedLight?.Invoke(this);
    }

    /// <summary>The pause panel with its ads, time stopped (and, where the mode says so, sound).</summary>
    public void Pause(SceneObject? panel)
    {
        World.Ads.ShowInterstitial(Rules.PausePlacement);
        World.Ads.ShowBanner();
        panel?.Show();
        if (Rules.PauseSilencesAudio) World.Audio.Paused = true;
        World.Clock.TimeScale = 0f;
        EnterPause();
    }

    /// <summary>The pause panel alone, with time and sound running behind it.</summary>
    public void PauseWithTimeRunning(SceneObject? panel)
    {
        World.Clock.TimeScale = 1f;
        panel?.Show();
        EnterPause();
    }

    public void Resume(SceneObject? panel)
    {
        World.Clock.TimeScale = 1f;
        World.Audio.Paused = false;
        panel?.Hide();
        if (State != LevelState.Paused) return;
        State = LevelState.Running;
        Resumed?.Invoke(this);
    }

    /// <summary>The complete panel, its ad, the reward (<paramref name="reward"/>, the controller's own step) and
    /// the progress the completion records.</summary>
    public void Complete(SceneObject? panel, Action reward)
    {
        panel?.Show();
        World.Ads.ShowInterstitial("Ad show on level complete");
        reward();
        if (Mode == LevelMode.Career) LevelSelectionmy.CountCareerCompletion(World.Store, SelectedLevel);
        // Recorded now, not only by the next-level button: a player who goes home or retries finds the next level
        // open. The last level opens nothing more, as the next-level button records nothing there.
        if (SelectedLevel < LastLevel) RecordCompletion(SelectedLevel + 1);
        else LevelSelectionmy.RecordLastLevelCleared(World, parking: Mode == LevelMode.Parking);
        if (Rules.CompletionCallsBannerAndMusic)
        {
            World.Ads.ShowBanner();
            World.ClipPlayer.PlayMusic("levelComplete");
        }
        if (Rules.ResultStopsTime) World.Clock.TimeScale = 0f;
        Finish(LevelOutcome.Completed);
    }

    public void Fail(SceneObject? panel)
    {
        panel?.Show();
        World.Ads.ShowInterstitial("Ad show on level failed");
        World.Ads.ShowBanner();
        World.ClipPlayer.PlayMusic("levelFailed");
        if (Rules.ResultStopsTime) World.Clock.TimeScale = 0f;
        Finish(LevelOutcome.Failed);
    }

    /// <summary>Adds the level reward and saves at once; returns the new balance.</summary>
    public int Reward() => Balance.AddLevelReward(World.Store);

    /// <summary>Offers the video that doubles the balance. The reward may arrive after the level's scene is gone:
    /// the doubled balance is still owed, only the panel is no longer there to show it.</summary>
    public void OfferDoubleReward(Action<int> showCash)
    {
        var store = World.Store;
        World.Ads.ShowRewarded(() =>
        {
            int cash = Balance.Double(store);
            if (_owner.IsAlive) showCash(cash);
        }, "WATCH AD GET 2x COINS");
    }

    /// <summary>On to the next level of the mode, recording its completion; after the last, back to the level list.
    /// Returns whether a next level was opened.</summary>
    public bool Next()
    {
        if (Rules.NextRunsTime) World.Clock.TimeScale = 1f;
        if (SelectedLevel >= LastLevel)
        {
            World.Scenes.Load("LevelSelection");
            return false;
        }
        SelectedLevel++;
        World.Scenes.Reload();
        // The reload only happens at the end of the frame; the store is written now.
        RecordCompletion(SelectedLevel);
        return true;
    }

    /// <summary>Every other way out of the level runs time again first (and sound, where pausing stopped it), so
    /// the next scene starts running.</summary>
    public void Leave()
    {
        World.Clock.TimeScale = 1f;
        if (Rules.PauseSilencesAudio) World.Audio.Paused = false;
    }

    /// <summary>The level's scene is gone; the world has no level in play until the next one opens.</summary>
    public void Close() => World.LevelSessions.Close(this);

    private void RecordCompletion(int nextLevel)
    {
        if (Mode == LevelMode.Career) LevelSelectionmy.RecordCareerCompletion(World, nextLevel);
        else LevelSelectionmy.RecordParkingCompletion(World, nextLevel);
    }

    private void EnterPause()
    {
        if (State != LevelState.Running) return;
        State = LevelState.Paused;
        Paused?.Invoke(this);
    }

    private void Finish(LevelOutcome outcome)
    {
        if (IsOver) return;
        State = outcome == LevelOutcome.Completed ? LevelState.Completed : LevelState.Failed;
        Result = new LevelResult(Mode, Level, outcome, TimeTaken, _timeLeft?.Invoke(), Knocks() - _knocksAtStart, RedLightRuns);
        Finished?.Invoke(Result);
    }

    private int Knocks() => Bus is { IsDestroyed: false } bus && bus.Get<ImpactFeedback>() is { } knocks ? knocks.Knocks : 0;
}
