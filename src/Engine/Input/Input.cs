using System.Numerics;

namespace Engine;

/// <summary>
/// Input of one runtime. The host feeds the state of the devices before each loop step; the edges
/// (went down, went up) seen during that step are cleared at its end, so a press and release fed
/// between two frames still counts as a press in the next one.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;
    internal const int MouseButtons = 3;

    internal readonly bool[] keyHeld = new bool[KeyCount], keyDown = new bool[KeyCount], keyUp = new bool[KeyCount];
    internal readonly bool[] padHeld = new bool[PadCount], padDown = new bool[PadCount], padUp = new bool[PadCount];
    internal readonly bool[] mouseHeld = new bool[MouseButtons], mouseDown = new bool[MouseButtons], mouseUp = new bool[MouseButtons];
    internal Vector2 pointer, pointerDelta, leftStick, rightStick;
    internal float wheel;
    internal bool pointerKnown, gamepadConnected;
    internal readonly System.Text.StringBuilder typed = new();
    internal string typedThisFrame = "";
    internal bool anyKeyDown;

    /// <summary>Runs last in the frame so every system and component saw the edges first.</summary>
    public override int Order => int.MaxValue;

    protected override void OnAttach() => Runtime.FocusChanged += OnFocus;

    // Keys released while the window is in the background would otherwise stay held.
    private void OnFocus(bool focused)
    {
        if (!focused) ReleaseAll();
    }

    internal void ReleaseAll()
    {
        for (int i = 0; i < keyHeld.Length; i++) if (keyHeld[i]) SetKey((Key)i, false);
        for (int i = 0; i < mouseHeld.Length; i++) if (mouseHeld[i]) SetMouse(i, false);
        for (int i = 0; i < padHeld.Length; i++) if (padHeld[i]) SetPad((GamepadButton)i, false);
        leftStick = rightStick = Vector2.Zero;
    }

    internal void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if ((uint)i >= (uint)keyHeld.Length || key == Key.None) return;
        if (down && !keyHeld[i]) { keyDown[i] = true; anyKeyDown = true; }
        if (!down && keyHeld[i]) keyUp[i] = true;
        keyHeld[i] = down;
    }

    internal void SetPad(GamepadButton b, bool down)
    {
        int i = (int)b;
        if ((uint)i >= (uint)padHeld.Length) return;
        if (down && !padHeld[i]) { padDown[i] = true; anyKeyDown = true; }
        if (!down && padHeld[i]) padUp[i] = true;
        padHeld[i] = down;
    }

    internal void SetMouse(int button, bool down)
    {
        if ((uint)button >= MouseButtons) return;
        if (down && !mouseHeld[button]) { mouseDown[button] = true; anyKeyDown = true; }
        if (!down && mouseHeld[button]) mouseUp[button] = true;
        mouseHeld[button] = down;
    }

    internal void SetPointer(Vector2 position)
    {
        if (pointerKnown) pointerDelta += position - pointer;
        pointer = position;
        pointerKnown = true;
    }

    /// <summary>Text typed since the last frame, for text fields.</summary>
    internal string TypedText
    {
        get
        {
            if (typed.Length > 0) { typedThisFrame += typed.ToString(); typed.Clear(); }
            return typedThisFrame;
        }
    }

    public override void EndOfFrame()
    {
        Array.Clear(keyDown); Array.Clear(keyUp);
        Array.Clear(padDown); Array.Clear(padUp);
        Array.Clear(mouseDown); Array.Clear(mouseUp);
        pointerDelta = Vector2.Zero;
        wheel = 0;
        anyKeyDown = false;
        // Characters no text field took this frame are gone: keys typed while steering never reach the next field.
        typed.Clear();
        typedThisFrame = "";
    }
}

/// <summary>Static access to the current runtime's input, in the usual engine spelling.</summary>
public static class Input
{
    private static InputSystem S => Runtime.Current.GetSystem<InputSystem>();

    /// <summary>The portrait reference resolution pointer positions are given in.</summary>
    public static Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Stick and key axes below this length count as centred.</summary>
    public static float StickDeadZone { get; set; } = 0.15f;

    // ---- host side ----

    public static void FeedKey(Key key, bool down) => S.SetKey(key, down);

