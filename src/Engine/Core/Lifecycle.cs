/*
 * Turns changes in active, enabled and destroyed state into hook calls, and holds the per-frame
 * lists that drive the update hooks. A component is woken once, then enabled; its first enable
 * puts it in a queue, and flushing that queue calls Start and enters it in the lists its flags ask
 * for. Later enables skip the queue and enter the lists directly. Disabling and destroying take it
 * out again. The state lives on the component itself (awoken, started, startQueued,
 * enabledEffective and one slot per list), so each step checks it and repeated or nested calls do
 * nothing twice.
 */
namespace Engine;

/// <summary>A list iterated once per frame that tolerates adds and removes during the pass.</summary>
internal sealed class UpdateList
{
    private Component?[] _items = new Component?[64];
    /// <summary>
    /// Length of the used part of the array, null holes included; live entries are this minus the
    /// holes.
    /// </summary>
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    /// <summary>
    /// The slot is the component's own index in this list, negative while it is absent. That makes
    /// a second add a no-op and lets removal work without a search.
    /// </summary>
    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        // Leaves a hole instead of shifting, so a pass under way neither skips nor repeats the
        // entries behind it.
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void Run(LifecycleMask which, Action<Component> call)
    {
        int n = _count; // objects added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            try { call(c); }
            catch (Exception e) { Log.Exception(e, $"{which} of {c.GetType().Name} on '{SafeName(c)}'"); }
        }
        // Compacts only after the walk, since moving entries during it would upset the index. Both
        // limits must be passed: with 100 used slots it takes 65 holes, with 400 it takes 101.
        if (_holes > 64 && _holes > _count / 4) Compact(which);
    }

    private static string SafeName(Component c)
    {
        try { return c.name; } catch { return "?"; }
    }

    /// <summary>
    /// Slides live entries down in order and rewrites their slots: A, hole, B, hole, C becomes A,
    /// B, C with slots 0, 1, 2. The mask must name the hook this list serves, or the wrong slot
    /// would be rewritten and a later removal would clear another component's entry.
    /// </summary>
    private void Compact(LifecycleMask which)
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            switch (which)
            {
                case LifecycleMask.Update: c.updateSlot = w; break;
                case LifecycleMask.FixedUpdate: c.fixedSlot = w; break;
                case LifecycleMask.LateUpdate: c.lateSlot = w; break;
            }
            w++;
        }
        // Drops the stale references behind the new end, so the list doesn't keep removed
        // components in memory.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>Drives Awake/OnEnable/Start/…/OnDestroy in the order game code relies on.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    internal readonly UpdateList updates = new();
    internal readonly UpdateList fixedUpdates = new();
    internal readonly UpdateList lateUpdates = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private bool _flushing;

    private static readonly Action<Component> s_update = c => c.CallUpdate();
    private static readonly Action<Component> s_fixed = c => c.CallFixedUpdate();
    private static readonly Action<Component> s_late = c => c.CallLateUpdate();

    public Lifecycle(Runtime rt) => _rt = rt;

    /// <summary>Raised when any object or component is destroyed (event bus cleanup listens).</summary>
    public event Action<EngineObject>? Destroyed;

    public void OnComponentAdded(Component c)
    {
        if (_rt.Templates.IsBuilding) return; // woken when the build finishes
        var go = c.gameObject;
        if (go.activeInHierarchy) Activate(c);
    }

    public void OnEnabledChanged(Component c)
    {
        var go = c.gameObject;
        // Nothing is lost by returning here: the enabled flag is read again when the component is
        // activated.
        if (!go.activeInHierarchy || !c.awoken) return;
        if (c.enabled) EnableNow(c); else DisableNow(c);
    }

    /// <summary>Runs Awake and OnEnable for every component of an active tree (after a build).</summary>
    public void WakeTree(GameObject root)
    {
        if (!root.activeInHierarchy) return;
        // Hooks may add or remove components and children: walk a snapshot, kept in pooled buffers so that
        // showing and hiding pooled objects allocates nothing.
        var comps = SnapshotComponents(root);
        try
        {
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                Activate(c);
            }
        }
        finally { Return(comps); }
        // Children follow their parent's components. One whose own flag is off returns at the
        // check above, with its subtree.
        if (root.transform.children.Count == 0) return;
        var kids = SnapshotChildren(root.transform);
        try
        {
            foreach (var child in kids) WakeTree(child.gameObject);
        }
        finally { Return(kids); }
    }

    public void PropagateActive(GameObject go, bool active)
    {
        if (active)
        {
            WakeTree(go);
            return;
        }
        var comps = SnapshotComponents(go);
        try
        {
            foreach (var c in comps) if (c.enabledEffective) DisableNow(c);
        }
        finally { Return(comps); }
        if (go.transform.children.Count == 0) return;
        var kids = SnapshotChildren(go.transform);
        try
        {
            // A child switched off by itself was already inactive, so its subtree has nothing to
            // disable.
            foreach (var child in kids)
                if (child.gameObject.activeSelf) PropagateActive(child.gameObject, false);
        }
        finally { Return(kids); }
    }

    // Snapshot buffers, one per nesting level of the walks above; they only grow.
    private readonly Stack<List<Component>> _componentBuffers = new();
    private readonly Stack<List<Transform>> _childBuffers = new();

    private List<Component> SnapshotComponents(GameObject go)
    {
        var list = _componentBuffers.Count > 0 ? _componentBuffers.Pop() : new List<Component>(8);
        list.AddRange(go.components);
        return list;
    }

    private List<Transform> SnapshotChildren(Transform t)
    {
        var list = _childBuffers.Count > 0 ? _childBuffers.Pop() : new List<Transform>(8);
        list.AddRange(t.children);
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        _componentBuffers.Push(list);
    }

    private void Return(List<Transform> list)
    {
        list.Clear();
        _childBuffers.Push(list);
    }

    private void Activate(Component c)
    {
        if (!c.awoken)
        {
            // Set before the call, so an Awake that leads back here isn't run twice. Awake runs
            // even if the component is disabled; only OnEnable needs the enabled flag.
            c.awoken = true;
            if (c.flags.Has(LifecycleMask.Awake)) Safe(c, LifecycleMask.Awake);
            // Awake may have destroyed the component or switched its object off.
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledEffective) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        if (c.enabledEffective || c.IsDestroyed) return;
        c.enabledEffective = true;
        if (c.flags.Has(LifecycleMask.OnEnable)) Safe(c, LifecycleMask.OnEnable);
        if (!c.enabledEffective) return; // disabled from inside OnEnable
        // A flag, not a list search: a pool filling thousands of objects in one frame stays linear.
        if (!c.started) { if (!c.startQueued) { c.startQueued = true; _pendingStart.Add(c); } }
        else Register(c);
    }

    private void DisableNow(Component c)
    {
        if (!c.enabledEffective) return;
        c.enabledEffective = false;
        // Updates and routines stop before OnDisable runs. A queued Start stays queued; the flush
        // skips it while the component is disabled.
        Unregister(c);
        _rt.Routines.StopAll(c);
        if (c.flags.Has(LifecycleMask.OnDisable)) Safe(c, LifecycleMask.OnDisable);
    }

    private void Register(Component c)
    {
        if (c.flags.Has(LifecycleMask.Update)) updates.Add(c, ref c.updateSlot);
        if (c.flags.Has(LifecycleMask.FixedUpdate)) fixedUpdates.Add(c, ref c.fixedSlot);
        if (c.flags.Has(LifecycleMask.LateUpdate)) lateUpdates.Add(c, ref c.lateSlot);
    }

    private void Unregister(Component c)
    {
        updates.Remove(ref c.updateSlot);
        fixedUpdates.Remove(ref c.fixedSlot);
        lateUpdates.Remove(ref c.lateSlot);
    }

    /// <summary>Calls Start on components enabled since the last flush, then lets them update.</summary>
    public void FlushStarts()
    {
        // A flush asked for from inside a Start returns at once; the outer loop picks up what was
        // queued.
        if (_flushing) return;
        _flushing = true;
        try
        {
            int guard = 0;
            // Components enabled by a Start land in the other list and get their turn in the next
            // round of this flush. After 64 rounds the rest wait for the next flush, so a chain of
            // Starts that keeps spawning can't hang the frame.
            while (_pendingStart.Count > 0 && guard++ < 64)
            {
                (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
                foreach (var c in _startBatch)
                {
                    // Cleared before the checks, so a component skipped as disabled can queue
                    // again when it is next enabled.
                    c.startQueued = false;
                    if (c.started || c.IsDestroyed || !c.enabledEffective) continue;
                    c.started = true;
                    if (c.flags.Has(LifecycleMask.Start)) Safe(c, LifecycleMask.Start);
                    // If Start disabled and re-enabled the component, it is registered already,
                    // and the slot check ignores this second add.
                    if (c.enabledEffective && !c.IsDestroyed) Register(c);
                }
                _startBatch.Clear();
            }
        }
        finally
        {
            _startBatch.Clear();
            _flushing = false;
        }
    }

    public void RunFixedUpdate() => fixedUpdates.Run(LifecycleMask.FixedUpdate, s_fixed);
    public void RunUpdate() => updates.Run(LifecycleMask.Update, s_update);
    public void RunLateUpdate() => lateUpdates.Run(LifecycleMask.LateUpdate, s_late);

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledEffective) DisableNow(c);
        if (c.awoken && c.flags.Has(LifecycleMask.OnDestroy)) Safe(c, LifecycleMask.OnDestroy);
        _rt.Routines.StopAll(c);
        Unregister(c);
        // Done before the destroyed mark, because equality treats destroyed objects as equal to
        // each other and Remove relies on it.
        if (c.startQueued) { _pendingStart.Remove(c); c.startQueued = false; }
        c.IsDestroyed = true;
        c.gameObject.components.Remove(c);
        PhysicsWorld.ColliderSettingsChanged();
        c.gameObject.CrowdObjectChanged();
        Destroyed?.Invoke(c);
    }

    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // OnDisable goes through the whole tree, parents first, before the first OnDestroy, which
        // then runs children first.
        if (go.activeInHierarchy) PropagateActive(go, false);
        DestroyTree(go);
        // Only the top of the tree is unlinked; objects below keep their links to each other.
        var t = go.transform;
        if (t.parent is not null)
        {
            var p = t.parent;
            p.children.Remove(t);
            p.RaiseHierarchyChanged();
        }
        else go.Scene?.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go)
    {
        // Copies are walked because OnDestroy hooks may change both lists.
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c.awoken && c.flags.Has(LifecycleMask.OnDestroy)) Safe(c, LifecycleMask.OnDestroy);
            _rt.Routines.StopAll(c);
            Unregister(c);
            if (c.startQueued) { _pendingStart.Remove(c); c.startQueued = false; }
            c.IsDestroyed = true;
            Destroyed?.Invoke(c);
        }
        go.IsDestroyed = true;
        Destroyed?.Invoke(go);
    }

    /// <summary>
    /// A hook that throws is logged and counts as having run, so the walk goes on and the hook
    /// isn't retried.
    /// </summary>
    private static void Safe(Component c, LifecycleMask what)
    {
        try
        {
            switch (what)
            {
                case LifecycleMask.Awake: c.CallAwake(); break;
                case LifecycleMask.OnEnable: c.CallOnEnable(); break;
                case LifecycleMask.Start: c.CallStart(); break;
                case LifecycleMask.OnDisable: c.CallOnDisable(); break;
                case LifecycleMask.OnDestroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{what} of {c.GetType().Name}"); }
    }
}
