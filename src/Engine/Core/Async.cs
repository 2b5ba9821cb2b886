using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main thread's synchronization context: continuations posted from anywhere run inside the
/// loop's async phase, on the thread that steps the loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _queue.Enqueue((s =>
        {
            try { d(s); } catch (Exception e) { error = e; } finally { done.Set(); }
        }, state));
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued work; work queued while running runs too, up to a bound per frame.</summary>
    internal void Pump(int maxItems = 100_000)
    {
        int n = 0;
        while (n++ < maxItems && _queue.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception e) { Log.Exception(e, "async continuation"); }
        }
    }
}

/// <summary>Timers and frame waits behind the awaitable helpers of <see cref="EngineTask"/>.</summary>
public sealed class AsyncScheduler
{
    private readonly Runtime _rt;
    private readonly List<Waiter> _waiters = new();
    private List<Waiter> _endOfFrame = new(), _endOfFrameRunning = new();
    internal readonly FrameWaits Frames = new();
    // Waits may be asked for from any thread; the loop adopts them at its next pass.
    private readonly ConcurrentQueue<Waiter> _incoming = new();
    private readonly ConcurrentQueue<Waiter> _incomingEndOfFrame = new();

    internal AsyncScheduler(Runtime rt) => _rt = rt;

    private sealed class Waiter
    {
        public readonly TaskCompletionSource Tcs = new();
        public long Until; // ticks
        public bool Real;
        public int AfterFrame;
        public Func<bool>? Predicate;
        public CancellationToken Token;
        public CancellationTokenRegistration Registration;
    }

    public int Pending => _waiters.Count + _incoming.Count + Frames.Pending;

    internal Task Add(long ticks, bool real, Func<bool>? predicate, CancellationToken ct, bool endOfFrame = false)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var t = _rt.Time;
        var w = new Waiter
        {
            Until = SaturatingAdd(real ? t.unscaledTicks : t.ticks, ticks),
            Real = real,
            AfterFrame = t.frameCount,
            Predicate = predicate,
            Token = ct,
        };
        if (ct.CanBeCanceled)
            w.Registration = ct.Register(() => _rt.MainThread.Post(_ => w.Tcs.TrySetCanceled(ct), null));
        if (endOfFrame) _incomingEndOfFrame.Enqueue(w); else _incoming.Enqueue(w);
        return w.Tcs.Task;
    }

    private static long SaturatingAdd(long now, long ticks) => ticks > long.MaxValue - now ? long.MaxValue : now + ticks;

    internal void RunFramePhase()
    {
        while (_incoming.TryDequeue(out var added)) _waiters.Add(added);
        var t = _rt.Time;
        Frames.RunFramePhase(t);
        // Waits that go on keep their order (compacted in place), so waits end in the order they were asked for,
        // whatever other waits came and went before them.
        int kept = 0;
        for (int i = 0; i < _waiters.Count; i++)
        {
            var w = _waiters[i];
            if (w.Tcs.Task.IsCompleted) continue;
            // A wait whose token was cancelled ends cancelled at this pass, never completed (the posted cancel may come later).
            if (w.Token.IsCancellationRequested)
            {
                w.Registration.Dispose();
                w.Tcs.TrySetCanceled(w.Token);
                continue;
            }
            if (w.AfterFrame >= t.frameCount) { _waiters[kept++] = w; continue; }
            bool ready;
            if (w.Predicate is not null)
            {
                try { ready = w.Predicate(); }
                catch (Exception e) { w.Tcs.TrySetException(e); continue; }
            }
            else ready = (w.Real ? t.unscaledTicks : t.ticks) >= w.Until;
            if (!ready) { _waiters[kept++] = w; continue; }
            w.Registration.Dispose();
            w.Tcs.TrySetResult();
        }
        _waiters.RemoveRange(kept, _waiters.Count - kept);
    }

    internal void RunEndOfFrame()
    {
        while (_incomingEndOfFrame.TryDequeue(out var added)) _endOfFrame.Add(added);
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame;
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        foreach (var w in batch)
        {
            w.Registration.Dispose();
            w.Tcs.TrySetResult();
        }
        batch.Clear();
    }
}

