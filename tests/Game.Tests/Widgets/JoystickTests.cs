/*
 * Drives a VariableJoystick through simulated presses on a headless host and checks its direction,
 * base and handle positions, lights and callbacks. Make builds the canvas, touch area, base,
 * handle and lights, wires them to the stick and runs one frame. A test then calls WidgetKit.Down
 * once to press, again at another point to drag, and WidgetKit.Up to let go, with a frame after
 * each call. Offsets are measured against a base radius of 100 units.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;

namespace Game.Tests.Widgets;

public class JoystickTests
{
    /// <summary>
    /// Make's callbacks capture this instance, so Presses and Releases keep counting after Make has
    /// returned.
    /// </summary>
    private sealed class Stick
    {
        public required VariableJoystick Joy;
        public required GameObject[] Lights;
        public int Presses, Releases;
    }

    // A full-screen touch area with a 200-unit base at (300, 300) from its lower-left corner.
    private static Stick Make(HeadlessHost host, Action<VariableJoystick>? setup = null)
    {
        var canvas = WidgetKit.Screen();
        var area = GameObject.CreateUI("Touch", canvas.transform).rectTransform!;
        area.StretchToParent();
        area.gameObject.AddComponent<Image>().color = Color.clear;
        // The zero anchor puts the origin at the lower-left corner of the full-screen area, so the
        // base's anchoredPosition can be compared directly with pointer coordinates.
        var bg = WidgetKit.Rect(area, "Base", new Vector2(300, 300), new Vector2(200, 200), Vector2.Zero);
        bg.gameObject.AddComponent<Image>();
        var knob = WidgetKit.Rect(bg, "Handle", Vector2.Zero, new Vector2(80, 80));
        knob.gameObject.AddComponent<Image>();
        var lights = new GameObject[4];
        // The lights start switched off, so one found on later was lit by the stick.
        for (int i = 0; i < 4; i++) { lights[i] = WidgetKit.Rect(bg, "Dir" + i, Vector2.Zero, new Vector2(10, 10)).gameObject; lights[i].SetActive(false); }
        var joy = area.gameObject.AddComponent<VariableJoystick>();
        joy.background = bg;
        joy.handle = knob;
        (joy._imgDirection1, joy._imgDirection2, joy._imgDirection3, joy._imgDirection4) = (lights[0], lights[1], lights[2], lights[3]);
        // Runs after the parts are wired and before the first frame, so a test's settings are in
        // place when the stick is first stepped.
        setup?.Invoke(joy);
        var s = new Stick { Joy = joy, Lights = lights };
        joy.OnPointerDownAction.Add(() => s.Presses++);
        joy.OnPointerUpAction.Add(() => s.Releases++);
        host.Step();
        return s;
    }

    /// <summary>
    /// With a radius of 100, an offset of 30 is 0.3 radii, below the 0.4 dead zone, and reads as
    /// zero. An offset of (400, 300) is 5 radii long and is cut to unit length, (0.8, 0.6).
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0.4f, 0f, 0f)]        // inside the dead zone: no input
    [InlineData(50f, 0f, 0f, 0.5f, 0f)]        // half a radius right
    [InlineData(0f, -100f, 0f, 0f, -1f)]       // a full radius down
    [InlineData(400f, 300f, 0f, 0.8f, 0.6f)]   // far outside: unit length in the drag's direction
    public void Direction_is_the_offset_in_base_radii_clamped_to_one_and_zero_in_the_dead_zone(float dx, float dy, float deadZone, float ex, float ey)
    {
        var host = WidgetKit.Host();
        var s = Make(host, j => j.deadZone = deadZone);
        var press = new Vector2(500, 500);
        WidgetKit.Down(host, press);
        // The pointer is still held, so a second Down is a drag and not a new press; Presses has
        // to stay at 1.
        WidgetKit.Down(host, press + new Vector2(dx, dy));
        Assert.Equal(ex, s.Joy.Direction.X, 3);
        Assert.Equal(ey, s.Joy.Direction.Y, 3);
        Assert.True(s.Joy.IsHandle);
        Assert.Equal(1, s.Presses);
        // The handle stops at handleRange radii.
        Assert.True(s.Joy.handle!.anchoredPosition.Length() <= 100.01f);
    }

    [Fact]
    public void A_press_moves_the_base_to_the_finger_and_a_release_puts_everything_back()
    {
        var host = WidgetKit.Host();
        var s = Make(host);
        WidgetKit.Down(host, new Vector2(700, 900));
        Assert.Equal(new Vector2(700, 900), s.Joy.background!.anchoredPosition);
        // The offset from the press point is (-50, 50), which lights only the first of the four
        // lights.
        WidgetKit.Down(host, new Vector2(650, 950)); // up-left
        Assert.True(s.Lights[0].activeSelf);
        Assert.False(s.Lights[1].activeSelf || s.Lights[2].activeSelf || s.Lights[3].activeSelf);
        WidgetKit.Down(host, new Vector2(700, 950)); // straight up: the last light stays
        Assert.True(s.Lights[0].activeSelf);
        WidgetKit.Up(host, new Vector2(700, 950));
        Assert.Equal(Vector2.Zero, s.Joy.Direction);
        Assert.Equal(new Vector2(300, 300), s.Joy.background.anchoredPosition);
        Assert.Equal(Vector2.Zero, s.Joy.handle!.anchoredPosition);
        Assert.All(s.Lights, l => Assert.False(l.activeSelf));
        Assert.False(s.Joy.IsHandle);
        Assert.Equal(1, s.Releases);
    }

    [Theory]
    [InlineData(JoystickType.Floating, 700f)]
    [InlineData(JoystickType.Dynamic, 900f)]     // trails the finger by (3 - 1) radii
    public void Only_a_dynamic_base_follows_a_finger_past_the_threshold(JoystickType type, float expectedBaseX)
    {
        var host = WidgetKit.Host();
        var s = Make(host, j => j.joystickType = type);
        WidgetKit.Down(host, new Vector2(700, 900));
        // The finger ends 300 units, or 3 radii, right of the press. A floating base stays at 700,
        // while a dynamic one moves 200 to 900 and keeps the finger one radius away. Both then
        // read X = 1.
        WidgetKit.Down(host, new Vector2(1000, 900));
        Assert.Equal(expectedBaseX, s.Joy.background!.anchoredPosition.X, 2);
        Assert.Equal(1f, s.Joy.Direction.X, 3);
    }

    /// <summary>
    /// Without snapping, (60, 80) is 100 units long and gives (0.6, 0.8), from which a single-axis
    /// option keeps one part. Snapping turns a part into -1, 0 or 1. In the last case X is -1
    /// although the drag is mostly upward: with one axis in use, the angle does not cancel it.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Horizontal, false, 60f, 80f, 0.6f, 0f)]
    [InlineData(AxisOptions.Vertical, false, 60f, 80f, 0f, 0.8f)]
    [InlineData(AxisOptions.Both, true, 60f, 80f, 1f, 1f)]    // 37 degrees from up: both axes count
    [InlineData(AxisOptions.Both, true, 10f, 90f, 0f, 1f)]    // nearly straight up: x snaps to 0
    [InlineData(AxisOptions.Both, true, 90f, -10f, 1f, 0f)]   // nearly sideways: y snaps to 0
    [InlineData(AxisOptions.Horizontal, true, -20f, 80f, -1f, 0f)]
    public void Axis_options_and_snapping_shape_the_direction(AxisOptions axes, bool snap, float dx, float dy, float ex, float ey)
    {
        var host = WidgetKit.Host();
        var s = Make(host, j => { j.axisOptions = axes; j.snapX = snap; j.snapY = snap; });
        WidgetKit.Down(host, new Vector2(500, 500));
        WidgetKit.Down(host, new Vector2(500 + dx, 500 + dy));
        Assert.Equal(ex, s.Joy.Direction.X, 3);
        Assert.Equal(ey, s.Joy.Direction.Y, 3);
    }

    [Fact]
    public void A_release_without_pointer_data_lets_go_and_cheat_state_only_changes_alpha()
    {
        var host = WidgetKit.Host();
        var s = Make(host);
        WidgetKit.Down(host, new Vector2(500, 500));
        WidgetKit.Down(host, new Vector2(600, 500));
        // Calls the handler directly with null, so letting go must not depend on event data.
        s.Joy.OnPointerUp(null);
        Assert.Equal(Vector2.Zero, s.Joy.Direction);
        Assert.Equal(1, s.Releases);

        var cheats = Game.Bus.Battle.BattleCheatModel.Current;
        try
        {
            // The flag is set before the event is sent, so a handler reading it sees the new
            // value.
            cheats.ShowCheatUI = false;
            EventBus.Emit("ChangeCheatState");
            Assert.Equal(0f, s.Joy.background!.gameObject.GetComponent<Image>()!.color.a);
            cheats.ShowCheatUI = true;
            EventBus.Emit("ChangeCheatState");
            Assert.Equal(1f, s.Joy.background.gameObject.GetComponent<Image>()!.color.a);
            // The handle comes back at half alpha while the base returns to full, so the two
            // cannot share one restore value.
            Assert.Equal(0.5f, s.Joy.handle!.gameObject.GetComponent<Image>()!.color.a);
        }
        finally { cheats.ShowCheatUI = true; }
    }

    [Fact]
    public void A_stick_outside_a_canvas_reports_it()
    {
        var host = WidgetKit.Host();
        // The test compares against a starting count, so errors logged earlier do not matter.
        int before = Log.ErrorCount;
        // No parent is given, so the stick has no canvas above it.
        GameObject.CreateUI("Loose").AddComponent<FixedJoystick>();
        host.Step();
        Assert.Equal(before + 1, Log.ErrorCount);
    }
}
