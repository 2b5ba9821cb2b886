using System.Numerics;

namespace Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>The pointer's state handed to handlers. One instance is reused; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, origin bottom-left, y up (the UI's world space).</summary>
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel movement this frame; positive y scrolls the content down (shows what is above).</summary>
    public Vector2 scrollDelta { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }

    /// <summary>The object the pointer went down on (the receiver of up and click).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>What the press raycast hit.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The object under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>Set by a handler to stop the event bubbling further; reset per event.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>Keys the UI listens to for text entry.</summary>
public enum UIKey { Backspace, Delete, Enter, Escape, Left, Right, Home, End }

/// <summary>
/// Routes the pointer to the UI: a raycast against graphics that take the pointer, top-most
/// first, and delivery of press, release, click, drag and wheel events to the first object up
/// the hit's parents that handles each (every handler on that object gets it). The pointer comes
/// from the engine <see cref="Input"/> (mouse as touch) and from <see cref="ProcessPointer"/>;
/// samples are handled at the start of the next frame, in order.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private struct Sample { public Vector2 pos; public bool down; public float wheel; }

    private readonly Queue<Sample> _samples = new(8);
    private readonly PointerEventData _data = new();
    private bool _wasDown;
    private bool _latched;
    private GameObject? _selected;
    private readonly Queue<char> _chars = new(16);
    private readonly Queue<UIKey> _keys = new(8);

    public static EventSystem current => Runtime.Current.GetSystem<EventSystem>();

    // Looked up once: the per-frame path stays allocation-free.
    private InputSystem _input = null!;
    private UISystem _ui = null!;

    protected override void OnAttach()
    {
        _input = Runtime.GetSystem<InputSystem>();
        _ui = Runtime.GetSystem<UISystem>();
    }

    /// <summary>Before gameplay systems of the same phase, after the canvases were fitted.</summary>
    public override int Order => 110;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>When set, the UI ignores the pointer (the shell blocks input during transitions).</summary>
    public bool inputLatched
    {
        get => _latched;
        set
        {
            if (_latched == value) return;
            _latched = value;
            if (value) CancelPress();
        }
    }

    public GameObject? currentSelectedGameObject => _selected;

    /// <summary>The last pointer state the system handled.</summary>
    public PointerEventData pointer => _data;

    /// <summary>Whether the pointer is over a UI graphic that takes it.</summary>
    public bool IsPointerOverGameObject()
    {
        _ui.RebuildOrder();
        return _ui.RaycastTop(_data.position) is not null;
    }

    /// <summary>Read the engine input's pointer, wheel and typing each frame (on by default).</summary>
    public bool readEngineInput { get; set; } = true;

    /// <summary>
    /// Feeds one pointer sample: position in screen units (origin bottom-left, y up, like
    /// <see cref="Input.mousePosition"/>), whether the primary button or touch is down, and the wheel.
    /// </summary>
    public void ProcessPointer(Vector2 position, bool down, float wheel = 0f) =>
        _samples.Enqueue(new Sample { pos = position, down = down, wheel = wheel });

    private Vector2 _lastInputPos;
    private bool _lastInputHeld;

    // Turns the engine input's state into samples when it changed since the last frame.
    private void PollInput()
    {
        var input = _input;
        if (!input.pointerKnown && !input.mouseHeld[0] && !input.mouseDown[0] && !input.mouseUp[0]) return;
        var pos = input.pointer;
        bool held = input.mouseHeld[0], went = input.mouseDown[0], came = input.mouseUp[0];
        float wheel = input.wheel;
        if (pos == _lastInputPos && held == _lastInputHeld && !went && !came && wheel == 0) return;
        // A press and release inside one frame is still a tap; a release and press is two.
        if (went && came && !held) { ProcessPointer(pos, true); ProcessPointer(pos, false, wheel); }
        else if (went && came && held) { ProcessPointer(pos, false); ProcessPointer(pos, true, wheel); }
        else ProcessPointer(pos, held, wheel);
        _lastInputPos = pos;
        _lastInputHeld = held;
    }

    private void PollKeys()
    {
        var input = _input;
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++) _chars.Enqueue(typed[i]);
        if (input.keyDown[(int)Key.Backspace]) _keys.Enqueue(UIKey.Backspace);
        if (input.keyDown[(int)Key.Delete]) _keys.Enqueue(UIKey.Delete);
        if (input.keyDown[(int)Key.Enter] || input.keyDown[(int)Key.KeypadEnter]) _keys.Enqueue(UIKey.Enter);
        if (input.keyDown[(int)Key.Escape]) _keys.Enqueue(UIKey.Escape);
        if (input.keyDown[(int)Key.LeftArrow]) _keys.Enqueue(UIKey.Left);
        if (input.keyDown[(int)Key.RightArrow]) _keys.Enqueue(UIKey.Right);
        if (input.keyDown[(int)Key.Home]) _keys.Enqueue(UIKey.Home);
        if (input.keyDown[(int)Key.End]) _keys.Enqueue(UIKey.End);
    }

    /// <summary>Typed characters for the focused text field.</summary>
    public void ProcessText(ReadOnlySpan<char> typed)
    {
        foreach (var c in typed) _chars.Enqueue(c);
    }

    public void ProcessKey(UIKey key) => _keys.Enqueue(key);

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, _selected)) return;
        var old = _selected;
        _selected = go;
        if (old is not null && !old.IsDestroyed) Send<IDeselectHandler>(old, static (h, _) => h.OnDeselect());
        if (go is not null) Send<ISelectHandler>(go, static (h, _) => h.OnSelect());
    }

    public override void EarlyUpdate()
    {
        if (readEngineInput) PollInput();
        if (_samples.Count > 0) _ui.RebuildOrder();
        while (_samples.Count > 0)
        {
            var s = _samples.Dequeue();
            if (_latched) { _data.position = s.pos; continue; }
            Handle(s);
        }
        if (_selected is not null && (_selected.IsDestroyed || !_selected.activeInHierarchy)) SetSelectedGameObject(null);
        if (_selected?.GetComponent<InputField>() is { } field)
        {
            if (readEngineInput && !_latched) PollKeys();
            while (_chars.Count > 0) field.Type(_chars.Dequeue());
            while (_keys.Count > 0) field.Key(_keys.Dequeue());
        }
        _chars.Clear();
        _keys.Clear();
    }

    private void Handle(Sample s)
    {
        var d = _data;
        d.delta = s.pos - d.position;
        d.position = s.pos;
        var hit = _ui.RaycastTop(s.pos)?.gameObject;
        d.pointerCurrentRaycast = hit;

        UpdateHover(hit);

        if (s.down && !_wasDown) Press(hit);
        else if (s.down && _wasDown) Move();
        else if (!s.down && _wasDown) Release(hit);
        _wasDown = s.down;

        if (s.wheel != 0 && hit is not null)
        {
            d.scrollDelta = new Vector2(0, s.wheel);
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
            d.scrollDelta = Vector2.Zero;
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        var d = _data;
        var enter = hit is null ? null : FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        if (ReferenceEquals(enter, d.pointerEnter)) return;
        if (d.pointerEnter is { } old && !old.IsDestroyed) Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        d.pointerEnter = enter;
        if (enter is not null) Send<IPointerEnterHandler>(enter, static (h, e) => h.OnPointerEnter(e));
    }

    private void Press(GameObject? hit)
    {
        var d = _data;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        d.eligibleForClick = true;
        d.dragging = false;
        d.delta = Vector2.Zero;
        d.pointerPress = null;
        d.pointerDrag = null;
        if (hit is null)
        {
            SetSelectedGameObject(null);
            return;
        }
        var press = FindHandler<IPointerDownHandler>(hit);
        if (press is not null) Send<IPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e));
        else press = FindHandler<IPointerClickHandler>(hit);
        d.pointerPress = press;
        // Clicking elsewhere drops the text focus; clicking the focused field keeps it.
        var selectable = FindHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectable, _selected)) SetSelectedGameObject(selectable);

        var drag = FindHandler<IDragHandler>(hit);
        d.pointerDrag = drag;
        d.useDragThreshold = true;
        if (drag is not null) Send<IInitializePotentialDragHandler>(drag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move()
    {
        var d = _data;
        if (d.pointerDrag is not { } drag || drag.IsDestroyed) return;
        if (!d.dragging)
        {
            if (d.useDragThreshold && Vector2.Distance(d.position, d.pressPosition) < pixelDragThreshold) return;
            d.dragging = true;
            d.eligibleForClick = false;
            // The drag starts from the press so handlers see the whole movement.
            var delta = d.delta;
            Send<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            d.delta = delta;
            if (d.pointerPress is { } p && !ReferenceEquals(p, drag))
            {
                Send<IPointerUpHandler>(p, static (h, e) => h.OnPointerUp(e));
                d.pointerPress = null;
            }
        }
        if (d.delta != Vector2.Zero) Send<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hit)
    {
        var d = _data;
        if (d.pointerPress is { } press && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            var clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
            if (d.eligibleForClick && ReferenceEquals(clickTarget, press))
            {
                d.clickCount++;
                d.clickTime = Time.unscaledTime;
                Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (d.dragging && d.pointerDrag is { } drag && !drag.IsDestroyed)
            Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    private void CancelPress()
    {
        var d = _data;
        if (_wasDown)
        {
            if (d.pointerPress is { } p && !p.IsDestroyed) Send<IPointerUpHandler>(p, static (h, e) => h.OnPointerUp(e));
            if (d.dragging && d.pointerDrag is { } drag && !drag.IsDestroyed) Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        }
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
        _wasDown = false;
        _samples.Clear();
    }

    /// <summary>The hit object or its nearest parent with an enabled handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (Transform? t = start.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.components;
        // Index loop: a handler may add components; those wait for the next event.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                _data.Reset();
                try { call(h, _data); }
                catch (Exception ex) { Log.Exception(ex, $"UI event {typeof(T).Name} on '{target.name}'"); }
            }
        }
    }
}
