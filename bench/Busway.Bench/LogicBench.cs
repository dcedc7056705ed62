using System.Diagnostics;
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Mastery;
using Busway.Game.Menus;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.Session;
using Busway.Game.State;
using Busway.Game.Traffic;

namespace Busway.Bench;

/// <summary>
/// The logic frame, headless, in the situations a player spends the most time in. Each is warmed up for
/// at least a second of wall time (the runtime's tiering has then moved the hot code to optimised code)
/// before the measured frames; the set-up between frames (putting the bus back, reloading the scene)
/// is outside the timings.
/// </summary>
internal static class LogicBench
{
    private const double WarmupSeconds = 1.5;

    /// <summary>When set, records the types allocated during measured frames.</summary>
    public static AllocationSampler? Sampler;
    private const int Level = 9; // the tenth level of each mode

    public static IReadOnlyList<(string Name, Func<int, LogicFigures> Run)> Situations =>
        [
            ("main-menu", MainMenu), ("career-driving", CareerDriving), ("career-ghost", CareerBesideGhost), ("stop", StopCutScene), ("parking-driving", ParkingDriving),
            ("city-off", f => CityDriving(f, TrafficDensity.Off)), ("city-normal", f => CityDriving(f, TrafficDensity.Normal)),
            ("city-high", f => CityDriving(f, TrafficDensity.High)),
        ];

