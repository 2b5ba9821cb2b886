using System.Numerics;

namespace Engine;

internal interface IRenderRegistered
{
    int RenderSlot { get; set; }
}

public enum SpriteDrawMode : byte
{
    /// <summary>The sprite's own size (or <see cref="SpriteRenderer.size"/>) stretched as one quad.</summary>
    Simple,
    /// <summary>9-sliced to <see cref="SpriteRenderer.size"/>: the border keeps its size.</summary>
    Sliced,
}

/// <summary>Draws a sprite at its transform. Registered with the render system while enabled.</summary>
public sealed class SpriteRenderer : Component, IRenderRegistered, IColorTarget
{
    private Vector2? _size;

    public Sprite? sprite;
    public Color color = Color.white;

    float IFadeTarget.FadeAlpha { get => color.a; set => color.a = value; }
    System.Numerics.Vector4 IColorTarget.TweenColor { get => color; set => color = value; }
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode;
    /// <summary>Draw band, see <see cref="SortingLayer"/>; lower draws first.</summary>
    public int sortingLayer;
    /// <summary>Order within the band; lower draws first.</summary>
    public int sortingOrder;

    int IRenderRegistered.RenderSlot { get; set; } = -1;

    /// <summary>
    /// Not drawn while set, though enabled: a pool hides an object it keeps for its next use with this flag instead
    /// of disabling its tree.
    /// </summary>
    public bool forceRenderingOff;

    /// <summary>Size in world units before the transform's scale: the sprite's own unless set.</summary>
    public Vector2 size
    {
        get => _size ?? sprite?.size ?? Vector2.Zero;
        set => _size = value;
    }

    public void ResetSize() => _size = null;

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayer);
        set => sortingLayer = SortingLayer.NameToID(value);
    }

    /// <summary>Whether the last collected frame found it inside the camera view.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Sprite by resource path ("Images/...").</summary>
    public void SetSprite(string path) => sprite = Resources.Load<Sprite>(path);

    protected override void OnEnable() => Runtime.Current.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable()
    {
        isVisible = false;
        Runtime.Current.GetSystem<RenderSystem>().Unregister(this);
    }
}

/// <summary>Text drawn in the world (damage numbers, labels over things).</summary>
public sealed class WorldText : Component, IRenderRegistered, IColorTarget
{
    private string? _text = "";
    // A number shown is formatted into this buffer (a damage number's sums change frame to frame; a string each was garbage).
    // Not copied with the object: a copy shares no buffer (it shows no text until it is given one).
    [NonSerialized] private char[]? _digits;
    [NonSerialized] private int _digitCount;

    /// <summary>The text shown; a number set by <see cref="SetNumber"/> reads as its digits (made into a string only when read).</summary>
    public string text
    {
        get => _text ??= _digitCount > 0 ? new string(_digits!, 0, _digitCount) : "";
        set => _text = value ?? "";
    }

    /// <summary>Shows <paramref name="value"/> as its invariant digits ("-1234"), without making a string.</summary>
    public void SetNumber(long value)
    {
        _digits ??= new char[20];
        value.TryFormat(_digits, out _digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
        _text = null;
    }

    /// <summary>The characters drawn: the text, or the digits of the number shown.</summary>
    public ReadOnlyMemory<char> Characters => _text is not null ? _text.AsMemory() : _digits.AsMemory(0, _digitCount);

    /// <summary>The string shown, or null while a number is shown from its buffer.</summary>
    internal string? TextString => _text;
    /// <summary>Line height in world units, before the transform's scale.</summary>
    public float fontSize = 0.5f;
    public Color color = Color.white;

    float IFadeTarget.FadeAlpha { get => color.a; set => color.a = value; }
    System.Numerics.Vector4 IColorTarget.TweenColor { get => color; set => color = value; }
    public bool bold;
    public TextAlignment alignment = TextAlignment.Center;
    public TextVerticalAlignment verticalAlignment = TextVerticalAlignment.Middle;
    public Color outlineColor = new(0.05f, 0.05f, 0.08f, 1f);
    /// <summary>Outline thickness in world units; 0 for none.</summary>
    public float outlineWidth;
    public int sortingLayer = SortingLayer.NameToID("WorldUI");
    public int sortingOrder;

    /// <summary>
    /// When above 0, at most this many texts with a limit are drawn anchored in one square of their font size; the
    /// rest of a pile (a crowd's damage numbers, dozens deep on one spot) is under them and would not be seen.
    /// </summary>
    public int pileLimit;

    int IRenderRegistered.RenderSlot { get; set; } = -1;

    /// <summary>Size of the text in world units with the current measurer.</summary>
    public Vector2 Measure() => TextMeasure.Measure(Characters.Span, fontSize, bold);

    protected override void OnEnable() => Runtime.Current.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => Runtime.Current.GetSystem<RenderSystem>().Unregister(this);
}
