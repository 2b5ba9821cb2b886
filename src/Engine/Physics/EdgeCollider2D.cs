using System.Numerics;

namespace Engine;

/// <summary>
/// A line through two or more local points, thickened by <see cref="edgeRadius"/> (0: a bare line). Edges take
/// part in contacts and queries like the other shapes; they suit walls, borders, stretched strikes and trails.
/// Two points make one segment (a capsule); more make a chain whose contact is that of its deepest segment.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    // Grows only when a longer chain than ever before is set, so a trail re-shaped every step allocates nothing.
    // A copy of the object starts out sharing this array (fields are copied as they are): it takes its own
    // when it wakes or is first reshaped, whichever comes first.
    private Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];
    [NonSerialized] private Vector2[]? _own;
    private int _count = 2;
    private float _edgeRadius;

    protected override void Awake() => Own(_points.Length);

    private void Own(int capacity)
    {
        if (ReferenceEquals(_points, _own) && _points.Length >= capacity) return;
        var mine = new Vector2[Math.Max(capacity, ReferenceEquals(_points, _own) ? _points.Length * 2 : _points.Length)];
        Array.Copy(_points, mine, _count);
        _points = _own = mine;
    }

    /// <summary>The points in the object's local frame (before offset, rotation and scale); a copy each way.</summary>
    public Vector2[] points
    {
        get => _points.AsSpan(0, _count).ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetPoints(value);
        }
    }

    public int pointCount => _count;

    public Vector2 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>Makes the edge one segment, without an array.</summary>
    public void SetPoints(Vector2 a, Vector2 b)
    {
        Own(2);
        _points[0] = a;
        _points[1] = b;
        _count = 2;
    }

    /// <summary>Copies the points in (at least two), reusing the edge's own buffer.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 2) throw new ArgumentException("An edge needs at least two points", nameof(points));
        Own(points.Length);
        points.CopyTo(_points);
        _count = points.Length;
    }

    public float edgeRadius
    {
        get => _edgeRadius;
        set => _edgeRadius = MathF.Max(0, value);
    }

    internal override void ComputeShape(Vector2 position, Vector2 axis, Vector2 scale, out WorldShape shape)
    {
        var o = WorldOffset(axis, scale);
        float r = _edgeRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (_count > 2)
        {
            shape = WorldShape.Polyline(_points, _count, position + o, scale, axis, r);
            return;
        }
        var a = position + o + Geometry.Rotate(_points[0] * scale, axis);
        var b = position + o + Geometry.Rotate(_points[1] * scale, axis);
        shape = WorldShape.Capsule(a, b, r);
    }
}
