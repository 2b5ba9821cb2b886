/*
 * Checks which object receives a pointer event: stacking by canvas and sibling order, bubbling to
 * parents, modal layers, canvas groups, the input latch and scroll views. Buttons record clicks by
 * name in a shared list, and a Recorder on an object logs the events that reach it. The tests send
 * presses, drags and wheel turns at screen points through UIKit, one frame per event, and compare
 * the logs in order. The 1080x1920 screen has scale 1, so its centre is (540, 960) and sizes are
 * pixels.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIPointerTests
{
    /// <summary>
    /// Handles every pointer event these tests send, so an event reaching this object always leaves
    /// a trace.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        /// <summary>
        /// Repeated drags in a row are logged once, so the log does not depend on how many steps a
        /// drag takes.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (log.Count == 0 || log[^1] != "drag") log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnScroll(PointerEventData e) => log.Add("scroll");
    }

    [Fact]
    public void Overlapping_buttons_only_the_top_one_clicks_by_sorting_order_then_hierarchy()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        // The later canvas has the lower sorting order: sorting order wins over creation order.
        var top = UIKit.Screen(1080, 1920, sortingOrder: 10);
        var bottom = Canvas.Create("Bottom", sortingOrder: 0);
        UIKit.Button(bottom.transform, "under", Vector2.Zero, new Vector2(400, 400), clicks);
        UIKit.Button(top.transform, "first", Vector2.Zero, new Vector2(300, 300), clicks);
        // Measured from the centre, under spans -200 to 200, first -150 to 150 and second -50 to
        // 250. The taps at 60, -120 and -180 therefore each have a different topmost button.
        UIKit.Button(top.transform, "second", new Vector2(100, 0), new Vector2(300, 300), clicks);
        var centre = new Vector2(540, 960);

        UIKit.Tap(host, centre + new Vector2(60, 0));  // both top buttons: the later sibling is on top
        UIKit.Tap(host, centre + new Vector2(-120, 0)); // only the first
        UIKit.Tap(host, centre + new Vector2(-180, 0)); // outside the top canvas' buttons
        Assert.Equal(new[] { "second", "first", "under" }, clicks);

        // The order is changed on a live canvas and must count for the very next tap.
        bottom.sortingOrder = 20;
        clicks.Clear();
        UIKit.Tap(host, centre);
        Assert.Equal(new[] { "under" }, clicks);
    }

    [Fact]
    public void Events_bubble_from_a_plain_graphic_to_the_nearest_handling_parent_only()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var outer = UIKit.Centered(canvas.transform, "outer", Vector2.Zero, new Vector2(600, 600));
        var outerRec = outer.gameObject.AddComponent<Recorder>();
        var inner = UIKit.Centered(outer, "inner", Vector2.Zero, new Vector2(300, 300));
        var innerRec = inner.gameObject.AddComponent<Recorder>();
        var icon = UIKit.Centered(inner, "icon", Vector2.Zero, new Vector2(100, 100));
        // Only the icon has a graphic to hit. The recorders have none, so whatever they log has
        // bubbled up from it.
        icon.gameObject.AddComponent<Image>();
        // A graphic that ignores the pointer does not stop it either.
        var overlay = UIKit.Centered(canvas.transform, "overlay", Vector2.Zero, new Vector2(1000, 1000));
        // As a later sibling this covers everything else and would take the tap if it were a
        // raycast target.
        overlay.gameObject.AddComponent<Image>().raycastTarget = false;

        UIKit.Tap(host, UIKit.Center(icon));
        Assert.Equal(new[] { "down", "up", "click" }, innerRec.log);
        // Bubbling ends at the first parent that handles the event, so outer sees nothing although
        // it has the same handlers.
        Assert.Empty(outerRec.log);

        // Pressing on the icon and releasing off it is no click.
        innerRec.log.Clear();
        UIKit.Down(host, UIKit.Center(icon));
        // The release is far from all the rects, yet up still goes to the object that took the
        // press; only the click needs the pointer to be over it.
        UIKit.Up(host, new Vector2(5, 5));
        Assert.Equal(new[] { "down", "up" }, innerRec.log);
    }

    [Fact]
    public void A_dimmed_modal_layer_stops_presses_drags_and_wheel_from_reaching_what_is_under_it()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIKit.Screen(1080, 1920);
        var screen = UIKit.Rect(canvas.transform, "screen", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var under = UIKit.Button(screen, "under", new Vector2(0, 500), new Vector2(300, 100), clicks);
        // Sits on the button's own object, so it would log any press, drag or wheel event the
        // modal lets through.
        var rec = under.gameObject.AddComponent<Recorder>();
        var popupRoot = UIKit.Rect(canvas.transform, "popup", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Created before the ok button, so ok is the later sibling and lies above the layer.
        var modal = ModalLayer.Create(popupRoot);
        int outside = 0;
        modal.onClickOutside.AddListener(() => outside++);
        UIKit.Button(popupRoot, "ok", Vector2.Zero, new Vector2(200, 100), clicks);

        var underPos = UIKit.Center(under.rectTransform);
        UIKit.Tap(host, underPos);
        UIKit.Drag(host, underPos, underPos + new Vector2(0, -300));
        UIKit.Wheel(host, underPos, 1);
        Assert.Empty(rec.log);
        // Three gestures reach the layer but only the tap counts as a click outside; the drag and
        // the wheel do not.
        Assert.Equal(1, outside);
        Assert.Empty(clicks);

        UIKit.Tap(host, new Vector2(540, 960));
        Assert.Equal(new[] { "ok" }, clicks);

        // With the layer off, the popup root has no graphic of its own, so the same point reaches
        // the button again.
        modal.gameObject.SetActive(false);
        UIKit.Tap(host, underPos);
        Assert.Equal(new[] { "ok", "under" }, clicks);
    }

    [Fact]
    public void Canvas_groups_and_interactable_decide_who_takes_the_press()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIKit.Screen(1080, 1920);
        var back = UIKit.Button(canvas.transform, "back", Vector2.Zero, new Vector2(400, 400), clicks);
        var panel = UIKit.Centered(canvas.transform, "panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var front = UIKit.Button(panel, "front", Vector2.Zero, new Vector2(200, 200), clicks);
        var centre = new Vector2(540, 960);

        // The front button and its panel lie over the back button, so each tap at the centre meets
        // the front one first.
        group.interactable = false;     // still hit, so it blocks the back button, but does not click
        UIKit.Tap(host, centre);
        group.interactable = true;
        // Switching off the button alone has the same effect as the group: it takes the hit
        // without a click, and nothing passes to the back.
        front.interactable = false;
        UIKit.Tap(host, centre);
        front.interactable = true;
        group.blocksRaycasts = false;   // the pointer passes through the whole panel
        UIKit.Tap(host, centre);
        group.blocksRaycasts = true;
        UIKit.Tap(host, centre);
        // Four taps give two clicks: the first two are swallowed, the third passes through to back
        // and the fourth reaches front.
        Assert.Equal(new[] { "back", "front" }, clicks);
        Assert.True(back.interactable);
    }

    [Fact]
    public void The_input_latch_blocks_all_ui_input_and_cancels_a_press_in_progress()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIKit.Screen(1080, 1920);
        var b = UIKit.Button(canvas.transform, "b", Vector2.Zero, new Vector2(300, 300), clicks);
        var rec = b.gameObject.AddComponent<Recorder>();
        var centre = new Vector2(540, 960);

        UIKit.Down(host, centre);
        // Set while the pointer is down, so the press has to be cancelled and not merely left
        // waiting for a release that is blocked.
        EventSystem.current.inputLatched = true;
        UIKit.Up(host, centre);
        UIKit.Tap(host, centre);
        Assert.Empty(clicks);
        Assert.Equal(new[] { "down", "up" }, rec.log); // the cancelled press is released once

        // Nothing of the cancelled press may remain, so the next tap gives exactly one click.
        EventSystem.current.inputLatched = false;
        UIKit.Tap(host, centre);
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void Dragging_from_a_button_inside_a_scroll_view_scrolls_instead_of_clicking()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UIKit.Screen(1080, 1920);
        var view = UIKit.Centered(canvas.transform, "view", Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var rec = view.gameObject.AddComponent<Recorder>();
        var content = UIKit.Rect(view, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        scroll.content = content;
        // Only vertical scrolling is left on, matching content that is as wide as the view and
        // 1000 high.
        scroll.horizontal = false;
        var b = UIKit.Button(content, "row", Vector2.Zero, new Vector2(300, 100), clicks);
        // The builder centres the button; this hangs it from the content's top instead, 50 down,
        // so it starts inside the view.
        b.rectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -50), new(300, 100));
        // A button scrolled outside the mask cannot be hit through it.
        var hiddenRow = UIKit.Button(content, "hidden", Vector2.Zero, new Vector2(300, 100), clicks);
        // Its top is 450 below the content's top while the view is only 400 high, so the whole row
        // starts below the mask.
        hiddenRow.rectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -450), new(300, 100));

        var start = UIKit.Center(b.rectTransform);
        UIKit.Drag(host, start, start + new Vector2(0, 200));
        Assert.Empty(clicks);
        // The recorder shares the view's object with the ScrollRect. The button handles the press
        // itself but no drags, so the drag events bubble up here and there is no down or up in the
        // log.
        Assert.Equal(new[] { "begin", "drag", "end" }, rec.log);
        Assert.True(content.anchoredPosition.Y > 100);

        // Below the view (screen y 960 - 200 - 30), where the hidden row sits before scrolling: nothing.
        var host2 = host;
        content.anchoredPosition = Vector2.Zero;
        // Stops any movement left from the drag, which would carry the content away from the
        // position just set.
        scroll.StopMovement();
        host2.Step();
        // The tap at y 700 is inside the hidden row, which covers 610 to 710, but below the view's
        // lower edge at 760, so only the mask keeps it from clicking.
        UIKit.Tap(host2, new Vector2(540, 960 - 200 - 60));
        Assert.Empty(clicks);
    }
}
