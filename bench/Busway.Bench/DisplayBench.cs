using System.Diagnostics;
using System.Numerics;
using Busway.Desktop;
using Busway.Desktop.Rendering;
using Busway.Desktop.Ui;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Loading;
using Busway.Game.Mastery;
using Busway.Game.Parking;
using Busway.Game.Platform;
using Busway.Game.Scenes;
using Busway.Game.Scenes.Career;
using Busway.Game.Session;
using Busway.Game.State;
using Raylib_cs;

namespace Busway.Bench;

/// <summary>
/// The part that needs a display. Each measurement runs in a process of its own, so the start-up and
/// the first entry into the city meet the runtime as cold as a player does, and a crash of the graphics
/// driver does not take the whole run with it.
/// </summary>
internal static class DisplayBench
{
    public const string ResultPrefix = "BENCH-RESULT ";
    // Seconds each of the game's frame and the bare loop is timed for, in this many turns.
    private const double RateSeconds = 4.0;
    private const int Rounds = 8;
    private const int StartupRuns = 5;

    // ---------------- the parent ----------------

    public static void Run(BenchReport report, string? shots, bool publish)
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
            var build = publish ? PlayerBuild.Publish(out problem) ?? inHand : inHand;
            figures.Build = build.Description + (problem is null ? "" : $" (publishing failed: {problem})");
            string[] renderArgs = shots is null ? ["--child", "render"] : ["--child", "render", "--shots", Path.GetFullPath(shots)];
            figures.Poses = BenchReport.Read<List<PoseFigures>>(RunChild(With(build.Bench, renderArgs)).Result)!;
            var enter = BenchReport.Read<EnterFigures>(RunChild(With(build.Bench, ["--child", "enter"])).Result)!;
            figures.EnterCityLongestMillis = enter.LongestMillis;
            figures.EnterCityLongestWhere = enter.Where;
            figures.EnterCityMedianMillis = enter.MedianMillis;

