using System.Globalization;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Career;

/// <summary>
/// Runs one career level: places the chosen bus, keeps the chosen level, counts down and owns the result
/// panels. The bus's stop sequence reaches it through <see cref="Instance"/> and keeps its stop state here.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Index of the tenth and last career level.</summary>
    public const int LastLevel = LevelSelectionmy.LevelCount - 1;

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

    // A level left behind must not stay reachable (and keep its whole scene in memory) through the static.
    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnCreated()
    {
        Instance = this;
        World.ClipPlayer.PlayMusic("BackgroundMusicForGamePlay");
        actBusInd = GameConstants.slctdBus;
        actLvlInd = GameConstants.slctdLvl;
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
    private bool _failed;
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
        if (_failed)
        {
            Log("Career: the level has already failed; the late completion is ignored.");
            return;
        }
        // A bus authored without its sound group still completes; it just has nothing to silence.
        if (actBusInd >= 0 && actBusInd < AllBuses.Length)
            AllBuses[actBusInd]?.Child("All Audio Sources")?.Hide();
        LevelCompletePanel?.Show();
        World.Ads.ShowInterstitial("Ad show on level complete");
        Rewrad_levelcomplete();
        LevelSelectionmy.CountCareerCompletion(Store, GameConstants.slctdLvl);
        // Recorded now, not only by NEXT: a player who goes home or retries finds the next level open. The tenth
        // opens nothing more, as NEXT records nothing there; NEXT's own record then changes nothing.
        if (GameConstants.slctdLvl < LastLevel) LevelSelectionmy.RecordCareerCompletion(World, GameConstants.slctdLvl + 1);
        else LevelSelectionmy.RecordLastLevelCleared(World, parking: false);
        Time.TimeScale = 0f;
    }

    public void Rewrad_levelcomplete()
    {
        currentCash = Balance.AddLevelReward(Store);
        ShowCash();
    }

    public void Button_WatchReward()
    {
        World.Ads.ShowRewarded(() =>
        {
            currentCash = Balance.Double(Store);
            ShowCash();
            Button_Reward?.Hide();
        }, "WATCH AD GET 2x COINS");
    }

    private void ShowCash()
    {
        if (levelComplete is not null) levelComplete.Text = currentCash.ToString(CultureInfo.InvariantCulture);
    }

    public void LevelFailed()
    {
        _failed = true;
        LevelFailedPanel?.Show();
        World.Ads.ShowInterstitial("Ad show on level failed");
        World.Ads.ShowBanner();
        World.ClipPlayer.PlayMusic("levelFailed");
        Time.TimeScale = 0f;
    }

    public void LevelPause()
    {
        World.Ads.ShowInterstitial("Ad show on level pause");
        World.Ads.ShowBanner();
        LevelPausePanel?.Show();
        Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        World.Audio.Paused = false;
        LevelPausePanel?.Hide();
    }

    public void NextLevel()
    {
        Time.TimeScale = 1f;
        if (GameConstants.slctdLvl >= LastLevel)
        {
            World.Scenes.Load("LevelSelection");
            return;
        }
        GameConstants.slctdLvl++;
        World.Scenes.Reload();
        // The reload only happens at the end of the frame; the store is written now.
        LevelSelectionmy.RecordCareerCompletion(World, GameConstants.slctdLvl);
    }

    public void HomeLevel()
    {
        Time.TimeScale = 1f;
        World.Scenes.Load(1);
    }

    public void RestartLevel()
    {
        Time.TimeScale = 1f;
        World.Scenes.Reload();
    }
}
