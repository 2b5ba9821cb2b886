namespace Engine;

/// <summary>
/// One frame of the engine: scene swaps, starts, fixed steps, Update, routines, async continuations,
/// LateUpdate, systems, end of frame, destruction. The host draws afterwards.
/// </summary>
public sealed class EngineLoop
{
    private readonly Runtime _rt;
    private long _fixedAccumulator;

    internal EngineLoop(Runtime rt) => _rt = rt;

    /// <summary>
    /// Fixed steps allowed in one frame; the rest of the frame's time is dropped, so a hitch or an overloaded
    /// world slows game time down instead of running ever more steps per frame (the spiral of death).
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames that reached <see cref="MaxFixedStepsPerFrame"/> and dropped time.</summary>
    public int OverloadedFrames { get; private set; }

    public int LastFixedSteps { get; private set; }

    public void Step(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        if (_rt.Time.captureFramerate > 0) realDeltaSeconds = 1f / _rt.Time.captureFramerate;
        var previous = SynchronizationContext.Current;
        var ctx = _rt.MainThread;
        ctx.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(ctx);
        var t = _rt.Time;
        var lc = _rt.Lifecycle;
        try
        {
            // Whole ticks: sums of frames stay exact, so waits end on the frame their time is reached.
            long realTicks = GameTicks.FromSeconds(realDeltaSeconds);
            if (_rt.Clock is ManualClock { AutoAdvance: true } mc) mc.Advance(TimeSpan.FromTicks(realTicks));

            t.frameCount++;
            t.unscaledDeltaTime = realDeltaSeconds;
            t.unscaledDeltaTicks = realTicks;
            t.unscaledTicks += realTicks;
            float scaled = MathF.Min(realDeltaSeconds, t.maximumDeltaTime) * t.timeScale;
            long scaledTicks = GameTicks.Scale(Math.Min(realTicks, GameTicks.FromSeconds(t.maximumDeltaTime)), t.timeScale);
            t.deltaTime = scaled;
            t.deltaTicks = scaledTicks;
            t.ticks += scaledTicks;

            _rt.Scenes.ProcessPending();
            lc.FlushStarts();

            // Fixed steps: scaled time is consumed in whole steps; a hitch is clamped.
            _fixedAccumulator += scaledTicks;
            int steps = 0;
            float fdt = t.fixedDeltaTime;
            long fixedTicks = GameTicks.FromSeconds(fdt);
            while (_fixedAccumulator >= fixedTicks && fixedTicks > 0)
            {
                if (steps >= MaxFixedStepsPerFrame) { _fixedAccumulator = 0; ReportOverload(); break; }
                _fixedAccumulator -= fixedTicks;
                steps++;
                t.inFixedTimeStep = true;
                t.fixedTicks += fixedTicks;
                try
                {
                    lc.RunFixedUpdate();
                    var systems = _rt.orderedSystems;
                    for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, d) => s.FixedStep(d), fdt);
                }
                finally { t.inFixedTimeStep = false; }
                _rt.Routines.OnFixedStep();
            }
            LastFixedSteps = steps;

            lc.FlushStarts();
            {
                var systems = _rt.orderedSystems;
                for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.EarlyUpdate(), 0);
            }
            lc.RunUpdate();
            _rt.Routines.RunFramePhase();
            _rt.Async.RunFramePhase();
            ctx.Pump();
            lc.RunLateUpdate();
            {
                var systems = _rt.orderedSystems;
                for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.LateStep(), 0);
            }
            _rt.Routines.RunEndOfFrame();
            _rt.Async.RunEndOfFrame();
            ctx.Pump();
            _rt.FlushDestroy();
            {
                var systems = _rt.orderedSystems;
                for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], static (s, _) => s.EndOfFrame(), 0);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void ReportOverload()
    {
        // Said once: a slow machine would otherwise repeat it every frame.
        if (OverloadedFrames++ == 0)
            Log.Warning($"The game fell behind: at most {MaxFixedStepsPerFrame} fixed steps run per frame, so game time runs slower than real time");
    }

    private static void RunSystem(EngineSystem s, Action<EngineSystem, float> call, float arg)
    {
        try { call(s, arg); }
        catch (Exception e) { Log.Exception(e, $"system {s.GetType().Name}"); }
    }
}
