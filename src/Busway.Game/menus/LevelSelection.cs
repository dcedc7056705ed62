using System.Globalization;
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Menus;

/// <summary>
/// The level selection screen: the mode panel, the two level lists with their highlights and locks, the
/// balance and its reward, rewarded unlocks for one visit, the link to another game, and the scene changes.
/// Which levels are open comes from <see cref="LevelSelectionmy"/> on the same screen.
/// </summary>
public sealed class LevelSelection : Component
{
    public const string CoinsPlacement = "WATCH AD GET 500 COINS";
    public const string UnlockPlacement = "Unlock Level Reward";

    /// <summary>One level entry of a list.</summary>
    public sealed class LevelsData
    {
        public ButtonWidget? LvlBtn;
        public ImageWidget? LvlGlowImg;
        public ImageWidget? LvlLockImg;
        public ImageWidget? LvlClearImg;
    }

    public LoadingHandler? loadingHandler;
    internal SceneObject? Modes;
    internal SceneObject? Levels;
    internal SceneObject? CareerLvlSel;
    internal SceneObject? ParkingLvlSel;
    internal LevelsData[] CareerLvls = [];
    internal LevelsData[] ParkingLvls = [];
    public TextWidget? currency;
    private int currentCash;
    private string lastSelectedModeKey = PlayerPrefsHandler.lastSelectedMode;
    public SceneObject? RewardPanel;
    public SceneObject? careerModeGlow;
    public SceneObject? parkingModeGlow;
    public string playStoreURL = "";

    internal int CurrentCash => currentCash;

    protected override void OnCreated()
    {
        lastSelectedModeKey = PlayerPrefsHandler.lastSelectedMode;
        if (WebLinks.Get(World, WebLinks.OtherGame) is { } url) playStoreURL = url;
    }

    protected override void OnStart()
    {
        OpenLevels(Store.HasKey(lastSelectedModeKey) ? Store.GetString(lastSelectedModeKey) : "Career");
        World.ClipPlayer.PlayMusic("BackgroundMusicForMainMenu");
        World.Ads.ShowBanner();
        currentCash = Balance.Read(Store);
        ShowCash(currency, currentCash);
        OpenModes();
        ShowProgress();
    }

    public void OpenModes()
    {
        Modes?.Show();
        Levels?.Hide();
        CareerLvlSel?.Hide();
        ParkingLvlSel?.Hide();
    }

    public void OpenLevels(string type)
    {
        Modes?.Hide();
        Levels?.Show();
        if (type == "Career")
        {
            CareerLvlSel?.Show();
            careerModeGlow?.Show();
            ParkingLvlSel?.Hide();
            parkingModeGlow?.Hide();
        }
        else if (type == "Parking")
        {
            ParkingLvlSel?.Show();
            parkingModeGlow?.Show();
            CareerLvlSel?.Hide();
            careerModeGlow?.Hide();
        }
        Store.SetString(lastSelectedModeKey, type ?? "");
        Store.Save();
    }

    public void CareerLevels(int lvlNo)
    {
        GameConstants.slctdLvl = lvlNo;
        Highlight(CareerLvls, lvlNo);
    }

    public void ParkingLevels(int lvlNo)
    {
        GameConstants.parkingLevel = lvlNo;
        Highlight(ParkingLvls, lvlNo);
    }

    private static void Highlight(LevelsData[] entries, int lvlNo)
    {
        foreach (var entry in entries) entry?.LvlGlowImg?.Owner.Hide();
        if (lvlNo >= 0 && lvlNo < entries.Length) entries[lvlNo]?.LvlGlowImg?.Owner.Show();
    }

    public void LoadGameplay() => Open(AllScenes.GamePlay);

    public void LoadParkingGameplay() => Open(AllScenes.ParkingMode);

    public void BackToMain() => Open(AllScenes.MainMenu);

    private void Open(AllScenes scene)
    {
        if (loadingHandler is not null) loadingHandler.LoadScene(scene);
        else World.Scenes.Load(scene.ToString());
    }

