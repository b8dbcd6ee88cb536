using System.Diagnostics.Tracing;
using System.Globalization;

namespace Wreckway.Benchmarks;

/// <summary>
/// What sets off a collection, from the runtime's own events: prints each collection as it starts
/// (generation and reason) and each sampled allocation on the large-object heap (type and size), and
/// counts the sampled small allocations by type (one sample about every 100 KB) for <see cref="PrintTally"/>.
/// The events arrive on the listener's own thread, a little after the fact.
/// </summary>
internal sealed class GcEventLog : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _samples = new();
    private readonly Lock _lock = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        var c = CultureInfo.InvariantCulture;
        if (e.EventName == "GCStart_V2" && e.Payload is { } start)
            Console.WriteLine(string.Create(c, $"  collection: gen{start[1]}, reason {start[2]}"));
        else if (e.EventName == "GCAllocationTick_V4" && e.Payload is { } tick)
        {
            // Kind 0 is the small-object heap; 1 the large, 2 the pinned.
            string type = tick[5]?.ToString() ?? "?";
            if (Convert.ToInt32(tick[1], c) != 0) Console.WriteLine(string.Create(c, $"  large allocation: {type}, {tick[8]} B"));
            lock (_lock) _samples[type] = _samples.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>The types allocated most, by their share of the samples.</summary>
    public void PrintTally(int top = 25)
    {
        KeyValuePair<string, int>[] all;
        lock (_lock)
        {
            all = [.. _samples];
            _samples.Clear();
        }
        Array.Sort(all, static (a, b) => b.Value.CompareTo(a.Value));
        int total = 0;
        foreach (var entry in all) total += entry.Value;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"sampled allocations by type ({total} samples):"));
        for (int i = 0; i < Math.Min(top, all.Length); i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {100.0 * all[i].Value / total,5:F1} % {all[i].Key}"));
    }
}
