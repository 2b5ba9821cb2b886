namespace Engine;

/// <summary>
/// Handle to a running tween. Settings chain (<c>t.SetEase(Ease.OutBack).OnComplete(...)</c>) and are
/// read when the tween first runs, so set them in the frame it is made. A handle to a tween that has
/// been killed or completed does nothing: the engine reuses the tween's storage.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    private TweenCore? Live => core is not null && core.version == version && core.active ? core : null;

    /// <summary>Alive: not killed (a completed tween dies at once unless auto-kill is off).</summary>
    public bool IsActive => Live is not null;
    public bool IsPlaying => Live is { playing: true, complete: false };
    public bool IsComplete => Live?.complete ?? false;
    public object? Target => Live?.target;

    /// <summary>Length of one loop, or of all loops (infinite for endless ones), delay excluded.</summary>
    public float Duration(bool includeLoops = true) => Live is { } c ? includeLoops ? c.FullDuration : c.duration : 0f;

    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => Live?.position ?? 0f;

    public int CompletedLoops => Live?.completedLoops ?? 0;

    public Tween SetEase(Ease ease) { if (Live is { } c) c.ease = ease; return this; }

    /// <param name="overshoot">Back: overshoot; elastic: amplitude; flash: number of flashes.</param>
    public Tween SetEase(Ease ease, float overshoot, float period = 0f)
    {
        if (Live is { } c) { c.ease = ease; c.overshoot = overshoot; c.period = period; }
        return this;
    }

    /// <summary>A custom curve from progress 0..1 to blend factor (an animation curve).</summary>
    public Tween SetEase(Func<float, float> curve) { if (Live is { } c) c.customEase = curve; return this; }

    public Tween SetDelay(float seconds) { if (Live is { } c) c.delay = MathF.Max(0f, seconds); return this; }

    /// <param name="loops">-1 loops forever.</param>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.loops = loops == 0 ? 1 : loops < 0 ? -1 : loops; c.loopType = type; }
        return this;
    }

    /// <summary>True: runs on real time, so it moves while the game is paused (time scale 0).</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { if (Live is { } c) c.realTime = ignoreTimeScale; return this; }

    /// <summary>False keeps a finished tween alive (it can <see cref="Restart"/>) until it is killed.</summary>
    public Tween SetAutoKill(bool autoKill) { if (Live is { } c) c.autoKill = autoKill; return this; }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { } c) c.relative = relative; return this; }

    /// <summary>Rounds tweened values to whole units.</summary>
    public Tween SetSnapping(bool snapping = true) { if (Live is { } c) c.snapping = snapping; return this; }

    /// <summary>The key that <see cref="Tweens.Kill"/> finds this tween by.</summary>
    public Tween SetTarget(object target) { if (Live is { } c) c.target = target; return this; }

    public Tween SetTimeScale(float scale) { if (Live is { } c) c.timeScale = MathF.Max(0f, scale); return this; }

    public Tween OnStart(Action? action) { if (Live is { } c) c.onStart = action; return this; }
    public Tween OnUpdate(Action? action) { if (Live is { } c) c.onUpdate = action; return this; }
    public Tween OnStepComplete(Action? action) { if (Live is { } c) c.onStepComplete = action; return this; }
    public Tween OnComplete(Action? action) { if (Live is { } c) c.onComplete = action; return this; }
    public Tween OnKill(Action? action) { if (Live is { } c) c.onKill = action; return this; }

    public Tween Pause() { if (Live is { } c) c.playing = false; return this; }
    public Tween Play() { if (Live is { } c) c.playing = true; return this; }
    public Tween TogglePause() { if (Live is { } c) c.playing = !c.playing; return this; }

    /// <summary>Back to the start (delay included) and playing.</summary>
    public void Restart()
    {
        if (Live is not { } c || c.parent is not null) return;
        c.Rewind();
        c.playing = true;
    }

    /// <summary>Jumps to the end, firing the completion callback (killed then, unless auto-kill is off).</summary>
    public void Complete()
    {
        if (Live is not { } c) return;
        c.Complete();
        if (c.active && c.autoKill && c.parent is null) c.system.KillCore(c);
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.Complete();
        c.system.KillCore(c);
    }

    /// <summary>A routine wait that ends when the tween completes or dies.</summary>
    public CustomYieldInstruction WaitForCompletion()
    {
        var self = this;
        return new WaitUntil(() => !self.IsActive || self.IsComplete);
    }

    /// <summary>A task that ends when the tween completes; cancelled when it is killed first.</summary>
    public Task AsTask()
    {
        if (Live is not { } c) return Task.CompletedTask;
        if (c.complete) return Task.CompletedTask;
        c.completion ??= new TaskCompletionSource(TaskCreationOptions.None);
        return c.completion.Task;
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>Handle to a sequence: tweens, intervals and callbacks on one timeline.</summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(SequenceCore core) => _tween = new Tween(core);

    private SequenceCore? Live => _tween.IsActive ? (SequenceCore)_tween.core! : null;

    public static implicit operator Tween(Sequence s) => s._tween;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;
    public bool IsComplete => _tween.IsComplete;
    public float Duration(bool includeLoops = true) => _tween.Duration(includeLoops);

    /// <summary>Plays the tween after everything already in the sequence.</summary>
    public Sequence Append(Tween t) { if (Live is { } s && t.IsActive) s.Append(t.core!); return this; }

    /// <summary>Plays the tween together with the last appended one.</summary>
    public Sequence Join(Tween t) { if (Live is { } s && t.IsActive) s.Join(t.core!); return this; }

    /// <summary>Plays the tween at a time from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween t) { if (Live is { } s && t.IsActive) s.Insert(atSeconds, t.core!); return this; }

    public Sequence AppendInterval(float seconds) { Live?.AppendInterval(seconds); return this; }
    public Sequence PrependInterval(float seconds) { Live?.PrependInterval(seconds); return this; }
    public Sequence AppendCallback(Action callback) { Live?.AppendCallback(callback); return this; }
    public Sequence InsertCallback(float atSeconds, Action callback) { Live?.InsertCallback(atSeconds, callback); return this; }

    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool ignoreTimeScale) { _tween.SetUpdate(ignoreTimeScale); return this; }
    public Sequence SetAutoKill(bool autoKill) { _tween.SetAutoKill(autoKill); return this; }
    public Sequence SetTarget(object target) { _tween.SetTarget(target); return this; }
    public Sequence SetTimeScale(float scale) { _tween.SetTimeScale(scale); return this; }
    public Sequence OnStart(Action? a) { _tween.OnStart(a); return this; }
    public Sequence OnUpdate(Action? a) { _tween.OnUpdate(a); return this; }
    public Sequence OnStepComplete(Action? a) { _tween.OnStepComplete(a); return this; }
    public Sequence OnComplete(Action? a) { _tween.OnComplete(a); return this; }
    public Sequence OnKill(Action? a) { _tween.OnKill(a); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public void Restart() => _tween.Restart();
    public void Complete() => _tween.Complete();
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public Task AsTask() => _tween.AsTask();
    public CustomYieldInstruction WaitForCompletion() => _tween.WaitForCompletion();
}
