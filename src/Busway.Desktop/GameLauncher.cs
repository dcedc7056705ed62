using System.Reflection;
using Busway.Desktop.Platform;
using Busway.Desktop.Rendering;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Traffic;
using Busway.Packages.Ads;

namespace Busway.Desktop;

/// <summary>Turns the command-line options into a world start-up and picks the host to run it on.</summary>
internal static class GameLauncher
{
    /// <summary>The exit status of a second copy of the game on a data folder another one is using.</summary>
    public const int FolderInUseStatus = 3;

    /// <summary>What the start-up settled before the world is made: the folders, and lines for the log once it is open.</summary>
    public sealed record StartUp(GameFolders Folders, IReadOnlyList<string> Notes, StopSignals? Signals = null);

    /// <summary>The folders a run with these options uses: every file in --data-dir, or the platform's own.</summary>
    public static GameFolders FoldersFor(CommandLineOptions options) =>
        options.DataDir is { } dir ? GameFolders.InOne(Path.GetFullPath(dir)) : GameFolders.ForThisUser();

    public static WorldOptions WorldOptionsFor(CommandLineOptions options, string platform, StartUp start)
    {
        var notes = new List<string>(start.Notes);
        var settings = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "assets"), start.Folders.Data, notes);
        if (options.Offline) settings[AdService.OfflineSetting] = "true";
        return new WorldOptions
        {
            DataFolder = start.Folders.Data,
            LogFolder = start.Folders.State,
            StartupNotes = notes,
            Seed = options.Seed ?? Environment.TickCount,
            EchoLogToConsole = true,
            Settings = settings,
            Platform = platform,
            Version = Version(),
            SavedKeyTypes = SavedKeyTypes.All,
        };
    }

    /// <summary>"Busway 0.1.0" with the short commit it was built from, when the build knew it.</summary>
    public static string Version()
    {
        var info = typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        int plus = info.IndexOf('+');
        if (plus >= 0 && info.Length - plus > 8) info = $"{info[..plus]} ({info.Substring(plus + 1, 7)})";
        return "Busway " + info;
    }

    /// <summary>
    /// The runtime notes which code the start-up compiles and, from the next start on, compiles it on other cores
    /// while the window opens, instead of one method at a time as the first frame reaches it. The note lives in the
    /// cache folder; where it cannot be written the game simply starts as before. The runtime writes the file itself,
    /// so the game makes it first, exclusively, and leaves the profile off when something else stands at its name.
    /// </summary>
    private static void RecordStartupCode(string folder, List<string> notes)
    {
        const string name = "startup.jitprofile";
        string path = Path.Combine(folder, name);
        try
        {
            var there = GameFile.Look(path);
            if (there is not (FileAtName.Missing or FileAtName.Regular))
            {
                notes.Add($"Start-up profile {path} is left alone: {GameFile.Describe(there)}; the game starts without it.");
                return;
            }
            GameFile.CreateFolder(folder);
            if (there == FileAtName.Missing)
                using (GameFile.CreateNew(path)) { }
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>What the window prepares in the background: the game's scenery and all of its own code.</summary>
    internal static readonly WorkAhead Ahead = new(() => new ReachableScenery(new SceneryAhead().Reachable, SceneryAhead.Build),
        [typeof(World), typeof(AdService), typeof(GameScenes), typeof(GameLauncher)]);

    /// <summary>Runs the game; returns the process exit status.</summary>
    public static int Run(CommandLineOptions options)
    {
        // First, so a stop asked for while the game starts is a normal stop too.
        using var signals = StopSignals.Listen();
        // Before any file is touched: a start that cannot open its window leaves the data folder as it found it.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"Busway: {noDisplay}");
            return 1;
        }
        try
        {
            var folders = FoldersFor(options);
            using var folderLock = FolderLock.Take(folders.Data);
            if (folderLock.Result == FolderLock.Outcome.Busy) return FolderInUse(options, folders.Data, signals);
            var notes = new List<string>();
            if (folderLock.Note is { } note) notes.Add(note);
            if (options.DataDir is null)
                folders = folders with { Data = EarlierSave.MoveInto(GameFolders.Earlier(), folders.Data, notes) };
            // The move failed and the save is used where it is: that folder is the one to hold.
            using var usedLock = folders.Data != folderLock.Folder ? FolderLock.Take(folders.Data) : null;
            if (usedLock?.Result == FolderLock.Outcome.Busy) return FolderInUse(options, folders.Data, signals);
            int status = RunGame(options, new StartUp(folders, notes, signals));
            // Stopped as asked, and saved: a normal end, whatever the bot had still to play.
            return signals.Received is null ? status : 0;
        }
        finally
        {
            signals.Finished();
        }
    }

    private static int RunGame(CommandLineOptions options, StartUp start)
    {
        if (options.Headless)
        {
            var catalog = GameScenes.Catalog();
            if (!KnowsScene(catalog, options)) return 2;
            if (options.Autoplay is not null || options.Monkey is not null) return BotRuns.RunHeadless(catalog, options, start);
            if (options.TrafficSoak is { } seconds) return RunTrafficSoak(catalog, options, start, seconds);
            return RunHeadless(catalog, options, start);
        }
        var notes = new List<string>(start.Notes);
        RecordStartupCode(start.Folders.Cache, notes);
        start = start with { Notes = notes };
        // The scene list loads the game's code, several milliseconds the window need not wait for: it is made on a
        // worker while the window opens, and a --scene it does not know closes the window again at once.
        return WindowHost.Run(Task.Run(GameScenes.Catalog), options, () => WorldOptionsFor(options, "Desktop", start), Ahead, start.Signals);
    }

    /// <summary>
    /// A second copy on a folder another one is using says so and ends, touching no file: on the console, and in
    /// the window as a message with QUIT.
    /// </summary>
    private static int FolderInUse(CommandLineOptions options, string folder, StopSignals signals)
    {
        Console.Error.WriteLine($"Busway: another copy of the game is using the data folder {folder}; this one quits "
            + $"(status {FolderInUseStatus}). Quit the other first, or give this one another --data-dir.");
        if (!options.Headless)
        {
            var message = options with { Scene = null, Autoplay = null, Monkey = null };
            var worldOptions = new WorldOptions { Platform = "Desktop", Seed = options.Seed ?? 1 };
            WindowHost.Run(Task.FromResult(FolderInUseScene.Catalog(folder)), message, () => worldOptions, null, signals);
        }
        return FolderInUseStatus;
    }

    /// <summary>False, after saying so, when --scene names a scene the build does not have.</summary>
    internal static bool KnowsScene(SceneCatalog catalog, CommandLineOptions options)
    {
        if (options.Scene is not { } scene || catalog.IndexOf(scene) >= 0) return true;
        var names = string.Join(", ", catalog.Entries.Select(e => e.Name));
        Console.Error.WriteLine($"Busway: --scene \"{scene}\" is not in the build (scenes: {names})");
        Console.Error.WriteLine(CommandLineOptions.Usage);
        return false;
    }

    private static int RunTrafficSoak(SceneCatalog catalog, CommandLineOptions options, StartUp start, int seconds)
    {
        var host = new HeadlessHost(catalog, WorldOptionsFor(options, "Headless", start));
        start.Signals?.Watch(host.World);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var soak = new TrafficSoak(host, seconds);
        bool sound = soak.Run();
        // The log echoes to the console.
        host.World.Log.Write(soak.Summary() + FormattableString.Invariant($" ({clock.Elapsed.TotalSeconds:0.0} s)"));
        host.Quit();
        return sound ? 0 : 1;
    }

    private static int RunHeadless(SceneCatalog catalog, CommandLineOptions options, StartUp start)
    {
        var host = new HeadlessHost(catalog, WorldOptionsFor(options, "Headless", start));
        start.Signals?.Watch(host.World);
        host.Start(options.Scene);
        long frames = 0;
        while (!host.World.App.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            host.Step();
            frames++;
        }
        host.Quit();
        Console.WriteLine($"Busway: {frames} frames headless");
        return 0;
    }
}
