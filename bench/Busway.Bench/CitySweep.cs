using System.Diagnostics;
using System.Numerics;
using Busway.Desktop;
using Busway.Desktop.Rendering;
using Busway.Desktop.Ui;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Platform;
using Busway.Game.Scenes.City;
using Busway.Game.State;
using Busway.Packages.Vehicle;
using Raylib_cs;

namespace Busway.Bench;

/// <summary>
/// Where the city is heaviest to draw: the bus of the tenth career level stood in the lane of every road (the
/// avenues, the streets and both alleys) at even steps, facing each way, with the chase camera at rest behind it;
/// each pose's frame timed a few times, the heaviest again for longer. The worst pose is the benchmark's "city
/// densest"; run again (--sweep) when the city gains what it draws.
/// </summary>
internal static class CitySweep
{
    private const float Step = 13.5f;
    private const int TimedFrames = 5;
    private const int Retimed = 32, RetimedFrames = 30, RetimedTurns = 3;

    /// <summary>A bus pose in the city: where it stands and which way it faces (degrees about Y, 0 along +Z).</summary>
    public readonly record struct Spot(float X, float Z, float Heading)
    {
        public override string ToString() => $"x {X:F1}, z {Z:F1}, heading {Heading:F0}";
    }

    public sealed record SpotFigures(Spot Spot, double FrameMillis, int DrawCalls, int Vertices);

    /// <summary>Every pose of the sweep: along each road, a lane off its centre line (an alley's middle).</summary>
    public static List<Spot> Spots()
    {
        var spots = new List<Spot>();
        void Along(bool alongZ, float line, float from, float to, float laneOffset)
        {
            for (float t = from; t <= to + 0.01f; t += Step)
            {
                foreach (float heading in alongZ ? new[] { 0f, 180f } : [90f, 270f])
                {
                    var forward = new Vector3(MathF.Sin(heading * MathF.PI / 180), 0, MathF.Cos(heading * MathF.PI / 180));
                    // One lane off the centre line, the same side for either way.
                    var right = new Vector3(-forward.Z, 0, forward.X);
                    var centre = alongZ ? new Vector3(line, 0, t) : new Vector3(t, 0, line);
                    var at = centre + right * laneOffset;
                    spots.Add(new Spot(at.X, at.Z, heading));
                }
            }
        }
        foreach (float line in CityLayout.Lines)
        {
            Along(alongZ: true, line, -CityLayout.Outer, CityLayout.Outer, CityLayout.LaneOffset);
            Along(alongZ: false, line, -CityLayout.Outer, CityLayout.Outer, CityLayout.LaneOffset);
        }
        foreach (var alley in CityLayout.Alleys) Along(alley.AlongZ, alley.Line, alley.From, alley.To, 0);
        // The roundabout's ring is no straight road; its middle is left out (the island).
        spots.RemoveAll(s => new Vector2(s.X, s.Z).Length() < CityLayout.RoundaboutLane + 2);
        return spots;
    }

    /// <summary>Runs the sweep in a window of its own (the published build unless --no-publish) and prints the heaviest spots.</summary>
    public static int Report(BenchOptions options)
    {
        var build = options.Publish ? PlayerBuild.Publish(out _) ?? PlayerBuild.InHand() : PlayerBuild.InHand();
        var (result, _) = DisplayBench.RunToResult(build.Bench.File, [.. build.Bench.Args, "--child", "sweep", "--size", DisplayBench.TableSize]);
        var spots = BenchReport.Read<List<SpotFigures>>(result)!;
        Console.WriteLine($"The heaviest spots of the road grid ({Spots().Count} spots, {DisplayBench.TableSize}, highest quality; {build.Description}):");
        Console.WriteLine($"{"spot",-34} {"frame ms",9} {"draws",6} {"vertices",9}");
        foreach (var s in spots)
            Console.WriteLine(FormattableString.Invariant($"{s.Spot,-34} {s.FrameMillis,9:F1} {s.DrawCalls,6} {s.Vertices,9}"));
        return 0;
    }

