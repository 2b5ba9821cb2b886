using System.Numerics;
using Engine;

namespace Game.Bus.Battle;

/// <summary>How the stick's base behaves while dragged.</summary>
public enum BattleStickType
{
    /// <summary>The base stays where the touch began.</summary>
    Floating = 0,
    /// <summary>The base follows the finger once it is dragged past the stick's radius.</summary>
    Dynamic = 1,
}

/// <summary>The on-screen stick as the hero reads it; the full joystick widget implements it too.</summary>
public interface IBattleJoystick
{
    /// <summary>The stick's input, zero inside the dead zone.</summary>
    Vector2 Direction { get; }
    /// <summary>A touch holds the stick.</summary>
    bool IsHandle { get; }
    BattleStickType JoystickType { get; set; }
    Action? OnPointerDownAction { get; set; }
    Action? OnPointerUpAction { get; set; }
    /// <summary>Sets the raw input (the keyboard fallback writes it while no touch holds the stick).</summary>
    void SetInput(Vector2 input);
    /// <summary>Lets go, as if the touch ended (screens that open over the battle call it).</summary>
    void Release();
}

/// <summary>
/// A touch stick read straight from the pointer: press anywhere, drag, and the offset from where the touch
/// began is the input, up to one radius. It draws its base and knob while held.
/// </summary>
public sealed class PointerJoystick : Component, IBattleJoystick
{
    /// <summary>Radius of full deflection in reference pixels.</summary>
    public float HandleRange = 150f;
    public float DeadZone = 0.1f;
    public SpriteRenderer? BaseRenderer;
    public SpriteRenderer? KnobRenderer;

    private Vector2 _input;
    private Vector2 _origin;
    private bool _held;
    private bool _hiddenByTester;

    public BattleStickType JoystickType { get; set; } = BattleStickType.Floating;
    public Action? OnPointerDownAction { get; set; }
    public Action? OnPointerUpAction { get; set; }
    public bool IsHandle => _held;

    public Vector2 Direction => _input.Length() <= DeadZone ? Vector2.Zero : _input;

    public void SetInput(Vector2 input) => _input = input.LengthSquared() > 1f ? Vector2.Normalize(input) : input;

    public void Release()
    {
        if (!_held) return;
        _held = false;
        _input = Vector2.Zero;
        ShowVisual(false);
        OnPointerUpAction?.Invoke();
    }

    protected override void Awake() => EventBus.AddListener("ChangeCheatState", HideShowUI, this);

    protected override void Start()
    {
        HideShowUI();
        ShowVisual(false);
    }

    /// <summary>The tester's "show controls" switch off draws no stick; it still works.</summary>
    public void HideShowUI()
    {
        _hiddenByTester = !BattleCheatModel.Current.ShowCheatUI;
        ShowVisual(_held);
    }

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        // While the battle is stopped only the wait for movement takes a press on the field.
        bool allowed = BattleShell.TouchEnabled && BattleShell.IsControl && (!BattlePause.IsHeld || BattlePause.OnlyWaitingForMove);
        if (!_held)
        {
            // A press on a button or a screen is theirs, not the stick's.
            if (allowed && Input.GetMouseButtonDown(0) && !Engine.UI.EventSystem.current.IsPointerOverGameObject())
            {
                _held = true;
                _origin = Input.mousePosition;
                _input = Vector2.Zero;
                ShowVisual(true);
                OnPointerDownAction?.Invoke();
            }
            return;
        }
        if (!Input.GetMouseButton(0) || !allowed)
        {
            Release();
            return;
        }
        var offset = Input.mousePosition - _origin;
        float length = offset.Length();
        if (JoystickType == BattleStickType.Dynamic && length > HandleRange)
        {
            _origin += offset / length * (length - HandleRange);
            offset = Input.mousePosition - _origin;
        }
        SetInput(offset / HandleRange);
    }

    protected override void LateUpdate()
    {
        if (!_held) return;
        var cam = Camera.main;
        if (cam is null) return;
        Place(BaseRenderer, cam, _origin);
        Place(KnobRenderer, cam, _origin + _input * HandleRange);
    }

    private static void Place(SpriteRenderer? r, Camera cam, Vector2 screen)
    {
        if (r is null) return;
        var w = cam.ScreenToWorldPoint(new Vector3(screen.X * Screen.width / Screen.ReferenceWidth, screen.Y * Screen.height / Screen.ReferenceHeight, 0f));
        r.transform.position = new Vector3(w.X, w.Y, 0f);
    }

    private void ShowVisual(bool show)
    {
        show &= !_hiddenByTester;
        if (BaseRenderer is not null) BaseRenderer.enabled = show;
        if (KnobRenderer is not null) KnobRenderer.enabled = show;
    }
}
