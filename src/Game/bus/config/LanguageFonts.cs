using Engine;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

/// <summary>
/// The faces each language draws its texts with, and the glyphs a language loads: what the code always writes, the
/// language's own texts, and every language's name as that language writes it (the language screen lists them so). Each language's chain
/// starts with the Latin face (digits, Latin letters, punctuation) and goes on with its script's face; a language
/// name draws from its own language's chain, so "日本語" is drawn in Japanese forms whatever language is current.
/// The shipped files are cut down to these glyphs by scripts/subset-fonts.py, which makes the same choice.
/// </summary>
public static class LanguageFonts
{
    /// <summary>Printable ASCII and Latin-1, and the punctuation the code writes itself (the label's ellipsis).</summary>
    public static readonly string Always = string.Concat(Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Select(c => (char)c))
        + "\u2022\u2026\u2013\u2014\u2018\u2019\u201C\u201D\u20AC";

    private const string Folder = "Fonts";

    private static readonly Lazy<FontFace> s_latin = Face("Latin", "NotoSans", ".ttf");
    private static readonly Lazy<FontFace> s_thai = Face("Thai", "NotoSansThai", ".ttf");
    private static readonly Lazy<FontFace> s_chinese = Face("Chinese", "NotoSansSC", ".otf");
    private static readonly Lazy<FontFace> s_japanese = Face("Japanese", "NotoSansJP", ".otf");
    private static readonly Lazy<FontFace> s_korean = Face("Korean", "NotoSansKR", ".otf");

    private static Lazy<FontFace> Face(string name, string stem, string extension) => new(() =>
    {
        string Path(string weight) => System.IO.Path.Combine(Resources.ContentRoot, Folder, stem + "-" + weight + extension);
        return new FontFace(name, Path("Regular"), Path("Bold"), FontFile.Load(Path("Regular")));
    });

    /// <summary>The faces in the order a character outside every chain is looked for.</summary>
    public static IReadOnlyList<FontFace> AllFaces => [s_latin.Value, s_chinese.Value, s_korean.Value, s_japanese.Value, s_thai.Value];

    public static IReadOnlyList<FontFace> Chain(EnumBase.Languages language) => language switch
    {
        EnumBase.Languages.Thailand => [s_latin.Value, s_thai.Value],
        EnumBase.Languages.Chinese => [s_latin.Value, s_chinese.Value],
        EnumBase.Languages.Japanese => [s_latin.Value, s_japanese.Value],
        EnumBase.Languages.Korean => [s_latin.Value, s_korean.Value],
        _ => [s_latin.Value],
    };

    /// <summary>The key of a language's name on the language screen ("#english").</summary>
    public static string NameKey(EnumBase.Languages language) => "#" + language.ToString().ToLowerInvariant();

    /// <summary>What the first frames draw, before the texts and the player's language are known.</summary>
    public static GlyphPlan Start() => new GlyphPlan.Builder("start", AllFaces).Add(Always, [s_latin.Value], "the code").Build();

    /// <summary>
    /// The glyphs of <paramref name="language"/>'s texts in <paramref name="table"/> and of every language's own name
    /// (those of the other languages may load later).
    /// </summary>
    public static GlyphPlan For(Localizations table, EnumBase.Languages language)
    {
        var chain = Chain(language);
        var plan = new GlyphPlan.Builder(language.ToString(), AllFaces).Add(Always, chain, "the code");
        var contents = (uint)language < (uint)table.Localizes.Count ? table.Localizes[(int)language].Contents ?? [] : [];
        foreach (var c in contents)
            if (c.Key is { } key && c.Content is { } text && Named(key) < 0) plan.Add(text, chain, key);
        foreach (var named in Enum.GetValues<EnumBase.Languages>())
            if (OwnName(table, named) is { } name) plan.Add(name, Chain(named), NameKey(named), now: language == named);
        return plan.Build();
    }

    /// <summary>A language's name as that language writes it: the text of its name key in its own column.</summary>
    public static string? OwnName(Localizations table, EnumBase.Languages language)
    {
        if ((uint)language >= (uint)table.Localizes.Count || table.Localizes[(int)language].Contents is not { } contents) return null;
        string key = NameKey(language);
        foreach (var c in contents)
            if (c.Key == key) return c.Content;
        return null;
    }

    private static readonly string[] s_nameKeys = Enum.GetValues<EnumBase.Languages>().Select(NameKey).ToArray();

    // The language whose name the key is (its number), or -1.
    private static int Named(string key)
    {
        for (int i = 0; i < s_nameKeys.Length; i++)
            if (s_nameKeys[i] == key) return i;
        return -1;
    }

    private static GlyphPlan? s_current;
    private static (int Language, Localizations? Table) s_currentFor;

    /// <summary>Forgets the current language's plan (a restart).</summary>
    public static void Reset()
    {
        s_current = null;
        s_currentFor = default;
    }

    /// <summary>The plan of the player's current language (the same object while the language and the table stay).</summary>
    public static GlyphPlan Current()
    {
        int language = Localizations.CurrentLanguage();
        var table = DataManager.Localization;
        if (s_current is not null && s_currentFor == (language, table)) return s_current;
        s_currentFor = (language, table);
        s_current = table is null ? Start() : For(table, (EnumBase.Languages)language);
        foreach (var (cp, where) in s_current.Missing) Log.Warning($"Fonts: no face draws {GlyphPlan.Describe(cp)} of {s_current.Name} ({where}); run scripts/subset-fonts.py");
        return s_current;
    }
}
