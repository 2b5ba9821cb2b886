/*
 * Checks that PageSnapScroller turns pages by drag, flick and direct calls, and stays consistent
 * when pages are removed. Build makes a view with its pages and records each page index reported
 * by onPageChanged. CurrentPage and the reports are updated as soon as a call is made, while the
 * content needs frames to move, so the tests step 90 frames before they compare the page's centre
 * with the view's.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIPageScrollerTests
{
    // Five 600-wide pages in a 600-wide view.
    private static (PageSnapScroller pager, ScrollRect scroll, RectTransform view, List<int> changes) Build(int pages = 5)
    {
        var canvas = UIKit.Screen(1080, 1920);
        var view = UIKit.Centered(canvas.transform, "carousel", Vector2.Zero, new Vector2(600, 400));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // The content hangs on the view's left edge with no width; the pager gives it one view
        // width per page.
        var content = UIKit.Rect(view, "content", Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        scroll.content = content;
        for (int i = 0; i < pages; i++) UIKit.Centered(content, "page" + i, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Image>();
        var pager = view.gameObject.AddComponent<PageSnapScroller>();
        var changes = new List<int>();
        // Listening starts before the first frame, so the empty list expected after a spring back
        // also shows that the first layout reports nothing.
        pager.onPageChanged.AddListener(changes.Add);
        return (pager, scroll, view, changes);
    }

    /// <summary>
    /// Page i is the content's child i, so after a removal the same index means another page.
    /// </summary>
    private static float PageCentreX(PageSnapScroller pager, int i) => pager.scrollRect!.content!.GetChild(i).GetComponent<RectTransform>()!.WorldRect().center.X;

    /// <summary>
    /// A fifth of 600 is 120, so 110 falls short and 130 turns. At 590 the drag covers almost a
    /// whole page and must still turn only one.
    /// </summary>
    [Theory]
    // A slow drag: under a fifth of a page springs back, past it turns exactly one page in the drag's direction.
    [InlineData(-110f, 0)]
    [InlineData(-130f, 1)]
    [InlineData(-590f, 1)]
    [InlineData(130f, 0)] // dragging right on the first page stays on it
    public void A_drag_turns_one_page_past_the_threshold_and_springs_back_below_it(float dx, int expectedPage)
    {
        var host = new HeadlessHost();
        var (pager, _, view, changes) = Build();
        host.Step();
        var c = UIKit.Center(view);
        // Forty steps keep the speed low, under 3 units a frame for the 110 drag, so distance
        // decides and not the flick.
        UIKit.Drag(host, c, c + new Vector2(dx, 0), steps: 40);
        host.Step(90);
        Assert.Equal(expectedPage, pager.CurrentPage);
        Assert.Equal(view.WorldRect().center.X, PageCentreX(pager, expectedPage), 0.01f);
        Assert.Equal(expectedPage == 0 ? Array.Empty<int>() : new[] { expectedPage }, changes);
    }

    [Fact]
    public void A_quick_flick_turns_a_page_even_when_short()
    {
        var host = new HeadlessHost();
        var (pager, _, view, _) = Build();
        host.Step();
        var c = UIKit.Center(view);
        // The 80 is below the 120 a slow drag needs, so only the speed can turn this page.
        UIKit.Drag(host, c, c + new Vector2(-80, 0), steps: 2); // 40 units in one 1/60 s frame
        host.Step(90);
        Assert.Equal(1, pager.CurrentPage);
    }

    [Fact]
    public void Next_and_previous_stay_in_range_and_report_each_change()
    {
        var host = new HeadlessHost();
        var (pager, _, view, changes) = Build(3);
        host.Step();
        // On the first page this does nothing and reports nothing.
        pager.PreviousPage();
        pager.NextPage();
        pager.NextPage();
        // No frame has passed since the first call, so each one counts from CurrentPage and not
        // from where the content is. The third is past the last page and is ignored.
        pager.NextPage();
        host.Step(90);
        Assert.Equal(2, pager.CurrentPage);
        Assert.Equal(new[] { 1, 2 }, changes);
        Assert.Equal(view.WorldRect().center.X, PageCentreX(pager, 2), 0.01f);
        pager.PreviousPage();
        host.Step(90);
        Assert.Equal(new[] { 1, 2, 1 }, changes);
    }

    [Fact]
    public void Removing_pages_relayouts_at_once_and_keeps_the_current_page_valid()
    {
        var host = new HeadlessHost();
        var (pager, scroll, view, changes) = Build(3);
        host.Step();
        // Jumps without animation and reports page 2, the first entry expected below.
        pager.GoToPage(2, animate: false);
        var content = scroll.content!;
        var page1 = content.GetChild(1).gameObject;
        pager.RemovePage(2);               // the page in view goes: the last one left comes into view
        // Checked without a frame in between: the child is gone and the index valid as soon as
        // RemovePage returns.
        Assert.Equal(2, content.childCount);
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(new[] { 2, 1 }, changes);
        host.Step(90);
        Assert.Equal(view.WorldRect().center.X, PageCentreX(pager, 1), 0.01f);
        Assert.Same(page1, content.GetChild(1).gameObject);

        pager.RemovePage(0);               // a page before the current one: the same page stays in view
        // The index drops from 1 to 0 although the page in view is the same one.
        Assert.Equal(0, pager.CurrentPage);
        host.Step(90);
        Assert.Same(page1, content.GetChild(0).gameObject);
        Assert.Equal(view.WorldRect().center.X, PageCentreX(pager, 0), 0.01f);
        // One page is left, so the content is exactly one view wide.
        Assert.Equal(600, content.size.X);

        pager.RemovePage(0);
        pager.RemovePage(0);               // nothing left: no error, nothing to show
        Assert.Equal(0, pager.PageCount);
        // The frames after the last removal must also cope with content that has no children.
        host.Step(5);
    }
}
