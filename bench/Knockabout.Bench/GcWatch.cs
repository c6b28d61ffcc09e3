/*
 * Listens to the .NET runtime's GC events and turns each collection start into a short text, which
 * Take hands over and clears. When SampleAllocations is set, it also tallies sampled allocations
 * by type name. Callbacks can arrive on other threads, so each collection is locked while it is
 * touched.
 */
using System.Diagnostics.Tracing;

namespace Knockabout.Bench;

/// <summary>The runtime's own account of each collection: its generation, why it ran, whether it blocked.</summary>
internal sealed class GcWatch : EventListener
{
    private readonly List<string> _seen = new();

    // the runtime's numbering of GCStart reasons
    private static readonly string[] Reasons =
        ["small alloc", "induced", "low memory", "empty", "large alloc", "out of small space", "out of large space", "induced no forced", "stress", "low memory host", "induced compacting", "low memory host blocking", "between allocation budgets"];

    /// <summary>Sampled allocations (about one per 100 KB) by type, when asked for.</summary>
    public readonly Dictionary<string, long> Allocations = new();

    /// <summary>
    /// Set before constructing the listener: the base constructor already calls
    /// OnEventSourceCreated for existing sources, and the flag is read only there.
    /// </summary>
    public static bool SampleAllocations;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, SampleAllocations ? EventLevel.Verbose : EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix match accepts any version suffix on the event name; each tick counts as one
        // sample, not as bytes.
        if (e.EventName is { } n && n.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is not null)
        {
            var type = e.Payload[e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
            lock (Allocations)
                Allocations[type] = Allocations.GetValueOrDefault(type) + 1;
            return;
        }
        if (e.EventName is not "GCStart_V2" || e.Payload is null)
            return;
        var depth = Convert.ToInt32(e.Payload[e.PayloadNames!.IndexOf("Depth")], System.Globalization.CultureInfo.InvariantCulture);
        var reason = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Reason")], System.Globalization.CultureInfo.InvariantCulture);
        var kind = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Type")], System.Globalization.CultureInfo.InvariantCulture);
        // Depth 2, reason 1 and kind 1 give "gen2 induced background"; a reason past the table's
        // end prints as its number.
        lock (_seen)
            _seen.Add($"gen{depth} {(reason < Reasons.Length ? Reasons[reason] : reason.ToString(System.Globalization.CultureInfo.InvariantCulture))}{(kind == 1 ? " background" : "")}");
    }

    /// <summary>The collections since the last call.</summary>
    public string Take()
    {
        // Joining and clearing under one lock keeps an event from being lost between them; with
        // nothing seen, the result is empty.
        lock (_seen)
        {
            var s = string.Join(", ", _seen);
            _seen.Clear();
            return s;
        }
    }
}
