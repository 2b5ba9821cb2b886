/*
 * Checks what the table lookups return on a hit, on a miss and at the edges of a range. Many
 * lookups hand out a copy of the row and answer a miss with an empty row, while others share the
 * row object and return null, or throw. Small tables built in the tests pin down order and limits,
 * and shipped tables serve where real rows are enough.
 */
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Config;

public class LookupTests : ConfigFixture
{
    [Fact]
    public void Lookups_hand_out_copies_sharing_arrays_and_the_empty_row_on_a_miss()
    {
        var heroes = DataManager.HeroesData!;
        var hero = heroes.GetById("0");
        hero.maxWeapons = 99;
        hero.name = "changed";
        Assert.NotEqual(99, heroes.GetById("0").maxWeapons);
        Assert.Equal("#hero_0_name", heroes.GetById("0").name);
        // The copy is shallow: its own fields can be changed freely, but writing into an array
        // changes the table for everyone.
        Assert.Same(hero.defaultWeapons, heroes.GetById("0").defaultWeapons);

        var miss = heroes.GetById("no such hero");
        // A miss gives a row of default values, so callers must test the id, not the row, for
        // null.
        Assert.Null(miss.id);
        Assert.Null(miss.Stats);
        Assert.False(miss.isActive);
        Assert.Equal(0, miss.maxWeapons);
        Assert.Equal(EnumBase.MoneyTypes.None, miss.moneyType);
        // Ids are compared exactly, without trimming, so a trailing space is a miss.
        Assert.Null(heroes.GetById("0 ").id);
    }

    [Fact]
    public void First_row_wins_and_filters_keep_table_order()
    {
        var t = new EnemiesDataCollection
        {
            dataGroups = [new() { id = "a", idSummoned = 4 }, new() { id = "b", idSummoned = 4 }],
        };
        // Both rows have idSummoned 4, and the earlier one is returned.
        Assert.Equal("a", t.GetBySummondId(4).id);
        var passives = new PassiveDetailCollection
        {
            dataGroups = [new() { id = "on", isActive = true, rollInBattle = false }, new() { id = "off", isActive = false, rollInBattle = true }],
        };
        // Only isActive decides. The rollInBattle values are set the other way round to show that
        // they play no part.
        Assert.Equal(["on"], passives.GetByActive().Select(p => p.id));
        // isActive is not set on this pet, so it defaults to false and the row is filtered out.
        Assert.Empty(new PetDataCollection { dataGroups = [new() { id = 1 }] }.GetAllByActive());
    }

    [Fact]
    public void The_lookups_without_an_empty_row_fail()
    {
        var drops = new ItemDropDataCollection { dataGroups = [new() { id = EnumBase.ItemsDrop.Exp1 }] };
        Assert.Equal(EnumBase.ItemsDrop.Exp1, drops.GetById(EnumBase.ItemsDrop.Exp1).id);
        Assert.Throws<KeyNotFoundException>(() => drops.GetById(EnumBase.ItemsDrop.BossChest));

        var fund = new GrowthFundCollection
        {
            dataGroups = new GrowthFundModel { levelDetail = [new() { accountLevel = 1 }, new() { accountLevel = 3 }, new() { accountLevel = 5 }, new() { accountLevel = 10 }] },
        };
        // The lookup takes the first row whose accountLevel is not below the one asked for: 5
        // finds 5, 4 moves up to 5, and 11 lies beyond the last row and throws.
        Assert.Equal(5, fund.GetByLevel(5).accountLevel);
        Assert.Equal(5, fund.GetByLevel(4).accountLevel);
        Assert.Throws<KeyNotFoundException>(() => fund.GetByLevel(11));

        // The length is one past the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => DataManager.HeroesData!.GetByIndex(DataManager.HeroesData!.GetAll().Length));
        Assert.Equal("0", DataManager.HeroesData!.GetByIndex(0).id);
    }

    [Fact]
    public void Object_rows_are_shared_and_a_miss_is_no_row()
    {
        var special = DataManager.SpecialSkillRate!;
        Assert.Same(special.GetById("Weapon1"), special.GetById("Weapon1"));
        Assert.Null(special.GetById("Weapon404"));
        // This lookup returns the table's own object, so a caller that wants to change a row must
        // clone it first.
        var clone = special.GetById("Weapon1")!.Clone();
        clone.rate = 1000;
        Assert.NotEqual(1000, special.GetById("Weapon1")!.rate);
    }

    [Fact]
    public void Tier_lookup_by_name_is_case_sensitive()
    {
        var tiers = DataManager.TierConfigs!;
        Assert.Equal(tiers.GetById(EnumBase.Tiers.S), tiers.GetById("S"));
        Assert.Equal(EnumBase.Tiers.BonusSpecial, tiers.GetById("BonusSpecial").id);
        // A name in the wrong case is a miss and gives the empty row, whose mainColor is null.
        Assert.Null(tiers.GetById("bonusspecial").mainColor);
    }

