using System.Diagnostics;
using Busway.Desktop.Audio;
using Busway.Desktop.Input;
using Busway.Desktop.Platform;
using Busway.Desktop.Rendering;
using Busway.Desktop.Ui;
using Busway.Engine;
using Busway.Game.Platform;
using Busway.Game.State;
using Raylib_cs;

namespace Busway.Desktop;

/// <summary>Runs the game in a raylib window: the same <see cref="FrameStep"/> as the headless host, fed real frame
/// times and the devices, with pixels and sound out.</summary>
internal static class WindowHost
{
    // A stall (window drag, breakpoint, slow disk) must not move the bus a long way in one step.
    private const float MaxFrameDelta = 0.1f;

    /// <summary>What raylib itself may print: warnings and errors, not its start-up report.</summary>
    public const TraceLogLevel NativeLogLevel = TraceLogLevel.Warning;

    /// <param name="ahead">What to prepare on worker threads once the first frame is up.</param>
    /// <param name="catalog">The scene list, being made on a worker.</param>
    /// <param name="worldOptions">Makes the world's start-up settings (on the worker that makes the world).</param>
    /// <param name="signals">Stops the world when the system asks the game to stop.</param>
    public static int Run(Task<SceneCatalog> catalog, CommandLineOptions options, Func<WorldOptions> worldOptions, WorkAhead? ahead = null,
        StopSignals? signals = null)
    {
        // The world and its first scene need no window: they are made on a worker while the window opens. With a bot
        // or the monkey playing, the first scene waits for them to be set up, as they watch it from its start.
        bool startEarly = options.Autoplay is null && options.Monkey is null;
        // The display settings are read with the world's store and carried out once the window is open.
        var window = new DesktopWindow(options.Uncapped);
        var opening = Task.Run(() =>
        {
            var w = new World(catalog.Result, worldOptions());
            w.Services.Set<IDisplay>(window);
            signals?.Watch(w);
            if (startEarly && (options.Scene is null || catalog.Result.IndexOf(options.Scene) >= 0)) StartFirstScene(w, options);
            return w;
        });
        // The fonts are rasterised while the window opens, too.
        var fontFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var fonts = WidgetRenderer.RasteriseFonts(fontFolder);
        Raylib.SetTraceLogLevel(NativeLogLevel);
        // Uncapped: no vsync and no frame cap, so the frame rate shows what the machine can draw.
        Raylib.SetConfigFlags(options.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Busway");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Busway: no window could be opened (is a display available?); try --headless");
            opening.Result.Shutdown();
            return 1;
        }
        if (!GameLauncher.KnowsScene(catalog.Result, options))
        {
            opening.Result.Shutdown();
            Raylib.CloseWindow();
            return 2;
        }
        Raylib.SetWindowMinSize(320, 180);
        GameIcon.SetOnWindow();
        window.Attach(new RaylibWindow());
        // Escape belongs to the game (back buttons), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        var world = opening.Result;
        // The monkey presses every link; a chaos run opens no browser windows.
        if (options.Monkey is null) world.App.WebPageOpener = new XdgWebPageOpener();
        // Disposed by hand below: GPU resources must go before the window's context does.
        var scene3D = new WorldRenderer(world.App.QualityLevel, world.Log.Write);
        var widgets = new WidgetRenderer(fontFolder, world.Log.Write, fonts);
        var stats = new StatsOverlay();
        // The sound goes quiet while the player is in another window.
        var audio = new AudioBackend(world.Audio, world.Log, () => !world.App.WindowFocused);
        var devices = new RaylibDevices();
        // A click shorter than a frame is only seen if every press and release is heard.
        if (!WindowEvents.TryListen(out var why)) world.Log.Write($"Input: a press and release inside one frame cannot be told apart from none ({why})");
        var input = new DesktopInput(devices);
        // The bot or the monkey plays in place of the devices; the window only tells it its size.
        var bot = options.Autoplay is not null || options.Monkey is not null ? new BotRuns.Driver(world, options) : null;
        var step = new FrameStep(world, bot is null ? input : new BotRuns.InWindow(() => devices.ScreenSize, bot), audio);

