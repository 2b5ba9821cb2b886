/*
 * Feeds simulated keys, stick, pointer and text into the engine and checks what Input reports
 * frame by frame. A test queues input through InputSimulator or the Input.Feed methods, then calls
 * host.Step, which makes it visible for that frame. Where values last a single frame, a Probe
 * component records them inside Update, as game code would see them. The mapping from window to
 * reference units is checked directly, without a host.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Motion;

public class InputTests
{
    /// <summary>
    /// Opposite keys cancel out. Two keys for the same direction count once, so A, UpArrow and W
    /// give (-1, 1) and not (-1, 2). Diagonals are scaled to length 1, which makes each part
    /// 0.7071.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.DownArrow }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.W }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.LeftArrow, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.UpArrow, Key.W }, -0.70710677f, 0.70710677f)]
    public void Joystick_axis_from_keys_with_diagonals_normalised(Key[] keys, float x, float y)
    {
        var host = new HeadlessHost();
        foreach (var k in keys) InputSimulator.Press(k);
        host.Step();
        var axis = Input.JoystickAxis;
        Assert.Equal(x, axis.X, 5);
        Assert.Equal(y, axis.Y, 5);
        Assert.True(axis.Length() <= 1.00001f);
    }

    [Fact]
    public void Stick_beyond_the_dead_zone_wins_over_idle_keys()
    {
        var host = new HeadlessHost();
        // This deflection is about 0.07 long and is reported as exactly zero. The 0.6 further down
        // passes through unscaled, while GetAxisRaw turns it into a full 1.
        InputSimulator.Stick(new Vector2(0.05f, 0.05f));
        host.Step();
        Assert.Equal(Vector2.Zero, Input.JoystickAxis);
        InputSimulator.Stick(new Vector2(0.6f, 0f));
        host.Step();
        Assert.Equal(new Vector2(0.6f, 0f), Input.JoystickAxis);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Key_edges_last_one_frame_and_a_tap_between_frames_still_counts()
    {
        var host = new HeadlessHost();
        var seen = new List<(bool down, bool held, bool up)>();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.OnUpdate = () => seen.Add((Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));

        InputSimulator.Press(Key.Space);
        host.Step(2);
        InputSimulator.Release(Key.Space);
        host.Step();
        // A tap presses and releases before the next frame. That frame reports down and up
        // together with held false, so a quick tap is not lost.
        InputSimulator.Tap(Key.Space);
        host.Step();
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (true, false, true) }, seen);
    }

    [Fact]
    public void Back_key_is_escape_or_the_pad_and_focus_loss_releases_held_keys()
    {
        var host = new HeadlessHost();
        InputSimulator.Press(Key.Escape);
        InputSimulator.Press(Key.D);
        var back = new List<bool>();
        new GameObject("p").AddComponent<Probe>().OnUpdate = () => back.Add(Input.BackPressed);
        host.Step();
        // Losing focus releases D and Escape although no release was fed, so a key let go outside
        // the window does not stay stuck.
        host.Runtime.RaiseFocus(false);
        host.Step();
        Assert.False(Input.GetKey(Key.D));
        Assert.Equal(Vector2.Zero, Input.JoystickAxis);
        Input.FeedGamepadButton(GamepadButton.East, true);
        host.Step();
        Assert.Equal(new[] { true, false, true }, back);
    }

    [Fact]
    public void Pointer_reports_press_drag_delta_wheel_and_release()
    {
        var host = new HeadlessHost();
        var frames = new List<string>();
        new GameObject("p").AddComponent<Probe>().OnUpdate = () =>
            frames.Add($"{Input.GetMouseButtonDown(0)} {Input.GetMouseButton(0)} {Input.GetMouseButtonUp(0)} {Input.mousePosition} {Input.PointerDelta} {Input.touchCount} {Input.mouseScrollDelta}");
        InputSimulator.PointerDown(new Vector2(100, 200));
        host.Step();
        // Two moves within one frame add up: from (100, 200) to (130, 180) the delta is (30, -20),
        // and the position is the last one. The press itself gives no delta, and the touch still
        // counts on the frame of its release.
        InputSimulator.PointerMove(new Vector2(110, 190));
        InputSimulator.PointerMove(new Vector2(130, 180));
        Input.FeedWheel(2);
        host.Step();
        InputSimulator.PointerUp(new Vector2(130, 180));
        host.Step();
        host.Step();
        Assert.Equal(new[]
        {
            "True True False <100, 200> <0, 0> 1 0",
            "False True False <130, 180> <30, -20> 1 2",
            "False False True <130, 180> <0, 0> 1 0",
            "False False False <130, 180> <0, 0> 0 0",
        }, frames);
        Assert.Equal(0f, Input.mouseScrollDelta);
    }

    [Theory]
    // window 540x960 holds the reference exactly at half size
    [InlineData(540, 960, 0, 0, 0, 1920)]
    [InlineData(540, 960, 270, 480, 540, 960)]
    // a wide window letterboxes left and right: 1280x960 -> 540 wide area starting at x 370
    [InlineData(1280, 960, 370, 960, 0, 0)]
    [InlineData(1280, 960, 910, 0, 1080, 1920)]
    public void Window_pixels_map_to_reference_units_through_the_letterbox(float w, float h, float px, float py, float rx, float ry)
    {
        // The scale is 960 / 1920 = 0.5, and y is flipped because window pixels count down from
        // the top while reference units count up. In the last row x is (910 - 370) / 0.5 = 1080
        // and y is (960 - 0) / 0.5 = 1920.
        var r = Input.WindowToReference(new Vector2(px, py), new Vector2(w, h));
        Assert.Equal(rx, r.X, 3);
        Assert.Equal(ry, r.Y, 3);
    }

    [Fact]
    public void Typed_characters_reach_the_frame_and_control_characters_are_dropped()
    {
        var host = new HeadlessHost();
        string got = "";
        new GameObject("p").AddComponent<Probe>().OnUpdate = () => got += Input.inputString;
        // The backspace in the middle is dropped. The second frame must add nothing, or the result
        // would be "abcabc", so the text lasts one frame.
        InputSimulator.Type("ab\u0008c");
        host.Step(2);
        Assert.Equal("abc", got);
    }

    /// <summary>
    /// Runs a test's callback during Update, the only time at which single-frame values such as key
    /// edges can be read as a component sees them.
    /// </summary>
    public sealed class Probe : Component
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }
}
