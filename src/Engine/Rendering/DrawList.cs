using System.Numerics;

namespace Engine;

public enum DrawKind : byte
{
    /// <summary>An atlas region as a quad.</summary>
    Sprite,
    /// <summary>An atlas region drawn 9-sliced (corners keep their size, edges and centre stretch).</summary>
    SlicedSprite,
    /// <summary>A block of text ('\n' separates lines).</summary>
    Text,
    /// <summary>Start clipping to Position/Size (minimum corner and size); clips nest.</summary>
    PushClip,
    PopClip,
    /// <summary>An atlas region revealed as a pie: Fill of a full turn from FillOrigin (UI radial fills).</summary>
    RadialSprite,
    /// <summary>
    /// Four free corners textured with a region (strips of lines and trails): Position and Size hold corners
    /// a and b of the start edge, Border holds c (beside b) and d (beside a) of the end edge as (c.x, c.y, d.x, d.y).
    /// Color tints the start edge and OutlineColor the end edge.
    /// </summary>
    Quad,
}

public enum TextAlignment : byte { Left, Center, Right }

public enum TextVerticalAlignment : byte { Top, Middle, Bottom }

/// <summary>
/// One thing to draw. Units are world units in the world list and logical screen units in the screen
/// list; y is up in both and rotation is in degrees counter-clockwise about the pivot.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Atlas pixels of the region (sprites).</summary>
    public RectInt Source;
    /// <summary>Where the pivot (sprites) or the alignment anchor (text) lies; the minimum corner for clips.</summary>
    public Vector2 Position;
    /// <summary>Drawn width and height (sprites, clips).</summary>
    public Vector2 Size;
    /// <summary>Normalised pivot, (0,0) bottom-left.</summary>
    public Vector2 Pivot;
    public float Rotation;
    public Color Color;
    public bool FlipX, FlipY;
    /// <summary>9-slice insets in atlas pixels (left, bottom, right, top) and their scale to drawn units.</summary>
    public Vector4 Border;
    public float BorderScale;
    public string? Text;
    /// <summary>
    /// The characters of a text drawn from a buffer its owner reuses (a number that changes often), when
    /// <see cref="Text"/> is null: no string is made per value.
    /// </summary>
    public ReadOnlyMemory<char> Chars;
    /// <summary>A text that changes from frame to frame (a counter): its layout is not worth keeping.</summary>
    public bool Transient;
    /// <summary>Line height of the font in the command's units.</summary>
    public float FontSize;
    public bool Bold;
    public TextAlignment Alignment;
    public TextVerticalAlignment VerticalAlignment;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>Radial sprites: the revealed fraction 0..1, the start (0 bottom, 1 right, 2 top, 3 left) and the direction.</summary>
    public float Fill;
    public byte FillOrigin;
    public bool FillClockwise;

    /// <summary>The text's characters, from <see cref="Text"/> or else <see cref="Chars"/>.</summary>
    public readonly ReadOnlySpan<char> Characters => Text is not null ? Text.AsSpan() : Chars.Span;
}