/// <summary>Awaitable waits in game or real time, driven by the loop.</summary>
public static class EngineTask
{
    private static AsyncScheduler S => Runtime.Current.Async;

    /// <summary>Completes after the given scaled seconds (held while the time scale is 0), never in the same frame.</summary>
    public static Task Delay(float seconds, CancellationToken ct = default) => S.Add(GameTicks.FromSeconds(seconds), false, null, ct);

    /// <summary>Completes after the given real seconds, whatever the time scale.</summary>
    public static Task DelayRealtime(float seconds, CancellationToken ct = default) => S.Add(GameTicks.FromSeconds(seconds), true, null, ct);

    public static Task Delay(TimeSpan span, bool ignoreTimeScale, CancellationToken ct = default) =>
        S.Add(Math.Max(0, span.Ticks), ignoreTimeScale, null, ct);

    /// <summary>
    /// The next frame, as a pooled wait (no task): for jobs started at every shot or hit. Await it at once, once;
    /// main thread only. A canceled token throws <see cref="OperationCanceledException"/> at the await.
    /// </summary>
    public static FrameWait WaitFrame(CancellationToken ct = default)
    {
        var rt = Runtime.Current;
        return rt.Async.Frames.Add(rt.Time, 0, true, ct);
    }

    /// <summary>Scaled seconds (held while the time scale is 0, never over in the same frame), as a pooled wait like <see cref="WaitFrame"/>.</summary>
    public static FrameWait WaitSeconds(float seconds, CancellationToken ct = default)
    {
        var rt = Runtime.Current;
        return rt.Async.Frames.Add(rt.Time, GameTicks.FromSeconds(seconds), false, ct);
    }

    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame(CancellationToken ct = default) => S.Add(0, true, null, ct);

    public static async Task Frames(int count, CancellationToken ct = default)
    {
        for (int i = 0; i < count; i++) await NextFrame(ct);
    }

    public static Task EndOfFrame(CancellationToken ct = default) => S.Add(0, true, null, ct, endOfFrame: true);

    public static Task WaitUntil(Func<bool> predicate, CancellationToken ct = default) => S.Add(0, true, predicate, ct);

    public static Task WaitWhile(Func<bool> predicate, CancellationToken ct = default) => S.Add(0, true, () => !predicate(), ct);

    /// <summary>
    /// Runs work off the loop and continues on the main thread. With <see cref="Runtime.RunsBackgroundWorkInline"/>
    /// (headless hosts) the work runs at once on the loop's thread and the caller resumes in the next frame, so a
    /// fixed number of frames gives the same state however busy the machine is.
    /// </summary>
    public static async Task<T> RunInBackground<T>(Func<T> work, CancellationToken ct = default)
    {
        var rt = Runtime.Current;
        if (rt.RunsBackgroundWorkInline)
        {
            ct.ThrowIfCancellationRequested();
            var value = work();
            await NextFrame(ct);
            return value;
        }
        // The engine's own pool hop: the only place game work leaves the loop's thread, and it comes straight back.
#pragma warning disable RS0030
        var result = await Task.Run(work, ct).ConfigureAwait(false);
#pragma warning restore RS0030
        await new MainThreadAwaitable(rt.MainThread);
        return result;
    }

    /// <summary>Resumes the caller on the main thread.</summary>
    public static MainThreadAwaitable SwitchToMainThread() => new(Runtime.Current.MainThread);

    /// <summary>Starts a task without awaiting it; its failure is logged, not lost.</summary>
    public static async void Forget(this Task task)
    {
        try { await task; }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Exception(e, "background task"); }
    }
}

public readonly struct MainThreadAwaitable(MainThreadContext context) : System.Runtime.CompilerServices.INotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;
    public bool IsCompleted => context.IsMainThread;
    public void GetResult() { }
    public void OnCompleted(Action continuation) => context.Post(_ => continuation(), null);
}
