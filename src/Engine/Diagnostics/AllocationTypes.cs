using System.Diagnostics.Tracing;

namespace Engine.Diagnostics;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type while <see cref="Counting"/> is on, to
/// name what a frame allocates; the stress and arsenal runs print the top types after their figures.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public volatile bool Counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName"), sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long size = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt]) : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + size;
    }

    /// <summary>The heaviest types, a line each, in bytes per frame over <paramref name="frames"/>.</summary>
    public List<string> Top(int frames, int top = 30)
    {
        if (frames <= 0) return [];
        lock (_bytes)
            return _bytes.OrderByDescending(p => p.Value).Take(top).Select(p => $"  {p.Value / frames,10} B/frame  {p.Key}").ToList();
    }
}
