using System.Runtime.CompilerServices;
using Game.Bus.Config;
using Game.Core;

namespace Game.Dto;

/// <summary>A table that can be rebuilt from a sheet grid addressed [column, row].</summary>
public interface IDefaultData
{
    void ImportData(string?[,] grid);
}

public struct LocalizationContentModel
{
    public string? Key;
    public string? Content;
}

public struct LocalizationModel
{
    public EnumBase.Languages Language;
    public List<LocalizationContentModel>? Contents;
}

/// <summary>The text table: per language, in language-number order, the key and text pairs.</summary>
public class Localizations : DataAsset, IDefaultData
{
    public const string MissPrefix = "err: ";

    public List<LocalizationModel> Localizes = new();

    /// <summary>
    /// The player's current language number. The player-data layer points this at its settings record; until then
    /// texts come in English.
    /// </summary>
    /// <summary>The language kept in the settings record.</summary>
    public static int CurrentLanguage() => (int)PlayerData.SettingsData.Language;

    public string GetContent(string key) => GetContent(key, CurrentLanguage());

    /// <summary>The text of a key in a language; "err: " and the key when the language, key or text is missing.</summary>
    public string GetContent(string key, int language) => Given(Find(key, language), key);

    private string Find(string key, int language)
    {
        if ((uint)language < (uint)Localizes.Count && Localizes[language].Contents is { } contents)
        {
            foreach (var c in contents)
            {
                if (c.Key != key) continue;
                return c.Content is null ? MissPrefix + key : c.Content.Replace("\\n", "\n");
            }
        }
        return MissPrefix + key;
    }

    // Each text given out, by the string object itself, with its key: a label still holding that very object shows
    // the key's text (not one composed from it), so a change of language can give it the new language's text.
    private static readonly ConditionalWeakTable<string, string> s_given = new();

    // An empty text is the one shared empty string, which every blank label holds too: it is never a key's.
    private static string Given(string text, string key)
    {
        if (text.Length > 0) s_given.AddOrUpdate(text, key);
        return text;
    }

    /// <summary>Forgets the texts given out (a restart: the labels that held them are gone).</summary>
    public static void ForgetGiven() => s_given.Clear();

    /// <summary>The key whose text <paramref name="shown"/> is, when it is that very string as a lookup gave it out.</summary>
    public static string? KeyOf(string shown) => shown.Length > 0 && s_given.TryGetValue(shown, out var key) ? key : null;

    /// <summary>
    /// Rebuilds the table from a sheet: a "Key" column and one column per language, headed by the language's member
    /// name or number. Each language reads its own column and lands at its own number, so a blank or missing column
    /// never moves the languages after it; a language without a column is an empty entry.
    /// </summary>
    public void ImportData(string?[,] grid)
    {
        var header = DataManager.GetColumnNameIndex(grid);
        int width = grid.GetLength(0), height = grid.GetLength(1);
        var columns = new SortedDictionary<int, int>();
        for (int c = 1; c < width; c++)
        {
            string? h = height > 0 ? grid[c, 0]?.Trim() : null;
            if (string.IsNullOrEmpty(h)) continue;
            if (!Enum.TryParse(h, false, out EnumBase.Languages lang) || !Enum.IsDefined(lang))
                throw new InvalidDataException($"Text sheet header '{h}' (column {c}) names no language");
            if (!columns.TryAdd((int)lang, c))
                throw new InvalidDataException($"Text sheet has two columns for {lang}");
        }
        if (height < 2) return;
        if (!header.TryGetValue("Key", out int keyColumn))
            throw new InvalidDataException("Text sheet has no \"Key\" column");

        int count = columns.Count == 0 ? 0 : columns.Keys.Max() + 1;
        var list = new List<LocalizationModel>(count);
        for (int k = 0; k < count; k++)
            list.Add(new LocalizationModel { Language = (EnumBase.Languages)k, Contents = new() });

        for (int r = 1; r < height; r++)
        {
            string? key = grid[keyColumn, r];
            if (key is null) break;
            if (key.Length == 0 || key.StartsWith("//", StringComparison.Ordinal)) continue;
            foreach (var (lang, column) in columns)
                list[lang].Contents!.Add(new LocalizationContentModel { Key = key, Content = grid[column, r] });
        }
        Localizes = list;
    }
}
