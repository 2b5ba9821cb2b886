using System.Numerics;

namespace Engine;

/// <summary>
/// The logical screen the game draws on: the portrait reference resolution, scaled and letterboxed
/// into the window by the host. Screen coordinates have their origin at the bottom-left, y up.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public static int width { get; private set; } = ReferenceWidth;
    public static int height { get; private set; } = ReferenceHeight;

    /// <summary>Real window size in pixels (the host keeps it current; the reference size headless).</summary>
    public static Vector2 windowSize { get; set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Requested by the game or the host's key; the host applies it.</summary>
    public static bool fullScreen { get; set; }

    public static float aspect => (float)width / height;

    public static void SetLogicalSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}

/// <summary>Named sorting layers; a renderer's layer id is its draw band, lower first.</summary>
public static class SortingLayer
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal)
    {
        ["Background"] = -100,
        ["Ground"] = -50,
        ["Default"] = 0,
        ["Pickups"] = 10,
        ["Characters"] = 20,
        ["Projectiles"] = 30,
        ["Effects"] = 40,
        ["WorldUI"] = 50,
    };

    public static int NameToID(string? name) => name is not null && s_ids.TryGetValue(name, out var id) ? id : 0;

    public static string IDToName(int id)
    {
        foreach (var (k, v) in s_ids) if (v == id) return k;
        return "Default";
    }

    /// <summary>Adds or moves a named layer (game start-up).</summary>
    public static void Define(string name, int id) => s_ids[name] = id;
}
