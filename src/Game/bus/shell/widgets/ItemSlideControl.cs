using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Shell;

/// <summary>Passes the begin and end of a drag on a scroll view to whoever listens (the carousel).</summary>
public class ScrollDragRelay : Component, IBeginDragHandler, IEndDragHandler
{
    public readonly UIEvent<PointerEventData> onBeginDrag = new();
    public readonly UIEvent<PointerEventData> onEndDrag = new();

    public void OnBeginDrag(PointerEventData e) => onBeginDrag.Invoke(e);

    public void OnEndDrag(PointerEventData e) => onEndDrag.Invoke(e);
}

/// <summary>
/// Fills a scroll view with copies of a template and, in the paging modes, makes it a carousel: a drag of at
/// least <see cref="TurnDistance"/> units turns one item in the drag's direction, a shorter one springs back, and
/// the content always comes to rest with an item in place.
/// </summary>
public class ItemSlideControl : Component
{
    /// <summary>Drag length (content units, both axes) that turns to the neighbouring item.</summary>
    public const float TurnDistance = 123f;
    public const float SnapSeconds = 0.13f;

    public EnumBase.ItemSlide SlideType;
    public GameObject? MainScrollView;
    public GameObject? ObjectContentTemplate;
    public GameObject? RootObjectContent;
    public bool IsHorizontal = true;
    public float SpaceBetween2Item;
    public bool IsFillItemWithAnimation;
    public List<GameObject> ItemContents = new();
    public float ItemContentHeight;
    public float ItemContentWidth;
    public List<Vector2> ListPosItem = new();
    public int ItemSelectedIndex;
    public Vector2 PosBeginDrag;

    public Action? FunctionAfterDrag { get; set; }

    private bool IsPaging => SlideType != EnumBase.ItemSlide.ItemList;

    private ScrollRect? Scroll => MainScrollView?.GetComponent<ScrollRect>();

    private Transform Content => RootObjectContent!.transform;

    protected override void Awake()
    {
        if (IsFillItemWithAnimation && SlideType == EnumBase.ItemSlide.ItemList && ObjectContentTemplate != null)
            ObjectContentTemplate!.transform.localScale = Vector3.Zero;
        var relay = MainScrollView?.GetComponent<ScrollDragRelay>();
        if (SlideType == EnumBase.ItemSlide.ItemList)
        {
            if (relay != null) DestroyImmediate(relay);
            if (Scroll is { } sr) sr.decelerationRate = 0.135f;
        }
        else
        {
            if (relay == null && MainScrollView != null) relay = MainScrollView!.AddComponent<ScrollDragRelay>();
            relay?.onBeginDrag.AddListener(OnScrollBeginDrag);
            relay?.onEndDrag.AddListener(OnScrollEndDrag);
            // The carousel places the content itself once the finger lets go.
            if (Scroll is { } sr) sr.inertia = false;
        }
    }

    private void SetDirection()
    {
        if (Scroll is not { } sr) return;
        sr.horizontal = IsHorizontal;
        sr.vertical = !IsHorizontal;
    }

    /// <summary>Makes <paramref name="quantity"/> items where the content's own layout puts them.</summary>
    public (List<GameObject> items, List<T> components) CreateContentList<T>(int quantity) where T : class
    {
        SetDirection();
        ItemContents = new List<GameObject>();
        var components = new List<T>();
        for (int i = 0; i < quantity; i++)
        {
            var item = Instantiate(ObjectContentTemplate!, Content);
            ItemContents.Add(item);
            item.SetActive(true);
            components.Add(item.GetComponent<T>()!);
        }
        if (IsFillItemWithAnimation) FillWithAnimation().Forget();
        return (ItemContents, components);
    }

