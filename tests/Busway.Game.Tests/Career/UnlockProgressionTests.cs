/*
 * Checks how completing levels raises the career and parking unlock counters, and how the level
 * screen mirrors them in its buttons and lock images. A headless host builds a small screen on
 * each load of the LevelSelection scene, and the fixture's fields point at the widgets of the
 * latest build. Tests seed the store, open the screen, complete or load levels, then compare
 * store, screen and widgets. Some record completions with no live screen, where the stored
 * counters alone decide.
 */
using Busway.Engine;
using Busway.Game.State;

namespace Busway.Game.Tests.Career;

/// <summary>The level screen's unlock counters, on a fixture screen of four buttons per mode.</summary>
[Collection(GameStatics.Name)]
public sealed class UnlockProgressionTests : IDisposable
{
    private readonly HeadlessHost _host;
    private ButtonWidget[] _career = [], _parking = [];
    private ImageWidget[] _careerLocks = [], _parkingLocks = [];
    /// <summary>
    /// Null until the LevelSelection scene has been built, so Open or a scene load has to come
    /// before any use of it.
    /// </summary>
    private LevelSelectionmy _screen = null!;

    public UnlockProgressionTests()
    {
        // Registers builders without running them. The two level scenes are the ones that the
        // loading test can reach when a level is unlocked.
        var catalog = new SceneCatalog()
            .Add("LevelSelection", BuildScreen)
            .Add("Other", s => s.Add("Other"))
            .Add("CareerLevel2", s => s.Add("CareerLevel2"))
            .Add("ParkingLevel3", s => s.Add("ParkingLevel3"));
        _host = new HeadlessHost(catalog);
    }

    public void Dispose()
    {
        // The static reference would otherwise outlive this host and be visible to the next test.
        LevelSelectionmy.Instance = null;
    }

    /// <summary>
    /// Runs again on every load of the scene and replaces the widget arrays, so assertions after a
    /// reload read the new screen and not the one left behind.
    /// </summary>
    private void BuildScreen(Scene scene)
    {
        var root = scene.Add("Levels");
        root.Add(new UiLayer());
        (_career, _careerLocks) = Buttons(root, "Career");
        (_parking, _parkingLocks) = Buttons(root, "Parking");
        _screen = root.Add(new LevelSelectionmy
        {
            careerLevelButtons = _career,
            parkingLevelButtons = _parking,
            lockImagesCareerMode = _careerLocks,
            lockImagesParkingMode = _parkingLocks,
        });
    }

    /// <summary>
    /// Index i stands for level i + 1. The lock sits on a child of the button, so it can be hidden
    /// without hiding the button itself.
    /// </summary>
    private static (ButtonWidget[], ImageWidget[]) Buttons(SceneObject root, string mode)
    {
        var buttons = new ButtonWidget[4];
        var locks = new ImageWidget[4];
        for (int i = 0; i < 4; i++)
        {
            var button = root.AddChild($"{mode}{i}", default);
            buttons[i] = button.Add(new ButtonWidget());
            locks[i] = button.AddChild("Lock", default).Add(new ImageWidget());
        }
        return (buttons, locks);
    }

    /// <summary>
    /// A negative argument leaves the key out of the store, which is how the fresh-store case is
    /// made. The counters are written before the scene starts, and the step lets the screen bring
    /// its buttons up to date.
    /// </summary>
    private void Open(int career = -1, int parking = -1)
    {
        if (career >= 0) _host.World.Store.SetInt(LevelSelectionmy.CareerKey, career);
        if (parking >= 0) _host.World.Store.SetInt(LevelSelectionmy.ParkingKey, parking);
        _host.Start("LevelSelection");
        _host.Step();
    }

    private static bool[] Pressable(ButtonWidget[] buttons) => buttons.Select(b => b.Pressable).ToArray();
    private static bool[] Locked(ImageWidget[] locks) => locks.Select(l => l.Owner.Active).ToArray();

    [Fact]
    public void A_fresh_store_opens_only_the_first_level_of_each_mode()
    {
        Open();

        Assert.Same(_screen, LevelSelectionmy.Instance);
        Assert.Equal([true, false, false, false], Pressable(_career));
        Assert.Equal([false, true, true, true], Locked(_careerLocks));
        Assert.Equal([true, false, false, false], Pressable(_parking));
        Assert.Equal([false, true, true, true], Locked(_parkingLocks));
    }

