/*
 * Moves the content's anchored position in response to drags, the wheel and a per-frame Tick that
 * adds inertia and the elastic return. Limits come from CalculateOffset, which compares content
 * and viewport bounds in viewport space and says how far to move back. A drag records its start in
 * OnBeginDrag and OnDrag places the content relative to it; meanwhile Tick only measures the
 * speed, which drives the motion after release. Tick also notices movement from whatever source by
 * comparing with the previous tick, and reports it through onValueChanged.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport by dragging and the wheel, with inertia after release
/// and either an elastic edge, a hard clamp or no limit. Runs on unscaled time so it works while
/// the game is paused.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>
    /// The pointer start is in viewport space; the other two are anchored positions, one taken when
    /// the drag began and one at the last Tick.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart, _contentStart, _prevPosition;
    /// <summary>
    /// _hasPrev stays false until the first Tick with content, so no speed or change event is
    /// derived from an unset _prevPosition.
    /// </summary>
    [NonSerialized] private bool _dragging, _hasPrev;
    [NonSerialized] private Vector2 _velocity;

    public readonly UIEvent<Vector2> onValueChanged = new();

    public RectTransform? content { get; set; }
    /// <summary>The visible area; the scroll view's own rect when unset.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Time to spring back from beyond an edge, seconds.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    /// <summary>Content units moved per wheel notch.</summary>
    public float wheelStep { get; set; } = 60f;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    protected RectTransform viewRect => viewport ?? (RectTransform)transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds ----

    /// <summary>Content bounds in viewport space; content smaller than the view is grown around its pivot.</summary>
    protected void GetBounds(out Rect view, out Vector2 cMin, out Vector2 cMax)
    {
        var vr = viewRect;
        view = vr.rect;
        cMin = cMax = Vector2.Zero;
        // Without content the bounds are empty at the origin, which GetNormalized relies on
        // instead of checking for null itself.
        if (content is null) return;
        var r = content.rect;
        var a = vr.InverseTransformPoint(content.TransformPoint(new Vector3(r.xMin, r.yMin, 0)));
        var b = vr.InverseTransformPoint(content.TransformPoint(new Vector3(r.xMax, r.yMax, 0)));
        // Sorting the corners keeps min below max even if a negative scale flips the content.
        cMin = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        cMax = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var size = cMax - cMin;
        var excess = view.size - size;
        var pivot = content.pivot;
        // Pads the bounds to exactly the view's size, split by the pivot. With a view 100 wide,
        // content 60 wide and pivot 0, the 40 spare units go to the right, so the content rests
        // against the left edge; with pivot 0.5 it rests centred.
        if (excess.X > 0) { cMin.X -= excess.X * pivot.X; cMax.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { cMin.Y -= excess.Y * pivot.Y; cMax.Y += excess.Y * (1 - pivot.Y); }
    }

    /// <summary>How far the content, moved by delta, must move back to sit inside the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        GetBounds(out var view, out var cMin, out var cMax);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float min = cMin.X + delta.X, max = cMax.X + delta.X;
            // With a view of 0..100 and content of 0..300, a delta of 20 puts the left edge at 20
            // and gives an offset of -20. GetBounds never returns less than the view's size, so
            // apart from rounding only one edge can be short.
            if (min > view.xMin) offset.X = view.xMin - min;
            else if (max < view.xMax) offset.X = view.xMax - max;
        }
        if (vertical)
        {
            float min = cMin.Y + delta.Y, max = cMax.Y + delta.Y;
            if (max < view.yMax) offset.Y = view.yMax - max;
            else if (min > view.yMin) offset.Y = view.yMin - min;
        }
        return offset;
    }

    /// <summary>
    /// Damps the distance past an edge so that it approaches viewSize but never reaches it, keeping
    /// the sign. For a view of 100, a stretch of 20 gives about 9.9 and a stretch of 100 about
    /// 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Puts back the current coordinate on a disabled axis, so callers can compute both axes
    /// freely.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        content.anchoredPosition = position;
    }

    // ---- normalized position ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    /// <summary>0 at the left edge, 1 at the right.</summary>
    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        GetBounds(out var view, out var cMin, out var cMax);
        float vMin = axis == 0 ? view.xMin : view.yMin;
        float hidden = (axis == 0 ? cMax.X - cMin.X - view.width : cMax.Y - cMin.Y - view.height);
        float min = axis == 0 ? cMin.X : cMin.Y;
        // With nothing hidden there is no range to divide by, so the answer is just one end or the
        // other.
        if (hidden <= 0.001f) return vMin > min + 0.001f ? 1 : 0;
        // Hidden length to the left or below, as a share of the whole hidden length. A view of
        // 0..100 over content of -50..250 gives 50 / 200 = 0.25.
        return (vMin - min) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        GetBounds(out var view, out var cMin, out var cMax);
        float hidden = axis == 0 ? cMax.X - cMin.X - view.width : cMax.Y - cMin.Y - view.height;
        float vMin = axis == 0 ? view.xMin : view.yMin;
        float min = axis == 0 ? cMin.X : cMin.Y;
        // The inverse of GetNormalized: 0.25 with 200 units hidden puts the content's lower edge
        // 50 before the view's. The value is not clamped, so one outside 0..1 places the content
        // past an edge.
        float target = vMin - value * MathF.Max(0, hidden);
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += target - min; else pos.Y += target - min;
        // A negligible move returns early and leaves the velocity as it was.
        if (MathF.Abs((axis == 0 ? pos.X - content.anchoredPosition.X : pos.Y - content.anchoredPosition.Y)) < 0.001f) return;
        content.anchoredPosition = pos;
        // Stops motion on this axis only, so inertia does not carry the content away from the
        // position just set.
        _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
    }

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    /// <summary>
    /// Converts to the viewport's local space, so drag distances are in its units whatever its
    /// scale.
    /// </summary>
    private Vector2 ToView(Vector2 world)
    {
        var p = viewRect.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        // Measured from the press point so the threshold's travel is not lost.
        _pointerStart = ToView(e.pressPosition);
        _contentStart = content.anchoredPosition;
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null) return;
        // Measured from the start of the drag rather than the last event, so travel lost at an
        // edge does not accumulate and the content stays matched to the pointer when it comes
        // back.
        var delta = ToView(e.position) - _pointerStart;
        var position = _contentStart + delta;
        // CalculateOffset measures the content where it is now, so it needs the step from there,
        // not from the drag's start.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = viewRect.rect;
            // The offset has already pulled the content back to the edge; this lets part of the
            // overshoot through again. Dragging 20 past the left edge of a 100-wide view shows a
            // gap of about 9.9.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity measured by Tick is kept, and inertia continues from it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        var d = e.scrollDelta;
        d.Y = -d.Y;
        // With one axis enabled, the stronger wheel component drives it, so a sideways wheel still
        // scrolls a vertical list. The reverse holds on the next line.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        var position = content.anchoredPosition + d * wheelStep * scrollSensitivity;
        // Only the clamped mode is limited here. An elastic view may overshoot and is drawn back
        // by Tick.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    // ---- motion ----

    protected override void LateUpdate() => Tick(Time.unscaledDeltaTime);

    /// <summary>Advances inertia and the elastic return by dt seconds.</summary>
    internal void Tick(float dt)
    {
        if (content is null) return;
        var pos = content.anchoredPosition;
        if (dt > 0)
        {
            var offset = CalculateOffset(Vector2.Zero);
            // During a drag the pointer alone decides the position, so the spring and inertia wait
            // for release.
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    float p = axis == 0 ? pos.X : pos.Y;
                    float o = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? _velocity.X : _velocity.Y;
                    // Past an edge the spring takes over from inertia on that axis; the other axis
                    // can go on coasting.
                    if (movementType == MovementType.Elastic && o != 0)
                    {
                        float target = p + o;
                        // The floor on elasticity keeps SmoothDamp from dividing by zero.
                        p = SmoothDamp(p, target, ref v, MathF.Max(elasticity, 0.0001f), dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0; }
                    }
                    else if (inertia)
                    {
                        // Raising the rate to dt makes the decay independent of frame rate: two
                        // steps of 0.5 s multiply by about 0.367 each, the same 0.135 as one step
                        // of 1 s.
                        v *= MathF.Pow(decelerationRate, dt);
                        // Exponential decay never reaches zero by itself, so speeds below one unit
                        // per second are cut off.
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
                }
                if (movementType == MovementType.Clamped)
                {
                    // Checks the position about to be applied, and drops the velocity on an axis
                    // that hit its edge so it does not keep pushing there.
                    var o = CalculateOffset(pos - content.anchoredPosition);
                    pos += o;
                    if (o.X != 0) _velocity.X = 0;
                    if (o.Y != 0) _velocity.Y = 0;
                }
                SetContentAnchoredPosition(pos);
            }
            if (_dragging && inertia && _hasPrev)
            {
                var v = (content.anchoredPosition - _prevPosition) / dt;
                // Blends towards the latest speed to smooth out uneven pointer events. At 60
                // frames per second the new value weighs about 0.17; from dt 0.1 upwards it
                // replaces the old one.
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
            }
        }
        var now = content.anchoredPosition;
        // Runs even when dt is 0, so moves made by drag, wheel or other code are reported at most
        // once per tick.
        if (!_hasPrev || now != _prevPosition)
        {
            bool first = !_hasPrev;
            _prevPosition = now;
            _hasPrev = true;
            // The first position seen is only a baseline, not a move.
            if (!first) OnContentMoved();
        }
    }

    /// <summary>Called after the content moved; raises <see cref="onValueChanged"/>.</summary>
    protected virtual void OnContentMoved() => onValueChanged.Invoke(normalizedPosition);

    /// <summary>
    /// Steps a critically damped spring towards target and updates velocity for the next call. The
    /// polynomial in exp approximates e^-x, which keeps the step stable for large dt. smoothTime
    /// must be above zero.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Snaps to the target if the step went past it: from 0 towards 10, a result of 10.4
        // becomes 10 with no velocity left.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
