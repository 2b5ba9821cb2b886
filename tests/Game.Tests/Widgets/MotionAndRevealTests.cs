/*
 * Checks timed motion and reveal effects by stepping a headless host with a known frame length.
 * The first class runs GameSystems coroutines and ObjectAutoHide, looking at when they finish,
 * when they are cancelled and which clock they follow. The second runs ShowingObjectController,
 * which reveals a list of items one stagger apart. Setting Time.timeScale to 0 separates the
 * clocks: real-time effects go on and game-time ones stop. Components whose settings must be ready
 * on activation are added to an inactive object, filled in and then switched on.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;

namespace Game.Tests.Widgets;

public class MotionHelperTests
{
    /// <summary>
    /// An empty component, needed because coroutines are started on a component and end with it.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void AnimMove_reaches_progress_one_on_its_eighth_update_and_lands_on_the_ninth_step()
    {
        var host = WidgetKit.Host(0.02f);
        var runner = new GameObject("Runner").AddComponent<Host>();
        var target = new Vector3(10, 0, 0);
        int done = 0;
        host.Step();
        runner.StartCoroutine(GameSystems.AnimMove(runner.transform, target, 0.15f, null, () => done++, isLocalMove: false));
        // The first update ran with the start; seven more frames bring progress to 8 x 0.02 / 0.15 >= 1.
        host.Step(7);
        // The object has already arrived, yet the callback is still due: it comes on the step
        // after progress reaches one. Arrival and completion are one frame apart.
        Assert.Equal(0, done);
        Assert.Equal(10f, runner.transform.position.X, 3); // clamped blend already at the target
        host.Step();
        Assert.Equal(1, done);
        Assert.Equal(target, runner.transform.position);
    }

    [Fact]
    public void Real_time_scaling_runs_through_a_pause_while_game_time_motion_freezes()
    {
        var host = WidgetKit.Host();
        var a = new GameObject("A").AddComponent<Host>();
        var b = new GameObject("B").AddComponent<Host>();
        var c = new GameObject("C").AddComponent<Host>();
        Time.timeScale = 0f;
        bool scaled = false, moved = false, walked = false;
        // The two AnimScale overloads use different clocks: the GameObject one runs in real time,
        // the Transform one in game time.
        a.StartCoroutine(GameSystems.AnimScale(a.gameObject, new Vector2(2, 2), 0.2f, () => scaled = true));
        // Despite its name, moved records the end of this second scaling; walked belongs to the
        // move.
        b.StartCoroutine(GameSystems.AnimScale(b.transform, new Vector2(2, 2), 0.2f, () => moved = true));
        c.StartCoroutine(GameSystems.MoveObject(c.transform, new Vector3(5, 0, 0), 10f, null, () => walked = true));
        host.RunFor(0.5f);
        Assert.True(scaled);
        // The target is a Vector2, so the Z scale ends at 0 and not at its starting value.
        Assert.Equal(new Vector3(2, 2, 0), a.transform.localScale);
        Assert.False(moved);
        Assert.False(walked);
        Assert.Equal(0f, c.transform.position.X);
        Time.timeScale = 1f;
        // The 5-unit walk has to finish within this second, so the 10f passed to MoveObject cannot
        // be a duration in seconds.
        host.RunFor(1f);
        Assert.True(moved && walked);
        Assert.Equal(new Vector3(5, 0, 0), c.transform.position);
    }

    [Fact]
    public void MoveObject_near_its_target_lands_on_the_first_step_and_hiding_with_no_delay_is_immediate()
    {
        // No frame is stepped in this test. Whatever it expects has to happen inside
        // StartCoroutine, which runs a routine up to its first yield.
        _ = WidgetKit.Host();
        var mover = new GameObject("M").AddComponent<Host>();
        bool done = false;
        // The target is 0.2 away in X and 3 away in Z. The Z gap does not delay the landing, and
        // the final position takes the whole target, Z included.
        mover.StartCoroutine(GameSystems.MoveObject(mover.transform, new Vector3(0.2f, 0, 3), 1f, null, () => done = true));
        Assert.True(done);
        Assert.Equal(new Vector3(0.2f, 0, 3), mover.transform.position);

        var victim = new GameObject("V");
        mover.StartCoroutine(GameSystems.AutoHideObject(victim, 0f));
        Assert.False(victim.activeSelf);
    }

    [Fact]
    public void A_routine_ends_quietly_with_its_host_or_its_object()
    {
        var host = WidgetKit.Host();
        var runner = new GameObject("R").AddComponent<Host>();
        var moved = new GameObject("Moved");
        bool done = false;
        // In this half the moved object is destroyed while the runner lives on; in the second half
        // the runner is switched off while the object stays. The callback is skipped in both, so
        // it cannot serve as a guaranteed end signal.
        runner.StartCoroutine(GameSystems.AnimMove(moved.transform, new Vector3(3, 0, 0), 0.3f, null, () => done = true, false));
        host.Step(2);
        EngineObject.Destroy(moved);
        // Longer than the 0.3 s motion, so a missing callback means the routine stopped and is not
        // just late.
        host.RunFor(0.5f);
        Assert.False(done);

        var other = new GameObject("O");
        runner.StartCoroutine(GameSystems.AnimMoveCurve(other.transform, new Vector3(4, 0, 0), 0.3f, t => t, () => done = true));
        host.Step(2);
        runner.gameObject.SetActive(false);
        host.RunFor(0.5f);
        Assert.False(done);
        Assert.NotEqual(4f, other.transform.position.X);
    }

    [Fact]
    public void AnimMoveCurve_lifts_the_path_by_the_curve_and_ends_on_the_plain_target()
    {
        var host = WidgetKit.Host(0.05f);
        var runner = new GameObject("R").AddComponent<Host>();
        runner.transform.position = new Vector3(0, 0, 0);
        float peak = 0;
        bool done = false;
        // This curve rises to 1 at the end, so the lift is largest just before arrival and carries
        // Y above the target's 2. The last step then drops the lift and writes the plain target.
        runner.StartCoroutine(GameSystems.AnimMoveCurve(runner.transform, new Vector3(4, 2, 0), 0.5f, t => MathF.Min(t, 1f), () => done = true));
        // The height is sampled after every frame, because the peak is gone once the motion has
        // ended.
        while (!done) { host.Step(); peak = MathF.Max(peak, runner.transform.position.Y); }
        Assert.True(peak > 2f, "the lift raises the path above the target");
        Assert.Equal(new Vector3(4, 2, 0), runner.transform.position);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ObjectAutoHide_hides_after_its_delay_in_its_time_base_unless_switched_off_first(bool realtime, bool destroy)
    {
        var host = WidgetKit.Host();
        var go = new GameObject("Auto");
        // Kept inactive while the fields are set, since activation starts the wait and would
        // otherwise use the default delay.
        go.SetActive(false);
        var auto = go.AddComponent<ObjectAutoHide>();
        auto._delayTime = 0.3f;
        auto._isRealtime = realtime;
        auto._isDestroy = destroy;
        go.SetActive(true);
        // Stopping game time proves that the real-time wait does not depend on it.
        if (realtime) Time.timeScale = 0f;
        host.RunFor(0.2f);
        Assert.True(go.activeSelf);
        host.RunFor(0.2f);
        // The local variable still holds a reference, so this == can only be true through the
        // engine's own equality, which treats a destroyed object as null.
        if (destroy) Assert.True(go == null); else Assert.False(go.activeSelf);
        Time.timeScale = 1f;

        // Switching the object off before the delay cancels the pending hide.
        var again = new GameObject("Again");
        again.SetActive(false);
        again.AddComponent<ObjectAutoHide>()._delayTime = 0.3f;
        again.SetActive(true);
        host.RunFor(0.1f);
        again.SetActive(false);
        again.SetActive(true);
        // By now 0.35 s have passed since the first activation, but only 0.25 s since the second.
        // With a 0.3 s delay the object would already be hidden if the first wait were still
        // running. The next 0.1 s brings the second wait to 0.35 s and hides it.
        host.RunFor(0.25f);
        Assert.True(again.activeSelf, "the first wait was cancelled; the second has not ended");
        host.RunFor(0.1f);
        Assert.False(again.activeSelf);
    }
}

public class StaggeredRevealTests
{
    /// <summary>
    /// Builds an inactive list, applies the test's settings and activates it last, so the
    /// controller starts with them. A count of 0 gives a list with no items, as the fade test
    /// needs.
    /// </summary>
    private static (ShowingObjectController reveal, List<GameObject> items) Make(Action<ShowingObjectController> setup, int count = 3)
    {
        var root = new GameObject("List");
        root.SetActive(false);
        var items = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var item = new GameObject("Item" + i);
            item.transform.SetParent(root.transform, false);
            items.Add(item);
        }
        var reveal = root.AddComponent<ShowingObjectController>();
        // The controller gets its own copy, so changes to its list do not alter the one returned
        // to the test.
        reveal._gameObjectList = new List<GameObject>(items);
        setup(reveal);
        root.SetActive(true);
        return (reveal, items);
    }

    // Frame (10 ms each) on which each item first grows.
    private static List<int> StartFrames(HeadlessHost host, List<GameObject> items, int frames)
    {
        // The value -1 means the item has not grown yet, and it remains in the result if that
        // never happens.
        var start = items.Select(_ => -1).ToList();
        for (int f = 0; f < frames; f++)
        {
            // The scales are read before the step, so f equals the number of frames already run.
            // An item first seen after one step is recorded as 1.
            for (int i = 0; i < items.Count; i++)
                if (start[i] < 0 && items[i].transform.localScale.X > 0) start[i] = f;
            host.Step();
        }
        return start;
    }

    [Fact]
    public void Items_grow_one_after_another_with_the_stagger_and_reach_full_size()
    {
        var host = WidgetKit.Host(0.01f);
        var (_, items) = Make(_ => { });
        Assert.All(items, i => Assert.Equal(Vector3.Zero, i.transform.localScale));
        var starts = StartFrames(host, items, 60);
        // The first item starts on activation, between frames, and shows after frame 1; each next one starts in the
        // frame its 0.05 s wait ends on (t = 0.05 s is frame 5, t = 0.10 s frame 10) and grows in that same frame.
        Assert.Equal([1, 5, 10], starts);
        Assert.All(items, i => Assert.Equal(1f, i.transform.localScale.X, 3));
    }

    [Fact]
    public void A_paused_game_holds_game_time_reveals_but_not_real_time_ones()
    {
        var host = WidgetKit.Host(0.01f);
        Time.timeScale = 0f;
        // Both lists have the same start delay and run under the same stopped clock; only
        // _isRealTime differs.
        var (_, game) = Make(r => { r._delayTimeStart = 0.05f; });
        var (_, real) = Make(r => { r._delayTimeStart = 0.05f; r._isRealTime = true; });
        host.RunFor(1f);
        Assert.All(game, i => Assert.Equal(0f, i.transform.localScale.X));
        Assert.All(real, i => Assert.Equal(1f, i.transform.localScale.X, 3));
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_reversed_pass_switches_each_item_off_after_its_stagger_before_the_shrink_ends()
    {
        var host = WidgetKit.Host(0.01f);
        var (reveal, items) = Make(r => r.ApperType = ShowingObjectController.ApperTypes.Calling);
        // A shrink needs something to shrink from, so the items are put at full size before the
        // reversed pass is requested.
        foreach (var i in items) i.transform.localScale = Vector3.One;
        reveal.Active(isRevese: true);
        // At 0.07 s one 0.05 s stagger has passed and a second has not: the first item is off and
        // the third is still on. The first still has some scale left, so switching off does not
        // wait for the shrink.
        host.RunFor(0.07f);
        Assert.False(items[0].activeSelf);
        Assert.True(items[0].transform.localScale.X > 0f, "switched off mid-shrink");
        Assert.True(items[2].activeSelf);
        host.RunFor(0.2f);
        Assert.All(items, i => Assert.False(i.activeSelf));
    }

    [Fact]
    public void Calling_waits_for_a_request_and_a_run_time_list_leaves_out_listed_children()
    {
        var host = WidgetKit.Host();
        var root = new GameObject("Grid");
        root.SetActive(false);
        var kids = Enumerable.Range(0, 4).Select(i => { var g = new GameObject("K" + i); g.transform.SetParent(root.transform, false); return g; }).ToList();
        var reveal = root.AddComponent<ShowingObjectController>();
        reveal.ApperType = ShowingObjectController.ApperTypes.Calling;
        reveal.InitChildObjectLater = true;
        // With InitChildObjectLater set, the given list names the children to leave out. On
        // activation it is replaced by the other children in their order, here K0, K2 and K3.
        reveal._gameObjectList = [kids[1]];
        root.SetActive(true);
        Assert.Equal([kids[0], kids[2], kids[3]], reveal._gameObjectList);
        host.RunFor(0.5f);
        Assert.Equal(Vector3.One, kids[0].transform.localScale); // never hidden: Calling set the defaults before the list existed

        // Has to be called by hand now that the list is filled. Without it the items would still
        // be at full scale when Active starts, with nothing to grow.
        reveal.SetupDefaultValue();
        Assert.Equal(Vector3.Zero, kids[0].transform.localScale);
        reveal.Active(false);
        host.RunFor(0.6f);
        Assert.All(new[] { kids[0], kids[2], kids[3] }, k => Assert.Equal(1f, k.transform.localScale.X, 3));
    }

    [Theory]
    [InlineData(ShowingObjectController.AnimTypes.MoveToHorizontal, 50f, 0f)]
    [InlineData(ShowingObjectController.AnimTypes.MoveToVertical, 0f, 50f)]
    public void Offset_moves_slide_each_item_by_its_own_amount(ShowingObjectController.AnimTypes kind, float ex, float ey)
    {
        var host = WidgetKit.Host();
        // _movePixel holds one offset per item. The items start at local zero, so the offset is
        // also the expected end position on the axis that AnimType selects.
        var (_, items) = Make(r => { r.AnimType = kind; r._movePixel = [50f, 50f, 50f]; r._tweenType = Ease.Linear; });
        host.RunFor(0.6f);
        foreach (var i in items) Assert.Equal(new Vector2(ex, ey), new Vector2(i.transform.localPosition.X, i.transform.localPosition.Y));
    }

    [Fact]
    public void Fade_runs_over_the_images_from_min_to_max()
    {
        var host = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var images = Enumerable.Range(0, 2).Select(i => GameObject.CreateUI("Img" + i, canvas.transform).AddComponent<Image>()).ToList();
        // No game objects are listed here, because the fade works on _imageList instead.
        var (_, _) = Make(r => { r.AnimType = ShowingObjectController.AnimTypes.Fade; r._imageList = images; r._fadeMin = 0.2f; r._fadeMax = 0.9f; r._tweenType = Ease.Linear; }, 0);
        host.Step();
        // The image starts from _fadeMin and not from its own alpha of 1; the narrow range shows
        // the fade has only just begun.
        Assert.InRange(images[0].color.a, 0.2f, 0.3f);
        Assert.Equal(1f, images[1].color.a); // the second starts one stagger later
        host.RunFor(0.6f);
        Assert.All(images, i => Assert.Equal(0.9f, i.color.a, 3));
    }
}
