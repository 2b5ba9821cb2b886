using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Game.Core;

/// <summary>
/// An allow-list for JSON that carries type names: only types registered here are read or written, so a
/// crafted "$type" cannot make the reader build an arbitrary class. Code that stores polymorphic
/// records registers its own types (<see cref="Allow"/>, <see cref="AllowAssignableTo{TBase}"/>) or derives
/// from this class.
/// </summary>
public class GameTypesBinder : ISerializationBinder
{
    // "Full.Type.Name, AssemblyName" and the bare full name, to the type.
    private readonly ConcurrentDictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public GameTypesBinder(params Type[] allowed)
    {
        foreach (var t in allowed) Allow(t);
    }

    public IReadOnlyCollection<Type> AllowedTypes => _byName.Values.Distinct().ToArray();

    public GameTypesBinder Allow(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericTypeDefinition || type.FullName is null) throw new ArgumentException($"{type} cannot be bound by name", nameof(type));
        _byName[Key(type.FullName, type.Assembly.GetName().Name)] = type;
        _byName.TryAdd(type.FullName, type);
        return this;
    }

    public GameTypesBinder Allow<T>() => Allow(typeof(T));

    /// <summary>Allows every concrete type of <paramref name="assembly"/> (default: TBase's) that derives from TBase.</summary>
    public GameTypesBinder AllowAssignableTo<TBase>(Assembly? assembly = null)
    {
        foreach (var t in (assembly ?? typeof(TBase).Assembly).GetTypes())
            if (!t.IsAbstract && !t.IsInterface && !t.IsGenericTypeDefinition && typeof(TBase).IsAssignableFrom(t)) Allow(t);
        return this;
    }

    public virtual bool IsAllowed(Type type) =>
        type.FullName is { } name && _byName.TryGetValue(Key(name, type.Assembly.GetName().Name), out var t) && t == type;

    /// <exception cref="JsonSerializationException">The named type is not on the list.</exception>
    public virtual Type BindToType(string? assemblyName, string typeName)
    {
        string key = assemblyName is null ? typeName : Key(typeName, assemblyName);
        if (_byName.TryGetValue(key, out var type)) return type;
        throw new JsonSerializationException($"Type '{typeName}{(assemblyName is null ? "" : ", " + assemblyName)}' is not allowed here");
    }

    /// <exception cref="JsonSerializationException">The type is not on the list; what is written must be readable back.</exception>
    public virtual void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!IsAllowed(serializedType)) throw new JsonSerializationException($"Type '{serializedType.FullName}' is not allowed here");
        assemblyName = serializedType.Assembly.GetName().Name;
        typeName = serializedType.FullName;
    }

    /// <summary>Settings that write type names where the declared type differs and read them through this binder.</summary>
    public JsonSerializerSettings CreateSettings(TypeNameHandling handling = TypeNameHandling.Auto) => new()
    {
        TypeNameHandling = handling,
        SerializationBinder = this,
        MetadataPropertyHandling = MetadataPropertyHandling.Default,
        MaxDepth = 64,
        ContractResolver = ReflectionContractResolver.Instance,
    };

    private static string Key(string fullName, string? assembly) => assembly is null ? fullName : fullName + ", " + assembly;
}