/// <summary>
/// A list of draw commands. The world list is sorted by (sorting layer, order in layer, insertion);
/// the screen list draws in insertion order. Storage is reused frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private ulong[] _keys = new ulong[256];
    private int _count;
    private int _clipDepth;

    public int Count => _count;

    /// <summary>The command drawn i-th (after sorting, for the world list).</summary>
    public ref readonly DrawCommand this[int i] => ref _items[(int)(_keys[i] & 0xFFFFFFFFUL)];

    public void Clear()
    {
        // Drop string references so labels of destroyed objects can be collected.
        for (int i = 0; i < _count; i++)
        {
            _items[i].Text = null;
            _items[i].Chars = default;
        }
        _count = 0;
        _clipDepth = 0;
    }

    /// <summary>Appends a command to fill in; layer and order only matter in the sorted world list.</summary>
    public ref DrawCommand Add(DrawKind kind, int sortingLayer = 0, int sortingOrder = 0)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }
        int i = _count++;
        _keys[i] = SortKey(sortingLayer, sortingOrder) | (uint)i;
        ref var c = ref _items[i];
        c = default;
        c.Kind = kind;
        c.Color = Color.white;
        return ref c;
    }

    public ref DrawCommand AddSprite(Sprite sprite, Vector2 position, Vector2 size, Color color, float rotation = 0f,
        bool flipX = false, bool flipY = false, int sortingLayer = 0, int sortingOrder = 0)
    {
        ref var c = ref Add(DrawKind.Sprite, sortingLayer, sortingOrder);
        c.Source = sprite.rect;
        c.Pivot = sprite.pivot;
        c.Position = position;
        c.Size = size;
        c.Color = color;
        c.Rotation = rotation;
        c.FlipX = flipX;
        c.FlipY = flipY;
        return ref c;
    }

    /// <summary>A 9-sliced sprite; borderScale turns atlas pixels of the border into drawn units.</summary>
    public ref DrawCommand AddSliced(Sprite sprite, Vector2 position, Vector2 size, Color color, float borderScale,
        float rotation = 0f, int sortingLayer = 0, int sortingOrder = 0)
    {
        ref var c = ref AddSprite(sprite, position, size, color, rotation, false, false, sortingLayer, sortingOrder);
        c.Kind = sprite.HasBorder ? DrawKind.SlicedSprite : DrawKind.Sprite;
        c.Border = sprite.border;
        c.BorderScale = borderScale;
        return ref c;
    }

    /// <summary>A free quad a-b-c-d (start edge a-b, end edge c-d) shaded from one colour to the other.</summary>
    public ref DrawCommand AddQuad(Sprite sprite, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color start, Color end,
        int sortingLayer = 0, int sortingOrder = 0)
    {
        ref var q = ref Add(DrawKind.Quad, sortingLayer, sortingOrder);
        q.Source = sprite.rect;
        q.Position = a;
        q.Size = b;
        q.Border = new Vector4(c.X, c.Y, d.X, d.Y);
        q.Color = start;
        q.OutlineColor = end;
        return ref q;
    }

    public ref DrawCommand AddText(string text, Vector2 anchor, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center, TextVerticalAlignment vertical = TextVerticalAlignment.Middle,
        bool bold = false, int sortingLayer = 0, int sortingOrder = 0)
    {
        ref var c = ref Add(DrawKind.Text, sortingLayer, sortingOrder);
        c.Text = text;
        c.Position = anchor;
        c.FontSize = fontSize;
        c.Color = color;
        c.Alignment = alignment;
        c.VerticalAlignment = vertical;
        c.Bold = bold;
        return ref c;
    }

    /// <summary>A text from a buffer its owner reuses (see <see cref="DrawCommand.Chars"/>), read when the list is drawn.</summary>
    public ref DrawCommand AddText(ReadOnlyMemory<char> chars, Vector2 anchor, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center, TextVerticalAlignment vertical = TextVerticalAlignment.Middle,
        bool bold = false, int sortingLayer = 0, int sortingOrder = 0)
    {
        ref var c = ref AddText("", anchor, fontSize, color, alignment, vertical, bold, sortingLayer, sortingOrder);
        c.Text = null;
        c.Chars = chars;
        return ref c;
    }

    /// <summary>Clips what follows to a rectangle until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        ref var c = ref Add(DrawKind.PushClip);
        c.Position = rect.position;
        c.Size = rect.size;
        _clipDepth++;
    }

    public void PopClip()
    {
        if (_clipDepth == 0) { Log.Warning("PopClip without a matching PushClip"); return; }
        _clipDepth--;
        Add(DrawKind.PopClip);
    }

    /// <summary>Closes clips left open so one bad widget cannot clip the rest of the frame.</summary>
    internal void CloseClips()
    {
        while (_clipDepth > 0) PopClip();
    }

    internal void Sort()
    {
        if (_count > 1) Array.Sort(_keys, 0, _count);
    }

    // Layer and order each take 16 bits (clamped), the insertion index the low 32: one unsigned compare sorts all three.
    private static ulong SortKey(int layer, int order)
    {
        ulong l = (ulong)(Math.Clamp(layer, short.MinValue, short.MaxValue) + 32768);
        ulong o = (ulong)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768);
        return (l << 48) | (o << 32);
    }
}

/// <summary>Adds world commands each frame (lines, trails, particles...).</summary>
public interface IWorldDrawSource
{
    void CollectWorld(DrawList world, Camera camera);
}

/// <summary>Adds screen commands each frame, in painter's order (the UI toolkit's canvases).</summary>
public interface IScreenDrawSource
{
    /// <summary>Lower draws first.</summary>
    int ScreenOrder { get; }

    void CollectScreen(DrawList screen);
}

/// <summary>What the host draws for one frame.</summary>
public sealed class RenderFrame
{
    public DrawList World { get; } = new();
    public DrawList Screen { get; } = new();

    /// <summary>The camera the world list was collected for (null when none is active).</summary>
    public Camera? Camera { get; internal set; }

    public Color Background { get; internal set; } = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>World rectangle the camera sees (bottom-left corner and size), shake included.</summary>
    public Rect View { get; internal set; }

    public int FrameCount { get; internal set; }
}
