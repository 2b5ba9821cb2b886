namespace Engine;

/// <summary>
/// All engine state of one running game: scenes, lifecycle lists, routines, the clock and the
/// systems plugged into the loop. Tests make a fresh one per case; the host keeps one.
/// </summary>
public sealed class Runtime
{
    private static Runtime? s_current;

    public static Runtime Current
    {
        get => s_current ??= new Runtime(new ManualClock());
        set => s_current = value;
    }

    public Runtime(IClock clock)
    {
        Clock = clock;
        Time = new TimeState(clock);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManagerState(this);
        Templates = new TemplateRegistry(this);
        MainThread = new MainThreadContext();
        Async = new AsyncScheduler(this);
        Loop = new EngineLoop(this);
    }

    /// <summary>Replaces the current runtime with a fresh one (start-up and tests).</summary>
    public static Runtime Reset(IClock? clock = null)
    {
        s_current?.Shutdown();
        s_current = new Runtime(clock ?? new ManualClock());
        return s_current;
    }

    public IClock Clock { get; }

    /// <summary>Background work runs on the loop's thread, in step (headless hosts); otherwise on the thread pool.</summary>
    public bool RunsBackgroundWorkInline { get; set; }
    public TimeState Time { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    public SceneManagerState Scenes { get; }
    public TemplateRegistry Templates { get; }
    public MainThreadContext MainThread { get; }
    public AsyncScheduler Async { get; }
    public EngineLoop Loop { get; }

    /// <summary>Raised when the application loses (false) or regains (true) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the application pauses (true, sent to background) or resumes (false).</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Raised once when the application is about to quit.</summary>
    public event Action? ApplicationQuitting;

    public bool IsQuitting { get; private set; }

    /// <summary>Set by the host; the loop stops when true.</summary>
    public bool QuitRequested { get; private set; }

    public void RaiseFocus(bool focused) => FocusChanged?.Invoke(focused);

    public void RaisePause(bool paused) => ApplicationPaused?.Invoke(paused);

    public void RequestQuit() => QuitRequested = true;

    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        ApplicationQuitting?.Invoke();
    }

    // ---- systems ----

    private readonly Dictionary<Type, EngineSystem> _systems = new();
    internal readonly List<EngineSystem> orderedSystems = new();

    /// <summary>Gets the system of type T, creating and plugging it into the loop on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    // Kept apart from GetSystem so the lookup path (called per query) allocates no closure.
    private void AddSystem(EngineSystem sys)
    {
        _systems[sys.GetType()] = sys;
        sys.Attach(this);
        int i = orderedSystems.FindIndex(x => x.Order > sys.Order);
        if (i < 0) orderedSystems.Add(sys); else orderedSystems.Insert(i, sys);
    }

    public bool TryGetSystem<T>(out T? system) where T : EngineSystem
    {
        if (_systems.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null;
        return false;
    }

    // ---- destruction ----

    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject obj, long at)> _delayedDestroy = new(); // at: game ticks

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the game object, not its transform");
        if (delay > 0) _delayedDestroy.Add((obj, Time.ticks + GameTicks.FromSeconds(delay)));
        else if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: Lifecycle.DestroyObject(go); break;
            case Transform: throw new InvalidOperationException("Destroy the game object, not its transform");
            case Component c: Lifecycle.DestroyComponent(c); break;
        }
    }

    internal void FlushDestroy()
    {
        if (_delayedDestroy.Count > 0)
        {
            long now = Time.ticks;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
                if (_delayedDestroy[i].at <= now)
                {
                    var o = _delayedDestroy[i].obj;
                    _delayedDestroy.RemoveAt(i);
                    if (!_pendingDestroy.Contains(o)) _pendingDestroy.Add(o);
                }
        }
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    // ---- search ----

    internal IEnumerable<GameObject> AllLoadedRoots()
    {
        foreach (var scene in Scenes.LoadedScenes)
            for (int i = 0; i < scene.roots.Count; i++) yield return scene.roots[i];
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        yield return go;
        foreach (var c in go.transform.children.ToArray())
            foreach (var d in Walk(c.gameObject)) yield return d;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllLoadedRoots().ToArray())
            foreach (var go in Walk(root))
            {
                if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
                foreach (var c in go.components)
                    if (c is T t && !c.IsDestroyed) return t;
            }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllLoadedRoots().ToArray())
            foreach (var go in Walk(root))
            {
                if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
                foreach (var c in go.components)
                    if (c is T t && !c.IsDestroyed) list.Add(t);
            }
        return list.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var root in AllLoadedRoots().ToArray())
            foreach (var go in Walk(root))
                if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var root in AllLoadedRoots().ToArray())
            foreach (var go in Walk(root))
                if (go.activeInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    /// <summary>True once another runtime replaced this one; its scene objects then count as destroyed.</summary>
    public bool IsShutDown { get; private set; }

    private void Shutdown()
    {
        IsShutDown = true;
        foreach (var s in orderedSystems) s.OnShutdown();
        Scenes.CancelAll();
    }
}

/// <summary>A piece of the engine that hooks into the loop (physics, tweens, rendering lists...).</summary>
public abstract class EngineSystem
{
    protected Runtime Runtime { get; private set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    internal void Attach(Runtime runtime)
    {
        Runtime = runtime;
        OnAttach();
    }

    protected virtual void OnAttach() { }

    /// <summary>After FixedUpdate of the components, once per fixed step.</summary>
    public virtual void FixedStep(float fixedDelta) { }

    /// <summary>Before Update of the components.</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>After LateUpdate of the components.</summary>
    public virtual void LateStep() { }

    /// <summary>Last thing of a frame, after destruction.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>After a scene was unloaded.</summary>
    public virtual void OnSceneUnloaded(Scene scene) { }

    public virtual void OnShutdown() { }
}
