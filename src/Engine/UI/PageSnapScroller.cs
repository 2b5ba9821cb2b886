using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A horizontal carousel: each child of the scroll view's content is one page the width of the
/// view. A drag past <see cref="pageTurnFraction"/> of a page, or a quick flick, turns one page in
/// the drag's direction; anything less springs back. The content eases to the page on unscaled time.
/// </summary>
public sealed class PageSnapScroller : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NonSerialized] private int _page;
    [NonSerialized] private float _dragStartX, _dragSpeed;
    [NonSerialized] private bool _moving;
    [NonSerialized] private int _laidOutCount = -1;
    [NonSerialized] private float _laidOutWidth = -1;

    public readonly UIEvent<int> onPageChanged = new();

    public ScrollRect? scrollRect { get; set; }
    public float pageTurnFraction { get; set; } = 0.2f;
    /// <summary>Release speed (units per second) that turns a page whatever the distance.</summary>
    public float flickSpeed { get; set; } = 800f;
    public float snapSpeed { get; set; } = 12f;

    public int CurrentPage => _page;
    public int PageCount => Content?.childCount ?? 0;

    private RectTransform? Content => scrollRect?.content;
    private RectTransform View => scrollRect!.viewport ?? (RectTransform)scrollRect.transform;
    private float PageWidth => scrollRect is null ? 0 : View.rect.width;

    protected override void Awake()
    {
        scrollRect ??= gameObject.GetComponent<ScrollRect>();
        if (scrollRect is null) { Log.Error($"Page scroller '{name}' needs a scroll view"); return; }
        scrollRect.horizontal = true;
        scrollRect.vertical = false;
        scrollRect.inertia = false;
    }

    protected override void OnEnable() => Layout();

    /// <summary>Places the pages side by side and sizes the content; called when pages change.</summary>
    public void Layout()
    {
        var content = Content;
        if (content is null) return;
        float w = PageWidth;
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), content.anchoredPosition, new Vector2(w * content.childCount, 0));
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i) is RectTransform page)
                page.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(i * w, 0), new Vector2(w, 0));
        _laidOutCount = content.childCount;
        _laidOutWidth = w;
        int clamped = Math.Clamp(_page, 0, Math.Max(0, content.childCount - 1));
        if (clamped != _page) SetPage(clamped, true);
        _moving = true;
    }

    public void NextPage() => GoToPage(_page + 1);

    public void PreviousPage() => GoToPage(_page - 1);

    public void GoToPage(int page, bool animate = true)
    {
        if (Content is null || PageCount == 0) return;
        SetPage(Math.Clamp(page, 0, PageCount - 1), true);
        _moving = true;
        if (!animate) Jump();
    }

    /// <summary>Removes the page at the index now (the child leaves the content at once).</summary>
    public void RemovePage(int index)
    {
        var content = Content;
        if (content is null || index < 0 || index >= content.childCount) return;
        var child = content.GetChild(index).gameObject;
        child.transform.SetParent(null, false);
        Destroy(child);
        int page = _page;
        if (index < page || page >= content.childCount) page--;
        page = Math.Clamp(page, 0, Math.Max(0, content.childCount - 1));
        Layout();
        SetPage(page, page != _page);
        _moving = true;
    }

    /// <summary>Adds a page at the end.</summary>
    public void AddPage(GameObject page)
    {
        if (Content is null) return;
        page.transform.SetParent(Content, false);
        Layout();
    }

    private void SetPage(int page, bool notify)
    {
        bool changed = page != _page;
        _page = page;
        if (changed && notify) onPageChanged.Invoke(page);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        _dragStartX = Content.anchoredPosition.X;
        _dragSpeed = 0;
        _moving = false;
    }

    // The release sample carries no movement, so the flick speed is the last drag step's.
    public void OnDrag(PointerEventData e) => _dragSpeed = e.delta.X / MathF.Max(Time.unscaledDeltaTime, 1e-4f);

    public void OnEndDrag(PointerEventData e)
    {
        if (Content is null || PageCount == 0) return;
        float moved = Content.anchoredPosition.X - _dragStartX;
        float w = PageWidth;
        float speed = _dragSpeed;
        int page = _page;
        if (MathF.Abs(moved) >= w * pageTurnFraction || MathF.Abs(speed) >= flickSpeed)
            page += (MathF.Abs(moved) >= w * pageTurnFraction ? moved : speed) < 0 ? 1 : -1;
        GoToPage(page);
    }

    private float TargetX() => -_page * PageWidth;

    private void Jump()
    {
        var c = Content!;
        c.anchoredPosition = new Vector2(TargetX(), c.anchoredPosition.Y);
        _moving = false;
    }

    protected override void LateUpdate()
    {
        var content = Content;
        if (content is null || scrollRect is null) return;
        if (content.childCount != _laidOutCount || PageWidth != _laidOutWidth) Layout();
        if (!_moving || scrollRect.isDragging) return;
        float x = content.anchoredPosition.X, target = TargetX();
        float diff = target - x;
        if (MathF.Abs(diff) < 0.5f) { Jump(); return; }
        scrollRect.StopMovement();
        content.anchoredPosition = new Vector2(x + diff * MathF.Min(1f, Time.unscaledDeltaTime * snapSpeed), content.anchoredPosition.Y);
    }

    /// <summary>True while easing towards a page.</summary>
    public bool isMoving => _moving;
}