            (figures.StartupMainMenuMillis, figures.StartupBareWindowMillis) = Startup(build);
            if (build != inHand) (figures.StartupInHandMainMenuMillis, figures.StartupInHandBareWindowMillis) = Startup(inHand);
            report.Display = figures;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            report.DisplaySkipped = e.Message;
        }
    }

    /// <summary>Medians of the time to the first drawn frame: the game's main menu, and a bare window of the same build.</summary>
    private static (double Game, double Bare) Startup(PlayerBuild build)
    {
        var game = new List<double>();
        var bare = new List<double>();
        string data = Path.Combine(Path.GetTempPath(), $"busway-bench-{Environment.ProcessId}");
        for (int i = 0; i < StartupRuns; i++)
        {
            bare.Add(RunChild(With(build.Bench, ["--child", "bare-window"]), untilLine: "First frame drawn").Millis);
            game.Add(RunChild(With(build.Game, ["--scene", "MainMenu", "--frames", "2", "--offline", "--seed", "1", "--data-dir", data]),
                untilLine: "First frame drawn").Millis);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        game.Sort();
        bare.Sort();
        return (LogicBench.Percentile(game, 0.5), LogicBench.Percentile(bare, 0.5));
    }

    private sealed record EnterFigures(double LongestMillis, string Where, double MedianMillis);

    private static (string File, string[] Args) With((string File, string[] Args) command, string[] args) =>
        (command.File, [.. command.Args, .. args]);

    /// <summary>Runs a child to its end and returns its result line, or the time until it printed <paramref name="untilLine"/>.</summary>
    private static (string Result, double Millis) RunChild((string File, string[] Args) command, string? untilLine = null)
    {
        var start = new ProcessStartInfo(command.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"could not start {command.File}");
        var errors = child.StandardError.ReadToEndAsync();
        string? result = null;
        double millis = -1;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (untilLine is not null && millis < 0 && line.Contains(untilLine, StringComparison.Ordinal)) millis = clock.Elapsed.TotalMilliseconds;
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) result = line[ResultPrefix.Length..];
        }
        child.WaitForExit();
        if (untilLine is not null && millis < 0 || untilLine is null && result is null)
            throw new InvalidOperationException($"the display part failed ({string.Join(' ', command.Args)}, exit {child.ExitCode}): "
                + errors.Result.Trim().Split('\n').LastOrDefault());
        return (result ?? "", millis);
    }

    // ---------------- the children ----------------

    public static int RunChildMode(string mode, string? shots)
    {
        switch (mode)
        {
            case "bare-window":
                OpenWindow(vsync: true);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(WorldRenderer.Sky);
                Raylib.EndDrawing();
                Console.WriteLine("First frame drawn");
                Raylib.CloseWindow();
                return 0;
            case "render":
                OpenWindow(vsync: false);
                Console.WriteLine(ResultPrefix + BenchReport.Write(Poses(shots)));
                Raylib.CloseWindow();
                return 0;
            case "enter":
                OpenWindow(vsync: false);
                Console.WriteLine(ResultPrefix + BenchReport.Write(EnterCity()));
                Raylib.CloseWindow();
                return 0;
            default:
                Console.Error.WriteLine($"unknown child mode {mode}");
                return 2;
        }
    }

    private static void OpenWindow(bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(vsync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Busway bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened");
        Raylib.SetTargetFPS(0);
    }

    private static WorldOptions Options() => new()
    {
        Seed = 1,
        DataFolder = Path.Combine(Path.GetTempPath(), $"busway-bench-{Environment.ProcessId}"),
        Settings = new Dictionary<string, string> { [Busway.Packages.Ads.AdService.OfflineSetting] = "true" },
    };

    /// <summary>The city and the parking yard at fixed poses, each beside a bare loop of its own counts.</summary>
    private static List<PoseFigures> Poses(string? shots)
    {
        var list = new List<PoseFigures>();
        GameConstants.slctdLvl = 9;
        list.Add(Pose("city driving", shots, "GamePlay", host =>
        {
            host.Step(2);
            host.HoldKey(Key.Up);
            host.Step(90);
        }));
        list.Add(Pose("city with ghost", shots, "GamePlay", host =>
        {
            // An earlier run a lane over, a little ahead: the see-through bus in view beside the driven one.
            host.Step(1);
            var spawn = host.World.LevelSession!.Bus!;
            var ahead = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
            var aside = Vector3.Transform(-Vector3.UnitX, spawn.Rotation);
            var ghost = new RunRecording(LevelMode.Career, 9, bus: 0);
            for (int i = 0; i < 600; i++) ghost.Add(i * RunRecording.Interval, spawn.Position + aside * 3.5f + ahead * (6f + i * 0.6f), spawn.Rotation, 0f, 0f);
            ghost.Finish(60f);
            GhostFiles.Of(host.World).Offer(ghost);
            host.World.Scenes.StartWith("GamePlay");
            host.Step(2);
            host.HoldKey(Key.Up);
            host.Step(90);
            if (host.World.FindFirst<GhostRider>()?.Ghost is not { ActiveInTree: true }) throw new InvalidOperationException("no ghost in the city");
        }));
        list.Add(Pose("city stop", shots, "GamePlay", host =>
        {
            host.Step(2);
            var manager = host.World.CareerLevel!;
            var bus = manager.AllBuses[manager.actBusInd];
            var marker = manager.AllLevels[9].Child("Segment 0")!.Get<RouteGuide>()!.Marker!;
            // The stop fires with the rear axle on the marker.
            bus.SetPositionAndRotation(new Vector3(marker.Position.X, bus.Position.Y, marker.Position.Z), marker.Rotation);
            host.Step(40);
        }));
        GameConstants.slctdLvl = 0;
        GameConstants.parkingLevel = 9;
        list.Add(Pose("parking driving", shots, "ParkingMode", host =>
        {
            var manager = host.World.FindFirst<ParkingManager>()!;
            host.StepUntil(() => manager.vehicleCamera is { Owner.ActiveInTree: true } && manager.AllBuses.Any(b => b.ActiveInTree), 60 * 30);
            host.HoldKey(Key.Up);
            host.Step(60);
        }));
        GameConstants.parkingLevel = 0;
        return list;
    }

    private static PoseFigures Pose(string name, string? shots, string scene, Action<HeadlessHost> setUp)
    {
        var host = LogicBench.NewHost(scene);
        setUp(host);
        var world = host.World;
        world.App.QualityLevel = 2;
        using var scene3D = new WorldRenderer(world.App.QualityLevel, _ => { });
        using var widgets = new WidgetRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), _ => { });
        widgets.WaitForFonts();
        void Frame()
        {
            Raylib.BeginDrawing();
            WindowHost.DrawFrame(world, scene3D, widgets);
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 10; i++) Frame();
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
        // Taken in short turns, so a neighbour's load on the machine falls on both alike; the median
        // round stands for the run.
        var game = new List<double>();
        var plain = new List<double>();
        var ratios = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            double g = Rate(Frame), b = Rate(bare.DrawFrame);
            game.Add(g);
            plain.Add(b);
            ratios.Add(g / b);
        }
        host.Quit();
        game.Sort();
        plain.Sort();
        ratios.Sort();
        return new PoseFigures(name, calls, vertices, Median(game), Median(plain), Median(ratios));
    }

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
    /// The way a player comes to a level: the main menu (its garage drawn), the level list, then through the
    /// loading screen into the tenth career level and five seconds of driving, with real frame times as the
    /// window host has them; the longest frame from asking for the level on, and where it fell.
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
            double t2 = t1;
            // A long frame says where its time went, for whoever chases it.
            if (clock.Elapsed.TotalMilliseconds - t0 > 50)
                Console.Error.WriteLine($"bench: long frame {frame}: logic {t1 - t0:F1} ms"
                    + (changing > t0 ? $" (unload {changing - t0:F1}, build {loaded - changing:F1})" : "")
                    + $", draw and present {clock.Elapsed.TotalMilliseconds - t1:F1} ms");
            frame++;
            // As the game's window does once its first frame is up.
            if (frame == 1) GameLauncher.Ahead.Start(scene3D);
            if (frame == 30) world.Scenes.Load("LevelSelection");
            if (frame == 60 && !asked)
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
        return new EnterFigures(longest.Millis, longest.Where, LogicBench.Percentile(sorted, 0.5));
    }
}
