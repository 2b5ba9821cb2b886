/*
 * Checks which font faces a language needs for the texts in the localization sheet, and that
 * FontFile reads fonts and refuses bad data. LanguageFonts.For returns a plan: Parts assigns
 * characters to faces, Needed holds those to load at once, and Missing lists characters no face
 * can draw along with the key that uses them. Some tests use the shipped sheet, others import a
 * small CSV to control exactly which characters occur.
 */
using Engine;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Game.Plugins;

namespace Game.Tests.Config;

public class LanguageFontTests : ConfigFixture
{
    public static TheoryData<EnumBase.Languages> Languages => new(Enum.GetValues<EnumBase.Languages>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_a_language_s_texts_is_in_the_fonts_that_language_loads(EnumBase.Languages language)
    {
        var plan = LanguageFonts.For(DataManager.Localization!, language);

        // Only the first 20 missing characters are printed, since a whole script without a font
        // would flood the message.
        Assert.True(plan.Missing.Count == 0, $"{language}: no shipped font draws "
            + string.Join(", ", plan.Missing.Take(20).Select(m => $"{GlyphPlan.Describe(m.Codepoint)} ({m.Where})"))
            + "; run scripts/subset-fonts.py on the sheet");
        // Bold texts draw from the bold file of the same face: it must have the same glyphs.
        foreach (var (face, codepoints) in plan.Parts)
        {
            // A bold file without some glyph would leave gaps in bold text only, which the check
            // on missing characters above does not show.
            var bold = FontFile.Load(face.BoldPath);
            Assert.True(bold.Codepoints.Count > 0, $"{face.Name} has no bold file");
            Assert.Empty(codepoints.Where(cp => !bold.Has(cp)).Select(GlyphPlan.Describe));
        }
    }

    // The shipped names in the shipped sheet: each drawn from its own language's face, whatever language is current.
    [Theory]
    [InlineData(EnumBase.Languages.English, "日本語", "Japanese", false)]
    [InlineData(EnumBase.Languages.English, "简体中文", "Chinese", false)]
    [InlineData(EnumBase.Languages.English, "한국어", "Korean", false)]
    [InlineData(EnumBase.Languages.English, "ไทย", "Thai", false)]
    [InlineData(EnumBase.Languages.Japanese, "한국어", "Korean", false)]
    [InlineData(EnumBase.Languages.Japanese, "日本語", "Japanese", true)]
    [InlineData(EnumBase.Languages.Korean, "Tiếng Việt", "Latin", false)]
    [InlineData(EnumBase.Languages.Russian, "Русский", "Latin", true)]
    public void A_language_name_draws_from_its_own_language_s_face_and_is_needed_at_once_only_by_its_own_language(
        EnumBase.Languages current, string name, string face, bool neededAtOnce)
    {
        var plan = LanguageFonts.For(DataManager.Localization!, current);

        foreach (var rune in name.EnumerateRunes().Where(r => r.Value != ' '))
        {
            // Single also proves that exactly one face holds the character: it throws when none or
            // several do.
            Assert.Equal(face, plan.Parts.Single(p => p.Codepoints.Contains(rune.Value)).Face.Name);
            // What every language draws anyway is always needed.
            if (LanguageFonts.Always.Contains((char)rune.Value)) continue;
            // Parts covers the names of other languages too, but Needed does not. With Japanese
            // current, the characters of 日本語 are needed at once and those of 한국어 are not.
            Assert.Equal(neededAtOnce, plan.Needed.Contains(rune.Value));
        }
    }

    [Fact]
    public void A_language_s_own_texts_take_their_letters_and_digits_from_the_latin_face_and_the_rest_from_its_script_face()
    {
        // A small table keeps the language names of the shipped sheet out, so a Korean or Chinese
        // character in the plan could come only from another language's column.
        var table = new Localizations();
        // Characters the shipped faces have (they hold the language names' glyphs at least).
        table.ImportData(CSVReaderManager.SplitCsvGrid("Key,Vietnamese,English,Chinese,Korean,Japanese\r\n#level,Tiếng 5,Level 5,中文 5,한국 5,日本 5\r\n"));

        var plan = LanguageFonts.For(table, EnumBase.Languages.Japanese);

        string FaceOf(char c) => plan.Parts.Single(p => p.Codepoints.Contains(c)).Face.Name;
        // The 5 stands in the Japanese text 日本 5, yet the Latin face supplies it, because that
        // face is asked before the script's own.
        Assert.Equal("Latin", FaceOf('5'));
        Assert.Equal("Japanese", FaceOf('本'));
        Assert.Contains('本', plan.Needed);
        // Another language's texts are not loaded.
        Assert.DoesNotContain(plan.Parts, p => p.Codepoints.Contains('한') || p.Codepoints.Contains('ế') || p.Codepoints.Contains('中'));
    }

    [Fact]
    public void A_character_no_face_has_is_reported_with_the_key_that_uses_it()
    {
        var table = new Localizations();
        // U+16A0 is a runic letter that none of the shipped faces has, and it stands in the
        // English column, the language asked for below.
        table.ImportData(CSVReaderManager.SplitCsvGrid("Key,Vietnamese,English\r\n#ok,OK,OK \u16A0\r\n"));

        var plan = LanguageFonts.For(table, EnumBase.Languages.English);

        Assert.Equal([(0x16A0, "#ok")], plan.Missing);
        // A character that cannot be drawn stays out of Needed, so nothing waits for a glyph that
        // no font can supply.
        Assert.DoesNotContain(0x16A0, plan.Needed);
    }

    /// <summary>
    /// The inputs are 0, 6 and 12 bytes long. Each must end in InvalidDataException with a message,
    /// not in an index error from reading past the end.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0x09 })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x03, 0x04, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00 })]
    public void A_file_that_is_no_font_or_is_cut_short_is_refused_with_a_reason(byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontFile.Read(data));
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void A_font_file_tells_its_characters_their_advances_and_its_line()
    {
        // The Latin face comes first in a chain and the script's own face after it, hence index 0
        // for English and 1 for Thai.
        var latin = LanguageFonts.Chain(EnumBase.Languages.English)[0].Regular;
        var thai = LanguageFonts.Chain(EnumBase.Languages.Thailand)[1].Regular;

        Assert.True(latin.Has('A') && latin.Has('€') && !latin.Has('ไ'));
        Assert.True(latin.Advance('W') > latin.Advance('i') && latin.Advance('i') > 0);
        // A character the font lacks has an advance of 0 and does not throw, so call Has to tell
        // it from a glyph without width.
        Assert.Equal(0, latin.Advance('ไ'));
        // The descender is negative, so subtracting it adds the depth below the baseline to the
        // height above it.
        Assert.True(latin.Ascender > 0 && latin.Descender < 0 && latin.Ascender - latin.Descender > latin.UnitsPerEm);
        Assert.True(thai.Has('ไ') && thai.Advance('ไ') > 0);
    }
}
