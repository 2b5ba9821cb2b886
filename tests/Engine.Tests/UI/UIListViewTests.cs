/*
 * Checks that RecyclingListView shows a long list with few row objects, binds the right data to
 * them, and can jump, refresh, shrink and snap. Build makes a scroll view, a row template and a
 * bind callback that stamps each row with its index. The tests drive it by drags or direct calls,
 * step the host so the list can update, then compare the stamps with each item's ItemIndex and its
 * place on the screen.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIListViewTests
{
    /// <summary>
    /// Remembers what the callback last wrote, so a reused row still holding old data shows up as a
    /// mismatch with ItemIndex.
    /// </summary>
    private sealed class Row : Component
    {
        public Label? title;
        public int boundIndex = -1;
        public int binds;
    }

    // A 600-high view of 100-high rows with 10 spacing, rows made from a child template.
    private static (RecyclingListView list, ScrollRect scroll, RectTransform view) Build(int count, List<int>? bound = null, float spacing = 10, bool vertical = true)
    {
        // The canvas has scale 1, so canvas units, drag distances and world rects can be compared
        // directly.
        var canvas = UIKit.Screen(1080, 1920);
        var view = UIKit.Centered(canvas.transform, "view", Vector2.Zero, new Vector2(vertical ? 500 : 600, vertical ? 600 : 300));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = !vertical;
        scroll.vertical = vertical;
        // The content starts with no height; InitListView and the layout that follows size it from
        // the item count.
        var content = UIKit.Rect(view, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        scroll.content = content;
        // The template's name is the key the callback passes to NewListViewItem, so the two must
        // stay the same.
        var template = UIKit.Centered(content, "RowTemplate", Vector2.Zero, vertical ? new Vector2(400, 100) : new Vector2(200, 300));
        template.gameObject.AddComponent<Image>();
        var title = GameObject.CreateUI("Title", template).AddComponent<Label>();
        template.gameObject.AddComponent<Row>().title = title;
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.itemSpacing = spacing;
        list.InitListView(count, (lv, index) =>
        {
            // Any index outside the list is answered with null. The count here is the one given to
            // Build and does not follow a later SetListItemCount.
            if (index < 0 || index >= count) return null;
            var item = lv.NewListViewItem("RowTemplate");
            var row = item.GetComponent<Row>()!;
            // A reused row comes with its former contents, so every bind has to overwrite both the
            // index and the text.
            row.boundIndex = index;
            row.binds++;
            row.title!.text = "Row " + index;
            bound?.Add(index);
            return item;
        });
        return (list, scroll, view);
    }

    /// <summary>
    /// Goes through the shown rows in order and checks data, place and sequence. It counts on a
    /// step of 110, so it fits only vertical lists with the default spacing.
    /// </summary>
    private static void AssertShownRowsMatchTheirPlaces(RecyclingListView list, RectTransform view)
    {
        var viewRect = view.WorldRect();
        bool anyVisible = false;
        for (int i = 0; i < list.ShownItemCount; i++)
        {
            var item = list.GetShownItemByIndex(i);
            var row = item.GetComponent<Row>()!;
            Assert.Equal(item.ItemIndex, row.boundIndex);
            Assert.Equal("Row " + item.ItemIndex, row.title!.text);
            Assert.True(item.gameObject.activeInHierarchy);
            // Each row sits at its index' place below the content's top.
            var content = list.scrollRect!.content!;
            float expectedTop = content.WorldRect().yMax - item.ItemIndex * 110;
            Assert.Equal(expectedTop, item.rectTransform.WorldRect().yMax, 0.5f); // floats far down a 1.1M-long content
            // Margin rows may lie outside the view, so only one row has to overlap it; without
            // this check a range far from the view could pass.
            if (item.rectTransform.WorldRect().Overlaps(viewRect)) anyVisible = true;
            if (i > 0) Assert.Equal(list.GetShownItemByIndex(i - 1).ItemIndex + 1, item.ItemIndex);
        }
        Assert.True(anyVisible);
    }

    [Fact]
    public void Scrolling_ten_thousand_rows_keeps_live_rows_bounded_and_binds_the_rows_in_view()
    {
        var host = new HeadlessHost();
        var (list, scroll, view) = Build(10_000);
        host.Step();
        // No spacing follows the last row, hence the 10 taken off 1,100,000.
        Assert.Equal(10_000 * 110 - 10, scroll.content!.size.Y, 0.5f);
        // A 600 view can touch 7 rows of 110 at once, plus one row of margin on each side.
        int bound = 7 + 2;
        Assert.InRange(list.ShownItemCount, 1, bound);
        Assert.Equal(0, list.GetShownItemByIndex(0).ItemIndex);

        var c = UIKit.Center(view);
        for (int fling = 0; fling < 40; fling++)
        {
            // Each fling pulls 500 up in three moves and is checked five frames after the release,
            // when the list may still be moving.
            UIKit.Drag(host, c + new Vector2(0, -250), c + new Vector2(0, 250), steps: 3);
            host.Step(5);
            Assert.InRange(list.ShownItemCount, 1, bound);
            // Shown rows alone would not reveal new objects being made on each scroll; the count
            // of created ones must stay within the same bound.
            Assert.InRange(list.CreatedItemCount, 1, bound);
            AssertShownRowsMatchTheirPlaces(list, view);
        }
        // Forty drags of 500 make 20,000, about 181 rows, even before any movement after the
        // release.
        Assert.True(list.GetShownItemByIndex(0).ItemIndex > 100, "flings should have carried the list far down");

        // Jump to the far end: the last row is shown and the range stays bounded.
        list.MovePanelToItemIndex(9_999);
        host.Step();
        // The last row cannot reach the top of the view, so the jump stops at the content's end,
        // where the normalized position is 0.
        Assert.Equal(9_999, list.GetShownItemByIndex(list.ShownItemCount - 1).ItemIndex);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 0.001f);
        AssertShownRowsMatchTheirPlaces(list, view);
        Assert.InRange(list.CreatedItemCount, 1, bound);
    }

    [Fact]
    public void Moving_to_an_item_binds_that_item_at_the_top_and_refresh_rebinds_in_place()
    {
        var host = new HeadlessHost();
        var bound = new List<int>();
        var (list, _, view) = Build(500, bound);
        list.MovePanelToItemIndex(250, 0);
        host.Step();
        var first = list.GetShownItemByItemIndex(250)!;
        Assert.NotNull(first);
        Assert.Equal(view.WorldRect().yMax, first.rectTransform.WorldRect().yMax, 0.01f);
        Assert.Contains(249, bound); // the margin row above
        // Rows jumped over must not be bound on the way.
        Assert.DoesNotContain(100, bound);

        bound.Clear();
        var before = new List<ListViewItem>();
        for (int i = 0; i < list.ShownItemCount; i++) before.Add(list.GetShownItemByIndex(i));
        list.RefreshAllShownItem();
        // No frame is stepped here: the refresh binds each shown row once, in order, before it
        // returns.
        Assert.Equal(before.Select(b => b.ItemIndex), bound);
        // Each index gets its own row object back.
        for (int i = 0; i < list.ShownItemCount; i++) Assert.Same(before[i], list.GetShownItemByIndex(i));

        // Fewer rows than before: the view clamps to the new end.
        list.SetListItemCount(3, resetPos: false);
        host.Step();
        // Three rows take only 320 of the 600 view, so the list is back at its start and shows
        // them all.
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, list.ShownItemCount).Select(i => list.GetShownItemByIndex(i).ItemIndex));
    }

    [Fact]
    public void A_snapping_list_comes_to_rest_with_the_nearest_item_centred_and_reports_it()
    {
        var host = new HeadlessHost();
        var (list, scroll, view) = Build(50, spacing: 0, vertical: false);
        list.ItemSnapEnable = true;
        var changes = new List<int>();
        // Subscribed before the first frame, so the report for the item centred at the start is
        // caught too.
        list.SnapNearestChanged += (_, item) => changes.Add(item.ItemIndex);
        host.Step();

        // Items are 200 wide in a 600 view, so item 1 starts centred; dragging left by 280 puts
        // the view's centre at 580 along the content, inside item 2.
        var c = UIKit.Center(view);
        // Without inertia only the drag's length decides where the snap begins.
        scroll.inertia = false;
        UIKit.Drag(host, c + new Vector2(140, 0), c + new Vector2(-140, 0), steps: 6);
        host.Step(120);
        float viewCentre = view.WorldRect().center.X;
        var near = list.GetShownItemByItemIndex(list.CurSnapNearItemIndex)!;
        // Item 2 spans 400 to 600 with its centre at 500, so from 580 the list has to move back by
        // 80.
        Assert.Equal(viewCentre, near.rectTransform.WorldRect().center.X, 0.6f);
        Assert.Equal(2, list.CurSnapNearItemIndex);
        Assert.Equal(new[] { 1, 2 }, changes);

        list.SetSnapTargetItemIndex(10);
        host.Step(120);
        Assert.Equal(10, list.CurSnapNearItemIndex);
        // The centre of item 10 lies at 2100 along the content, well clear of either end.
        Assert.Equal(viewCentre, list.GetShownItemByItemIndex(10)!.rectTransform.WorldRect().center.X, 0.6f);
    }
}
