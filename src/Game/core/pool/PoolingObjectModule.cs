/*
 * Keeps ready-made copies of one template and hands them out on request, as the game object or, in
 * the generic version, as its component of type T. Filling adds inactive copies to the list in
 * ObjectsData. Show scans that list from the start, reuses the first free entry and, when none is
 * free, copies the first live instance to grow the pool. There is no return call: an instance can
 * be taken again once IsFree accepts it. Waking a module replaces its list, so fills meant to last
 * must come after Awake.
 */
using System.Numerics;
using Engine;
using static Tessivar.Libraries.Modules.Pooling.PoolUtil;

namespace Tessivar.Libraries.Modules.Pooling;

/// <summary>
/// A component that owns one prewarmed pool of one template, outside <see cref="PoolingManager"/> and its
/// clearing at scene changes. Growth copies the first instance as it is at that moment.
/// </summary>
public class PoolingObjectModule : Component
{
    /// <summary>
    /// Shared by both module classes as the place for copies whose caller gave no position.
    /// </summary>
    internal static readonly Vector3 ParkingPosition = new(-1000, -1000, 0);

    private PoolingDataModel? _objectsData;

    public PoolingObjectModule() { }

    public PoolingObjectModule(int quantity, GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null) =>
        InitFirstData(quantity, obj, pos, quater, parent);

    public PoolingObjectModule(int quantity, string prefabName, Vector3 pos, Quaternion quater, Transform? parent = null) =>
        InitFirstData(quantity, prefabName, pos, quater, parent);

    public PoolingObjectModule(int quantity, string prefabName) : this(quantity, prefabName, ParkingPosition, Quaternion.Identity) { }

    public PoolingObjectModule(int quantity, GameObject obj) : this(quantity, obj, ParkingPosition, Quaternion.Identity) { }

    public PoolingDataModel ObjectsData
    {
        // Created on first use, because the filling constructors reach this getter before Awake
        // has assigned the field.
        get => _objectsData ??= new PoolingDataModel();
        set => _objectsData = value;
    }

    // A woken module starts empty: copies a constructor (or a cloned source) made are not its own.
    protected override void Awake() => _objectsData = new PoolingDataModel();

    /// <summary>
    /// Repeated calls add up: filling 3 and then 2 leaves 5 entries. A quantity of zero or less
    /// adds nothing. Copies are made without a parent, and Fill attaches them afterwards.
    /// </summary>
    public void InitFirstData(int quantity, GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null)
    {
        for (int n = 0; n < quantity; n++) Fill(Copy(obj, pos, quater, null), parent);
    }

    public void InitFirstData(int quantity, string prefabName, Vector3 pos, Quaternion quater, Transform? parent = null)
    {
        for (int n = 0; n < quantity; n++)
        {
            // Looked up again for each copy. The first failed load ends the fill, so a missing
            // template is logged once rather than once per copy, and copies already added stay in
            // the pool.
            var template = ModuleTemplates.Load(prefabName);
            if (template is null) return;
            Fill(Copy(template, pos, quater, null), parent);
        }
    }

    /// <summary>Fills one copy per completed load of the template at <paramref name="prefabName"/>.</summary>
    public async Task InitFirstDataAsyn(int quantity, string prefabName, Transform? parent = null)
    {
        for (int n = 0; n < quantity; n++)
        {
            // LoadAsync returns a finished task, so this await continues at once and the whole
            // fill has run before the caller gets its task back. An exception is still delivered
            // through that task.
            var template = await ModuleTemplates.LoadAsync(prefabName);
            if (template is null) return;
            Fill(Copy(template, ParkingPosition, Quaternion.Identity, null), parent);
        }
    }

    /// <summary>Fills every copy at once, then completes a frame later.</summary>
    public async Task InitFirstDataAsyn(int quantity, GameObject obj, Transform? parent = null)
    {
        InitFirstData(quantity, obj, ParkingPosition, Quaternion.Identity, parent);
        await EngineTask.NextFrame();
    }

