/*
 * Turns registered builder delegates into object trees, and copies trees that have no builder. The
 * builder table is shared by the process and locked, while cached templates and build state belong
 * to one runtime. Load runs a builder in template mode and stamps the root with its path;
 * Instantiate follows that path to run the builder again for a live tree. Build sets the current
 * mode, and OnObjectCreated reads it to pull new template objects out of their scene. Instantiate
 * wakes the clone last, once its pose, parent and active flag are set.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Object templates ("prefabs") registered under resource paths. A template is code that builds an
/// object tree; loading one gives an inert copy, instantiating one builds a live tree with its
/// components' fields already set before Awake runs.
/// </summary>
public sealed class TemplateRegistry
{
    /// <summary>
    /// Keys have been through Normalize and compare by case; reads and writes hold s_lock.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject>> s_builders = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private readonly Runtime _rt;
    private readonly Dictionary<string, GameObject> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts nested builds: a builder that instantiates another template raises it from 1 to 2,
    /// and IsBuilding holds until the outermost one ends.
    /// </summary>
    private int _buildDepth;
    private bool _buildingTemplate;
    private List<GameObject>? _created;

    internal TemplateRegistry(Runtime rt) => _rt = rt;

    /// <summary>Registers (or replaces) the builder of a template path for the whole process.</summary>
    public static void Register(string path, Func<GameObject> builder)
    {
        lock (s_lock) s_builders[Normalize(path)] = builder;
    }

    public static bool Exists(string path)
    {
        lock (s_lock) return s_builders.ContainsKey(Normalize(path));
    }

    public static IReadOnlyList<string> RegisteredPaths(string folder)
    {
        string prefix = Normalize(folder).TrimEnd('/') + "/";
        // The slash ending the prefix keeps "UI" from matching "UIOld/Menu". ToArray runs the lazy
        // query while the lock is still held.
        lock (s_lock) return s_builders.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    internal bool IsBuilding => _buildDepth > 0;

    internal void OnObjectCreated(GameObject go)
    {
        if (_buildDepth == 0) return;
        _created?.Add(go);
        if (_buildingTemplate)
        {
            // Detaching at creation also covers objects the builder leaves outside the tree it
            // returns, which MarkTemplate cannot reach.
            go.Scene?.RemoveRoot(go);
            go.Scene = null;
            go.IsTemplate = true;
        }
    }

    /// <summary>The inert template object of a path, built once per runtime; null when none is registered.</summary>
    public GameObject? Load(string path)
    {
        path = Normalize(path);
        // A cached template that was destroyed counts as missing and is built again.
        if (_loaded.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        Func<GameObject>? builder;
        // The builder is fetched under the lock but run outside it, so a slow build does not hold
        // up lookups on other threads.
        lock (s_lock) s_builders.TryGetValue(path, out builder);
        if (builder is null) return null;
        var root = Build(builder, asTemplate: true);
        root.TemplatePath = path;
        _loaded[path] = root;
        return root;
    }

    /// <summary>Drops the cached template objects (after a scene change releases unused assets).</summary>
    public void ReleaseLoaded() => _loaded.Clear();

    private GameObject Build(Func<GameObject> builder, bool asTemplate)
    {
        // The outer build's state is put back in the finally block, so a live Instantiate inside a
        // template build returns to template mode even if its builder throws.
        bool outerTemplate = _buildingTemplate;
        var outerCreated = _created;
        _buildDepth++;
        _buildingTemplate = asTemplate;
        _created = new List<GameObject>();
        try
        {
            var root = builder();
            // Objects from a nested live build were not marked when created; this walk over the
            // finished tree marks them.
            if (asTemplate) MarkTemplate(root);
            return root;
        }
        finally
        {
            _buildDepth--;
            _buildingTemplate = outerTemplate;
            _created = outerCreated;
        }
    }

    private static void MarkTemplate(GameObject go)
    {
        go.Scene?.RemoveRoot(go);
        go.Scene = null;
        go.IsTemplate = true;
        foreach (var c in go.transform.children) MarkTemplate(c.gameObject);
    }

    internal T Instantiate<T>(T original, Transform? parent, (Vector3 pos, float angle)? placement, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}", nameof(original)),
        };

        GameObject clone;
        // A source with a registered path is rebuilt, not copied, so later changes to its
        // components or children do not reach the clone. The path sits on a template's root; a
        // child taken from inside it goes through CloneTree.
        if (source.TemplatePath is { } path && Builder(path) is { } builder)
        {
            clone = Build(() =>
            {
                var g = builder();
                g.TemplatePath = path;
                return g;
            }, asTemplate: false);
        }
        else
        {
            clone = Build(() => CloneTree(source, null), asTemplate: false);
        }

        clone.name = source.name + "(Clone)";
        clone.transform.CopyLocalFrom(source.transform);
        clone.SetActiveRaw(source.activeSelf);
        // The local pose was copied first, so the flag decides its meaning. With a source at
        // (2,0,0) and a plain parent at (10,0,0), false puts the clone at world (12,0,0), while
        // true leaves it at (2,0,0).
        if (parent is not null) clone.transform.SetParent(parent, worldPositionStays);
        // Placement is in world space, so it must follow the parenting, and it overrides the
        // copied position and angle.
        if (placement is { } p)
        {
            clone.transform.position = p.pos;
            clone.transform.angle = p.angle;
        }
        _rt.Lifecycle.WakeTree(clone);

        if (original is GameObject) return (T)(EngineObject)clone;
        // The slot index picks the right one of several components of the same type. If the slot
        // is out of range or holds no T, the lookup falls back to the original's runtime type.
        int index = source.components.IndexOf((Component)(EngineObject)original);
        var match = index >= 0 && index < clone.components.Count ? clone.components[index] : null;
        if (match is T typed) return typed;
        return (clone.GetComponent(original.GetType()) as T) ?? throw new InvalidOperationException("Clone lost its component");
    }

    private static Func<GameObject>? Builder(string path)
    {
        lock (s_lock) return s_builders.TryGetValue(path, out var b) ? b : null;
    }

    // Objects made in code with no template: copy the tree and every component's own fields.
    // References to objects inside the copied tree are pointed at their copies, as a template
    // rebuild would give; references outside the tree are kept.
    private static GameObject CloneTree(GameObject src, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CloneNode(src, parent, map, pairs);
        // Fields wait until the whole tree exists: a component may refer to an object further
        // down, whose copy is not in the map before then.
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return root;
    }

    private static GameObject CloneNode(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = src.transform is UI.RectTransform ? GameObject.CreateUI(src.name) : new GameObject(src.name);
        go.tag = src.tag;
        go.layer = src.layer;
        go.SetActiveRaw(src.activeSelf);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.CopyLocalFrom(src.transform);
        map[src] = go;
        // The loop below skips transforms, so the new object's own transform is mapped here for
        // references to it to be redirected.
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = go.AddComponent(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.children) CloneNode(child.gameObject, go.transform, map, pairs);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        // Climbs the base classes one at a time because reflection on a derived type does not
        // return the private fields of its bases.
        for (var t = from.GetType(); t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep what the copy's own construction gave them, such as its own
                // list.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                // This includes the backing fields of events, so handlers subscribed to the source
                // are not carried over to the copy.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(to, Remap(f.GetValue(from), map));
            }
        }
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject o:
                return map.TryGetValue(o, out var copy) ? copy : o;
            // A new array keeps writes to the clone's array from changing the source's; null items
            // stay null.
            case Array arr when typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()):
            {
                var result = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) result.SetValue(Remap(arr.GetValue(i), map), i);
                return result;
            }
            case System.Collections.IList list when value.GetType().IsGenericType
                && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                && typeof(EngineObject).IsAssignableFrom(value.GetType().GetGenericArguments()[0]):
            {
                var result = (System.Collections.IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) result.Add(Remap(item, map));
                return result;
            }
            default:
                // Other reference values pass as they are, so an int[] is shared by source and
                // copy.
                return value;
        }
    }
}
