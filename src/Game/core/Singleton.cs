using Engine;

namespace Game.Core;

/// <summary>
/// Base of managers that live as components. The first access takes a live instance from the loaded
/// scenes, or makes one on a new persistent object; a found instance ends with its scene.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static readonly object _lock = new();
    private static T? _instance;

    // Tests and restarts swap the engine runtime; an instance of an earlier runtime is not live here.
    private static Runtime? _instanceRuntime;

    private static Type GetTypes() => typeof(T);

    // The instance and its runtime, published together so the lock-free read below never pairs one with another's.
    private sealed class Slot(T instance, Runtime? runtime)
    {
        public readonly T Instance = instance;
        public readonly Runtime? Runtime = runtime;
    }

    private static Slot? s_slot;
    private static bool s_listed;

    /// <summary>Forgets the instance (the run that held it ended): the next access takes or makes one again.</summary>
    private static void Forget()
    {
        lock (_lock)
        {
            _instance = null;
            _instanceRuntime = null;
            Volatile.Write(ref s_slot, null);
        }
    }

    public static T Instance
    {
        get
        {
            // Managers are asked for on every hit and every pooled take: the usual case takes no lock.
            var slot = Volatile.Read(ref s_slot);
            if (slot is not null && ReferenceEquals(slot.Runtime, Runtime.Current) && EngineObject.IsAlive(slot.Instance)) return slot.Instance;
            lock (_lock)
            {
                if (!EngineObject.IsAlive(_instance) || !ReferenceEquals(_instanceRuntime, Runtime.Current))
                {
                    _instance = null;
                    _instanceRuntime = Runtime.Current;
                    _instance = FindObjectOfType<T>();
                    if (_instance is null)
                    {
                        var type = GetTypes();
                        var go = new GameObject("(singleton)" + type.FullName);
                        _instance = (T)go.AddComponent(type);
                        DontDestroyOnLoad(go);
                    }
                }
                Volatile.Write(ref s_slot, new Slot(_instance!, _instanceRuntime));
                if (!s_listed)
                {
                    s_listed = true;
                    Singletons.Listed.Add(Forget);
                }
                return _instance!;
            }
        }
    }
}

/// <summary>Every component manager taken so far, so a restart forgets them all.</summary>
public static class Singletons
{
    internal static readonly List<Action> Listed = new();

    /// <summary>Each manager's next access takes or makes a new instance.</summary>
    public static void ForgetAll()
    {
        foreach (var forget in Listed.ToArray()) forget();
    }
}

/// <summary>Base of managers that are plain objects: one per type, made on first access.</summary>
public abstract class SingletonNormal<T> where T : class, new()
{
    private static readonly Func<T> s_factory = static () => new T();
    private static Lazy<T> _lazy = new(s_factory, LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => Volatile.Read(ref _lazy).Value;

    /// <summary>Drops the current instance; the next access makes a fresh one. Holders of the old one keep it.</summary>
    public static void ResetClass() => Volatile.Write(ref _lazy, new Lazy<T>(s_factory, LazyThreadSafetyMode.ExecutionAndPublication));
}
