using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace UI.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by type: with UI_BENCH_ALLOCS=1
/// the bench lists what still allocates.
/// </summary>
public sealed class AllocTicks : EventListener
{
    public ConcurrentDictionary<string, int> Counts { get; } = new();

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        var e = eventData;
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true)
        {
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            Counts.AddOrUpdate(i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?", 1, (_, n) => n + 1);
        }
    }
}
