using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.Session;

namespace Busway.Game.State;

/// <summary>
/// How many levels of each mode are open. The counters live in the store; this component mirrors them on the
/// level buttons. The level controllers report completions from their own scenes, usually after this screen
/// is gone, so a completion is recorded on the stored counter whether or not a live screen exists.
/// </summary>
public sealed class LevelSelectionmy : Component
{
    public const string CareerKey = "UnlockedCareerLevels";
    public const string ParkingKey = "UnlockedParkingLevels";

    /// <summary>Set once a mode's last level has been completed while open by progress. Nothing opens after the
    /// last level, so its counter cannot say it was cleared; the level list's clear mark reads this instead.</summary>
    public const string CareerLastClearedKey = "CareerLastLevelCleared";
    public const string ParkingLastClearedKey = "ParkingLastLevelCleared";

    public static LevelSelectionmy? Instance;

    public ButtonWidget[] careerLevelButtons = [];
    public ButtonWidget[] parkingLevelButtons = [];
    public ImageWidget[] lockImagesCareerMode = [];
    public ImageWidget[] lockImagesParkingMode = [];
    public int unlockedCareerLevels = 1;
    private int unlockedParkingLevels = 1;

    /// <summary>The parking counter as last read or advanced.</summary>
    public int UnlockedParkingLevels => unlockedParkingLevels;

    protected override void OnCreated() => Instance = this;

    protected override void OnStart() => Refresh();

    public void LoadCareerLevel(int level)
    {
        if (level <= unlockedCareerLevels) World.Scenes.Load("CareerLevel" + level);
    }

    public void LoadParkingLevel(int level)
    {
        if (level <= unlockedParkingLevels) World.Scenes.Load("ParkingLevel" + level);
    }

    /// <summary>Records a career completion; <paramref name="level"/> is the index of the level after the completed one.</summary>
    public void CompleteLevel(int level)
    {
        // A screen left behind by a scene change no longer refreshes from the store; read it afresh so
        // completions made meanwhile are neither repeated nor skipped.
        if (!IsAlive) Reload();
        if (level != unlockedCareerLevels) return;
        unlockedCareerLevels = level + 1;
        Store.SetInt(CareerKey, unlockedCareerLevels);
        Store.Save();
        Refresh();
    }

    /// <summary>Records a parking completion; <paramref name="level"/> is the index of the level after the completed one.</summary>
    public void CompleteLevel1(int level)
    {
        if (!IsAlive) Reload();
        if (level != unlockedParkingLevels) return;
        unlockedParkingLevels = level + 1;
        Store.SetInt(ParkingKey, unlockedParkingLevels);
        Store.Save();
        Refresh();
    }

    /// <summary>Records a career completion through the progression screen if this world has one, else on the stored counter.</summary>
    public static void RecordCareerCompletion(World world, int level)
    {
        if (world.Progression is { } screen) screen.CompleteLevel(level);
        else Advance(world.Store, CareerKey, level);
    }

    /// <summary>The parking counterpart of <see cref="RecordCareerCompletion"/>.</summary>
    public static void RecordParkingCompletion(World world, int level)
    {
        if (world.Progression is { } screen) screen.CompleteLevel1(level);
        else Advance(world.Store, ParkingKey, level);
    }

    /// <summary>Records that a mode's last level was completed; a last level opened only by a video for this visit
    /// is not marked, as its completion records nothing either. No explicit save: the mark opens nothing, and the
    /// store is saved at the next scene change.</summary>
    public static void RecordLastLevelCleared(World world, bool parking)
    {
        var store = world.Store;
        if (OpenLevels(store, parking ? ParkingKey : CareerKey) < LevelLists.Count(parking ? LevelMode.Parking : LevelMode.Career)) return;
        string key = parking ? ParkingLastClearedKey : CareerLastClearedKey;
        if (store.GetInt(key, 0) == 1) return;
        store.SetInt(key, 1);
    }

    /// <summary>Whether the mode's last level has been cleared (see <see cref="RecordLastLevelCleared"/>).</summary>
    public static bool LastLevelCleared(KeyValueStore store, bool parking) =>
        store.GetInt(parking ? ParkingLastClearedKey : CareerLastClearedKey, 0) == 1;

    /// <summary>Raises the career completion count ("UnlockLevels") when the completed level <paramref name="level"/>
    /// reaches it. No save follows; the next one takes it.</summary>
    public static void CountCareerCompletion(KeyValueStore store, int level)
    {
        int reached = store.GetInt(PlayerPrefsHandler.unlockLevels, 0);
        if (level >= reached) store.SetInt(PlayerPrefsHandler.unlockLevels, reached + 1);
    }

    /// <summary>How many levels of a mode are open as stored. The first level is always open: a count below 1 (a
    /// hand-edited or damaged file) would lock a mode for good, as no level could then be completed.</summary>
    public static int OpenLevels(KeyValueStore store, string key) => Math.Max(1, store.GetInt(key, 1));

    private static void Advance(KeyValueStore store, string key, int level)
    {
        if (level != OpenLevels(store, key)) return;
        store.SetInt(key, level + 1);
        store.Save();
    }

    private void Reload()
    {
        unlockedCareerLevels = OpenLevels(Store, CareerKey);
        unlockedParkingLevels = OpenLevels(Store, ParkingKey);
    }

    private void Refresh()
    {
        Reload();
        Apply(careerLevelButtons, lockImagesCareerMode, unlockedCareerLevels, "career");
        Apply(parkingLevelButtons, lockImagesParkingMode, unlockedParkingLevels, "parking");
    }

    private void Apply(ButtonWidget[] buttons, ImageWidget[] locks, int unlocked, string mode)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            // Widgets of a screen that has been unloaded are left alone.
            if (buttons[i] is { IsAlive: true } button) button.Pressable = i < unlocked;
            if (i >= locks.Length)
            {
                if (i == locks.Length) Log($"Level selection: no {mode} lock image for level button {i}.");
                continue;
            }
            if (locks[i] is { IsAlive: true } lockImage) lockImage.Owner.Active = i >= unlocked;
        }
    }
}
