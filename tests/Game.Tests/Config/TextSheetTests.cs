/*
 * Checks the wording of the loaded text sheet, language by language. Column pulls one language out
 * of DataManager.Localization as key and text pairs, and the tests compare those pairs with the
 * English ones. A translation must exist, carry the same placeholders as the English and differ
 * from it, unless MaySayTheEnglish finds the key in one of the two exception tables. A separate
 * test uses IsMadeFromKey to find texts that merely spell out their key. The tests gather the
 * offending keys into a list and assert that it is empty, so one run reports them together.
 */
using System.Text.RegularExpressions;
using Game.Bus.Config;
using Game.Core;

namespace Game.Tests.Config;

/// <summary>The shipped text sheet as the game reads it: complete in every language, every number kept.</summary>
public partial class TextSheetTests : ConfigFixture
{
    // A translated column repeats the English only for names and symbols that read the same in every language (the
    // game's title, the heroes, a few weapon names, units and badges, each language's own name), and for the words
    // a language writes as English does.
    private static readonly HashSet<string> SameInEveryLanguage = new HashSet<string>(StringComparer.Ordinal)
    {
        "#game_title", "#profit_value", "#ok", "#max", "#new", "#premium", "#mins",
        "#level_label", "#level_short", "#level_with_num",
        "#hero_0_name", "#hero_1_name", "#hero_2_name", "#hero_3_name",
        "#weapon5_name", "#weapon10_name", "#weapon21_name", "#weapon38_name",
    }.Concat(Enum.GetNames<EnumBase.Languages>().Select(n => "#" + n.ToLowerInvariant())).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Exceptions that hold for one language, on top of the common set. A new translation that is
    /// rightly spelled like the English needs its key here, or the comparison reports it as "still
    /// the English".
    /// </summary>
    private static readonly Dictionary<EnumBase.Languages, string[]> SameWordInLanguage = new()
    {
        [EnumBase.Languages.German] = ["#gold", "#money_gold", "#shop_gold", "#drop_magnet_name", "#item_powerup_1_name",
            "#money_ads", "#watch_ads", "#shop", "#version_number", "#vibrate", "#skills", "#skill_upgrade_title"],
        [EnumBase.Languages.French] = ["#claim_bonus", "#notifications", "#collections", "#miniboss1_name",
            "#skill_gacha_rarity_1", "#relic_gacha_rarity_1"],
        [EnumBase.Languages.Spanish] = ["#no", "#vertical", "#horizontal", "#money_ads", "#watch_ads", "#daily_revive"],
        [EnumBase.Languages.Italian] = ["#no", "#account", "#sign_in_password", "#money_ads", "#watch_ads"],
        [EnumBase.Languages.Dutch] = ["#account", "#email_list", "#money_ads", "#watch_ads"],
        [EnumBase.Languages.Polish] = ["#claim_bonus"],
        [EnumBase.Languages.Indonesian] = ["#drop_magnet_name", "#item_powerup_1_name", "#money_ads", "#watch_ads"],
        [EnumBase.Languages.Turkish] = ["#money_ads", "#watch_ads"],
        [EnumBase.Languages.Vietnamese] = ["#money_ads", "#watch_ads"],
    };

    /// <summary>
    /// A language with no entry in the table, such as Russian, gets just the common exceptions.
    /// </summary>
    private static bool MaySayTheEnglish(EnumBase.Languages lang, string key) =>
        SameInEveryLanguage.Contains(key) || (SameWordInLanguage.TryGetValue(lang, out var words) && words.Contains(key));

    /// <summary>
    /// Finds a number in single braces with an optional format, such as {0} or {1:0.0}. The
    /// look-around on both sides leaves out doubled braces, so {{0}}, which string.Format prints
    /// literally, is no placeholder.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d+)(:[^{}]*)?\}(?!\})")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Feeds the per-language theory from the enum, so a new language is tested without a change
    /// here. English is left out because it is the side compared against.
    /// </summary>
    public static TheoryData<EnumBase.Languages> Languages()
    {
        var data = new TheoryData<EnumBase.Languages>();
        foreach (var lang in Enum.GetValues<EnumBase.Languages>())
            if (lang != EnumBase.Languages.English) data.Add(lang);
        return data;
    }

    private static List<(string Key, string? Text)> Column(EnumBase.Languages lang)
    {
        var table = DataManager.Localization!;
        // The enum value doubles as the index into Localizes; this check turns a missing column
        // into a readable failure instead of an index error.
        Assert.True(table.Localizes.Count > (int)lang, $"the sheet has no {lang} column");
        return table.Localizes[(int)lang].Contents!.Select(c => (c.Key!, c.Content)).ToList();
    }

