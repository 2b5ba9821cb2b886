/*
 * Implements the press-driven widgets on a shared base that turns pointer events into pressed and
 * hovered flags and shows them through ApplyState. Button, Toggle and Slider check IsInteractable
 * before a pointer event clicks or changes a value, while values set from code skip that check.
 * Toggle and Slider pass changes through a private Set, which stores the value and refreshes the
 * visuals before raising the event, so listeners see the finished state. A toggle and its group
 * call each other: turning one on makes the group switch the others off, with its enforcing flag
 * lifting the never-empty rule meanwhile.
 */
using System.Numerics;

namespace Engine.UI;

public enum SelectableTransition { None, ColorTint, Scale }

/// <summary>
/// Base of the widgets the player presses: interactable state (own flag and canvas groups),
/// hover and press feedback by tint or scale on the target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    [NonSerialized] private bool _pressed, _hovered;
    /// <summary>
    /// Whether the pressed scale is applied now; _baseScale is the scale to restore and has meaning
    /// only while this is true.
    /// </summary>
    [NonSerialized] private bool _scaledDown;
    [NonSerialized] private Vector3 _baseScale = Vector3.One;

    public SelectableTransition transition { get; set; } = SelectableTransition.ColorTint;
    public Graphic? targetGraphic { get; set; }
    public Color normalColor { get; set; } = Color.white;
    public Color highlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float pressedScale { get; set; } = 0.95f;

    public bool interactable
    {
        get => _interactable;
        // Switching off also drops a press in progress, so switching on again does not show the
        // widget as held. Hover is kept, since the pointer may still be over it.
        set { if (_interactable != value) { _interactable = value; if (!value) _pressed = false; ApplyState(); } }
    }

    public bool isPressed => _pressed;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Own flag, canvas groups above, and active and enabled.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.GroupsAllowInteraction(transform);

    protected override void Awake()
    {
        // Keeps a graphic assigned earlier and otherwise looks for one on the same object.
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        // Cleared before ApplyState so that a press scale is undone now and the widget is neutral
        // when enabled again.
        _pressed = _hovered = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Has no interactable check, unlike the press, so a press always ends even if the widget
        // was disabled while held.
        _pressed = false;
        ApplyState();
    }

    /// <summary>
    /// Hover is recorded even when not interactable; the highlight then shows at the next
    /// ApplyState that finds the widget usable.
    /// </summary>
    public void OnPointerEnter(PointerEventData e) { _hovered = true; ApplyState(); }

    public void OnPointerExit(PointerEventData e) { _hovered = false; ApplyState(); }

    /// <summary>
    /// Call after changing a flag that affects the look. It recomputes from the current flags, so
    /// repeated calls are harmless.
    /// </summary>
    protected void ApplyState()
    {
        if (transition == SelectableTransition.ColorTint && targetGraphic is { } g && !g.IsDestroyed)
        {
            // The first match wins: disabled, then pressed, then hovered, then normal.
            g.stateTint = !IsInteractable() ? disabledColor : _pressed ? pressedColor : _hovered ? highlightedColor : normalColor;
        }
        else if (transition == SelectableTransition.Scale)
        {
            // Only a press scales, from the scale the object has then: a pop-in or pick animation on the same
            // transform is never overwritten by hover or enable (a card caught at scale 0 would vanish).
            bool down = _pressed && IsInteractable();
            // Acts only on a change. Otherwise a second call while held would take the shrunken
            // scale as the base, going from 1 to 0.95 to 0.9025, and release would not restore 1.
            if (down == _scaledDown) return;
            if (down) _baseScale = transform.localScale;
            transform.localScale = down ? _baseScale * pressedScale : _baseScale;
            _scaledDown = down;
        }
    }
}

