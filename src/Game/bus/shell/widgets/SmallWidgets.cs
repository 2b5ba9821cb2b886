/*
 * Gives screens small, separate behaviours: a circular layout, tab pages, button feedback, a fade
 * on overscroll and snapping for a scrolled list. Each component is driven by its own lifecycle,
 * layout, pointer or scroll callbacks and calls none of the others. Where a component holds paired
 * lists, entries belong together by index, so the lists must be kept in the same order. The last
 * class only carries settings and has no behaviour.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;

namespace Game.Bus.Shell;

public enum RadialLayoutStart { top = 0, left = 1, right = 2, bottom = 3 }

/// <summary>Puts its children on a circle (or an arc), clockwise from <see cref="StartFrom"/>, each turned to face outward.</summary>
public class RadialLayoutGroup : LayoutComponent
{
    public RadialLayoutStart StartFrom = RadialLayoutStart.top;
    /// <summary>Degrees clockwise added to every child's angle.</summary>
    public float Offset;
    public float Radius = 1f;
    public float Arc = 360f;

    /// <summary>
    /// Both layout steps do the same work. Places are computed from the centre and not from where a
    /// child is now, so repeating it does not make children drift.
    /// </summary>
    public override void CalculateLayout() => UpdateChildren();

    public override void SetLayout() => UpdateChildren();

    /// <summary>
    /// Call this after changing the fields or children outside a layout run.
    /// </summary>
    public void UpdateChildren()
    {
        var t = transform;
        int n = t.childCount;
        if (n == 0) return;
        var d0 = StartFrom switch
        {
            RadialLayoutStart.left => -t.right,
            RadialLayoutStart.right => t.right,
            RadialLayoutStart.bottom => -t.up,
            _ => t.up,
        };
        // World position, so Radius is a world-space distance too.
        var centre = t.position;
        for (int i = 0; i < n; i++)
        {
            // Dividing by n rather than n - 1 keeps the first and last child apart on a full
            // circle: four children get 0, 90, 180 and 270 degrees. On an arc of 180 they get 0,
            // 45, 90 and 135, so the arc's end stays empty.
            float a = Offset + Arc / n * i;
            // The minus makes the rotation clockwise: starting from up (0, 1), an angle of 90
            // gives (1, 0), to the right.
            float r = -a * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            var dir = new Vector3(d0.X * c - d0.Y * s, d0.X * s + d0.Y * c, 0f);
            var child = t.GetChild(i);
            child.position = centre + dir * Radius;
            child.localAngle = 180f - a;
        }
    }
}

/// <summary>Tab toggles that show their page: turning a toggle on or off shows page i alone unless it already shows.</summary>
public class ToggleTabController : Component
{
    public List<Toggle> _menuTabButtons = new();
    /// <summary>
    /// Needs at least as many pages as there are toggles, since the handler indexes it by toggle.
    /// </summary>
    public List<GameObject> _tabIndex = new();

    protected override void Awake() => SetupTabButton();

    public void SetupTabButton()
    {
        for (int i = 0; i < _menuTabButtons.Count; i++)
        {
            // A copy for each turn of the loop; the lambda would otherwise share i, which equals
            // the count by the time a toggle changes.
            int index = i;
            _menuTabButtons[i].onValueChanged.AddListener(_ =>
            {
                if (_tabIndex[index].activeSelf) return;
                for (int j = 0; j < _menuTabButtons.Count; j++) _tabIndex[j].SetActive(j == index);
            });
        }
    }
}

/// <summary>Pages that follow their toggles; can open on a chosen tab every time it is shown.</summary>
public class UI_TabExtensions : Component
{
    public List<Toggle> _toggleList = new();
    public List<GameObject> _objectList = new();
    /// <summary>
    /// -1 leaves the toggles as they are on opening; any other value must be a valid index into
    /// _toggleList.
    /// </summary>
    public int _indexOnOpen = -1;

    protected override void Awake()
    {
        foreach (var toggle in _toggleList) toggle.onValueChanged.AddListener(_ => OnChange());
        // No toggle has changed yet, so the pages are matched to the starting toggle states here.
        OnChange();
    }

    protected override void OnEnable()
    {
        if (_indexOnOpen != -1) SetTabIndex(_indexOnOpen);
    }

    public void OnChange()
    {
        // Rereads every toggle instead of trusting the one that changed, so the order of change
        // events does not affect the end result.
        for (int i = 0; i < _toggleList.Count; i++) _objectList[i].SetActive(_toggleList[i].isOn);
    }

    /// <summary>Switches the tab on a moment later (0.01 s of game time), once the screen has settled.</summary>
    public void SetTabIndex(int index) => this.DelayMethod(0.01f, () => _toggleList[index].isOn = true);
}

/// <summary>Press feedback (a quick shrink, unaffected by pause) and size presets for buttons.</summary>
public class UI_ButtonExtensions : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The shared size presets, by label.</summary>
    public static readonly IReadOnlyList<(Vector2 Size, string Label)> ButtonSizes =
    [
        (new Vector2(200, 80), "Size 1 (200x80)"),
        (new Vector2(250, 90), "Size 2 (250x90)"),
        (new Vector2(300, 100), "Size 3 (300x100)"),
        (new Vector2(350, 110), "Size 4 (350x110)"),
        (new Vector2(400, 120), "Size 5 (400x120)"),
    ];

    public bool _isChangeSizeOnClick = true;
    public float _onDownScalePercent = 0.9f;
    public float _holdDuration = 0.2f;
    public string _buttonSize = "";
    public Label? _textButton;
    public float _textSize;
    public List<string> _buttonSizeList = ButtonSizes.Select(s => s.Label).ToList();
    public List<float> _textSizeList = [30, 35, 40, 45, 50, 55, 60, 65, 70];
    public Button? _thisButton;

    protected override void Awake() => _thisButton = gameObject.GetComponent<Button>();

    /// <summary>
    /// Without a Button the object still reacts; with one, it must be interactable at the moment of
    /// the press or release.
    /// </summary>
    private bool Reacts => _isChangeSizeOnClick && (_thisButton == null || _thisButton!.interactable);

    public void OnPointerDown(PointerEventData e)
    {
        if (Reacts) transform.DOScale(_onDownScalePercent, _holdDuration).SetUpdate(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Returns to scale 1, not to the scale before the press, so the resting scale has to be 1.
        if (Reacts) transform.DOScale(1f, _holdDuration).SetUpdate(true);
    }

    public void ApplyButtonSize()
    {
        // Stays zero and is applied as such when _buttonSize matches no preset label exactly.
        var size = Vector2.Zero;
        foreach (var (s, label) in ButtonSizes)
            if (label == _buttonSize) { size = s; break; }
        if (transform is RectTransform rt) rt.sizeDelta = size;
    }

    public void ApplyTextSize()
    {
        // The cast drops the fraction: 32.9 becomes 32.
        if (_textButton != null) _textButton!.fontSize = (int)_textSize;
    }
}

/// <summary>Fades a group out as the scroll view is pulled past its bottom.</summary>
public class UI_FadeImageOnScroll : Component
{
    public ScrollRect? _scrollView;
    public CanvasGroup? _objectToFade;
    /// <summary>
    /// A fraction of the scroll range despite the name: 0.05 starts the fade 5% past the bottom.
    /// </summary>
    public float _percentStartFade;

    protected override void Update()
    {
        if (_scrollView == null || _objectToFade == null) return;
        float p = _scrollView!.verticalNormalizedPosition;
        var group = _objectToFade!;
        // The normalized position is 0 at the bottom and negative beyond it, so -p is the
        // overscroll.
        if (-p > _percentStartFade)
        {
            // The fade spans a further 0.1 of overscroll. With a start of 0.05, p = -0.1 gives f =
            // 0.5 and alpha 0.5, and at p = -0.15 the group is gone.
            float f = (-p - _percentStartFade) / 0.1f;
            float alpha = f < 0f ? 1f : Math.Clamp(1f - f, 0f, 1f);
            group.alpha = alpha;
            group.gameObject.SetActive(alpha >= 0.01f);
        }
        else
        {
            // Undoes the deactivation above once the view springs back.
            group.gameObject.SetActive(true);
            group.alpha = 1f;
        }
    }
}

public enum ScrollViewTypes { Horizontal = 0, Vertical = 1 }

/// <summary>
/// Snaps a slowly moving horizontal list to the nearer item once the finger lets go; one snap per press.
/// Placed on the scroll view's content.
/// </summary>
public class UI_ScrollViewSnap : Component, IPointerDownHandler, IPointerExitHandler
{
    public ScrollRect? _scrollRect;
    public ScrollViewTypes _scrollType = ScrollViewTypes.Horizontal;
    public float _mainScale = 1f;
    public float _subScale = 0.8f;
    public float _mainSpace;
    public float _subSpace;
    public HorizontalLayoutGroup? _horizontalLayout;
    public VerticalLayoutGroup? _verticalLayout;
    public RectTransform? _contentRectTransform;
    public RectTransform? _itemRectTransform;
    public List<Transform> _listItems = new();
    public List<float> _pointsContent = new();
    public bool _isHold;
    /// <summary>
    /// Set when a snap starts and kept after its tween ends; the next press clears it.
    /// </summary>
    public bool _isSnaping;

    /// <summary>Below this speed (units per second) a moving list is caught and snapped.</summary>
    public const float SnapSpeed = 200f;

    protected override void Awake()
    {
        _scrollRect?.onValueChanged.AddListener(ListenerMethod);
        _contentRectTransform = transform as RectTransform;
        if (_scrollType == ScrollViewTypes.Horizontal) _horizontalLayout ??= gameObject.GetComponent<HorizontalLayoutGroup>();
        else _verticalLayout ??= gameObject.GetComponent<VerticalLayoutGroup>();
    }

    /// <summary>
    /// Uses the layout group found in Awake; without one the spacing counts as 0.
    /// </summary>
    protected override void OnEnable() => InitPointItems();

    public void InitPointItems()
    {
        var t = transform;
        if (t.childCount == 0 || t.GetChild(0) is not RectTransform first) return;
        _itemRectTransform = first;
        bool horizontal = _scrollType == ScrollViewTypes.Horizontal;
        // The first child's size stands for all, so items must be equally large. With a width of
        // 200 and a spacing of 20 the points are 0, -220 and -440.
        float w = horizontal ? first.rect.width : first.rect.height;
        float s = horizontal ? _horizontalLayout?.spacing ?? 0f : _verticalLayout?.spacing ?? 0f;
        _pointsContent = new List<float>(t.childCount);
        _listItems = new List<Transform>(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            _pointsContent.Add(-(w + s) * i);
            _listItems.Add(t.GetChild(i));
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        _isHold = true;
        _isSnaping = false;
    }

    public void OnPointerExit(PointerEventData e) => _isHold = false;

    public void ListenerMethod(Vector2 _)
    {
        // Runs only on scroll changes, so after the hold ends a snap waits for the next movement.
        if (_isHold || _isSnaping || _scrollRect == null || _pointsContent.Count == 0) return;
        var sr = _scrollRect!;
        float speed = _scrollType == ScrollViewTypes.Horizontal ? sr.velocity.X : sr.velocity.Y;
        if (MathF.Abs(speed) >= SnapSpeed) return;
        float x = transform.localPosition.X;
        // Beyond either end the list is left to the scroll view.
        if (x > 0f || x < _pointsContent[^1]) return;
        for (int i = 0; i + 1 < _pointsContent.Count; i++)
        {
            float a = _pointsContent[i], b = _pointsContent[i + 1];
            // Strict on both sides: a list resting exactly on a point needs no snap.
            if (!(b < x && x < a)) continue;
            // Stops the remaining scroll speed first, so it does not pull against the tween.
            sr.StopMovement();
            // Points are never positive, so the absolute values compare distances. Between 0 and
            // -220, x = -100 gives 100 against 120 and goes to 0, while -150 goes to -220; a tie
            // goes to a.
            float to = MathF.Abs(x) - MathF.Abs(a) <= MathF.Abs(b) - MathF.Abs(x) ? a : b;
            transform.DOLocalMoveX(to, 0.2f).SetUpdate(true);
            _isSnaping = true;
            return;
        }
    }

    /// <summary>Full size for the item in the middle, smaller for the rest, growing as they near the middle.</summary>
    public void UpdateItemsScale()
    {
        float x = transform.localPosition.X;
        // At least 1, which avoids dividing by zero when both spaces are 0.
        float reach = MathF.Max(1f, _mainSpace + _subSpace);
        for (int i = 0; i < _pointsContent.Count && i < _listItems.Count; i++)
        {
            float d = MathF.Abs(_pointsContent[i] - x);
            // With scales 1 and 0.8 and both spaces 100, reach is 200: up to 50 away gives 1, 150
            // away gives 0.9, and 250 or more gives 0.8.
            float k = d <= _mainSpace / 2f ? _mainScale : _subScale + (_mainScale - _subScale) * MathF.Max(0f, 1f - (d - _mainSpace / 2f) / reach);
            _listItems[i].localScale = new Vector3(k, k, 0f);
        }
    }
}

/// <summary>Move settings carried by templates.</summary>
[Serializable]
public class UI_TweenMove
{
    public bool _useCurve;
    /// <summary>
    /// Starts null and is not tied to _useCurve here, so code that reads it has to check both.
    /// </summary>
    public Func<float, float>? _animCurve;
    public Ease _easeAnim = Ease.Linear;
    public float _speed;
    public bool _playOnAwake;
    public bool _isLoop;
}