    public void OpenPanel(SceneObject panel)
    {
        panel.Show();
        Log("Open Panel " + panel);
    }

    public void ClosePanel(SceneObject panel)
    {
        panel.Hide();
        Log("Close Panel " + panel);
    }

    /// <summary>The reward may come after this screen is gone: it still pays into the store it was asked from,
    /// and touches only what is still there.</summary>
    public void Button_WatchReward()
    {
        var store = Store;
        var text = currency;
        var panel = RewardPanel;
        World.Ads.ShowRewarded(() =>
        {
            currentCash = Balance.Add(store, Balance.VideoBonus);
            ShowCash(text, currentCash);
            if (panel is { IsDestroyed: false }) panel.Hide();
        }, CoinsPlacement);
    }

    public void WatchRewardedAdToUnlockLevel(int levelNumber) =>
        World.Ads.ShowRewarded(() => UnlockCareerLevel(levelNumber), UnlockPlacement);

    public void ParkignMode_WatchRewardedAdToUnlockLevel(int levelNumber) =>
        World.Ads.ShowRewarded(() => UnlockParkingLevel(levelNumber), UnlockPlacement);

    public void UnlockCareerLevel(int levelNumber) => Unlock(CareerLvls, levelNumber);

    public void UnlockParkingLevel(int levelNumber) => Unlock(ParkingLvls, levelNumber);

    /// <summary>Opens a level for this visit only; <paramref name="levelNumber"/> counts from 1. Widgets of a screen
    /// already left are not touched.</summary>
    private static void Unlock(LevelsData[] entries, int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > entries.Length) return;
        var entry = entries[levelNumber - 1];
        if (entry?.LvlLockImg is { IsAlive: true } lockImage) lockImage.Owner.Hide();
        if (entry?.LvlBtn is { IsAlive: true } button) button.Pressable = true;
    }

    public void PlayButtonClickSound() => World.ClipPlayer.PlaySound("ButtonClick");

    public void Buuton_GameLink() => WebLinks.Open(World, playStoreURL, "the other game's page");

    /// <summary>
    /// Marks the levels already cleared, and keeps each mode's choice on a level that is open now, so PLAY never
    /// starts a locked level (a choice left past the last level or on a level opened for an earlier visit moves
    /// to the highest open level).
    /// </summary>
    private void ShowProgress()
    {
        int career = LevelSelectionmy.OpenLevels(Store, LevelSelectionmy.CareerKey);
        int parking = LevelSelectionmy.OpenLevels(Store, LevelSelectionmy.ParkingKey);
        MarkCleared(CareerLvls, career, LevelSelectionmy.LastLevelCleared(Store, parking: false));
        MarkCleared(ParkingLvls, parking, LevelSelectionmy.LastLevelCleared(Store, parking: true));
        CareerLevels(OpenChoice(GameConstants.slctdLvl, career, CareerLvls.Length));
        ParkingLevels(OpenChoice(GameConstants.parkingLevel, parking, ParkingLvls.Length));
    }

    // A level is cleared once the level after it is open; the last one has its own record.
    private static void MarkCleared(LevelsData[] entries, int unlocked, bool lastCleared)
    {
        for (int i = 0; i < entries.Length; i++)
            if (entries[i]?.LvlClearImg is { } clear)
                clear.Owner.Active = i < unlocked - 1 || (lastCleared && i == entries.Length - 1 && unlocked >= entries.Length);
    }

    private static int OpenChoice(int chosen, int unlocked, int count)
    {
        int highestOpen = Math.Clamp(unlocked, 1, Math.Max(count, 1)) - 1;
        return chosen >= 0 && chosen <= highestOpen ? chosen : highestOpen;
    }

    private static void ShowCash(TextWidget? text, int cash)
    {
        if (text is { IsAlive: true }) text.Text = cash.ToString(CultureInfo.InvariantCulture);
    }
}
