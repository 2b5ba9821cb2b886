using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a polyline with a width and colour per point into quads that share their edges, so a strip
/// has no seams or overlaps even when it is translucent.
/// </summary>
internal static class StripBuilder
{
    // Miters longer than this many half-widths are cut back, so sharp turns do not spike.
    private const float MiterLimit = 2f;

    public delegate void PointAt(int i, out Vector2 position, out float width, out Color color);

    public static void Build(DrawList list, Sprite sprite, int count, PointAt at, int layer, int order)
    {
        if (count < 2) return;
        at(0, out var p0, out var w0, out var c0);
        at(1, out var p1, out _, out _);
        var n0 = EdgeNormal(p0, p1, Vector2.UnitY);
        var prevNormal = n0;
        var leftPrev = p0 + n0 * (w0 * 0.5f);
        var rightPrev = p0 - n0 * (w0 * 0.5f);
        var colorPrev = c0;
        var prevPos = p0;
        for (int i = 1; i < count; i++)
        {
            at(i, out var p, out var w, out var c);
            var segNormal = EdgeNormal(prevPos, p, prevNormal);
            Vector2 n = segNormal;
            if (i + 1 < count)
            {
                at(i + 1, out var next, out _, out _);
                var nextNormal = EdgeNormal(p, next, segNormal);
                var sum = segNormal + nextNormal;
                if (sum.LengthSquared() > 1e-6f)
                {
                    var miter = Vector2.Normalize(sum);
                    float d = Vector2.Dot(miter, segNormal);
                    n = miter * MathF.Min(MiterLimit, d > 1e-3f ? 1f / d : MiterLimit);
                }
            }
            var left = p + n * (w * 0.5f);
            var right = p - n * (w * 0.5f);
            list.AddQuad(sprite, leftPrev, rightPrev, right, left, colorPrev, c, layer, order);
            leftPrev = left;
            rightPrev = right;
            colorPrev = c;
            prevPos = p;
            prevNormal = segNormal;
        }
    }

    private static Vector2 EdgeNormal(Vector2 from, Vector2 to, Vector2 fallback)
    {
        var dir = to - from;
        float len = dir.Length();
        if (len < 1e-6f) return fallback;
        dir /= len;
        return new Vector2(-dir.Y, dir.X);
    }
}

/// <summary>Draws a polyline as a strip: points, a width and a colour from start to end.</summary>
public sealed class LineRenderer : Component, IWorldDrawSource
{
    private Vector3[] _positions = new Vector3[4];
    private int _count;
    private StripBuilder.PointAt? _pointAt;

    /// <summary>Points are world positions; otherwise they are local to the transform.</summary>
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    /// <summary>Width factor along the line (0 start, 1 end); null blends the start and end widths.</summary>
    public Func<float, float>? widthCurve;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Sprite? sprite;
    public int sortingLayer = SortingLayer.NameToID("Effects");
    public int sortingOrder;

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    protected override void OnEnable() => RenderSystem.Current.AddWorldSource(this);

    protected override void OnDisable()
    {
        if (Runtime.Current.TryGetSystem<RenderSystem>(out var rs)) rs!.RemoveWorldSource(this);
    }

    public void CollectWorld(DrawList world, Camera camera)
    {
        var spr = sprite ?? SpriteCatalog.White;
        if (spr is null || _count < 2) return;
        int n = loop ? _count + 1 : _count;
        _pointAt ??= PointAt;
        StripBuilder.Build(world, spr, n, _pointAt, sortingLayer, sortingOrder);
    }

    private void PointAt(int i, out Vector2 position, out float width, out Color color)
    {
        int n = loop ? _count + 1 : _count;
        var p = _positions[i % _count];
        if (!useWorldSpace) p = transform.TransformPoint(p);
        position = new Vector2(p.X, p.Y);
        float t = n > 1 ? i / (float)(n - 1) : 0f;
        width = (widthCurve?.Invoke(t) ?? startWidth + (endWidth - startWidth) * t) * widthMultiplier;
        color = Color.LerpUnclamped(startColor, endColor, t);
    }
}

/// <summary>
/// Leaves a fading strip behind a moving object: a point is recorded whenever the object has moved
/// <see cref="minVertexDistance"/> from the last one, and points older than <see cref="time"/> seconds
/// drop off the tail. The head always reaches the object's current position.
/// </summary>
public sealed class TrailRenderer : Component, IWorldDrawSource
{
    private struct Point
    {
        public Vector2 position;
        public float born;
    }

