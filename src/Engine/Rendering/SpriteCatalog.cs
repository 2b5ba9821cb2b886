using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The process-wide sprite catalogue behind <c>Resources.Load&lt;Sprite&gt;(path)</c>. The host installs
/// the rasterised atlas at start-up; headless, the first lookup builds the layout alone (rects, no
/// pixels) from the recipes in content/Art, so game code sees the same sprites without the cost.
/// </summary>
public static class SpriteCatalog
{
    /// <summary>Always present: a small white square, tinted for solid rectangles and lines.</summary>
    public const string WhiteName = "Builtin/White";

    /// <summary>Always present: a white disc, tinted for circles (never draw circles as shapes per frame).</summary>
    public const string CircleName = "Builtin/Circle";

    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private static SpriteAtlas? s_atlas;

    /// <summary>Builds the atlas from content (set by the art module; a seam for tests).</summary>
    public static Func<bool, SpriteAtlas>? Builder { get; set; }

    public static SpriteAtlas Atlas
    {
        get
        {
            lock (s_lock)
            {
                if (s_atlas is null)
                {
                    s_atlas = Builder?.Invoke(false) ?? new SpriteAtlas(new AtlasImage(1, 1, null), []);
                }
                return s_atlas;
            }
        }
    }

    public static bool IsInstalled
    {
        get { lock (s_lock) return s_atlas is not null; }
    }

    public static void Install(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        lock (s_lock)
        {
            s_atlas = atlas;
            s_warned.Clear();
        }
    }

    /// <summary>Builds and installs the atlas with pixels (the host calls this once before drawing).</summary>
    public static SpriteAtlas LoadRasterized()
    {
        var atlas = (Builder ?? throw new InvalidOperationException("No atlas builder is registered")).Invoke(true);
        Install(atlas);
        return atlas;
    }

    public static Sprite? White => Atlas.Get(WhiteName);

    public static Sprite? Circle => Atlas.Get(CircleName);

    /// <summary>The sprite of a path, or null (reported once per path) when none exists.</summary>
    public static Sprite? Get(string path)
    {
        var s = Atlas.Get(path);
        if (s is null)
        {
            bool first;
            lock (s_lock) first = s_warned.Add(path);
            if (first) Log.Warning($"Sprite '{path}' does not exist in the atlas");
        }
        return s;
    }

    public static bool TryGet(string path, out Sprite? sprite)
    {
        sprite = Atlas.Get(path);
        return sprite is not null;
    }

#pragma warning disable CA2255 // Sprites must resolve through Resources before any game code runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterWithResources()
    {
        Resources.RegisterLoader(Get);
        Builder ??= Art.AtlasBuilder.BuildFromContent;
    }
}
