/*
 * Checks the rules behind the battle screens: reroll buttons and prices, the revive price, result
 * rewards and times, HUD texts and the boss chest. Most cases pass plain values to a static rule
 * method and compare what comes back, with numbers small enough to work out by hand. Reroll and
 * revive tests keep their state in a StageInfo and share one settings object for the costs. The
 * chest tests instead fill static DataManager tables in their constructor, then build a hero and
 * read the weights or the plan rolled for it.
 */
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.BattleUi;

public class RerollAndReviveRulesTests
{
    /// <summary>
    /// The price rows further down are worked from these numbers. A gem reroll costs 10 plus 5 per
    /// gem reroll taken, or 2 tickets plus 1 per reroll. A revive costs 1 ticket plus 1 per earlier
    /// revive, or 30 gems plus 20 per revive. Changing a value here changes the expected amounts
    /// there.
    /// </summary>
    private static readonly GameSettingModel Settings = new()
    {
        battleRerollGemCost = 10, battleRerollGemCostPerTimes = 5, battleRerollItem = 2, battleRerollItemPerTime = 1,
        battleReviveItem = 1, battleReviveItemPerTime = 1, battleReviveCurency = [(int)EnumBase.MoneyTypes.Gem, 30], battleReviveCurencyPerTimes = 20,
    };

    private static StageInfo Battle(int free, int ads, int gem) =>
        new(new PlayerBattleData { FreeRefreshSkillPerStage = free, AdsRefreshSkillPerStage = ads, GemRefreshSkillPerStage = gem });

    [Fact]
    public void Free_rerolls_come_first_then_video_and_gem_until_their_allowances_run_out()
    {
        var record = new PlayerBattleData { FreeRefreshSkillPerStage = 2 };
        var s = Battle(2, 3, 1);
        Assert.Equal(new RerollView(true, "2/2", false, true, "3/3", false, true, "1/1"), RerollRules.Buttons(s, record));
        s.UseReroll(RerollKinds.Free);
        // Counts read as left over maximum, so one use of two gives 1/2.
        Assert.Equal("1/2", RerollRules.Buttons(s, record).FreeCount);
        s.UseReroll(RerollKinds.Free);
        var v = RerollRules.Buttons(s, record);
        Assert.False(v.Free);
        // Video and gem open together once the free rerolls are gone; gem does not wait for the
        // three videos to be used.
        Assert.True(v.Ads && v.Gem);
        for (int i = 0; i < 3; i++) s.UseReroll(RerollKinds.Ads);
        s.UseReroll(RerollKinds.Gem);
        v = RerollRules.Buttons(s, record);
        Assert.False(v.Ads);
        Assert.False(v.Gem);
    }

    [Fact]
    public void A_lab_bonus_on_the_gem_allowance_shows_and_counts()
    {
        var s = Battle(0, 0, 1);
        // The text takes its two halves from separate fields, so a bonus has to raise both: 1 + 2
        // left and 1 + 2 at most read 3/3.
        s.GemRefreshSkill += 2; // lab card
        s.MaxGemRefreshSkill += 2;
        var v = RerollRules.Buttons(s, new PlayerBattleData());
        Assert.False(v.Ads);
        Assert.True(v.Gem);
        Assert.Equal("3/3", v.GemCount);
    }

    /// <summary>
    /// Tickets are charged when enough are held, otherwise gems. After one reroll the ticket cost
    /// is 2 + 1 = 3, so 2 tickets fall back to 10 + 5 = 15 gems, while 5 tickets pay and read 5/3,
    /// held over cost. A ratio that leaves a fraction charges whole gems: 10 × 1.25 = 12.5 becomes
    /// 12, and the text shows that same 12.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0L, EnumBase.MoneyTypes.Gem, 10L, "10")]
    [InlineData(1f, 1, 0L, EnumBase.MoneyTypes.Gem, 15L, "15")]
    [InlineData(1f, 2, 0L, EnumBase.MoneyTypes.Gem, 20L, "20")]
    [InlineData(1.5f, 0, 0L, EnumBase.MoneyTypes.Gem, 15L, "15")]
    [InlineData(1.25f, 0, 0L, EnumBase.MoneyTypes.Gem, 12L, "12")]
    [InlineData(1f, 0, 2L, EnumBase.MoneyTypes.Reroll, 2L, "2/2")]
    [InlineData(1f, 1, 2L, EnumBase.MoneyTypes.Gem, 15L, "15")]
    [InlineData(1f, 1, 5L, EnumBase.MoneyTypes.Reroll, 3L, "5/3")]
    public void Gem_reroll_price_is_shown_as_charged(float ratio, int taken, long tickets, EnumBase.MoneyTypes money, long amount, string text)
    {
        var s = Battle(0, 0, 5);
        s.RatioGemRefresh = ratio;
        s.NumberRefreshGem = taken;
        Assert.Equal(new RerollPrice(money, amount, text), RerollRules.GemPrice(s, Settings, tickets));
    }

