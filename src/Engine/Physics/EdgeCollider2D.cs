using System.Numerics;

namespace Engine;

/// <summary>
/// A line segment between two local points, thickened by <see cref="edgeRadius"/> (0: a bare line). Edges take
/// part in contacts and queries like the other shapes; they suit walls, borders and stretched strikes.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2 _a = new(-0.5f, 0f), _b = new(0.5f, 0f);
    private float _edgeRadius;

    /// <summary>The segment's two ends in the object's local frame (before offset, rotation and scale).</summary>
    public Vector2[] points
    {
        get => [_a, _b];
        set
        {
            if (value is not { Length: 2 }) throw new ArgumentException("An edge has exactly two points", nameof(value));
            _a = value[0];
            _b = value[1];
        }
    }

    /// <summary>Sets both ends without an array.</summary>
    public void SetPoints(Vector2 a, Vector2 b)
    {
        _a = a;
        _b = b;
    }

    public float edgeRadius
    {
        get => _edgeRadius;
        set => _edgeRadius = MathF.Max(0, value);
    }

    internal override void ComputeShape(Vector2 position, Vector2 axis, Vector2 scale, out WorldShape shape)
    {
        var o = WorldOffset(axis, scale);
        var a = position + o + Geometry.Rotate(_a * scale, axis);
        var b = position + o + Geometry.Rotate(_b * scale, axis);
        shape = WorldShape.Capsule(a, b, _edgeRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
