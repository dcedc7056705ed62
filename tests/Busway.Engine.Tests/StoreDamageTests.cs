/*
 * Drives the settings store through a World whose prefs.json is damaged, unreadable or impossible
 * to write. The file is read while the World is built, so a test prepares the folder first, then
 * judges the result by Store, Log.Lines and the files left behind. A partly readable file yields
 * its good entries and is copied to a backup, a file with no usable JSON object is moved aside,
 * and one that cannot be read or backed up blocks saving for the run. Shutdown saves, so a second
 * World on the same folder shows whether the rewritten file loads without a log line.
 */
using System.Text;

namespace Busway.Engine.Tests;

/// <summary>Damaged, unreadable and unwritable settings: the player's progress is never lost, and never lost silently.</summary>
public class StoreDamageTests
{
    /// <summary>
    /// The type the store must expect for each of these keys: Music found under ints is dropped
    /// instead of being loaded as an integer. Keys not listed, such as UnlockedCareerLevels, are
    /// taken with the type of the section they stand in.
    /// </summary>
    private static readonly Dictionary<string, SavedValueType> KnownTypes = new()
    {
        ["Money"] = SavedValueType.Integer,
        ["Music"] = SavedValueType.Float,
        ["LastSelectedMode"] = SavedValueType.Text,
    };

    /// <summary>
    /// Takes a path, not a TempFolder, because some tests use a data folder nested very deep or one
    /// that cannot be created. The store has already read prefs.json when this returns, so the file
    /// must be in place before the call.
    /// </summary>
    private static World NewWorld(string folder) =>
        new(new SceneCatalog(), new WorldOptions { DataFolder = folder, Seed = 1, SavedKeyTypes = KnownTypes });

    /// <summary>
    /// Counts lines, not occurrences: a line that holds the text twice still counts as one.
    /// </summary>
    private static int Lines(World w, string text) => w.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Lists whatever starts with the backup name, including names the game does not own. The order
    /// is ordinal, so .2 comes before .2147483647, and that before .3.
    /// </summary>
    private static string[] Backups(TempFolder folder) =>
        Directory.GetFiles(folder.Path, "prefs.json.corrupt*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Empty text, plain words, and valid JSON whose root is an array or null all end the same way:
    /// without an object at the root there are no entries to rescue.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void A_file_that_is_not_json_is_set_aside_and_the_game_starts_with_defaults(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), content);

        var w = NewWorld(folder.Path);
        Assert.False(w.Store.HasKey("Money"));
        var line = Assert.Single(w.Log.Lines);
        Assert.Contains("is damaged", line);
        Assert.Contains("kept as " + folder.File("prefs.json.corrupt"), line);
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt")));
        // The file was moved, not copied, so no prefs.json exists until the next save. Saving
        // stays allowed because the damaged content is already kept under another name.
        Assert.False(File.Exists(folder.File("prefs.json")));
        Assert.True(w.Store.CanSave);

        // The next save writes a fresh, readable file and leaves the damaged copy alone.
        w.Store.SetInt("Money", 1);
        // Shutdown does the saving here; there is no separate call to Save.
        w.Shutdown();
        var again = NewWorld(folder.Path);
        Assert.Equal(1, again.Store.GetInt("Money"));
        Assert.Empty(again.Log.Lines);
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt")));
        again.Shutdown();
    }

