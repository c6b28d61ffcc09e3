using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Knockabout.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB) by type, for a hint of what a scene allocates; they
/// arrive on the runtime's own thread, so they do not count against the measured one.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly ConcurrentDictionary<string, int> _samples = new();
    private volatile bool _on;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // the GC keyword at verbose level carries the allocation ticks
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i >= 0 && e.Payload![i] is string type)
            _samples.AddOrUpdate(type, 1, (_, n) => n + 1);
    }

    public void Print()
    {
        Console.WriteLine($"allocation samples by type (about 100 KB each): {string.Join(", ", _samples.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"))}");
    }
}
