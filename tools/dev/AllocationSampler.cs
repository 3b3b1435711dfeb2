using System.Diagnostics.Tracing;

namespace Sorvell.Dev;

/// <summary>
/// The runtime's allocation ticks (one about every 100 KB a thread allocates, naming the type of the object that crossed
/// the mark), counted by type while it listens: run a small allocation many times over and the types it makes show.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);
    bool _listening = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's own source; keyword 1 is the collector's, whose verbose level carries the allocation tick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var type = at >= 0 ? e.Payload?[at] as string ?? "?" : "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    /// <summary>The types seen, the most often first.</summary>
    public List<(string Type, int Ticks)> Stop()
    {
        _listening = false;
        lock (_types) return [.. _types.OrderByDescending(t => t.Value).ThenBy(t => t.Key, StringComparer.Ordinal).Select(t => (t.Key, t.Value))];
    }
}