    // Each file holds Money 5 (or Music 0.5) that must survive, next to the bad entries named in the last column.
    [Theory]
    [InlineData("{\"ints\":{\"Money\":5,\"Level\":\"three\"}}", "ints.Level (not a number)")]
    [InlineData("{\"ints\":{\"Money\":5,\"Level\":1.5}}", "ints.Level (not a 32-bit integer)")]
    [InlineData("{\"ints\":{\"Money\":5,\"Level\":9999999999}}", "ints.Level (not a 32-bit integer)")]
    [InlineData("{\"ints\":{\"Money\":5},\"floats\":{\"Volume\":\"loud\"}}", "floats.Volume (not a number)")]
    [InlineData("{\"ints\":{\"Money\":5},\"floats\":{\"Volume\":1e60}}", "floats.Volume (out of the range of a float)")]
    [InlineData("{\"ints\":{\"Money\":5},\"strings\":{\"Name\":7,\"Other\":null}}", "strings.Name (not a text)|strings.Other (not a text)")]
    [InlineData("{\"ints\":{\"Money\":5},\"extra\":{\"A\":1},\"more\":3}", "the unknown section 'extra'|the unknown section 'more'")]
    [InlineData("{\"ints\":[],\"floats\":{\"Music\":0.5}}", "the section 'ints' (not an object)")]
    [InlineData("{\"ints\":{\"Money\":5},\"strings\":{\"Money\":\"lots\"}}", "strings.Money (the key appears more than once)")]
    [InlineData("{\"ints\":{\"Money\":5,\"Music\":1},\"floats\":{\"LastSelectedMode\":2}}",
        "ints.Music (the game keeps this key as a float, not as an integer)|floats.LastSelectedMode (the game keeps this key as a text, not as a float)")]
    public void A_bad_entry_is_dropped_with_a_line_and_every_good_entry_is_kept(string content, string droppedList)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), content);
        // One file may hold several bad entries; their descriptions are joined with '|' in the
        // test data.
        var dropped = droppedList.Split('|');

        var w = NewWorld(folder.Path);
        // The row whose ints section is an array has no Money to rescue, so it is judged by Music.
        // A float holds 0.5 exactly, so plain equality works.
        if (content.Contains("\"Music\":0.5")) Assert.Equal(0.5f, w.Store.GetFloat("Music"));
        else Assert.Equal(5, w.Store.GetInt("Money"));
        foreach (var what in dropped) Assert.Equal(1, Lines(w, $"dropped {what}."));
        // Each expected entry was found above; this total shows that nothing else was dropped.
        Assert.Equal(dropped.Length, Lines(w, "dropped"));
        Assert.Equal(1, Lines(w, "the original is kept as " + folder.File("prefs.json.corrupt")));
        // One line for each dropped entry plus one that names the backup: the row with
        // strings.Name and strings.Other gives 2 + 1 = 3 lines.
        Assert.Equal(dropped.Length + 1, w.Log.Lines.Count);
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt")));
        Assert.True(w.Store.CanSave);

        // Saved again, the file holds only the good entries and reads without a word; the copy stays as it was.
        w.Shutdown();
        var again = NewWorld(folder.Path);
        Assert.Empty(again.Log.Lines);
        // The default of -1 lets the row without Money pass only if the key is missing from both
        // stores.
        Assert.Equal(w.Store.GetInt("Money", -1), again.Store.GetInt("Money", -1));
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt")));
        again.Shutdown();
    }

    // Damage in one place: every entry read whole around it is kept (Money 5000 and UnlockedCareerLevels 5 stand for
    // the player's progress), the damage gets its own lines, the original bytes are kept as the backup, and the next
    // save writes a clean file. A \x escape in the content stands for a raw byte.
    [Theory]
    [InlineData("\\xEF\\xBB\\xBF{\"ints\":{\"Money\":5000,\"UnlockedCareerLevels\":5}}", "")]
    [InlineData("{\"ints\":{\"Money\":5000,\"UnlockedCareerLevels\":5},\"strings\":{\"Name\":\"a\\xFF\\xFEb\"}}", "strings.Name (not valid UTF-8)")]
    [InlineData("{\"ints\":{\"Money\":5000,\"UnlockedCareerLevels\":5,\"\\xC3\\x28\":1}}", "(a key that is not valid UTF-8)")]
    [InlineData("{\"ints\":{\"Money\":5000,\"UnlockedCareerLevels\":5},\"strings\":{\"Name\":\"\\ud800\"}}", "strings.Name (not valid text (a lone surrogate, \\ud800))")]
    [InlineData("{\"ints\":{\"Money\":5000,\"UnlockedCareerLevels\":5},\"strings\":{\"\\udc00x\":\"y\"}}", "(a key that is not valid text (a lone surrogate, \\udc00))")]
    [InlineData("{\"ints\":{\"Money\":5000,\"UnlockedCareerLevels\":5},\"floats\":{\"Music\":NaN,\"Sound\":-Infinity}}", "floats.Music (not a finite number (NaN))|floats.Sound (not a finite number (-Infinity))")]
    [InlineData("{\"ints\":{\"Money\":5000,\"Deep\":DEEP,\"UnlockedCareerLevels\":5}}", "ints.Deep (not a number)")]
    [InlineData("{\n  \"ints\": {\n    \"Money\": 5000,\n    \"Level\": 3 garbage here,\n    \"UnlockedCareerLevels\": 5\n  }\n}", "a damaged part, line 4: expected ',' or '}' after an entry; read on from line 5")]
    [InlineData("{\n  \"ints\": {\n    \"Money\": 5000,\n    \"Name\": \"unclosed,\n    \"UnlockedCareerLevels\": 5\n  }\n}", "a damaged part, line 4: an entry's value is not complete; read on from line 5")]
    [InlineData("{\n  \"ints\": {\n    \"Money\": 5000,\n    \u0000\u0000\u0000\u0000\n  \"floats\": {\n    \"Music\": 0.5\n  },\n  \"ints\": {\"UnlockedCareerLevels\": 5}\n}", "a damaged part, line 4: expected a key; read on from line 5")]
    [InlineData("{\"ints\":{\"Money\":5000,\"UnlockedCareerLevels\":5},\"floats\":{\"Music\":0.5,\"Sound\":0.", "a damaged part, line 1: the file ends in the middle of an entry (cut short)")]
    public void Damage_in_one_place_costs_only_that_place(string content, string droppedList)
    {
        using var folder = new TempFolder();
        // DEEP becomes 300 arrays nested in each other, more than the 64 levels System.Text.Json
        // reads by default. It must still cost only its own entry, although UnlockedCareerLevels
        // comes after it. The replacement comes first, then RawBytes turns the \x escapes into
        // single bytes.
        var bytes = TestKit.RawBytes(content.Replace("DEEP", new string('[', 300) + new string(']', 300)));
        File.WriteAllBytes(folder.File("prefs.json"), bytes);
        // Splitting an empty text gives one empty item, not none, so a row without damage needs
        // its own empty array for the counts below.
        string[] dropped = droppedList.Length == 0 ? [] : droppedList.Split('|');

        var w = NewWorld(folder.Path);
        Assert.Equal(5000, w.Store.GetInt("Money"));
        Assert.Equal(5, w.Store.GetInt("UnlockedCareerLevels"));
        // Uses a condition with a message instead of Assert.Equal, so that a failure prints the
        // whole log.
        foreach (var what in dropped) Assert.True(Lines(w, what) == 1, $"no line says {what}:\n" + string.Join("\n", w.Log.Lines));
        Assert.Equal(dropped.Length, Lines(w, "dropped"));
        // The row that expects no damage starts with a byte order mark and is otherwise whole, so
        // it must cause neither a line nor a backup. For the other rows the backup is compared as
        // bytes, since reading it as text would replace the invalid sequences and hide a
        // difference.
        if (dropped.Length == 0)
        {
            Assert.Empty(w.Log.Lines);
            Assert.Empty(Backups(folder));
        }
        else Assert.Equal(bytes, File.ReadAllBytes(folder.File("prefs.json.corrupt")));
        Assert.True(w.Store.CanSave);
        w.Shutdown();

        var again = NewWorld(folder.Path);
        Assert.Empty(again.Log.Lines);
        Assert.Equal(5000, again.Store.GetInt("Money"));
        Assert.Equal(5, again.Store.GetInt("UnlockedCareerLevels"));
        again.Shutdown();
    }

    /// <summary>A save cut at any byte keeps every entry whose line is whole before the cut, and never a value that
    /// lost its last digits.</summary>
    [Fact]
    public void A_save_cut_short_anywhere_keeps_every_entry_before_the_cut_and_no_cut_value()
    {
        using var source = new TempFolder();
        var w = NewWorld(source.Path);
        w.Store.SetInt("Money", 123450);
        w.Store.SetInt("UnlockedCareerLevels", 7);
        // 0.625 is exact in binary, so a changed value can only come from the cut and not from
        // rounding.
        w.Store.SetFloat("Music", 0.625f);
        w.Store.SetString("LastSelectedMode", "Parking");
        w.Store.SetString("Bus2", "true");
        w.Shutdown();
        var whole = File.ReadAllBytes(source.File("prefs.json"));
        // Positions found in this text are compared with cut, which counts bytes. That works only
        // while the saved keys and values are ASCII, where one character is one byte.
        string text = Encoding.UTF8.GetString(whole);
        // A second World reads the uncut file, which gives the values that each cut version is
        // measured against.
        var original = NewWorld(source.Path).Store;
        string[] keys = ["Money", "UnlockedCareerLevels", "Music", "LastSelectedMode", "Bus2"];

        // Starts at 0, an empty file, and stops one byte short of the whole. Each cut gets a
        // folder of its own, so no backup or log from an earlier cut can affect it.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            using var folder = new TempFolder();
            File.WriteAllBytes(folder.File("prefs.json"), whole[..cut]);
            var store = NewWorld(folder.Path).Store;
            foreach (var key in keys)
            {
                // Finds the line break that ends the key's line. The cut keeps bytes 0 to cut - 1,
                // so cut > lineEnd means the line break itself survived: with lineEnd at 30, the
                // entry must be there from cut 31 on.
                int lineEnd = text.IndexOf('\n', text.IndexOf($"\"{key}\"", StringComparison.Ordinal));
                if (cut > lineEnd) Assert.True(store.HasKey(key), $"cut at {cut}: {key} was lost");
                // A key may be missing when its line was cut, but one that is present must have
                // its full value. Money read as 12345 from a cut 123450 would fail below.
                if (!store.HasKey(key)) continue;
                // All three getters are asked, so the loop need not know the type of each key;
                // both stores have to give the same answer to each.
                Assert.Equal(original.GetInt(key, -1), store.GetInt(key, -1));
                Assert.Equal(original.GetFloat(key, -1), store.GetFloat(key, -1));
                Assert.Equal(original.GetString(key, "-"), store.GetString(key, "-"));
            }
        }
    }

    private static readonly byte[] Noise = "{}[]\",:\\\n\0\u00ff"u8.ToArray();

    /// <summary>Whatever the damage, a start never fails: random bytes changed, cut out, put in or lines doubled.</summary>
    [Fact]
    public void Random_damage_to_a_save_never_stops_a_start()
    {
        using var source = new TempFolder();
        var w = NewWorld(source.Path);
        w.Store.SetInt("Money", 123450);
        w.Store.SetFloat("Music", 0.625f);
        // The quotes and the backslash need escapes in JSON, and the last two characters lie
        // outside ASCII, so random changes also land in the harder parts of a text.
        w.Store.SetString("LastSelectedMode", "Parking \"quoted\" \\ \u00e9\U0001F68C");
        w.Shutdown();
        var whole = File.ReadAllBytes(source.File("prefs.json"));
        // The fixed seed repeats the same damage, so the run number in a failure message leads
        // back to the same bytes.
        var random = new Random(18);
        using var folder = new TempFolder();
        for (int run = 0; run < 300; run++)
        {
            var bytes = whole.ToList();
            // Makes 1 to 4 changes, as the upper bound of Next is exclusive. It stops early once
            // the list is empty, because there is then no byte left to index.
            for (int change = random.Next(1, 5); change > 0 && bytes.Count > 0; change--)
            {
                int at = random.Next(bytes.Count);
                // Overwrites one byte, removes 1 to 39, inserts 1 to 7 from Noise, or doubles up
                // to 30 in place. Math.Min keeps the ranges inside the list: a removal of 20 that
                // starts 5 bytes before the end takes 5.
                switch (random.Next(4))
                {
                    case 0: bytes[at] = (byte)random.Next(256); break;
                    case 1: bytes.RemoveRange(at, Math.Min(random.Next(1, 40), bytes.Count - at)); break;
                    case 2: bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => Noise[random.Next(Noise.Length)])); break;
                    default: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(30, bytes.Count - at))); break;
                }
            }
            // Clears the log and backups of the run before, so each run starts with nothing but
            // its own prefs.json.
            foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
            File.WriteAllBytes(folder.File("prefs.json"), [.. bytes]);
            var store = NewWorld(folder.Path).Store;
            // Reaching this line shows that the start did not throw. CanSave shows that the file
            // was either readable or backed up, since a failure of both would block saving.
            Assert.True(store.CanSave, $"run {run}");
        }
    }

    [Fact]
    public void A_planted_backup_of_the_highest_number_does_not_stop_the_next_backup_or_the_save()
    {
        using var folder = new TempFolder();
        // 2147483647 is the largest int, so taking the highest number found and adding one would
        // overflow.
        File.WriteAllText(folder.File("prefs.json.corrupt.2147483647"), "planted");
        // With a copy at MaxNumber there is no higher number left to give, so room has to be made
        // before the new copy can be stored.
        File.WriteAllText(folder.File("prefs.json.corrupt." + DamagedFileBackups.MaxNumber), "an old copy at the last number");
        File.WriteAllText(folder.File("prefs.json"), "{\"ints\":{\"Money\":700,\"Bad\":\"x\"}}");

        var w = NewWorld(folder.Path);
        Assert.Equal(700, w.Store.GetInt("Money"));
        Assert.True(w.Store.Save());
        w.Shutdown();

        // The copy at the last number moved down to 2, the new copy took 3; the planted name is none of the game's.
        Assert.Equal(["prefs.json.corrupt.2", "prefs.json.corrupt.2147483647", "prefs.json.corrupt.3"], Backups(folder));
        Assert.Equal("an old copy at the last number", File.ReadAllText(folder.File("prefs.json.corrupt.2")));
        Assert.Equal("{\"ints\":{\"Money\":700,\"Bad\":\"x\"}}", File.ReadAllText(folder.File("prefs.json.corrupt.3")));
        Assert.Equal("planted", File.ReadAllText(folder.File("prefs.json.corrupt.2147483647")));
        Assert.Equal(700, NewWorld(folder.Path).Store.GetInt("Money"));
    }

    /// <summary>
    /// Spellings that must pass without a word: whole numbers written as 3.0 or 2e3 (2000),
    /// trailing commas and a comment, the smallest int, an empty text, and a float written without
    /// a decimal point.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Money\":3.0,\"Big\":2e3}}")] // a hand edit may write a whole number this way
    [InlineData("{\"ints\":{\"Money\":3,},\"floats\":{},} // edited by hand")]
    [InlineData("{\"ints\":{\"Money\":3,\"Level\":-2147483648},\"strings\":{\"Bus1\":\"true\",\"Bus2\":\"\"},\"floats\":{\"Music\":0}}")]
    public void A_file_that_reads_in_full_is_kept_as_it_is(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), content);
        var w = NewWorld(folder.Path);
        Assert.Equal(3, w.Store.GetInt("Money"));
        Assert.Empty(w.Log.Lines);
        Assert.Empty(Backups(folder));
        // Reading 3.0 as the integer 3 does not count as a change that needs saving.
        Assert.False(w.Store.HasUnsavedChanges);
        w.Shutdown();
    }

    [Fact]
    public void Backups_never_replace_each_other_and_only_the_newest_are_kept()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json.corrupt.tmp"), "not ours"); // an unrelated name is left alone
        // Odd rounds write a file with one bad entry, which is copied, and even rounds write
        // garbage, which is moved. Both kinds share one series of numbers, where the first backup
        // has the bare name and the second ends in .2.
        for (int i = 1; i <= DamagedFileBackups.Kept + 2; i++)
        {
            File.WriteAllText(folder.File("prefs.json"), i % 2 == 0 ? $"garbage {i}" : $"{{\"ints\":{{\"Money\":{i},\"Bad\":\"x\"}}}}");
            // Shutdown must come before the next round: it ends this world's use of the folder,
            // and the next round then writes a new damaged prefs.json.
            NewWorld(folder.Path).Shutdown();
        }

        // Seven damaged files: the two oldest copies have gone, the other five are intact and in order.
        Assert.Equal(["prefs.json.corrupt.3", "prefs.json.corrupt.4", "prefs.json.corrupt.5", "prefs.json.corrupt.6", "prefs.json.corrupt.7", "prefs.json.corrupt.tmp"],
            Backups(folder));
        Assert.Equal("garbage 4", File.ReadAllText(folder.File("prefs.json.corrupt.4")));
        Assert.Equal("{\"ints\":{\"Money\":7,\"Bad\":\"x\"}}", File.ReadAllText(folder.File("prefs.json.corrupt.7")));
        Assert.Equal("not ours", File.ReadAllText(folder.File("prefs.json.corrupt.tmp")));
    }

    [Fact]
    public void The_same_damaged_file_met_again_after_a_crash_is_copied_once()
    {
        using var folder = new TempFolder();
        const string content = "{\"ints\":{\"Money\":9,\"Bad\":\"x\"}}";
        File.WriteAllText(folder.File("prefs.json"), content);
        // Without Shutdown the damaged prefs.json stays on disk, so the next start meets the same
        // bytes again.
        NewWorld(folder.Path).Log.Close(); // the run dies before it saves
        var again = NewWorld(folder.Path);
        Assert.Equal(9, again.Store.GetInt("Money"));
        // No .2 appears, because the existing backup already holds this content. The log line is
        // still written, so the second run also says where the original is.
        Assert.Equal(["prefs.json.corrupt"], Backups(folder));
        Assert.Equal(1, Lines(again, "the original is kept as " + folder.File("prefs.json.corrupt")));
        again.Shutdown();
    }

    /// <summary>
    /// The two rows need different backup steps: a partly readable file is copied, while garbage is
    /// moved aside. Either failure must block saving.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Money\":5,\"Bad\":\"x\"}}", "could not be backed up")]
    [InlineData("garbage", "could not be moved aside")]
    public void A_damaged_file_that_cannot_be_backed_up_is_never_written_over(string content, string expected)
    {
        // A name held by something else is stepped over, so no backup name is ever out of reach in a folder the game
        // can write. What stops the backup here is the system's longest path: the data folder is so deep that
        // prefs.json fits and every longer name beside it does not.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        string data = folder.Path;
        // A Linux path has at most 4095 bytes, as the limit of 4096 includes the closing zero.
        // Folders of up to 200 characters are added until the path of prefs.json is exactly that
        // long: from 4000 the last name gets 4095 - 4000 - 11 - 1 = 83 characters, which gives
        // 4084, and "/prefs.json" adds 11. Adding ".corrupt" would take 8 more.
        while (data.Length + "/prefs.json".Length < 4095)
            data = Path.Combine(data, new string('d', Math.Min(200, 4095 - data.Length - "/prefs.json".Length - 1)));
        Directory.CreateDirectory(data);
        string prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, content);

        var w = NewWorld(data);
        Assert.Equal(1, Lines(w, expected));
        // The file on disk is now the only copy of the damaged content, so saving is refused for
        // as long as this world runs. Values can still be set in memory.
        Assert.False(w.Store.CanSave);
        w.Store.SetInt("Money", 77);
        Assert.False(w.Store.Save());
        w.Shutdown();
        Assert.Equal(content, File.ReadAllText(prefs));
    }

    /// <summary>
    /// Ways to make prefs.json exist but fail to open or read. This differs from damage, where the
    /// bytes can be read and therefore backed up.
    /// </summary>
    public enum Unreadable { LockedByAnotherProgram, AFolderInItsPlace, NoPermission }

    [Theory]
    [InlineData(Unreadable.LockedByAnotherProgram)]
    [InlineData(Unreadable.AFolderInItsPlace)]
    [InlineData(Unreadable.NoPermission)]
    public void A_file_that_cannot_be_read_is_never_written_over(Unreadable how)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        const string content = "{\"ints\":{\"Money\":4000}}";
        FileStream? holder = null;
        switch (how)
        {
            case Unreadable.LockedByAnotherProgram:
                File.WriteAllText(path, content);
                // FileShare.None makes the store's own attempt to open the file fail while this
                // handle is open, so it is held until the finally block.
                holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
            case Unreadable.AFolderInItsPlace:
                Directory.CreateDirectory(path);
                break;
            case Unreadable.NoPermission:
                // The superuser reads any file, so this case only tells something for an ordinary user.
                if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
                File.WriteAllText(path, content);
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
        try
        {
            var w = NewWorld(folder.Path);
            Assert.Equal(1, Lines(w, "cannot be read"));
            // Both phrases belong to the same line, as the check for a single line shows.
            Assert.Equal(1, Lines(w, "leaving the file untouched: progress is not saved this run."));
            Assert.Single(w.Log.Lines);
            Assert.Equal(0, w.Store.GetInt("Money"));
            // The reason differs from the one for a failed write, which says that the data folder
            // cannot be written.
            Assert.Equal("the saved progress could not be read", w.Store.SaveProblem);

            // The game plays on with what it writes, but nothing reaches the disk, however often it asks.
            w.Store.SetInt("Money", 250);
            Assert.Equal(250, w.Store.GetInt("Money"));
            Assert.False(w.Store.Save());
            Assert.False(w.Store.Save());
            w.Shutdown();
            // Still one line after two refused saves and a shutdown: the refusal was announced at
            // the start and is not repeated.
            Assert.Single(w.Log.Lines);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            // The lock must be released and the permissions given back before the file is read
            // again below.
            holder?.Dispose();
            if (how == Unreadable.NoPermission) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (how != Unreadable.AFolderInItsPlace) Assert.Equal(content, File.ReadAllText(path));
        // A file that could not be read is not treated as damaged, so no backup is made.
        Assert.Empty(Backups(folder));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_said_once_at_start_and_the_game_plays_on()
    {
        using var folder = new TempFolder();
        // A plain file in the place of a parent folder stops the data folder from being created,
        // whatever rights the user has.
        File.WriteAllText(folder.File("blocker"), "a file where the data folder should be");
        string data = Path.Combine(folder.File("blocker"), "busway");

        var w = NewWorld(data);
        // Already known before the first call to Save.
        Assert.Equal("the data folder cannot be written", w.Store.SaveProblem);
        for (int level = 1; level <= 5; level++)
        {
            w.Store.SetInt("UnlockedCareerLevels", level);
            Assert.False(w.Store.Save());
        }
        w.Shutdown();
        Assert.Equal(5, w.Store.GetInt("UnlockedCareerLevels"));
        // Five failed saves and the shutdown add up to one line about the settings, and the log
        // file that could not be opened gets one of its own.
        Assert.Equal(1, Lines(w, "Settings could not be saved to"));
        Assert.Equal(1, Lines(w, "Log file"));
    }

    [Fact]
    public void Saving_that_fails_for_a_while_is_said_once_and_again_when_it_works()
    {
        using var folder = new TempFolder();
        var w = NewWorld(folder.Path);
        Assert.True(w.Store.CanSave);
        // A folder where the file should go stands for a full disk: every write fails.
        Directory.CreateDirectory(folder.File("prefs.json"));
        // Something inside keeps the folder from being removed as an empty one.
        File.WriteAllText(Path.Combine(folder.File("prefs.json"), "keep"), "x");
        w.Store.SetInt("Money", 300);
        Assert.False(w.Store.Save());
        Assert.False(w.Store.Save());
        Assert.Equal("the data folder cannot be written", w.Store.SaveProblem);

        // Once the obstacle is gone the same store can save again. A failed write does not block
        // saving for the rest of the run, as an unreadable file does.
        Directory.Delete(folder.File("prefs.json"), recursive: true);
        Assert.True(w.Store.Save());
        Assert.True(w.Store.CanSave);
        Assert.Equal(1, Lines(w, "Settings could not be saved"));
        Assert.Equal(1, Lines(w, "again"));
        // Two lines in all: the first failure and the recovery. The second failure in a row adds
        // none.
        Assert.Equal(2, w.Log.Lines.Count);
        w.Shutdown();
        Assert.Equal(300, NewWorld(folder.Path).Store.GetInt("Money"));
    }
}
