using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Stockade.Bench.Combat;

/// <summary>
/// Which types a run allocates, from the runtime's own allocation samples (one about every 100 KB
/// allocated, naming the type of the object that crossed the mark), read in-process: no tool needed.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<string, long> bytesByType = new();
    private bool listening;

    public int Samples { get; private set; }

    /// <summary>While set, samples are let go by (a run measures only some of its frames).</summary>
    public bool Paused { get; set; }

    public void Clear()
    {
        bytesByType.Clear();
        Samples = 0;
    }

    /// <summary>Each type's share of the sampled bytes, the largest first.</summary>
    public IEnumerable<(string Type, double Share)> Shares()
    {
        var total = (double)Math.Max(1, bytesByType.Values.Sum());
        return bytesByType.OrderByDescending(e => e.Value).Select(e => (e.Key, e.Value / total));
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
            listening = true;
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (!listening || Paused || data.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || data.PayloadNames is null)
            return;
        var typeIndex = data.PayloadNames.IndexOf("TypeName");
        var amountIndex = data.PayloadNames.IndexOf("AllocationAmount64");
        if (typeIndex < 0)
            return;
        var type = data.Payload![typeIndex] as string ?? "?";
        var amount = amountIndex >= 0 ? Convert.ToInt64(data.Payload[amountIndex]) : 100_000;
        bytesByType.AddOrUpdate(type, amount, (_, old) => old + amount);
        Samples++;
    }
}
