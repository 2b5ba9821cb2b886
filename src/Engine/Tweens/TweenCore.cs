/*
 * Keeps the clock, loops and callbacks of running tweens. Advance turns frame ticks into a
 * position once the delay has passed, and Goto does the rest: it runs Startup on first use, splits
 * the position into a loop and a local time, calls Apply and raises callbacks. TweenerCore applies
 * a time by blending and writing one value, while SequenceCore applies it by sending its children
 * to their own positions through the same Goto. User callbacks can kill a core midway, so the
 * active flag is checked again after many of them.
 */
namespace Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended.</summary>
    Incremental,
}

/// <summary>
/// State shared by tweeners and sequences. Instances are pooled by the <see cref="TweenSystem"/>,
/// so game code only ever holds <see cref="Tween"/> handles, which go stale when the core is reused.
/// </summary>
internal abstract class TweenCore
{
    internal TweenSystem system = null!;
    /// <summary>
    /// Tween handles compare their copy with this number to tell whether they are stale. Reset
    /// leaves it alone.
    /// </summary>
    internal int version;
    internal bool active;
    /// <summary>
    /// Set while a sequence owns this core. Goto then skips auto-kill, so a finished child stays
    /// available for rewinding and further loops.
    /// </summary>
    internal SequenceCore? parent;
    internal object? target;

    internal float delay, duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot, period;
    internal Func<float, float>? customEase;
    internal bool realTime, autoKill = true, playing = true, relative, snapping;
    internal float timeScale = 1f;

    /// <summary>
    /// Rewind clears complete and delayDone but not started, so a replay keeps the start values
    /// read the first time and does not raise onStart again.
    /// </summary>
    internal bool started, complete, delayDone;
    internal float elapsedDelay, position;
    // The frame drives tweens in whole ticks, so a tween completes on the frame its time is reached; position is
    // the float view. The ticks stand while position is the value they gave (a seek elsewhere starts them afresh).
    private long _elapsedDelayTicks, _positionTicks;
    /// <summary>
    /// NaN equals nothing, itself included, so the next Advance derives its ticks from position.
    /// </summary>
    private float _tickedPosition = float.NaN;
    internal int completedLoops;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal TaskCompletionSource? completion;

    internal bool IsInfinite => loops < 0;

    internal float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    internal virtual void Reset()
    {
        active = false; parent = null; target = null;
        delay = duration = 0; loops = 1; loopType = LoopType.Restart;
        ease = Ease.Unset; overshoot = Easing.DefaultOvershoot; period = 0; customEase = null;
        realTime = false; autoKill = true; playing = true; relative = false; snapping = false; timeScale = 1f;
        started = complete = delayDone = false;
        elapsedDelay = position = 0; completedLoops = 0;
        _elapsedDelayTicks = _positionTicks = 0; _tickedPosition = float.NaN;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        completion = null;
    }

    internal float EaseValue(float t)
    {
        // A custom curve wins over the ease setting. Its input is clamped but its result is not,
        // so it may overshoot.
        if (customEase is not null) return customEase(Math.Clamp(t, 0f, 1f));
        return Easing.Evaluate(ease == Ease.Unset ? system.DefaultEase : ease, t, overshoot, period);
    }

    /// <summary>Top-level advance by one frame's delta, in ticks.</summary>
    internal void Advance(long dtTicks)
    {
        if (!playing || complete) return;
        long step = GameTicks.Scale(dtTicks, timeScale);
        if (!delayDone)
        {
            _elapsedDelayTicks += step;
            long delayTicks = GameTicks.FromSeconds(delay);
            elapsedDelay = (float)GameTicks.ToSeconds(_elapsedDelayTicks);
            if (_elapsedDelayTicks < delayTicks) return;
            // Time beyond the delay carries over into the tween: with a 0.10 s delay, reaching
            // 0.12 s starts it at 0.02 s.
            step = _elapsedDelayTicks - delayTicks;
            delayDone = true;
        }
        long at = (position == _tickedPosition ? _positionTicks : GameTicks.FromSeconds(position)) + step;
        float full = FullDuration;
        // The end is tested in ticks and full itself is passed on, so float rounding cannot leave
        // the position just short of completion.
        Goto(float.IsPositiveInfinity(full) || at < GameTicks.FromSeconds(full) ? (float)GameTicks.ToSeconds(at) : full);
        _positionTicks = at;
        _tickedPosition = position;
    }