    /// <summary>
    /// Both ends of a band are included. Level 10 lies in [1, 10] and in [5, 20], and the first
    /// band wins. Level 21 lies in neither and gives an empty band with a null formula.
    /// </summary>
    [Theory]
    [InlineData(1, "first")]
    [InlineData(10, "first")]
    [InlineData(11, "second")]
    [InlineData(20, "second")]
    [InlineData(21, null)]
    public void Power_band_by_level_takes_the_first_band_holding_it(int level, string? formula)
    {
        var power = new StatsPowerCollection
        {
            dataGroups = [new() { powerId = 7, powerDetail = [
                new() { levelRange = [1, 10], formula = "first" },
                new() { levelRange = [5, 20], formula = "second" } ] }],
        };
        Assert.Equal(formula, power.GetByLevel(7, level).formula);
        Assert.Null(power.GetByLevel(8, 1).formula);
    }

    [Fact]
    public void Range_filters_and_copied_lists()
    {
        var rate = new SearchingLabRateCollection
        {
            dataGroups = [new() { researchTurn = [0, 10] }, new() { researchTurn = [10, 99] }, new() { researchTurn = [100, 200] }],
        };
        // Both ends count here as well, so turn 10 matches [0, 10] and [10, 99], while 11 matches
        // only the second.
        Assert.Equal(2, rate.GetByTurn(10).Count());
        Assert.Single(rate.GetByTurn(11));
        Assert.Empty(rate.GetByTurn(-1));

        var shop = DataManager.RelicGachaShop!;
        var list = shop.GetAllByActive();
        // Clearing the returned list must not empty the shop, so each call has to build a list of
        // its own.
        list.Clear();
        Assert.NotEmpty(shop.GetAllByActive());

        var limits = DataManager.StatLimit!;
        Assert.Equal(100f, limits.GetMaxValue(RPGStatType.CritChance));
        // A stat without a row, here in a collection with no rows set at all, has the limit 0.
        Assert.Equal(0f, new StatLimitCollection().GetMinValue(RPGStatType.Damage));
    }

    /// <summary>
    /// The reward is the total times the percent of the milestone reached: 1000 at 10% is 100 from
    /// 60 seconds, and at 50% is 500 from 120. Before the first milestone a reward still comes
    /// back, with quantity 0.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 0)]
    [InlineData(60f, 100)]
    [InlineData(119f, 100)]
    [InlineData(120f, 500)]
    [InlineData(300f, 500)]
    public void Time_rewards_take_the_last_reached_milestone(float time, long expected)
    {
        var table = new StageRewardTimeCollection
        {
            dataGroups = [new() { stageId = "S", results = [
                new() { resourceId = "1", total = 1000, milestoneTimeModals = [new() { timeMilestone = 60, percent = 10 }, new() { timeMilestone = 120, percent = 50 }] } ] }],
        };
        var rewards = table.GetById("S", time);
        var r = Assert.Single(rewards);
        Assert.Equal(expected, r.resourceQuantity);
        Assert.Equal(EnumBase.ResourceTypes.Money, r.resourceType);
        Assert.Equal("1", r.resourceId);
        Assert.False(r.isBonusFromAds);
    }

    [Fact]
    public void Time_rewards_follow_table_order_not_the_largest_milestone()
    {
        // The milestones are listed as 120 and then 60. At 300 seconds both are reached and the
        // later entry wins, giving 200 at 10% = 20 and not 100, so the rows must be kept in
        // ascending order of time.
        var table = new StageRewardTimeCollection
        {
            dataGroups = [new() { stageId = "S", results = [
                new() { resourceId = "2", total = 200, milestoneTimeModals = [new() { timeMilestone = 120, percent = 50 }, new() { timeMilestone = 60, percent = 10 }] } ] }],
        };
        Assert.Equal(20, table.GetById("S", 300).Single().resourceQuantity);
        // An unknown stage gives an empty result, not null.
        Assert.Empty(table.GetById("missing", 300));
        Assert.Equal([150L, 20L], DataManager.StageRewardTimeCollection!.GetById("Stage1", 120).Select(r => r.resourceQuantity));
    }

    [Fact]
    public void Single_row_tables_and_their_nested_lookups()
    {
        var ads = DataManager.DailyAds!;
        Assert.Equal("ads_gem", ads.GetById("ads_gem").id);
        Assert.Null(ads.GetById("nope").id);
        var piggy = DataManager.PiggyBankData!;
        Assert.Equal(2, piggy.GetByMilestone("piggy_gem", 2).milestones);
        // Neither an unknown milestone nor an unknown bank throws: both give a row whose
        // milestones value is 0.
        Assert.Equal(0, piggy.GetByMilestone("piggy_gem", 9).milestones);
        Assert.Equal(0, piggy.GetByMilestone("nope", 1).milestones);
        Assert.Equal(1000, GameSettings.Data.defaultMoney![0]);
        // Data hands out a copy, so a change made to it does not reach the settings that others
        // read.
        var copy = GameSettings.Data;
        copy.battleEnergyPerStage = 1234;
        Assert.NotEqual(1234, GameSettings.Data.battleEnergyPerStage);
    }
}
