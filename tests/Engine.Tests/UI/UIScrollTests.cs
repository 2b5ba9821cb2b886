/*
 * Checks how a ScrollRect moves its content under drags, wheel notches, inertia and direct
 * assignment, for clamped and elastic movement. Each test creates a HeadlessHost, gets the same
 * scroll view from Build, feeds pointer or wheel input through UIKit or sets a position, and steps
 * the host where inertia or spring-back needs frames to play out. Results are read mainly from
 * content.anchoredPosition.Y, which is 0 at the top of the content and 600 at its end, and from
 * scroll.velocity.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIScrollTests
{
    // A 400x400 view with 1000 of vertical content hanging from its top: scrollable range 0..600.
    private static (ScrollRect scroll, RectTransform content, RectTransform view) Build(ScrollRect.MovementType type)
    {
        var canvas = UIKit.Screen(1080, 1920);
        var view = UIKit.Centered(canvas.transform, "view", Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchors and pivot sit on the view's top edge, so anchoredPosition.Y is the distance
        // scrolled. The width follows the view, and the height of 1000 leaves 1000 - 400 = 600 to
        // scroll.
        var content = UIKit.Rect(view, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = type;
        return (scroll, content, view);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_range_whether_dragged_or_wheeled()
    {
        var host = new HeadlessHost();
        var (scroll, content, view) = Build(ScrollRect.MovementType.Clamped);
        var c = UIKit.Center(view);
        // Pulling down from the top would take the content to -300. The pointer stays down so that
        // the clamp is checked during the drag itself, not after the release.
        UIKit.Drag(host, c, c + new Vector2(0, -300), release: false);
        Assert.Equal(0, content.anchoredPosition.Y);
        UIKit.Up(host, c + new Vector2(0, -300));

        // From -150 to 190 is 340 upwards, and content inside its range follows the pointer one to
        // one.
        UIKit.Drag(host, c + new Vector2(0, -150), c + new Vector2(0, 190), steps: 4, release: false);
        Assert.Equal(340, content.anchoredPosition.Y, 0.01f);
        // The fast release carries on by inertia and stops hard at the end of the range.
        UIKit.Up(host, c + new Vector2(0, 190));
        host.Step(120);
        Assert.Equal(600, content.anchoredPosition.Y, 0.01f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        content.anchoredPosition = new Vector2(0, 340);

        // From 340 only 260 of the range is left, so 20 notches run far past the end and must be
        // held at 600.
        for (int i = 0; i < 20; i++) UIKit.Wheel(host, c, -1);
        Assert.Equal(600, content.anchoredPosition.Y, 0.01f);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 0.001f);
        UIKit.Wheel(host, c, 2);
        Assert.Equal(600 - 2 * scroll.wheelStep, content.anchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Elastic_content_stretches_past_the_edge_less_than_the_drag_and_springs_back()
    {
        var host = new HeadlessHost();
        var (scroll, content, view) = Build(ScrollRect.MovementType.Elastic);
        var c = UIKit.Center(view);
        UIKit.Drag(host, c, c + new Vector2(0, -300), release: false);
        float stretched = content.anchoredPosition.Y;
        Assert.InRange(stretched, -299f, -1f);
        UIKit.Up(host, c + new Vector2(0, -300));
        host.Step(120);
        Assert.Equal(0, content.anchoredPosition.Y, 0.01f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void A_fling_keeps_moving_after_release_slows_down_and_settles_inside_the_range()
    {
        var host = new HeadlessHost();
        var (scroll, content, view) = Build(ScrollRect.MovementType.Elastic);
        var c = UIKit.Center(view);
        UIKit.Drag(host, c + new Vector2(0, -100), c + new Vector2(0, 20), steps: 4);
        float atRelease = content.anchoredPosition.Y;
        float v0 = scroll.velocity.Y;
        Assert.True(v0 > 100, $"velocity after a fling was {v0}");
        host.Step(10);
        float later = content.anchoredPosition.Y;
        Assert.True(later > atRelease + 10, "inertia should carry the content on");
        Assert.True(scroll.velocity.Y < v0);

        Assert.True(host.RunUntil(() => scroll.velocity == Vector2.Zero, 2000));
        float rest = content.anchoredPosition.Y;
        Assert.InRange(rest, 0f, 600f);
        host.Step(30);
        // Compared without a tolerance: once the velocity is zero, further frames must not shift
        // the content at all.
        Assert.Equal(rest, content.anchoredPosition.Y);
    }

    [Fact]
    public void A_fling_past_the_end_comes_back_to_the_edge()
    {
        var host = new HeadlessHost();
        var (scroll, content, view) = Build(ScrollRect.MovementType.Elastic);
        // This puts the content at (1 - 0.05) * 600 = 570, so the drag of 300 has only 30 to go
        // before it passes the end.
        scroll.verticalNormalizedPosition = 0.05f;
        var c = UIKit.Center(view);
        UIKit.Drag(host, c + new Vector2(0, -150), c + new Vector2(0, 150), steps: 3);
        Assert.True(host.RunUntil(() => scroll.velocity == Vector2.Zero && content.anchoredPosition.Y <= 600.001f, 2000));
        Assert.Equal(600, content.anchoredPosition.Y, 0.01f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.25f, 450f)]
    public void Normalized_position_maps_top_to_one_and_bottom_to_zero(float normalized, float expectedY)
    {
        new HeadlessHost();
        var (scroll, content, _) = Build(ScrollRect.MovementType.Clamped);
        // No frame is run, so the setter has to move the content at once, to (1 - normalized) *
        // 600: 0.25 gives 450.
        scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(expectedY, content.anchoredPosition.Y, 0.01f);
        Assert.Equal(normalized, scroll.verticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void Value_changed_reports_each_move_once()
    {
        var host = new HeadlessHost();
        var (scroll, _, view) = Build(ScrollRect.MovementType.Clamped);
        var seen = new List<float>();
        scroll.onValueChanged.AddListener(v => seen.Add(v.Y));
        // The listener is already attached during this frame, so the single entry also shows that
        // a frame without movement reports nothing.
        host.Step();
        UIKit.Wheel(host, UIKit.Center(view), -1);
        host.Step(3);
        Assert.Single(seen);
        // One notch moves 60 of the 600, so the reported vertical value goes from 1 to 0.9.
        Assert.Equal(1 - 60f / 600f, seen[0], 0.001f);
    }
}
