using System.Diagnostics;
using Busway.Engine;
using Busway.Game.Scenes;

// Headless frame cost and allocation per scene: warm up, then time and count allocations over steady frames.
// "alloc fr" counts the frames that allocated at all: events (a stop, a panel) may, steady frames must not.
// Usage: dotnet run -c Release --project bench/Busway.Bench [-- --frames N] [--scene NAME]...
int frames = 3000;
bool sampleTypes = false;
var scenes = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var f) && f > 0) frames = f;
    else if (args[i] == "--scene" && i + 1 < args.Length) scenes.Add(args[++i]);
    else if (args[i] == "--alloc-types") sampleTypes = true;
    else { Console.Error.WriteLine("usage: Busway.Bench [--frames N] [--scene NAME]... [--alloc-types]"); return 2; }
}
if (scenes.Count == 0) scenes.AddRange(["GamePlay", "ParkingMode", "MainMenu", "TestTrack"]);

using var sampler = sampleTypes ? new AllocationSampler() : null;
Console.WriteLine($"{"scene",-16} {"objects",8} {"mean µs",9} {"p99 µs",9} {"max µs",9} {"B/frame",9} {"alloc fr",8} {"gen0",5}");
foreach (var name in scenes)
{
    var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1 });
    host.Start(name);
    if (host.World.Scenes.ActiveName != name) { Console.WriteLine($"{name,-16} not in the build"); continue; }
    // Drive forward so physics, the vehicle and the cameras all work.
    host.HoldKey(Key.Up);
    host.Step(300);

    var times = new double[frames];
    var sw = new Stopwatch();
    int gen0 = GC.CollectionCount(0);
    sampler?.Types.Clear();
    if (sampler is not null) sampler.Recording = true;
    long before = GC.GetAllocatedBytesForCurrentThread();
    int allocatingFrames = 0;
    for (int i = 0; i < frames; i++)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        host.Step();
        times[i] = sw.Elapsed.TotalMicroseconds;
        if (GC.GetAllocatedBytesForCurrentThread() != a0) allocatingFrames++;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    if (sampler is not null) sampler.Recording = false;
    gen0 = GC.CollectionCount(0) - gen0;
    Array.Sort(times);
    int objects = CountObjects(host.World);
    Console.WriteLine($"{name,-16} {objects,8} {times.Average(),9:F1} {times[(int)(frames * 0.99)],9:F1} {times[^1],9:F1} {allocated / (double)frames,9:F1} {allocatingFrames,8} {gen0,5}");
    if (sampler is not null)
        foreach (var (type, n) in sampler.Types.OrderByDescending(kv => kv.Value).Take(8))
            Console.WriteLine($"    {n,5} sample(s) of ~100 KB: {type}");
}
return 0;

static int CountObjects(World w)
{
    int n = 0;
    void Walk(SceneObject o) { n++; foreach (var c in o.Children) Walk(c); }
    foreach (var r in w.KeptRoots) Walk(r);
    foreach (var r in w.SceneRoots) Walk(r);
    return n;
}
