using Busway.Desktop;
using Raylib_cs;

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
if (options.VerifyScreenshot is { } png)
{
    Raylib.SetTraceLogLevel(WindowHost.NativeLogLevel);
    string? problem = ScreenshotCheck.Verify(png);
    Console.WriteLine(problem ?? $"screenshot ok: {png}");
    return problem is null ? 0 : 1;
}
return GameLauncher.Run(options);
