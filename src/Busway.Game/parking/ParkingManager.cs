using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Parking;

/// <summary>
/// Runs one parking level: creates the chosen level from its template, plays its intro if it has one, puts the
/// chosen bus at the start and owns the result panels with their buttons.
/// </summary>
public sealed class ParkingManager : Component
{
    private const int LastLevel = LevelSelectionmy.LevelCount - 1;

    public LoadingHandler? loadingHandler;
    private ParkingLevelManager? lvlManager;
    public List<SceneObject> LevelPrefabs = [];
    public SceneObject? levelParent;
    private SceneObject? activeLevel;
    public FollowCamera? vehicleCamera;
    public List<SceneObject> AllBuses = [];
    public SceneObject? spawnPoint;
    private int actBusInd;
    private int actLvlInd;
    public int dummyLevelNo;
    public SceneObject? CompletePanel;
    public SceneObject? FailPanel;
    public SceneObject? PausePanel;
    public SceneObject? Loading;
    private int currentCash;
    public SceneObject? Button_Reward;
    public TextWidget? levelComplete;

    internal SceneObject? ActiveLevel => activeLevel;
    internal ParkingLevelManager? LevelManager => lvlManager;

    protected override void OnCreated()
    {
        World.ClipPlayer.PlayMusic("BackgroundMusicForGamePlay");
        actBusInd = GameConstants.slctdBus;
        actLvlInd = GameConstants.parkingLevel;
    }

    protected override void OnStart()
    {
        CallLater(nameof(BannerShow), 2f);
        World.Ads.HideMediumRectangle();
        Time.TimeScale = 1f;
        ActivateLevel();
        Log("check level number:" + actLvlInd);

        if (lvlManager is not { haveCutscene: true })
        {
            ActivateBus(actBusInd);
            return;
        }
        if (lvlManager.anim is null)
        {
            Log($"{this}: level {actLvlInd} has a cut-scene but no animator; skipping the intro.");
            ActivateBus(actBusInd);
            return;
        }
        vehicleCamera?.Owner.Hide();
        lvlManager.cutScene?.Show();
        StartRoutine(WaitForAnimation(lvlManager.anim));
    }

    private void ActivateLevel()
    {
        if (actLvlInd < 0 || actLvlInd >= LevelPrefabs.Count || LevelPrefabs[actLvlInd] is null)
        {
            Log($"{this}: no level template for parking level {actLvlInd} ({LevelPrefabs.Count} authored); the bus stays where it was authored.");
            return;
        }
        var template = LevelPrefabs[actLvlInd];
        activeLevel = World.Spawn(template, template.Position, template.Rotation);
        if (levelParent is not null) activeLevel.SetParent(levelParent, keepWorldPose: true);
        lvlManager = activeLevel.Get<ParkingLevelManager>();
        if (lvlManager is null) Log($"{this}: level template '{template.Name}' has no ParkingLevelManager on its root.");
        // The bay is painted for the bus about to drive, before the level is first drawn.
        if (actBusInd >= 0 && actBusInd < AllBuses.Count && AllBuses[actBusInd] is { } bus)
            activeLevel.GetInChildren<ParkingBay>(includeInactive: true)?.FitTo(bus);
    }

    private IEnumerator<Wait> WaitForAnimation(StateAnimator anim)
    {
        while (anim.NormalizedTime < 1f) yield return Wait.NextFrame;
        yield return Wait.For(1f);
        lvlManager?.cutScene?.Hide();
        ActivateBus(actBusInd);
    }

    private void ActivateBus(int busNo)
    {
        vehicleCamera?.Owner.Show();
        for (int i = 0; i < AllBuses.Count; i++)
        {
            var bus = AllBuses[i];
            if (bus is null) continue;
            if (i != busNo)
            {
                bus.Hide();
                continue;
            }
            bus.Show();
            if (lvlManager?.startPos is { } start) bus.SetPositionAndRotation(start.Position, start.Rotation);
            else Log($"{this}: parking level {actLvlInd} has no start position; the bus stays where it was authored.");
            if (vehicleCamera is not null) vehicleCamera.Target = bus.Get<BusDriveController>();
        }
    }

    public void OpenPanel(AllPanels Panel)
    {
        CompletePanel?.Hide();
        FailPanel?.Hide();
        PausePanel?.Hide();
        switch (Panel)
        {
            case AllPanels.Pause:
                World.Ads.ShowInterstitial("Ad show on screen pause");
                World.Ads.ShowBanner();
                PausePanel?.Show();
                World.Audio.Paused = true;
                Time.TimeScale = 0f;
                break;
            case AllPanels.Fail:
                FailPanel?.Show();
                World.Ads.ShowInterstitial("Ad show on level failed");
                World.Ads.ShowBanner();
                World.ClipPlayer.PlayMusic("levelFailed");
                break;
            case AllPanels.Complete:
                CompletePanel?.Show();
                World.Ads.ShowInterstitial("Ad show on level complete");
                Rewrad_levelcomplete();
                // Recorded now, not only by Next: home or replay after it still finds the next level open. The
                // tenth opens nothing more, as Next records nothing there.
                if (GameConstants.parkingLevel < LastLevel)
                    LevelSelectionmy.RecordParkingCompletion(World, GameConstants.parkingLevel + 1);
                else LevelSelectionmy.RecordLastLevelCleared(World, parking: true);
                World.Ads.ShowBanner();
                World.ClipPlayer.PlayMusic("levelComplete");
                break;
        }
    }

    public void ButtonPause()
    {
        // Only the panel: time and sound keep running behind it.
        Time.TimeScale = 1f;
        PausePanel?.Show();
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        World.Audio.Paused = false;
        PausePanel?.Hide();
    }

    public void Rewrad_levelcomplete()
    {
        currentCash = Balance.AddLevelReward(Store);
        ShowCash();
    }

    public void Button_WatchReward()
    {
        // The reward may arrive after this scene is gone; the doubled balance is still owed.
        var store = Store;
        World.Ads.ShowRewarded(() => OnDoubleReward(store), "WATCH AD GET 2x COINS");
    }

    private void OnDoubleReward(KeyValueStore store)
    {
        currentCash = Balance.Double(store);
        if (!IsAlive) return;
        ShowCash();
        Button_Reward?.Hide();
    }

    public void Next()
    {
        if (GameConstants.parkingLevel < LastLevel)
        {
            GameConstants.parkingLevel++;
            World.Scenes.Load(World.Scenes.ActiveIndex);
            LevelSelectionmy.RecordParkingCompletion(World, GameConstants.parkingLevel);
            Log("levels next calling");
        }
        else
        {
            World.Scenes.Load("LevelSelection");
            Log("check scne name calling");
        }
    }

    public void Replay() => LeaveThroughLoader(AllScenes.ParkingMode);

    public void Home() => LeaveThroughLoader(AllScenes.MainMenu);

    private void LeaveThroughLoader(AllScenes scene)
    {
        Time.TimeScale = 1f;
        World.Audio.Paused = false;
        if (loadingHandler is not null) loadingHandler.LoadScene(scene);
        else
        {
            Log($"{this}: no loadingHandler set; opening '{scene}' directly.");
            World.Scenes.Load(scene.ToString());
        }
    }

    public void BannerShow() => World.Ads.ShowBanner();

    public void PlayButtonClickSound() => World.ClipPlayer.PlaySound("ButtonClick");

    private void ShowCash()
    {
        if (levelComplete is not null) levelComplete.Text = currentCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

}
