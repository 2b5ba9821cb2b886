using System.Numerics;
using Engine;
using Game.Core;
using static Tessivar.Libraries.Modules.Pooling.PoolUtil;

namespace Tessivar.Libraries.Modules.Pooling;

/// <summary>
/// Pools keyed by template object. A take reuses the first free instance (own active flag off) in
/// creation order (found through <see cref="FreeSlots"/>, not a walk), else grows by one; callers give an
/// instance back by hiding it. Three kinds of pool (plain, typed, list-kept) live side by side and never share instances. All are forgotten by
/// <see cref="ClearCache"/>, which the scene change calls.
/// </summary>
public sealed class PoolingManager : Singleton<PoolingManager>
{
    // Keyed by identity: two templates with equal names have two pools.
    private readonly Dictionary<GameObject, PoolingDataModel> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, object> _poolsT = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, object> _poolsListT = new(ReferenceEqualityComparer.Instance);

    // ---------------- plain pool ----------------

    public GameObject Show(GameObject obj, Vector3 pos, Transform? parent = null, bool isShowObject = true) =>
        Show(obj, pos, Quaternion.Identity, parent, isShowObject);

    public GameObject Show(GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true) =>
        Take(obj, pos, quater, parent, isShowObject, out _);

    /// <summary>The same take as <see cref="Show(GameObject, Vector3, Transform?, bool)"/>; returns the instance only when this take created it.</summary>
    public GameObject? ShowReturnNew(GameObject obj, Vector3 pos, Transform? parent = null, bool isShowObject = true)
    {
        var go = Take(obj, pos, Quaternion.Identity, parent, isShowObject, out bool created);
        return created ? go : null;
    }

    // Past cap instances with none free, the instances are shown again in turn instead of the pool growing.
    private GameObject Take(GameObject obj, Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject, out bool created, int cap = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(obj);
        created = true;
        if (!_pools.TryGetValue(obj, out var rec) || rec.GObject.Count == 0 || IsGone(rec.GObject[0]))
        {
            _pools.Remove(obj); // a stale pool is forgotten, its other instances left as they are
            return InitData(obj, pos, quater, parent, isShowObject);
        }
        int i = rec.Free.FindFree();
        if (i >= 0)
        {
            created = false;
            var go = rec.GObject[i];
            Reuse(go, pos, quater, parent, isShowObject);
            rec.Free.Took(i);
            return go;
        }
        if (rec.GObject.Count >= cap && Reshow(rec, pos, quater, parent, isShowObject) is { } again)
        {
            created = false;
            return again;
        }
        return AddObject(rec, pos, quater, parent, isShowObject);
    }

    /// <summary>
    /// <see cref="Show(GameObject, Vector3, Transform?, bool)"/> for a pool kept to <paramref name="cap"/> instances: with
    /// none free and the cap reached, the instances are shown again in turn (in creation order, round and round), each
    /// hidden first so that its show starts over.
    /// </summary>
    public GameObject ShowCapped(GameObject obj, Vector3 pos, int cap) => Take(obj, pos, Quaternion.Identity, null, true, out _, cap);

    // The next live instance in turn, hidden first so that its show starts over; none when all are gone.
    private static GameObject? Reshow(PoolingDataModel rec, Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject)
    {
        var list = rec.GObject;
        if (rec.NextReshown >= list.Count) rec.NextReshown = 0;
        for (int tries = 0; tries < list.Count; tries++)
        {
            var go = list[rec.NextReshown];
            rec.NextReshown = (rec.NextReshown + 1) % list.Count;
            if (IsGone(go)) continue;
            // The hide queues it as free; the next take's look drops that entry, as it finds it shown.
            go.SetActive(false);
            Reuse(go, pos, quater, parent, isShowObject);
            return go;
        }
        return null;
    }

    // Growth copies the first instance as it is now, not the template.
    private static GameObject AddObject(PoolingDataModel rec, Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject)
    {
        var copy = Copy(rec.GObject[0], pos, quater, parent);
        copy.SetActive(isShowObject);
        rec.GObject.Add(copy);
        return copy;
    }

    /// <summary>Creates the plain pool of a template that has none, with one instance.</summary>
    /// <exception cref="ArgumentException">The template already has a plain pool.</exception>
    public GameObject InitData(GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true)
    {
        var rec = new PoolingDataModel();
        _pools.Add(obj, rec);
        var copy = Copy(obj, pos, quater, parent);
        copy.SetActive(isShowObject);
        rec.GObject.Add(copy);
        Place(rec.GObject[0], pos, quater, parent);
        return copy;
    }

