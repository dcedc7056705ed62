/*
 * Checks the game log on disk and in memory: line stamps, escaping of control characters, rotation
 * at a size cap, and behaviour when the disk fails or fills. The tests write to a GameLog in a
 * temporary folder, close it, then compare busway.log with the log's in-memory lines, using
 * LogEntry.TextOf to strip the stamps. Files must be read after Close or Shutdown. Clock and file
 * opener are passed into the constructor, which makes stamps predictable and lets a failing stream
 * stand for a broken disk.
 */
namespace Busway.Engine.Tests;

public class LogTests
{
    /// <summary>
    /// Supplies both halves of local time: the instant in UTC and a zone with the given offset.
    /// With 06:07:08.009 at +2 hours, GetUtcNow gives 04:07:08.009 and the zone leads back to
    /// 06:07:08.009, whatever zone the test machine is in.
    /// </summary>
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

        // The millisecond argument 9 is padded to ".009", and an empty text still gets a stamp
        // with its trailing space. The in-memory lines checked next carry the bare text.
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
        // Unreadable settings force a message during start-up, which gives the version line
        // something it must come before.
        File.WriteAllText(folder.File("prefs.json"), "garbage");
        var w = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path, Version = "Busway 9.9" });
        Assert.Equal($"Busway 9.9 starting; data folder {folder.Path}", w.Log.Lines[0]);
        Assert.Contains("is damaged", w.Log.Lines[1]);
        w.Shutdown();

        // Tests and tools that name no version get no such line.
        var quiet = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path });
        // This world uses the same folder, so an empty log also means that the damaged settings
        // file is not reported a second time.
        Assert.Empty(quiet.Log.Lines);
        quiet.Shutdown();
    }

    [Theory]
    [InlineData("key\nforged", "key\\nforged")]
    [InlineData("a\r\n2031-04-05 06:07:08.009 Settings saved", "a\\r\\n2031-04-05 06:07:08.009 Settings saved")]
    [InlineData("bell\u0007 esc\u001b[31m del\u007f c1\u0085", "bell\\u0007 esc\\u001b[31m del\\u007f c1\\u0085")]
    [InlineData("sep\u2028par\u2029 rtl\u202e", "sep\\u2028par\\u2029 rtl\\u202e")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("plain text, C:\\path and Zoë stay", "plain text, C:\\path and Zoë stay")]
    public void A_line_is_one_line_whatever_it_quotes(string written, string kept)
    {
        using var folder = new TempFolder();
        var log = new GameLog(folder.Path, echoToConsole: false);
        log.Write(written);
        // A second line shows that the first took up exactly one line in the file; an unescaped
        // break would add another element to the comparison below.
        log.Write("next");
        log.Close();

        Assert.Equal([kept, "next"], log.Lines);
        Assert.Equal([kept, "next"], File.ReadAllLines(folder.File("busway.log")).Select(LogEntry.TextOf));
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_an_escape_and_a_pair_as_it_is()
    {
        // Made here, not in the test's data: a test runner may replace a lone surrogate on its way in.
        string written = "lone " + (char)0xD800 + " and " + (char)0xDC00 + " but a pair \U0001F68C stays";
        // The two halves are kept apart by " and ", so neither can combine with the other. The bus
        // symbol is also two UTF-16 units, but adjacent and in the right order, so it must pass
        // through unescaped.
        Assert.Equal("lone \\ud800 and \\udc00 but a pair \U0001F68C stays", GameLog.OneLine(written));
    }

    [Fact]
    public void A_settings_key_carrying_a_newline_cannot_forge_a_log_line()
    {
        using var folder = new TempFolder();
        // The doubled backslash puts the JSON escape \n into the file, so the key holds a real
        // newline once parsed. What follows it imitates a complete stamped log line.
        File.WriteAllText(folder.File(SettingsFile.FileName),
            "{ \"x\\n2031-01-01 00:00:00.000 Coins loaded in main menu: 999999\": 5, \"ok\": \"https://a.example/\" }");
        var notes = new List<string>();
        // Notes are collected before any log exists and reach it through StartupNotes, so they
        // take a different way in than a direct Write.
        var settings = SettingsFile.Load(null, folder.Path, notes);
        var w = new World(new SceneCatalog(), new WorldOptions { DataFolder = folder.Path, StartupNotes = notes });
        w.Shutdown();

        Assert.Equal("https://a.example/", settings["ok"]);
        var lines = File.ReadAllLines(folder.File("busway.log"));
        // Equal counts mean that no in-memory line was split in the file. The Single call further
        // down narrows this to exactly one line, with the break spelled out as a backslash and an
        // n.
        Assert.Equal(w.Log.Lines.Count, lines.Length);
        Assert.DoesNotContain(lines, l => LogEntry.TextOf(l).StartsWith("Coins loaded", StringComparison.Ordinal));
        Assert.Contains(@"x\n2031-01-01 00:00:00.000 Coins loaded in main menu: 999999", lines.Single());
    }

    [Fact]
    public void The_log_file_rotates_at_its_cap_keeping_one_older_file()
    {
        using var folder = new TempFolder();
        var log = new GameLog(folder.Path, echoToConsole: false) { RotateAt = 2000 };
        for (int i = 0; i < 200; i++) log.Write($"line {i:000} " + new string('x', 40));
        log.Close();

        Assert.InRange(new FileInfo(folder.File("busway.log")).Length, 1, 2000);
        Assert.InRange(new FileInfo(folder.File("busway.log.1")).Length, 1, 2000);
        Assert.Equal(["busway.log", "busway.log.1"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        // The newest line is last in the new file, and the older file runs straight on into it.
        var older = File.ReadAllLines(folder.File("busway.log.1")).Select(LogEntry.TextOf).ToList();
        var newer = File.ReadAllLines(folder.File("busway.log")).Select(LogEntry.TextOf).ToList();
        Assert.StartsWith("line 199 ", newer[^1]);
        Assert.Equal(int.Parse(older[^1][5..8]) + 1, int.Parse(newer[0][5..8]));

        // A run that starts on a file already at its cap rotates it first.
        var next = new GameLog(folder.Path, echoToConsole: false) { RotateAt = newer.Count * 50 };
        // The cap is 50 bytes per existing line while each line takes at least 73, so the file is
        // already over it when this run begins.
        next.Write("a new run");
        next.Close();
        Assert.Equal(["a new run"], File.ReadAllLines(folder.File("busway.log")).Select(LogEntry.TextOf));
    }

    /// <summary>A disk that fills, a file system that fails on close: the log says so once, in memory, and the
    /// game never sees an exception from it.</summary>
    private sealed class FailingFile(bool failOnClose) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        /// <summary>
        /// Both overloads throw, so the failure arises whichever one the writer ends up calling.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        protected override void Dispose(bool disposing)
        {
            // Throws before the base call, so closing fails as well as writing; the log has to
            // withstand both.
            if (failOnClose) throw new IOException("Input/output error");
            base.Dispose(disposing);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_log_file_never_throws_and_is_said_once(bool failOnClose)
    {
        using var folder = new TempFolder();
        int opened = 0;
        // Counts the openings, which shows below that the log does not try the file again after
        // its first failure, nor when it is written to after closing.
        var log = new GameLog(folder.Path, false, null, _ => { opened++; return new FailingFile(failOnClose); });
        log.Write("first");
        log.Write("second");
        log.Close();
        log.Write("after closing");
        log.Close();

        Assert.Equal(1, opened);
        // "first" keeps its place ahead of the failure message, so the entry that hit the error is
        // not lost from memory.
        Assert.Equal(["first", $"Log file {folder.File("busway.log")} cannot be written (No space left on device); logging to memory only.",
            "second", "after closing"], log.Lines);
    }

    [Fact]
    public void On_a_full_disk_the_log_gives_its_space_to_the_save()
    {
        using var folder = new TempFolder();
        var log = new GameLog(folder.Path, echoToConsole: false);
        File.WriteAllText(folder.File("busway.log.1"), new string('o', 5000));
        for (int i = 0; i < 50; i++) log.Write($"line {i}");

        // True means that space was handed back: the older file is deleted and the current one is
        // cut to zero length. "after" then lives in memory alone, which is why the file is still
        // empty after Close.
        Assert.True(log.GiveWayToSave());
        log.Write("after");
        log.Close();

        Assert.False(File.Exists(folder.File("busway.log.1")));
        Assert.Equal(0, new FileInfo(folder.File("busway.log")).Length);
        Assert.Equal("after", log.Lines[^1]);
        Assert.Contains(log.Lines, l => l.StartsWith("The disk is full: the log file", StringComparison.Ordinal));
        Assert.False(log.GiveWayToSave()); // once is all it has
    }

    [Fact]
    public void A_log_that_met_the_full_disk_first_still_gives_its_space_to_the_save()
    {
        using var folder = new TempFolder();
        // Filled by hand because the failing stream never touches the disk. The 5000 bytes must be
        // released even though the log had already given up on its file.
        File.WriteAllText(folder.File("busway.log"), new string('o', 5000));
        var log = new GameLog(folder.Path, false, null, _ => new FailingFile(failOnClose: false));
        log.Write("the disk is full here");

        Assert.True(log.GiveWayToSave());
        Assert.Equal(0, new FileInfo(folder.File("busway.log")).Length);
    }

    [Theory]
    [InlineData(28, true)]
    [InlineData(122, true)]
    [InlineData(13, false)]
    [InlineData(11, false)]
    public void A_full_disk_is_told_from_other_failures(int errno, bool full)
    {
        // Elsewhere the exception is built with a raw error number as its HResult, and that number
        // is what tells the cases apart; on Windows the test ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(full, KeyValueStore.IsDiskFull(new IOException("x", errno)));
    }
}
