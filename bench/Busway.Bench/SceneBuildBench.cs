using System.Diagnostics;
using System.Runtime;
using Busway.Engine;
using Busway.Game.Scenes;

namespace Busway.Bench;

/// <summary>
/// How long each scene of the build takes to build and run its first frame (where its components start):
/// cold, the first time in the process, and warm, the median of 20 more once repeated builds have let the
/// runtime move the code to optimised code: at least a second of them, and on until the runtime's tiering has
/// settled (no method compiled over the last 30 builds; at most 10 s). A big scene fits few builds in a second,
/// and on a busy machine its code is then still running the profiling tier when the measured builds start.
/// Each measured build starts after a full collection: otherwise whether the managed heap's young generation
/// fills up inside a build (every third or fourth city build here, every other one where that generation is
/// smaller) decides the median, as a collection in the middle of a build moves the whole new scene (about 10 ms
/// for the city); builds with a collection inside all the same are counted.
/// Run before anything else so "cold" means what a player meets.
/// </summary>
internal static class SceneBuildBench
{
    private const int WarmRuns = 20;
    private const double WarmupSeconds = 1.0;
    private const double MostWarmupSeconds = 10.0;
    private const int SettledBuilds = 30;

    public static List<BuildFigures> Run()
    {
        var figures = new List<BuildFigures>();
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1 });
        foreach (var entry in host.World.Scenes.Catalog.Entries)
        {
            Console.Error.WriteLine($"bench: building {entry.Name}");
            double cold = BuildOnce(host, entry.Name);
            var clock = Stopwatch.StartNew();
            long compiled = JitInfo.GetCompiledMethodCount();
            int quiet = 0;
            for (int i = 0; i < 30 || clock.Elapsed.TotalSeconds < WarmupSeconds || (quiet < SettledBuilds && clock.Elapsed.TotalSeconds < MostWarmupSeconds); i++)
            {
                BuildOnce(host, entry.Name);
                long now = JitInfo.GetCompiledMethodCount();
                quiet = now == compiled ? quiet + 1 : 0;
                compiled = now;
            }
            Console.Error.WriteLine($"bench: {entry.Name} warmed for {clock.Elapsed.TotalSeconds:0.0} s");
            var warm = new List<double>(WarmRuns);
            int collected = 0;
            for (int i = 0; i < WarmRuns; i++)
            {
                // What the builds before left behind is collected first, so no build pays for another's garbage.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                int before = GC.CollectionCount(0);
                warm.Add(BuildOnce(host, entry.Name));
                if (GC.CollectionCount(0) != before) collected++;
            }
            warm.Sort();
            figures.Add(new BuildFigures(entry.Name, cold, LogicBench.Percentile(warm, 0.5), CountObjects(host.World), warm[0], warm[^1], collected));
        }
        host.Quit();
        return figures;
    }

    private static double BuildOnce(HeadlessHost host, string scene)
    {
        var sw = Stopwatch.StartNew();
        host.World.Scenes.StartWith(scene);
        host.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    internal static int CountObjects(World w)
    {
        int n = 0;
        void Walk(SceneObject o) { n++; foreach (var c in o.Children) Walk(c); }
        foreach (var r in w.KeptRoots) Walk(r);
        foreach (var r in w.SceneRoots) Walk(r);
        return n;
    }
}
