/*
 * Checks routines and delayed calls: when they run within a frame, which clock they wait on and
 * what ends them. TwoRunners starts a world with components A and B that write to one shared log,
 * and Steps or Ticks supply routines whose progress can be read from a list. Tests then step the
 * host frame by frame and compare the entries. Routines and delayed calls resume between the
 * Update and AfterUpdate phases, and ScheduledCount shows whether anything is still waiting.
 */
namespace Busway.Engine.Tests;

public class RoutineTests
{
    /// <summary>An updating component tests can start routines on.</summary>
    private sealed class Runner : Journal
    {
        public int Pings;
        public void Ping() { Pings++; Note("Ping"); }
        private void Secret() => Note("Secret");
    }

    /// <summary>
    /// The operation is private and declared here, while the component under test is the derived
    /// type. A plain reflection lookup on a derived type does not return private methods of its
    /// base, so the search has to climb.
    /// </summary>
    private class BaseWithPrivateOperation : Component
    {
        public int Calls;
        private void BannerShow() => Calls++;
    }

    private sealed class DerivedFromPrivateOperation : BaseWithPrivateOperation;

    /// <summary>
    /// Steps one frame and then clears the log, so start-up entries are gone and a test sees only
    /// what it causes. A is added before B, which fixes the order of their Update entries.
    /// </summary>
    private static (HeadlessHost Host, Runner A, Runner B, List<string> Log) TwoRunners()
    {
        var log = new List<string>();
        Runner a = null!, b = null!;
        var host = TestKit.Run(s =>
        {
            a = s.Add("A").Add(new Runner { Label = "A", Into = log });
            b = s.Add("B").Add(new Runner { Label = "B", Into = log });
        });
        host.Step();
        log.Clear();
        return (host, a, b, log);
    }