    /// <summary>Makes <paramref name="quantity"/> items laid out by the widget, with a snap place for each.</summary>
    public (List<GameObject> items, List<T> components) CreateContentListCustom<T>(int quantity) where T : class
    {
        SetDirection();
        var templateRect = ObjectContentTemplate!.transform as RectTransform;
        ItemContentWidth = templateRect?.rect.width ?? 0f;
        ItemContentHeight = templateRect?.rect.height ?? 0f;
        ItemContents = new List<GameObject>();
        var components = new List<T>();
        for (int i = 0; i < quantity; i++)
        {
            var item = Instantiate(ObjectContentTemplate!, Vector3.Zero, 0f, Content);
            ItemContents.Add(item);
            components.Add(item.GetComponent<T>()!);
        }
        AdjustUI();
        if (IsFillItemWithAnimation) FillWithAnimation().Forget();
        return (ItemContents, components);
    }

    /// <summary>Lays the items out from the template's place and sizes the content to hold them.</summary>
    public void AdjustUI()
    {
        ListPosItem = new List<Vector2>();
        int n = ItemContents.Count;
        float w = ItemContentWidth, h = ItemContentHeight, s = SpaceBetween2Item;
        var tp = ObjectContentTemplate!.transform.localPosition;
        var content = Content;
        for (int i = 0; i < n; i++)
        {
            var item = ItemContents[i];
            item.transform.localPosition = IsHorizontal
                ? new Vector3(tp.X + i * (w - s), tp.Y, 0f)
                : new Vector3(tp.X, tp.Y - i * (h + s), 0f);
            item.SetActive(true);
            if (IsPaging && IsHorizontal)
                ListPosItem.Add(new Vector2(w / 2f - item.transform.localPosition.X, content.localPosition.Y));
        }
        if (content is RectTransform rt)
        {
            var size = rt.sizeDelta;
            if (IsHorizontal) size.X = w * n - s + (s < 0 ? MathF.Abs(s) * n / 2f : 0f);
            else size.Y = s * n + h * n + MathF.Abs(s);
            rt.sizeDelta = size;
        }
    }

    /// <summary>Brings item <paramref name="index"/> into place over 0.13 s.</summary>
    public void SetItemSelectedIndex(int index)
    {
        ItemSelectedIndex = index;
        var p = ListPosItem[index];
        Content.DOLocalMove(new Vector3(p.X, p.Y, 0f), SnapSeconds);
    }

    public void OnScrollBeginDrag(PointerEventData? _)
    {
        var p = Content.localPosition;
        PosBeginDrag = new Vector2(p.X, p.Y);
    }

    public void OnScrollEndDrag(PointerEventData? _)
    {
        var p = Content.localPosition;
        float d = Vector2.Distance(new Vector2(p.X, p.Y), PosBeginDrag);
        int index = d >= TurnDistance ? GetItemSelectedIndex() : ItemSelectedIndex;
        ItemSelectedIndex = index;
        Scroll?.StopMovement();
        SetItemSelectedIndex(index);
        FunctionAfterDrag?.Invoke();
    }

    /// <summary>The neighbour in the drag's horizontal direction, never past the first or the last item.</summary>
    public int GetItemSelectedIndex()
    {
        float x = Content.localPosition.X, b = PosBeginDrag.X;
        int n = ItemContents.Count;
        if (ItemSelectedIndex == 0 && x >= b) return 0;
        if (ItemSelectedIndex >= n - 1 && x <= b) return ItemSelectedIndex;
        ItemSelectedIndex = x >= b ? ItemSelectedIndex - 1 : ItemSelectedIndex + 1;
        return ItemSelectedIndex;
    }

    /// <summary>Pops the items in (list mode, 50 ms apart) or the first item alone (paging modes), in game time.</summary>
    public async Task FillWithAnimation()
    {
        if (ItemContents.Count == 0) return;
        if (IsPaging)
        {
            var first = ItemContents[0].transform;
            first.localScale = Vector3.Zero;
            first.DOScale(1f, 0.4f).SetEase(Ease.OutBack);
            return;
        }
        foreach (var item in ItemContents)
        {
            if (item == null) continue;
            item.transform.DOScale(1f, 0.4f).SetEase(Ease.OutBack);
            await EngineTask.Delay(0.05f);
        }
    }
}
