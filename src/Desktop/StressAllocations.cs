using System.Diagnostics.Tracing;

namespace Desktop;

/// <summary>
/// "--stress N --alloc": counts the runtime's allocation samples (one about every 100 KB) by type over the measured
/// frames and prints the top types after the stress line, to name what a desktop frame allocates.
/// </summary>
internal sealed class StressAllocations : EventListener
{
    public const string Option = "--alloc";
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
        string type = (e.Payload[typeAt] as string ?? "?");
        long size = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt]) : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + size;
    }

    public int MainThread { get; init; }

    public void Print(int frames)
    {
        if (frames <= 0) return;
        lock (_bytes)
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(30))
                Console.WriteLine($"  {bytes / frames,10} B/frame  {type}");
    }
}
