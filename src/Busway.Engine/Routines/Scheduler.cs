/*
 * Keeps routines and delayed calls in one list, in the order they were started. Start runs a
 * routine up to its first wait at once, while CallLater only records a named method to be run
 * later. Each Resume pass goes through the list and runs what is due, with Step storing a
 * routine's next wait. Stopping or cancelling only sets Done, and the entry leaves the list at the
 * end of a later pass.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Busway.Engine;

/// <summary>Runs routines and delayed calls in start order, after the frame's updates.</summary>
internal sealed class Scheduler(World world)
{
    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name costs the reflection walk only once
    /// per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Operations = new();
    private static readonly Predicate<Routine> IsDone = r => r.Done;
    private readonly List<Routine> _items = [];

    public int Count => _items.Count;

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var r = new Routine(owner, steps, null, null);
        if (!owner.Running)
        {
            world.Log.Write($"Routine not started: {owner} is not active.");
            r.Done = true;
            return r;
        }
        // Listed before its first step, so a StopRoutinesOf made inside that step finds it, and
        // routines it starts come after it.
        _items.Add(r);
        Step(r);
        return r;
    }

    public void CallLater(Component owner, string operation, float seconds)
    {
        var method = Operations.GetOrAdd((owner.GetType(), operation), static key => FindOperation(key.Item1, key.Item2));
        if (method is null)
        {
            world.Log.Write($"Delayed call ignored: {owner} has no operation named '{operation}'.");
            return;
        }
        var call = method.CreateDelegate<Action>(owner);
        var r = new Routine(owner, null, call, operation)
        {
            WaitKind = WaitKind.ScaledSeconds,
            ResumeAt = world.Clock.Time + seconds,
            YieldFrame = world.Clock.FrameCount,
        };
        _items.Add(r);
    }

    // Private operations of base classes are not inherited by reflection, so walk the class chain.
    private static MethodInfo? FindOperation(Type type, string name)
    {
        // The most derived match wins, and the walk ends before Component, so its own methods
        // cannot be called by name.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    public void CancelCalls(Component owner, string? operation)
    {
        foreach (var r in _items)
            if (r.Owner == owner && r.Call is not null && (operation is null || r.CallName == operation))
                r.Done = true;
    }

    public void StopRoutinesOf(Component owner)
    {
        foreach (var r in _items)
            if (r.Owner == owner && r.Steps is not null)
                r.Done = true;
    }

    public void Resume()
    {
        var clock = world.Clock;
        long frame = clock.FrameCount;
        // Entries added while this pass runs lie beyond count and wait for the next one; nothing
        // is removed until the loop ends, so indices stay valid.
        int count = _items.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var r = _items[i];
            if (r.Done) { anyDone = true; continue; }
            if (r.Owner.Destroyed) { r.Done = true; anyDone = true; continue; }
            // Something that yielded in frame 10 resumes in frame 11 at the earliest, even after a
            // wait of zero seconds.
            if (r.YieldFrame >= frame) continue;
            bool ready = r.WaitKind switch
            {
                WaitKind.ScaledSeconds => clock.Time >= r.ResumeAt,
                WaitKind.RealSeconds => clock.RealTime >= r.ResumeAt,
                _ => true,
            };
            if (!ready) continue;
            if (r.Call is not null)
            {
                // Marked before the call, so it runs only once even if it throws.
                r.Done = true;
                anyDone = true;
                try { r.Call(); }
                catch (Exception e) { world.ReportFault(r.Owner, r.CallName ?? "delayed call", e); }
            }
            else
            {
                Step(r);
                if (r.Done) anyDone = true;
            }
        }
        if (anyDone) _items.RemoveAll(IsDone);
    }

    private void Step(Routine r)
    {
        try
        {
            if (r.Steps!.MoveNext())
            {
                var w = r.Steps.Current;
                r.WaitKind = w.Kind;
                // The deadline counts from this step: at time 12, a 0.5 second wait is due in the
                // first pass at 12.5 or later.
                r.ResumeAt = w.Kind switch
                {
                    WaitKind.ScaledSeconds => world.Clock.Time + w.Seconds,
                    WaitKind.RealSeconds => world.Clock.RealTime + w.Seconds,
                    _ => 0,
                };
                r.YieldFrame = world.Clock.FrameCount;
            }
            else r.Done = true;
        }
        catch (Exception e)
        {
            // A routine that throws is ended, and the others still run.
            r.Done = true;
            world.ReportFault(r.Owner, "routine", e);
        }
    }
}
