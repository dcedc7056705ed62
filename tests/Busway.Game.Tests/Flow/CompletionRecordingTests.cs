using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Parking;
using Busway.Game.State;
using Busway.Game.Tests.Career;
using Busway.Game.Tests.Parking;

namespace Busway.Game.Tests.Flow;

/// <summary>
/// A completed level is recorded when it is completed, in both modes: whichever button the player presses next
/// (home, retry, next) finds the following level open, saved at once; the tenth opens nothing more, and NEXT's own
/// record then changes nothing.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class CompletionRecordingTests : IDisposable
{
    public void Dispose()
    {
        GameConstants.slctdBus = GameConstants.slctdLvl = GameConstants.parkingLevel = 0;
        GameManager.Instance = null;
        LevelSelectionmy.Instance = null;
    }

    public enum Leave { Home, Retry, Next }

    public static TheoryData<int, int, Leave, int> Cases() => new()
    {
        // level played, levels open before, what the player presses after the panel, levels open after
        { 0, 1, Leave.Home, 2 },
        { 0, 1, Leave.Retry, 2 },
        { 0, 1, Leave.Next, 2 },
        { 4, 5, Leave.Home, 6 },
        { 4, 5, Leave.Next, 6 },
        { 2, 6, Leave.Retry, 6 },  // an earlier level again: nothing new opens
        { 8, 9, Leave.Home, 10 },
        { 9, 10, Leave.Home, 10 }, // the tenth: all ten stay open, nothing more
        { 9, 10, Leave.Next, 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Career_RecordsTheCompletionOnTheCompletePanel(int level, int open, Leave leave, int expected)
    {
        using var career = new CareerWorld(level).Start();
        var store = career.Store;
        store.SetInt(LevelSelectionmy.CareerKey, open);
        store.Save();

        career.Manager.LevelComplete();
        Assert.Equal(expected, store.GetInt(LevelSelectionmy.CareerKey));
        if (expected != open) Assert.False(store.HasUnsavedChanges, "the new level was not saved at once");

        switch (leave)
        {
            case Leave.Home: career.Manager.HomeLevel(); break;
            case Leave.Retry: career.Manager.RestartLevel(); break;
            case Leave.Next: career.Manager.NextLevel(); break;
        }
        career.Host.Step(2);
        Assert.Equal(expected, store.GetInt(LevelSelectionmy.CareerKey));
        Assert.Equal(1, store.GetInt(LevelSelectionmy.ParkingKey, 1));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parking_RecordsTheCompletionOnTheCompletePanel(int level, int open, Leave leave, int expected)
    {
        using var parking = new ParkingFixture(level: level);
        var store = parking.World.Store;
        store.SetInt(LevelSelectionmy.ParkingKey, open);
        store.Save();

        parking.Manager.OpenPanel(AllPanels.Complete);
        Assert.Equal(expected, store.GetInt(LevelSelectionmy.ParkingKey));
        if (expected != open) Assert.False(store.HasUnsavedChanges, "the new level was not saved at once");

        switch (leave)
        {
            case Leave.Home: parking.Manager.Home(); break;
            case Leave.Retry: parking.Manager.Replay(); break;
            case Leave.Next: parking.Manager.Next(); break;
        }
        parking.Host.StepSeconds(1.5f);
        Assert.Equal(expected, store.GetInt(LevelSelectionmy.ParkingKey));
        Assert.Equal(1, store.GetInt(LevelSelectionmy.CareerKey, 1));
    }

    [Theory]
    [InlineData(false, 10, true)]
    [InlineData(true, 10, true)]
    [InlineData(false, 5, false)] // the tenth opened for this visit by a video: no mark, as no record
    [InlineData(true, 5, false)]
    public void Completing_the_tenth_level_marks_it_cleared_once_it_was_open_by_progress(bool parkingMode, int open, bool marked)
    {
        using var parking = parkingMode ? new ParkingFixture(level: 9) : null;
        using var career = parkingMode ? null : new CareerWorld(9).Start();
        var store = parking?.World.Store ?? career!.Store;
        store.SetInt(parkingMode ? LevelSelectionmy.ParkingKey : LevelSelectionmy.CareerKey, open);
        store.Save();

        if (parking is not null) parking.Manager.OpenPanel(AllPanels.Complete);
        else career!.Manager.LevelComplete();

        Assert.Equal(marked, LevelSelectionmy.LastLevelCleared(store, parkingMode));
        Assert.False(LevelSelectionmy.LastLevelCleared(store, !parkingMode));
        Assert.Equal(open, store.GetInt(parkingMode ? LevelSelectionmy.ParkingKey : LevelSelectionmy.CareerKey));
    }
}