    /// <summary>Mouse (or the first touch) at a position in reference units, origin bottom-left, y up.</summary>
    public static void FeedPointer(Vector2 referencePosition) => S.SetPointer(referencePosition);

    /// <summary>Button 0 is the primary (the touch), 1 the secondary, 2 the middle.</summary>
    public static void FeedMouseButton(int button, bool down) => S.SetMouse(button, down);

    public static void FeedWheel(float delta) => S.wheel += delta;

    public static void FeedChar(char c)
    {
        if (!char.IsControl(c)) S.typed.Append(c);
    }

    /// <summary>Gamepad sticks with y up, each axis -1..1.</summary>
    public static void FeedGamepad(bool connected, Vector2 leftStick, Vector2 rightStick)
    {
        var s = S;
        s.gamepadConnected = connected;
        s.leftStick = connected ? Clamp(leftStick) : Vector2.Zero;
        s.rightStick = connected ? Clamp(rightStick) : Vector2.Zero;
    }

    public static void FeedGamepadButton(GamepadButton button, bool down) => S.SetPad(button, down);

    /// <summary>
    /// Window pixel (origin top-left, y down) to reference units (origin bottom-left, y up) for a
    /// reference area letterboxed into the window, centred and uniformly scaled.
    /// </summary>
    public static Vector2 WindowToReference(Vector2 windowPixel, Vector2 windowSize)
    {
        var r = ReferenceResolution;
        if (windowSize.X <= 0 || windowSize.Y <= 0) return Vector2.Zero;
        float scale = MathF.Min(windowSize.X / r.X, windowSize.Y / r.Y);
        var offset = (windowSize - r * scale) / 2f;
        var p = (windowPixel - offset) / scale;
        return new Vector2(p.X, r.Y - p.Y);
    }

    // ---- game side ----

    public static bool GetKey(Key key) => Read(S.keyHeld, (int)key);
    public static bool GetKeyDown(Key key) => Read(S.keyDown, (int)key);
    public static bool GetKeyUp(Key key) => Read(S.keyUp, (int)key);

    public static bool anyKeyDown => S.anyKeyDown;

    public static bool GetMouseButton(int button) => Read(S.mouseHeld, button);
    public static bool GetMouseButtonDown(int button) => Read(S.mouseDown, button);
    public static bool GetMouseButtonUp(int button) => Read(S.mouseUp, button);

    /// <summary>Pointer position in reference units (origin bottom-left).</summary>
    public static Vector2 mousePosition => S.pointer;

    /// <summary>How far the pointer moved since the previous frame, in reference units.</summary>
    public static Vector2 PointerDelta => S.pointerDelta;

    public static float mouseScrollDelta => S.wheel;

    /// <summary>The primary button as a touch: 1 while it is held or went down or up this frame.</summary>
    public static int touchCount => S.mouseHeld[0] || S.mouseDown[0] || S.mouseUp[0] ? 1 : 0;

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => S.TypedText;

    public static bool GamepadConnected => S.gamepadConnected;
    public static Vector2 GamepadLeftStick => S.leftStick;
    public static Vector2 GamepadRightStick => S.rightStick;
    public static bool GetButton(GamepadButton b) => Read(S.padHeld, (int)b);
    public static bool GetButtonDown(GamepadButton b) => Read(S.padDown, (int)b);
    public static bool GetButtonUp(GamepadButton b) => Read(S.padUp, (int)b);

    /// <summary>The back key went down this frame: Escape, or the gamepad's east or select button.</summary>
    public static bool BackPressed =>
        GetKeyDown(Key.Escape) || GetButtonDown(GamepadButton.East) || GetButtonDown(GamepadButton.Select);

    /// <summary>The accept key went down this frame: Return or the keypad's Enter.</summary>
    public static bool AcceptPressed => GetKeyDown(Key.Enter) || GetKeyDown(Key.KeypadEnter);

