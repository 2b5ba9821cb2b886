using System.Numerics;

namespace Engine.UI;

/// <summary>Base of everything the UI draws; also what the pointer hits.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;

    // Filled in by the order rebuild: fades, pass-through and clipping inherited from above.
    [NonSerialized] internal float inheritedAlpha = 1f;
    [NonSerialized] internal bool groupBlocks = true;
    [NonSerialized] internal bool clipped;
    [NonSerialized] internal Rect clipWorld;
    [NonSerialized] internal Canvas? canvas;
    // Press and hover feedback of a selectable, kept apart from the colour game code sets.
    [NonSerialized] internal Color stateTint = Color.white;

    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer can hit this graphic (and so be stopped by it).</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Colour after the selectable's tint and canvas-group fades.</summary>
    protected Color FinalColor(Color c)
    {
        c *= stateTint;
        return inheritedAlpha >= 1f ? c : c.WithAlpha(c.a * inheritedAlpha);
    }

    /// <summary>The tint a selectable applies on top of <see cref="color"/> (white when none).</summary>
    public Color tintColor => stateTint;

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Error($"{GetType().Name} on '{name}' needs an object made with GameObject.CreateUI");
    }

    internal virtual bool HitTest(Vector2 world) => transform is RectTransform rt && rt.ContainsWorldPoint(world);

    internal abstract void Populate(DrawList screen);

    /// <summary>Adds a quad of the sprite region over a local sub-rectangle of this graphic.</summary>
    internal ref DrawCommand AddQuad(DrawList screen, DrawKind kind, RectInt source, Rect local, Color c)
    {
        var t = transform;
        var world = t.position;
        var s = t.lossyScale;
        ref var cmd = ref screen.Add(kind);
        cmd.Source = source;
        cmd.Position = new Vector2(world.X, world.Y);
        cmd.Size = new Vector2(local.width * MathF.Abs(s.X), local.height * MathF.Abs(s.Y));
        // The quad turns about the rect's pivot, which is the local origin.
        cmd.Pivot = new Vector2(local.width > 0 ? -local.xMin / local.width : 0, local.height > 0 ? -local.yMin / local.height : 0);
        cmd.Rotation = t.angle;
        cmd.Color = c;
        return ref cmd;
    }
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a solid colour without one) stretched, 9-sliced or partly filled over the rect.</summary>
public class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public ImageType type { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;
    public bool preserveAspect { get; set; }

    /// <summary>Reference pixels per sprite pixel for sliced borders.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    private float _fillAmount = 1f;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, sprite.rect.width);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, sprite.rect.height);
    }

    internal override void Populate(DrawList screen)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var c = FinalColor(color);
        if (c.a <= 0f) return;
        if (gameObject.GetComponent<Mask>() is { showMaskGraphic: false } m && m.enabled) return;
        // No sprite: a solid rectangle from the atlas' white square.
        var sp = sprite ?? (SpriteCatalog.IsInstalled ? SpriteCatalog.White : null);
        if (sp is null) return;
        var src = sp.rect;
        if (preserveAspect && sprite is not null && src.width > 0 && src.height > 0 && type != ImageType.Sliced)
            r = FitAspect(r, src.width / (float)src.height);

        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
            {
                ref var cmd = ref AddQuad(screen, DrawKind.SlicedSprite, src, r, c);
                cmd.Border = sprite.border;
                float k = pixelsPerUnitMultiplier <= 0 ? 1f : 1f / pixelsPerUnitMultiplier;
                cmd.BorderScale = k * MathF.Abs(transform.lossyScale.X);
                return;
            }
            case ImageType.Filled:
                if (_fillAmount <= 0f) return;
                if (fillMethod == FillMethod.Horizontal)
                {
                    int sw = Math.Max(1, (int)MathF.Round(src.width * _fillAmount));
                    float w = r.width * _fillAmount;
                    if (fillOrigin == 1) { src = new RectInt(src.x + src.width - sw, src.y, sw, src.height); r = new Rect(r.xMax - w, r.y, w, r.height); }
                    else { src = new RectInt(src.x, src.y, sw, src.height); r = new Rect(r.x, r.y, w, r.height); }
                }
                else if (fillMethod == FillMethod.Vertical)
                {
                    // Atlas rows run top to bottom: the bottom part of the sprite is its last rows.
                    int sh = Math.Max(1, (int)MathF.Round(src.height * _fillAmount));
                    float h = r.height * _fillAmount;
                    if (fillOrigin == 1) { src = new RectInt(src.x, src.y, src.width, sh); r = new Rect(r.x, r.yMax - h, r.width, h); }
                    else { src = new RectInt(src.x, src.y + src.height - sh, src.width, sh); r = new Rect(r.x, r.y, r.width, h); }
                }
                else if (_fillAmount < 1f)
                {
                    ref var cmd = ref AddQuad(screen, DrawKind.RadialSprite, src, r, c);
                    cmd.Fill = _fillAmount;
                    cmd.FillOrigin = (byte)Math.Clamp(fillOrigin, 0, 3);
                    cmd.FillClockwise = fillClockwise;
                    return;
                }
                break;
        }
        AddQuad(screen, DrawKind.Sprite, src, r, c);
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = r.center;
        return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }
}

/// <summary>Clips its children's drawing and pointer hits to a rectangle.</summary>
internal interface IClipper
{
    Rect ClipRect(RectTransform own);
}

/// <summary>Clips descendants to this object's rect.</summary>
public sealed class RectMask2D : Component, IClipper
{
    /// <summary>Insets (left, bottom, right, top) that shrink the clip area.</summary>
    public Vector4 padding { get; set; }

    Rect IClipper.ClipRect(RectTransform own)
    {
        var r = own.WorldRect();
        var s = own.lossyScale;
        return Rect.MinMax(r.xMin + padding.X * s.X, r.yMin + padding.Y * s.Y, r.xMax - padding.Z * s.X, r.yMax - padding.W * s.Y);
    }
}

/// <summary>Clips descendants to this object's rect; the object's own graphic can be hidden.</summary>
public sealed class Mask : Component, IClipper
{
    public bool showMaskGraphic { get; set; } = true;

    Rect IClipper.ClipRect(RectTransform own) => own.WorldRect();
}
