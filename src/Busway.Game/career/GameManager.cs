using System.Globalization;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Career;

/// <summary>
/// Runs one career level: places the chosen bus, keeps the chosen level, counts down and owns the result
/// panels. The bus's stop sequence reaches it through <see cref="Instance"/> and keeps its stop state here.
/// What every level has in common (state, time scale, rewards, ads, progress, leaving) is its <see cref="Session"/>.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? Instance;

    public FollowCamera? vehicleCamera;
    public SceneObject? vehicleCanvas;
    public SceneObject[] AllBuses = [];
    public SceneObject[] AllLevels = [];
    public LevelSubParts[] _levelSubParts = [];
    public SceneObject[] spawnPoint = [];
    public SceneObject? LevelCompletePanel;
    public SceneObject? LevelFailedPanel;
    public SceneObject? LevelPausePanel;
    public TextWidget? CollisionText;
    public int PartIndex;
    public int actBusInd;
    private int actLvlInd;
    public float startTime = 150f;
    public TextWidget? timerText;
    private float timeRemaining;
    private bool timerIsRunning;
    public bool passengerDrop;
    public bool passengerDropFinish;
    public SceneObject? NextBtn;
    public TextWidget? levelComplete;
    private int currentCash;
    public SceneObject? Button_Reward;

    /// <summary>Seconds left on the countdown.</summary>
    public float TimeRemaining => timeRemaining;

    /// <summary>Whether the countdown is still running (it stops once the level has failed).</summary>
    public bool TimerIsRunning => timerIsRunning;

    /// <summary>The level in play.</summary>
    public int ActiveLevelIndex => actLvlInd;

    /// <summary>This level's session, from the moment the controller is created.</summary>
    public LevelSession Session => _session ?? throw new InvalidOperationException($"{this} has not been created yet.");

    private LevelSession? _session;

    // A level left behind must not stay reachable (and keep its whole scene in memory) through the static.
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        _session?.Close();
    }

    protected override void OnCreated()
    {
        Instance = this;
        World.ClipPlayer.PlayMusic("BackgroundMusicForGamePlay");
        actBusInd = GameConstants.slctdBus;
        actLvlInd = GameConstants.slctdLvl;
        _session = new LevelSession(this, LevelMode.Career, () => MathF.Max(timeRemaining, 0f));
    }

    protected override void OnStart()
    {
        CallLater(nameof(BannerShow), 2f);
        World.Ads.HideMediumRectangle();
        timeRemaining = startTime;
        timerIsRunning = true;
        // Every second the clock will show is made now, so the countdown makes no garbage while the level runs.
        for (int s = (int)MathF.Min(startTime, 3600f); s >= 0; s--) _clockTexts.For((s / 60, s % 60));
        ActivateBus(actBusInd);
        ActivateLevel(actLvlInd);
        Session.Start(actBusInd >= 0 && actBusInd < AllBuses.Length ? AllBuses[actBusInd] : null);
    }

    protected override void OnUpdate()
    {
        if (!timerIsRunning) return;
        timeRemaining -= Time.Delta;
        UpdateTimerText();
        if (timeRemaining <= 0f)
        {
            LevelFailed();
            timerIsRunning = false;
        }
    }

    private void UpdateTimerText()
    {
        // The last frame overshoots below zero; the clock stops at 0:00 instead of showing "-1:-01".
        float left = MathF.Max(timeRemaining, 0f);
        int minutes = (int)MathF.Floor(left / 60f);
        int seconds = (int)MathF.Floor(left % 60f);
        if (timerText is null) return;
        // The text changes once a second; formatting it every frame would only make garbage.
        if (timerText == _shownTimerText && minutes == _shownMinutes && seconds == _shownSeconds) return;
        timerText.Text = _clockTexts.For((minutes, seconds));
        (_shownTimerText, _shownMinutes, _shownSeconds) = (timerText, minutes, seconds);
    }

    private readonly TextCache<(int Minutes, int Seconds)> _clockTexts =
        new(t => string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", t.Minutes, t.Seconds));
    private TextWidget? _shownTimerText;
    private int _shownMinutes = -1, _shownSeconds = -1;

    public void BannerShow() => World.Ads.ShowBanner();

    public void PlayButtonClickSound() => World.ClipPlayer.PlaySound("ButtonClick");

    private void ActivateBus(int busNo)
    {
        var spawn = SpawnPoint();
        for (int i = 0; i < AllBuses.Length; i++)
        {
            var bus = AllBuses[i];
            if (bus is null) continue;
            if (i != busNo)
            {
                bus.Hide();
                continue;
            }
            bus.Show();
            if (spawn is not null) bus.SetPositionAndRotation(spawn.Position, spawn.Rotation);
            if (vehicleCamera is not null) vehicleCamera.Target = bus.Get<BusDriveController>();
        }
        if (busNo < 0 || busNo >= AllBuses.Length)
            Log($"Career: no bus {busNo} among {AllBuses.Length} buses.");
    }

    private void ActivateLevel(int lvlNo)
    {
        for (int i = 0; i < AllLevels.Length; i++)
        {
            var level = AllLevels[i];
            if (level is null) continue;
            if (i == lvlNo) level.Show();
            else level.Destroy();
        }
        if (lvlNo < 0 || lvlNo >= AllLevels.Length)
            Log($"Career: no level {lvlNo} among {AllLevels.Length} levels.");
    }

    private SceneObject? SpawnPoint()
    {
        if (actLvlInd >= 0 && actLvlInd < spawnPoint.Length && spawnPoint[actLvlInd] is { } spawn) return spawn;
        Log($"Career: no spawn point for level {actLvlInd}.");
        return null;
    }

    public void NextBus()
    {
        if (AllBuses.Length == 0) return;
        if (actBusInd >= 0 && actBusInd < AllBuses.Length) AllBuses[actBusInd]?.Hide();
        actBusInd++;
        if (actBusInd >= AllBuses.Length) actBusInd = 0;
        var bus = AllBuses[actBusInd];
        if (bus is null) return;
        bus.Show();
        if (SpawnPoint() is { } spawn)
        {
            bus.Position = spawn.Position;
            bus.Rotation = spawn.Rotation;
        }
    }

    public void LevelComplete()
    {
        // The countdown and the last stop's wait can end in the same frame; a failed level earns nothing.
        if (Session.State == LevelState.Failed)
        {
            Log("Career: the level has already failed; the late completion is ignored.");
            return;
        }
        // A bus authored without its sound group still completes; it just has nothing to silence.
        if (actBusInd >= 0 && actBusInd < AllBuses.Length)
            AllBuses[actBusInd]?.Child("All Audio Sources")?.Hide();
        Session.Complete(LevelCompletePanel, Rewrad_levelcomplete);
    }

    public void Rewrad_levelcomplete()
    {
        currentCash = Session.Reward();
        ShowCash();
    }

    public void Button_WatchReward() => Session.OfferDoubleReward(cash =>
    {
        currentCash = cash;
        ShowCash();
        Button_Reward?.Hide();
    });

    private void ShowCash()
    {
        if (levelComplete is not null) levelComplete.Text = currentCash.ToString(CultureInfo.InvariantCulture);
    }

    public void LevelFailed() => Session.Fail(LevelFailedPanel);

    public void LevelPause() => Session.Pause(LevelPausePanel);

    public void ResumeGame() => Session.Resume(LevelPausePanel);

    public void NextLevel() => Session.Next();

    public void HomeLevel()
    {
        Session.Leave();
        World.Scenes.Load(1);
    }

    public void RestartLevel()
    {
        Session.Leave();
        World.Scenes.Reload();
    }
}
