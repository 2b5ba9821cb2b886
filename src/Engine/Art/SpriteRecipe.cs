using System.Numerics;

namespace Engine.Art;

public enum ShapeKind { Circle, Ellipse, Rect, RoundRect, Polygon, Star, Ring, Capsule }

public enum PaintKind { Solid, Linear, Radial }

/// <summary>How a shape (or its outline) is filled: one colour or evenly spaced gradient stops.</summary>
public sealed class Paint
{
    public PaintKind Kind;
    public Color[] Colors = [Color.white];
    /// <summary>Linear: direction in degrees, 0 = left to right, 90 = bottom to top.</summary>
    public float Angle = 90f;
    /// <summary>Radial: centre as a fraction of the shape's half extents (-1..1).</summary>
    public Vector2 Center;
    /// <summary>Radial: reach as a fraction of the larger half extent.</summary>
    public float Scale = 1f;

    public static Paint Solid(Color c) => new() { Kind = PaintKind.Solid, Colors = [c] };
}

/// <summary>
/// One shape of a recipe. Coordinates are canvas pixels from the canvas centre, y up; sizes are full
/// widths and heights; the outline is a stroke of OutlineWidth outside the shape's edge.
/// </summary>
public sealed class LayerRecipe
{
    public ShapeKind Shape;
    public Vector2 At;
    public float Rotation;
    public Vector2 Size;
    public float Radius;
    public float Inner;
    public int Points = 5;
    public Vector2[] Vertices = [];
    public Vector2 From, To;
    public float Width;
    public Paint? Fill;
    public Color? Outline;
    public float OutlineWidth;
    public float Opacity = 1f;
    /// <summary>Also draw the layer mirrored about the vertical centre line (pairs of eyes, wings).</summary>
    public bool MirrorX;
}

/// <summary>A sprite drawn from shapes: canvas size, world scale, pivot, 9-slice border and layers bottom to top.</summary>
public sealed class SpriteRecipe
{
    public string Name = "";
    public int Width = 64, Height = 64;
    public float PixelsPerUnit = 100f;
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Left, bottom, right, top insets in pixels.</summary>
    public Vector4 Border;
    public List<LayerRecipe> Layers = new();
}
