/*
 * Enables the runtime's verbose events when their source appears, then tallies allocation ticks by
 * type name while Recording is set.
 */
using System.Diagnostics.Tracing;

namespace Wreckway.Benchmarks;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to see what allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        int index = e.PayloadNames!.IndexOf("TypeName");
        if (index < 0) return;
        string name = e.Payload[index]?.ToString() ?? "?";
        // Events can arrive on several threads at once, so the read and write share one lock; a
        // type's first sample stores 1, its second 2.
        lock (Types) Types[name] = Types.TryGetValue(name, out int n) ? n + 1 : 1;
    }
}
