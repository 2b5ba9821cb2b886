/*
 * Tests layout, tab, button, scroll, carousel, sound, vibration and follow components on a fresh
 * headless host. A typical test builds the objects with WidgetKit, sets the component's fields,
 * triggers it and lets enough frames pass for its delay or tween to end before checking the
 * result. Where activation starts the work, the object is kept inactive until its fields are
 * filled. Sound and vibration go through static managers, so those tests reset or restore the
 * shared state around each run.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Widgets;

public class SmallWidgetTests
{
    [Fact]
    public void A_radial_layout_puts_children_clockwise_from_the_top_turned_outward()
    {
        var host = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var ring = WidgetKit.Rect(canvas.transform, "Ring", Vector2.Zero, new Vector2(10, 10));
        var kids = Enumerable.Range(0, 4).Select(i => WidgetKit.Rect(ring, "C" + i, Vector2.Zero, new Vector2(5, 5))).ToList();
        var radial = ring.gameObject.AddComponent<RadialLayoutGroup>();
        // The arc is divided by the number of children and not by the gaps between them: 180 / 4 =
        // 45 degrees. The last child sits at 135 and the end of the arc stays empty.
        radial.Arc = 180f;
        radial.Radius = 100f;
        radial.UpdateChildren();
        var c = ring.position;
        float[] angles = [0, 45, 90, 135];
        for (int i = 0; i < 4; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            // The angle is measured from up and not from the X axis, so sine gives X and cosine
            // gives Y.
            var expected = c + new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * 100f; // clockwise from up
            Assert.True(Vector3.Distance(expected, kids[i].position) < 0.01f, $"child {i} at {kids[i].position}");
            // Turning outward means the top child has a local angle of 180, the next one 135, and
            // so on down to 45.
            Assert.Equal(180f - angles[i], kids[i].localAngle, 3);
        }
        GameObject.CreateUI("Empty", canvas.transform).AddComponent<RadialLayoutGroup>().UpdateChildren(); // nothing to do
        host.Step();
    }

    /// <summary>
    /// The pages are created active, so a test that needs them hidden must switch them off or have
    /// the component do it.
    /// </summary>
    private static (List<Toggle> toggles, List<GameObject> pages) Tabs(Transform parent, int n)
    {
        var toggles = new List<Toggle>();
        var pages = new List<GameObject>();
        for (int i = 0; i < n; i++)
        {
            toggles.Add(GameObject.CreateUI("T" + i, parent).AddComponent<Toggle>());
            pages.Add(GameObject.CreateUI("P" + i, parent));
        }
        return (toggles, pages);
    }

    [Fact]
    public void Tab_controller_shows_the_page_of_a_changed_toggle_and_never_hides_it_by_turning_off()
    {
        _ = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var (toggles, pages) = Tabs(canvas.transform, 3);
        // Leaves only the first page showing, so the later check proves both that page 1 was shown
        // and that page 0 was hidden.
        pages[1].SetActive(false);
        pages[2].SetActive(false);
        var go = GameObject.CreateUI("Tabs", canvas.transform);
        go.SetActive(false);
        var tabs = go.AddComponent<ToggleTabController>();
        tabs._menuTabButtons = toggles;
        tabs._tabIndex = pages;
        go.SetActive(true);
        toggles[1].isOn = true;
        Assert.Equal([false, true, false], pages.Select(p => p.activeSelf));
        // No other toggle changes here, so nothing replaces page 1. A page goes away when another
        // one is chosen, not when its own toggle turns off.
        toggles[1].isOn = false;
        Assert.True(pages[1].activeSelf);
    }

    [Fact]
    public void Tab_extensions_follow_the_toggles_and_open_on_the_chosen_tab_in_game_time()
    {
        var host = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var (toggles, pages) = Tabs(canvas.transform, 3);
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        foreach (var t in toggles) t.group = group;
        var go = GameObject.CreateUI("Tabs", canvas.transform);
        go.SetActive(false);
        var tabs = go.AddComponent<UI_TabExtensions>();
        tabs._toggleList = toggles;
        tabs._objectList = pages;
        // The index counts from zero, so the last of the three tabs should open.
        tabs._indexOnOpen = 2;
        Time.timeScale = 0f;
        go.SetActive(true);
        // The pages were active until now; activation hides them at once, before the delayed
        // switch shows the chosen one.
        Assert.All(pages, p => Assert.False(p.activeSelf));
        host.RunFor(0.2f);
        Assert.False(pages[2].activeSelf); // paused: the delayed switch waits
        Time.timeScale = 1f;
        // Two frames of running game time are enough, so the delay on opening is very short. The
        // 0.2 s spent paused counted for nothing.
        host.Step(2);
        Assert.Equal([false, false, true], pages.Select(p => p.activeSelf));
    }

    [Theory]
    [InlineData(true, 0.9f)]
    [InlineData(false, 1f)]
    public void Button_press_shrinks_only_an_interactable_button_even_while_paused(bool interactable, float expected)
    {
        var host = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var rt = WidgetKit.Rect(canvas.transform, "Btn", Vector2.Zero, new Vector2(300, 100));
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        // Turns off the button's own transition, which leaves the extension as the source of the
        // scale change.
        button.transition = SelectableTransition.None;
        button.interactable = interactable;
        rt.gameObject.AddComponent<UI_ButtonExtensions>();
        // With game time stopped, the shrink and the return can only finish if they run in real
        // time.
        Time.timeScale = 0f;
        WidgetKit.Down(host, rt.WorldRect().center);
        host.RunFor(0.3f);
        Assert.Equal(expected, rt.localScale.X, 3);
        WidgetKit.Up(host, rt.WorldRect().center);
        // The release has to bring the scale back to 1. For a button that is not interactable this
        // confirms it never left 1.
        host.RunFor(0.3f);
        Assert.Equal(1f, rt.localScale.X, 3);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The size is looked up by the label's text. An unknown label gives a zero size and does not
    /// keep the 10 x 10 the button had.
    /// </summary>
    [Theory]
    [InlineData("Size 3 (300x100)", 300f, 100f)]
    [InlineData("Size 9", 0f, 0f)]
    public void Button_size_presets_apply_by_label(string label, float w, float h)
    {
        _ = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var rt = WidgetKit.Rect(canvas.transform, "Btn", Vector2.Zero, new Vector2(10, 10));
        var ext = rt.gameObject.AddComponent<UI_ButtonExtensions>();
        ext._buttonSize = label;
        ext.ApplyButtonSize();
        Assert.Equal(new Vector2(w, h), rt.sizeDelta);
    }

    [Fact]
    public void Scroll_snap_picks_the_nearer_point_once_per_press()
    {
        _ = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var view = WidgetKit.Rect(canvas.transform, "View", Vector2.Zero, new Vector2(300, 300));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = WidgetKit.Rect(view, "Content", Vector2.Zero, new Vector2(2000, 300));
        scroll.content = content;
        var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20;
        for (int i = 0; i < 4; i++) WidgetKit.Rect(content, "I" + i, Vector2.Zero, new Vector2(300, 300));
        var snap = content.gameObject.AddComponent<UI_ScrollViewSnap>();
        snap._scrollRect = scroll;
        snap.InitPointItems();
        // Each item is 300 wide with 20 of spacing, so the points lie 320 apart. They are negative
        // because the content moves left to bring later items into view.
        Assert.Equal([0f, -320f, -640f, -960f], snap._pointsContent);

        // At -150 the content is 150 from the first point and 170 from the second. This half only
        // checks that a snap starts, so its tween is killed before it moves anything.
        content.localPosition = new Vector3(-150, 0, 0);
        snap.ListenerMethod(Vector2.Zero);
        Assert.True(snap._isSnaping);
        Assert.True(Tweens.IsTweening(content));
        Tweens.KillAll();
        // Cleared by hand to stand for a new press; while the flag is set, the current press has
        // already had its snap.
        snap._isSnaping = false;
        // Just past the midpoint of -160, the second point is nearer: 150 away against 170.
        content.localPosition = new Vector3(-170, 0, 0);
        snap.ListenerMethod(Vector2.Zero);
        // Completing the tweens jumps them to their end values, so no frames need to run.
        Tweens.KillAll(complete: true);
        Assert.Equal(-320f, content.localPosition.X, 2);
    }
}

public class CarouselTests
{
    /// <summary>
    /// Builds a carousel of 100-wide cards in a view that shows one at a time. The fields are
    /// filled before activation, and the cards are created from the template only after it. The
    /// closing frame lets the new content settle before a test reads any positions.
    /// </summary>
    private static ItemSlideControl Make(HeadlessHost host, int count, float space = 0f)
    {
        var canvas = WidgetKit.Screen();
        // The view's origin is its left edge: an item whose centre sits half a width in is in place.
        var view = WidgetKit.Rect(canvas.transform, "View", Vector2.Zero, new Vector2(100, 200));
        view.pivot = new Vector2(0, 0.5f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        view.gameObject.AddComponent<Image>();
        var content = GameObject.CreateUI("Content", view).rectTransform!;
        // The content is also pivoted on its left edge, so its X position is zero when the first
        // card is in place.
        content.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 200));
        scroll.content = content;
        var template = GameObject.CreateUI("Card", content).rectTransform!;
        template.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 200));
        template.gameObject.AddComponent<Image>();
        // Half a card's width in, which is the resting place of the first card.
        template.localPosition = new Vector3(50, 0, 0);
        template.gameObject.SetActive(false);
        var go = GameObject.CreateUI("Slide", canvas.transform);
        go.SetActive(false);
        var slide = go.AddComponent<ItemSlideControl>();
        slide.SlideType = EnumBase.ItemSlide.SlideOneItem;
        slide.MainScrollView = view.gameObject;
        slide.ObjectContentTemplate = template.gameObject;
        slide.RootObjectContent = content.gameObject;
        slide.IsHorizontal = true;
        slide.SpaceBetween2Item = space;
        go.SetActive(true);
        slide.CreateContentListCustom<Image>(count);
        host.Step();
        return slide;
    }

    /// <summary>
    /// Plays a drag without pointer input: the begin handler runs, the content is shifted by hand,
    /// then the end handler runs. The handlers get null, so the drag length has to come from how
    /// far the content moved between them. The begin call must precede the shift, or no movement
    /// would be seen. The 0.3 s at the end lets the slide to the resting place finish.
    /// </summary>
    private static void DragBy(HeadlessHost host, ItemSlideControl slide, float dx, float dy = 0f)
    {
        slide.OnScrollBeginDrag(null);
        var p = slide.RootObjectContent!.transform.localPosition;
        slide.RootObjectContent.transform.localPosition = p + new Vector3(dx, dy, 0);
        slide.OnScrollEndDrag(null);
        host.RunFor(0.3f);
    }

    /// <summary>
    /// The turning point lies between 122 and 123 units for these cards. The diagonal drag moves
    /// only 90 in X, but its length is about 127.3, so it turns.
    /// </summary>
    [Theory]
    [InlineData(-122f, 0f, 1)]   // short: springs back
    [InlineData(-123f, 0f, 2)]   // long enough: one item on
    [InlineData(-400f, 0f, 2)]   // never more than one
    [InlineData(123f, 0f, 0)]    // towards the start
    [InlineData(-90f, 90f, 2)]   // diagonal: full length counts, x gives the direction
    public void A_drag_turns_one_item_past_the_threshold_and_springs_back_below_it(float dx, float dy, int expected)
    {
        var host = WidgetKit.Host();
        var slide = Make(host, 4);
        // Starting on card 1 leaves a neighbour on either side, so the drag is not limited by an
        // end of the list.
        slide.SetItemSelectedIndex(1);
        host.RunFor(0.3f);
        int after = 0;
        // Set after the programmatic selection has settled, so the counter sees only the drag. It
        // must fire once whether the card turns or springs back.
        slide.FunctionAfterDrag = () => after++;
        DragBy(host, slide, dx, dy);
        Assert.Equal(expected, slide.ItemSelectedIndex);
        // ListPosItem holds content positions, one per index, and not the positions of the cards
        // themselves.
        Assert.Equal(slide.ListPosItem[expected].X, slide.RootObjectContent!.transform.localPosition.X, 2);
        Assert.Equal(1, after);
    }

    [Fact]
    public void Drags_past_either_end_spring_back()
    {
        var host = WidgetKit.Host();
        var slide = Make(host, 3);
        // At 300 units this is well past the turning distance, so it springs back only because no
        // card comes before the first. The drag by -300 checks the same at the last card.
        DragBy(host, slide, 300f);
        Assert.Equal(0, slide.ItemSelectedIndex);
        slide.SetItemSelectedIndex(2);
        host.RunFor(0.3f);
        DragBy(host, slide, -300f);
        Assert.Equal(2, slide.ItemSelectedIndex);
    }

    /// <summary>
    /// The spacing is subtracted from the card width: -10 gives a step of 110 and 10 gives 90, so a
    /// positive value makes cards overlap. The expected content widths are 430 and 390; only the
    /// negative spacing adds the extra 5 per card.
    /// </summary>
    [Theory]
    [InlineData(-10f, 110f, 4, 100f * 4 + 10f + 5f * 4)]
    [InlineData(10f, 90f, 4, 100f * 4 - 10f)]
    public void Custom_layout_spaces_the_items_and_sizes_the_content(float space, float step, int n, float width)
    {
        var host = WidgetKit.Host();
        var slide = Make(host, n, space);
        for (int i = 1; i < n; i++)
            Assert.Equal(step, slide.ItemContents[i].transform.localPosition.X - slide.ItemContents[i - 1].transform.localPosition.X, 3);
        Assert.Equal(width, ((RectTransform)slide.RootObjectContent!.transform).sizeDelta.X, 3);
        Assert.Equal(n, slide.ListPosItem.Count);
    }
}

public class SoundManagerTests
{
    /// <summary>
    /// SoundManager and PlayerData are static and outlive a test. Without this reset, effects
    /// recorded in Played or volumes set by an earlier test would change the counts checked here.
    /// </summary>
    private static HeadlessHost Fresh()
    {
        var host = WidgetKit.Host();
        SoundManager.Reset();
        PlayerData.SettingsData = new PlayerSettingsData();
        return host;
    }

    [Fact]
    public void Effects_play_on_the_silent_device_and_none_play_at_volume_zero()
    {
        var host = Fresh();
        // Initialize has not been called; the first sound has to set up what it needs.
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_select); // creates the sources on the spot
        Assert.NotNull(GameObject.Find("SoundSource"));
        Assert.NotNull(GameObject.Find("MusicSource"));
        Assert.Equal([EnumBase.Sounds.sfx_ui_select], SoundManager.Played);

        PlayerData.SettingsData.SoundVolume = 0f;
        // Passes the changed setting on to the manager before the next sounds are requested.
        SoundManager.UpdateVolumes();
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_buy);
        SoundManager.PlaySound(AudioClip.Empty("x"));
        host.Step();
        // The list still holds just the first effect, so neither the enum call nor the clip call
        // was recorded at zero volume.
        Assert.Single(SoundManager.Played);
    }

    [Fact]
    public void Music_cross_fades_in_real_time_and_stop_then_play_stays_silent()
    {
        var host = Fresh();
        SoundManager.Initialize();
        SoundManager.UpdateVolumes();
        // 22050 samples at 22050 per second make one second of silence.
        var clip = new AudioClip("tune", new short[22050], 22050);
        Time.timeScale = 0f;
        SoundManager.PlayMusic(clip, isLoop: true);
        // Long enough for the whole cross-fade, which has to run while game time is stopped.
        host.RunFor(1.1f);
        Assert.Same(clip, SoundManager.MusicSource!.clip);
        Assert.True(SoundManager.MusicSource.loop);
        Assert.Equal(1f, SoundManager.MusicSource.volume, 3);
        Time.timeScale = 1f;

        SoundManager.StopMusic();
        // Lets the fade-out end; stopping takes time and is not done when StopMusic returns.
        host.RunFor(0.6f);
        Assert.False(SoundManager.MusicSource.isPlaying);
        SoundManager.PlayMusic(new AudioClip("other", new short[100]), false);
        host.RunFor(1.2f);
        Assert.Same(clip, SoundManager.MusicSource.clip); // faded out and not restored: nothing starts
        Assert.Equal(0f, SoundManager.MusicSource.volume);

        // Two calls in a row both finish, in order: the later clip ends up playing.
        SoundManager.UpdateVolumes();
        // The UpdateVolumes call just before lifts the volume that StopMusic left at zero. Without
        // it both clips would be ignored, as "other" was.
        SoundManager.PlayMusic(new AudioClip("second", new short[22050]), true);
        SoundManager.PlayMusic(new AudioClip("third", new short[22050]), true);
        host.RunFor(1.2f);
        Assert.Equal("third", SoundManager.MusicSource.clip!.name);
    }

    [Fact]
    public void Music_volume_zero_keeps_play_music_from_doing_anything()
    {
        var host = Fresh();
        PlayerData.SettingsData.MusicVolume = 0f;
        SoundManager.Initialize();
        SoundManager.UpdateVolumes();
        SoundManager.PlayMusic(new AudioClip("tune", new short[100]), true);
        // Waits longer than a cross-fade takes, so a clip assigned late would also be caught.
        host.RunFor(1.2f);
        Assert.Null(SoundManager.MusicSource!.clip);
    }

    [Fact]
    public void A_sound_list_plays_after_its_delays_each_time_it_is_shown()
    {
        var host = Fresh();
        var go = new GameObject("Chest");
        go.SetActive(false);
        var list = go.AddComponent<SoundPlayController>();
        list._soundList = [new SoundPlayModel { Sound = EnumBase.Sounds.sfx_ui_chest_open, DelayStart = 0.2f }];
        go.SetActive(true);
        // At 0.1 s the 0.2 s delay is still running, so nothing may have played. The next 0.2 s
        // takes it past the end and the first sound plays.
        host.RunFor(0.1f);
        Assert.Empty(SoundManager.Played);
        host.RunFor(0.2f);
        go.SetActive(false);
        // Showing the object again starts the list over with its full delay, which brings the
        // count to 2.
        go.SetActive(true);
        host.RunFor(0.3f);
        Assert.Equal(2, SoundManager.Played.Count);

        var custom = new GameObject("Custom").AddComponent<SoundPlayController>();
        // A list of this type does not play by being shown, so the count stays at 2 even though
        // its sound has no delay set.
        custom._soundTypes = SoundPlayController.SoundTypes.Customs;
        custom._soundList = [new SoundPlayModel { Sound = EnumBase.Sounds.sfx_ui_denied }];
        host.RunFor(0.1f);
        Assert.Equal(2, SoundManager.Played.Count);
    }

    /// <summary>
    /// Counts requests and ignores their length, so the setting can be checked without a device.
    /// </summary>
    private sealed class CountingVibrator : IVibrator
    {
        public int Calls;
        public void Vibrate(long milliseconds) => Calls++;
        public void Cancel() { }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Vibration_follows_the_setting(bool allowed, int calls)
    {
        _ = Fresh();
        var v = new CountingVibrator();
        // The vibrator is shared by the whole process, so the previous one is kept and put back in
        // the finally block even when the assertion fails.
        var before = VibrateManager.Vibrator;
        VibrateManager.Vibrator = v;
        try
        {
            PlayerData.SettingsData.IsVibrate = allowed;
            VibrateManager.Vibrate(50);
            Assert.Equal(calls, v.Calls);
        }
        finally { VibrateManager.Vibrator = before; }
    }
}

public class LayoutScrollEffectTests
{
    /// <summary>
    /// Item 2 has 100 + 150 = 250 units of height before it, which is the distance the content
    /// moves. Item 0 has none.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 250f)]
    public void SnapTo_slides_the_content_by_the_heights_before_the_item(int index, float expected)
    {
        var host = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var content = WidgetKit.Rect(canvas.transform, "Content", Vector2.Zero, new Vector2(100, 330));
        var items = new[] { 100f, 150f, 80f }.Select((h, i) => WidgetKit.Rect(content, "I" + i, Vector2.Zero, new Vector2(100, h))).ToList();
        var tween = Extensions.SnapTo(null, content, items, index);
        // The first item gets a tween of zero length, the others 0.1 s.
        Assert.Equal(index == 0 ? 0f : 0.1f, tween.Duration(), 3);
        host.RunFor(0.15f);
        Assert.Equal(expected, content.localPosition.Y, 3);
        // With three items, adding up the heights before index 4 needs a fourth one, so the call
        // itself throws and returns no tween.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => Extensions.SnapTo(null, content, items, 4));
    }

    /// <summary>
    /// A content width of 60 is taken as it is, while 140 is cut to 100. That maximum is not set
    /// here, so it is the component's default.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(140f, 100f)]
    public void A_growing_element_follows_its_content_up_to_the_maximum(float contentWidth, float expected)
    {
        var host = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var box = WidgetKit.Rect(canvas.transform, "Box", Vector2.Zero, new Vector2(10, 10));
        var inner = WidgetKit.Rect(box, "Inner", Vector2.Zero, new Vector2(contentWidth, 30));
        box.gameObject.AddComponent<LayoutElement>().minWidth = 5;
        var grow = box.gameObject.AddComponent<LayoutElementExtension>();
        grow.ContentToGrowWith = inner;
        host.Step();
        Assert.Equal(expected, grow.preferredWidth);
        Assert.Equal(30f, grow.preferredHeight);
        // The 5 was set only on the LayoutElement beside it, so the extension passes on values
        // that it does not compute itself.
        Assert.Equal(5f, grow.minWidth);
        // Two layout components sit on the box; the layout system has to end up with the
        // extension's width.
        Assert.Equal(expected, LayoutUtility.GetPreferredSize(box, 0));
    }

    [Fact]
    public void Follow_clears_and_scroll_ends()
    {
        var host = WidgetKit.Host();
        var target = new GameObject("Target");
        var follower = new GameObject("F").AddComponent<FollowObject>();
        follower.SetTarget(target.transform);
        target.transform.position = new Vector3(3, 4, 5);
        host.Step();
        Assert.Equal(new Vector3(3, 4, 5), follower.transform.position);
        EngineObject.Destroy(target);
        // With its target destroyed the follower stays at the last position, and further frames
        // must not fail.
        host.Step(2);
        Assert.Equal(new Vector3(3, 4, 5), follower.transform.position);

        // A pooled effect drops its particles and trail points when taken out again.
        var fx = new GameObject("Fx");
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.burstCount = 5;
        var trail = fx.AddComponent<TrailRenderer>();
        fx.AddComponent<ClearParticleWhenDisable>()._particles = [emitter];
        fx.AddComponent<ClearTrailRedererWhenDisable>()._trails = [trail];
        // Moving the object between frames lays down trail points, and the frames give the emitter
        // time to send out its burst.
        for (int i = 0; i < 5; i++) { fx.transform.position = new Vector3(i, 0, 0); host.Step(); }
        Assert.True(emitter.particleCount > 0 && trail.positionCount > 1);
        fx.SetActive(false);
        // Moved while inactive, as when a pooled effect is reused elsewhere. Old trail points
        // would otherwise stretch from the former place to the new one.
        fx.transform.position = new Vector3(50, 0, 0);
        fx.SetActive(true);
        // Checked straight after activation with no frame in between, so new particles or points
        // cannot hide a missed clear.
        Assert.Equal(0, emitter.particleCount);
        Assert.Equal(0, trail.positionCount);

        var canvas = WidgetKit.Screen();
        var view = WidgetKit.Rect(canvas.transform, "View", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = WidgetKit.Rect(view, "C", Vector2.Zero, new Vector2(600, 900));
        scroll.ScrollToBottom();
        // A vertical value of 0 is the bottom and 1 is the top; the horizontal value is 0 in both
        // cases.
        Assert.Equal(Vector2.Zero, scroll.normalizedPosition);
        scroll.ScrollToTop();
        Assert.Equal(new Vector2(0, 1), scroll.normalizedPosition);
    }

    [Fact]
    public void RebuildLayout_waits_for_the_end_of_the_frame()
    {
        var host = WidgetKit.Host();
        var canvas = WidgetKit.Screen();
        var box = WidgetKit.Rect(canvas.transform, "Box", Vector2.Zero, new Vector2(10, 10));
        var group = box.gameObject.AddComponent<VerticalLayoutGroup>();
        var fitter = box.gameObject.AddComponent<RebuildUILayoutHelper>();
        // Runs the first layout now, so the child added next is moved only by the rebuild under
        // test.
        host.Step();
        var child = WidgetKit.Rect(box, "Child", new Vector2(70, 70), new Vector2(10, 10));
        fitter.RebuildLayout();
        // Nothing has moved yet: the request is only noted. Code that needs the new positions has
        // to wait until the frame has run.
        Assert.Equal(new Vector2(70, 70), child.anchoredPosition);
        host.Step();
        Assert.NotEqual(new Vector2(70, 70), child.anchoredPosition);
        _ = group;
    }
}
