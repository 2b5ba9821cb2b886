/*
 * Pins how Localizations turns a sheet into per-language lookups. Import runs small inline sheets
 * through CSVReaderManager.SplitCsvGrid and ImportData, and the tests then query GetContent with
 * or without a language position. The last test applies the same lookups to the shipped sheet,
 * where the order of languages matters.
 */
using Game.Bus.Config;
using Game.Dto;
using Game.Plugins;

namespace Game.Tests.Config;

public class TextTableTests : ConfigFixture
{
    private static Localizations Import(string sheet)
    {
        var t = new Localizations();
        t.ImportData(CSVReaderManager.SplitCsvGrid(sheet));
        return t;
    }

    [Fact]
    public void Lookups_use_the_language_position_and_report_misses()
    {
        // Positions count from the first column after Key, so Vietnamese is 0 and English 1. The
        // second "#a" row shows that the first row of a key wins.
        var t = Import("Key,Vietnamese,English\r\n#a,xin chao,hello\r\n#b,,two\\nlines\r\n#a,dup,dup\r\n");
        Assert.Equal("hello", t.GetContent("#a"));
        Assert.Equal("xin chao", t.GetContent("#a", 0));
        Assert.Equal("two\nlines", t.GetContent("#b"));
        // A key with an empty cell gives an empty string, while an unknown key or position gives
        // "err: " and the key.
        Assert.Equal("", t.GetContent("#b", 0));
        Assert.Equal("err: #zzz", t.GetContent("#zzz"));
        Assert.Equal("err: #a", t.GetContent("#a", 5));
        // Without a position, GetContent follows the language in the player's settings at the time
        // of the call, so the same table now answers in Vietnamese.
        PlayerData.SettingsData.Language = Game.Core.EnumBase.Languages.Vietnamese;
        Assert.Equal("xin chao", t.GetContent("#a"));
    }

    [Fact]
    public void A_blank_language_column_does_not_shift_the_others()
    {
        // The blank header keeps its slot, so Chinese stays at position 2, matching its enum
        // value; closing the gap would return another language's text.
        var t = Import("Key,Vietnamese,,Chinese\r\n#a,vi,,zh\r\n");
        Assert.Equal("vi", t.GetContent("#a", 0));
        Assert.Equal("err: #a", t.GetContent("#a", 1));
        Assert.Equal("zh", t.GetContent("#a", 2));
        Assert.Equal(Game.Core.EnumBase.Languages.Chinese, t.Localizes[2].Language);

        // A numeric header names the position itself: this text lands at 1 although it is the
        // first text column.
        var byNumber = Import("Key,1\r\n#a,en\r\n");
        Assert.Equal("en", byNumber.GetContent("#a", 1));
    }

    [Fact]
    public void Import_skips_comments_and_blanks_stops_at_a_missing_key_and_keeps_a_header_only_sheet()
    {
        // The row ",y,y" has an empty key and is skipped, whereas the bare line has no key cell at
        // all and ends the import, so "#late" is not read.
        var t = Import("Key,Vietnamese,English\r\n//note,x,x\r\n,y,y\r\n#a,1,2\r\n\n#late,3,4\r\n");
        Assert.Equal(["#a"], t.Localizes[1].Contents!.Select(c => c.Key));

        // Importing a sheet with no rows leaves the earlier texts in place instead of clearing
        // them.
        t.ImportData(CSVReaderManager.SplitCsvGrid("Key,English"));
        Assert.Equal("2", t.GetContent("#a"));

        Assert.Throws<InvalidDataException>(() => Import("Key,Klingon\r\n#a,b\r\n"));
        Assert.Throws<InvalidDataException>(() => Import("Id,English\r\n#a,b\r\n"));
    }

    [Fact]
    public void Shipped_text_sheet_has_every_language_position()
    {
        var t = DataManager.Localization!;
        Assert.Equal(16, t.Localizes.Count);
        // Each language's position reads its own column, in the sheet's order.
        string[] information =
        [
            "Thông tin", "Information", "信息", "정보", "情報", "Informações", "Hinweis", "ข้อมูล",
            "Informazioni", "Información", "Informasi", "Информация", "Informations", "Informatie", "Bilgi", "Informacja",
        ];
        for (int lang = 0; lang < 16; lang++)
            Assert.Equal(information[lang], t.GetContent("#information", lang));
        Assert.Equal("Range +{0}, cooldown -{1}s, damage +{2}%", t.GetContent("#weapon_up_range_cooldown_damage"));
    }
}
