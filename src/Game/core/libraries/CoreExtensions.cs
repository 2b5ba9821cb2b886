using System.Collections;
using System.Reflection;
using Engine;
using Game.Core;

namespace Tessivar.Libraries;

/// <summary>The framework's own helpers; the delay and copy operations behave exactly as those of <see cref="Extensions"/>.</summary>
public static partial class CoreExtensions
{
    public static void DelayMethod(this Component host, float time, Action? callback) =>
        DelayRoutines.DelayMethod(host, time, callback, realTime: false);

    public static void DelayMethod(this Component host, float time, IEnumerator? callback) =>
        DelayRoutines.DelayMethod(host, time, callback);

    public static void DelayRealTimeMethod(this Component host, float time, Action? callback) =>
        DelayRoutines.DelayMethod(host, time, callback, realTime: true);

    public static T? CloneJson<T>(this T? source) => JsonCopy.Clone(source);

    public static Dictionary<TKey, TValue> CloneDictionaryCloningValues<TKey, TValue>(this Dictionary<TKey, TValue> original)
        where TKey : notnull where TValue : ICloneable => JsonCopy.CloneValues(original);

    /// <summary>
    /// The properties of <paramref name="source"/>'s class that <paramref name="bindingAttr"/> selects, in declaration
    /// order, as name to current value (values are not copied).
    /// </summary>
    public static Dictionary<string, object?> ToDictionary(this object source, BindingFlags bindingAttr)
    {
        var props = source.GetType().GetProperties(bindingAttr);
        var result = new Dictionary<string, object?>(props.Length, StringComparer.Ordinal);
        foreach (var p in props)
        {
            if (p.GetIndexParameters().Length > 0) continue;
            result[p.Name] = p.GetValue(source);
        }
        return result;
    }
}
