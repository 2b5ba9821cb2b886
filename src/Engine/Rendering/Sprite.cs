using System.Numerics;

namespace Engine;

/// <summary>
/// A named region of the sprite atlas. The rect is in atlas pixels (origin top-left); the pivot is
/// normalised with (0,0) at the bottom-left of the region; border holds the 9-slice insets in pixels
/// (left, bottom, right, top).
/// </summary>
public sealed class Sprite : EngineObject
{
    private string _name;

    public Sprite(string name, RectInt rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        _name = name;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        this.border = border;
    }

    public override string name { get => _name; set => _name = value; }

    public RectInt rect { get; }

    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    public Vector4 border { get; }

    /// <summary>Natural size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public bool HasBorder => border != Vector4.Zero;
}

/// <summary>Pixels of an atlas: RGBA bytes, rows top to bottom. Null pixels when only the layout was built.</summary>
public sealed class AtlasImage
{
    public AtlasImage(int width, int height, byte[]? pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[]? Pixels { get; }

    public Color32 GetPixel(int x, int y)
    {
        if (Pixels is null || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return default;
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>The sprite atlas: one image and the sprites cut from it, by name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(AtlasImage image, IEnumerable<Sprite> sprites)
    {
        Image = image;
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) _sprites[s.name] = s;
    }

    public AtlasImage Image { get; }

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);
}