    private void Fill(GameObject copy, Transform? parent)
    {
        // Listed in creation order, and list order is the order in which Show looks for a free
        // instance. A null parent leaves the copy unparented.
        ObjectsData.GObject.Add(copy);
        if (parent is not null) copy.transform.SetParent(parent, true);
        copy.SetActive(false);
    }

    public GameObject? Show(Vector3 pos, Transform? parent = null, bool isShowObject = true) =>
        Show(pos, Quaternion.Identity, parent, isShowObject);

    /// <summary>
    /// Null means that no entry was free and no live instance was left to copy, as in a module that
    /// was never filled.
    /// </summary>
    public GameObject? Show(Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true) =>
        FindObjectInActive(pos, quater, parent, isShowObject);

    private GameObject? FindObjectInActive(Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject)
    {
        var list = ObjectsData.GObject;
        // The lowest free index wins. With entry 0 busy and entries 1 and 2 free, entry 1 is
        // reused; with all three busy, the pool grows to four. Entries stay in the list while in
        // use, so the scan gets longer as the pool grows.
        for (int i = 0; i < list.Count; i++)
        {
            if (!IsFree(list[i])) continue;
            Reuse(list[i], pos, quater, parent, isShowObject);
            return list[i];
        }
        return AddObject(pos, quater, parent, isShowObject);
    }

    private GameObject? AddObject(Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject)
    {
        var source = ModuleTemplates.FirstLive(ObjectsData.GObject);
        if (source is null) return null; // the module keeps no template to grow from
        var copy = Copy(source, pos, quater, parent);
        // Set explicitly because the source may be an instance in use or a parked one, and the
        // caller's choice has to hold either way.
        copy.SetActive(isShowObject);
        ObjectsData.GObject.Add(copy);
        return copy;
    }
}

/// <summary>
/// <see cref="PoolingObjectModule"/> that also hands out each instance's component of type T. Once a copy
/// without a T is met, no component is looked up any more and every take returns null.
/// </summary>
public class PoolingObjectModule<T> : Component where T : class
{
    /// <summary>
    /// Holds two lists paired by index: Controller[i] is the component of GObject[i]. Both are only
    /// appended to here, so removing or reordering entries in one list alone would make Show return
    /// another instance's component.
    /// </summary>
    private PoolingDataModel<T>? _objectsData;
    /// <summary>
    /// Nothing in this class sets it back to false. Once it is true, Controller stops growing while
    /// GObject goes on.
    /// </summary>
    private bool _tIsNull;

    public PoolingObjectModule() { }

    public PoolingObjectModule(int quantity, GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null) =>
        InitFirstData(quantity, obj, pos, quater, parent);

    public PoolingObjectModule(int quantity, string prefabName, Vector3 pos, Quaternion quater, Transform? parent = null) =>
        InitFirstData(quantity, prefabName, pos, quater, parent);

    public PoolingObjectModule(int quantity, string prefabName)
        : this(quantity, prefabName, PoolingObjectModule.ParkingPosition, Quaternion.Identity) { }

    public PoolingObjectModule(int quantity, GameObject obj)
        : this(quantity, obj, PoolingObjectModule.ParkingPosition, Quaternion.Identity) { }

    public PoolingDataModel<T> ObjectsData
    {
        get => _objectsData ??= new PoolingDataModel<T>();
        set => _objectsData = value;
    }

    /// <summary>
    /// Both lists are replaced together, so index pairing starts again from zero.
    /// </summary>
    protected override void Awake() => _objectsData = new PoolingDataModel<T>();

    public void InitFirstData(int quantity, GameObject obj, Vector3 pos, Quaternion quater, Transform? parent = null)
    {
        for (int n = 0; n < quantity; n++) Fill(Copy(obj, pos, quater, null), parent);
    }

