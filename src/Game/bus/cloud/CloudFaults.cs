using Engine;

namespace Game.Bus.Cloud;

/// <summary>
/// Fault and latency injection for tests, consulted by every game-services call before it reaches the service:
/// a latency in frames of the loop, a status forced on the next calls (or on all of them), a cancellation.
/// </summary>
public sealed class CloudFaults
{
    private readonly Queue<CloudStatus> _next = new();

    /// <summary>Frames every call waits before it starts (0: none).</summary>
    public int LatencyFrames { get; set; }

    /// <summary>When set, every call ends with this status without reaching the service.</summary>
    public CloudStatus? FailAll { get; set; }

    /// <summary>Calls seen so far (faulted ones included).</summary>
    public int Calls { get; private set; }

    /// <summary>The next <paramref name="times"/> calls end with <paramref name="status"/>.</summary>
    public void FailNext(CloudStatus status, int times = 1)
    {
        for (int i = 0; i < times; i++) _next.Enqueue(status);
    }

    /// <summary>Back to no faults.</summary>
    public void Clear()
    {
        _next.Clear();
        LatencyFrames = 0;
        FailAll = null;
        Calls = 0;
    }

    /// <summary>Waits the latency, then answers the forced status, if any.</summary>
    internal async Task<CloudStatus?> BeforeAsync(CancellationToken ct)
    {
        Calls++;
        if (LatencyFrames > 0) await EngineTask.Frames(LatencyFrames, ct);
        ct.ThrowIfCancellationRequested();
        if (_next.TryDequeue(out var forced)) return forced;
        return FailAll;
    }
}
