using System.Numerics;

namespace Engine.UI;

/// <summary>A row of a <see cref="RecyclingListView"/>; the same row object is rebound to other indexes.</summary>
public sealed class ListViewItem : Component
{
    /// <summary>The index the row shows now.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>Name of the template the row was made from.</summary>
    public string ItemName { get; internal set; } = "";

    /// <summary>Free for the screen: set it after the row's one-time set-up has run.</summary>
    public bool IsInitHandlerCalled { get; set; }

    public object? UserObjectData { get; set; }
    public int UserIntData { get; set; }

    public RecyclingListView? ParentListView { get; internal set; }

    public RectTransform rectTransform => (RectTransform)transform;
}

/// <summary>
/// A scroll view's list that keeps only the rows in view plus a margin alive. The screen gives a
/// count and a row provider (list view, index) → row, which takes a row with
/// <see cref="NewListViewItem"/> and fills it; rows that scroll out are reused for rows that
/// scroll in. Rows are laid out at a fixed stride along the scroll axis. Optionally the list comes
/// to rest with its nearest item at the centre of the view.
/// </summary>
public sealed class RecyclingListView : Component
{
    [NonSerialized] private readonly List<ListViewItem> _shown = new(16);
    [NonSerialized] private readonly List<ListViewItem> _recycled = new(16);
    [NonSerialized] private readonly Dictionary<string, List<ListViewItem>> _pool = new(StringComparer.Ordinal);
    [NonSerialized] private Func<RecyclingListView, int, ListViewItem?>? _provider;
    [NonSerialized] private int _count;
    [NonSerialized] private bool _initialized, _dirty;
    [NonSerialized] private int _bindingIndex = -1;
    [NonSerialized] private float _lastOffset = float.NaN, _lastViewLength = float.NaN;
    [NonSerialized] private int _created;
    [NonSerialized] private int _snapTarget = -1;
    [NonSerialized] private int _nearest = -1;
    [NonSerialized] private bool _snapping;

    /// <summary>Row templates (looked up by object name); the content's children when left empty.</summary>
    public readonly List<GameObject> itemTemplates = new();

    public ScrollRect? scrollRect { get; set; }
    public float itemSpacing { get; set; }
    public float paddingStart { get; set; }
    public float paddingEnd { get; set; }
    /// <summary>Row length along the scroll axis; the first template's when zero or less.</summary>
    public float itemSize { get; set; }
    /// <summary>Rows kept alive beyond each edge of the view.</summary>
    public int extraItems { get; set; } = 1;

    public bool ItemSnapEnable { get; set; }
    /// <summary>Approach rate of the snap, per second.</summary>
    public float snapSpeed { get; set; } = 12f;
    /// <summary>Below this scroll speed (units per second) the list starts snapping.</summary>
    public float snapStartSpeed { get; set; } = 200f;

    /// <summary>Raised when the item nearest the view's centre changes.</summary>
    public event Action<RecyclingListView, ListViewItem>? SnapNearestChanged;

    /// <summary>Raised when a snap has come to rest on an item.</summary>
    public event Action<RecyclingListView, ListViewItem>? SnapFinished;

    public int ItemTotalCount => _count;
    public int ShownItemCount => _shown.Count;
    public bool IsVertical => scrollRect?.vertical ?? true;
    public int CurSnapNearItemIndex => _nearest;

    /// <summary>Row objects made so far (shown and pooled).</summary>
    public int CreatedItemCount => _created;

    public ListViewItem GetShownItemByIndex(int i) => _shown[i];

    public ListViewItem? GetShownItemByItemIndex(int itemIndex)
    {
        for (int i = 0; i < _shown.Count; i++) if (_shown[i].ItemIndex == itemIndex) return _shown[i];
        return null;
    }

    private RectTransform? Content => scrollRect?.content;
    private RectTransform? View => scrollRect is null ? null : scrollRect.viewport ?? (RectTransform)scrollRect.transform;

