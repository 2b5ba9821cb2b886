using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Bus.Shell;

public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }

public enum JoystickType { Floating = 0, Dynamic = 1 }

/// <summary>
/// An on-screen stick: the finger's offset from the base's centre, in base radii, is the input (length at most 1,
/// zero inside the dead zone). The handle follows the finger up to <see cref="HandleRange"/> radii and one of four
/// diagonal highlights shows the quadrant.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const string NotInCanvasError = "The Joystick is not placed inside a canvas";

    public bool IsHandle;
    public float handleRange = 1f;
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX;
    public bool snapY;
    public RectTransform? background;
    public RectTransform? handle;
    public GameObject? _imgDirection1;
    public GameObject? _imgDirection2;
    public GameObject? _imgDirection3;
    public GameObject? _imgDirection4;
    protected RectTransform? baseRect;
    protected Canvas? canvas;
    protected Camera? cam;
    protected Vector2 input = Vector2.Zero;

    public float HandleRange { get => handleRange; set => handleRange = MathF.Abs(value); }
    public float DeadZone { get => deadZone; set => deadZone = MathF.Abs(value); }
    public AxisOptions AxisOptions { get => axisOptions; set => axisOptions = value; }
    public bool SnapX { get => snapX; set => snapX = value; }
    public bool SnapY { get => snapY; set => snapY = value; }

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    protected override void Start()
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = transform as RectTransform;
        canvas = FindCanvas();
        if (canvas == null) Log.Error(NotInCanvasError);
        EventBus.AddListener("ChangeCheatState", HideShowUI, gameObject);
    }

    private Canvas? FindCanvas()
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return c;
        return null;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData) => DragTo(eventData.position);

    /// <summary>One drag step with the pointer at a screen position (y up).</summary>
    public void DragTo(Vector2 screenPosition)
    {
        if (background == null || handle == null) return;
        cam = null;
        var bg = background!;
        var centre = bg.WorldRect().center;
        var radius = bg.sizeDelta / 2f;
        float scale = canvas?.scaleFactor ?? 1f;
        input = (screenPosition - centre) / (radius * scale);
        FormatInput();
        HandleInput(input.Length(), input.Length() > 0 ? Vector2.Normalize(input) : Vector2.Zero, radius);
        handle!.anchoredPosition = input * radius * handleRange;
        ShowDirection();
    }

    private void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input = new Vector2(input.X, 0f);
        else if (axisOptions == AxisOptions.Vertical) input = new Vector2(0f, input.Y);
    }

    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f) input = normalised;
        }
        else input = Vector2.Zero;
    }

    private void ShowDirection()
    {
        var d = Direction;
        if (d.X == 0f || d.Y == 0f) return;
        int lit = d.Y > 0 ? (d.X < 0 ? 1 : 2) : (d.X < 0 ? 3 : 4);
        SetLit(lit);
    }

    private void SetLit(int lit)
    {
        _imgDirection1?.SetActive(lit == 1);
        _imgDirection2?.SetActive(lit == 2);
        _imgDirection3?.SetActive(lit == 3);
        _imgDirection4?.SetActive(lit == 4);
    }

    // Snaps one component to -1, 0 or 1; with both axes the stick must point clearly off the other axis.
    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return 0f;
        if (axisOptions != AxisOptions.Both) return value > 0 ? 1f : -1f;
        float angle = input.LengthSquared() == 0f ? 0f
            : MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(input), Vector2.UnitY), -1f, 1f)) * 180f / MathF.PI;
        if (snapAxis == AxisOptions.Horizontal)
            return angle < 22.5f || angle > 157.5f ? 0f : value > 0 ? 1f : -1f;
        return angle > 67.5f && angle < 112.5f ? 0f : value > 0 ? 1f : -1f;
    }

    /// <summary>Lets the stick go; also called without pointer data by screens that take over the input.</summary>
    public virtual void OnPointerUp(PointerEventData? eventData)
    {
        input = Vector2.Zero;
        if (handle != null) handle!.anchoredPosition = Vector2.Zero;
        SetLit(0);
    }

    /// <summary>The touch point in the element's space, relative to where an anchored child at the lower-left corner sits.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect == null || background == null) return Vector2.Zero;
        var local3 = baseRect!.InverseTransformPoint(new Vector3(screenPosition, 0f));
        var size = baseRect.rect.size;
        var local = new Vector2(local3.X, local3.Y);
        return local - background!.anchorMax * size + baseRect.pivot * size;
    }

    public void HideShowUI()
    {
        // The tester tools' "show controls" switch: the stick is drawn only while it is on (it works either way).
        bool show = Game.Bus.Battle.BattleCheatModel.Current.ShowCheatUI;
        SetAlpha(background, show ? 1f : 0f);
        SetAlpha(handle, show ? 0.5f : 0f);
        foreach (var d in new[] { _imgDirection1, _imgDirection2, _imgDirection3, _imgDirection4 })
            if (d != null) SetAlpha(d!.transform as RectTransform, show ? 1f : 0f);
    }

    private static void SetAlpha(RectTransform? rt, float a)
    {
        if (rt?.gameObject.GetComponent<Image>() is { } img) img.color = img.color.WithAlpha(a);
    }
}

/// <summary>A stick with nothing added: its base stays where it was placed.</summary>
public class FixedJoystick : Joystick { }

/// <summary>
/// The battle's stick: the base jumps to the touch; in <see cref="JoystickType.Dynamic"/> mode it also trails a
/// finger that goes past <see cref="MoveThreshold"/> radii. Press and release run the callback lists.
/// </summary>
public class VariableJoystick : Joystick
{
    public float moveThreshold = 1f;
    public JoystickType joystickType = JoystickType.Floating;
    public List<Action> OnPointerDownAction = new();
    public List<Action> OnPointerUpAction = new();
    private Vector2 fixedPosition = Vector2.Zero;

    public float MoveThreshold { get => moveThreshold; set => moveThreshold = MathF.Abs(value); }

    protected override void Start()
    {
        base.Start();
        if (background != null) fixedPosition = background!.anchoredPosition;
        SetMode(joystickType);
    }

    public void SetMode(JoystickType type)
    {
        joystickType = type;
        if (background == null) return;
        var bg = background!;
        bg.anchorMin = Vector2.Zero;
        bg.anchorMax = Vector2.Zero;
        bg.anchoredPosition = fixedPosition;
        bg.gameObject.SetActive(true);
    }

    public override void OnPointerDown(PointerEventData eventData) => PressAt(eventData.position);

    /// <summary>A press at a screen position (y up).</summary>
    public void PressAt(Vector2 screenPosition)
    {
        if (background != null)
        {
            background!.anchoredPosition = ScreenPointToAnchoredPosition(screenPosition);
            background.gameObject.SetActive(true);
        }
        DragTo(screenPosition);
        IsHandle = true;
        foreach (var a in OnPointerDownAction.ToArray()) a();
    }

    public override void OnPointerUp(PointerEventData? eventData)
    {
        if (background != null) background!.anchoredPosition = fixedPosition;
        base.OnPointerUp(eventData);
        IsHandle = false;
        foreach (var a in OnPointerUpAction.ToArray()) a();
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        if (joystickType == JoystickType.Dynamic && magnitude > moveThreshold && background != null)
        {
            var move = normalised * (magnitude - moveThreshold) * radius;
            background!.anchoredPosition += move;
        }
        base.HandleInput(magnitude, normalised, radius);
    }
}