    /// <summary>
    /// Nothing in an iterator runs until it is first advanced, so "name:0" proves that the routine
    /// was started. Each later number is logged only after the wait before it has ended, so two
    /// waits give entries 0, 1 and 2.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, string name, params Wait[] waits)
    {
        log.Add($"{name}:0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{name}:{i + 1}");
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_the_rest_after_the_frames_updates()
    {
        var (host, a, _, log) = TwoRunners();
        a.StartRoutine(Steps(log, "r", Wait.NextFrame, Wait.NextFrame));
        Assert.Equal(["r:0"], log);

        log.Clear();
        host.Step();
        Assert.Equal(["A.Update", "B.Update", "r:1", "A.AfterUpdate", "B.AfterUpdate"], log);
        host.Step();
        Assert.Contains("r:2", log);
        Assert.Equal(0, host.World.ScheduledCount);
    }

    [Fact]
    public void Routines_resume_in_start_order_whichever_component_runs_them()
    {
        var (host, a, b, log) = TwoRunners();
        // B starts first although A updates first, so start order and component order would give
        // different results.
        b.StartRoutine(Steps(log, "first", Wait.For(0.5f)));
        a.StartRoutine(Steps(log, "second", Wait.For(0.5f)));
        log.Clear();

        Assert.True(host.StepUntil(() => log.Contains("first:1"), 60));
        var order = log.Where(l => l.EndsWith(":1", StringComparison.Ordinal)).ToList();
        Assert.Equal(["first:1", "second:1"], order);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_waits_do_not()
    {
        var (host, a, _, log) = TwoRunners();
        var clock = host.World.Clock;
        clock.TimeScale = 0f;
        a.StartRoutine(Steps(log, "scaled", Wait.For(1f)));
        a.StartRoutine(Steps(log, "real", Wait.ForReal(1f)));
        a.StartRoutine(Steps(log, "frame", Wait.NextFrame));

        host.Step();
        Assert.Contains("frame:1", log);

        // Started between frames 1 and 2, the real second is over in frame 61.
        host.Step(58);
        Assert.DoesNotContain("real:1", log);
        host.Step(2);
        Assert.Contains("real:1", log);

        // Ten real seconds pass here, but at time scale zero they add nothing to the scaled wait.
        host.StepSeconds(10f);
        Assert.DoesNotContain("scaled:1", log);

        // Once time runs again the scaled wait needs its full second of game time.
        clock.TimeScale = 1f;
        host.Step(59);
        Assert.DoesNotContain("scaled:1", log);
        host.Step(2);
        Assert.Contains("scaled:1", log);
    }

    [Fact]
    public void A_wait_at_half_speed_takes_twice_the_frames()
    {
        var (host, a, _, log) = TwoRunners();
        host.World.Clock.TimeScale = 0.5f;
        a.StartRoutine(Steps(log, "r", Wait.For(1f)));
        // At half speed a frame of 1/60 s adds 1/120 s of game time, so 119 frames give about 0.99
        // s, just short of the wait. Two more frames pass it, with one to spare for rounding.
        host.Step(119);
        Assert.DoesNotContain("r:1", log);
        host.Step(2);
        Assert.Contains("r:1", log);
    }

    /// <summary>
    /// Never ends by itself, so when the ticks stop, something outside has stopped the routine.
    /// </summary>
    private static IEnumerator<Wait> Ticks(List<string> log)
    {
        while (true)
        {
            log.Add("tick");
            yield return Wait.NextFrame;
        }
    }

    [Theory]
    [InlineData("hide object")]
    [InlineData("hide parent")]
    [InlineData("switch off component")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    [InlineData("stop one")]
    public void Routines_stop_for_good_when_their_component_stops(string how)
    {
        var (host, a, _, log) = TwoRunners();
        var parent = host.World.Scenes.Active.Add("Parent");
        a.Owner.SetParent(parent);
        var ticks = new List<string>();
        var r = a.StartRoutine(Ticks(ticks));
        host.Step();
        // One tick came from the start itself and one from the step.
        Assert.Equal(2, ticks.Count);

        switch (how)
        {
            case "hide object": a.Owner.Hide(); break;
            case "hide parent": parent.Hide(); break;
            case "switch off component": a.Enabled = false; break;
            case "destroy": a.Owner.Destroy(); break;
            case "stop all": a.StopAllRoutines(); break;
            case "stop one": a.StopRoutine(r); break;
        }
        // A destroyed object lives to the end of this frame, so its routine gets this one last step.
        host.Step();
        int after = ticks.Count;
        Assert.Equal(how == "destroy" ? 3 : 2, after);

        // Undoing the stop must not revive the routine. In the destroy case these calls reach an
        // object that is already destroyed, and they must not throw.
        a.Owner.Show();
        parent.Show();
        a.Enabled = true;
        host.Step(3);
        Assert.Equal(after, ticks.Count);
        Assert.False(r.IsRunning);
        Assert.Equal(0, host.World.ScheduledCount);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_component_that_is_not_running()
    {
        var (host, a, _, log) = TwoRunners();
        a.Owner.Hide();
        // The caller still gets a routine object, so its state can be asked without a null check,
        // but the body is not advanced even to its first step.
        var r = a.StartRoutine(Steps(log, "r", Wait.NextFrame));
        Assert.False(r.IsRunning);
        Assert.DoesNotContain("r:0", log);
        Assert.Equal(1, host.CountLines("Routine not started"));
    }

    [Fact]
    public void A_delayed_call_runs_its_operation_by_exact_name_after_scaled_seconds()
    {
        var (host, a, _, log) = TwoRunners();
        host.World.Clock.TimeScale = 0f;
        a.CallLater(nameof(Runner.Ping), 0.5f);
        a.CallLater("Secret", 0.5f);
        host.StepSeconds(2f);
        Assert.Equal(0, a.Pings);

        host.World.Clock.TimeScale = 1f;
        log.Clear();
        // 29 frames are about 0.483 s, short of the half second, and 31 are about 0.517 s.
        host.Step(29);
        Assert.Equal(0, a.Pings);
        host.Step(2);
        Assert.Equal(1, a.Pings);
        // Delayed calls run in the routine phase, in the order they were asked for.
        Assert.Equal(["A.Update", "B.Update", "A.Ping", "A.Secret", "A.AfterUpdate", "B.AfterUpdate"], Slice(log, "A.Ping"));
        host.Step(60);
        Assert.Equal(1, a.Pings);
    }

    /// <summary>The six entries of the frame that contains <paramref name="marker"/>.</summary>
    private static List<string> Slice(List<string> log, string marker)
    {
        // Counts back two because both Update entries come before the marker in its frame, so the
        // marker must be the first routine entry. If it is missing, IndexOf gives -1 and GetRange
        // throws, which fails the test.
        int at = log.IndexOf(marker);
        return log.GetRange(at - 2, 6);
    }

    [Theory]
    [InlineData("ping")]
    [InlineData("Pong")]
    [InlineData("")]
    [InlineData("Ping ")]
    public void A_delayed_call_of_an_unknown_name_is_logged_and_nothing_is_scheduled(string name)
    {
        var (host, a, _, _) = TwoRunners();
        a.CallLater(name, 0.1f);
        // Checked before any step, so the name is resolved when the call is asked for and not when
        // the delay ends. Matching is by exact case and does not trim spaces.
        Assert.Equal(0, host.World.ScheduledCount);
        Assert.Equal(1, host.CountLines($"no operation named '{name}'"));
        host.Step(20);
        Assert.Equal(0, a.Pings);
    }

    [Fact]
    public void A_delayed_call_finds_a_private_operation_declared_on_a_base_class()
    {
        DerivedFromPrivateOperation c = null!;
        var host = TestKit.Run(s => c = s.Add("Menu").Add(new DerivedFromPrivateOperation()));
        c.CallLater("BannerShow", 0.25f);
        host.StepSeconds(0.5f);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void Delayed_calls_can_be_cancelled_and_die_with_their_object()
    {
        var (host, a, b, _) = TwoRunners();
        a.CallLater(nameof(Runner.Ping), 0.2f);
        a.CancelCallLater(nameof(Runner.Ping));
        b.CallLater(nameof(Runner.Ping), 0.2f);
        // B's call is left uncancelled, so only the destruction of its object can stop it.
        b.Owner.Destroy();
        host.StepSeconds(1f);
        Assert.Equal(0, a.Pings);
        Assert.Equal(0, b.Pings);
        Assert.Equal(0, host.World.ScheduledCount);
    }
}
