namespace Engine;

/// <summary>A loaded scene: its root objects and a cancellation token that ends with it.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    private readonly CancellationTokenSource _cts = new();

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public string name { get; }

    public bool IsPersistent { get; }

    public bool isLoaded { get; internal set; } = true;

    /// <summary>Cancelled when the scene is unloaded; tasks of the scene hang on it.</summary>
    public CancellationToken UnloadToken => _cts.Token;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();

    public int rootCount => roots.Count;

    // Membership by set: a battle makes and parents tens of thousands of objects, and a walk of the roots for each
    // was quadratic. The list keeps the order; an object just made (then parented) sits at its end.
    private readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);

    internal void AddRoot(GameObject go)
    {
        if (_rootSet.Add(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_rootSet.Remove(go)) return;
        int i = roots.LastIndexOf(go);
        if (i >= 0) roots.RemoveAt(i);
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void Cancel()
    {
        try { _cts.Cancel(); } catch (AggregateException e) { Log.Exception(e, $"cancelling scene {name}"); }
    }
}

/// <summary>Progress of an asynchronous scene load; yield it from a routine or await <see cref="Task"/>.</summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    private readonly TaskCompletionSource _tcs = new();

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool isDone { get; private set; }
    public float progress { get; internal set; }
    public Task Task => _tcs.Task;
    public event Action<SceneLoadOperation>? completed;
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        _tcs.TrySetResult();
        completed?.Invoke(this);
    }

    internal void Fail(Exception e)
    {
        isDone = true;
        _tcs.TrySetException(e);
        completed?.Invoke(this);
    }
}

/// <summary>Registered scenes by name, the active scene and the objects kept across loads.</summary>
public sealed class SceneManagerState
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoadOperation> _pending = new();

    internal SceneManagerState(Runtime rt)
    {
        _rt = rt;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
    }

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return Persistent;
        }
    }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Queues a load; the swap happens at the start of the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            op.Fail(new ArgumentException($"Scene '{name}' is not registered", nameof(name)));
            return op;
        }
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Loads a scene now, inside the call.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        var op = new SceneLoadOperation(name);
        Swap(op);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene is null || root.Scene.IsPersistent) return;
        root.Scene.RemoveRoot(root);
        SetScene(root, Persistent);
        Persistent.AddRoot(root);
    }

    private static void SetScene(GameObject go, Scene s)
    {
        go.Scene = s;
        foreach (var c in go.transform.children) SetScene(c.gameObject, s);
    }

    internal void ProcessPending()
    {
        while (_pending.Count > 0) Swap(_pending.Dequeue());
    }

    private void Swap(SceneLoadOperation op)
    {
        var old = ActiveScene;
        foreach (var root in old.roots.ToArray()) _rt.DestroyNow(root);
        old.isLoaded = false;
        old.Cancel();
        foreach (var s in _rt.orderedSystems) s.OnSceneUnloaded(old);
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(op.SceneName);
        ActiveScene = scene;
        op.progress = 0.9f;
        try
        {
            _builders[op.SceneName](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene {op.SceneName}");
            op.Fail(e);
            return;
        }
        SceneLoaded?.Invoke(scene);
        op.Complete();
    }

    internal void CancelAll()
    {
        ActiveScene.Cancel();
        Persistent.Cancel();
    }
}

/// <summary>Static access in the usual engine spelling.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;
    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadSceneAsync(name);
    public static void LoadScene(string name) => Runtime.Current.Scenes.LoadScene(name);
    public static void Register(string name, Action<Scene> builder) => Runtime.Current.Scenes.Register(name, builder);
}
