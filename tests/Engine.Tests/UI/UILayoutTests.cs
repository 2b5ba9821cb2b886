/*
 * Checks how UI rects get their place and size: canvas scaling, anchors and offsets, reparenting,
 * cloning, and the layout groups with their fitters. A test builds a canvas with UIKit, changes a
 * rect and compares WorldRect in screen pixels, or size and anchoredPosition in canvas units; at
 * 1080x1920 the scale is 1 and the two agree. Plain anchored rects are read straight after a
 * change. Groups and fitters are read only after host.Step(), which runs the layout pass.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Compares with an absolute tolerance, since scaled positions are floats and rarely come out
    /// exact.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.x, actual.x); Near(expected.y, actual.y);
        Near(expected.width, actual.width); Near(expected.height, actual.height);
    }

    [Theory]
    // Canvas scale blends width and height ratios in log space: 540x960 is half the reference either way.
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    // A wide window: width ratio 2, height ratio 0.5; the log midpoint is 1.
    [InlineData(2160, 960, 0.5f, 1f)]
    [InlineData(2160, 960, 0f, 2f)]
    [InlineData(2160, 960, 1f, 0.5f)]
    public void Canvas_scale_matches_width_or_height_with_a_blend(int w, int h, float match, float expected)
    {
        new HeadlessHost();
        var canvas = UIKit.Screen(w, h, match: match);
        Near(expected, canvas.scaleFactor, 0.001f);
        // The canvas covers the screen exactly, whatever the scale.
        Near(new Rect(0, 0, w, h), canvas.rectTransform.WorldRect());
    }

    // Rects are checked in screen pixels (y up) at two window sizes: 1080x1920 (scale 1) and
    // 540x960 (scale 0.5), so anchors must follow the canvas and offsets must scale.
    public static TheoryData<string, float, Rect> AnchorCases => new()
    {
        { "stretch", 1f, new Rect(10, 20, 1080 - 40, 1920 - 60) },
        { "stretch", 0.5f, new Rect(5, 10, 540 - 20, 960 - 30) },
        { "topLeft", 1f, new Rect(50, 1920 - 50 - 200, 100, 200) },
        { "topLeft", 0.5f, new Rect(25, 960 - 25 - 100, 50, 100) },
        { "bottomRightPivot", 1f, new Rect(1080 - 100, 0, 100, 80) },
        { "bottomRightPivot", 0.5f, new Rect(540 - 50, 0, 50, 40) },
        { "centre", 1f, new Rect(540 - 150 + 30, 960 - 50 - 40, 300, 100) },
        { "centre", 0.5f, new Rect(270 - 75 + 15, 480 - 25 - 20, 150, 50) },
        { "topStretchPivotTop", 1f, new Rect(0, 1920 - 150, 1080, 150) },
        { "topStretchPivotTop", 0.5f, new Rect(0, 960 - 75, 540, 75) },
    };

    /// <summary>
    /// Each kind runs at both scales with the same canvas-unit settings, so only the expected
    /// pixels differ. For topLeft, the offset of 50 and size of 100x200 become 25 and 50x100 at
    /// scale 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchored_rects_follow_the_canvas_at_two_window_sizes(string kind, float scale, Rect expected)
    {
        new HeadlessHost();
        var canvas = UIKit.Screen((int)(1080 * scale), (int)(1920 * scale));
        var root = canvas.transform;
        var rt = kind switch
        {
            // Insets left 10, bottom 20, right 30, top 40.
            "stretch" => Stretch(root),
            "topLeft" => UIKit.Rect(root, kind, new(0, 1), new(0, 1), new(0, 1), new(50, -50), new(100, 200)),
            "bottomRightPivot" => UIKit.Rect(root, kind, new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(100, 80)),
            "centre" => UIKit.Rect(root, kind, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, -40), new(300, 100)),
            "topStretchPivotTop" => UIKit.Rect(root, kind, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150)),
            _ => throw new ArgumentException(kind),
        };
        Near(expected, rt.WorldRect());
    }

    /// <summary>
    /// Sets the rect by its edges and not through Set. Offsets are measured from the matching
    /// anchor corner with y up, so the right and top insets of 30 and 40 are negative.
    /// </summary>
    private static RectTransform Stretch(Transform root)
    {
        var rt = GameObject.CreateUI("stretch", root).rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        return rt;
    }

    [Fact]
    public void Resizing_the_window_relayouts_nested_stretched_rects_and_keeps_offsets()
    {
        new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        // The anchors span the full width and the lower half, so the size is 1080 - 100 = 980 by
        // 960. With a centred pivot the 100 is taken evenly, 50 from each side.
        var panel = UIKit.Rect(canvas.transform, "panel", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-100, 0));
        // Anchor and pivot are both the top right corner, so the child hangs 10 in from the
        // panel's corner and must follow it when the panel changes size.
        var child = UIKit.Rect(panel, "child", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 50));
        Assert.Equal(new Vector2(980, 960), panel.size);
        Near(new Rect(1080 - 50 - 10 - 50, 960 - 10 - 50, 50, 50), child.WorldRect());

        UISystem.current.SetScreenSize(1080, 2400); // taller phone: matchWidthOrHeight 0.5 changes the scale
        // The width ratio is 1 and the height ratio 2400 / 1920 = 1.25, so the half blend gives
        // the square root of 1.25, about 1.118.
        float s = canvas.scaleFactor;
        // The canvas is 2400 / s units high, about 2147, and the panel takes half of that. Sizes
        // are in canvas units, so the pixels are divided by the scale.
        Near(2400 / s * 0.5f, panel.size.Y);
        var pr = panel.WorldRect();
        // The 60 is the inset of 10 plus the child's own 50, turned into pixels by s and measured
        // from the panel's new top right corner.
        Near(new Rect(pr.xMax - 60 * s, pr.yMax - 60 * s, 50 * s, 50 * s), child.WorldRect());
        // A relayout changes derived rects only; the stored offset must come through exactly.
        Assert.Equal(new Vector2(-10, -10), child.anchoredPosition);
    }

    [Fact]
    public void Offsets_size_and_moving_the_transform_stay_consistent()
    {
        new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        // The anchors are 540 apart across and at one height, so the width is 540 - 40 = 500 while
        // the height is just sizeDelta's 100. With the pivot at the lower left, offsetMin equals
        // the anchored position, and offsetMax is that plus sizeDelta: (-30, 120).
        var rt = UIKit.Rect(canvas.transform, "r", new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0), new(10, 20), new(-40, 100));
        Assert.Equal(new Vector2(540 - 40, 100), rt.size);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(10 - 40, 120), rt.offsetMax);

        // The size is reached without touching the anchors, so the width's sizeDelta has to become
        // 300 - 540 = -240.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        Assert.Equal(300, rt.size.X);
        Assert.Equal(new Vector2(0.25f, 0.5f), rt.anchorMin);

        // Moving through the plain transform API (as tweens do) updates the anchored position.
        rt.localPosition += new Vector3(5, -7, 0);
        Assert.Equal(new Vector2(15, 13), rt.anchoredPosition);

        // Changing the pivot keeps the anchored position; the anchor point moves along the
        // stretched span (540 wide) and the rect now extends left and down from the pivot.
        var before = rt.WorldRect();
        rt.pivot = new Vector2(1, 1);
        // The pivot's anchor point goes from x 270 to 810. With the offset of 15 the right edge is
        // now at 825 and the left at 525, which is the old 285 + 540 - 300.
        Near(before.x + 540 - 300, rt.WorldRect().x);
        // Both anchors share one height, so the anchor point does not move in y, and the rect only
        // drops by its own height of 100.
        Near(before.y - 100, rt.WorldRect().y);
    }

    [Fact]
    public void Reparenting_keeps_the_world_rect_or_the_local_settings_as_asked()
    {
        new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var a = UIKit.Rect(canvas.transform, "a", new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(400, 400));
        var b = UIKit.Rect(canvas.transform, "b", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(400, 400));
        // The rect a covers 100 to 500 both ways, so its centre is (300, 300) and c is centred on
        // (310, 300).
        var c = UIKit.Centered(a, "c", new Vector2(10, 0), new Vector2(50, 50));
        var world = c.WorldRect();
        // Keeping the world rect means the anchored position is worked out again. The centre of b
        // is (880, 1720), so c gets (310 - 880, 300 - 1720) = (-570, -1420).
        c.SetParent(b, true);
        Near(world, c.WorldRect());
        var ap = c.anchoredPosition;
        // Now the local settings are kept instead, so the same (-570, -1420) is counted from the
        // centre of a and c moves on the screen.
        c.SetParent(a, false);
        Assert.Equal(ap, c.anchoredPosition);
        Near(a.WorldRect().center.X + ap.X, c.WorldRect().center.X);
        Near(a.WorldRect().center.Y + ap.Y, c.WorldRect().center.Y);
    }

    [Fact]
    public void Cloned_ui_objects_keep_rects_and_point_at_their_own_children()
    {
        new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var row = UIKit.Rect(canvas.transform, "Row", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -30), new(-20, 120));
        var label = GameObject.CreateUI("Title", row).AddComponent<Label>();
        var holder = row.gameObject.AddComponent<LabelHolder>();
        // The label is referenced by a single field and by an array, as a clone has to redirect
        // both to its own child.
        holder.title = label;
        holder.others = new[] { label };

        var clone = EngineObject.Instantiate(row.gameObject, canvas.transform);
        var crt = clone.rectTransform!;
        Assert.Equal(row.anchorMin, crt.anchorMin);
        Assert.Equal(row.size, crt.size);
        Assert.Equal(row.anchoredPosition, crt.anchoredPosition);
        var h = clone.GetComponent<LabelHolder>()!;
        // A plain copy of the field would still point at the source row's label, and changing the
        // clone's text would then change the source.
        Assert.NotSame(label, h.title);
        Assert.Same(clone.transform.GetChild(0).gameObject.GetComponent<Label>(), h.title);
        Assert.Same(h.title, h.others![0]);
    }

    /// <summary>
    /// Holds references to a child's component in the two shapes the cloning test checks.
    /// </summary>
    private sealed class LabelHolder : Component
    {
        public Label? title;
        public Label[]? others;
    }

    // ---- layout groups ----

    private static RectTransform Child(Transform parent, string name, float w, float h, float prefW = -1, float prefH = -1, float flexW = -1)
    {
        // The rect gets w and h. A LayoutElement is added only when some preferred or flexible
        // value is given, and values left at -1 are passed on as negative, meaning not set.
        var rt = UIKit.Centered(parent, name, Vector2.Zero, new Vector2(w, h));
        if (prefW >= 0 || prefH >= 0 || flexW >= 0)
        {
            var le = rt.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = prefW;
            le.preferredHeight = prefH;
            le.flexibleWidth = flexW;
        }
        return rt;
    }

    [Fact]
    public void Vertical_group_with_fitter_stacks_children_and_sizes_itself()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        // The height of 10 is only a start value that the fitter replaces; the top left pivot
        // keeps the top edge still, so the list grows downwards.
        var list = UIKit.Rect(canvas.transform, "list", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 10));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top and bottom, as the sums below show: 10 and 20 come
        // off the width, 5 and 15 add to the height.
        group.padding = new RectOffset(10, 20, 5, 15);
        group.spacing = 4;
        group.childAlignment = TextAnchor.UpperCenter;
        var fitter = list.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Child(list, "a", 100, 50);
        var b = Child(list, "b", 200, 30);
        var hidden = Child(list, "hidden", 100, 500);
        // An inactive child must add neither its 500 height nor a spacing, so the three visible
        // children have only two gaps between them.
        hidden.gameObject.SetActive(false);
        var c = Child(list, "c", 50, 20);
        host.Step();

        // The sum is 128: paddings of 20, children of 100 and two spacings of 4.
        Assert.Equal(5 + 50 + 4 + 30 + 4 + 20 + 15, list.size.Y);
        var top = list.WorldRect().yMax;
        Near(top - 5, a.WorldRect().yMax);
        Near(top - 5 - 50 - 4, b.WorldRect().yMax);
        Near(top - 5 - 50 - 4 - 30 - 4, c.WorldRect().yMax);
        // Centred in the inner width 300 - 10 - 20 = 270, starting at the left padding.
        float left = list.WorldRect().xMin;
        Near(left + 10 + (270 - 200) / 2f, b.WorldRect().xMin);

        // A new child makes the fitter grow on the next pass.
        Child(list, "d", 10, 100);
        host.Step();
        // The new child adds its height and one more spacing: 128 + 4 + 100 = 232.
        Assert.Equal(5 + 50 + 4 + 30 + 4 + 20 + 4 + 100 + 15, list.size.Y);
    }

    [Fact]
    public void Horizontal_group_controls_sizes_and_shares_space_by_flexibility()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var bar = UIKit.Rect(canvas.transform, "bar", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(500, 80));
        var g = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With the group in control of sizes, the children's own 1x1 rects are overwritten from
        // their LayoutElement values.
        g.childControlWidth = true;
        g.childControlHeight = true;
        g.childForceExpandHeight = true;
        g.spacing = 10;
        g.padding = new RectOffset(5, 5, 0, 0);
        // Without a flexible width this child stays at its preferred 100 and takes no part of the
        // spare space.
        var fixedA = Child(bar, "fixed", 1, 1, prefW: 100, prefH: 40);
        var flex1 = Child(bar, "flex1", 1, 1, prefW: 50, flexW: 1);
        var flex3 = Child(bar, "flex3", 1, 1, prefW: 50, flexW: 3);
        host.Step();

        // Inner 490 - 2 spacings = 470; preferred 200; 270 extra shared 1:3.
        Near(100, fixedA.size.X);
        // The 270 left over splits into four parts of 67.5, one for flex1 and three for flex3,
        // each on top of the preferred 50.
        Near(50 + 67.5f, flex1.size.X);
        Near(50 + 202.5f, flex3.size.X);
        // This child has no preferred height, so the 80 comes from the forced expansion to the
        // bar's full height.
        Near(80, flex1.size.Y);
        Near(5 + 100 + 10, flex1.WorldRect().xMin);
        // The last child ends exactly at the right padding, so the shares use up the whole width.
        Near(500 - 5, flex3.WorldRect().xMax);
    }

    [Fact]
    public void Nested_fitted_groups_size_from_the_inside_out()
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        // The list and its rows start at sizes that fit nothing, so a right result can only come
        // from the cells.
        var outer = UIKit.Rect(canvas.transform, "outer", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(10, 10));
        var og = outer.gameObject.AddComponent<VerticalLayoutGroup>();
        og.spacing = 0;
        var of = outer.gameObject.AddComponent<ContentSizeFitter>();
        of.horizontalFit = of.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int r = 0; r < 2; r++)
        {
            var row = UIKit.Centered(outer, "row" + r, Vector2.Zero, new Vector2(1, 1));
            var hg = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            hg.spacing = 5;
            var rf = row.gameObject.AddComponent<ContentSizeFitter>();
            rf.horizontalFit = rf.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            // Row 0 gets one cell of 40x30 and row 1 two of 40x40, so the rows differ in both
            // directions.
            for (int i = 0; i <= r; i++) Child(row, $"cell{r}{i}", 40, 30 + 10 * r);
        }
        // One frame must settle both levels: the outer group needs the rows' fitted sizes, not the
        // 1x1 they start with.
        host.Step();
        Assert.Equal(new Vector2(40, 30), outer.GetChild(0).GetComponent<RectTransform>()!.size);
        Assert.Equal(new Vector2(85, 40), outer.GetChild(1).GetComponent<RectTransform>()!.size);
        // The width is the widest row, 40 + 5 + 40 = 85, and the height is the sum 30 + 40, as the
        // outer spacing is 0.
        Assert.Equal(new Vector2(85, 70), outer.size);
    }

    /// <summary>
    /// Seven cells in 3 fixed columns need 3 rows, and in 2 fixed rows they need 4 columns.
    /// Flexible has 330 to fill: three columns take 320, while four would take 430.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, 7, 4, 2)]
    // Flexible: as many 100-wide columns with 10 spacing as fit in 350 - 20 padding.
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, 7, 3, 3)]
    public void Grid_places_cells_in_rows_and_fits_its_height(GridLayoutGroup.Constraint constraint, int count, int children, int cols, int rows)
    {
        var host = new HeadlessHost();
        var canvas = UIKit.Screen(1080, 1920);
        var grid = UIKit.Rect(canvas.transform, "grid", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(350, 10));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 6);
        g.padding = new RectOffset(10, 10, 4, 4);
        g.constraint = constraint;
        g.constraintCount = count;
        var f = grid.gameObject.AddComponent<ContentSizeFitter>();
        f.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (int i = 0; i < children; i++) cells.Add(Child(grid, "c" + i, 1, 1));
        host.Step();

        // The 8 is the top and bottom padding, and the spacing counts only between rows: 3 rows
        // give 170 and 2 rows give 114.
        Assert.Equal(8 + rows * 50 + (rows - 1) * 6, grid.size.Y);
        var origin = grid.WorldRect();
        for (int i = 0; i < children; i++)
        {
            var r = cells[i].WorldRect();
            Assert.Equal(new Vector2(100, 50), cells[i].size);
            // Cells fill row by row with a step of 110 across and 56 down. With 3 columns, cell 5
            // is in column 2 of row 1, at 230 from the left and 60 below the top. Integer division
            // gives the row. With 4 columns the last one runs past the 350 width, since the width
            // is not fitted.
            Near(origin.xMin + 10 + (i % cols) * 110, r.xMin);
            Near(origin.yMax - 4 - (i / cols) * 56, r.yMax);
        }
    }
}
