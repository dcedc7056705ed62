using System.Diagnostics;
using System.Text;

namespace Busway.Engine.Tests;

/// <summary>
/// A data folder someone else can plant names in (one under /tmp, say): the game writes only files it made, never
/// through a link or into a FIFO, and plays on. Links are made as a user can make them; on Windows that needs a
/// privilege, so these run where links are ordinary.
/// </summary>
public class FileSafetyTests
{
    private static bool LinksAreOrdinary => !OperatingSystem.IsWindows();

    private static World NewWorld(string folder) => new(new SceneCatalog(), new WorldOptions { DataFolder = folder, Seed = 1 });

    private static int Lines(World w, string text) => w.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public enum Planted { TemporaryName, DanglingTemporaryName, LogFile, BackupName, OlderLogFile }

    /// <summary>A link at one of the game's names, pointing at a file of the player's elsewhere: the file is never
    /// written, the link stays, the game saves as before.</summary>
    [Theory]
    [InlineData(Planted.TemporaryName, "prefs.json.tmp")]
    [InlineData(Planted.DanglingTemporaryName, "prefs.json.tmp")]
    [InlineData(Planted.LogFile, "busway.log")]
    [InlineData(Planted.BackupName, "prefs.json.corrupt")]
    public void A_link_planted_at_a_name_the_game_writes_is_never_written_through(Planted what, string name)
    {
        if (!LinksAreOrdinary) return;
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        string victim = elsewhere.File("precious.txt");
        const string precious = "the player's own file";
        if (what != Planted.DanglingTemporaryName) File.WriteAllText(victim, precious);
        File.CreateSymbolicLink(folder.File(name), victim);
        if (what == Planted.BackupName) File.WriteAllText(folder.File("prefs.json"), "{\"ints\":{\"Money\":40,\"Bad\":\"x\"}}");

        var w = NewWorld(folder.Path);
        w.Log.Write("a line for the log");
        w.Store.SetInt("Money", 4000);
        Assert.True(w.Store.Save());
        w.Shutdown();

        if (what == Planted.DanglingTemporaryName) Assert.False(File.Exists(victim));
        else Assert.Equal(precious, File.ReadAllText(victim));
        Assert.Equal(victim, new FileInfo(folder.File(name)).LinkTarget);
        Assert.Equal(4000, NewWorld(folder.Path).Store.GetInt("Money"));
        switch (what)
        {
            case Planted.TemporaryName or Planted.DanglingTemporaryName:
                Assert.Equal(1, Lines(w, "prefs.json.tmp is left alone: it is a link the game did not make"));
                break;
            case Planted.LogFile:
                Assert.Equal(1, Lines(w, "Log file"));
                Assert.Contains("it is a link the game did not make", w.Log.Lines.Single(l => l.StartsWith("Log file", StringComparison.Ordinal)));
                break;
            case Planted.BackupName:
                // The damaged file's copy takes the next name instead.
                Assert.Equal("{\"ints\":{\"Money\":40,\"Bad\":\"x\"}}", File.ReadAllText(folder.File("prefs.json.corrupt.2")));
                break;
        }
        Assert.DoesNotContain(Directory.GetFiles(folder.Path, "*.tmp"), f => new FileInfo(f).LinkTarget is null);
    }

    public enum NotAFile { LinkToAFile, LinkToDevZero, Fifo, TooLarge }

