/*
 * Proves that ConfigValidation.Validate catches damaged game content and names the row at fault.
 * Each entry of Broken gives an asset path, a fault name and the start of the expected message.
 * The theory applies that fault to the asset, through Mutate for JSON edits or an override for
 * unreadable text, and validates afterwards. The message must appear both in the returned report
 * and in the logged Errors. A fault name has to match between the table and the switch, since an
 * unmatched one changes nothing.
 */
using Game.Bus.Config;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Config;

public class ValidationTests : ConfigFixture
{
    private const string C = "DefaultData/Collection/";

    /// <summary>
    /// Row numbers count from 0 and depend on the shipped content: an appended row gets the old row
    /// count as its number, so a copy at "row 4" means four rows were there before. Adding or
    /// reordering content rows can require new numbers here. Texts that end early, such as "gives
    /// damage -", leave the computed figure open.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { C + "ItemsDrop", "drop-bosschest", "ItemsDrop: no row for pick-up BossChest" },
        { C + "MoneyTypes", "drop-last", "MoneyTypes: no row for money type SpinKey" },
        { C + "StageConfigs/StageInfo", "second-stage", "StageInfo row 4 (stage 'StageX'): no StageSkillRate row" },
        { C + "HeroesData", "unknown-weapon", "HeroesData row 0 (id '0'): unknown weapon 'WeaponX'" },
        { C + "StatLimit", "duplicate", "StatLimit row 25: duplicate limit for Damage (first at row 0)" },
        { C + "StageConfigs/StageSpawn", "unknown-enemy", "StageSpawn row 0 (stage 'Stage1') phase 0: unknown enemy 'Ghost'" },
        { C + "StageConfigs/StatsPower", "bad-formula", "StatsPower row 0 (powerId 1) band 0: Formula 'a + System.Exit(1)'" },
        { C + "EnemySkills", "summon-unknown", "EnemySkills row 2 (id 'MiniBoss2Skill1'): no EnemiesData row has idSummoned 99" },
        { C + "Maps", "unreadable", "Maps: asset 'DefaultData/Collection/Maps' is missing or unreadable" },
        { C + "StageConfigs/StatsPower", "divide-by-zero", "StatsPower row 0 (powerId 1) band 0: formula 'a / (c - c)' gives damage" },
        { C + "StageConfigs/StatsPower", "negative", "StatsPower row 0 (powerId 1) band 0: formula 'a - b * c * 1000' gives damage -" },
        { C + "HeroesData", "duplicate-id", "HeroesData row 4: duplicate id '0' (first at row 0)" },
        { C + "SearchingLabRate", "lab-unknown-card", "SearchingLabRate row 0: card 'LabCardX' has no SearchingLab row" },
        { C + "SearchingLab", "lab-no-class", "SearchingLab LabCard99: no lab card class of that name" },
        { C + "CollectionData", "quest-twice", "CollectionData row 16 (quest 'again'): key Collection_1 is already the key of CollectionData row 0" },
        { C + "DailyQuestData", "quest-no-reward", "DailyQuestData row 0 (quest 'daily_battles'): milestone 3 has no reward" },
        { C + "UpgradeData", "upgrade-points", "UpgradeData row 0 (upgrade 'Upg_1'): pricePointType and pricePointPerLevel must be as long as levelPointChange" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_content_fails_naming_the_row(string path, string fault, string expected)
    {
        // An empty text cannot be parsed as JSON, so this fault replaces the whole asset instead
        // of going through Mutate.
        if (fault == "unreadable") Engine.Resources.Override(path, "");
        else Mutate(path, json =>
        {
            var rows = (JArray)json["dataGroups"]!;
            switch (fault)
            {
                // Removing the last row hits the intended entry as long as BossChest is last in
                // ItemsDrop; the next case needs SpinKey to be last in MoneyTypes.
                case "drop-bosschest": rows.Last!.Remove(); break;
                case "drop-last": rows.Last!.Remove(); break;
                case "second-stage":
                    // A deep clone keeps the first stage untouched, so the new id is what differs
                    // and the missing StageSkillRate row is what gets reported.
                    var copy = (JObject)rows[0].DeepClone();
                    copy["stageId"] = "StageX";
                    rows.Add(copy);
                    break;
                case "unknown-weapon": rows[0]["defaultWeapons"] = new JArray("WeaponX"); break;
                case "duplicate": rows.Add(new JObject { ["type"] = 1, ["minValue"] = 0, ["maxValue"] = 5 }); break;
                case "unknown-enemy": rows[0]["details"]![0]!["enemyId"] = "Ghost"; break;
                case "summon-unknown":
                    // Finds the skill by id rather than by index, then points its summon detail at
                    // 99, a number the expected message says no EnemiesData row carries.
                    var summon = rows.First(r => (string?)r["id"] == "MiniBoss2Skill1");
                    summon["dataDetails"]!.First(d => (int)d["types"]! == 39)["values"] = new JArray(99);
                    break;
                case "bad-formula": rows[0]["powerDetail"]![0]!["formula"] = "a + System.Exit(1)"; break;
                // c - c is 0 whatever c is, so the fault does not depend on the band's numbers.
                case "divide-by-zero": rows[0]["powerDetail"]![0]!["formula"] = "a / (c - c)"; break;
                case "negative": rows[0]["powerDetail"]![0]!["formula"] = "a - b * c * 1000"; break;
                // The unchanged clone repeats the id. The quest-twice case below instead gives its
                // clone a new id, so that the repeated key is what is found.
                case "duplicate-id": rows.Add(rows[0].DeepClone()); break;
                case "lab-unknown-card": rows[0]["details"]![0]!["labCardId"] = "LabCardX"; break;
                case "lab-no-class": rows[0]["id"] = "LabCard99"; break;
                case "quest-twice":
                    var again = (JObject)rows[0].DeepClone();
                    again["id"] = "again";
                    rows.Add(again);
                    break;
                case "quest-no-reward": rows[0]["mileStones"]![0]!["rewards"] = new JArray(); break;
                case "upgrade-points": rows[0]["pricePointType"] = new JArray(); break;
            }
        });

        var report = ConfigValidation.Validate();

        Assert.False(report.IsValid);
        // Compares by prefix and accepts further errors, because one fault may upset several
        // checks.
        Assert.Contains(report.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains(expected));
    }

    [Fact]
    public void A_missing_text_key_is_reported()
    {
        Mutate(C + "Maps", json => json["dataGroups"]![0]!["name"] = "#no_such_text");
        var report = ConfigValidation.Validate();
        // Compares the whole list, so this also requires the rest of the shipped content to
        // validate without errors.
        Assert.Equal(["Localizations: no English text for '#no_such_text'"], report.Errors);
    }
}