    /// <summary>Puts the tween at a position (seconds after its delay, all loops), firing callbacks on the way.</summary>
    internal void Goto(float pos)
    {
        // Start values are read before onStart runs. As Advance calls Goto only after the delay,
        // they reflect the state at that moment, not at creation.
        if (!started)
        {
            started = true;
            Startup();
            onStart?.Invoke();
            if (!active) return;
        }
        float full = FullDuration;
        if (pos > full) pos = full;
        if (pos < 0) pos = 0;
        position = pos;

        int loopIndex;
        float local;
        int done;
        if (duration <= 0f)
        {
            // A zero-length tween (or one of infinite zero-length loops) is over at once.
            loopIndex = Math.Max(0, loops - 1);
            local = 0f;
            done = loops < 0 ? 1 : loops;
            // Makes the end test below succeed even for endless loops, whose full length is
            // infinite.
            full = pos;
        }
        else
        {
            // With a duration of 2 and 3 loops, position 5 gives loop index 2, local time 1 and 2
            // loops done.
            loopIndex = (int)(pos / duration);
            local = pos - loopIndex * duration;
            done = loops < 0 ? loopIndex : Math.Min(loopIndex, loops);
            // The exact end belongs to the last loop: position 6 of 3 loops of 2 s would be loop
            // index 3 at time 0, so it becomes index 2 at time 2.
            if (loops >= 0 && loopIndex >= loops) { loopIndex = loops - 1; local = duration; }
        }

        // Odd loops are mirrored, so local time 0.5 of 2 becomes 1.5. A yoyo with an even loop
        // count therefore ends at its start value.
        float evalLocal = loopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? duration - local : local;
        Apply(loopIndex, evalLocal);
        if (!active) return;
        onUpdate?.Invoke();

        if (done != completedLoops)
        {
            int steps = done - completedLoops;
            completedLoops = done;
            // A long frame can finish several loops and raises one callback for each, up to 64.
            // After a move backwards steps is negative, so the count drops without any callback.
            for (int i = 0; i < steps && i < 64 && active; i++) onStepComplete?.Invoke();
        }

        bool reachedEnd = pos >= full;
        if (reachedEnd && !complete)
        {
            // Set before the callback so that a Complete call made inside it returns at once.
            complete = true;
            onComplete?.Invoke();
            completion?.TrySetResult();
            if (parent is null && autoKill && active) system.KillCore(this);
        }
        else if (!reachedEnd)
        {
            // Moving back off the end lets completion fire again later.
            complete = false;
        }
    }

    /// <summary>Called once when the tween first runs: start values are read here.</summary>
    protected abstract void Startup();

    /// <summary>Sets the tweened value for a loop and a time within it (already mirrored for yoyo loops).</summary>
    protected abstract void Apply(int loopIndex, float localTime);

    /// <summary>Back to the very start (start values in place, callbacks armed again).</summary>
    internal virtual void Rewind()
    {
        // A core that has not moved has nothing to put back, and before Startup there is no start
        // value to write.
        if (started && position > 0) Apply(0, 0f);
        position = 0; completedLoops = 0; complete = false;
        elapsedDelay = 0; delayDone = false;
        _elapsedDelayTicks = _positionTicks = 0; _tickedPosition = float.NaN;
    }

    internal void Complete()
    {
        if (!active || complete) return;
        if (IsInfinite)
        {
            // An endless tween "completes" at the end of its first loop.
            Apply(0, duration);
            complete = true;
            onComplete?.Invoke();
            completion?.TrySetResult();
            return;
        }
        if (!started) { started = true; Startup(); onStart?.Invoke(); }
        delayDone = true;
        Goto(FullDuration);
    }
}

/// <summary>Tweens one value of type T between a start read at start-up and an end value.</summary>
internal sealed class TweenerCore<T> : TweenCore where T : struct
{
    /// <summary>
    /// Values go through either the plain pair or the target pair. The target pair receives the
    /// core's target, which is thus both the object accessed and the key that kills match on.
    /// </summary>
    internal Func<T>? getter;
    internal Action<T>? setter;
    internal Func<object, T>? targetGetter;
    internal Action<object, T>? targetSetter;
    internal T startValue, endValue, change;

