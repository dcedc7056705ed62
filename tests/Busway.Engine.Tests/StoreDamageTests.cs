namespace Busway.Engine.Tests;

/// <summary>Damaged, unreadable and unwritable settings: the player's progress is never lost, and never lost silently.</summary>
public class StoreDamageTests
{
    private static readonly Dictionary<string, SavedValueType> KnownTypes = new()
    {
        ["Money"] = SavedValueType.Integer,
        ["Music"] = SavedValueType.Float,
        ["LastSelectedMode"] = SavedValueType.Text,
    };

    private static World NewWorld(string folder) =>
        new(new SceneCatalog(), new WorldOptions { DataFolder = folder, Seed = 1, SavedKeyTypes = KnownTypes });

    private static int Lines(World w, string text) => w.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    private static string[] Backups(TempFolder folder) =>
        Directory.GetFiles(folder.Path, "prefs.json.corrupt*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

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
        Assert.False(File.Exists(folder.File("prefs.json")));
        Assert.True(w.Store.CanSave);

        // The next save writes a fresh, readable file and leaves the damaged copy alone.
        w.Store.SetInt("Money", 1);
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
        var dropped = droppedList.Split('|');

        var w = NewWorld(folder.Path);
        if (content.Contains("\"Music\":0.5")) Assert.Equal(0.5f, w.Store.GetFloat("Music"));
        else Assert.Equal(5, w.Store.GetInt("Money"));
        foreach (var what in dropped) Assert.Equal(1, Lines(w, $"dropped {what}."));
        Assert.Equal(dropped.Length, Lines(w, "dropped"));
        Assert.Equal(1, Lines(w, "the original is kept as " + folder.File("prefs.json.corrupt")));
        Assert.Equal(dropped.Length + 1, w.Log.Lines.Count);
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt")));
        Assert.True(w.Store.CanSave);

        // Saved again, the file holds only the good entries and reads without a word; the copy stays as it was.
        w.Shutdown();
        var again = NewWorld(folder.Path);
        Assert.Empty(again.Log.Lines);
        Assert.Equal(w.Store.GetInt("Money", -1), again.Store.GetInt("Money", -1));
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.corrupt")));
        again.Shutdown();
    }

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
        Assert.False(w.Store.HasUnsavedChanges);
        w.Shutdown();
    }

    [Fact]
    public void Backups_never_replace_each_other_and_only_the_newest_are_kept()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json.corrupt.tmp"), "not ours"); // an unrelated name is left alone
        for (int i = 1; i <= DamagedFileBackups.Kept + 2; i++)
        {
            File.WriteAllText(folder.File("prefs.json"), i % 2 == 0 ? $"garbage {i}" : $"{{\"ints\":{{\"Money\":{i},\"Bad\":\"x\"}}}}");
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
        NewWorld(folder.Path).Log.Close(); // the run dies before it saves
        var again = NewWorld(folder.Path);
        Assert.Equal(9, again.Store.GetInt("Money"));
        Assert.Equal(["prefs.json.corrupt"], Backups(folder));
        Assert.Equal(1, Lines(again, "the original is kept as " + folder.File("prefs.json.corrupt")));
        again.Shutdown();
    }

    [Theory]
    [InlineData("{\"ints\":{\"Money\":5,\"Bad\":\"x\"}}", "could not be backed up")]
    [InlineData("garbage", "could not be moved aside")]
    public void A_damaged_file_that_cannot_be_backed_up_is_never_written_over(string content, string expected)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("prefs.json"), content);
        Directory.CreateDirectory(folder.File("prefs.json.corrupt")); // takes the backup's name

        var w = NewWorld(folder.Path);
        Assert.Equal(1, Lines(w, expected));
        Assert.False(w.Store.CanSave);
        w.Store.SetInt("Money", 77);
        Assert.False(w.Store.Save());
        w.Shutdown();
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json")));
    }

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
            Assert.Equal(1, Lines(w, "leaving the file untouched: progress is not saved this run."));
            Assert.Single(w.Log.Lines);
            Assert.Equal(0, w.Store.GetInt("Money"));
            Assert.Equal("the saved progress could not be read", w.Store.SaveProblem);

            // The game plays on with what it writes, but nothing reaches the disk, however often it asks.
            w.Store.SetInt("Money", 250);
            Assert.Equal(250, w.Store.GetInt("Money"));
            Assert.False(w.Store.Save());
            Assert.False(w.Store.Save());
            w.Shutdown();
            Assert.Single(w.Log.Lines);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            holder?.Dispose();
            if (how == Unreadable.NoPermission) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        if (how != Unreadable.AFolderInItsPlace) Assert.Equal(content, File.ReadAllText(path));
        Assert.Empty(Backups(folder));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_said_once_at_start_and_the_game_plays_on()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("blocker"), "a file where the data folder should be");
        string data = Path.Combine(folder.File("blocker"), "busway");

        var w = NewWorld(data);
        Assert.Equal("the data folder cannot be written", w.Store.SaveProblem);
        for (int level = 1; level <= 5; level++)
        {
            w.Store.SetInt("UnlockedCareerLevels", level);
            Assert.False(w.Store.Save());
        }
        w.Shutdown();
        Assert.Equal(5, w.Store.GetInt("UnlockedCareerLevels"));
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
        File.WriteAllText(Path.Combine(folder.File("prefs.json"), "keep"), "x");
        w.Store.SetInt("Money", 300);
        Assert.False(w.Store.Save());
        Assert.False(w.Store.Save());
        Assert.Equal("the data folder cannot be written", w.Store.SaveProblem);

        Directory.Delete(folder.File("prefs.json"), recursive: true);
        Assert.True(w.Store.Save());
        Assert.True(w.Store.CanSave);
        Assert.Equal(1, Lines(w, "Settings could not be saved"));
        Assert.Equal(1, Lines(w, "again"));
        Assert.Equal(2, w.Log.Lines.Count);
        w.Shutdown();
        Assert.Equal(300, NewWorld(folder.Path).Store.GetInt("Money"));
    }
}