    /// <summary>Puts the level's bus at the spot, at rest, with the chase camera snapped behind it, and lets a few frames run.</summary>
    public static void Place(HeadlessHost host, Spot spot)
    {
        var manager = host.World.CareerLevel!;
        var bus = manager.AllBuses[manager.actBusInd];
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spot.Heading * MathF.PI / 180);
        bus.SetPositionAndRotation(new Vector3(spot.X, bus.Position.Y, spot.Z), rotation);
        if (bus.Get<PhysicsBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        host.World.FindFirst<FollowCamera>()?.SnapToTarget();
        host.Step(3);
    }

    /// <summary>The sweep itself, in a window: each spot's median frame, worst first.</summary>
    public static List<SpotFigures> Run(Action<string> progress)
    {
        GameConstants.slctdLvl = 9;
        var host = LogicBench.NewHost("GamePlay");
        if (host.World.CareerLevel is { } gm) gm.startTime = 1e6f;
        host.Step(2);
        var world = host.World;
        BenchPoses.ClearNoon(world);
        world.App.QualityLevel = 2;
        using var scene3D = new WorldRenderer(world.App.QualityLevel, _ => { });
        using var widgets = new WidgetRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), _ => { });
        widgets.WaitForFonts();
        var chase = world.FindFirst<FollowCamera>()!;
        var figures = new List<SpotFigures>();
        var spots = Spots();
        foreach (var spot in spots)
        {
            if (!Stand(host, spot, ref chase)) continue;
            figures.Add(Time(world, scene3D, widgets, spot, TimedFrames));
            if (figures.Count % 50 == 0) progress($"bench: sweep {figures.Count} of {spots.Count}");
        }
        // A few frames per spot is noisy on a busy machine: the heaviest spots are timed again, longer, in turns, and
        // each keeps its quickest turn (a neighbour's load only ever adds to a frame).
        figures.Sort((a, b) => b.FrameMillis.CompareTo(a.FrameMillis));
        var heaviest = figures.Take(Retimed).Select(f => f.Spot).ToList();
        var again = heaviest.ToDictionary(s => s, _ => new List<double>());
        for (int turn = 0; turn < RetimedTurns; turn++)
        {
            foreach (var spot in heaviest)
            {
                if (Stand(host, spot, ref chase)) again[spot].Add(Time(world, scene3D, widgets, spot, RetimedFrames).FrameMillis);
            }
        }
        var retimed = figures.Take(Retimed).Where(f => again[f.Spot].Count > 0)
            .Select(f => f with { FrameMillis = again[f.Spot].Min() }).OrderByDescending(f => f.FrameMillis).ToList();
        host.Quit();
        GameConstants.slctdLvl = 0;
        return retimed;
    }

    /// <summary>Stands the bus at the spot; false (with the level started afresh) when that started a stop's cut-scene.</summary>
    private static bool Stand(HeadlessHost host, Spot spot, ref FollowCamera chase)
    {
        Place(host, spot);
        if (host.World.ActiveCamera?.Owner == chase.Owner) return true;
        host.World.Scenes.StartWith("GamePlay");
        if (host.World.CareerLevel is { } gm) gm.startTime = 1e6f;
        host.Step(2);
        chase = host.World.FindFirst<FollowCamera>()!;
        return false;
    }

    /// <summary>The median of <paramref name="frames"/> frames (of fewer than 10, the quickest), after two that let the renderer
    /// upload what the view first needs.</summary>
    private static SpotFigures Time(World world, WorldRenderer scene3D, WidgetRenderer widgets, Spot spot, int frames)
    {
        var times = new List<double>(frames);
        for (int i = 0; i < 2 + frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            WindowHost.DrawFrame(world, scene3D, widgets);
            Raylib.EndDrawing();
            if (i >= 2) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        return new SpotFigures(spot, frames < 10 ? times[0] : times[times.Count / 2], scene3D.DrawCalls, scene3D.Vertices);
    }
}