    internal override void Reset()
    {
        base.Reset();
        getter = null; setter = null; targetGetter = null; targetSetter = null;
        startValue = endValue = change = default;
    }

    private T Read() => targetGetter is not null ? targetGetter(target!) : getter!();

    private void Write(T v)
    {
        if (targetSetter is not null) targetSetter(target!, v);
        else setter!(v);
    }

    protected override void Startup()
    {
        startValue = Read();
        // Overwrites the offset with an absolute end: start 10 and offset 5 give 15. A second run
        // would add the start again, so this relies on started letting Startup run once.
        if (relative) endValue = TweenMath.Add(startValue, endValue);
        change = TweenMath.Sub(endValue, startValue);
    }

    protected override void Apply(int loopIndex, float localTime)
    {
        // A zero-length tween lands on its end value, and the division by zero is avoided.
        float t = duration <= 0f ? 1f : localTime / duration;
        float e = EaseValue(t);
        T v = TweenMath.Lerp(startValue, endValue, e);
        // Shifts the value by one full change per finished loop: from 0 to 10, linear, halfway
        // through loop index 2 gives 5 + 20 = 25.
        if (loopType == LoopType.Incremental && loopIndex > 0) v = TweenMath.Add(v, TweenMath.Scale(change, loopIndex));
        if (snapping) v = TweenMath.Round(v);
        Write(v);
    }
}