/// <summary>Fires <see cref="onClick"/> when pressed and released on it without dragging.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks from code (tests, keyboard shortcuts), honouring interactable.</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public readonly UIEvent<bool> onValueChanged = new();

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null)
            {
                // Registered first, then announced: a toggle that joins while on wins, and the
                // group switches the others off.
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// Shared path for setting with and without events; notify also decides whether toggles that
    /// the group switches off raise theirs.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the graphic is refreshed because it may have
        // been assigned since the last change.
        if (_isOn == value) { ShowGraphic(); return; }
        // The last one on in a group that may not be empty stays on.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && _group.enforcing) return;
        // Stored before the group is told, so the group's queries already see this toggle as on.
        // The others switch off, and raise their events, before this one raises its own.
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.enabled = _isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    /// <summary>
    /// Leaves the group so that it does not go on switching or counting a destroyed toggle.
    /// </summary>
    protected override void OnDestroy() => _group?.Unregister(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // A click cannot switch off the active toggle of such a group; the player changes it by
        // choosing another.
        if (_isOn && _group is not null && !_group.allowSwitchOff) return;
        isOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    [NonSerialized] private readonly List<Toggle> _toggles = new(4);
    /// <summary>
    /// False while the group itself switches toggles off, which lets Toggle.Set bypass the rule
    /// that the last one stays on.
    /// </summary>
    [NonSerialized] internal bool enforcing = true;

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    /// <summary>
    /// Refuses duplicates, so one Unregister is enough to remove a toggle.
    /// </summary>
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Looks only at the others and takes for granted that t is on, which Toggle.Set has checked.
    /// An empty group gives true.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++) if (!ReferenceEquals(_toggles[i], t) && _toggles[i].isOn) return false;
        return true;
    }

    public void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        enforcing = false;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                var t = _toggles[i];
                if (ReferenceEquals(t, on) || !t.isOn) continue;
                // Goes back through Toggle.Set, with or without that toggle's own event.
                if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { enforcing = true; }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    /// <summary>
    /// Can empty the group even when allowSwitchOff is false, because enforcing is lifted for the
    /// loop.
    /// </summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        enforcing = false;
        try
        {
            for (int i = 0; i < _toggles.Count; i++)
                if (sendCallback) _toggles[i].isOn = false; else _toggles[i].SetIsOnWithoutNotify(false);
        }
        finally { enforcing = true; }
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between bounds set by dragging along the rect; shows it with a fill and a handle.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1, _value;

    public readonly UIEvent<float> onValueChanged = new();

    /// <summary>Stretched from the start to the value (anchors are set).</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>Placed at the value (anchors are set).</summary>
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; }
    public bool wholeNumbers { get; set; }

    /// <summary>
    /// Moving a bound clamps the value again, which can change it and raise the event. Even an
    /// unchanged value needs its visuals redrawn, as its fraction of the range differs.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. Swapped bounds also work: with min 10,
        // max 0 and value 2.5 the result is -7.5 / -10 = 0.75.
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => this.value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so the bounds are put in
        // order first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends midpoints to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        // Compared after clamping and rounding, so dragging within one whole step or past an end
        // raises no event.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // A reversed fill grows from the far end: RightToLeft at 0.25 spans anchors 0.75 to 1,
            // while LeftToRight spans 0 to 0.25.
            if (reversed) { if (axis == 0) aMin.X = 1 - n; else aMin.Y = 1 - n; }
            else { if (axis == 0) aMax.X = n; else aMax.Y = n; }
            // Only the anchors change; pivot, position and size delta are passed back as they
            // were, so margins set on the rect survive.
            fillRect.Set(aMin, aMax, fillRect.pivot, fillRect.anchoredPosition, fillRect.sizeDelta);
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            float p = reversed ? 1 - n : n;
            // Both anchors share one point along the slide axis and stretch fully across it, so
            // the handle follows the value but keeps its own length.
            var aMin = axis == 0 ? new Vector2(p, 0) : new Vector2(0, p);
            var aMax = axis == 0 ? new Vector2(p, 1) : new Vector2(1, p);
            handleRect.Set(aMin, aMax, handleRect.pivot, handleRect.anchoredPosition, handleRect.sizeDelta);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // The base records the press and updates the look before the value jumps to the pressed
        // point and listeners run.
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    /// <summary>
    /// Without the threshold, dragging follows the pointer from its first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 world)
    {
        // The fill's anchors are fractions of its parent, so measuring in that parent makes the
        // fill end under the pointer. Without a fill the slider's own rect is used.
        var area = (fillRect?.parent as RectTransform) ?? (RectTransform)transform;
        var local = area.InverseTransformPoint(new Vector3(world, 0));
        var r = area.rect;
        // Fraction along the axis, or 0 for a rect without size. With xMin -100 and width 200, a
        // local x of 50 gives 0.75, which a reversed slider turns into 0.25.
        float t = vertical ? (r.height > 0 ? (local.Y - r.yMin) / r.height : 0) : (r.width > 0 ? (local.X - r.xMin) / r.width : 0);
        // Keeps a pointer dragged beyond the rect at the nearest end.
        t = Math.Clamp(t, 0, 1);
        normalizedValue = reversed ? 1 - t : t;
    }
}
