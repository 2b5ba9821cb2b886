using System.Reflection;
using Engine;
using Game.Core;
using Newtonsoft.Json;

namespace Game.Dto;

/// <summary>
/// Serializer settings of the save records. Type names are written where the declared type differs
/// (the record root and resources in lists declared as <see cref="ResourceBase"/>), and reading goes
/// through an allow-list of the game's own save types only: a stored "$type" naming anything else fails.
/// </summary>
public static class PlayerDataJson
{
    private static readonly Lazy<GameTypesBinder> s_binder = new(BuildBinder);

    public static GameTypesBinder Binder => s_binder.Value;

    /// <summary>
    /// Builds the binder and the contract of every save type (any thread), so that the first save, which the start
    /// makes on the main thread before its first frame, finds them ready.
    /// </summary>
    public static void Prepare()
    {
        try
        {
            foreach (var t in Binder.AllowedTypes) ReflectionContractResolver.Instance.ResolveContract(t);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or TypeLoadException)
        {
            Log.Warning($"The save records' contracts were not prepared ahead ({e.Message}); they are built at the first save");
        }
    }

    public static JsonSerializerSettings CreateSettings()
    {
        var settings = Binder.CreateSettings(TypeNameHandling.Auto);
        settings.Formatting = Formatting.None;
        return settings;
    }

    private static GameTypesBinder BuildBinder()
    {
        var binder = new GameTypesBinder();
        binder.AllowAssignableTo<ResourceBase>();
        var seen = new HashSet<Type>();
        foreach (var t in typeof(IPlayerData).Assembly.GetTypes())
            if (!t.IsAbstract && !t.IsGenericTypeDefinition && typeof(IPlayerData).IsAssignableFrom(t)) Walk(t, binder, seen);
        return binder;
    }

    // Everything reachable from a record's stored members: nested models, the resource kinds, and the
    // concrete collections holding them. Nothing outside the game's records is ever bound by name.
    private static void Walk(Type t, GameTypesBinder binder, HashSet<Type> seen)
    {
        if (!seen.Add(t) || t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime)) return;
        if (Nullable.GetUnderlyingType(t) is { } inner) { Walk(inner, binder, seen); return; }
        if (t.IsArray) { Walk(t.GetElementType()!, binder, seen); return; }
        binder.Allow(t);
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments()) Walk(a, binder, seen);
        if (t.Assembly != typeof(IPlayerData).Assembly) return;
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance)) Walk(f.FieldType, binder, seen);
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<JsonIgnoreAttribute>() is null)
                Walk(p.PropertyType, binder, seen);
    }
}