    /// <summary>
    /// The second revive needs 1 + 1 = 2 tickets, so a single ticket no longer pays and the price
    /// turns to 30 + 20 = 50 gems. With 10 gems against 30 the price is still returned, only marked
    /// as not affordable.
    /// </summary>
    [Theory]
    [InlineData(0, 1L, 100L, EnumBase.MoneyTypes.Revive, 1L, "1/1", true)]
    [InlineData(1, 1L, 100L, EnumBase.MoneyTypes.Gem, 50L, "50", true)]
    [InlineData(0, 0L, 10L, EnumBase.MoneyTypes.Gem, 30L, "30", false)]
    public void Revive_price_prefers_tickets_and_rises_per_paid_revive(int revived, long tickets, long gems, EnumBase.MoneyTypes money, long amount, string text, bool affordable)
    {
        var s = new StageInfo { RevivedTime = revived };
        // The gem balance is passed as a function; this one ignores its argument and gives the
        // same balance whatever it is asked for.
        var p = ReviveRules.Price(s, Settings, tickets, _ => gems);
        Assert.Equal((money, amount, text, affordable), (p.Money, p.Amount, p.Text, p.Affordable));
    }
}

public class ResultRulesTests
{
    private static MoneyResouces Gold(long q) => new() { Id = (int)EnumBase.MoneyTypes.Gold, Quantity = q };

    [Fact]
    public void Picked_up_gold_and_gold_gain_raise_the_first_gold_entry_and_the_gift_doubles_it()
    {
        // Picked-up gold is added before the percentage: (100 + 50) × 1.2 = 180. Adding it
        // afterwards would give 170.
        var rewards = BattleResultRules.ComputeRewards([Gold(100), new ResourceBase { Id = 5, Quantity = 3 }], 50, 20f);
        Assert.Equal(180, rewards[0].Quantity);
        // The bonus is taken before the gift is applied. The gift doubles the entry inside the
        // list to 360, while the bonus keeps its own 180, so the two steps cannot swap places
        // without changing the result.
        var bonus = BattleResultRules.BonusRewards(rewards, ["1"]);
        BattleResultRules.ApplyBoosterGift(rewards, true);
        Assert.Equal(360, rewards[0].Quantity);
        Assert.Equal(180, Assert.Single(bonus!).Quantity);
    }

    [Fact]
    public void Without_gold_anywhere_no_gold_entry_is_made()
    {
        // A 50 % gain with no gold to work on adds no entry. Picked-up gold does add one, even
        // when the reward list is null, as the last check shows with 70.
        var rewards = BattleResultRules.ComputeRewards([new ResourceBase { Id = 5, Quantity = 3 }], 0, 50f);
        Assert.Single(rewards);
        Assert.Equal(3, rewards[0].Quantity);
        Assert.Equal(70, BattleResultRules.ComputeRewards(null, 70, 0f).Single().Quantity);
    }

    [Fact]
    public void The_video_bonus_copies_only_flagged_non_zero_rewards()
    {
        // One reward for each reason to be kept or dropped: gold is not flagged, 5 is flagged and
        // has a quantity, 6 is flagged but zero.
        var rewards = new List<ResourceBase> { Gold(100), new ResourceBase { Id = 5, Quantity = 3 }, new ResourceBase { Id = 6, Quantity = 0 } };
        var bonus = BattleResultRules.BonusRewards(rewards, ["5", "6"])!;
        Assert.Equal(5, Assert.Single(bonus).Id);
        // The bonus entry must be its own object, or a later change to one list would show in the
        // other.
        Assert.NotSame(rewards[1], bonus[0]);
        // Null flags give null and empty flags give an empty list, so a caller has to handle both.
        Assert.Null(BattleResultRules.BonusRewards(rewards, null));
        Assert.Empty(BattleResultRules.BonusRewards(rewards, [])!);
    }

    [Fact]
    public void The_best_time_is_stored_and_only_a_longer_battle_beats_it()
    {
        var battle = new PlayerBattleData();
        // The first time for a stage counts as a record, and 75.6 is stored as 75 whole seconds.
        // The shorter 60 then returns false and leaves the stored value alone.
        Assert.True(BattleResultRules.RecordBestTime(battle, "Stage1", 75.6f));
        Assert.Equal(75, battle.StagePlayTime["Stage1"]);
        Assert.False(BattleResultRules.RecordBestTime(battle, "Stage1", 60f));
        Assert.Equal(75, battle.StagePlayTime["Stage1"]);
    }