    public void InitFirstData(int quantity, string prefabName, Vector3 pos, Quaternion quater, Transform? parent = null)
    {
        for (int n = 0; n < quantity; n++)
        {
            var template = ModuleTemplates.Load(prefabName);
            if (template is null) return;
            Fill(Copy(template, pos, quater, null), parent);
        }
    }

    public async Task InitFirstDataAsyn(int quantity, string prefabName, Transform? parent = null)
    {
        for (int n = 0; n < quantity; n++)
        {
            var template = await ModuleTemplates.LoadAsync(prefabName);
            if (template is null) return;
            Fill(Copy(template, PoolingObjectModule.ParkingPosition, Quaternion.Identity, null), parent);
        }
    }

    public async Task InitFirstDataAsyn(int quantity, GameObject obj, Transform? parent = null)
    {
        InitFirstData(quantity, obj, PoolingObjectModule.ParkingPosition, Quaternion.Identity, parent);
        await EngineTask.NextFrame();
    }

    private void Fill(GameObject copy, Transform? parent)
    {
        var data = ObjectsData;
        data.GObject.Add(copy);
        if (parent is not null) copy.transform.SetParent(parent, true);
        if (!_tIsNull)
        {
            // Appended in the same call as the game object, which keeps the two indexes equal. If
            // the third copy has no T, Controller stays at two entries and later copies are added
            // without a lookup.
            var c = copy.GetComponent<T>();
            if (c is not null) data.Controller.Add(c); else _tIsNull = true;
        }
        copy.SetActive(false);
    }

    public T? Show(Vector3 pos, Transform? parent = null, bool isShowObject = true) =>
        Show(pos, Quaternion.Identity, parent, isShowObject);

    public T? Show(Vector3 pos, Quaternion quater, Transform? parent = null, bool isShowObject = true) =>
        FindObjectInActive(pos, quater, parent, isShowObject);

    private T? FindObjectInActive(Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject)
    {
        var data = ObjectsData;
        var list = data.GObject;
        for (int i = 0; i < list.Count; i++)
        {
            if (!IsFree(list[i])) continue;
            Reuse(list[i], pos, quater, parent, isShowObject);
            // The instance has already been placed by Reuse at this point, so a null result does
            // not mean that nothing was shown. The count test covers a Controller list shorter
            // than GObject, which is possible when data is assigned through ObjectsData.
            return _tIsNull || i >= data.Controller.Count ? null : data.Controller[i];
        }
        return AddObject(pos, quater, parent, isShowObject);
    }

    private T? AddObject(Vector3 pos, Quaternion quater, Transform? parent, bool isShowObject)
    {
        var data = ObjectsData;
        var source = ModuleTemplates.FirstLive(data.GObject);
        if (source is null) return null;
        var copy = Copy(source, pos, quater, parent);
        copy.SetActive(isShowObject);
        data.GObject.Add(copy);
        // The copy is already listed and has its active state, so the null returns from here on
        // still leave a larger pool behind. The earlier null, for lack of a live source, adds
        // nothing.
        if (_tIsNull) return null;
        var c = copy.GetComponent<T>();
        if (c is null) { _tIsNull = true; return null; }
        data.Controller.Add(c);
        return c;
    }
}

/// <summary>
/// Template loading and source selection shared by the plain and the generic module.
/// </summary>
internal static class ModuleTemplates
{
    public static GameObject? Load(string prefabName)
    {
        var t = Resources.Load<GameObject>(prefabName);
        if (t is null) Log.Error($"Pool module: no template at '{prefabName}'");
        return t;
    }

    // Templates are built in code, so a load is complete at once; the fill then goes on without yielding.
    public static Task<GameObject?> LoadAsync(string prefabName) => Task.FromResult(Load(prefabName));

    /// <summary>
    /// Skips entries that IsGone reports, so growth still works after the earliest instances are
    /// destroyed. An empty list gives null.
    /// </summary>
    public static GameObject? FirstLive(List<GameObject> list)
    {
        foreach (var g in list)
            if (!IsGone(g)) return g;
        return null;
    }
}
