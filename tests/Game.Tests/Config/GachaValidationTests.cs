/*
 * Checks that ConfigValidation accepts the shipped gacha tables and reports a damaged one with its
 * table and row. Each case breaks one asset through Mutate before anything is loaded, then looks
 * for one exact message among the report's errors, so rewording a message means changing it here
 * as well.
 */
using Game.Bus.Config;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Config;

public class GachaValidationTests : ConfigFixture
{
    private const string S = "DefaultData/Collection/SkillUpgrade/", R = "DefaultData/Collection/Relic/";

    [Fact]
    public void The_shipped_gacha_tables_are_valid() => Assert.True(ConfigValidation.Validate().IsValid);

    public static TheoryData<string, string, string> Broken => new()
    {
        { S + "SkillItemMapping", "drop-first", "SkillRarity row 0 ('Weapon1'): no SkillItemMapping row" },
        { S + "SkillGachaShop", "no-cards", "SkillGachaShop: no pack 1 with a spawnNumber above 0" },
        { R + "RelicGachaRate", "drop-third", "RelicGachaRate: no row for gacha level 3" },
        { R + "RelicUpgrade", "drop-first", "RelicRarity row 0 (14001): no RelicUpgrade row with steps" },
        { S + "SkillGachaLevel", "zero-exp", "SkillGachaLevel row 0 (level 1): exp 0 is not above 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_gacha_content_fails_naming_the_table_and_row(string path, string fault, string expected)
    {
        // The callback edits a parsed copy that Mutate then serves as the asset, so shipped
        // content stays as it is.
        Mutate(path, json =>
        {
            var rows = (JArray)json["dataGroups"]!;
            switch (fault)
            {
                case "drop-first": rows[0].Remove(); break;
                // Index 2 holds gacha level 3, the level the expected message names.
                case "drop-third": rows[2].Remove(); break;
                case "no-cards": rows[0]["spawnNumber"] = 0; break;
                case "zero-exp": rows[0]["exp"] = 0; break;
            }
        });

        var report = ConfigValidation.Validate();

        Assert.Contains(expected, report.Errors);
    }
}