/// <summary>A timeline of tweens, intervals and callbacks that plays as one tween.</summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// Holds either a tween or a callback; fired matters only for callbacks. As a struct it is
    /// copied out of the list, so a change must be stored back.
    /// </summary>
    private struct Item
    {
        public float at;
        public TweenCore? tween;
        public Action? callback;
        public bool fired;
    }

    private readonly List<Item> _items = new();
    /// <summary>
    /// Start time that Join uses: that of the last appended tween or interval.
    /// </summary>
    private float _lastAppendAt;
    private int _lastLoop = -1;
    private float _lastLocal;

    internal override void Reset()
    {
        base.Reset();
        // Children go back to the pool before the list that refers to them is cleared, and only
        // those still owned by this sequence.
        foreach (var it in _items)
            if (it.tween is { } t && ReferenceEquals(t.parent, this)) system.Recycle(t);
        _items.Clear();
        _lastAppendAt = 0; _lastLoop = -1; _lastLocal = 0;
    }

    internal void Release()
    {
        // Children die with their sequence.
        foreach (var it in _items)
            if (it.tween is { active: true } t) { t.active = false; t.onKill?.Invoke(); t.completion?.TrySetCanceled(); }
    }

    private bool CanEdit(string what)
    {
        // Editing closes at the first Goto and stays closed after a rewind, because started is
        // kept.
        if (!started) return true;
        Log.Warning($"Tween sequence: {what} ignored, the sequence is already playing");
        return false;
    }

    private bool Adopt(TweenCore t)
    {
        if (!t.active || t.parent is not null || ReferenceEquals(t, this)) return false;
        // From here on Place moves the child by calling Goto directly, so the child's own time
        // scale and pause flag are not consulted.
        t.system.Detach(t);
        t.parent = this;
        if (t.IsInfinite)
        {
            Log.Warning("Tween sequence: an endless tween inside a sequence plays one loop");
            t.loops = 1;
        }
        return true;
    }

    internal void Insert(float at, TweenCore t)
    {
        if (!CanEdit("insert") || !Adopt(t)) return;
        _items.Add(new Item { at = at, tween = t });
        // The child's delay and loops are counted now, so changing them later does not lengthen
        // the sequence. A child at 1 s with a 0.5 s delay and two 1 s loops ends at 3.5 s.
        duration = MathF.Max(duration, at + t.delay + t.FullDuration);
    }

    internal void Append(TweenCore t)
    {
        float at = duration;
        if (!CanEdit("append") || !Adopt(t)) return;
        // Reached only if the tween was adopted, so a refused one does not move the start time for
        // Join.
        _lastAppendAt = at;
        _items.Add(new Item { at = at, tween = t });
        duration = MathF.Max(duration, at + t.delay + t.FullDuration);
    }

    /// <summary>
    /// Leaves the start time unchanged, so several joins in a row begin together. After a 2 s
    /// append and a 3 s join, the next append starts at 3 s.
    /// </summary>
    internal void Join(TweenCore t) => Insert(_lastAppendAt, t);

    internal void AppendInterval(float seconds)
    {
        if (!CanEdit("interval")) return;
        _lastAppendAt = duration;
        duration += MathF.Max(0f, seconds);
    }

    internal void PrependInterval(float seconds)
    {
        if (!CanEdit("interval")) return;
        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < _items.Count; i++) { var it = _items[i]; it.at += seconds; _items[i] = it; }
        _lastAppendAt += seconds;
        duration += seconds;
    }

    internal void InsertCallback(float at, Action callback)
    {
        if (!CanEdit("callback")) return;
        _items.Add(new Item { at = at, callback = callback });
        duration = MathF.Max(duration, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(duration, callback);

    internal bool KillChildrenOf(object target, bool completeThem)
    {
        bool any = false;
        foreach (var it in _items)
        {
            if (it.tween is not { active: true } t) continue;
            if (TweenSystem.SameTarget(t.target, target))
            {
                // Must come before active is cleared, because Complete ignores an inactive core.
                // The item stays in the list, where Place skips it, so the timeline keeps its
                // length.
                if (completeThem) t.Complete();
                t.active = false;
                t.onKill?.Invoke();
                t.completion?.TrySetCanceled();
                any = true;
            }
            else if (t is SequenceCore s && s.KillChildrenOf(target, completeThem)) any = true;
        }
        return any;
    }

    /// <summary>
    /// Children read their own start values when the timeline first reaches them, so a tween placed
    /// after another picks up the value that one left.
    /// </summary>
    protected override void Startup() { }

    internal override void Rewind()
    {
        RewindChildren();
        base.Rewind();
        // Reset after the base call, whose Apply may write both fields.
        _lastLoop = -1;
        _lastLocal = 0;
    }

    private void RewindChildren()
    {
        // Runs last to first so that, when several children write the same value, the earliest
        // one's start value is written last and stays.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            it.fired = false;
            _items[i] = it;
            if (it.tween is { active: true } t) t.Rewind();
        }
    }

    protected override void Apply(int loopIndex, float localTime)
    {
        bool newLoop = _lastLoop >= 0 && loopIndex != _lastLoop;
        // Other loop types replay the children from their start. Yoyo keeps their state, as its
        // mirrored time simply turns round and the falling local time plays them backwards.
        if (newLoop && loopType != LoopType.Yoyo) { RewindChildren(); _lastLocal = 0; }
        bool forward = localTime >= _lastLocal;
        _lastLoop = loopIndex;
        _lastLocal = localTime;
        if (forward)
            for (int i = 0; i < _items.Count && active; i++) Place(i, localTime, true);
        else
            for (int i = _items.Count - 1; i >= 0 && active; i--) Place(i, localTime, false);
    }

    private void Place(int i, float time, bool forward)
    {
        var it = _items[i];
        float rel = time - it.at;
        if (it.callback is not null)
        {
            if (forward && rel >= 0 && !it.fired)
            {
                // Stored before the call, so a callback that moves this sequence again does not
                // fire a second time.
                it.fired = true;
                _items[i] = it;
                it.callback();
            }
            else if (!forward && rel < 0 && it.fired)
            {
                // Going back past a callback arms it again without calling it, so in a yoyo it
                // runs on forward passes.
                it.fired = false;
                _items[i] = it;
            }
            return;
        }
        var t = it.tween!;
        if (!t.active) return;
        // Time into the child after its own delay: a child at 1 s with a 0.5 s delay is at 0.5
        // when the sequence is at 2 s.
        float childPos = rel - t.delay;
        if (childPos < 0)
        {
            // Puts back a child that has already moved. One that has not started is left alone, so
            // its start value is not read too early.
            if (t.started && t.position > 0) t.Goto(0);
            return;
        }
        childPos = MathF.Min(childPos, t.FullDuration);
        // Skips a child already in place. The last test covers a rewound zero-length child, whose
        // position equals its end although it still has to complete again.
        if (!t.started || childPos != t.position || (childPos >= t.FullDuration && !t.complete)) t.Goto(childPos);
    }
}
