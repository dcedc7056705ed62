using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Busway.Bench;

/// <summary>
/// The build a player runs: the game published for this machine with the README's command (self-contained, its
/// code compiled ahead), and this benchmark published the same way, so its bare window and its display children
/// start and run as the published game does. Falls back to the build in hand when publishing is not possible.
/// </summary>
internal sealed record PlayerBuild(string Description, (string File, string[] Args) Bench, (string File, string[] Args) Game)
{
    /// <summary>The build this benchmark runs from (dotnet run), for comparison.</summary>
    public static PlayerBuild InHand() => new("development build (dotnet run, compiled as it runs)",
        ("dotnet", [Path.Combine(AppContext.BaseDirectory, "Busway.Bench.dll")]),
        ("dotnet", [Path.Combine(AppContext.BaseDirectory, "Busway.Desktop.dll")]));

    /// <summary>Publishes both next to this build's output; null (with the reason) when that fails.</summary>
    public static PlayerBuild? Publish(out string? problem)
    {
        problem = null;
        var root = RepositoryRoot();
        if (root is null)
        {
            problem = "the repository (Busway.slnx) is not above the benchmark's folder";
            return null;
        }
        string rid = RuntimeInformation.RuntimeIdentifier;
        string into = Path.Combine(AppContext.BaseDirectory, "published", rid);
        string game = Path.Combine(into, "game"), bench = Path.Combine(into, "bench");
        string exe = OperatingSystem.IsWindows() ? ".exe" : "";
        foreach (var (project, folder) in new[] { ("src/Busway.Desktop", game), ("bench/Busway.Bench", bench) })
        {
            Console.Error.WriteLine($"bench: publishing {project} for {rid}");
            problem = Run("dotnet", ["publish", Path.Combine(root, project), "-c", "Release", "-r", rid, "--self-contained",
                "-o", folder, "--nologo", "-v", "quiet"]);
            if (problem is not null) return null;
        }
        return new PlayerBuild($"published {rid} build (self-contained, ReadyToRun), as a player runs it",
            (Path.Combine(bench, "Busway.Bench" + exe), []), (Path.Combine(game, "Busway.Desktop" + exe), []));
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Busway.slnx"))) return dir.FullName;
        return null;
    }

    private static string? Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        if (process is null) return $"could not start {file}";
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode == 0) return null;
        var last = (output.Result + errors.Result).Trim().Split('\n').LastOrDefault()?.Trim();
        return $"{file} {string.Join(' ', args.Take(2))} failed (exit {process.ExitCode}): {last}";
    }
}
