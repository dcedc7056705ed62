/*
 * Checks three things that decide where a game keeps its files. GameFolders works out paths from
 * lookups passed in by the test, so those cases touch no disk. FolderLock lets one holder at a
 * time have a folder and gives it up on disposal. EarlierSave.MoveInto brings an old save over,
 * returns the folder to play from and adds a message to the notes when it moved something or
 * failed to. The lock and move tests work on real files in temporary folders.
 */
namespace Busway.Engine.Tests;

/// <summary>Where the files live, one game per data folder, and the move from the folder earlier versions used.</summary>
public class FolderTests
{
    /// <summary>
    /// Stands in for the system's folder lookup, with everything under one home. It throws for any
    /// other folder, so a path built from an unexpected one fails the test.
    /// </summary>
    private static Func<Environment.SpecialFolder, string> Special(string home) => folder => folder switch
    {
        Environment.SpecialFolder.UserProfile => home,
        Environment.SpecialFolder.ApplicationData => Path.Combine(home, "AppData", "Roaming"),
        Environment.SpecialFolder.LocalApplicationData => Path.Combine(home, "AppData", "Local"),
        _ => throw new ArgumentOutOfRangeException(nameof(folder)),
    };

    // The environment as "NAME=value;NAME=value"; "-" for none.
    [Theory]
    [InlineData(GameFolders.PlatformKind.Linux, "-", "/h/.local/share/busway", "/h/.local/state/busway", "/h/.cache/busway", "/h/.config/busway")]
    [InlineData(GameFolders.PlatformKind.Linux, "XDG_DATA_HOME=/d;XDG_STATE_HOME=/s;XDG_CACHE_HOME=/c;XDG_CONFIG_HOME=/o", "/d/busway", "/s/busway", "/c/busway", "/o/busway")]
    [InlineData(GameFolders.PlatformKind.Linux, "XDG_DATA_HOME=rel/d;XDG_STATE_HOME=;XDG_CONFIG_HOME=rel", "/h/.local/share/busway", "/h/.local/state/busway", "/h/.cache/busway", "/h/.config/busway")]
    [InlineData(GameFolders.PlatformKind.Windows, "XDG_DATA_HOME=/d", "/h/AppData/Roaming/Busway", "/h/AppData/Local/Busway", "/h/AppData/Local/Busway/Cache", "/h/.config/busway")]
    [InlineData(GameFolders.PlatformKind.MacOS, "-", "/h/Library/Application Support/Busway", "/h/Library/Logs/Busway", "/h/Library/Caches/Busway", "/h/.config/busway")]
    public void Each_platform_has_its_own_folders_and_a_relative_xdg_setting_is_ignored(GameFolders.PlatformKind platform, string environment,
        string data, string state, string cache, string earlier)
    {
        if (OperatingSystem.IsWindows()) return; // the expected paths are written with '/'
        // "XDG_STATE_HOME=" splits into a name and an empty value, so a variable that is set but
        // empty is tried as well as one that is missing. Both must give the default path.
        var vars = environment == "-" ? [] : environment.Split(';').Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        // Returns null for a name that is not set, as the real environment does.
        string? Env(string name) => vars.GetValueOrDefault(name);

        Assert.Equal(new GameFolders(data, state, cache), GameFolders.For(platform, Env, Special("/h")));
        // Earlier is given no platform, which is why the Windows and macOS rows also expect
        // /h/.config/busway. Only an absolute XDG_CONFIG_HOME changes it, as in the second row.
        Assert.Equal(earlier, GameFolders.Earlier(Env, Special("/h")));
    }