    /// <summary>
    /// A set ignores order and repetition, so a translation may move {0} behind {1} or use it
    /// twice. The format is part of the match: {0:0} does not equal {0}.
    /// </summary>
    private static SortedSet<string> Placeholders(string text) =>
        new(Placeholder().Matches(text).Select(m => m.Value), StringComparer.Ordinal);

    [Fact]
    public void The_english_column_has_one_written_text_per_key()
    {
        var english = Column(EnumBase.Languages.English);
        // Keys are grouped before any lookup because a lookup reads the first row of a key and
        // would hide a second one.
        var twice = english.GroupBy(e => e.Key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(twice);
        Assert.Empty(english.Where(e => string.IsNullOrWhiteSpace(e.Text)).Select(e => e.Key));
        Assert.True(english.Count > 500, "the sheet holds almost no texts: " + english.Count);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_key_with_the_placeholders_of_its_english(EnumBase.Languages lang)
    {
        // The English text is passed on as non-null;
        // The_english_column_has_one_written_text_per_key is the test that establishes this.
        var english = Column(EnumBase.Languages.English);
        var column = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, text) in Column(lang)) column.TryAdd(key, text); // the first row of a key is the one read
        var faults = new List<string>();
        foreach (var (key, source) in english)
        {
            if (!column.TryGetValue(key, out var text) || string.IsNullOrEmpty(text)) { faults.Add(key + ": no text"); continue; }
            var want = Placeholders(source!);
            var have = Placeholders(text);
            // Differing placeholders are reported first, and the check for untranslated text runs
            // when they agree, so a key adds at most one fault per language.
            if (!want.SetEquals(have))
                faults.Add($"{key}: {string.Join(" ", have)} where the English has {string.Join(" ", want)}");
            else if (text == source && !MaySayTheEnglish(lang, key))
                faults.Add(key + ": still the English");
        }
        Assert.Empty(faults);
    }

    // A placeholder left by whoever added the key: the key's own words ("#drop_magnet_desc" read as "Drop magnet
    // description", "#deal_1" as "Deal 1"). A label may be its key's words ("#claim_all", "Claim all"); a name, a
    // description or a numbered key may not.
    [Theory]
    [InlineData("#drop_magnet_desc", "Drop magnet description", true)]
    [InlineData("#drop_magnet_name", "Drop magnet", true)]
    [InlineData("#deal_1", "Deal 1", true)]
    [InlineData("#boss1_desc", "Boss1 description", true)]
    [InlineData("#drop_magnet_name", "Magnet", false)]
    [InlineData("#claim_all", "Claim all", false)]
    [InlineData("#piggy_gem_2", "Gem piggy bank", false)]
    public void A_text_made_from_its_key_is_told_apart_from_a_label(string key, string text, bool madeFromKey) =>
        Assert.Equal(madeFromKey, IsMadeFromKey(key, text));

    [Fact]
    public void No_text_is_made_from_its_key()
    {
        var made = new List<string>();
        // English is included here, since a text derived from its key is as wrong there as in a
        // translation.
        foreach (var lang in Enum.GetValues<EnumBase.Languages>())
            foreach (var (key, text) in Column(lang))
                if (text is not null && IsMadeFromKey(key, text)) made.Add($"{lang} {key}: {text}");
        Assert.Empty(made);
    }

    /// <summary>
    /// Rebuilds the text that the key alone would suggest and compares letters and digits, ignoring
    /// case, spaces and punctuation. "#drop_magnet_desc" becomes "dropmagnetdescription", which
    /// equals "Drop magnet description" once that is reduced the same way.
    /// </summary>
    private static bool IsMadeFromKey(string key, string text)
    {
        string words = key.TrimStart('#');
        // Must be decided before the suffixes are rewritten, because removing "_name" also removes
        // the evidence. "#claim_all" has neither suffix nor digit, so "Claim all" passes even
        // though the letters agree.
        bool namesOrTells = Regex.IsMatch(words, @"(_desc|_description|_name)$|\d");
        words = Regex.Replace(words, "_desc$", "_description");
        // A name is compared without its suffix: "#drop_magnet_name" is reduced to "dropmagnet"
        // and so matches "Drop magnet".
        words = Regex.Replace(words, "_name$", "");
        static string Letters(string s) => new(s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());
        return namesOrTells && Letters(words) == Letters(text);
    }
}
