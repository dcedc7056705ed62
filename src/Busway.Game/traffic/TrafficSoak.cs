using System.Globalization;
using System.Numerics;
using Busway.Engine;
using Busway.Game.Career;
using Busway.Game.Scenes.Career;
using Busway.Game.State;

namespace Busway.Game.Traffic;

/// <summary>
/// A long run of the real level scene with the busiest traffic round a standing bus: a career level with the most
/// cars and more than one stop, the bus placed by the level at its last stop's bay (at the kerb mid-block, clear of
/// parked cars, its marker not yet lit; a bus left in a lane or a junction's mouth holds up whoever cannot get round
/// it for as long as the player watches), the setting at high for this run only (the player's own is put back before
/// a frame runs) and a countdown long enough not to end the level first. Every tenth of a second no two cars may
/// overlap and none may touch the bus; no car may stand a minute; the managed heap, taken after a full collection,
/// may not grow once the streets have filled. The first fault ends the run.
/// </summary>
public sealed class TrafficSoak
{
    /// <summary>The longest a car may stand, s: past it the streets have locked somewhere.</summary>
    public const float MostStill = 60f;

    /// <summary>Growth of the managed heap allowed from the first sample to the last: the log's lines kept in
    /// memory and the runtime's own bookkeeping, never anything a frame leaves behind for long.</summary>
    public const long HeapGrowthAllowed = 1 << 20;

    // Cars a shade smaller than their boxes: touching is not overlapping.
    private const float Shrink = 0.05f;
    private const int CheckEvery = 6;

    private readonly HeadlessHost _host;
    private readonly float _seconds;

    /// <param name="seconds">Game time to run, s.</param>
    public TrafficSoak(HeadlessHost host, float seconds)
    {
        _host = host;
        _seconds = seconds;
    }

    public int Level { get; private set; }
    public float SecondsRun { get; private set; }
    public int MostCars { get; private set; }
    public int Target { get; private set; }
    public float LongestStill { get; private set; }
    public long FirstHeap { get; private set; }
    public long LastHeap { get; private set; }
    public long MostHeap { get; private set; }

    /// <summary>Raised once the scene is up, before its first frame (a test sets a fault up here).</summary>
    public event Action<TrafficSim>? Started;

    /// <summary>What went wrong first, or null for a sound run.</summary>
    public string? Fault { get; private set; }

    /// <summary>Game seconds between heap samples: the first is taken a tenth of the way in, once the streets have filled.</summary>
    public float SampleSeconds => MathF.Max(10f, _seconds / 20f);

    /// <summary>The career level the soak plays, 0-based: the first of those with the most cars and more than one stop.</summary>
    public static int BusiestLevel()
    {
        int best = -1;
        for (int i = 0; i < LevelPlans.All.Count; i++)
            if (LevelPlans.All[i].Stops.Length > 1 && (best < 0 || LevelPlans.All[i].Traffic.Cars > LevelPlans.All[best].Traffic.Cars)) best = i;
        return Math.Max(best, 0);
    }

    /// <summary>Runs the whole soak; returns false on the first fault (see <see cref="Fault"/>).</summary>
    public bool Run()
    {
        var world = _host.World;
        Level = BusiestLevel();
        GameConstants.slctdLvl = Level;
        GameConstants.slctdBus = 0;
        var store = world.Store;
        string key = TrafficDensities.Key;
        int? stored = store.HasKey(key) ? store.GetInt(key) : null;
        TrafficDensities.Set(store, TrafficDensity.High);
        try { _host.Start("GamePlay"); }
        finally
        {
            if (stored is { } value) store.SetInt(key, value);
            else store.DeleteKey(key);
        }
        if (GameManager.Instance is not { } level || world.FindFirst<Traffic>() is not { Sim: { } sim } traffic)
            return Failed("the GamePlay scene has no level or no traffic");
        if (traffic.Density != TrafficDensity.High) return Failed($"the traffic runs at {TrafficDensities.Name(traffic.Density)}, not HIGH");
        // The countdown and the spawn are read when the level starts, on the first frame.
        level.startTime = _seconds + 60f;
        if (Level < level.spawnPoint.Length && level.spawnPoint[Level] is { } spawn)
        {
            var bay = RoutePlanner.Plan(LevelPlans.All[Level]).Stops[^1];
            spawn.SetPositionAndRotation(new Vector3(bay.Position.X, spawn.Position.Y, bay.Position.Z), Rotations.LookRotation(bay.Forward, Vector3.UnitY));
        }
        Target = sim.Target;
        Started?.Invoke(sim);

        int frames = (int)MathF.Ceiling(_seconds / _host.FixedDelta);
        int sampleFrames = Math.Max(1, (int)(SampleSeconds / _host.FixedDelta));
        int firstSample = Math.Max(1, frames / 10);
        for (int frame = 1; frame <= frames; frame++)
        {
            // Stopped as asked (SIGTERM): what ran so far is judged.
            if (world.App.QuitRequested) break;
            _host.Step();
            SecondsRun = frame * _host.FixedDelta;
            if (frame % CheckEvery == 0 && Check(sim, level) is { } fault)
            {
                LongestStill = sim.LongestStill;
                return Failed(fault);
            }
            if (frame >= firstSample && (frame - firstSample) % sampleFrames == 0) Sample(first: frame == firstSample);
        }
        Sample(first: false);
        LongestStill = sim.LongestStill;
        if (LongestStill >= MostStill) return Failed(StillCar(sim));
        // Cars standing still because the traffic stood still would pass every other check.
        if (sim.Time < SecondsRun - 1f && !world.App.QuitRequested) return Failed($"the traffic ran {sim.Time:0} s of the {SecondsRun:0}");
        if (LastHeap - FirstHeap > HeapGrowthAllowed)
            return Failed($"the managed heap grew by {(LastHeap - FirstHeap) / 1024.0:0} KB after the streets had filled");
        if (_host.Faults.Count > 0) return Failed($"{_host.Faults.Count} faults were logged, the first: {_host.Faults[0]}");
        return true;
    }