    public void InitListView(int count, Func<RecyclingListView, int, ListViewItem?> onGetItemByIndex)
    {
        scrollRect ??= gameObject.GetComponent<ScrollRect>();
        if (scrollRect?.content is null)
        {
            Log.Error($"List view '{name}' has no scroll view with a content rect");
            return;
        }
        _provider = onGetItemByIndex;
        var content = scrollRect.content;
        if (itemTemplates.Count == 0)
            for (int i = 0; i < content.childCount; i++) itemTemplates.Add(content.GetChild(i).gameObject);
        foreach (var t in itemTemplates) if (t.activeSelf && t.transform.IsChildOf(content)) t.SetActive(false);
        // Rows hang from the start edge of the content.
        if (IsVertical) content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, content.sizeDelta.Y));
        else content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(content.sizeDelta.X, 0));
        _initialized = true;
        scrollRect.onValueChanged.RemoveListener(OnScrolled);
        scrollRect.onValueChanged.AddListener(OnScrolled);
        SetListItemCount(count, resetPos: true);
    }

    private void OnScrolled(Vector2 _) => UpdateShown(false);

    /// <summary>Changes the row count; rows in view are rebound.</summary>
    public void SetListItemCount(int count, bool resetPos = true)
    {
        if (!_initialized) return;
        _count = Math.Max(0, count);
        var content = Content!;
        float len = _count == 0 ? 0 : paddingStart + _count * Stride() - itemSpacing + paddingEnd;
        content.SetSizeWithCurrentAnchors(IsVertical ? Axis.Vertical : Axis.Horizontal, len);
        if (resetPos)
        {
            content.anchoredPosition = Vector2.Zero;
            scrollRect!.StopMovement();
        }
        else ClampScroll();
        RecycleAll();
        UpdateShown(true);
    }

    /// <summary>Rebinds every row in view (after the data changed).</summary>
    public void RefreshAllShownItem()
    {
        if (!_initialized) return;
        RecycleAll();
        UpdateShown(true);
    }

    public void RefreshItemByItemIndex(int itemIndex)
    {
        var item = GetShownItemByItemIndex(itemIndex);
        if (item is null || _provider is null) return;
        _shown.Remove(item);
        _recycled.Add(item);
        Bind(itemIndex);
        ReleaseRecycled();
    }

    /// <summary>Scrolls so that the item's leading edge sits offset units inside the view's start edge.</summary>
    public void MovePanelToItemIndex(int itemIndex, float offset = 0f)
    {
        if (!_initialized || _count == 0) return;
        itemIndex = Math.Clamp(itemIndex, 0, _count - 1);
        SetScrolled(paddingStart + itemIndex * Stride() - offset);
        scrollRect!.StopMovement();
        _snapping = false;
        UpdateShown(true);
    }

    /// <summary>Snaps (animated) to the item, even when snapping is off.</summary>
    public void SetSnapTargetItemIndex(int itemIndex)
    {
        if (!_initialized || _count == 0) return;
        _snapTarget = Math.Clamp(itemIndex, 0, _count - 1);
        _snapping = true;
        scrollRect!.StopMovement();
    }

    /// <summary>Takes a row of the named template: a row leaving the view, a pooled one, or a new copy.</summary>
    public ListViewItem NewListViewItem(string templateName)
    {
        ListViewItem? item = null;
        int pick = -1;
        for (int i = 0; i < _recycled.Count; i++)
        {
            if (_recycled[i].ItemName != templateName) continue;
            if (pick < 0) pick = i;
            if (_recycled[i].ItemIndex == _bindingIndex) { pick = i; break; }
        }
        if (pick >= 0)
        {
            item = _recycled[pick];
            _recycled.RemoveAt(pick);
        }
        else if (_pool.TryGetValue(templateName, out var pooled) && pooled.Count > 0)
        {
            item = pooled[^1];
            pooled.RemoveAt(pooled.Count - 1);
            item.gameObject.SetActive(true);
        }
        else
        {
            GameObject? template = null;
            foreach (var t in itemTemplates) if (t.name == templateName) { template = t; break; }
            if (template is null) throw new ArgumentException($"List view '{name}' has no template '{templateName}'", nameof(templateName));
            var go = Instantiate(template, Content!);
            go.name = templateName;
            item = go.GetComponent<ListViewItem>() ?? go.AddComponent<ListViewItem>();
            item.ItemName = templateName;
            item.ParentListView = this;
            _created++;
            go.SetActive(true);
        }
        return item;
    }

    private float Stride()
    {
        float size = itemSize;
        if (size <= 0 && itemTemplates.Count > 0 && itemTemplates[0].transform is RectTransform rt)
            size = IsVertical ? rt.size.Y : rt.size.X;
        return MathF.Max(1f, size) + itemSpacing;
    }

    // Distance the content has scrolled past the view's start edge, and the view's length.
    private float Scrolled(out float viewLength)
    {
        var content = Content!;
        var view = View!;
        var vr = view.rect;
        var cr = content.rect;
        if (IsVertical)
        {
            var top = view.InverseTransformPoint(content.TransformPoint(new Vector3(0, cr.yMax, 0))).Y;
            viewLength = vr.height;
            return top - vr.yMax;
        }
        var left = view.InverseTransformPoint(content.TransformPoint(new Vector3(cr.xMin, 0, 0))).X;
        viewLength = vr.width;
        return vr.xMin - left;
    }

    private void SetScrolled(float value)
    {
        var content = Content!;
        float now = Scrolled(out float viewLength);
        float max = MathF.Max(0, (IsVertical ? content.size.Y : content.size.X) - viewLength);
        value = Math.Clamp(value, 0, max);
        var p = content.anchoredPosition;
        if (IsVertical) p.Y += value - now; else p.X -= value - now;
        content.anchoredPosition = p;
    }

    private void ClampScroll()
    {
        float now = Scrolled(out _);
        SetScrolled(now);
    }

    private void RecycleAll()
    {
        for (int i = 0; i < _shown.Count; i++) _recycled.Add(_shown[i]);
        _shown.Clear();
    }

    private void UpdateShown(bool force)
    {
        if (!_initialized || _provider is null || scrollRect is null || scrollRect.content is null) return;
        float offset = Scrolled(out float viewLength);
        if (!force && !_dirty && offset == _lastOffset && viewLength == _lastViewLength) return;
        _dirty = false;
        _lastOffset = offset;
        _lastViewLength = viewLength;

        // A window of a fixed number of rows slides along the list, so a row leaving one edge is
        // the row that enters the other: no row is hidden or shown while scrolling.
        float stride = Stride();
        int window = (int)MathF.Ceiling(MathF.Max(0, viewLength) / stride) + 1 + 2 * Math.Max(0, extraItems);
        window = Math.Min(window, _count);
        int first = (int)MathF.Floor((offset - paddingStart) / stride) - extraItems;
        first = Math.Clamp(first, 0, Math.Max(0, _count - window));
        int last = first + window - 1;

        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var it = _shown[i];
            if (it.IsDestroyed) { _shown.RemoveAt(i); continue; }
            if (it.ItemIndex < first || it.ItemIndex > last)
            {
                _shown.RemoveAt(i);
                _recycled.Add(it);
            }
        }
        for (int index = first; index <= last; index++)
            if (!IsShown(index)) Bind(index);
        ReleaseRecycled();
    }

    private bool IsShown(int index)
    {
        for (int i = 0; i < _shown.Count; i++) if (_shown[i].ItemIndex == index) return true;
        return false;
    }

    private void Bind(int index)
    {
        _bindingIndex = index;
        ListViewItem? item;
        try { item = _provider!(this, index); }
        catch (Exception e)
        {
            Log.Exception(e, $"list view '{name}' row {index}");
            item = null;
        }
        finally { _bindingIndex = -1; }
        if (item is null || item.IsDestroyed) return;
        item.ItemIndex = index;
        Place(item, index);
        int at = _shown.Count;
        while (at > 0 && _shown[at - 1].ItemIndex > index) at--;
        _shown.Insert(at, item);
    }

    private void Place(ListViewItem item, int index)
    {
        var rt = item.rectTransform;
        float pos = paddingStart + index * Stride();
        if (IsVertical)
            rt.Set(new Vector2(rt.anchorMin.X, 1), new Vector2(rt.anchorMax.X, 1), new Vector2(rt.pivot.X, 1), new Vector2(rt.anchoredPosition.X, -pos), rt.sizeDelta);
        else
            rt.Set(new Vector2(0, rt.anchorMin.Y), new Vector2(0, rt.anchorMax.Y), new Vector2(0, rt.pivot.Y), new Vector2(pos, rt.anchoredPosition.Y), rt.sizeDelta);
    }

    // Rows not taken back this pass go to the pool, hidden.
    private void ReleaseRecycled()
    {
        for (int i = 0; i < _recycled.Count; i++)
        {
            var it = _recycled[i];
            if (it.IsDestroyed) continue;
            if (!_pool.TryGetValue(it.ItemName, out var list)) _pool[it.ItemName] = list = new List<ListViewItem>(4);
            it.ItemIndex = -1;
            list.Add(it);
            it.gameObject.SetActive(false);
        }
        _recycled.Clear();
    }

    protected override void OnEnable()
    {
        // Showing the list again redraws its rows.
        if (_initialized) RefreshAllShownItem();
    }

    protected override void LateUpdate()
    {
        if (!_initialized || scrollRect is null) return;
        UpdateShown(false);
        UpdateSnap(Time.unscaledDeltaTime);
    }

    private void UpdateSnap(float dt)
    {
        if (_count == 0) return;
        float stride = Stride();
        float offset = Scrolled(out float viewLength);
        float centre = offset + viewLength * 0.5f;
        int near = Math.Clamp((int)MathF.Floor((centre - paddingStart + itemSpacing * 0.5f) / stride), 0, _count - 1);
        if (near != _nearest)
        {
            _nearest = near;
            if (GetShownItemByItemIndex(near) is { } item) SnapNearestChanged?.Invoke(this, item);
        }
        if (!ItemSnapEnable && !_snapping) return;
        if (scrollRect!.isDragging) { _snapping = false; _snapTarget = -1; _restingOn = -1; return; }
        var v = scrollRect.velocity;
        float speed = MathF.Abs(IsVertical ? v.Y : v.X);
        if (!_snapping)
        {
            if (speed > snapStartSpeed) { _restingOn = -1; return; }
            if (_restingOn == near && MathF.Abs(SnapOffset(near, viewLength) - offset) < 0.5f) return;
            _snapTarget = near;
            _snapping = true;
        }
        scrollRect.StopMovement();
        int target = _snapTarget >= 0 ? _snapTarget : near;
        float desired = SnapOffset(target, viewLength);
        float diff = desired - offset;
        if (MathF.Abs(diff) < 0.5f)
        {
            if (diff != 0) SetScrolled(desired);
            _snapping = false;
            _snapTarget = -1;
            _restingOn = target;
            UpdateShown(false);
            if (GetShownItemByItemIndex(target) is { } done) SnapFinished?.Invoke(this, done);
            return;
        }
        SetScrolled(offset + diff * MathF.Min(1f, dt * snapSpeed));
        UpdateShown(false);
    }

    // Scroll distance that centres the item in the view, kept inside the scrollable range.
    private float SnapOffset(int index, float viewLength)
    {
        float stride = Stride();
        float itemCentre = paddingStart + index * stride + (stride - itemSpacing) * 0.5f;
        float max = MathF.Max(0, (IsVertical ? Content!.size.Y : Content!.size.X) - viewLength);
        return Math.Clamp(itemCentre - viewLength * 0.5f, 0, max);
    }

    [NonSerialized] private int _restingOn = -1;
}