    [Fact]
    public void One_game_holds_a_data_folder_until_it_ends_and_another_folder_is_free_beside_it()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        // The braces matter: the first lock is disposed at their end, before the same folder is
        // taken again below.
        using (var first = FolderLock.Take(folder.Path))
        {
            Assert.Equal(FolderLock.Outcome.Held, first.Result);
            // Taken while the first lock is held, so whatever that lock put in the folder is
            // already counted and any difference later comes from the second attempt.
            var before = Snapshot(folder.Path);
            using (var second = FolderLock.Take(folder.Path))
            {
                Assert.Equal(FolderLock.Outcome.Busy, second.Result);
                Assert.Null(second.Note);
            }
            // The second one touched nothing.
            Assert.Equal(before, Snapshot(folder.Path));
            using var beside = FolderLock.Take(other.Path);
            Assert.Equal(FolderLock.Outcome.Held, beside.Result);
        }
        // Would be Busy if disposing the first lock, or the refused second one, had left the
        // folder taken.
        using var after = FolderLock.Take(folder.Path);
        Assert.Equal(FolderLock.Outcome.Held, after.Result);
    }

    /// <summary>
    /// Describes each entry by name, size and write time, so a rewrite with the same content still
    /// shows. The entries are sorted because the file system promises no order. The folder may hold
    /// only files, since FileInfo.Length throws for a directory.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("|", Directory.GetFileSystemEntries(folder).Order().Select(f =>
    {
        var info = new FileInfo(f);
        return $"{Path.GetFileName(f)} {info.Length} {info.LastWriteTimeUtc.Ticks}";
    }));

    [Fact]
    public void A_link_at_the_locks_name_is_left_alone_and_the_game_plays_on_without_the_lock()
    {
        // Creating a symbolic link on Windows can need extra rights.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        File.WriteAllText(elsewhere.File("target"), "theirs");
        File.CreateSymbolicLink(folder.File(FolderLock.FileName), elsewhere.File("target"));

        // The result is NotLocked rather than Busy, so a caller can tell a lock that could not be
        // made from a game already running. The unchanged target shows that nothing was written
        // through the link.
        using var held = FolderLock.Take(folder.Path);
        Assert.Equal(FolderLock.Outcome.NotLocked, held.Result);
        Assert.Contains("it is a link the game did not make", held.Note);
        Assert.Equal("theirs", File.ReadAllText(elsewhere.File("target")));
    }

    /// <summary>
    /// Creates the folder first, so a test can write into one that does not exist yet.
    /// </summary>
    private static void Save(string folder, string name, string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), content);
    }

    [Fact]
    public void A_save_in_the_earlier_folder_is_moved_after_a_verified_copy()
    {
        using var root = new TempFolder();
        // Nothing here creates the new folder; the move has to do that itself.
        string earlier = root.File("config"), data = root.File("share");
        Save(earlier, "prefs.json", "{\"ints\":{\"Money\":5000}}");
        Save(earlier, "settings.json", "{\"links.a\":\"https://a.example/\"}");
        // The damaged copy counts as part of the save and moves along, while the log below does
        // not.
        Save(earlier, "prefs.json.corrupt", "old damage");
        Save(earlier, "busway.log", "the old log stays");
        var notes = new List<string>();

        Assert.Equal(data, EarlierSave.MoveInto(earlier, data, notes));

        Assert.Equal("{\"ints\":{\"Money\":5000}}", File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal("{\"links.a\":\"https://a.example/\"}", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal("old damage", File.ReadAllText(Path.Combine(data, "prefs.json.corrupt")));
        // Only the log is left, so the three moved files were removed from the old folder and not
        // just copied.
        Assert.Equal(["busway.log"], Directory.GetFiles(earlier).Select(Path.GetFileName));
        Assert.Equal($"The saved progress was moved from {earlier} to {data}.", Assert.Single(notes));

        // Done once: the next start finds nothing to move.
        Assert.Equal(data, EarlierSave.MoveInto(earlier, data, notes));
        // The list still holds the first call's message alone: a call with nothing to move returns
        // the same folder and says nothing.
        Assert.Single(notes);
        // Opens the moved save the way a game does, to show that the store really reads it from
        // the new folder.
        var w = new World(new SceneCatalog(), new WorldOptions { DataFolder = data });
        Assert.Equal(5000, w.Store.GetInt("Money"));
    }

    [Fact]
    public void A_move_that_fails_leaves_the_save_where_it_is_and_plays_from_there()
    {
        using var root = new TempFolder();
        string earlier = root.File("config");
        Save(earlier, "prefs.json", "{\"ints\":{\"Money\":5000}}");
        // A plain file cannot contain a directory, so creating the data folder fails on every
        // platform without any change to permissions.
        File.WriteAllText(root.File("blocker"), "a file where the new folder's parent should be");
        string data = Path.Combine(root.File("blocker"), "busway");
        var notes = new List<string>();

        // On failure the old folder comes back as the one to play from, so the caller must use the
        // returned path and not the one it asked for.
        Assert.Equal(earlier, EarlierSave.MoveInto(earlier, data, notes));

        Assert.Equal("{\"ints\":{\"Money\":5000}}", File.ReadAllText(Path.Combine(earlier, "prefs.json")));
        Assert.EndsWith("; it is used where it is.", Assert.Single(notes));
    }

    [Fact]
    public void A_data_folder_that_already_has_a_save_keeps_it_and_the_earlier_one_stays()
    {
        using var root = new TempFolder();
        string earlier = root.File("config"), data = root.File("share");
        // The amounts 1 and 2 tell the two saves apart, so an overwrite in either direction would
        // show.
        Save(earlier, "prefs.json", "{\"ints\":{\"Money\":1}}");
        Save(data, "prefs.json", "{\"ints\":{\"Money\":2}}");
        var notes = new List<string>();

        Assert.Equal(data, EarlierSave.MoveInto(earlier, data, notes));

        Assert.Equal("{\"ints\":{\"Money\":1}}", File.ReadAllText(Path.Combine(earlier, "prefs.json")));
        Assert.Equal("{\"ints\":{\"Money\":2}}", File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Empty(notes);
    }
}
