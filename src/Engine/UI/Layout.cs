/*
 * Sizes and places UI rects in two passes. CalculateLayout gathers minimum, preferred and flexible
 * sizes from the children up, then SetLayout hands out the real space from the parent down. Groups
 * are layout elements themselves, so a nested group's totals reach its parent through
 * LayoutUtility in the same way as a LayoutElement's values. LinearLayoutGroup.SetLayout reads
 * totals stored by CalculateLayout, so the passes must run in that order. ContentSizeFitter works
 * differently: it resizes its rect during the first pass and does nothing in the second.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Sizes a layout asks of an element; a negative flexible size means none.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

/// <summary>Overrides the sizes an object reports to layouts; negative values leave them alone.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// Takes effect only while this component is enabled; the parent group then leaves the object
    /// out of both its size totals and its placement.
    /// </summary>
    public bool ignoreLayout { get; set; }
    /// <summary>
    /// The default is -1 rather than 0 because 0 is a real override that forces the size to zero.
    /// </summary>
    public float minWidth { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
}

public struct RectOffset
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public readonly int horizontal => left + right;
    public readonly int vertical => top + bottom;
}

/// <summary>A component that takes part in the layout pass (groups and fitters).</summary>
public abstract class LayoutComponent : Component
{
    [NonSerialized] internal int depth;

    // Groups size before fitters on the same object.
    internal virtual int Phase => 0;

    /// <summary>
    /// The cast throws if the object has a plain transform, so layout components belong on objects
    /// with a RectTransform.
    /// </summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// A subclass that overrides OnEnable or OnDisable must call the base method, or its
    /// registration no longer follows its enabled state.
    /// </summary>
    protected override void OnEnable() => UISystem.current.Register(this);
    protected override void OnDisable() => UISystem.current.Unregister(this);

    /// <summary>Bottom-up: work out own preferred sizes (children are done already).</summary>
    public abstract void CalculateLayout();

    /// <summary>Top-down: apply sizes and positions.</summary>
    public abstract void SetLayout();
}

/// <summary>Reads the sizes layouts see for an object.</summary>
public static class LayoutUtility
{
    public static float GetPreferredSize(RectTransform rt, int axis) => Get(rt, axis, 1);
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    public static float GetFlexibleSize(RectTransform rt, int axis) => MathF.Max(0, Get(rt, axis, 2));

    // kind: 0 min, 1 preferred, 2 flexible. The highest value among the object's elements wins,
    // a LayoutElement's non-negative value replaces it; with none, the preferred size is the rect's own.
    private static float Get(RectTransform rt, int axis, int kind)
    {
        float best = kind == 2 ? 0 : -1;
        float overrideValue = -1;
        bool any = false;
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Disabled elements are skipped, so turning off a group or LayoutElement also
            // withdraws the sizes it reports.
            if (comps[i] is not ILayoutElement e || !comps[i].enabled) continue;
            float v = (axis, kind) switch
            {
                (0, 0) => e.minWidth, (0, 1) => e.preferredWidth, (0, _) => e.flexibleWidth,
                (_, 0) => e.minHeight, (_, 1) => e.preferredHeight, _ => e.flexibleHeight,
            };
            // An override does not set any, so a LayoutElement whose preferred size is negative
            // still lets the rect's own size be used when no other element exists. With several
            // LayoutElements the last non-negative value wins.
            if (comps[i] is LayoutElement) { if (v >= 0) overrideValue = v; continue; }
            any = true;
            if (v > best) best = v;
        }
        // A preferred override is raised to the minimum: an override of 80 with a minimum of 100
        // gives 100. The inner call asks for kind 0, which never recurses, so the depth stops at
        // one.
        if (overrideValue >= 0) return kind == 1 ? MathF.Max(overrideValue, Get(rt, axis, 0)) : overrideValue;
        if (kind == 1 && !any) return axis == 0 ? rt.rect.width : rt.rect.height;
        // Turns a negative result into 0, so an object without elements has a minimum size of 0.
        return MathF.Max(0, best);
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le is not null && le.enabled && le.ignoreLayout;
    }
}

/// <summary>Runs layouts now rather than at the end of the frame.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform? root = null) => UISystem.current.RunLayout();

    public static void MarkLayoutForRebuild(RectTransform rt) { }
}

/// <summary>Shared parts of the row, column and grid layouts.</summary>
public abstract class LayoutGroup : LayoutComponent, ILayoutElement
{
    [NonSerialized] private readonly List<RectTransform> _children = new(8);
    /// <summary>
    /// X holds widths and Y heights. Minimum and preferred totals include the padding, while
    /// flexible totals are plain weights without it.
    /// </summary>
    [NonSerialized] protected Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public float minWidth => totalMin.X;
    public float preferredWidth => totalPreferred.X;
    public float flexibleWidth => totalFlexible.X;
    public float minHeight => totalMin.Y;
    public float preferredHeight => totalPreferred.Y;
    public float flexibleHeight => totalFlexible.Y;

    /// <summary>Active children that take part, in sibling order.</summary>
    protected List<RectTransform> rectChildren
    {
        get
        {
            // The same list is cleared and refilled on every read, so a caller should read the
            // property once per pass and not keep the result across another read.
            _children.Clear();
            var kids = transform.children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform rt && rt.gameObject.activeSelf && !LayoutUtility.Ignored(rt)) _children.Add(rt);
            return _children;
        }
    }

    /// <summary>Places a child's edge at pos along the axis with the size, anchored at the top-left.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        // Starts from the child's current values and changes one axis only, so separate calls for
        // X and Y do not undo each other.
        var aMin = child.anchorMin;
        var aMax = child.anchorMax;
        var ap = child.anchoredPosition;
        var sd = child.sizeDelta;
        if (axis == 0)
        {
            aMin.X = 0; aMax.X = 0;
            sd.X = size;
            // The anchored position refers to the pivot, not the left edge: pos 10, size 100 and
            // pivot 0.5 give 60.
            ap.X = pos + size * child.pivot.X;
        }
        else
        {
            aMin.Y = 1; aMax.Y = 1;
            sd.Y = size;
            // pos counts down from the top while Y grows upward, hence the negation: pos 10, size
            // 40 and pivot 0.5 give -30.
            ap.Y = -pos - size * (1f - child.pivot.Y);
        }
        child.Set(aMin, aMax, child.pivot, ap, sd);
    }

    /// <summary>
    /// Returns the distance from the left or top edge at which content of the given size starts.
    /// With 200 available, 80 required, padding 10 and a fraction of 0.5 the result is 10 + 60 =
    /// 70. Content larger than the space makes the surplus negative, so centred content overflows
    /// on both sides.
    /// </summary>
    protected float AlignOffset(int axis, float requiredSpace)
    {
        var r = rectTransform.rect;
        float available = (axis == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        float surplus = available - requiredSpace;
        float a = axis == 0 ? AnchorMath.Horizontal(childAlignment) : 1f - AnchorMath.Vertical(childAlignment);
        return (axis == 0 ? padding.left : padding.top) + surplus * a;
    }
}

/// <summary>Lays children in a row (horizontal) or a column.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }
    public bool reverseArrangement { get; set; }

    /// <summary>
    /// Chooses the axis on which children are added up; on the other axis they overlap and only the
    /// largest counts.
    /// </summary>
    protected abstract bool isVertical { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private void ChildSizes(RectTransform c, int axis, out float min, out float pref, out float flex)
    {
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(c, axis);
            // Keeps min <= pref, which the interpolation and the Math.Clamp call in SetLayout
            // depend on.
            pref = MathF.Max(min, LayoutUtility.GetPreferredSize(c, axis));
            flex = LayoutUtility.GetFlexibleSize(c, axis);
        }
        else
        {
            // An uncontrolled child counts with its current size as both minimum and preferred, so
            // it cannot be squeezed.
            min = pref = axis == 0 ? c.size.X : c.size.Y;
            flex = 0;
        }
        // Expansion guarantees at least one share without lowering a larger one: 0 becomes 1, 3
        // stays 3.
        if (Expands(axis)) flex = MathF.Max(flex, 1);
    }

    public override void CalculateLayout()
    {
        var kids = rectChildren;
        for (int axis = 0; axis < 2; axis++)
        {
            // True on X for a row and on Y for a column.
            bool along = (axis == 1) == isVertical;
            float pad = axis == 0 ? padding.horizontal : padding.vertical;
            float tMin = 0, tPref = 0, tFlex = 0;
            for (int i = 0; i < kids.Count; i++)
            {
                ChildSizes(kids[i], axis, out float min, out float pref, out float flex);
                if (along)
                {
                    tMin += min; tPref += pref; tFlex += flex;
                }
                else
                {
                    tMin = MathF.Max(tMin, min); tPref = MathF.Max(tPref, pref); tFlex = MathF.Max(tFlex, flex);
                }
            }
            // There is one gap fewer than children. Two children of 50 and 70 with spacing 10 and
            // total padding 10 report a preferred length of 140.
            if (along && kids.Count > 1) { tMin += spacing * (kids.Count - 1); tPref += spacing * (kids.Count - 1); }
            if (axis == 0) { totalMin.X = tMin + pad; totalPreferred.X = tPref + pad; totalFlexible.X = tFlex; }
            else { totalMin.Y = tMin + pad; totalPreferred.Y = tPref + pad; totalFlexible.Y = tFlex; }
        }
    }

    public override void SetLayout()
    {
        var kids = rectChildren;
        var r = rectTransform.rect;
        for (int axis = 0; axis < 2; axis++)
        {
            bool along = (axis == 1) == isVertical;
            float size = axis == 0 ? r.width : r.height;
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            if (!along)
            {
                for (int i = 0; i < kids.Count; i++)
                {
                    var c = kids[i];
                    ChildSizes(c, axis, out float min, out float pref, out float flex);
                    // The child fills the inner space within its limits. With min 50 and pref 120,
                    // an inner size of 200 gives 120, or 200 if flexible; an inner size of 30
                    // gives 50 and the child overflows. Math.Clamp throws when min exceeds max,
                    // which ChildSizes rules out.
                    float s = Controls(axis) ? Math.Clamp(inner, min, flex > 0 ? MathF.Max(inner, pref) : pref) : pref;
                    if (!Controls(axis) && Expands(axis)) s = pref;
                    float start = AlignOffset(axis, s);
                    if (Controls(axis)) SetChildAlongAxis(c, axis, start, s);
                    else SetChildAlongAxis(c, axis, start, axis == 0 ? c.size.X : c.size.Y);
                }
                continue;
            }
            // The stored totals contain padding but inner does not, so it is removed before they
            // are compared.
            float tPref = axis == 0 ? totalPreferred.X - padding.horizontal : totalPreferred.Y - padding.vertical;
            float tMin = axis == 0 ? totalMin.X - padding.horizontal : totalMin.Y - padding.vertical;
            float tFlex = axis == 0 ? totalFlexible.X : totalFlexible.Y;
            // Between min and preferred sizes interpolate; beyond preferred, share the surplus by flexibility.
            float minToPref = tPref > tMin ? Math.Clamp((inner - tMin) / (tPref - tMin), 0, 1) : 1;
            // Space per unit of flexibility: inner 300, preferred 200 and total flexibility 2 give
            // 50. The test on tFlex also avoids dividing by zero.
            float extra = tFlex > 0 && inner > tPref ? (inner - tPref) / tFlex : 0;
            float used = 0;
            for (int i = 0; i < kids.Count; i++)
            {
                ChildSizes(kids[i], axis, out float min, out float pref, out float flex);
                used += min + (pref - min) * minToPref + flex * extra;
            }
            used += spacing * Math.Max(0, kids.Count - 1);
            // When surplus is shared out by flexibility the children start at the padding edge;
            // otherwise the whole run is aligned as one block.
            float pos = tFlex > 0 && inner > tPref ? (axis == 0 ? padding.left : padding.top) : AlignOffset(axis, used);
            for (int n = 0; n < kids.Count; n++)
            {
                // Reversing changes which child fills each slot, not where the run starts.
                var c = kids[reverseArrangement ? kids.Count - 1 - n : n];
                ChildSizes(c, axis, out float min, out float pref, out float flex);
                // With min 40, pref 100 and minToPref 0.5 the size is 70. Above the preferred
                // total minToPref is 1 and only the flexible part grows.
                float s = min + (pref - min) * minToPref + flex * extra;
                if (!Controls(axis)) s = axis == 0 ? c.size.X : c.size.Y;
                SetChildAlongAxis(c, axis, pos, s);
                pos += s + spacing;
            }
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool isVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool isVertical => true;
}

/// <summary>Lays children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    /// <summary>
    /// Applied to every child as its size; the grid does not consult the children's own layout
    /// sizes.
    /// </summary>
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; }
    /// <summary>
    /// Read only by the two fixed modes, where values below 1 count as 1.
    /// </summary>
    public int constraintCount { get; set; } = 2;

    private (int cols, int rows) Grid(int count, float width, float height)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                // Integer division rounded up, so a partly filled row counts: 7 children in 3
                // columns need 3 rows.
                rows = (count + cols - 1) / cols;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (count + rows - 1) / rows;
                break;
            default:
                if (startAxis == Axis.Horizontal)
                {
                    // One spacing is added because the last column has no gap after it: width 320,
                    // no padding, cells of 100 and spacing 10 give 330 / 110 = 3. The small 0.001
                    // keeps an exact fit from losing a column to rounding, and a rect that is too
                    // narrow still gets one.
                    cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (count + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    cols = (count + rows - 1) / rows;
                }
                break;
        }
        // Limits the grid to cells that can be occupied, so two children in a three-column grid
        // are measured and aligned as two columns.
        return (Math.Min(cols, count), Math.Min(rows, count));
    }

    public override void CalculateLayout()
    {
        int count = rectChildren.Count;
        var r = rectTransform.rect;
        var (cols, rows) = Grid(count, r.width, r.height);
        // Minimum and preferred are equal and flexibility is zero, so a parent group sees the grid
        // as a fixed block.
        totalMin = totalPreferred = new Vector2(
            padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        totalFlexible = Vector2.Zero;
    }

    public override void SetLayout()
    {
        var kids = rectChildren;
        var r = rectTransform.rect;
        // The grid is worked out again because a parent may have resized this rect since
        // CalculateLayout, which can change how many cells fit.
        var (cols, rows) = Grid(kids.Count, r.width, r.height);
        float needW = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        float needH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // The block is aligned as a whole, so an incomplete last row starts at the same left edge
        // as the others.
        float x0 = AlignOffset(0, needW), y0 = AlignOffset(1, needH);
        for (int i = 0; i < kids.Count; i++)
        {
            int cx, cy;
            // The remainder is the place within a line and the quotient is the line: child 5 with
            // 3 columns lands in column 2, row 1, counting from 0.
            if (startAxis == Axis.Horizontal) { cx = i % Math.Max(1, cols); cy = i / Math.Max(1, cols); }
            else { cy = i % Math.Max(1, rows); cx = i / Math.Max(1, rows); }
            SetChildAlongAxis(kids[i], 0, x0 + cx * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(kids[i], 1, y0 + cy * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}

/// <summary>Resizes its own rect to the preferred (or minimum) size of its content.</summary>
public sealed class ContentSizeFitter : LayoutComponent
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    /// <summary>
    /// Fit reads the totals of a group on the same object, so that group has to be calculated first
    /// or the rect would be fitted to old totals.
    /// </summary>
    internal override int Phase => 1;

    public override void CalculateLayout()
    {
        // Sizing happens bottom-up so that a parent group sees the fitted size.
        Fit(0, horizontalFit);
        Fit(1, verticalFit);
    }

    /// <summary>
    /// Empty because Fit has already applied the size in CalculateLayout.
    /// </summary>
    public override void SetLayout() { }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        // Without another enabled element on the object, the preferred size falls back to the
        // rect's own, while the minimum is 0 and shrinks the rect to nothing.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float current = axis == 0 ? rt.size.X : rt.size.Y;
        // Skips writes for differences within 0.001, so rounding noise does not touch the rect.
        // The cast relies on Axis using 0 for horizontal and 1 for vertical.
        if (MathF.Abs(current - size) > 0.001f) rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}
