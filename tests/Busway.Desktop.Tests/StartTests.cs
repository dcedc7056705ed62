using System.Diagnostics;
using Busway.Desktop.Platform;

namespace Busway.Desktop.Tests;

/// <summary>The program as a player's shell starts it: its version, and a start where no window can open.</summary>
public class StartTests
{
    private static (int Status, string Out, string Error) Run(Action<ProcessStartInfo> adjust, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Busway.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        adjust(start);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not end");
        return (process.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void Version_prints_the_name_version_and_commit()
    {
        var (status, output, _) = Run(_ => { }, "--version");
        Assert.Equal(0, status);
        Assert.Matches(@"^Busway \d+\.\d+\.\d+( \([0-9a-f]{7}\))?\r?\n$", output);
        Assert.Equal(GameLauncher.Version() + Environment.NewLine, output);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Directory.CreateTempSubdirectory("busway-nodisplay-").FullName;
        try
        {
            var (status, output, error) = Run(s =>
            {
                s.Environment.Remove("DISPLAY");
                s.Environment.Remove("WAYLAND_DISPLAY");
            }, "--data-dir", data, "--frames", "1");
            Assert.Equal(1, status);
            Assert.Equal("Busway: no window can be opened: DISPLAY is not set (no X display); try --headless", error.Trim());
            Assert.Equal("", output);
            // Nothing written: no lock, no log, no start-up profile.
            Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, true, "DISPLAY is not set")]
    [InlineData("  ", true, "DISPLAY is not set")]
    [InlineData(":99", false, "the X display \":99\" does not answer")]
    [InlineData(":0", true, null)]
    public void The_display_is_checked_before_the_window_library_is_asked(string? display, bool answers, string? problem)
    {
        string? found = DisplayCheck.X11Problem(name => name == "DISPLAY" ? display : null, _ => answers);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        if (found is not null) Assert.EndsWith("try --headless", found);
    }
}