    /// <summary>
    /// Movement from WASD, the arrows, the d-pad or the left stick, y up. Keys give -1/0/1 per axis,
    /// a diagonal is normalised to length 1, and the stick wins when it is pushed further.
    /// </summary>
    public static Vector2 JoystickAxis
    {
        get
        {
            var keys = KeyAxes();
            if (keys.LengthSquared() > 1f) keys = Vector2.Normalize(keys);
            var stick = S.leftStick;
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
            return stick.LengthSquared() > keys.LengthSquared() ? stick : keys;
        }
    }

    /// <summary>"Horizontal" or "Vertical": -1, 0 or 1 from the keys (the stick's sign when keys are idle).</summary>
    public static float GetAxisRaw(string axis)
    {
        var k = KeyAxes();
        var stick = S.leftStick;
        if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
        return axis switch
        {
            "Horizontal" => k.X != 0 ? k.X : MathF.Sign(stick.X),
            "Vertical" => k.Y != 0 ? k.Y : MathF.Sign(stick.Y),
            _ => 0f,
        };
    }

    /// <summary>"Horizontal" or "Vertical" of <see cref="JoystickAxis"/>.</summary>
    public static float GetAxis(string axis)
    {
        var j = JoystickAxis;
        return axis switch { "Horizontal" => j.X, "Vertical" => j.Y, _ => 0f };
    }

    /// <summary>True when any of the movement keys went down this frame.</summary>
    public static bool MoveKeyDown =>
        GetKeyDown(Key.W) || GetKeyDown(Key.A) || GetKeyDown(Key.S) || GetKeyDown(Key.D)
        || GetKeyDown(Key.UpArrow) || GetKeyDown(Key.DownArrow) || GetKeyDown(Key.LeftArrow) || GetKeyDown(Key.RightArrow);

    public static bool MoveKeyUp =>
        GetKeyUp(Key.W) || GetKeyUp(Key.A) || GetKeyUp(Key.S) || GetKeyUp(Key.D)
        || GetKeyUp(Key.UpArrow) || GetKeyUp(Key.DownArrow) || GetKeyUp(Key.LeftArrow) || GetKeyUp(Key.RightArrow);

    private static Vector2 KeyAxes()
    {
        var s = S;
        float x = 0, y = 0;
        if (s.keyHeld[(int)Key.D] || s.keyHeld[(int)Key.RightArrow] || s.padHeld[(int)GamepadButton.DpadRight]) x += 1;
        if (s.keyHeld[(int)Key.A] || s.keyHeld[(int)Key.LeftArrow] || s.padHeld[(int)GamepadButton.DpadLeft]) x -= 1;
        if (s.keyHeld[(int)Key.W] || s.keyHeld[(int)Key.UpArrow] || s.padHeld[(int)GamepadButton.DpadUp]) y += 1;
        if (s.keyHeld[(int)Key.S] || s.keyHeld[(int)Key.DownArrow] || s.padHeld[(int)GamepadButton.DpadDown]) y -= 1;
        return new Vector2(x, y);
    }

    private static bool Read(bool[] a, int i) => (uint)i < (uint)a.Length && a[i];

    private static Vector2 Clamp(Vector2 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? (v.LengthSquared() > 1f ? Vector2.Normalize(v) : v) : Vector2.Zero;
}

/// <summary>Input as a test (or an automated run) would give it; each call is for the next frame.</summary>
public static class InputSimulator
{
    public static void Press(Key key) => Input.FeedKey(key, true);
    public static void Release(Key key) => Input.FeedKey(key, false);

    /// <summary>Down and up before the same frame: a tap that frame sees as a press.</summary>
    public static void Tap(Key key) { Input.FeedKey(key, true); Input.FeedKey(key, false); }

    public static void PointerDown(Vector2 at) { Input.FeedPointer(at); Input.FeedMouseButton(0, true); }
    public static void PointerMove(Vector2 to) => Input.FeedPointer(to);
    public static void PointerUp(Vector2 at) { Input.FeedPointer(at); Input.FeedMouseButton(0, false); }

    public static void Type(string text)
    {
        foreach (var c in text) Input.FeedChar(c);
    }

    public static void Stick(Vector2 left) => Input.FeedGamepad(true, left, Vector2.Zero);

    /// <summary>Lets go of every key, button and stick (like a loss of focus).</summary>
    public static void ReleaseAll() => Runtime.Current.GetSystem<InputSystem>().ReleaseAll();
}