    private string? Check(TrafficSim sim, GameManager level)
    {
        if (level.Session.IsOver) return $"the level ended ({level.Session.State})";
        MostCars = Math.Max(MostCars, sim.AliveCount);
        var bus = sim.Bus;
        for (int a = 0; a < sim.Capacity; a++)
        {
            ref readonly var ca = ref sim.Car(a);
            if (!ca.Alive) continue;
            if (bus.Present && Overlaps(ca.Position, ca.Heading, ca.Width / 2 - Shrink, ca.Length / 2 - Shrink, bus.Centre, bus.Forward, bus.HalfWidth, bus.HalfLength))
                return $"car {a} (lane {sim.LaneOf(a)}) touches the bus";
            for (int b = a + 1; b < sim.Capacity; b++)
            {
                ref readonly var cb = ref sim.Car(b);
                if (!cb.Alive || Vector2.DistanceSquared(ca.Position, cb.Position) > 36f) continue;
                if (Overlaps(ca.Position, ca.Heading, ca.Width / 2 - Shrink, ca.Length / 2 - Shrink,
                        cb.Position, cb.Heading, cb.Width / 2 - Shrink, cb.Length / 2 - Shrink))
                    return string.Create(CultureInfo.InvariantCulture, $"cars {a} (lane {sim.LaneOf(a)}, at ({ca.Position.X:0.00}, {ca.Position.Y:0.00}) heading ({ca.Heading.X:0.00}, {ca.Heading.Y:0.00}), {ca.Speed:0.0} m/s) and "
                        + $"{b} (lane {sim.LaneOf(b)}, at ({cb.Position.X:0.00}, {cb.Position.Y:0.00}) heading ({cb.Heading.X:0.00}, {cb.Heading.Y:0.00}), {cb.Speed:0.0} m/s) overlap");
            }
        }
        if (sim.LongestStill >= MostStill) return StillCar(sim);
        return null;
    }

    // The car that stood longest, what held it and where it is from the bus, so a lock can be found again.
    private static string StillCar(TrafficSim sim)
    {
        int most = -1;
        for (int i = 0; i < sim.Capacity; i++)
            if (sim.Car(i).Alive && (most < 0 || sim.Car(i).Still > sim.Car(most).Still)) most = i;
        if (most < 0) return $"a car stood {sim.LongestStill:0} s";
        ref readonly var c = ref sim.Car(most);
        var off = c.Position - sim.Bus.Centre;
        return string.Create(CultureInfo.InvariantCulture,
            $"car {most} stood {c.Still:0} s (held by {c.Holdup}, at red {c.AtRed}, stuck {c.Stuck:0} s) on lane {sim.LaneOf(most)} "
            + $"at ({c.Position.X:0.0}, {c.Position.Y:0.0}), {off.Length():0} m from the bus at ({sim.Bus.Centre.X:0.0}, {sim.Bus.Centre.Y:0.0})");
    }

    private void Sample(bool first)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        if (first) FirstHeap = heap;
        LastHeap = heap;
        MostHeap = Math.Max(MostHeap, heap);
    }

    private bool Failed(string why)
    {
        Fault = string.Create(CultureInfo.InvariantCulture, $"at {SecondsRun:0.0} s {why}");
        return false;
    }

    /// <summary>The run in one line: what ran, what it found, and "ok" or the fault.</summary>
    public string Summary()
    {
        var ic = CultureInfo.InvariantCulture;
        string ran = string.Create(ic, $"traffic soak: {SecondsRun:0} s of game time at HIGH in career level {Level + 1}, up to {MostCars} cars of {Target}; ");
        string found = string.Create(ic, $"longest still {LongestStill:0.0} s (at most {MostStill:0}); managed heap {FirstHeap / 1048576.0:0.00} MB once filled, "
            + $"{LastHeap / 1048576.0:0.00} MB at the end, {MostHeap / 1048576.0:0.00} MB at most; ");
        return ran + found + (Fault is null ? "no overlap, no lock: ok" : "FAULT " + Fault);
    }

    /// <summary>Whether two boxes on the ground overlap (separating axes); half widths and half lengths.</summary>
    public static bool Overlaps(Vector2 pa, Vector2 fa, float wa, float la, Vector2 pb, Vector2 fb, float wb, float lb)
    {
        var d = pb - pa;
        return OverlapAlong(fa, fa, wa, la, fb, wb, lb, d) && OverlapAlong(new(-fa.Y, fa.X), fa, wa, la, fb, wb, lb, d)
            && OverlapAlong(fb, fa, wa, la, fb, wb, lb, d) && OverlapAlong(new(-fb.Y, fb.X), fa, wa, la, fb, wb, lb, d);
    }

    // Whether the boxes' shadows on the axis meet.
    private static bool OverlapAlong(Vector2 ax, Vector2 fa, float wa, float la, Vector2 fb, float wb, float lb, Vector2 d)
    {
        float ra = la * MathF.Abs(Vector2.Dot(fa, ax)) + wa * MathF.Abs(Vector2.Dot(new Vector2(-fa.Y, fa.X), ax));
        float rb = lb * MathF.Abs(Vector2.Dot(fb, ax)) + wb * MathF.Abs(Vector2.Dot(new Vector2(-fb.Y, fb.X), ax));
        return MathF.Abs(Vector2.Dot(d, ax)) <= ra + rb;
    }
}
