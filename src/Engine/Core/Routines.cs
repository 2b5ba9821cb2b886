using System.Collections;

namespace Engine;

/// <summary>Base of the things a routine can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of scaled seconds; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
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

    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { NextFrame, Scaled, Real, EndOfFrame, Fixed, Custom, Routine, Task }
}

/// <summary>Resumes routines at the right phase of the loop.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private int _fixedSteps;

    public RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator body)
    {
        var co = new Coroutine(owner, body);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warning($"Routine on '{owner.name}' not started: its object is inactive");
            co.IsRunning = false;
            return co;
        }
        (owner.routines ??= new List<Coroutine>(2)).Add(co);
        _running.Add(co);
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
        _running.RemoveAll(static c => !c.IsRunning);
    }

    /// <summary>Resumes routines that asked for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var co in batch)
            if (co.IsRunning) Advance(co);
        _running.RemoveAll(static c => !c.IsRunning);
    }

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
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on '{SafeOwnerName(co)}'");
                Finish(co);
                return;
            }
            if (!co.IsRunning) return; // stopped from inside its own body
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
                    _endOfFrame.Add(co);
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
