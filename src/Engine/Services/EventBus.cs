namespace Engine;

/// <summary>
/// String-keyed event bus. Listeners take no value or one value; the last value emitted under a
/// name is kept and can be read later. A listener registered with an owner goes away when the
/// owner is destroyed, so screens never leave callbacks behind.
/// </summary>
public static class EventBus
{
    private sealed class Entry
    {
        public Delegate Callback = null!;
        public EngineObject? Owner;
    }

    // Each name's listeners as an array replaced on every change, never changed in place: an emit walks the array it
    // found while its callbacks add and remove listeners, and allocates nothing (emits are many, changes few).
    private static readonly Dictionary<string, Entry[]> s_listeners = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> s_last = new(StringComparer.Ordinal);
    private static Runtime? s_hookedRuntime;

    public static void AddListener(string name, Action callback, EngineObject? owner = null) => Add(name, callback, owner);

    public static void AddListener(string name, Action<object?> callback, EngineObject? owner = null) => Add(name, callback, owner);

    public static void AddListener<T>(string name, Action<T> callback, EngineObject? owner = null) => Add(name, callback, owner);

    public static void RemoveListener(string name, Delegate callback)
    {
        if (!s_listeners.TryGetValue(name, out var list)) return;
        s_listeners[name] = Without(list, e => e.Callback.Equals(callback));
    }

    public static void RemoveAll(EngineObject owner) => RemoveWhere(e => ReferenceEquals(e.Owner, owner));

    public static void Emit(string name) => Emit(name, null, hasValue: false);

    public static void Emit(string name, object? value) => Emit(name, value, hasValue: true);

    /// <summary>The last value emitted under the name, or default when none.</summary>
    public static T? GetLastValue<T>(string name) => s_last.TryGetValue(name, out var v) && v is T t ? t : default;

    public static bool HasValue(string name) => s_last.ContainsKey(name);

    public static int ListenerCount(string name) => s_listeners.TryGetValue(name, out var l) ? l.Length : 0;

    /// <summary>Forgets every listener and value (restart and tests).</summary>
    public static void Clear()
    {
        s_listeners.Clear();
        s_last.Clear();
    }

    private static void Add(string name, Delegate cb, EngineObject? owner)
    {
        ArgumentNullException.ThrowIfNull(cb);
        HookRuntime();
        s_listeners[name] = [.. s_listeners.GetValueOrDefault(name) ?? [], new Entry { Callback = cb, Owner = owner }];
    }

    /// <summary>The listeners but those <paramref name="drop"/> picks; the same array when it picks none.</summary>
    private static Entry[] Without(Entry[] list, Func<Entry, bool> drop)
    {
        if (!list.Any(drop)) return list;
        return list.Where(e => !drop(e)).ToArray();
    }

    private static void RemoveWhere(Func<Entry, bool> drop)
    {
        foreach (var (name, list) in s_listeners)
        {
            var kept = Without(list, drop);
            // Replacing a value of a key the walk is on leaves the walk going.
            if (!ReferenceEquals(kept, list)) s_listeners[name] = kept;
        }
    }

    private static void HookRuntime()
    {
        var rt = Runtime.Current;
        if (ReferenceEquals(rt, s_hookedRuntime)) return;
        s_hookedRuntime = rt;
        rt.Lifecycle.Destroyed += o => RemoveWhere(e => e.Owner is not null && (ReferenceEquals(e.Owner, o) || e.Owner.IsDestroyed));
    }

    private static void Emit(string name, object? value, bool hasValue)
    {
        if (hasValue) s_last[name] = value;
        if (!s_listeners.TryGetValue(name, out var list) || list.Length == 0) return;
        foreach (var e in list)
        {
            if (e.Owner is not null && e.Owner.IsDestroyed) continue;
            try
            {
                switch (e.Callback)
                {
                    case Action a: a(); break;
                    case Action<object?> ao: ao(value); break;
                    default:
                        var p = e.Callback.Method.GetParameters();
                        if (p.Length == 1 && (value is null ? !p[0].ParameterType.IsValueType : p[0].ParameterType.IsInstanceOfType(value)))
                            e.Callback.DynamicInvoke(value);
                        else if (p.Length == 1 && value is IConvertible && p[0].ParameterType.IsPrimitive)
                            e.Callback.DynamicInvoke(Convert.ChangeType(value, p[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture));
                        else
                            Log.Warning($"Event '{name}': a listener expects {p[0].ParameterType.Name}, got {value?.GetType().Name ?? "no value"}");
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"listener of '{name}'");
            }
        }
    }
}