    /// <summary>
    /// The rows mark the edges of two runs: index + 18 from 1 to 6, then index + 46 from 7 on.
    /// Index 0 belongs to neither and gives the same key as 20.
    /// </summary>
    [Theory]
    [InlineData(1, EnumBase.CollectionKey.Collection_19)]
    [InlineData(6, EnumBase.CollectionKey.Collection_24)]
    [InlineData(7, EnumBase.CollectionKey.Collection_53)]
    [InlineData(19, EnumBase.CollectionKey.Collection_65)]
    [InlineData(20, EnumBase.CollectionKey.Collection_66)]
    [InlineData(0, EnumBase.CollectionKey.Collection_66)]
    public void Stage_quests_follow_the_stage_index(int index, EnumBase.CollectionKey key) => Assert.Equal(key, BattleResultRules.StageQuest(index));

    /// <summary>
    /// Fractions of a second are cut, not rounded: 3599.5 stays 59:59 instead of becoming an hour.
    /// 3725 is 1 h, 2 min and 5 s, with no leading zero on the hour.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(65.9f, "01:05")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(3725f, "1:02:05")] // hours shown as the battle clock shows them, not folded away
    public void Battle_time_reads_minutes_and_seconds_and_hours_past_an_hour(float t, string text) => Assert.Equal(text, BattleResultRules.FormatTime(t));
}

public class HudRulesTests
{
    /// <summary>
    /// The digits are two for minutes and two for seconds, not the raw number: 610 seconds is 10
    /// min 10 s, hence 1010.
    /// </summary>
    [Theory]
    [InlineData(600, "1000")]
    [InlineData(59, "0059")]
    [InlineData(5, "0005")]
    [InlineData(610, "1010")]
    public void Time_limit_digits(int seconds, string digits) => Assert.Equal(digits, string.Concat(HudRules.TimeDigits(seconds)));

    [Fact]
    public void Goal_lines_skip_none_and_unknown_numbers()
    {
        // Created only for its effect: the engine host has to exist before GoalLines is called.
        _ = new Engine.HeadlessHost();
        // 0 means no goal and 9 has no line; both are dropped, and the remaining numbers keep
        // their order.
        Assert.Equal([2, 4], HudRules.GoalLines([2, 0, 4], "S"));
        Assert.Equal([1, 3], HudRules.GoalLines([1, 9, 3], "S"));
    }

    /// <summary>
    /// Green marks a value that helps the hero and red one that hurts, which is why Cooldown turns
    /// the sign round: −10 is green. Zero is white. Damage is rounded to a whole number, while
    /// MoveSpeed and CritChance keep up to two decimals, and HealthRegen reads as an amount per 5
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(RPGStatType.Damage, 14.64f, "<color=#00FF00>15</color>")]
    [InlineData(RPGStatType.MoveSpeed, 3.25f, "<color=#00FF00>3.25</color>")]
    [InlineData(RPGStatType.Luck, 0f, "<color=#FFFFFF>0%</color>")]
    [InlineData(RPGStatType.Cooldown, -10f, "<color=#00FF00>-10%</color>")]
    [InlineData(RPGStatType.Cooldown, 10f, "<color=#FF0000>10%</color>")]
    [InlineData(RPGStatType.HealthRegen, 4f, "<color=#00FF00>4/5s</color>")]
    [InlineData(RPGStatType.CritChance, -3.333f, "<color=#FF0000>-3.33%</color>")]
    public void Stat_values_are_coloured_texts(RPGStatType type, float value, string text) => Assert.Equal(text, HudRules.StatText(type, value));

    [Fact]
    public void Stat_keys_and_hidden_kinds()
    {
        // ObjectiveSize is an exception with a key of its own; CritChance shows the usual form,
        // the lower-case name after a #.
        Assert.Equal("#projectilesize", HudRules.StatKey(RPGStatType.ObjectiveSize));
        Assert.Equal("#critchance", HudRules.StatKey(RPGStatType.CritChance));
        Assert.All(new[] { RPGStatType.EffectResistance, RPGStatType.DetectRange, RPGStatType.AttackRange, RPGStatType.HealthPerLevel, RPGStatType.DamagePerLevel },
            t => Assert.True(HudRules.IsHiddenStat(t)));
        Assert.False(HudRules.IsHiddenStat(RPGStatType.GoldGain));
    }
}

public class BossChestRulesTests : OfferTables
{
    /// <summary>
    /// xUnit creates the class anew for each case, so the tables are refilled before it runs, after
    /// the base constructor. Weapon1 and Weapon2 have an evolution row and Weapon3 has none, which
    /// the last test relies on.
    /// </summary>
    public BossChestRulesTests()
    {
        DataManager.SpecialSkillRate = new SpecialSkillRateDataCollection
        {
            dataGroups = [new() { skillId = "Weapon1", rate = 20 }, new() { skillId = "Weapon2", rate = 20 }],
        };
        DataManager.SkillBonusRate = new SkillBonusRateDataCollection
        {
            dataGroups =
            [
                new() { skillId = "Weapon1", bonusSpecial = 10, requirePickSelfSpecial = 2 },
                new() { skillId = "Weapon2", bonusSpecial = 10, requirePickSelfSpecial = 0 },
            ],
        };
    }

