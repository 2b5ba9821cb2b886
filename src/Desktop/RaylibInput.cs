/*
 * Polls raylib's devices and passes their state to the engine's static Input. Two tables pair
 * engine keys and gamepad buttons with raylib's, and Feed walks them, sending the current up or
 * down state of each entry and leaving it to the engine to make sense of changes. Pointer
 * positions go through the letterbox first, so the engine sees logical coordinates and not window
 * pixels. A scripted player can take over the pointer alone; keys, typed characters and the
 * gamepad are still read.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using GamepadButton = Engine.GamepadButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Desktop;

/// <summary>Reads the keyboard, mouse and first gamepad once per frame and feeds the engine's input.</summary>
internal static class RaylibInput
{
    /// <summary>A scripted player owns the pointer; the real mouse is not read.</summary>
    public static bool PointerScripted;

    /// <summary>
    /// Built once; a key missing from this table never reaches the engine through FeedKey, though
    /// text typed with it still arrives as characters.
    /// </summary>
    private static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeyMap();

    /// <summary>
    /// Face buttons are matched by position and not by their printed label: South is the lower one,
    /// whatever the pad calls it.
    /// </summary>
    private static readonly (GamepadButton engine, RlPad rl)[] s_pad =
    [
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2), (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Select, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp), (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    /// <summary>
    /// Letters, digits, function keys and keypad digits are paired by offset, which holds only
    /// while both enums number these runs consecutively and in the same order. With i = 2 the first
    /// loop pairs Key.A + 2 with KeyboardKey.C. Reordering either enum would silently shift the
    /// keys; the remaining keys are paired by name.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left),
            (Key.RightArrow, KeyboardKey.Right), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Quote, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.BackQuote, KeyboardKey.Grave),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadMultiply, KeyboardKey.KpMultiply),
            (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadPeriod, KeyboardKey.KpDecimal),
        });
        return list.ToArray();
    }

    /// <summary>Feeds this frame's device state; call before stepping the loop.</summary>
    public static void Feed(Letterbox letterbox)
    {
        // Keys that are up are fed as well, which is how the engine learns of a release.
        foreach (var (key, rl) in s_keys) Input.FeedKey(key, Raylib.IsKeyDown(rl));

        // Skips position, buttons and wheel together, so the real mouse cannot disturb what the
        // script feeds.
        if (!PointerScripted)
        {
            var mouse = Raylib.GetMousePosition();
            Input.FeedPointer(letterbox.WindowToLogical(mouse));
            Input.FeedMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
            Input.FeedMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            Input.FeedMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) Input.FeedWheel(wheel);
        }

        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // within one frame all arrive in order. Code points that do not fit one char are dropped:
        // U+1F600 is 128,512, above the limit of 65,535.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) Input.FeedChar((char)c);

        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad)
        {
            // Raylib reports a stick pushed up as negative Y; the sign is turned so that up is
            // positive for the engine, -0.8 becoming 0.8.
            var left = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var right = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // With no pad the branch below feeds centred sticks, so the last tilt does not linger
            // after a disconnect.
            Input.FeedGamepad(true, left, right);
            foreach (var (b, rl) in s_pad) Input.FeedGamepadButton(b, Raylib.IsGamepadButtonDown(0, rl));
        }
        else Input.FeedGamepad(false, Vector2.Zero, Vector2.Zero);
    }
}
