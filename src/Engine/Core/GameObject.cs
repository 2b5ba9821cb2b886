namespace Engine;

/// <summary>A node of the scene: a name, tag, layer, an own active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private string _name;
    private bool _activeSelf = true;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, Runtime.Current.Scenes.ActiveScene) { }

    internal GameObject(string name, Scene? scene, bool rectTransform = false)
    {
        _name = name;
        owner = Runtime.Current;
        Scene = scene;
        transform = rectTransform ? new UI.RectTransform() : new Transform();
        transform.Attach(this);
        components.Add(transform);
        scene?.AddRoot(this);
        Runtime.Current.Templates.OnObjectCreated(this);
    }

    /// <summary>Creates a UI object: its transform is a <see cref="UI.RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, Runtime.Current.Scenes.ActiveScene, rectTransform: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The transform as a rect transform; null for objects made without one.</summary>
    public UI.RectTransform? rectTransform => transform as UI.RectTransform;

    public override string name { get => _name; set => _name = value ?? ""; }

    public string tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            _tag = value;
            // Layers set to ignore their own tag's touches read it with the collider's settings.
            PhysicsWorld.ColliderSettingsChanged();
            CrowdObjectChanged();
        }
    }

    private string _tag = "Untagged";

    /// <summary>Physics layer index, 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            PhysicsWorld.ColliderSettingsChanged();
            CrowdObjectChanged();
        }
    }

    private int _layer;

    /// <summary>The physics crowd reads a member's layer and hooks when it joins, and again on each change here.</summary>
    internal void CrowdObjectChanged()
    {
        if (transform?.crowdMember is { } member) member.world?.MemberObjectChanged(member);
    }

    public Transform transform { get; }

    /// <summary>The scene that owns this object tree; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public Scene? scene => Scene;

    /// <summary>Template path this object was built from, used to clone live objects.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>True while the object is a registered template (never updated, never found).</summary>
    public bool IsTemplate { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeSelf && !IsDestroyed && !IsTemplate && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Runtime.Current.Lifecycle.PropagateActive(this, nowActive);
        if (!value) Deactivated?.Invoke(this);
    }

    /// <summary>Raised after the own active flag turns off, so pools learn of a free instance without scanning.</summary>
    public event Action<GameObject>? Deactivated;

    /// <summary>Sets the flag without lifecycle calls; used while building templates.</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not an addable component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    private void AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{_name}'");
        c.Attach(this);
        components.Add(c);
        PhysicsWorld.ColliderSettingsChanged();
        CrowdObjectChanged();
        Runtime.Current.Lifecycle.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(this, includeInactive, result);
        return result.ToArray();
    }

    internal static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.IsDestroyed) result.Add(t);
        foreach (var child in go.transform.children) CollectInChildren(child.gameObject, includeInactive, result);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a live, active object by name among the loaded scenes.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindByTag(tag);
}
