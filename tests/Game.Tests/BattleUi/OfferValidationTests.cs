/*
 * Breaks one offer table at a time and checks that ConfigValidation reports it. Each row of Broken
 * names a table, a fault and the start of the expected message; the theory turns the fault name
 * into a JSON edit through Mutate, then validates.
 */
using Game.Bus.Config;
using Game.Tests.Config;
using Newtonsoft.Json.Linq;

namespace Game.Tests.BattleUi;

public class OfferValidationTests : ConfigFixture
{
    private const string C = "DefaultData/Collection/StageConfigs/";

    public static TheoryData<string, string, string> Broken => new()
    {
        { C + "SkillGroup", "duplicate-group", "SkillGroup row 1: duplicate groupId 1" },
        { C + "SkillBonusRate", "unknown-group", "SkillBonusRate row 0 ('Weapon1'): unknown bonusGroupId 99" },
        { C + "StageSkillRate/Stage1", "no-bands", "StageSkillRate 'Stage1': no level band" },
        { C + "StageSkillRate/Stage1", "one-level", "StageSkillRate 'Stage1' band 0: level needs [lowest, highest]" },
        { C + "StageSkillRate/Stage1", "reversed", "StageSkillRate 'Stage1' band 0: level range 5..1 is empty" },
        { C + "StageSkillRate/Stage1", "zero-rate", "StageSkillRate 'Stage1' band 0: levelRate must be above 0" },
        { C + "StageSkillRate/Stage1", "no-skill", "StageSkillRate 'Stage1' band 0: no skill" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Offer_table_faults_are_reported_by_the_content_check(string path, string fault, string expected)
    {
        Mutate(path, json =>
        {
            var data = json["dataGroups"]!;
            // Stage tables hold an object with levels, the other two hold an array of rows, so the
            // band is looked up for stage faults only. A new band fault needs its name both here
            // and in the switch, or band is null there.
            var band = fault is "no-bands" or "one-level" or "reversed" or "zero-rate" or "no-skill" ? (JObject)data["levels"]![0]! : null;
            switch (fault)
            {
                // Row 1 takes the id of row 0, so the later row is the one reported.
                case "duplicate-group": ((JArray)data)[1]["groupId"] = ((JArray)data)[0]["groupId"]; break;
                case "unknown-group": data[0]!["groupDetails"]![0]!["bonusGroupId"] = 99; break;
                case "no-bands": data["levels"] = new JArray(); break;
                case "one-level": band!["level"] = new JArray(1); break;
                case "reversed": band!["level"] = new JArray(5, 1); break;
                case "zero-rate": band!["levelRate"] = 0; break;
                case "no-skill": band!["levelDetails"] = new JArray(); break;
            }
        });
        var report = ConfigValidation.Validate();
        // Only the start of the message has to match, and other errors may stand beside it.
        Assert.Contains(report.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }
}