    /// <summary>Creates the plain pool of a template filled with hidden instances.</summary>
    /// <exception cref="ArgumentException">The template already has a plain pool.</exception>
    public void InitFirstData<T>(int quantity, GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null)
    {
        var rec = new PoolingDataModel();
        _pools.Add(obj, rec);
        for (int n = 0; n < quantity; n++)
        {
            var copy = Copy(obj, pos, quater, null);
            rec.GObject.Add(copy);
            Place(copy, pos, quater, parent);
            copy.SetActive(false);
        }
    }

    public void HideAll(GameObject obj)
    {
        if (!_pools.TryGetValue(obj, out var rec)) return;
        if (HideOrDropStale(rec.GObject)) _pools.Remove(obj);
    }

    public void ClearNull(GameObject obj)
    {
        if (_pools.TryGetValue(obj, out var rec)) rec.GObject.RemoveAll(static g => IsGone(g));
    }

    // ---------------- typed pool ----------------

    public T? Show<T>(GameObject obj, Vector3 pos, Transform? parent = null, bool isShowObject = true, Action? actionIfNew = null) where T : class =>
        Show<T>(obj, pos, Quaternion.Identity, parent, isShowObject, actionIfNew);

    public T? Show<T>(GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true, Action? actionIfNew = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var rec = TypedRecord<T>(obj);
        if (rec is null || rec.GObject.Count == 0 || IsGone(rec.GObject[0]))
        {
            _poolsT.Remove(obj);
            return InitData<T>(obj, pos, quater, parent, isShowObject, actionIfNew);
        }
        int i = rec.Free.FindFree();
        if (i >= 0)
        {
            Reuse(rec.GObject[i], pos, quater, parent, isShowObject);
            rec.Free.Took(i);
            return i < rec.Controller.Count ? rec.Controller[i] : null;
        }
        return AddObject(obj, rec, pos, quater, parent, isShowObject, actionIfNew);
    }

    // Typed growth copies the template.
    private static T? AddObject<T>(GameObject obj, PoolingDataModel<T> rec, Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject, Action? actionIfNew) where T : class
    {
        var copy = Copy(obj, pos, quater, parent);
        copy.SetActive(isShowObject);
        rec.GObject.Add(copy);
        var c = copy.GetComponent<T>();
        if (c is null) return null;
        rec.Controller.Add(c);
        actionIfNew?.Invoke();
        return c;
    }