    /// <summary>Every situation, each in a process of its own (so its peak memory is its own), from the build in hand.</summary>
    public static List<LogicFigures> RunAll(BenchOptions options)
    {
        var bench = PlayerBuild.InHand().Bench;
        var figures = new List<LogicFigures>();
        foreach (var (name, _) in Situations)
        {
            Console.Error.WriteLine($"bench: {name}");
            string[] args = [.. bench.Args, "--child", "logic", "--situation", name, "--frames", options.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            if (options.SampleTypes) args = [.. args, "--alloc-types"];
            var (result, peakMb) = DisplayBench.RunToResult(bench.File, args);
            figures.Add(BenchReport.Read<LogicFigures>(result)! with { PeakMb = peakMb });
        }
        return figures;
    }

    /// <summary>One situation in this process, with what its managed heap came to.</summary>
    public static LogicFigures RunChild(string name, int frames, bool sampleTypes)
    {
        var situation = Situations.FirstOrDefault(s => s.Name == name).Run
            ?? throw new InvalidOperationException($"no logic situation named '{name}'");
        using var sampler = sampleTypes ? new AllocationSampler() : null;
        Sampler = sampler;
        var figures = situation(frames);
        if (sampler is not null)
        {
            Console.WriteLine($"allocations sampled in {figures.Situation}:");
            foreach (var (type, n) in sampler.Types.OrderByDescending(kv => kv.Value).Take(8))
                Console.WriteLine($"    {n,5} sample(s) of ~100 KB: {type}");
        }
        return figures with { HeapPeakMb = HeapPeak / 1e6, HeapLiveMb = LiveHeap / 1e6 };
    }

    // The most the managed heap held between measured frames, and what was live at the end of the situation.
    private static long HeapPeak, LiveHeap;

    private static void NoteHeap() => HeapPeak = Math.Max(HeapPeak, GC.GetTotalMemory(false));

    /// <summary>The main menu's garage, entered through its PLAY button by the pointer as a player does, with the
    /// garage camera circling the bus.</summary>
    public static LogicFigures MainMenu(int frames)
    {
        var host = NewHost("MainMenu");
        host.Step(10);
        var buttons = new List<ButtonWidget>();
        host.World.FindAll(buttons);
        var play = buttons.FirstOrDefault(b => b.Owner.Name == "Play Button" && b.Owner.ActiveInTree)
            ?? throw new InvalidOperationException("the main menu shows no PLAY button");
        host.Click(play);
        host.Step(30);
        var camera = host.World.FindFirst<GarageCameraController>();
        if (camera is not { IsRunning: true, Owner.ActiveInTree: true } || host.World.ActiveCamera?.Owner != camera.Owner)
            throw new InvalidOperationException("PLAY did not open the garage with its camera");
        var figures = Measure("main menu, garage circling", frames, host, between: null);
        // Nobody held the stage, so the camera circled all along; it must have moved round the bus.
        var before = camera.Owner.Position;
        host.Step();
        if (camera.Owner.Position == before) throw new InvalidOperationException("the garage camera is not circling");
        return figures;
    }

    /// <summary>The tenth career level, driving away from the spawn; put back every few seconds so it never
    /// reaches a stop or a wall, and with a clock that does not run out.</summary>
    public static LogicFigures CareerDriving(int frames)
    {
        GameConstants.slctdLvl = Level;
        var host = NewHost("GamePlay");
        var figures = Measure("career driving (level 10)", frames, host, DriveAway(host));
        GameConstants.slctdLvl = 0;
        return figures;
    }

    /// <summary>
    /// The fourth career level (up the middle avenue, through a signalled crossroads to the roundabout) driven away
    /// from its spawn as above, with the traffic at a setting: off is the city as it was before it had traffic.
    /// </summary>
    public static LogicFigures CityDriving(int frames, TrafficDensity density)
    {
        GameConstants.slctdLvl = CityLevel;
        var host = NewHost("GamePlay", density);
        var figures = Measure($"city driving, traffic {TrafficDensities.Name(density).ToLowerInvariant()}", frames, host, DriveAway(host));
        var traffic = host.World.FindFirst<Traffic>();
        int cars = traffic?.Slots.Count(s => s.Car.ActiveInTree) ?? 0;
        if (density != TrafficDensity.Off && cars < (traffic?.Sim?.Target ?? 0) / 2)
            throw new InvalidOperationException($"only {cars} cars about in the city");
        int people = traffic?.Pedestrians?.AliveCount ?? 0;
        if (density != TrafficDensity.Off && people < (traffic?.Pedestrians?.Target ?? 0) / 2)
            throw new InvalidOperationException($"only {people} people about in the city");
        GameConstants.slctdLvl = 0;
        return figures;
    }

    /// <summary>The level of the city-with-traffic situations: its streets get the whole of the setting.</summary>
    internal const int CityLevel = 3;

    /// <summary>
    /// The tenth career level driven as above with the ghost of an earlier run beside the bus: the run being
    /// recorded (a sample every tenth of a second) and the ghost posed from its recording every frame.
    /// </summary>
    public static LogicFigures CareerBesideGhost(int frames)
    {
        GameConstants.slctdLvl = Level;
        var host = NewHost("GamePlay");
        host.Step();
        var spawn = host.World.LevelSession!.Bus!;
        // The earlier run: up and down along the bus's heading, a sample a second so it outlasts the warm-up.
        var ghost = new RunRecording(LevelMode.Career, Level, bus: 0);
        var ahead = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
        for (int i = 0; i < ghost.Capacity; i++) ghost.Add(i, spawn.Position + ahead * (i % 300) * 1.2f, spawn.Rotation, 0f, 0f);
        ghost.Finish(ghost.Capacity);
        GhostFiles.Of(host.World).Offer(ghost);
        host.World.Scenes.StartWith("GamePlay");
        var putBack = DriveAway(host);
        var recorder = host.World.FindFirst<RunRecorder>();
        var figures = Measure("career with ghost (level 10)", frames, host, frame =>
        {
            putBack(frame);
            // A run keeps its first ten minutes; the warm-up alone drives longer, so the recording starts again.
            if (recorder?.Run is { IsFull: true } full) full.Clear();
        });
        var shown = host.World.FindFirst<GhostRider>()?.Ghost;
        if (recorder?.Run is not { Count: > 10 } || shown is not { ActiveInTree: true })
            throw new InvalidOperationException($"the measured frames were not all recorded beside the ghost ({recorder?.Run?.Count} samples, ghost {(shown is null ? "none" : shown.ActiveInTree ? "shown" : "gone")}, {host.World.LevelSession?.TimeTaken:0} s of level time)");
        GameConstants.slctdLvl = 0;
        return figures;
    }

    /// <summary>
    /// The tenth career level's first stop: the bus arrives, the passengers walk to it while the camera circles.
    /// The scene is reloaded for each stop; the frame of arrival (the walks starting) and the whole stop are reported on their own.
    /// </summary>
    public static LogicFigures StopCutScene(int frames)
    {
        GameConstants.slctdLvl = Level;
        var host = NewHost("GamePlay");
        var times = new List<double>(frames);
        long allocated = 0, worstArrival = 0, worstStop = 0;
        int allocating = 0;
        var clock = Stopwatch.StartNew();
        var sw = new Stopwatch();
        bool warm = false;
        while (times.Count < frames)
        {
            // One stop: reload, let the level start, arrive at the first marker.
            host.World.Scenes.StartWith("GamePlay");
            if (host.World.CareerLevel is { } gm) gm.startTime = 1e6f;
            host.Step(2);
            var manager = host.World.CareerLevel!;
            var bus = manager.AllBuses[manager.actBusInd];
            var marker = manager.AllLevels[Level].Child("Segment 0")?.Get<RouteGuide>()?.Marker
                ?? throw new InvalidOperationException("the tenth level has no first stop");
            var stopper = bus.Get<BusController>()!;
            // The stop fires with the rear axle on the marker.
            bus.SetPositionAndRotation(new Vector3(marker.Position.X, bus.Position.Y, marker.Position.Z), marker.Rotation);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long arrival = GC.GetAllocatedBytesForCurrentThread() - a0, stop = arrival;
            if (stopper.BusCamera is not { Active: true }) throw new InvalidOperationException("the stop did not start its cut-scene");
            bool whole = true;
            while (stopper.BusCamera is { Active: true })
            {
                if (times.Count >= frames)
                {
                    whole = false;
                    break;
                }
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step();
                double us = sw.Elapsed.TotalMicroseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                stop += bytes;
                NoteHeap();
                if (!warm) continue;
                times.Add(us);
                allocated += bytes;
                if (bytes != 0) allocating++;
            }
            if (warm) worstArrival = Math.Max(worstArrival, arrival);
            // Passengers also start walks later in the stop (onto their seats, off to the pavement).
            if (warm && whole) worstStop = Math.Max(worstStop, stop);
            warm = clock.Elapsed.TotalSeconds >= WarmupSeconds;
        }
        LiveHeap = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(host);
        GameConstants.slctdLvl = 0;
        return Summarise("stop cut-scene (level 10)", times, allocated, allocating, worstArrival, "walk start B") with { WholeStopBytes = worstStop };
    }

    /// <summary>The tenth parking level, driving off from the start once its intro is over; put back every few seconds.</summary>
    public static LogicFigures ParkingDriving(int frames)
    {
        GameConstants.parkingLevel = Level;
        var host = NewHost("ParkingMode");
        var manager = host.World.FindFirst<ParkingManager>()!;
        // Past the intro: the bus is placed at the start once the level's own camera is done.
        host.StepUntil(() => manager.vehicleCamera is { Owner.ActiveInTree: true } && ActiveBus(manager) is not null, 60 * 30);
        host.Step(5);
        var bus = ActiveBus(manager) ?? throw new InvalidOperationException("no parking bus became active");
        var start = (bus.Position, bus.Rotation);
        host.HoldKey(Key.Up);
        var figures = Measure("parking driving (level 10)", frames, host, frame =>
        {
            if (frame % 90 == 0) PutBack(bus, start);
        });
        if (manager.FailPanel is { ActiveInTree: true }) Console.Error.WriteLine("bench: the parking bus touched something; the figures include the failed panel");
        GameConstants.parkingLevel = 0;
        return figures;
    }

    private static SceneObject? ActiveBus(ParkingManager m) => m.AllBuses.FirstOrDefault(b => b is { ActiveInTree: true });

    /// <summary>Drives the career level just started away from its spawn, with a clock that does not run out; what it
    /// returns, called after every frame, puts the bus back every four seconds so it never reaches a stop or a wall.</summary>
    private static Action<int> DriveAway(HeadlessHost host)
    {
        if (host.World.CareerLevel is { } gm) gm.startTime = 1e6f;
        host.Step();
        var manager = host.World.CareerLevel!;
        var bus = manager.AllBuses[manager.actBusInd];
        var start = (bus.Position, bus.Rotation);
        host.HoldKey(Key.Up);
        return frame =>
        {
            if (frame % 240 == 0) PutBack(bus, start);
        };
    }

    private static void PutBack(SceneObject bus, (Vector3 Position, Quaternion Rotation) start)
    {
        bus.SetPositionAndRotation(start.Position, start.Rotation);
        if (bus.Get<PhysicsBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>A world in the named scene, with the traffic at <paramref name="density"/> (off, as the city was before
    /// it had traffic, unless a situation asks for it).</summary>
    internal static HeadlessHost NewHost(string scene, TrafficDensity density = TrafficDensity.Off)
    {
        var host = new HeadlessHost(GameScenes.Catalog(), new WorldOptions { Seed = 1 });
        TrafficDensities.Set(host.World.Store, density);
        host.Start(scene);
        if (host.World.Scenes.ActiveName != scene) throw new InvalidOperationException($"scene {scene} is not in the build");
        return host;
    }

    /// <summary>Warms up (same frames, same set-up) for at least <see cref="WarmupSeconds"/>, then measures.</summary>
    private static LogicFigures Measure(string name, int frames, HeadlessHost host, Action<int>? between)
    {
        int frame = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WarmupSeconds || frame < 600)
        {
            between?.Invoke(frame);
            frame++;
            host.Step();
        }
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        long allocated = 0;
        int allocating = 0;
        Sampler?.Recording = true;
        for (int i = 0; i < frames; i++, frame++)
        {
            between?.Invoke(frame);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            times.Add(sw.Elapsed.TotalMicroseconds);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += bytes;
            if (bytes != 0) allocating++;
            NoteHeap();
        }
        Sampler?.Recording = false;
        LiveHeap = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(host);
        return Summarise(name, times, allocated, allocating, null, null);
    }

    private static LogicFigures Summarise(string name, List<double> times, long allocated, int allocating, long? eventBytes, string? eventName)
    {
        times.Sort();
        return new LogicFigures(name, times.Count, WarmupSeconds, Percentile(times, 0.5), Percentile(times, 0.99), times[^1],
            allocated / (double)times.Count, allocating, eventBytes, eventName);
    }

    internal static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
}
