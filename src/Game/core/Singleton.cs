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

    public static T Instance
    {
        get
        {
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