    /// <summary>
    /// The bonus of 10 is added once per two full levels to the base of 20: level 5 holds two
    /// steps, 20 + 2 × 10 = 40, and level 1 holds none.
    /// </summary>
    [Theory]
    [InlineData(5, 40f)]
    [InlineData(1, 20f)]
    [InlineData(2, 30f)]
    public void Evolution_weight_grows_with_level_steps(int level, float weight)
    {
        var hero = Hero();
        hero.Weapons.Add(new OwnedSkill("Weapon1", level, 6));
        Assert.Equal(weight, Assert.Single(BossChestRules.EvolutionWeights(hero)).rate);
        // The table row must still read 20: if the bonus were written into it, it would pile up
        // with later calls.
        Assert.Equal(20, DataManager.SpecialSkillRate!.GetById("Weapon1")!.rate);
    }

    [Fact]
    public void A_zero_requirement_adds_the_bonus_once_without_dividing()
    {
        var hero = Hero();
        hero.Weapons.Add(new OwnedSkill("Weapon2", 4, 6));
        // A requirement of 0 gives no step length to divide by, so the bonus counts once whatever
        // the level: 20 + 10 = 30 at level 4.
        Assert.Equal(30f, Assert.Single(BossChestRules.EvolutionWeights(hero)).rate);
    }

    [Fact]
    public void Evolved_weapons_are_not_drawn_and_with_none_left_the_chest_shows_gold()
    {
        var hero = Hero();
        hero.Weapons.Add(new OwnedSkill("Weapon1", 3, 3, IsSpecial: true));
        hero.Weapons.Add(new OwnedSkill("Weapon2", 3, 3, IsSpecial: true));
        var plan = BossChestRules.Roll(hero);
        Assert.Null(plan.EvolvedWeaponId);
        Assert.Equal(EnumBase.SkillTypes.Gold, plan.EvolutionCard.Kind);
        // Nothing upgradable either: both bonus rolls give gold.
        Assert.All(plan.BonusCards, c => Assert.Equal(EnumBase.SkillTypes.Gold, c.Kind));
    }

    [Fact]
    public void Bonus_rolls_never_level_an_evolved_weapon_nor_the_one_this_chest_evolves()
    {
        // Weapon1 has room to level, but this chest evolves it; Weapon2 has room too, but is
        // already evolved. That leaves the bonus rolls nothing but gold.
        var hero = Hero();
        hero.Weapons.Add(new OwnedSkill("Weapon1", 2, 5));
        hero.Weapons.Add(new OwnedSkill("Weapon2", 2, 5, IsSpecial: true));
        // The rolls are random, so several seeds are tried to catch a wrong card that a single one
        // could miss.
        for (int seed = 0; seed < 20; seed++)
        {
            Engine.Random.InitState(seed);
            var plan = BossChestRules.Roll(hero);
            Assert.Equal("Weapon1", plan.EvolvedWeaponId);
            Assert.All(plan.BonusCards, c => Assert.Equal(EnumBase.SkillTypes.Gold, c.Kind));
        }
    }

    /// <summary>
    /// The two bonus numbers are levels above the current one, before and after the card. At 4 of 5
    /// the first card goes from +0 to +1 and reaches the maximum, so the second roll must count
    /// that level and turn to gold. At 2 of 5 it goes on from +1 to +2.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 0, 1, EnumBase.SkillTypes.Gold, 0, 0)] // one below max: second roll gives gold
    [InlineData(2, 5, 0, 1, EnumBase.SkillTypes.Weapon, 1, 2)] // two or more below: L→L+1 then L+1→L+2
    public void Rolling_the_same_weapon_twice(int level, int max, int l1, int r1, EnumBase.SkillTypes second, int l2, int r2)
    {
        var hero = Hero();
        // Weapon1 is here to be the evolving weapon, which bars it from the level cards. Weapon3
        // is then the only candidate, so the result does not hang on the random rolls.
        hero.Weapons.Add(new OwnedSkill("Weapon1", 1, 5));
        hero.Weapons.Add(new OwnedSkill("Weapon3", level, max)); // has no evolved form: only it takes level cards
        var plan = BossChestRules.Roll(hero);
        Assert.Equal("Weapon1", plan.EvolvedWeaponId);
        Assert.Equal(new ChestCard(EnumBase.SkillTypes.Weapon, "Weapon3", false, l1, r1), plan.BonusCards[0]);
        Assert.Equal(second, plan.BonusCards[1].Kind);
        Assert.Equal((l2, r2), (plan.BonusCards[1].LeftBonus, plan.BonusCards[1].RightBonus));
    }
}
