using System.Diagnostics.Tracing;

namespace Marksman.Bench;

/// <summary>
/// With <c>--alloc-types</c>, the runtime's allocation samples (one about every 100 KB) counted by
/// type while a benchmark runs, to tell what a figure above 0 bytes a frame is made of.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries the allocation tick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public void Start() => _on = true;

    public void Print(TextWriter output)
    {
        _on = false;
        lock (_types)
            foreach (var (type, n) in _types.OrderByDescending(p => p.Value).Take(15)) output.WriteLine($"      sampled {n}x {type}");
        _types.Clear();
    }
}
