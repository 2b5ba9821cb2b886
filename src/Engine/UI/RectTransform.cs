using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of itself), the pivot's offset from the anchor point and the size
/// beyond the anchored span. Sizes are pushed down eagerly when they change, so the rect and the
/// local position are always current without a layout pass.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private bool _syncing;

    /// <summary>Raised after the rect's size changed (own settings or the parent's size).</summary>
    public event Action<RectTransform>? RectSizeChanged;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Recalculate(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Recalculate(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Recalculate(force: true); } } }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; SyncLocalPosition(); } }
    }

    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Recalculate(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = offsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Recalculate(force: true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = offsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Recalculate(force: true);
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    public Vector2 size => _size;

    private Vector2 ParentSize(out Vector2 parentMin)
    {
        if (parent is RectTransform p)
        {
            parentMin = -p._pivot * p._size;
            return p._size;
        }
        parentMin = Vector2.Zero;
        return Vector2.Zero;
    }

    private Vector2 AnchorReference()
    {
        var ps = ParentSize(out var pmin);
        return pmin + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize(out _);
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Stretches to fill the parent with the given insets (left, bottom, right, top) = 0.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Recalculate(force: true);
    }

    /// <summary>Sets anchors, pivot, position and size in one go (one recalculation).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Recalculate(force: true);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs four corners", nameof(corners));
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>Axis-aligned bounds of the rect in world space (screen pixels for overlay canvases).</summary>
    public Rect WorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>True when a world point lies inside the rect.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return RectMath.ContainsInclusive(rect, new Vector2(local.X, local.Y));
    }

    // Size comes from the parent and the own settings; children follow when it or the pivot changes.
    internal void Recalculate(bool force = false)
    {
        var ps = ParentSize(out _);
        var newSize = ps * (_anchorMax - _anchorMin) + _sizeDelta;
        bool changed = newSize != _size;
        _size = newSize;
        SyncLocalPosition();
        if (changed || force)
        {
            var kids = children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform rt) rt.Recalculate();
        }
        if (changed) RectSizeChanged?.Invoke(this);
    }

    private void SyncLocalPosition()
    {
        var r = AnchorReference() + _anchoredPosition;
        var lp = localPosition;
        if (lp.X == r.X && lp.Y == r.Y) return;
        _syncing = true;
        try { localPosition = new Vector3(r, lp.Z); }
        finally { _syncing = false; }
    }

    // Outside code (tweens, Transform.position) moves the local position: keep the anchored one in step.
    protected override void OnTransformChanged()
    {
        if (_syncing) return;
        var lp = localPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        // Keeping the world position moves the local one: re-derive the anchored position from it.
        // Otherwise the local rect settings stay and the position follows the new parent.
        if (worldPositionStays)
        {
            var lp = localPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        Recalculate(force: true);
    }

    internal override void CopyLocalFrom(Transform other)
    {
        if (other is RectTransform o)
        {
            _anchorMin = o._anchorMin;
            _anchorMax = o._anchorMax;
            _pivot = o._pivot;
            _sizeDelta = o._sizeDelta;
        }
        base.CopyLocalFrom(other);
        if (other is RectTransform o2) _anchoredPosition = o2._anchoredPosition;
        Recalculate(force: true);
    }
}

public enum Axis { Horizontal = 0, Vertical = 1 }
