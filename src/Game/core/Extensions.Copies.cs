using Newtonsoft.Json;

namespace Game.Core;

public static partial class Extensions
{
    /// <summary>
    /// A deep copy through JSON: public fields and properties, no type names. Members that T's constructor
    /// already filled are replaced by the copied ones, not appended to.
    /// </summary>
    /// <exception cref="JsonSerializationException">The source holds a reference loop.</exception>
    public static T? CloneJson<T>(this T? source) => JsonCopy.Clone(source);

    /// <summary>The same as <see cref="CloneJson{T}(T)"/>.</summary>
    public static T? CloneObjectJson<T>(this T? source) => JsonCopy.Clone(source);

    /// <summary>A new list holding the clone of every element, in order.</summary>
    public static List<T> Clone<T>(this IList<T> listToClone) where T : ICloneable
    {
        var result = new List<T>(listToClone.Count);
        foreach (var item in listToClone) result.Add((T)item.Clone());
        return result;
    }

    public static T CloneObject<T>(this T obj) where T : ICloneable => (T)obj.Clone();

    /// <summary>A new dictionary with the same comparer and cloned values.</summary>
    public static Dictionary<TKey, TValue> CloneDictionaryCloningValues<TKey, TValue>(this Dictionary<TKey, TValue> original)
        where TKey : notnull where TValue : ICloneable => JsonCopy.CloneValues(original);

    /// <summary>A new list with the same elements (not copied).</summary>
    public static List<T> GetClone<T>(this List<T> source) => new(source);

    /// <summary>Position of the first element equal to <paramref name="value"/>, or -1.</summary>
    public static int IndexOf<T>(this IEnumerable<T> obj, T value, IEqualityComparer<T>? comparer = null)
    {
        comparer ??= EqualityComparer<T>.Default;
        int i = 0;
        foreach (var item in obj)
        {
            if (comparer.Equals(item, value)) return i;
            i++;
        }
        return -1;
    }

    /// <summary>Copies every public property of T from <paramref name="source"/> into <paramref name="target"/>; returns the target.</summary>
    /// <exception cref="ArgumentException">A public property of T has no setter.</exception>
    public static T Mapping<T>(this T target, T source)
    {
        foreach (var p in typeof(T).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0) continue;
            p.SetValue(target, p.GetValue(source));
        }
        return target;
    }

    /// <summary>Moves the first matching element to <paramref name="newIndex"/> (counted after its removal).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No element matches; the list is unchanged.</exception>
    public static void Move<T>(this List<T> list, Predicate<T> itemSelector, int newIndex)
    {
        int i = list.FindIndex(itemSelector);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(itemSelector), "No element matches the selector");
        var item = list[i];
        list.RemoveAt(i);
        list.Insert(newIndex, item);
    }

    /// <summary>Removes every entry whose value equals <paramref name="value"/>.</summary>
    public static void RemoveValue<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TValue value)
    {
        var cmp = EqualityComparer<TValue>.Default;
        var keys = new List<TKey>();
        foreach (var kv in dictionary)
            if (cmp.Equals(kv.Value, value)) keys.Add(kv.Key);
        foreach (var k in keys) dictionary.Remove(k);
    }

    /// <summary>The object's members as a name-to-value map, through JSON.</summary>
    public static Dictionary<string, T>? ToDictionary<T>(this object obj) => JsonCopy.ToMap<T>(obj);

    /// <summary>True when <paramref name="first"/> is a member of T equal to <paramref name="second"/>.</summary>
    public static bool EqualsCustom<T>(this Enum first, T second) where T : struct, Enum =>
        first is T t && EqualityComparer<T>.Default.Equals(t, second);
}

/// <summary>The JSON round trips behind the copy helpers.</summary>
internal static class JsonCopy
{
    // Explicit settings, never the process-wide defaults: a copy must not start writing or reading type names.
    private static readonly JsonSerializerSettings s_write = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        ReferenceLoopHandling = ReferenceLoopHandling.Error,
    };

    private static readonly JsonSerializerSettings s_read = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };

    public static T? Clone<T>(T? source)
    {
        if (source is null) return default;
        string json = JsonConvert.SerializeObject(source, typeof(T), s_write);
        return JsonConvert.DeserializeObject<T>(json, s_read);
    }

    public static Dictionary<string, T>? ToMap<T>(object obj)
    {
        string json = JsonConvert.SerializeObject(obj, s_write);
        return JsonConvert.DeserializeObject<Dictionary<string, T>>(json, s_read);
    }

    public static Dictionary<TKey, TValue> CloneValues<TKey, TValue>(Dictionary<TKey, TValue> original)
        where TKey : notnull where TValue : ICloneable
    {
        var result = new Dictionary<TKey, TValue>(original.Count, original.Comparer);
        foreach (var kv in original) result.Add(kv.Key, (TValue)kv.Value.Clone());
        return result;
    }
}
