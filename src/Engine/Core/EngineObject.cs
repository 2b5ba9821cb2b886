using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (objects and components). A destroyed object compares
/// equal to null, so game code can keep stale references and test them the usual way.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    public abstract string name { get; set; }

    private bool _destroyed;

    // Scene objects belong to the runtime that made them. Once that runtime is replaced they are gone with it, so a
    // static that still holds one (a shell's message box, a screen) reads as null instead of as a live object of a
    // world nothing steps any more. Assets (sprites, clips, tables) have no owner and outlive runtimes.
    internal Runtime? owner;

    /// <summary>True once <see cref="Destroy(EngineObject?)"/> has taken effect, or the object's runtime was replaced.</summary>
    public bool IsDestroyed
    {
        get => _destroyed || (owner is not null && owner.IsShutDown);
        internal set => _destroyed = value;
    }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => name;

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Runtime.Current.Destroy(obj, 0f);

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => Runtime.Current.Destroy(obj, delaySeconds);

    /// <summary>Destroys at once, inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyNow(obj);

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only objects and components can persist", nameof(obj)),
        };
        Runtime.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Runtime.Current.Templates.Instantiate(original, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Runtime.Current.Templates.Instantiate(original, parent, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        Runtime.Current.Templates.Instantiate(original, parent, null, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, float angleDegrees, Transform? parent = null) where T : EngineObject =>
        Runtime.Current.Templates.Instantiate(original, parent, (position, angleDegrees));

    /// <summary>First live, active object with a component of type T in the loaded scenes (templates excluded).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);
}