        long frames = 0;
        var clock = Stopwatch.StartNew();
        // Each scene's first frame is noted once: how long a player waits for it from the start.
        var firstDrawn = new HashSet<string>();
        int status = 0;
        try
        {
            if (!startEarly) StartFirstScene(world, options);

            while (!Raylib.WindowShouldClose() && !world.App.QuitRequested && bot is not { Finished: true })
            {
                var scene = world.Scenes.Active;
                window.Frame(world, feedFocus: bot is null);
                step.Run(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameDelta));
                if (input.WasPressed(KeyboardKey.F11)) DisplaySettings.Of(world).ToggleFullScreen();
                if (input.WasPressed(KeyboardKey.F3)) stats.Visible = !stats.Visible;
                if (Present(world, scene, scene3D, widgets, stats) && firstDrawn.Add(scene.Name))
                    world.Log.Write($"{scene.Name} first drawn {StartupMilliseconds():F0} ms after the process started");

                frames++;
                if (frames == 1)
                {
                    world.Log.Write($"First frame drawn {StartupMilliseconds():F0} ms after the process started");
                    ahead?.Start(scene3D);
                }
                if (options.Frames is { } limit && frames >= limit) break;
            }
            if (options.Screenshot is { } file && !SaveScreenshot(world, scene3D, widgets, file)) status = 1;
        }
        finally
        {
            // Also on a crash in the host itself: the player's settings are saved.
            world.Shutdown();
            double seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"Busway: {frames} frames in {seconds:F1} s ({(seconds > 0 ? frames / seconds : 0):F1} fps), "
                + $"{scene3D.Drawn} shapes drawn in {scene3D.DrawCalls} draw calls, {scene3D.Culled} culled in the last frame");
            audio.Dispose();
            widgets.Dispose();
            scene3D.Dispose();
            Raylib.CloseWindow();
        }
        return bot is null ? status : Math.Max(status, bot.End());
    }

    private static void StartFirstScene(World world, CommandLineOptions options)
    {
        if (options.Scene is { } name) world.Scenes.StartWith(name);
        else world.Scenes.StartWith(0);
    }

    private static double StartupMilliseconds()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Draws and shows the frame, unless its logic has just built a new scene (<paramref name="before"/> is the one
    /// it started in): that frame has spent its time building, so it only gets the new scene's scenery ready and
    /// leaves the last picture (the loading screen) up; the next frame draws the new scene. False when not drawn.
    /// </summary>
    internal static bool Present(World world, Scene before, WorldRenderer scene3D, WidgetRenderer widgets, StatsOverlay? stats = null)
    {
        if (world.Scenes.Active != before)
        {
            scene3D.PrepareScenery(world);
            Raylib.PollInputEvents();
            return false;
        }
        Raylib.BeginDrawing();
        DrawFrame(world, scene3D, widgets);
        stats?.Draw(Raylib.GetFrameTime(), scene3D.DrawCalls, scene3D.Vertices,
            UiCanvas.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Scale);
        Raylib.EndDrawing();
        return true;
    }

    internal static void DrawFrame(World world, WorldRenderer scene3D, WidgetRenderer widgets)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        widgets.MakeWaitingArt();
        scene3D.Draw(world, width, height);
        widgets.Draw(world, UiCanvas.ForWindow(width, height, world.App.InterfaceScale));
    }

    /// <summary>Draws the final state once more and reads it back before it is presented.</summary>
    private static bool SaveScreenshot(World world, WorldRenderer scene3D, WidgetRenderer widgets, string file)
    {
        Raylib.BeginDrawing();
        DrawFrame(world, scene3D, widgets);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var full = Path.GetFullPath(file);
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"Busway: the screenshot could not be written to {full}");
                return false;
            }
            world.Log.Write($"Screenshot saved: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Busway: the screenshot could not be written to {file}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
