namespace Busway.Engine;

/// <summary>
/// Where the game keeps its files: progress and settings (prefs.json, settings.json) in the user's data folder,
/// busway.log in the state folder, the start-up profile in the cache folder, each where the platform expects it.
/// With --data-dir every file lives in the one folder named.
/// </summary>
public sealed record GameFolders(string Data, string State, string Cache)
{
    /// <summary>Every file in one folder (--data-dir, tests).</summary>
    public static GameFolders InOne(string folder) => new(folder, folder, folder);

    /// <summary>The platform's folders for the user running the game.</summary>
    public static GameFolders ForThisUser() => For(CurrentPlatform(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    public enum PlatformKind { Linux, Windows, MacOS }

    public static PlatformKind CurrentPlatform() =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows : OperatingSystem.IsMacOS() ? PlatformKind.MacOS : PlatformKind.Linux;

    /// <summary>
    /// Linux (and other Unix): $XDG_DATA_HOME/busway, $XDG_STATE_HOME/busway and $XDG_CACHE_HOME/busway, by default under
    /// ~/.local/share, ~/.local/state and ~/.cache. Windows: %APPDATA%\Busway for the data, %LOCALAPPDATA%\Busway for
    /// the log and %LOCALAPPDATA%\Busway\Cache. macOS: ~/Library/Application Support/Busway, ~/Library/Logs/Busway and
    /// ~/Library/Caches/Busway.
    /// </summary>
    public static GameFolders For(PlatformKind platform, Func<string, string?> environment, Func<Environment.SpecialFolder, string> special)
    {
        string home = special(Environment.SpecialFolder.UserProfile);
        switch (platform)
        {
            case PlatformKind.Windows:
                string local = Path.Combine(special(Environment.SpecialFolder.LocalApplicationData), "Busway");
                return new(Path.Combine(special(Environment.SpecialFolder.ApplicationData), "Busway"), local, Path.Combine(local, "Cache"));
            case PlatformKind.MacOS:
                string library = Path.Combine(home, "Library");
                return new(Path.Combine(library, "Application Support", "Busway"), Path.Combine(library, "Logs", "Busway"),
                    Path.Combine(library, "Caches", "Busway"));
            default:
                return new(Xdg(environment, "XDG_DATA_HOME", home, ".local", "share"), Xdg(environment, "XDG_STATE_HOME", home, ".local", "state"),
                    Xdg(environment, "XDG_CACHE_HOME", home, ".cache"));
        }
    }

    /// <summary>Where versions before this one kept prefs.json and busway.log: $XDG_CONFIG_HOME/busway, by default
    /// ~/.config/busway (on every platform).</summary>
    public static string Earlier(Func<string, string?> environment, Func<Environment.SpecialFolder, string> special) =>
        Xdg(environment, "XDG_CONFIG_HOME", special(Environment.SpecialFolder.UserProfile), ".config");

    public static string Earlier() => Earlier(Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    // A relative value is invalid by the XDG rules and is ignored.
    private static string Xdg(Func<string, string?> environment, string variable, string home, params string[] fallback)
    {
        var set = environment(variable);
        string root = !string.IsNullOrEmpty(set) && Path.IsPathRooted(set) ? set : Path.Combine([home, .. fallback]);
        return Path.Combine(root, "busway");
    }
}
