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

    public virtual Color color { get => _color; set => _color = value; }

    /// <summary>Whether the pointer can hit this graphic (and so be stopped by it).</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Colour after canvas-group fades.</summary>
    protected Color FinalColor(Color c) => inheritedAlpha >= 1f ? c : c.WithAlpha(c.a * inheritedAlpha);

    protected override void Awake()
    {
        if (transform is not RectTransform)
            Log.Error($"{GetType().Name} on '{name}' needs an object made with GameObject.CreateUI");
    }

    internal virtual bool HitTest(Vector2 world) => transform is RectTransform rt && rt.ContainsWorldPoint(world);

    internal abstract void Populate(UIDrawList list);

    /// <summary>Fills the common geometry of a command for a local sub-rectangle of this graphic.</summary>
    internal void Place(ref UIDrawCommand cmd, Rect local, UIDrawList list)
    {
        var t = transform;
        var world = t.position;
        var scale = t.lossyScale;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        var pivot = new Vector2(world.X, list.ScreenHeight - world.Y);
        cmd.Pivot = pivot;
        cmd.Dest = new Rect(pivot.X + local.xMin * sx, pivot.Y - local.yMax * sy, local.width * sx, local.height * sy);
        cmd.Rotation = -t.angle;
        if (clipped)
        {
            cmd.HasClip = true;
            cmd.Clip = new Rect(clipWorld.xMin, list.ScreenHeight - clipWorld.yMax, clipWorld.width, clipWorld.height);
        }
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
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, sprite.width);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, sprite.height);
    }

    internal override void Populate(UIDrawList list)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var cmd = new UIDrawCommand
        {
            Kind = sprite is null ? UIDrawKind.Rect : UIDrawKind.Sprite,
            Sprite = sprite,
            Color = FinalColor(color),
            Uv = new Rect(0, 0, 1, 1),
            Fill = 1f,
        };
        if (cmd.Color.a <= 0f) return;
        if (gameObject.GetComponent<Mask>() is { showMaskGraphic: false } m && m.enabled) return;
        if (preserveAspect && sprite is not null && sprite.width > 0 && sprite.height > 0 && type != ImageType.Sliced)
            r = FitAspect(r, sprite.width / sprite.height);

        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
            {
                cmd.Kind = UIDrawKind.Sliced;
                var s = transform.lossyScale;
                float k = pixelsPerUnitMultiplier <= 0 ? 1f : 1f / pixelsPerUnitMultiplier;
                var b = sprite.border * k;
                cmd.Border = new Vector4(b.X * MathF.Abs(s.X), b.Y * MathF.Abs(s.Y), b.Z * MathF.Abs(s.X), b.W * MathF.Abs(s.Y));
                break;
            }
            case ImageType.Filled:
                if (_fillAmount <= 0f) return;
                if (fillMethod == FillMethod.Horizontal)
                {
                    float w = r.width * _fillAmount;
                    if (fillOrigin == 1) { cmd.Uv = new Rect(1 - _fillAmount, 0, _fillAmount, 1); r = new Rect(r.xMax - w, r.y, w, r.height); }
                    else { cmd.Uv = new Rect(0, 0, _fillAmount, 1); r = new Rect(r.x, r.y, w, r.height); }
                }
                else if (fillMethod == FillMethod.Vertical)
                {
                    float h = r.height * _fillAmount;
                    // Uv has its origin at the top: the bottom part of the sprite is its lower rows.
                    if (fillOrigin == 1) { cmd.Uv = new Rect(0, 0, 1, _fillAmount); r = new Rect(r.x, r.yMax - h, r.width, h); }
                    else { cmd.Uv = new Rect(0, 1 - _fillAmount, 1, _fillAmount); r = new Rect(r.x, r.y, r.width, h); }
                }
                else if (_fillAmount < 1f)
                {
                    cmd.Kind = UIDrawKind.RadialFill;
                    cmd.Fill = _fillAmount;
                    cmd.FillOrigin = fillOrigin;
                    cmd.Clockwise = fillClockwise;
                }
                break;
        }
        Place(ref cmd, r, list);
        list.Add(cmd);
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
