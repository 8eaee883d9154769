using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Bench.Shared;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by type: with an environment switch
/// a bench lists what still allocates (UI_BENCH_ALLOCS=1, FISH_BENCH_ALLOCS=1).
/// </summary>
public sealed class AllocationSamples : EventListener
{
    public ConcurrentDictionary<string, int> Counts { get; } = new();

    /// <summary>One line per type, most samples first.</summary>
    public IEnumerable<string> Lines() => Counts.OrderByDescending(k => k.Value).Select(k => $"  allocation samples: {k.Value,5} {k.Key}");

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        var source = eventSource;
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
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