    [Theory]
    [InlineData(false, 1, 1, 1, 2, 1)] // the last unlocked career level: the next one opens
    [InlineData(false, 3, 1, 1, 3, 1)] // an earlier level replayed: nothing changes
    [InlineData(false, 1, 1, 3, 1, 1)] // beyond the counter: nothing changes
    [InlineData(false, 3, 2, 2, 3, 2)] // matching only the parking counter: a career completion leaves it alone
    [InlineData(true, 1, 1, 1, 1, 2)]
    [InlineData(true, 1, 3, 1, 1, 3)]
    [InlineData(true, 2, 3, 2, 2, 3)]  // matching only the career counter: a parking completion leaves it alone
    public void A_completion_advances_only_its_own_mode_and_only_from_the_last_unlocked_level(
        bool parking, int careerBefore, int parkingBefore, int level, int careerAfter, int parkingAfter)
    {
        Open(careerBefore, parkingBefore);

        if (parking) _screen.CompleteLevel1(level);
        else _screen.CompleteLevel(level);

        var store = _host.World.Store;
        // The counter is held in the store and in the screen's own fields, and both must agree.
        // The widgets below follow from it: with 2 unlocked, buttons 0 and 1 are pressable and
        // locks 2 and 3 are shown.
        Assert.Equal((careerAfter, parkingAfter), (store.GetInt(LevelSelectionmy.CareerKey), store.GetInt(LevelSelectionmy.ParkingKey)));
        Assert.Equal((careerAfter, parkingAfter), (_screen.unlockedCareerLevels, _screen.UnlockedParkingLevels));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < careerAfter), Pressable(_career));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i >= careerAfter), Locked(_careerLocks));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < parkingAfter), Pressable(_parking));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i >= parkingAfter), Locked(_parkingLocks));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_stored_count_below_one_still_opens_the_first_level_and_its_completion_counts(int stored)
    {
        // Written directly because Open takes a negative number to mean leave the key alone, so it
        // couldn't store -5.
        _host.World.Store.SetInt(LevelSelectionmy.CareerKey, stored);
        _host.World.Store.SetInt(LevelSelectionmy.ParkingKey, stored);
        Open();
        Assert.Equal([true, false, false, false], Pressable(_career));
        Assert.Equal([false, true, true, true], Locked(_parkingLocks));

        // The low value has to count as 1 when recording as well as when drawing. Completing level
        // 1 then gives 2, whereas plain addition to the stored number would give 1 or -4.
        _screen.CompleteLevel(1);
        _screen.CompleteLevel1(1);

        Assert.Equal(2, _host.World.Store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(2, _host.World.Store.GetInt(LevelSelectionmy.ParkingKey));
    }

    [Fact]
    public void A_recorded_completion_is_saved_at_once_and_a_refused_one_writes_nothing()
    {
        Open();
        // Leaves an unrelated unsaved change in the store as a marker. Level 3 is refused, so the
        // marker stays unsaved; level 1 is accepted, and its save clears the marker along with the
        // new counter.
        _host.World.Store.SetString("unrelated", "x");

        _screen.CompleteLevel(3);
        Assert.True(_host.World.Store.HasUnsavedChanges);

        _screen.CompleteLevel(1);
        Assert.False(_host.World.Store.HasUnsavedChanges);
    }

    [Fact]
    public void Without_any_screen_a_completion_is_recorded_on_the_stored_counters()
    {
        _host.Start("Other");
        var store = _host.World.Store;

        LevelSelectionmy.RecordCareerCompletion(_host.World, 1);
        // The repeat is refused because the counter has already moved to 2 and no longer equals
        // the level. Parking level 3 is refused for being ahead of the counter, so both modes end
        // at 2.
        LevelSelectionmy.RecordCareerCompletion(_host.World, 1);
        LevelSelectionmy.RecordParkingCompletion(_host.World, 1);
        LevelSelectionmy.RecordParkingCompletion(_host.World, 3);

        Assert.Equal(2, store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(2, store.GetInt(LevelSelectionmy.ParkingKey));
        Assert.False(store.HasUnsavedChanges);

        // The next visit of the screen shows what was recorded meanwhile.
        _host.World.Scenes.Load("LevelSelection");
        _host.Step(2);
        Assert.Equal([true, true, false, false], Pressable(_career));
        Assert.Equal([false, false, true, true], Locked(_parkingLocks));
    }

    [Fact]
    public void A_screen_left_behind_records_on_the_store_even_after_completions_it_did_not_see()
    {
        Open();
        var left = _screen;
        _host.World.Scenes.Load("Other");
        _host.Step();
        Assert.False(left.IsAlive);

        // Recorded on the store by another route while the old screen's mirror still says 1.
        _host.World.Store.SetInt(LevelSelectionmy.CareerKey, 3);
        LevelSelectionmy.RecordCareerCompletion(_host.World, 3);
        LevelSelectionmy.RecordCareerCompletion(_host.World, 1);

        Assert.Equal(4, _host.World.Store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Empty(_host.Faults);
    }

    [Theory]
    [InlineData(false, 2, 2, "CareerLevel2")]
    [InlineData(false, 2, 1, "LevelSelection")]
    [InlineData(true, 3, 3, "ParkingLevel3")]
    [InlineData(true, 3, 2, "LevelSelection")]
    public void Loading_a_level_scene_directly_needs_it_unlocked(bool parking, int level, int unlocked, string expected)
    {
        // The mode under test gets the row's counter and the other stays at 1, so a check against
        // the wrong counter would refuse levels 2 and 3. A refused load shows as the active scene
        // still being LevelSelection.
        Open(career: parking ? 1 : unlocked, parking: parking ? unlocked : 1);

        if (parking) _screen.LoadParkingLevel(level);
        else _screen.LoadCareerLevel(level);
        _host.Step();

        Assert.Equal(expected, _host.World.Scenes.ActiveName);
    }
}