    // Ring buffer, oldest at _head; grows only when a longer trail than ever before is needed.
    private Point[] _points = new Point[32];
    private int _head, _count;
    private StripBuilder.PointAt? _pointAt;
    private Vector2 _drawHead;
    private float _drawNow;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float time = 0.5f;
    public float minVertexDistance = 0.1f;
    /// <summary>Width factor from head (0) to tail (1); null blends the start and end widths.</summary>
    public Func<float, float>? widthCurve;
    public float startWidth = 0.3f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    /// <summary>Off: no new points are recorded; the trail shrinks away.</summary>
    public bool emitting = true;
    public bool useUnscaledTime;
    public Sprite? sprite;
    public int sortingLayer = SortingLayer.NameToID("Effects");
    public int sortingOrder;

    /// <summary>Recorded points (the live head is not counted).</summary>
    public int positionCount => _count;

    /// <summary>Recorded point i, oldest first.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        var p = _points[(_head + index) % _points.Length].position;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Points of the strip as drawn: the recorded ones, then the live head while emitting; none before a first record.</summary>
    public int vertexCount => _count == 0 ? 0 : _count + (emitting ? 1 : 0);

    /// <summary>
    /// Writes the strip's points (oldest first, the live head last) into <paramref name="positions"/>, as many as
    /// fit, and returns how many were written; nothing is allocated.
    /// </summary>
    public int GetVertices(Span<Vector2> positions)
    {
        int n = Math.Min(vertexCount, positions.Length);
        for (int i = 0; i < n; i++)
        {
            if (i < _count) positions[i] = _points[(_head + i) % _points.Length].position;
            else
            {
                var p = transform.position;
                positions[i] = new Vector2(p.X, p.Y);
            }
        }
        return n;
    }

    private float Now => useUnscaledTime ? Time.unscaledTime : Time.time;

    /// <summary>Drops every recorded point, so a reused object starts a fresh trail where it is.</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    protected override void OnEnable()
    {
        RenderSystem.Current.AddWorldSource(this);
    }

    protected override void OnDisable()
    {
        if (Runtime.Current.TryGetSystem<RenderSystem>(out var rs)) rs!.RemoveWorldSource(this);
    }

    protected override void LateUpdate() => Record(Now);

    private void Record(float now)
    {
        Trim(now);
        if (!emitting) return;
        var p3 = transform.position;
        var p = new Vector2(p3.X, p3.Y);
        if (_count > 0)
        {
            var last = _points[(_head + _count - 1) % _points.Length].position;
            if (Vector2.DistanceSquared(last, p) < minVertexDistance * minVertexDistance) return;
        }
        if (_count == _points.Length) Grow();
        _points[(_head + _count) % _points.Length] = new Point { position = p, born = now };
        _count++;
    }

    private void Trim(float now)
    {
        // The slack absorbs float drift of the accumulated clock, so a point leaves once it is `time` seconds old.
        while (_count > 0 && now - _points[_head].born >= time - 1e-4f)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
    }

    private void Grow()
    {
        var bigger = new Point[_points.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = _points[(_head + i) % _points.Length];
        _points = bigger;
        _head = 0;
    }

    public void CollectWorld(DrawList world, Camera camera)
    {
        var spr = sprite ?? SpriteCatalog.White;
        if (spr is null || _count == 0) return;
        var p3 = transform.position;
        _drawHead = new Vector2(p3.X, p3.Y);
        _drawNow = Now;
        _pointAt ??= PointAt;
        // Newest first: index 0 is the live head, then recorded points back to the oldest.
        StripBuilder.Build(world, spr, (emitting ? 1 : 0) + _count, _pointAt, sortingLayer, sortingOrder);
    }

    private void PointAt(int i, out Vector2 position, out float width, out Color color)
    {
        float age;
        if (emitting && i == 0)
        {
            position = _drawHead;
            age = 0f;
        }
        else
        {
            int k = _count - 1 - (emitting ? i - 1 : i);
            ref readonly var q = ref _points[(_head + k) % _points.Length];
            position = q.position;
            age = _drawNow - q.born;
        }
        float t = time > 0f ? Math.Clamp(age / time, 0f, 1f) : 1f;
        width = (widthCurve?.Invoke(t) ?? startWidth + (endWidth - startWidth) * t) * widthMultiplier;
        color = Color.LerpUnclamped(startColor, endColor, t);
    }
}
