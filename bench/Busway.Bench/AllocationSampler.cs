/*
 * Switches on the runtime's garbage-collection events when their source appears and, while
 * Recording is set, adds one to Types for the type named in each allocation tick.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

/// <summary>Samples the runtime's allocation ticks (one per ~100 KB) and counts them by type, to find per-frame garbage.</summary>
internal sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private const int AllocationTickEvent = 10;

    public ConcurrentDictionary<string, int> Types { get; } = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventId != AllocationTickEvent || e.Payload is null) return;
        // Found by name, not position; -1, from missing names or no match, drops the event.
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i >= 0 && e.Payload[i] is string type) Types.AddOrUpdate(type, 1, (_, n) => n + 1);
    }
}