    /// <summary>
    /// Fills the typed pool of <paramref name="obj"/> with hidden copies until it holds <paramref name="count"/>
    /// instances (made when it has none), so that takes up to that many at once copy nothing.
    /// </summary>
    public void Reserve<T>(GameObject obj, int count) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (count <= 0) return;
        var rec = TypedRecord<T>(obj);
        if (rec is null || rec.GObject.Count == 0 || IsGone(rec.GObject[0]))
        {
            _poolsT.Remove(obj);
            InitData<T>(obj, Vector3.Zero, Quaternion.Identity, null, false);
            rec = TypedRecord<T>(obj)!;
        }
        while (rec.GObject.Count < count) AddObject(obj, rec, Vector3.Zero, Quaternion.Identity, null, false, null);
    }

    /// <summary>The typed pool's own instance list (not a copy), or null when the template has none.</summary>
    public List<GameObject>? GetListObject<T>(GameObject obj) where T : class => TypedRecord<T>(obj)?.GObject;

    /// <summary>A take from the typed pool that also tells whether it created the instance.</summary>
    public PoolingDataModelDetail<T> ShowReturnDetail<T>(GameObject obj, Vector3 pos, Transform? parent = null, bool isShowObject = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var quater = Quaternion.Identity;
        var rec = TypedRecord<T>(obj);
        if (rec is null || rec.GObject.Count == 0 || IsGone(rec.GObject[0]))
        {
            _poolsT.Remove(obj);
            InitData<T>(obj, pos, quater, parent, isShowObject);
            rec = TypedRecord<T>(obj)!;
            return new PoolingDataModelDetail<T>
            {
                GObject = rec.GObject[0],
                Controller = rec.Controller.Count > 0 ? rec.Controller[0] : null,
                IsNewCreate = true,
            };
        }
        int i = rec.Free.FindFree();
        if (i >= 0)
        {
            Reuse(rec.GObject[i], pos, quater, parent, isShowObject);
            rec.Free.Took(i);
            return new PoolingDataModelDetail<T>
            {
                GObject = rec.GObject[i],
                Controller = i < rec.Controller.Count ? rec.Controller[i] : null,
                IsNewCreate = false,
            };
        }
        return AddObjectReturnDetail(rec, pos, quater, parent, isShowObject);
    }

    // The detail growth copies the first instance, like the plain kind.
    private static PoolingDataModelDetail<T> AddObjectReturnDetail<T>(PoolingDataModel<T> rec, Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject) where T : class
    {
        var copy = Copy(rec.GObject[0], pos, quater, parent);
        copy.SetActive(isShowObject);
        rec.GObject.Add(copy);
        var c = copy.GetComponent<T>();
        if (c is not null) rec.Controller.Add(c);
        return new PoolingDataModelDetail<T> { GObject = copy, Controller = c, IsNewCreate = true };
    }

    /// <summary>Creates the typed pool of a template with one instance and returns its component.</summary>
    /// <exception cref="ArgumentException">The template already has a typed pool.</exception>
    public T? InitData<T>(GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true, Action? actionIfNew = null) where T : class
    {
        var rec = new PoolingDataModel<T>();
        _poolsT.Add(obj, rec);
        var copy = Copy(obj, pos, quater, parent);
        copy.SetActive(isShowObject);
        rec.GObject.Add(copy);
        Place(rec.GObject[0], pos, quater, parent);
        var c = copy.GetComponent<T>();
        if (c is not null) rec.Controller.Add(c);
        actionIfNew?.Invoke();
        return rec.Controller.Count > 0 ? rec.Controller[0] : null;
    }

    public void HideAll<T>(GameObject obj) where T : class
    {
        var rec = TypedRecord<T>(obj);
        if (rec is not null && HideOrDropStale(rec.GObject)) _poolsT.Remove(obj);
    }

    public void ClearNull<T>(GameObject obj) where T : class
    {
        var rec = TypedRecord<T>(obj);
        if (rec is null) return;
        rec.GObject.RemoveAll(static g => IsGone(g));
        rec.Controller.RemoveAll(static c => IsGone(c));
    }

    /// <exception cref="InvalidCastException">The template's typed pool was made for another component type.</exception>
    private PoolingDataModel<T>? TypedRecord<T>(GameObject obj) where T : class =>
        _poolsT.TryGetValue(obj, out var o) ? (PoolingDataModel<T>)o : null;

    // ---------------- list-kept pool ----------------

    public PoolingDataModelList<T> ShowLst<T>(GameObject obj, Vector3 pos, Transform? parent = null, bool isShowObject = true) where T : class =>
        ShowLst<T>(obj, pos, Quaternion.Identity, parent, isShowObject);

    public PoolingDataModelList<T> ShowLst<T>(GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var list = ListRecord<T>(obj);
        if (list is null || list.Count == 0 || IsGone(list[0].GObject))
        {
            _poolsListT.Remove(obj);
            return InitDataList<T>(obj, pos, quater, parent, isShowObject);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!IsFree(e.GObject)) continue;
            Reuse(e.GObject, pos, quater, parent, isShowObject);
            e.IsNewCreate = !e.HandedOut;
            e.HandedOut = true;
            return e;
        }
        var copy = Copy(obj, pos, quater, parent);
        copy.SetActive(isShowObject);
        var entry = new PoolingDataModelList<T> { GObject = copy, Controller = copy.GetComponent<T>(), IsNewCreate = true };
        list.Add(entry);
        return entry;
    }

    /// <summary>Creates the list-kept pool of a template with one entry.</summary>
    /// <exception cref="ArgumentException">The template already has a list-kept pool.</exception>
    public PoolingDataModelList<T> InitDataList<T>(GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true) where T : class
    {
        var list = new List<PoolingDataModelList<T>>();
        _poolsListT.Add(obj, list);
        var copy = Copy(obj, pos, quater, parent);
        copy.SetActive(isShowObject);
        var entry = new PoolingDataModelList<T> { GObject = copy, Controller = copy.GetComponent<T>(), IsNewCreate = true };
        list.Add(entry);
        Place(copy, pos, quater, parent);
        return entry;
    }

    /// <summary>
    /// Fills the list-kept pool of <paramref name="obj"/> with hidden copies until it holds <paramref name="count"/>
    /// entries, so that takes up to that many at once copy nothing. A reserved entry reads as new
    /// (<see cref="PoolingDataModelList{T}.IsNewCreate"/>) on the first take that hands it out, as a copy made by
    /// that take would.
    /// </summary>
    public void ReserveLst<T>(GameObject obj, int count) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (count <= 0) return;
        var list = ListRecord<T>(obj);
        if (list is null || list.Count == 0 || IsGone(list[0].GObject))
        {
            _poolsListT.Remove(obj);
            _poolsListT.Add(obj, list = new List<PoolingDataModelList<T>>());
        }
        while (list.Count < count)
        {
            var copy = Copy(obj, Vector3.Zero, Quaternion.Identity, null);
            copy.SetActive(false);
            list.Add(new PoolingDataModelList<T> { GObject = copy, Controller = copy.GetComponent<T>(), HandedOut = false });
        }
    }

    /// <summary>The entries of the list-kept pool of <paramref name="obj"/> (0 when it has none).</summary>
    public int CountLst<T>(GameObject obj) where T : class => ListRecord<T>(obj)?.Count ?? 0;

    public void HideAllLst<T>(GameObject obj) where T : class
    {
        var list = ListRecord<T>(obj);
        if (list is null || list.Count == 0) return;
        if (IsGone(list[0].GObject)) { _poolsListT.Remove(obj); return; }
        foreach (var e in list)
            if (!IsGone(e.GObject)) e.GObject.SetActive(false);
    }

    public void ClearNullLst<T>(GameObject obj) where T : class => ListRecord<T>(obj)?.RemoveAll(static e => IsGone(e.GObject));

    /// <summary>Destroys every instance of the list-kept pool and forgets the pool.</summary>
    public void DestroyLst<T>(GameObject obj) where T : class
    {
        var list = ListRecord<T>(obj);
        if (list is null) return;
        foreach (var e in list) Destroy(e.GObject);
        _poolsListT.Remove(obj);
    }

    /// <exception cref="InvalidCastException">The template's list-kept pool was made for another component type.</exception>
    private List<PoolingDataModelList<T>>? ListRecord<T>(GameObject obj) where T : class =>
        _poolsListT.TryGetValue(obj, out var o) ? (List<PoolingDataModelList<T>>)o : null;

    // ---------------- whole manager ----------------

    /// <summary>Forgets every pool. Instances are neither hidden nor destroyed.</summary>
    public void ClearCache()
    {
        _pools.Clear();
        _poolsT.Clear();
        _poolsListT.Clear();
    }

    /// <summary>Same as <see cref="ClearCache"/>; both arguments are ignored.</summary>
    public void OnLoadScene(Scene? scene, LoadSceneMode mode) => ClearCache();

    /// <summary>An unpooled copy at the world origin, named exactly as the template.</summary>
    public static T? Instantiate<T>(GameObject obj, Transform? parent = null, bool isShowObject = true) where T : class =>
        Instantiate<T>(obj, Vector3.Zero, parent, isShowObject);

    /// <summary>An unpooled copy; with <paramref name="isUI"/> the position counts from the parent.</summary>
    public static T? Instantiate<T>(GameObject obj, Vector3 pos, Transform? parent = null, bool isShowObject = true, bool isUI = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var copy = Copy(obj, pos, Quaternion.Identity, parent);
        copy.name = obj.name;
        copy.SetActive(isShowObject);
        if (parent is not null) copy.transform.SetParent(parent, true);
        if (isUI) copy.transform.localPosition = pos;
        return copy.GetComponent<T>();
    }

    // ---------------- shared steps ----------------

    // Sets the pose again after creation; it leaves the copy where the copy already is.
    private static void Place(GameObject go, Vector3 pos, Quaternion quater, Transform? parent)
    {
        var t = go.transform;
        t.position = pos;
        t.angle = ZAngle(quater);
        if (parent is not null) t.SetParent(parent, true);
    }

    /// <summary>Hides every live instance; true when the pool is stale (first instance gone) and must be dropped.</summary>
    private static bool HideOrDropStale(List<GameObject> list)
    {
        if (list.Count == 0) return false;
        if (IsGone(list[0])) return true;
        foreach (var g in list)
            if (!IsGone(g)) g.SetActive(false);
        return false;
    }
}