    [Theory]
    [InlineData(NotAFile.LinkToAFile, "it is a link the game did not make")]
    [InlineData(NotAFile.LinkToDevZero, "it is a link the game did not make")]
    [InlineData(NotAFile.Fifo, "it is not a regular file")]
    [InlineData(NotAFile.TooLarge, "it is larger than 4 MB")]
    public void Only_a_regular_file_of_a_sane_size_is_read_as_the_save_and_anything_else_is_left_alone(NotAFile what, string reason)
    {
        if (!LinksAreOrdinary) return;
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        string path = folder.File("prefs.json");
        string other = elsewhere.File("other.json");
        File.WriteAllText(other, "{\"ints\":{\"Money\":123456}}");
        switch (what)
        {
            case NotAFile.LinkToAFile: File.CreateSymbolicLink(path, other); break;
            case NotAFile.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case NotAFile.Fifo: MakeFifo(path); break;
            case NotAFile.TooLarge:
                // A valid file, only far too big: a long text in it.
                File.WriteAllText(path, "{\"strings\":{\"Name\":\"" + new string('x', 5 << 20) + "\"},\"ints\":{\"Money\":5}}");
                break;
        }
        var sizeBefore = new FileInfo(path).Length;

        var w = NewWorld(folder.Path); // a FIFO or /dev/zero read would hang here or run out of memory
        Assert.Equal(0, w.Store.GetInt("Money"));
        Assert.Equal($"Settings file {path} cannot be read ({reason}); playing on defaults and leaving the file untouched: progress is not saved this run.",
            Assert.Single(w.Log.Lines));
        w.Store.SetInt("Money", 5);
        Assert.False(w.Store.Save());
        w.Shutdown();

        var info = new FileInfo(path);
        Assert.Equal(what is NotAFile.LinkToAFile or NotAFile.LinkToDevZero, info.LinkTarget is not null);
        Assert.Equal(sizeBefore, info.Length);
        Assert.Equal("{\"ints\":{\"Money\":123456}}", File.ReadAllText(other));
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => Path.GetFileName(f).StartsWith("prefs.json.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_is_itself_a_link_is_the_players_choice_and_works()
    {
        if (!LinksAreOrdinary) return;
        using var real = new TempFolder();
        using var holder = new TempFolder();
        string linked = holder.File("busway");
        Directory.CreateSymbolicLink(linked, real.Path);

        var w = NewWorld(linked);
        w.Store.SetInt("Money", 900);
        w.Shutdown();
        Assert.Equal(900, NewWorld(linked).Store.GetInt("Money"));
        Assert.True(File.Exists(real.File("prefs.json")));
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void A_fifo_at_the_settings_files_name_is_left_alone_and_the_defaults_stand()
    {
        if (!LinksAreOrdinary) return;
        using var shipped = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(shipped.File(SettingsFile.FileName), """{ "links.a": "https://a.example/" }""");
        MakeFifo(data.File(SettingsFile.FileName));
        var notes = new List<string>();

        var settings = SettingsFile.Load(shipped.Path, data.Path, notes);

        Assert.Equal("https://a.example/", settings["links.a"]);
        Assert.Contains("it is not a regular file", Assert.Single(notes));
    }

    [Fact]
    public void Files_the_game_makes_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "new", "busway");
        var w = NewWorld(data);
        w.Log.Write("x");
        w.Store.SetInt("Money", 1);
        w.Shutdown();
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(data, "prefs.json")));
        Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(data, "busway.log")));
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>What is seen at a name, without following it and without waiting on a FIFO.</summary>
    [Fact]
    public void Looking_at_a_name_tells_a_file_from_a_link_a_folder_and_a_fifo()
    {
        if (!LinksAreOrdinary) return;
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "x");
        File.WriteAllBytes(folder.File("empty"), []);
        File.CreateSymbolicLink(folder.File("link"), folder.File("file"));
        File.CreateSymbolicLink(folder.File("dangling"), folder.File("nowhere"));
        Directory.CreateSymbolicLink(folder.File("folder link"), folder.Path);
        Directory.CreateDirectory(folder.File("folder"));
        MakeFifo(folder.File("fifo"));

        Assert.Equal(FileAtName.Regular, GameFile.Look(folder.File("file")));
        Assert.Equal(FileAtName.Regular, GameFile.Look(folder.File("empty")));
        Assert.Equal(FileAtName.Link, GameFile.Look(folder.File("link")));
        Assert.Equal(FileAtName.Link, GameFile.Look(folder.File("dangling")));
        Assert.Equal(FileAtName.Link, GameFile.Look(folder.File("folder link")));
        Assert.Equal(FileAtName.Folder, GameFile.Look(folder.File("folder")));
        Assert.Equal(FileAtName.Special, GameFile.Look(folder.File("fifo")));
        Assert.Equal(FileAtName.Missing, GameFile.Look(folder.File("nowhere")));
        Assert.Equal(Encoding.UTF8.GetBytes("x"), GameFile.Read(folder.File("file"), 10).Bytes);
        Assert.Equal("it is larger than 0 MB", GameFile.Read(folder.File("file"), 0).Problem);
    }
}
