/*
 * Checks text fields, buttons, toggles and sliders by driving them as a player would, and checks
 * the order in which canvases draw. Each test builds a 1080 by 1920 screen canvas, whose centre is
 * (540, 960) in pointer coordinates, and puts its widgets there. Input goes in through UIKit
 * gestures, directly through EventSystem, or through the engine's Input and InputSimulator, with
 * host.Step running frames in between. Outcomes are read from widget properties, from lists filled
 * by listeners, or from a DrawList collected from UISystem.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIWidgetTests
{
    /// <summary>
    /// Builds a field whose label is a child stretched over it and handed over as textComponent.
    /// Tests can so compare field.text, the value held, with textComponent.text, the characters
    /// shown.
    /// </summary>
    private static InputField Field(Transform parent, Vector2 pos)
    {
        var rt = UIKit.Centered(parent, "field", pos, new Vector2(400, 80));
        rt.gameObject.AddComponent<Image>();
        var label = GameObject.CreateUI("Text", rt).AddComponent<Label>();
        label.rectTransform.StretchToParent();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        return field;
    }

    [Fact]
    public void A_text_field_takes_typing_while_focused_within_its_limit_and_filter_and_submits()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var field = Field(canvas.transform, Vector2.Zero);
        field.characterLimit = 4;
        field.contentType = InputField.ContentType.IntegerNumber;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);

        EventSystem.current.ProcessText("12");    // not focused yet: ignored
        host.Step();
        Assert.Equal("", field.text);

        UIKit.Tap(host, UIKit.Center(field.rectTransform));
        Assert.True(field.isFocused);
        // The letter and the inner minus are filtered out, which leaves 12345, and the limit of 4
        // then drops the 5.
        EventSystem.current.ProcessText("1a2-345");
        host.Step();
        Assert.Equal("1234", field.text);
        Assert.Equal("1234", field.textComponent!.text);

        // Keys from the engine input edit the text too.
        Input.FeedKey(Key.Backspace, true);
        host.Step();
        Input.FeedKey(Key.Backspace, false);
        Input.FeedChar('9');
        host.Step();
        Assert.Equal("1239", field.text);

        // Enter submits and also ends the editing, so both listeners get the text once and the
        // focus is gone.
        EventSystem.current.ProcessKey(UIKey.Enter);
        host.Step();
        Assert.Equal(new[] { "1239" }, submitted);
        Assert.Equal(new[] { "1239" }, ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void A_password_field_keeps_its_text_and_draws_only_the_mask()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var field = Field(canvas.transform, Vector2.Zero);
        field.contentType = InputField.ContentType.Password;
        UIKit.Tap(host, UIKit.Center(field.rectTransform));
        EventSystem.current.ProcessText("s3cr et!");
        host.Step();
        Assert.Equal("s3cr et!", field.text);
        // One mask character stands for each of the eight typed, the space included. The real text
        // stays in field.text, so Backspace shortens both by one.
        Assert.Equal("********", field.textComponent!.text);
        EventSystem.current.ProcessKey(UIKey.Backspace);
        host.Step();
        Assert.Equal(("s3cr et", "*******"), (field.text, field.textComponent.text));
    }

    [Fact]
    public void Tapping_elsewhere_ends_editing()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var field = Field(canvas.transform, new Vector2(0, 300));
        var clicks = new List<string>();
        UIKit.Button(canvas.transform, "other", new Vector2(0, -300), new Vector2(200, 100), clicks);
        var ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        UIKit.Tap(host, UIKit.Center(field.rectTransform));
        UIKit.Tap(host, UIKit.Center(field.rectTransform)); // tapping the field again keeps the focus
        Assert.True(field.isFocused);
        // The button is 300 below the centre, at (540, 660). This one tap has to do two things:
        // end the editing and still click the button.
        UIKit.Tap(host, new Vector2(540, 960 - 300));
        Assert.False(field.isFocused);
        // A count of one also shows that the second tap on the field did not end and restart the
        // editing.
        Assert.Equal(1, ended);
        Assert.Equal(new[] { "other" }, clicks);
    }

    [Fact]
    public void Pointer_fed_through_the_engine_input_clicks_like_direct_samples()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var clicks = new List<string>();
        UIKit.Button(canvas.transform, "b", Vector2.Zero, new Vector2(200, 200), clicks);
        var centre = new Vector2(540, 960);
        // The simulator goes through the engine input, not straight to the event system, so a
        // frame must run before the UI has seen the press.
        InputSimulator.PointerDown(centre);
        host.Step();
        InputSimulator.PointerUp(centre);
        host.Step();
        // Down and up between two frames still make a click.
        InputSimulator.PointerDown(centre);
        InputSimulator.PointerUp(centre);
        host.Step();
        Assert.Equal(new[] { "b", "b" }, clicks);
    }

    [Fact]
    public void Press_feedback_tints_on_top_of_the_colour_the_game_sets_and_never_overwrites_it()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var b = UIKit.Button(canvas.transform, "b", Vector2.Zero, new Vector2(200, 200));
        // The test relies on two separate properties: color belongs to the game, and tintColor
        // carries the feedback for the pressed or disabled state.
        var image = (Image)b.targetGraphic!;
        var centre = new Vector2(540, 960);
        UIKit.Down(host, centre);
        Assert.Equal(b.pressedColor, image.tintColor);
        image.color = Color.red;             // the game recolours the button while it is held
        UIKit.Up(host, centre);
        Assert.Equal(Color.red, image.color);
        // No frame runs before the checks, so the disabled tint has to be applied by the setter
        // itself.
        b.interactable = false;
        Assert.Equal(b.disabledColor, image.tintColor);
        Assert.Equal(Color.red, image.color);

        // The scale transition returns to the scale the object had.
        var s = UIKit.Button(canvas.transform, "s", new Vector2(0, 500), new Vector2(200, 200));
        s.transition = SelectableTransition.Scale;
        // A starting scale other than 1 tells the cases apart: the press must multiply it, giving
        // 2 * pressedScale, and the release must bring back 2, not 1.
        s.transform.localScale = new Vector3(2, 2, 1);
        // The button is 500 above the centre, at 960 + 500 = 1460.
        UIKit.Down(host, new Vector2(540, 1460));
        Assert.Equal(2 * s.pressedScale, s.transform.localScale.X, 0.001f);
        UIKit.Up(host, new Vector2(540, 1460));
        Assert.Equal(2, s.transform.localScale.X, 0.001f);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_and_tells_each_change()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var rt = UIKit.Centered(canvas.transform, "t" + i, new Vector2(-300 + i * 300, 0), new Vector2(200, 100));
            rt.gameObject.AddComponent<Image>();
            var t = rt.gameObject.AddComponent<Toggle>();
            // A copy for each round is needed because the listener captures the variable: with i
            // itself, every log entry would read 3 after the loop.
            int id = i;
            // The state is set before the group and the listener are attached, so the group starts
            // with one toggle on and this setup writes nothing to the log.
            t.isOn = i == 0;
            t.group = group;
            t.onValueChanged.AddListener(on => log.Add($"{id}:{on}"));
            toggles[i] = t;
        }
        UIKit.Tap(host, UIKit.Center(toggles[2].rectTransform));
        UIKit.Tap(host, UIKit.Center(toggles[2].rectTransform)); // the one on cannot be switched off by a tap
        // The toggle that was on reports its change before the newly chosen one, and the second
        // tap adds no entry.
        Assert.Equal(new[] { "0:False", "2:True" }, log);
        Assert.Same(toggles[2], group.GetFirstActiveToggle());
        // With this set, the same tap that was refused before turns the last toggle off.
        group.allowSwitchOff = true;
        UIKit.Tap(host, UIKit.Center(toggles[2].rectTransform));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var rt = UIKit.Centered(canvas.transform, "slider", Vector2.Zero, new Vector2(500, 40));
        rt.gameObject.AddComponent<Image>();
        // The fill starts out stretched over the whole slider, so its width at the end shows that
        // the slider has resized it.
        var fill = UIKit.Rect(rt, "fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The slider is 500 wide, so 100 from its left edge is 0.2 of the range and gives 2, while
        // 380 is 0.76, or 7.6, which wholeNumbers rounds to 8.
        float left = rt.WorldRect().xMin;
        UIKit.Down(host, new Vector2(left + 100, 960));   // 0.2 of the way
        UIKit.Move(host, new Vector2(left + 380, 960));   // 0.76 → 8
        UIKit.Up(host, new Vector2(left + 380, 960));
        // Two entries only: the release at the same spot reports no further change.
        Assert.Equal(new[] { 2f, 8f }, values);
        // The fill follows the rounded value, 8 of 10, and not the pointer, which would give 380.
        Assert.Equal(0.8f * 500, fill.size.X, 0.01f);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_with_fades_and_clips()
    {
        var host = new HeadlessHost();
        var sprite = new Sprite("s", new RectInt(0, 0, 100, 40), new Vector2(0.5f, 0.5f), 100);
        // The canvas with the higher sorting order is created first, so creation order alone would
        // give the wrong sequence and the check on list[0] would fail.
        var top = UIKit.Screen(1080, 1920, sortingOrder: 5);
        var bottom = Canvas.Create("bottom", 0);
        var a = UIKit.Centered(top.transform, "a", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        a.sprite = sprite;
        var b = UIKit.Centered(bottom.transform, "b", Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        b.sprite = sprite;
        b.color = new Color(1, 0, 0, 1);
        var panel = UIKit.Centered(top.transform, "panel", new Vector2(0, 500), new Vector2(300, 200));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        // The panel has no image of its own. It adds only the pair of clip commands around its
        // child, the bar.
        panel.gameObject.AddComponent<RectMask2D>();
        var bar = UIKit.Centered(panel, "bar", Vector2.Zero, new Vector2(400, 50)).gameObject.AddComponent<Image>();
        bar.sprite = sprite;
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        host.Step();

        var list = new DrawList();
        UISystem.current.CollectScreen(list);
        var kinds = Enumerable.Range(0, list.Count).Select(i => list[i].Kind).ToArray();
        // In order: b on the lower canvas, a on the upper one, then the bar between the panel's
        // push and pop.
        Assert.Equal(new[] { DrawKind.Sprite, DrawKind.Sprite, DrawKind.PushClip, DrawKind.Sprite, DrawKind.PopClip }, kinds);
        Assert.Equal(new Color(1, 0, 0, 1), list[0].Color);       // the lower canvas first
        Assert.Equal(0.5f, list[3].Color.a, 0.001f);               // faded by the group
        Assert.Equal(100, list[3].Size.X, 0.01f);                  // a quarter of 400
        Assert.Equal(25, list[3].Source.width);                    // a quarter of the sprite
        Assert.Equal(new Vector2(300, 200), list[2].Size);

        // A fully faded group must drop out together with its clip pair, not be drawn at zero
        // alpha, which leaves just the images a and b.
        group.alpha = 0;
        // A fresh list keeps the five earlier commands out of the count.
        UISystem.current.CollectScreen(list = new DrawList());
        Assert.Equal(2, list.Count);
    }
}
