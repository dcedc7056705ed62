/*
 * Drives a parking level from selection to exit. OnCreated copies the chosen bus and level indices
 * and opens the session; OnStart spawns the level and then reaches ActivateBus, either at once or
 * through the WaitForAnimation routine when there is a playable intro. ActivateBus is where the
 * session starts, so during an intro the level exists but its session has not been started. After
 * that, OpenPanel and the button handlers pass the matching panel to the session, and cash amounts
 * come back from it for display.
 */
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Platform;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Packages.Vehicle;

namespace Busway.Game.Parking;

/// <summary>
/// Runs one parking level: creates the chosen level from its template, plays its intro if it has one, puts the
/// chosen bus at the start and owns the result panels with their buttons. What every level has in common (state,
/// time scale, rewards, ads, progress, leaving) is its <see cref="Session"/>.
/// </summary>
public sealed class ParkingManager : Component
{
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

    /// <summary>This level's session, from the moment the controller is created.</summary>
    public LevelSession Session => _session ?? throw new InvalidOperationException($"{this} has not been created yet.");

    private LevelSession? _session;

    /// <summary>
    /// Both indices are read once here, so later changes to GameConstants do not affect a level
    /// already created. The session must exist before OnStart, because ActivateBus uses it and the
    /// Session property throws without it.
    /// </summary>
    protected override void OnCreated()
    {
        World.ClipPlayer.PlayMusic("BackgroundMusicForGamePlay");
        actBusInd = GameConstants.slctdBus;
        actLvlInd = GameConstants.parkingLevel;
        _session = new LevelSession(this, LevelMode.Parking);
    }

    /// <summary>
    /// The session is null if OnCreated never got as far as making it, hence the conditional call.
    /// </summary>
    protected override void OnDestroyed() => _session?.Close();

    protected override void OnStart()
    {
        CallLater(nameof(BannerShow), 2f);
        World.Ads.HideMediumRectangle();
        Time.TimeScale = 1f;
        ActivateLevel();
        Log("check level number:" + actLvlInd);

        // A missing level manager also fails this pattern, so a level that could not be spawned
        // goes straight to the bus.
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
        // The chase camera stays hidden for the whole intro; ActivateBus shows it again.
        vehicleCamera?.Owner.Hide();
        lvlManager.cutScene?.Show();
        StartRoutine(WaitForAnimation(lvlManager.anim));
    }

    /// <summary>
    /// Leaves activeLevel and lvlManager null when the index has no template: with 10 templates, 0
    /// to 9 are accepted and 10 is logged and skipped. ActivateBus copes with the null manager by
    /// not moving the bus.
    /// </summary>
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

    /// <summary>
    /// Checks the animator each frame until one full pass is done (normalized time 1), then holds
    /// for 1 more before swapping the cut-scene for the bus.
    /// </summary>
    private IEnumerator<Wait> WaitForAnimation(StateAnimator anim)
    {
        while (anim.NormalizedTime < 1f) yield return Wait.NextFrame;
        yield return Wait.For(1f);
        lvlManager?.cutScene?.Hide();
        ActivateBus(actBusInd);
    }

    /// <summary>
    /// Shows the chosen bus and hides the others, skipping null entries. An index outside the list,
    /// such as 5 with 5 buses, hides them all and starts the session with null.
    /// </summary>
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
        // Runs after the loop so that the bus is already visible and at its start position when
        // the session receives it.
        Session.Start(busNo >= 0 && busNo < AllBuses.Count ? AllBuses[busNo] : null);
    }

    /// <summary>
    /// Hides all three panels first, so one left from an earlier call does not stay behind the new
    /// one. Any other value just hides them.
    /// </summary>
    public void OpenPanel(AllPanels Panel)
    {
        CompletePanel?.Hide();
        FailPanel?.Hide();
        PausePanel?.Hide();
        switch (Panel)
        {
            case AllPanels.Pause:
                Session.Pause(PausePanel);
                break;
            case AllPanels.Fail:
                Session.Fail(FailPanel);
                break;
            case AllPanels.Complete:
                Session.Complete(CompletePanel, Rewrad_levelcomplete);
                break;
        }
    }

    // Only the panel: time and sound keep running behind it.
    public void ButtonPause() => Session.PauseWithTimeRunning(PausePanel);

    public void ResumeGame() => Session.Resume(PausePanel);

    public void Rewrad_levelcomplete()
    {
        currentCash = Session.Reward();
        ShowCash();
    }

    /// <summary>
    /// The work is done inside the callback, so until the session calls it the old amount and the
    /// button stay on screen.
    /// </summary>
    public void Button_WatchReward() => Session.OfferDoubleReward(cash =>
    {
        currentCash = cash;
        ShowCash();
        Button_Reward?.Hide();
    });

    public void Next()
    {
        if (Session.Next()) Log("levels next calling");
        else Log("check scne name calling");
    }

    public void Replay() => LeaveThroughLoader(AllScenes.ParkingMode);

    public void Home() => LeaveThroughLoader(AllScenes.MainMenu);

    /// <summary>
    /// Leaves the session before any scene load is requested. Without a loading handler the enum
    /// member's name serves as the scene name, so AllScenes.MainMenu loads "MainMenu"; renaming a
    /// member changes which scene is requested.
    /// </summary>
    private void LeaveThroughLoader(AllScenes scene)
    {
        Session.Leave();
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
