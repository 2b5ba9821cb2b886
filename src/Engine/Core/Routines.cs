using System.Collections;

namespace Engine;

/// <summary>Base of the things a routine can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of scaled seconds; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Read when yielded, so one instance can be kept and set again before each yield.</summary>
    public float Seconds { get; set; }
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes at the end of the current frame, after drawing data is final.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait that asks every frame whether it is over.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>
/// A routine its owner keeps and starts again and again (at every show of a pooled object), written as a small
/// state machine: a start allocates nothing, where an iterator method allocates its iterator and a handle at every
/// start. Starting it while it runs starts it over. <see cref="MoveNext"/> runs the body from <see cref="Step"/>
/// (0 at each start) and sets <see cref="Current"/> to what it waits for, as an iterator's yield would.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    internal Coroutine? handle;
    private WaitForSeconds? _seconds;

    /// <summary>Where the body is; 0 at each start.</summary>
    protected int Step { get; set; }

    public object? Current { get; protected set; }

    public bool IsRunning => handle is { IsRunning: true };

    public abstract bool MoveNext();

    public void Reset() => Step = 0;

    /// <summary>
    /// Makes now what this routine's first start on <paramref name="owner"/> would make (its handle, the owner's list
    /// of routines), so that the start allocates nothing: a pooled owner may start it for the first time mid-battle.
    /// </summary>
    public void Prepare(Component owner)
    {
        if (handle is null || !ReferenceEquals(handle.Owner, owner)) handle = new Coroutine(owner, this) { IsRunning = false };
        owner.routines ??= new List<Coroutine>(2);
    }

    /// <summary>Runs before the first step of every start (take the start's inputs here).</summary>
    protected virtual void OnStart() { }

    internal void Begin()
    {
        Step = 0;
        Current = null;
        OnStart();
    }

    /// <summary>This routine's own wait of scaled seconds, set to <paramref name="seconds"/>: yield it as a new one would be.</summary>
    protected WaitForSeconds Seconds(float seconds)
    {
        var w = _seconds ??= new WaitForSeconds(seconds);
        w.Seconds = seconds;
        return w;
    }
}

/// <summary>Routines of one kind an owner starts while earlier ones may still run: a free one is taken, else one more made.</summary>
public sealed class RoutinePool<T>(Func<T> make) where T : ReusableRoutine
{
    private readonly List<T> _all = new(2);

    /// <summary>A routine not running now (start it at once: until then a second take may hand it out again).</summary>
    public T Take()
    {
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].IsRunning) return _all[i];
        var r = make();
        _all.Add(r);
        return r;
    }
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    // The body running now, and the bodies it was yielded from (made only once a routine nests one): most
    // routines never nest, and one started per shown object must cost no more than the routine itself.
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;
    internal Component Owner { get; }
    internal WaitKind wait;
    internal long waitUntil; // ticks
    internal CustomYieldInstruction? custom;
    internal Coroutine? waitingFor;
    internal Task? waitingTask;
    internal int lastStepFrame;
    internal int lastFixedStep;
    internal bool endOfFrameQueued;
    internal int generation; // counts restarts: a step that restarted its own routine leaves the new run alone
    internal bool scheduled; // in the scheduler's running list (a reused handle must not be listed twice)

    // A reusable routine's handle, started again: as new.
    internal void Restart(IEnumerator body)
    {
        generation++;
        top = body;
        outer?.Clear();
        wait = WaitKind.NextFrame;
        custom = null;
        waitingFor = null;
        waitingTask = null;
        IsRunning = true;
    }

    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Custom, Routine, Task }
}

