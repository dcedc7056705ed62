using System.Globalization;
using Busway.Bench;

// The game's benchmark: logic frame cost and allocations headless, scene builds, and with a display the
// draw calls, vertices and frame rate of fixed poses beside a bare raylib loop, the longest frame entering
// the city and the start-up beside a bare window. Prints a table; --out FILE writes the same figures as JSON.
const string Usage = "usage: Busway.Bench [--frames N] [--out FILE] [--only builds|logic|display] [--no-display] [--shots DIR] [--alloc-types] [--no-publish]";
int frames = 10_000;
string? outFile = null, shots = null, child = null, only = null;
bool display = true, sampleTypes = false, publish = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var f) && f > 0:
            frames = f; i++; break;
        case "--out" when i + 1 < args.Length: outFile = args[++i]; break;
        case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
        case "--child" when i + 1 < args.Length: child = args[++i]; break;
        case "--only" when i + 1 < args.Length && args[i + 1] is "builds" or "logic" or "display": only = args[++i]; break;
        case "--no-display": display = false; break;
        case "--alloc-types": sampleTypes = true; break;
        case "--no-publish": publish = false; break;
        default: Console.Error.WriteLine(Usage); return 2;
    }
}
if (child is not null) return DisplayBench.RunChildMode(child, shots);

var report = new BenchReport();
// Builds first: "cold" is the first build in the process, as a player meets it.
if (only is null or "builds") report.Builds = SceneBuildBench.Run();
using (var sampler = sampleTypes ? new AllocationSampler() : null)
{
    LogicBench.Sampler = sampler;
    foreach (var situation in only is null or "logic" ? LogicBench.Situations : [])
    {
        Console.Error.WriteLine($"bench: {situation.Method.Name}");
        var figures = situation(frames);
        report.Logic.Add(figures);
        if (sampler is null) continue;
        Console.WriteLine($"allocations sampled in {figures.Situation}:");
        foreach (var (type, n) in sampler.Types.OrderByDescending(kv => kv.Value).Take(8))
            Console.WriteLine($"    {n,5} sample(s) of ~100 KB: {type}");
        sampler.Types.Clear();
    }
}
if (display && only is null or "display") DisplayBench.Run(report, shots, publish);
else report.DisplaySkipped = display ? $"--only {only}" : "--no-display";

Console.Write(BenchTable.Format(report));
if (outFile is not null)
{
    var full = Path.GetFullPath(outFile);
    if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
    File.WriteAllText(full, report.ToJson());
    Console.WriteLine($"figures written to {full}");
}
return 0;
