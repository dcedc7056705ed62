namespace Busway.Engine.Tests;

public class LogTests
{
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.CreateCustomTimeZone("Test", now.Offset, "Test", "Test");
    }

    [Fact]
    public void Every_written_line_carries_a_local_time_stamp_and_the_texts_stay_as_written()
    {
        using var folder = new TempFolder();
        var log = new GameLog(folder.Path, echoToConsole: false, new FixedTime(new DateTimeOffset(2031, 4, 5, 6, 7, 8, 9, TimeSpan.FromHours(2))));
        log.Write("Coins loaded in main menu: 250");
        log.Write("");
        log.Close();

        Assert.Equal(["2031-04-05 06:07:08.009 Coins loaded in main menu: 250", "2031-04-05 06:07:08.009 "],
            File.ReadAllLines(folder.File("busway.log")));
        Assert.Equal(["Coins loaded in main menu: 250", ""], log.Lines);
        Assert.Equal("2031-04-05 06:07:08.009 Coins loaded in main menu: 250", log.Entries[0].ToString());
    }

    [Theory]
    [InlineData("2031-04-05 06:07:08.009 check level number:4", "check level number:4")]
    [InlineData("2031-04-05 06:07:08.009 ", "")]
    [InlineData("check level number:4", "check level number:4")]
    [InlineData("2031-04-05 06:07:08.009", "2031-04-05 06:07:08.009")]
    [InlineData("not a date and a time: x", "not a date and a time: x")]
    public void A_line_read_back_gives_its_text_without_the_stamp(string line, string text) =>
        Assert.Equal(text, LogEntry.TextOf(line));

    [Fact]
    public void A_run_opens_with_its_version_and_data_folder_before_anything_about_the_settings()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), "garbage");
        var w = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path, Version = "Busway 9.9" });
        Assert.Equal($"Busway 9.9 starting; data folder {folder.Path}", w.Log.Lines[0]);
        Assert.Contains("is damaged", w.Log.Lines[1]);
        w.Shutdown();

        // Tests and tools that name no version get no such line.
        var quiet = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path });
        Assert.Empty(quiet.Log.Lines);
        quiet.Shutdown();
    }
}