/// <summary>Resumes routines at the right phase of the loop.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    private List<Coroutine> _endOfFrame = new(), _endOfFrameRunning = new();
    private int _fixedSteps;

    public RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator body)
    {
        Coroutine co;
        if (body is ReusableRoutine reusable)
        {
            if (reusable.handle is { } old && old.Owner == owner)
            {
                Stop(old);
                old.Restart(body);
                co = old;
            }
            else
            {
                if (reusable.handle is { } other) Stop(other);
                co = reusable.handle = new Coroutine(owner, body);
            }
            reusable.Begin();
        }
        else co = new Coroutine(owner, body);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warning($"Routine on '{owner.name}' not started: its object is inactive");
            co.IsRunning = false;
            return co;
        }
        (owner.routines ??= new List<Coroutine>(2)).Add(co);
        if (!co.scheduled)
        {
            co.scheduled = true;
            _running.Add(co);
        }
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        co.Owner.routines?.Remove(co);
    }

    public void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list is null || list.Count == 0) return;
        foreach (var co in list) co.IsRunning = false;
        list.Clear();
    }

    public void OnFixedStep() => _fixedSteps++;

    /// <summary>The main routine pass, after Update.</summary>
    public void RunFramePhase()
    {
        var t = _rt.Time;
        int frame = t.frameCount;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsRunning || co.lastStepFrame == frame) continue;
            bool ready = co.wait switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.Scaled => t.ticks >= co.waitUntil,
                Coroutine.WaitKind.Real => t.unscaledTicks >= co.waitUntil,
                Coroutine.WaitKind.Fixed => _fixedSteps > co.lastFixedStep,
                Coroutine.WaitKind.Custom => !SafeKeepWaiting(co),
                Coroutine.WaitKind.Routine => co.waitingFor is null || !co.waitingFor.IsRunning,
                Coroutine.WaitKind.Task => co.waitingTask is null || co.waitingTask.IsCompleted,
                _ => false,
            };
            if (ready) Advance(co);
        }
        _running.RemoveAll(s_finished);
    }

    /// <summary>Resumes routines that asked for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Swapped, not copied: routines that wait for the end of the frame again go to the other list.
        var batch = _endOfFrame;
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        for (int i = 0; i < batch.Count; i++)
        {
            var co = batch[i];
            co.endOfFrameQueued = false;
            if (co.IsRunning && co.wait == Coroutine.WaitKind.EndOfFrame) Advance(co); // a restarted handle waits for something else
        }
        batch.Clear();
        _running.RemoveAll(s_finished);
    }

    private static readonly Predicate<Coroutine> s_finished = static c =>
    {
        if (c.IsRunning) return false;
        c.scheduled = false;
        return true;
    };

    private static bool SafeKeepWaiting(Coroutine co)
    {
        try { return co.custom!.keepWaiting; }
        catch (Exception e)
        {
            Log.Exception(e, "routine wait condition");
            co.IsRunning = false;
            return true;
        }
    }

    private void Advance(Coroutine co)
    {
        var t = _rt.Time;
        co.lastStepFrame = t.frameCount;
        while (co.IsRunning)
        {
            var top = co.top!;
            int generation = co.generation;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on '{SafeOwnerName(co)}'");
                Finish(co);
                return;
            }
            if (!co.IsRunning || co.generation != generation) return; // stopped or started over from inside its own body
            if (!more)
            {
                if (co.outer is not { Count: > 0 } outer) { co.top = null; Finish(co); return; }
                co.top = outer.Pop();
                continue; // parent resumes at once, like a nested call
            }
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.Scaled;
                    co.waitUntil = t.ticks + GameTicks.FromSeconds(w.Seconds);
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.WaitKind.Real;
                    co.waitUntil = t.unscaledTicks + GameTicks.FromSeconds(r.Seconds);
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.WaitKind.EndOfFrame;
                    if (!co.endOfFrameQueued)
                    {
                        co.endOfFrameQueued = true;
                        _endOfFrame.Add(co);
                    }
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.WaitKind.Fixed;
                    co.lastFixedStep = _fixedSteps;
                    return;
                case CustomYieldInstruction c:
                    co.custom = c;
                    if (!c.keepWaiting) { co.wait = Coroutine.WaitKind.NextFrame; return; }
                    co.wait = Coroutine.WaitKind.Custom;
                    return;
                case Coroutine other:
                    co.waitingFor = other;
                    co.wait = Coroutine.WaitKind.Routine;
                    return;
                case IEnumerator nested:
                    (co.outer ??= new Stack<IEnumerator>(2)).Push(top);
                    co.top = nested;
                    continue;
                case Task task:
                    co.waitingTask = task;
                    co.wait = Coroutine.WaitKind.Task;
                    return;
                default:
                    co.wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static string SafeOwnerName(Coroutine co)
    {
        try { return co.Owner.name; } catch { return "?"; }
    }

    private static void Finish(Coroutine co)
    {
        co.IsRunning = false;
        co.Owner.routines?.Remove(co);
    }
}
