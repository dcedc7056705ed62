using System.Globalization;
using Busway.Bench;

// The game's benchmark: logic frame cost, allocations and memory headless, scene builds, and with a display the
// draw calls, vertices, frame rate and memory of fixed poses beside a bare raylib loop, the longest frame entering
// the city, the start-up beside a bare window and a windowed tour's peak memory. Prints a table; --out FILE writes
// the same figures as JSON.
const string Usage = "usage: Busway.Bench [--frames N] [--out FILE] [--only builds|logic|display] [--no-display] [--shots DIR] "
    + "[--alloc-types] [--no-publish] [--against FOLDER] [--tour-levels N] [--sweep]";
var options = new BenchOptions();
string? outFile = null, child = null, only = null;
bool display = true, sweep = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var f) && f > 0:
            options = options with { Frames = f }; i++; break;
        case "--tour-levels" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var t) && t is >= 0 and <= 10:
            options = options with { TourLevels = t }; i++; break;
        case "--out" when i + 1 < args.Length: outFile = args[++i]; break;
        case "--shots" when i + 1 < args.Length: options = options with { Shots = args[++i] }; break;
        case "--against" when i + 1 < args.Length: options = options with { Against = args[++i] }; break;
        case "--child" when i + 1 < args.Length: child = args[++i]; break;
        case "--only" when i + 1 < args.Length && args[i + 1] is "builds" or "logic" or "display": only = args[++i]; break;
        case "--no-display": display = false; break;
        case "--alloc-types": options = options with { SampleTypes = true }; break;
        case "--no-publish": options = options with { Publish = false }; break;
        case "--sweep": sweep = true; break;
        // A child's own arguments, read by its mode.
        case "--size" or "--poses" or "--situation" when child is not null && i + 1 < args.Length: i++; break;
        default: Console.Error.WriteLine(Usage); return 2;
    }
}
if (child is not null) return DisplayBench.RunChildMode(child, args);
if (sweep) return CitySweep.Report(options);

var report = new BenchReport();
// Builds first: "cold" is the first build in the process, as a player meets it.
if (only is null or "builds") report.Builds = SceneBuildBench.Run();
if (only is null or "logic") report.Logic = LogicBench.RunAll(options);
if (display && only is null or "display") DisplayBench.Run(report, options);
else report.DisplaySkipped = display ? $"--only {only}" : "--no-display";
report.NoteLoad();

// The figures first: a long run's data survives whatever the table might make of it.
if (outFile is not null)
{
    var full = Path.GetFullPath(outFile);
    if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
    File.WriteAllText(full, report.ToJson());
    Console.WriteLine($"figures written to {full}");
}
Console.Write(BenchTable.Format(report));
return 0;
