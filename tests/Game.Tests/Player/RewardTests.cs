/*
 * Checks how reward resources are named, copied and built from their kind, id and quantity. The
 * building tests compare two forms of GameSystems.GenerateRewards: the list form adds up entries
 * that name the same thing, and the array form keeps each entry apart. Those tests create a
 * PlayerWorld first, because the builders look up item types in its tables.
 */
using Engine;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using R = Game.Core.EnumBase.ResourceTypes;

namespace Game.Tests.Player;

public class RewardTests
{
    /// <summary>
    /// The last row shows that the prefix is matched with its case: "passive_1" is not taken as
    /// Passive and comes out as Weapon.
    /// </summary>
    [Theory]
    [InlineData("Passive_28", EnumBase.SkillTypes.Passive)]
    [InlineData("RiskyCard_3", EnumBase.SkillTypes.RiskyCard)]
    [InlineData("Weapon_4", EnumBase.SkillTypes.Weapon)]
    [InlineData("passive_1", EnumBase.SkillTypes.Weapon)]
    public void Skill_family_comes_from_the_id_prefix(string id, EnumBase.SkillTypes expected) =>
        Assert.Equal(expected, new SkillResources { SkillId = id }.SkillType);

    /// <summary>
    /// Item 20003 is reported by its number while item 12 is reported as "Gacha". Skill and Feature
    /// have no number of their own, so with id 0 they give the names "Weapon" and "None".
    /// </summary>
    [Theory]
    [InlineData(R.Money, 1, "Gold")]
    [InlineData(R.Items, 20003, "20003")]
    [InlineData(R.Items, 12, "Gacha")]
    [InlineData(R.Hero, 3, "")]
    [InlineData(R.Skill, 0, "Weapon")]
    [InlineData(R.Feature, 0, "None")]
    public void Analytics_name_of_a_resource(R kind, int id, string expected) =>
        Assert.Equal(expected, ResourceUtil.GetResourceName(kind, id));

    /// <summary>
    /// The cast fails if the copy loses its class, and the original must still hold 2 after the
    /// copy is set to 9.
    /// </summary>
    [Fact]
    public void Clone_keeps_the_class_and_fields_and_is_independent()
    {
        var item = new ItemResource { Id = 5, Quantity = 2, ItemType = EnumBase.ItemTypes.Booster };
        var copy = (ItemResource)item.Clone();
        copy.Quantity = 9;
        Assert.Equal((EnumBase.ItemTypes.Booster, 5, 2L), (copy.ItemType, copy.Id, item.Quantity));
    }

    // (types, ids, quantities) -> the merged list as "Kind:Id xQuantity" texts
    public static TheoryData<R[], string[], long[], string[]> MergeCases => new()
    {
        { [R.Money, R.Money], ["1", "1"], [100, 50], ["Money:1x150"] },
        { [R.Money, R.Hero], ["2", "2"], [100, 1], ["Money:2x100", "Hero:2x1"] },
        { [R.Skill, R.Feature], ["Weapon_4", "Relic"], [1, 1], ["Skill:0x1", "Feature:0x1"] },
        { [R.Skill, R.Skill, R.Skill], ["Weapon_4", "Passive_1", "Weapon_4"], [1, 1, 2], ["Skill:0x3", "Skill:0x1"] },
        { [R.Feature, R.Feature], ["Relic", "Pets"], [1, 1], ["Feature:0x1", "Feature:0x1"] },
        { [R.Items, R.Pet, R.Items], ["10001", "10001", "10001"], [1, 1, 4], ["Items:10001x5", "Pet:10001x1"] },
        { [R.Money, R.None, R.Pet], ["1", "", "2"], [5, 0, 1], ["Money:1x5", "Pet:2x1"] },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void List_form_merges_only_resources_naming_the_same_thing(R[] types, string[] ids, long[] quantities, string[] expected)
    {
        // Merging goes by kind and identity together. Items 10001 with quantities 1 and 4 become
        // 5, while Pet 10001 stays apart although its id is equal. Skills and features are told
        // apart by their own field, since their Id is 0: Weapon_4 with 1 and 2 gives 3, and
        // Passive_1 keeps 1. An entry of kind None is dropped.
        _ = new PlayerWorld();
        var built = GameSystems.GenerateRewards(types.ToList(), ids.ToList<string?>(), quantities.ToList());
        Assert.Equal(expected, built.Select(r => r.ToString()));
        // The texts above print each skill as "Skill:0", so a skill listed twice is looked for by
        // SkillId.
        var skills = built.OfType<SkillResources>().Select(s => s.SkillId);
        Assert.Equal(skills.Distinct(), skills);
    }

    [Fact]
    public void Array_form_keeps_equal_entries_apart_and_builders_fill_kind_fields()
    {
        _ = new PlayerWorld();
        // The same two money entries that the list form would join into 150 stay as 100 and 50.
        // The lower-case "relic" must still resolve to the Relic feature.
        var built = GameSystems.GenerateRewards(new[] { R.Money, R.Money, R.Feature, R.Items, R.Hero }, new string?[] { "1", "1", "relic", "30001", "3" }, new long[] { 100, 50, 1, 2, 1 });
        Assert.Equal(["Money:1x100", "Money:1x50", "Feature:0x1", "Items:30001x2", "Hero:3x1"], built.Select(r => r.ToString()));
        Assert.Equal(EnumBase.Features.Relic, ((FeatureResources)built[2]).Feature);
        // The item type is not passed in; it comes from the fixture's row for item 30001.
        Assert.Equal(EnumBase.ItemTypes.Gacha, ((ItemResource)built[3]).ItemType);
        Assert.Equal("3", ((HeroResources)built[4]).HeroId);
        Assert.IsType<PetResources>(GameSystems.GenerateReward(R.Pet, "2", 1));
        // Kind None builds nothing and gives null, so a caller has to expect it.
        Assert.Null(GameSystems.GenerateReward(R.None, "1", 1));
    }
}
