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
                return _instance!;
            }
        }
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
