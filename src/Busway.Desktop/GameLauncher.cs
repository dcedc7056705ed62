using System.Reflection;
using Busway.Engine;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Packages.Ads;

namespace Busway.Desktop;

/// <summary>Turns the command-line options into a world start-up and picks the host to run it on.</summary>
internal static class GameLauncher
{
    public static WorldOptions WorldOptionsFor(CommandLineOptions options, string platform)
    {
        var dataFolder = options.DataDir is { } dir ? Path.GetFullPath(dir) : DataFolder.Default();
        var notes = new List<string>();
        var settings = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "assets"), dataFolder, notes);
        if (options.Offline) settings[AdService.OfflineSetting] = "true";
        return new WorldOptions
        {
            DataFolder = dataFolder,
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
    /// while the window opens, instead of one method at a time as the first frame reaches it. The note lives
    /// beside the player's settings; where it cannot be written the game simply starts as before.
    /// </summary>
    private static void RecordStartupCode(CommandLineOptions options)
    {
        try
        {
            var folder = options.DataDir is { } dir ? Path.GetFullPath(dir) : DataFolder.Default();
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>What the window prepares in the background: the game's scenery and all of its own code.</summary>
    internal static readonly WorkAhead Ahead = new(GameScenes.SceneryAhead,
        [typeof(World), typeof(AdService), typeof(GameScenes), typeof(GameLauncher)]);

    /// <summary>Runs the game; returns the process exit status.</summary>
    public static int Run(CommandLineOptions options)
    {
        if (options.Headless)
        {
            var catalog = GameScenes.Catalog();
            if (!KnowsScene(catalog, options)) return 2;
            if (options.Autoplay is not null || options.Monkey is not null) return BotRuns.RunHeadless(catalog, options);
            return RunHeadless(catalog, options);
        }
        RecordStartupCode(options);
        // The scene list loads the game's code, several milliseconds the window need not wait for: it is made on a
        // worker while the window opens, and a --scene it does not know closes the window again at once.
        return WindowHost.Run(Task.Run(GameScenes.Catalog), options, Ahead);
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

    private static int RunHeadless(SceneCatalog catalog, CommandLineOptions options)
    {
        var host = new HeadlessHost(catalog, WorldOptionsFor(options, "Headless"));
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
