using System.Diagnostics;
using System.Globalization;
using Busway.Desktop;
using Busway.Desktop.Rendering;
using Busway.Desktop.Ui;
using Busway.Engine;
using Busway.Game.Loading;
using Busway.Game.Menus;
using Busway.Game.Scenes;
using Busway.Game.State;
using Raylib_cs;

namespace Busway.Bench;

/// <summary>
/// The part that needs a display. Each measurement runs in a process of its own, so the start-up and
/// the first entry into the city meet the runtime as cold as a player does, each situation's peak memory is its
/// own, and a crash of the graphics driver does not take the whole run with it.
/// </summary>
internal static class DisplayBench
{
    public const string ResultPrefix = "BENCH-RESULT ";
    // Seconds each of the game's frame (handed over in pieces and, for comparison, whole) and the bare loop are
    // timed for, in this many turns.
    private const double RateSeconds = 4.0;
    private const int Rounds = 8;
    private const int StartupRuns = 5;
    // Turns of the comparison with another build: its children and ours, one after the other.
    private const int AgainstRounds = 3;

    public const string TableSize = "1280x720";
    public static readonly string[] Sizes = ["640x360", TableSize, "1920x1080"];

    // ---------------- the parent ----------------

    public static void Run(BenchReport report, BenchOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            report.DisplaySkipped = "no display (run it under xvfb-run for these figures)";
            return;
        }
        try
        {
            var figures = new DisplayFigures();
            var inHand = PlayerBuild.InHand();
            string? problem = null;
            var build = options.Publish ? PlayerBuild.Publish(out problem) ?? inHand : inHand;
            figures.Build = build.Description + (problem is null ? "" : $" (publishing failed: {problem})");
            // One process per pose: each situation's memory is its own.
            foreach (var pose in BenchPoses.All) figures.Poses.AddRange(Render(build.Bench, TableSize, [pose], options.Shots));
            foreach (var size in Sizes.Where(s => s != TableSize))
                figures.Sizes.AddRange(Render(build.Bench, size, BenchPoses.City, shots: null));
            if (options.Against is { } against) figures.Against = Against(build, against, options.TourLevels);
            // The night in rain from the driver's seat beside today's clear noon, drawn in one process in alternating
            // turns, at the highest quality and at the lowest.
            foreach (var (pose, beside) in BenchPoses.Beside)
                figures.Beside.Add(BenchReport.Read<BesideFigures>(RunChild(With(build.Bench, ["--child", "beside", "--poses", $"{pose};{beside}"])).Result)!);

            var enter = RunChild(With(build.Bench, ["--child", "enter"]));
            var entered = BenchReport.Read<EnterFigures>(enter.Result)!;
            figures.EnterCity = entered with { PeakMb = enter.PeakMb };

            (figures.StartupMainMenuMillis, figures.StartupBareWindowMillis, figures.StartupNormalMillis) = Startup(build);
            if (build != inHand)
                (figures.StartupInHandMainMenuMillis, figures.StartupInHandBareWindowMillis, _) = Startup(inHand, normal: false);
            if (options.TourLevels > 0) figures.Tour = Tour(build, options.TourLevels);
            report.Display = figures;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            report.DisplaySkipped = e.Message;
        }
    }

    /// <summary>The poses drawn by a bench child (ours or another build's) in a window of <paramref name="size"/>.</summary>
    private static List<PoseFigures> Render((string File, string[] Args) bench, string size, string[] poses, string? shots)
    {
        string[] args = ["--child", "render", "--size", size, "--poses", string.Join(';', poses)];
        if (shots is not null) args = [.. args, "--shots", Path.GetFullPath(shots)];
        var run = RunChild(With(bench, args));
        var figures = BenchReport.Read<List<PoseFigures>>(run.Result)!;
        return [.. figures.Select(f => f with { Size = size, PeakMb = run.PeakMb })];
    }

    /// <summary>
    /// This build beside another, published the same way into <paramref name="otherFolder"/> (its game/ and bench/,
    /// a bench whose children speak the same): the city poses at every size in alternating turns of a process each
    /// (the median turn of each), the way into the city, the windowed tour and the normal start.
    /// </summary>
    private static AgainstFigures Against(PlayerBuild build, string otherFolder, int tourLevels)
    {
        string exe = OperatingSystem.IsWindows() ? ".exe" : "";
        var full = Path.GetFullPath(otherFolder);
        var otherBuild = new PlayerBuild($"the build in {full}", (Path.Combine(full, "bench", "Busway.Bench" + exe), []),
            (Path.Combine(full, "game", "Busway.Desktop" + exe), []));
        var other = otherBuild.Bench;
        var result = new AgainstFigures { Other = full };
        foreach (var size in Sizes)
        {
            var ours = new List<List<PoseFigures>>();
            var theirs = new List<List<PoseFigures>>();
            for (int round = 0; round < AgainstRounds; round++)
            {
                Console.Error.WriteLine($"bench: against the other build, {size}, turn {round + 1} of {AgainstRounds}");
                // Who goes first changes every turn, so a neighbour's load drifting over the run falls on both alike.
                if (round % 2 == 0)
                {
                    ours.Add(Render(build.Bench, size, BenchPoses.City, null));
                    theirs.Add(Render(other, size, BenchPoses.City, null));
                }
                else
                {
                    theirs.Add(Render(other, size, BenchPoses.City, null));
                    ours.Add(Render(build.Bench, size, BenchPoses.City, null));
                }
            }
            foreach (var pose in BenchPoses.City)
            {
                var mine = ours.Select(t => t.Single(p => p.Pose == pose)).ToList();
                var theirsAtPose = theirs.Select(t => t.Single(p => p.Pose == pose)).ToList();
                result.Poses.Add(new AgainstPose(pose, size, MedianOf(theirsAtPose, p => p.Fps), MedianOf(mine, p => p.Fps),
                    MedianOf(theirsAtPose, p => p.Vertices), MedianOf(mine, p => p.Vertices), MedianOf(mine, p => p.Ratio),
                    MedianOf(theirsAtPose, p => p.PeakMb), MedianOf(mine, p => p.PeakMb)));
            }
        }
        var enter = RunChild(With(other, ["--child", "enter"]));
        result.EnterCity = BenchReport.Read<EnterFigures>(enter.Result)! with { PeakMb = enter.PeakMb };
        foreach (var pose in BenchPoses.All.Except(BenchPoses.City))
            result.Poses.AddRange(Render(other, TableSize, [pose], null).Select(p => new AgainstPose(p.Pose, TableSize, p.Fps, 0, p.Vertices, 0, 0, p.PeakMb, 0)));
        (_, _, result.StartupNormalMillis) = Startup(otherBuild, menuLine: OlderMenuLine);
        if (tourLevels > 0) result.Tour = Tour(otherBuild, tourLevels);
        return result;
    }

    private static double MedianOf<T>(List<T> items, Func<T, double> of)
    {
        var sorted = items.Select(of).Order().ToList();
        return Median(sorted);
    }

    /// <summary>
    /// Medians of the time to the first drawn frame: the game's main menu started straight away (--scene), a bare
    /// window of the same build, and (<paramref name="normal"/>) the main menu of a normal start, through the splash
    /// and its loader, with the privacy notice accepted in an earlier run.
    /// </summary>
    /// <param name="menuLine">What the game prints once its main menu is drawn (an older build: once it has started).</param>
    private static (double Menu, double Bare, double Normal) Startup(PlayerBuild build, bool normal = true, string menuLine = MenuLine)
    {
        var game = new List<double>();
        var bare = new List<double>();
        var full = new List<double>();
        string data = Path.Combine(Path.GetTempPath(), $"busway-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        string[] common = ["--offline", "--seed", "1", "--data-dir", data];
        for (int i = 0; i < StartupRuns; i++)
        {
            bare.Add(RunChild(With(build.Bench, ["--child", "bare-window"]), untilLine: "First frame drawn").Millis);
            game.Add(RunChild(With(build.Game, ["--scene", "MainMenu", "--frames", "2", .. common]), untilLine: "First frame drawn").Millis);
            if (!normal) continue;
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "ints": { "PrivacyPolicy": 1 } }""");
            full.Add(RunChild(With(build.Game, common), untilLine: menuLine, stopAtLine: true).Millis);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        game.Sort();
        bare.Sort();
        full.Sort();
        return (LogicBench.Percentile(game, 0.5), LogicBench.Percentile(bare, 0.5), full.Count > 0 ? LogicBench.Percentile(full, 0.5) : 0);
    }

    /// <summary>The bot's tour of levels 1..<paramref name="levels"/> of each mode in a window: its peak memory and how long it took.</summary>
    private static TourFigures Tour(PlayerBuild build, int levels)
    {
        Console.Error.WriteLine($"bench: a windowed tour of levels 1 to {levels} of each mode");
        string data = Path.Combine(Path.GetTempPath(), $"busway-bench-tour-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        var clock = Stopwatch.StartNew();
        var run = RunChild(With(build.Game, ["--autoplay", "--autoplay-levels", levels.ToString(CultureInfo.InvariantCulture),
            "--offline", "--seed", "1", "--data-dir", data]), untilLine: "autoplay done");
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return new TourFigures(levels, run.PeakMb, clock.Elapsed.TotalSeconds);
    }

    /// <summary>A child run to its end: its result line and its peak memory.</summary>
    public static (string Result, double PeakMb) RunToResult(string file, string[] args)
    {
        var run = RunChild((file, args));
        return (run.Result, run.PeakMb);
    }

    // The game's log line once the main menu's first frame is drawn; an older build says only that the menu started,
    // a frame before it is drawn.
    private const string MenuLine = "MainMenu first drawn", OlderMenuLine = "Coins loaded in main menu";

    // However a child goes wrong, the run goes on without waiting for ever.
    private const double ChildSeconds = 1800;

    private static (string File, string[] Args) With((string File, string[] Args) command, string[] args) =>
        (command.File, [.. command.Args, .. args]);

    /// <summary>
    /// Runs a child to its end (or, with <paramref name="stopAtLine"/>, until it printed <paramref name="untilLine"/>,
    /// then stops it) and returns its result line, the time until it printed <paramref name="untilLine"/>, and its peak memory.
    /// </summary>
    private static (string Result, double Millis, double PeakMb) RunChild((string File, string[] Args) command, string? untilLine = null, bool stopAtLine = false)
    {
        var start = new ProcessStartInfo(command.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"could not start {command.File}");
        using var peak = new PeakMemory(child);
        using var watchdog = new Timer(_ =>
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
        }, null, TimeSpan.FromSeconds(ChildSeconds), Timeout.InfiniteTimeSpan);
        var errors = child.StandardError.ReadToEndAsync();
        string? result = null;
        double millis = -1;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (untilLine is not null && millis < 0 && line.Contains(untilLine, StringComparison.Ordinal))
            {
                millis = clock.Elapsed.TotalMilliseconds;
                if (stopAtLine)
                {
                    child.Kill();
                    break;
                }
            }
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) result = line[ResultPrefix.Length..];
            else if (line.StartsWith("allocations sampled", StringComparison.Ordinal) || line.StartsWith("    ", StringComparison.Ordinal)) Console.WriteLine(line);
        }
        child.WaitForExit();
        double peakMb = peak.Megabytes;
        if (untilLine is not null && millis < 0 || untilLine is null && result is null)
            throw new InvalidOperationException($"the display part failed ({string.Join(' ', command.Args)}, exit {child.ExitCode}): "
                + errors.Result.Trim().Split('\n').LastOrDefault());
        return (result ?? "", millis, peakMb);
    }

    // ---------------- the children ----------------

    public static int RunChildMode(string mode, string[] args)
    {
        string? Arg(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        var (width, height) = ParseSize(Arg("--size") ?? TableSize);
        switch (mode)
        {
            case "bare-window":
                OpenWindow(1280, 720, vsync: true);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(WorldRenderer.Sky);
                Raylib.EndDrawing();
                Console.WriteLine("First frame drawn");
                Raylib.CloseWindow();
                return 0;
            case "render":
                OpenWindow(width, height, vsync: false);
                var poses = (Arg("--poses") ?? string.Join(';', BenchPoses.All)).Split(';');
                Console.WriteLine(ResultPrefix + BenchReport.Write(poses.Select(p => Pose(p, Arg("--shots"))).ToList()));
                Raylib.CloseWindow();
                return 0;
            case "beside":
                OpenWindow(1280, 720, vsync: false);
                var pair = (Arg("--poses") ?? "").Split(';');
                Console.WriteLine(ResultPrefix + BenchReport.Write(Beside(pair[0], pair[1])));
                Raylib.CloseWindow();
                return 0;
            case "enter":
                OpenWindow(1280, 720, vsync: false);
                Console.WriteLine(ResultPrefix + BenchReport.Write(EnterCity()));
                Raylib.CloseWindow();
                return 0;
            case "sweep":
                OpenWindow(width, height, vsync: false);
                Console.WriteLine(ResultPrefix + BenchReport.Write(CitySweep.Run(Console.Error.WriteLine)));
                Raylib.CloseWindow();
                return 0;
            case "logic":
                int frames = int.TryParse(Arg("--frames"), CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10_000;
                Console.WriteLine(ResultPrefix + BenchReport.Write(LogicBench.RunChild(Arg("--situation") ?? "", frames, args.Contains("--alloc-types"))));
                return 0;
            default:
                Console.Error.WriteLine($"unknown child mode {mode}");
                return 2;
        }
    }

    private static (int Width, int Height) ParseSize(string size)
    {
        var parts = size.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0)
            return (w, h);
        throw new InvalidOperationException($"a window size is WIDTHxHEIGHT, not '{size}'");
    }

    private static void OpenWindow(int width, int height, bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Busway bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened");
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
            throw new InvalidOperationException($"the window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, not {width}x{height} (is the display big enough?)");
        Raylib.SetTargetFPS(0);
    }

    private static WorldOptions Options() => new()
    {
        Seed = 1,
        DataFolder = Path.Combine(Path.GetTempPath(), $"busway-bench-{Environment.ProcessId}"),
        Settings = new Dictionary<string, string> { [Busway.Packages.Ads.AdService.OfflineSetting] = "true" },
    };

    /// <summary>
    /// One fixed pose: the game's frame handed to the driver in pieces (as it runs), whole (for comparison, where the
    /// renderer is a software one) and a bare loop replaying the very frame's draws and hand-overs, in alternating turns.
    /// </summary>
    private static PoseFigures Pose(string name, string? shots)
    {
        var host = BenchPoses.SetUp(name);
        var world = host.World;
        world.App.QualityLevel = BenchPoses.QualityOf(name);
        var pacing = DriverPacing.ForWindow(_ => { });
        using var scene3D = new WorldRenderer(world.App.QualityLevel, _ => { }, pacing);
        using var widgets = new WidgetRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), _ => { });
        widgets.WaitForFonts();
        long heapPeak = 0;
        void Frame()
        {
            Raylib.BeginDrawing();
            WindowHost.DrawFrame(world, scene3D, widgets);
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 10; i++)
        {
            Frame();
            heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false));
        }
        var draws = new List<DrawRecord>();
        scene3D.Recording = draws;
        Frame();
        scene3D.Recording = null;
        int calls = scene3D.DrawCalls, vertices = scene3D.Vertices;
        if (shots is not null) Shot(world, scene3D, widgets, Path.Combine(shots, name.Replace(' ', '-') + ".png"));

        var eye = world.ActiveCamera!;
        using var bare = new BareLoop(draws, new Camera3D
        {
            Position = eye.Owner.Position,
            Target = eye.Owner.Position + eye.Owner.Forward,
            Up = eye.Owner.Up,
            FovY = eye.FieldOfView,
            Projection = CameraProjection.Perspective,
        });
        for (int i = 0; i < 10; i++) bare.DrawFrame();
        void Whole()
        {
            pacing.On = false;
            Frame();
            pacing.On = true;
        }
        // Taken in short turns, so a neighbour's load on the machine falls on all alike; the median
        // round stands for the run.
        var game = new List<double>();
        var whole = new List<double>();
        var plain = new List<double>();
        var ratios = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            double g = Rate(Frame), b = Rate(bare.DrawFrame);
            if (pacing.Enabled) whole.Add(Rate(Whole));
            game.Add(g);
            plain.Add(b);
            ratios.Add(g / b);
        }
        host.Quit();
        double heapLive = GC.GetTotalMemory(forceFullCollection: true) / 1e6;
        game.Sort();
        whole.Sort();
        plain.Sort();
        ratios.Sort();
        return new PoseFigures(name, TableSize, calls, vertices, Median(game), whole.Count > 0 ? Median(whole) : 0, Median(plain), Median(ratios),
            0, heapPeak / 1e6, heapLive);
    }

    /// <summary>
    /// Two poses, each a world of its own with a renderer of its own, drawn in alternating turns in one process, so a
    /// neighbour's load falls on both alike: the median turn of each, and the median of the turns' ratios.
    /// </summary>
    private static BesideFigures Beside(string pose, string against)
    {
        (HeadlessHost Host, WorldRenderer Scene, Action Frame) Open(string name)
        {
            var host = BenchPoses.SetUp(name);
            host.World.App.QualityLevel = BenchPoses.QualityOf(name);
            var scene3D = new WorldRenderer(host.World.App.QualityLevel, _ => { });
            return (host, scene3D, () =>
            {
                Raylib.BeginDrawing();
                WindowHost.DrawFrame(host.World, scene3D, Widgets!);
                Raylib.EndDrawing();
            }
            );
        }
        using var widgets = new WidgetRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), _ => { });
        widgets.WaitForFonts();
        Widgets = widgets;
        var ours = Open(pose);
        var theirs = Open(against);
        for (int i = 0; i < 10; i++) { ours.Frame(); theirs.Frame(); }
        int calls = ours.Scene.DrawCalls;
        var a = new List<double>();
        var b = new List<double>();
        var ratios = new List<double>();
        for (int round = 0; round < 2 * Rounds; round++)
        {
            double x = Rate(ours.Frame), y = Rate(theirs.Frame);
            a.Add(x);
            b.Add(y);
            ratios.Add(x / y);
        }
        ours.Scene.Dispose();
        theirs.Scene.Dispose();
        Widgets = null;
        a.Sort();
        b.Sort();
        ratios.Sort();
        return new BesideFigures(pose, against, calls, Median(a), Median(b), Median(ratios));
    }

    private static WidgetRenderer? Widgets;

    private static double Median(List<double> sorted) => sorted.Count % 2 == 1
        ? sorted[sorted.Count / 2]
        : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>Frames per second of one turn.</summary>
    private static double Rate(Action frame)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < RateSeconds / Rounds)
        {
            frame();
            frames++;
        }
        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Draws the pose once more and reads it back before it is presented.</summary>
    private static void Shot(World world, WorldRenderer scene3D, WidgetRenderer widgets, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Raylib.BeginDrawing();
        WindowHost.DrawFrame(world, scene3D, widgets);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// The way a player comes to a level: the main menu (its garage drawn), the level list, opening its career
    /// levels and picking the tenth, then through the loading screen into it and five seconds of driving, with real
    /// frame times as the window host has them; the longest frame from asking for the level on, and where it fell.
    /// </summary>
    private static EnterFigures EnterCity()
    {
        var clock = Stopwatch.StartNew();
        var world = new World(GameScenes.Catalog(), Options());
        world.App.QualityLevel = 2;
        using var scene3D = new WorldRenderer(world.App.QualityLevel, _ => { });
        using var widgets = new WidgetRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), _ => { });
        world.Scenes.StartWith("MainMenu");
        double changing = 0, loaded = 0;
        world.Scenes.SceneChanging += _ => changing = clock.Elapsed.TotalMilliseconds;
        world.Scenes.SceneLoaded += _ => loaded = clock.Elapsed.TotalMilliseconds;
        var frames = new List<(double Millis, string Where)>();
        double last = 0, enteredAt = -1;
        int frame = 0, sinceEntered = -1;
        bool asked = false;
        long heapPeak = 0;
        while (enteredAt < 0 || clock.Elapsed.TotalSeconds - enteredAt < 5)
        {
            float delta = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            world.Input.BeginFeed();
            world.Input.SetKey(Key.Up, enteredAt >= 0);
            double t0 = clock.Elapsed.TotalMilliseconds;
            var scene = world.Scenes.Active;
            world.RunFrame(delta);
            double t1 = clock.Elapsed.TotalMilliseconds;
            // As the window host does: a frame that built a new scene leaves the loading screen up.
            WindowHost.Present(world, scene, scene3D, widgets);
            heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false));
            // A long frame says where its time went, for whoever chases it.
            if (clock.Elapsed.TotalMilliseconds - t0 > 50)
                Console.Error.WriteLine($"bench: long frame {frame}: logic {t1 - t0:F1} ms"
                    + (changing > t0 ? $" (unload {changing - t0:F1}, build {loaded - changing:F1})" : "")
                    + $", draw and present {clock.Elapsed.TotalMilliseconds - t1:F1} ms");
            frame++;
            // As the game's window does once its first frame is up.
            if (frame == 1) GameLauncher.Ahead.Start(scene3D);
            if (frame == 30) world.Scenes.Load("LevelSelection");
            // The career list opened and its tenth level picked, as the buttons do.
            if (frame == 45 && world.FindFirst<LevelSelection>() is { } list)
            {
                list.OpenLevels("Career");
                list.CareerLevels(9);
            }
            // A second and a half to pick a level and press PLAY, as a quick player does.
            if (frame == 135 && !asked)
            {
                asked = true;
                GameConstants.slctdLvl = 9;
                if (world.FindFirst<LoadingHandler>() is { } loader) loader.LoadScene(AllScenes.GamePlay);
                else world.Scenes.Load("GamePlay");
            }
            if (enteredAt < 0 && world.Scenes.ActiveName == "GamePlay") enteredAt = clock.Elapsed.TotalSeconds;
            if (enteredAt >= 0) sinceEntered++;
            double now = clock.Elapsed.TotalMilliseconds;
            if (asked) frames.Add((now - last, sinceEntered < 0 ? "on the loading screen" : $"frame {sinceEntered} in the city"));
            last = now;
            if (clock.Elapsed.TotalSeconds > 60) throw new InvalidOperationException("the city did not load within a minute");
        }
        world.Shutdown();
        var longest = frames.MaxBy(f => f.Millis);
        var sorted = frames.Select(f => f.Millis).Order().ToList();
        return new EnterFigures(longest.Millis, longest.Where, LogicBench.Percentile(sorted, 0.5), 0, heapPeak / 1e6);
    }
}
