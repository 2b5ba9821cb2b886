using System.Collections;

namespace Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. Lifecycle methods are called only
/// when a subclass overrides them, so empty hooks cost nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    // An object's transform never changes: kept here, a hot loop reaching it through a component reads no object in between.
    private Transform? _transform;

    internal bool awoken;
    internal bool started;
    internal bool startQueued; // waiting in the lifecycle's start list
    internal bool enabledEffective; // OnEnable ran and OnDisable has not
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal LifecycleFlags flags;
    internal List<Coroutine>? routines;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.transform;
        owner = go.owner;
        flags = LifecycleFlags.For(GetType()).Without(_mutedHooks);
    }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform transform => _transform ?? throw new InvalidOperationException("Component is not attached");

    /// <summary>The transform, or null while not attached, without the check's throw (for hot walks that only look ahead).</summary>
    internal Transform? TransformOrNull => _transform;

    /// <summary>The object, or null while not attached, without the check's throw (for hot walks that only look ahead).</summary>
    internal GameObject? GameObjectOrNull => _gameObject;

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Own enabled flag. Transforms are always enabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform) return;
            _enabled = value;
            Runtime.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// Whether the physics step calls this component's stay hooks (on by default). A component that acts on stays in
    /// some states only turns them off in the others, so that a touch does not cost a call every step.
    /// </summary>
    protected bool hearsStays
    {
        get => (_mutedHooks & LifecycleMask.StayHooks) == 0;
        set
        {
            var muted = value ? LifecycleMask.None : LifecycleMask.StayHooks;
            if (muted == _mutedHooks) return;
            _mutedHooks = muted;
            flags = LifecycleFlags.For(GetType()).Without(muted);
            // The world reads hooks when settings change; a crowd member reads them again from its object.
            PhysicsWorld.ColliderSettingsChanged();
            _gameObject?.CrowdObjectChanged();
        }
    }

    private LifecycleMask _mutedHooks;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && (_gameObject?.activeInHierarchy ?? false);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // Lifecycle hooks, in call order.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The loop calls the hooks through these; subclasses only see the protected hooks.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // Physics contact hooks, raised after each fixed step (see PhysicsWorld for the pairing rules).
    // Like the lifecycle hooks they cost nothing unless overridden.
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    internal void CallTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerStay2D(Collider2D other) => OnTriggerStay2D(other);
    internal void CallTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);
    internal void CallCollisionEnter2D(Collision2D c) => OnCollisionEnter2D(c);
    internal void CallCollisionStay2D(Collision2D c) => OnCollisionStay2D(c);
    internal void CallCollisionExit2D(Collision2D c) => OnCollisionExit2D(c);

    /// <summary>
    /// Starts a routine. Its body runs at once up to the first yield; from then on it is resumed by the
    /// loop, never again in the frame in which it yielded (end-of-frame waits excepted).
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls a method after a delay in scaled seconds, as a routine of this component.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeRoutine(action, delaySeconds));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}

[Flags]
internal enum LifecycleMask
{
    None = 0,
    Awake = 1,
    OnEnable = 2,
    Start = 4,
    FixedUpdate = 8,
    Update = 16,
    LateUpdate = 32,
    OnDisable = 64,
    OnDestroy = 128,
    OnTriggerEnter2D = 256,
    OnTriggerStay2D = 512,
    OnTriggerExit2D = 1024,
    OnCollisionEnter2D = 2048,
    OnCollisionStay2D = 4096,
    OnCollisionExit2D = 8192,
    TriggerHooks = OnTriggerEnter2D | OnTriggerStay2D | OnTriggerExit2D,
    CollisionHooks = OnCollisionEnter2D | OnCollisionStay2D | OnCollisionExit2D,
    StayHooks = OnTriggerStay2D | OnCollisionStay2D,
}

/// <summary>Which lifecycle hooks a component type overrides, found once per type.</summary>
internal readonly struct LifecycleFlags
{
    private static readonly Dictionary<Type, LifecycleMask> s_cache = new();
    private static readonly object s_lock = new();

    public readonly LifecycleMask Mask;

    private LifecycleFlags(LifecycleMask mask) => Mask = mask;

    public bool Has(LifecycleMask m) => (Mask & m) != 0;

    public LifecycleFlags Without(LifecycleMask m) => new(Mask & ~m);

    private static readonly Type[] s_triggerSig = [typeof(Collider2D)];
    private static readonly Type[] s_collisionSig = [typeof(Collision2D)];

    private static Type[] Signature(LifecycleMask m) =>
        (m & LifecycleMask.TriggerHooks) != 0 ? s_triggerSig : (m & LifecycleMask.CollisionHooks) != 0 ? s_collisionSig : Type.EmptyTypes;

    public static LifecycleFlags For(Type type)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(type, out var mask))
            {
                mask = LifecycleMask.None;
                foreach (LifecycleMask m in Enum.GetValues<LifecycleMask>())
                {
                    if (m is LifecycleMask.None or LifecycleMask.TriggerHooks or LifecycleMask.CollisionHooks or LifecycleMask.StayHooks) continue;
                    var method = type.GetMethod(m.ToString(), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Signature(m));
                    if (method is not null && method.DeclaringType != typeof(Component)) mask |= m;
                }
                s_cache[type] = mask;
            }
            return new LifecycleFlags(mask);
        }
    }
}
