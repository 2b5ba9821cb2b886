using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A pooled wait of <see cref="EngineTask.WaitFrame"/> / <see cref="EngineTask.WaitSeconds"/>: a shot's or an
/// effect's short job awaits it at no cost, where a <see cref="Task"/> wait makes a task, its source and a
/// continuation at every await. Main thread only; the continuation runs inline in the loop's async phase.
/// </summary>
internal sealed class FrameWaiter
{
    public short Version;
    public long Until; // ticks
    public bool Real;
    public int AfterFrame;
    public CancellationToken Token;
    public Action? Continuation;
    public bool Done, Canceled;
}

/// <summary>What <see cref="EngineTask.WaitFrame"/> and <see cref="EngineTask.WaitSeconds"/> return: await it once, at once.</summary>
public readonly struct FrameWait : ICriticalNotifyCompletion
{
    private readonly FrameWaiter? _waiter;
    private readonly short _version;
    private readonly CancellationToken _canceled; // set when the token was already canceled at the ask

    internal FrameWait(FrameWaiter waiter)
    {
        _waiter = waiter;
        _version = waiter.Version;
        _canceled = default;
    }

    internal FrameWait(CancellationToken canceled)
    {
        _waiter = null;
        _version = 0;
        _canceled = canceled;
    }

    public FrameWait GetAwaiter() => this;

    public bool IsCompleted => _waiter is null || _waiter.Version != _version || _waiter.Done;

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        if (_waiter is null || _waiter.Version != _version) { continuation(); return; }
        _waiter.Continuation = continuation;
    }

    /// <exception cref="OperationCanceledException">The wait's token was canceled.</exception>
    public void GetResult()
    {
        if (_waiter is null)
        {
            if (_canceled.IsCancellationRequested) throw new OperationCanceledException(_canceled);
            return;
        }
        if (_waiter.Version != _version) return;
        bool canceled = _waiter.Canceled;
        var token = _waiter.Token;
        FrameWaits.Return(_waiter);
        if (canceled) throw new OperationCanceledException(token);
    }
}

/// <summary>The loop's list of pooled waits (one per runtime, inside <see cref="AsyncScheduler"/>).</summary>
internal sealed class FrameWaits
{
    private readonly List<FrameWaiter> _waiting = new();
    private readonly List<FrameWaiter> _incoming = new(); // asked for during a pass: looked at from the next one
    [ThreadStatic] private static Stack<FrameWaiter>? t_free;

    public int Pending => _waiting.Count + _incoming.Count;

    public FrameWait Add(TimeState t, long ticks, bool real, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return new FrameWait(ct);
        var free = t_free ??= new Stack<FrameWaiter>();
        var w = free.Count > 0 ? free.Pop() : new FrameWaiter();
        w.Until = (real ? t.unscaledTicks : t.ticks) is var now && ticks > long.MaxValue - now ? long.MaxValue : now + ticks;
        w.Real = real;
        w.AfterFrame = t.frameCount;
        w.Token = ct;
        w.Done = w.Canceled = false;
        w.Continuation = null;
        _incoming.Add(w);
        return new FrameWait(w);
    }

    internal static void Return(FrameWaiter w)
    {
        w.Version++;
        w.Continuation = null;
        w.Token = default;
        (t_free ??= new Stack<FrameWaiter>()).Push(w);
    }

    public void RunFramePhase(TimeState t)
    {
        if (_incoming.Count > 0)
        {
            _waiting.AddRange(_incoming);
            _incoming.Clear();
        }
        for (int i = 0; i < _waiting.Count; i++)
        {
            var w = _waiting[i];
            bool canceled = w.Token.IsCancellationRequested;
            if (!canceled && (w.AfterFrame >= t.frameCount || (w.Real ? t.unscaledTicks : t.ticks) < w.Until)) continue;
            int last = _waiting.Count - 1;
            _waiting[i--] = _waiting[last];
            _waiting.RemoveAt(last);
            w.Done = true;
            w.Canceled = canceled;
            var next = w.Continuation;
            w.Continuation = null;
            // New waits asked for by the continuation land in the incoming list, so this walk stays valid.
            try { next?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "async continuation"); }
        }
    }
}

/// <summary>
/// A fire-and-forget job (<c>async EngineJob M()</c>): its state machine's box is pooled per method, so a job
/// started at every shot costs nothing once the pool is warm. A failure is logged; a cancellation ends it quietly.
/// Await only the loop's own waits in it (<see cref="EngineTask.WaitFrame"/>, <see cref="EngineTask.WaitSeconds"/>):
/// it resumes where they complete, on the main thread.
/// </summary>
[AsyncMethodBuilder(typeof(EngineJobBuilder))]
public readonly struct EngineJob;

public struct EngineJobBuilder
{
    private IJobBox? _box;

    public static EngineJobBuilder Create() => default;

    public readonly EngineJob Task => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine => stateMachine.MoveNext();

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult() => Release();

    public void SetException(Exception exception)
    {
        if (exception is not OperationCanceledException) Log.Exception(exception, "background job");
        Release();
    }

    private void Release()
    {
        var box = _box;
        _box = null;
        box?.Return();
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(BoxOf(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(BoxOf(ref stateMachine).MoveNextAction);

    private JobBox<TStateMachine> BoxOf<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (_box is JobBox<TStateMachine> box) return box;
        box = JobBox<TStateMachine>.Rent();
        _box = box; // before the copy, so the boxed machine's builder knows its box
        box.StateMachine = stateMachine;
        return box;
    }

    private interface IJobBox
    {
        void Return();
    }

    private sealed class JobBox<TStateMachine> : IJobBox where TStateMachine : IAsyncStateMachine
    {
        [ThreadStatic] private static JobBox<TStateMachine>? t_free;
        private JobBox<TStateMachine>? _next;
        public TStateMachine StateMachine = default!;
        public readonly Action MoveNextAction;

        private JobBox() => MoveNextAction = Run;

        private void Run() => StateMachine.MoveNext();

        public static JobBox<TStateMachine> Rent()
        {
            var box = t_free;
            if (box is null) return new JobBox<TStateMachine>();
            t_free = box._next;
            box._next = null;
            return box;
        }

        public void Return()
        {
            StateMachine = default!;
            _next = t_free;
            t_free = this;
        }
    }
}
