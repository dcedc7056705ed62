using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Busway.Engine;
using Busway.Game.Autoplay;

namespace Busway.Desktop;

/// <summary>The bot's and the monkey's runs: who feeds the input, when the run is over, what it prints and the
/// exit status. Both replace the player's devices for the whole run.</summary>
internal static class BotRuns
{
    private const float HeadlessDelta = 1f / 60f;

    public static AutoplayPlan PlanFor(CommandLineOptions options) => new()
    {
        Career = options.Autoplay is "all" or "career",
        Parking = options.Autoplay is "all" or "parking",
        Levels = options.AutoplayLevels,
        Loops = options.AutoplayLoops,
    };

    /// <summary>A run's input source and its ending: the bot's tour or the monkey's frames.</summary>
    public sealed class Driver : IInputFeed
    {
        private readonly AutoplayBot? _bot;
        private readonly MonkeyInput? _monkey;
        private readonly World _world;

        public Driver(World world, CommandLineOptions options)
        {
            _world = world;
            if (options.Monkey is { } frames)
            {
                _monkey = new MonkeyInput(world, frames, options.Seed ?? 1);
            }
            else
            {
                _bot = new AutoplayBot(world, PlanFor(options), Console.WriteLine);
                // A soak run says after each tour what the process holds, so growth shows tour by tour.
                if (options.AutoplayLoops > 1) _bot.TourEnded += tour => Console.WriteLine(MemoryLine(world, tour, options.AutoplayLoops));
            }
        }

        public bool Finished => _bot?.Finished ?? _monkey!.Finished;

        public void Feed(InputState input)
        {
            if (_bot is not null) _bot.Feed(input);
            else _monkey!.Feed(input);
        }

        /// <summary>Prints the run's last lines and returns its exit status.</summary>
        public int End()
        {
            if (_bot is not null)
            {
                Console.WriteLine("autoplay done");
                return _bot.AllCompleted ? 0 : 1;
            }
            var monkey = _monkey!;
            int faults = monkey.Faults.Count;
            Console.WriteLine($"monkey: {monkey.Frame} frames, scenes reached (frames in each): "
                + $"{string.Join(", ", monkey.ScenesReached.Select(s => $"{s} ({monkey.FramesIn(s)})"))}; "
                + $"{faults} fault{(faults == 1 ? "" : "s")} logged, {monkey.Problems.Count} time{(monkey.Problems.Count == 1 ? "" : "s")} stuck");
            return faults == 0 && monkey.Problems.Count == 0 && monkey.Finished ? 0 : 1;
        }

        private static string MemoryLine(World world, int tour, int tours)
        {
            // A full collection first, so the heap figure is what is still reachable, not garbage waiting. The log
            // keeps its last lines in memory (up to a cap), which is the one thing here meant to grow for a while.
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            using var self = Process.GetCurrentProcess();
            // Roughly what those lines take: two bytes a character plus a string's and an entry's own size.
            long logBytes = world.Log.Lines.Sum(line => 2L * line.Length + 46);
            return string.Create(CultureInfo.InvariantCulture,
                $"soak: tour {tour} of {tours}: peak memory {self.PeakWorkingSet64 / 1048576.0:0.0} MB, managed heap {heap / 1048576.0:0.00} MB"
                + $" of which {world.Log.Lines.Count} log lines kept in memory {logBytes / 1024.0:0} KB, the rest {(heap - logBytes) / 1048576.0:0.00} MB");
        }
    }

    public static int RunHeadless(SceneCatalog catalog, CommandLineOptions options, GameLauncher.StartUp start)
    {
        var world = new World(catalog, GameLauncher.WorldOptionsFor(options, "Headless", start));
        start.Signals?.Watch(world);
        var driver = new Driver(world, options);
        var step = new FrameStep(world, driver);
        if (options.Scene is { } scene) world.Scenes.StartWith(scene);
        else world.Scenes.StartWith(0);
        long frames = 0;
        var clock = Stopwatch.StartNew();
        while (!world.App.QuitRequested && !driver.Finished && (options.Frames is not { } limit || frames < limit))
        {
            step.Run(HeadlessDelta);
            frames++;
        }
        world.Shutdown();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Busway: {frames} frames headless in {clock.Elapsed.TotalSeconds:0.0} s ({frames * HeadlessDelta:0.0} s of game time)"));
        return driver.End();
    }

    /// <summary>In a window the bot's pointer is in the window's pixels, so it is told the window's size first.</summary>
    public sealed class InWindow(Func<Vector2> screenSize, IInputFeed bot) : IInputFeed
    {
        public void Feed(InputState input)
        {
            input.ScreenSize = screenSize();
            bot.Feed(input);
        }
    }
}
