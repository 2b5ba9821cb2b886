namespace Engine;

/// <summary>
/// Runs every live tween once per frame, after the components' LateUpdate. Finished tweens go back
/// to a pool, so a running tween costs no allocation per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<TweenCore> _running = new();
    private readonly Dictionary<Type, Stack<TweenCore>> _pool = new();
    private bool _dirty;
    private bool _updating;

    /// <summary>After the game's own late systems: tweens see the frame's final logic.</summary>
    public override int Order => 100;

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens alive at top level (sequence children are counted with their sequence).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (t.active) n++;
            return n;
        }
    }

    /// <summary>Cores waiting in the pool (for tests and benchmarks).</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var s in _pool.Values) n += s.Count;
            return n;
        }
    }

    internal TweenerCore<T> NewTweener<T>() where T : struct
    {
        var t = Take<TweenerCore<T>>();
        Start(t);
        return t;
    }

    internal SequenceCore NewSequence()
    {
        var s = Take<SequenceCore>();
        Start(s);
        return s;
    }

    private T Take<T>() where T : TweenCore, new()
    {
        if (_pool.TryGetValue(typeof(T), out var stack) && stack.Count > 0) return (T)stack.Pop();
        return new T { system = this };
    }

    private void Start(TweenCore t)
    {
        t.active = true;
        _running.Add(t);
    }

    /// <summary>Takes a tween out of the frame update because a sequence now drives it.</summary>
    internal void Detach(TweenCore t)
    {
        int i = _running.IndexOf(t);
        if (i < 0) return;
        if (_updating) { _running[i] = Placeholder; _dirty = true; }
        else _running.RemoveAt(i);
    }

    // Stands in for a detached tween while the list is being walked.
    private static readonly TweenCore Placeholder = new SequenceCore();

    internal void KillCore(TweenCore t)
    {
        if (!t.active) return;
        t.active = false;
        if (t is SequenceCore s) s.Release();
        _dirty = true;
        try { t.onKill?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "tween kill callback"); }
        t.completion?.TrySetCanceled();
    }

    internal void Recycle(TweenCore t)
    {
        t.version++;
        t.Reset();
        if (!_pool.TryGetValue(t.GetType(), out var stack)) _pool[t.GetType()] = stack = new Stack<TweenCore>();
        stack.Push(t);
    }

    public override void LateStep()
    {
        long scaled = Runtime.Time.deltaTicks, real = Runtime.Time.unscaledDeltaTicks;
        _updating = true;
        int count = _running.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _running[i];
                if (!t.active) continue;
                if (t.target is EngineObject eo && eo.IsDestroyed) { KillCore(t); continue; }
                try { t.Advance(t.realTime ? real : scaled); }
                catch (Exception e)
                {
                    Log.Exception(e, "tween update");
                    KillCore(t);
                }
            }
        }
        finally { _updating = false; }
        if (_dirty) Compact();
    }

    private void Compact()
    {
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var t = _running[r];
            if (ReferenceEquals(t, Placeholder)) continue;
            if (t.active) _running[w++] = t;
            else Recycle(t);
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Kills the tweens whose target is the given object; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.active) continue;
            if (SameTarget(t.target, target))
            {
                if (complete) t.Complete();
                KillCore(t);
                n++;
            }
            else if (t is SequenceCore s && s.KillChildrenOf(target, complete)) n++;
        }
        if (!_updating && _dirty) Compact();
        return n;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each one first jumps to its end.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.active) continue;
            if (complete) t.Complete();
            KillCore(t);
            n++;
        }
        if (!_updating && _dirty) Compact();
        return n;
    }

    /// <summary>Pauses (false) or resumes (true) the tweens of a target; returns how many.</summary>
    public int SetPlaying(object target, bool playing)
    {
        int n = 0;
        foreach (var t in _running)
            if (t.active && SameTarget(t.target, target) && t.playing != playing) { t.playing = playing; n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _running)
            if (t.active && t.playing && !t.complete && SameTarget(t.target, target)) return true;
        return false;
    }

    // Engine objects match by identity (a destroyed object equals null); ids and other keys by value.
    internal static bool SameTarget(object? a, object? b) =>
        ReferenceEquals(a, b) || (a is not null && a is not EngineObject && a.Equals(b));

    public override void OnShutdown() => _running.Clear();
}
