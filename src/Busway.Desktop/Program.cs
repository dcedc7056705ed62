/*
 * Reads the command line and either does one small job and exits, or runs the game. The first
 * matching option wins, so help beats version. Bad arguments return 2, a failed icon or screenshot
 * job 1.
 */
using Busway.Desktop;
using Busway.Desktop.Platform;
using Raylib_cs;

// Comes first so that the messages below can reach the terminal.
WindowsConsole.JoinParent();
var (options, error) = CommandLineOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"Busway: {error}");
    Console.Error.WriteLine(CommandLineOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLineOptions.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(GameLauncher.Version());
    return 0;
}
if (options.WriteIcon is { } icon)
{
    string? problem = GameIcon.Write(icon);
    Console.WriteLine(problem ?? $"icon written: {icon}");
    return problem is null ? 0 : 1;
}
if (options.VerifyScreenshot is { } png)
{
    Raylib.SetTraceLogLevel(WindowHost.NativeLogLevel);
    string? problem = ScreenshotCheck.Verify(png);
    Console.WriteLine(problem ?? $"screenshot ok: {png}");
    return problem is null ? 0 : 1;
}
return GameLauncher.Run(options);
