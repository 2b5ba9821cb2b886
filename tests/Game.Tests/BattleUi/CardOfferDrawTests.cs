/*
 * Checks how skill cards are drawn for an offer: which skills enter the pool, how their rates are
 * raised, and how many cards a hand gets. A test changes the static DataManager and PlayerData
 * tables where it needs to, describes a hero, and gets a ready draw from Loaded; only then does it
 * deal hands or read the pool and buckets. The table changes must come before Loaded, because the
 * rates are built at loading. Random shares are checked as ranges over many deals, the other rules
 * on the hands themselves.
 */
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.BattleUi;

public class CardOfferDrawTests : OfferTables
{
    /// <summary>
    /// The share checks depend on this count. At 4000 deals a share of 0.75 has a standard error of
    /// about 0.007, well inside the allowed ±0.03; far fewer deals would make the tests fail by
    /// chance.
    /// </summary>
    private const int Deals = 4000;

    [Fact]
    public void Skill_weights_and_band_rates_shape_the_deal()
    {
        // Kind: band A (weapons, rate 30) against band B (passives, rate 10) → weapons first in 3 of 4 hands.
        // Skill: 10 : 30 : 60 among the weapons of band A.
        SetBands(Band(1, 10, 30f, ("Weapon1", 10), ("Weapon2", 30), ("Weapon3", 60)), Band(1, 10, 10f, ("Passive1", 1)));
        // Risky cards are switched off so that they cannot take the first place and shift the 3 to
        // 1 split between the bands.
        var draw = Loaded(Hero(risky: false));
        var firstKinds = new Dictionary<EnumBase.SkillTypes, int>();
        var firstWeapon = new Dictionary<string, int>();
        for (int i = 0; i < Deals; i++)
        {
            var hand = draw.FillMechanicNew();
            // Only the first card shows the plain weights. Later cards are drawn without the
            // skills already in the hand, which shifts their shares.
            var first = hand[0];
            firstKinds[first.Kind] = firstKinds.GetValueOrDefault(first.Kind) + 1;
            if (first.Kind == EnumBase.SkillTypes.Weapon) firstWeapon[first.Id] = firstWeapon.GetValueOrDefault(first.Id) + 1;
        }
        Assert.InRange(firstKinds[EnumBase.SkillTypes.Weapon] / (double)Deals, 0.72, 0.78);
        // Weapon shares are taken over the hands that began with a weapon, about 3000 of the 4000,
        // not over all deals.
        int weapons = firstWeapon.Values.Sum();
        Assert.InRange(firstWeapon["Weapon1"] / (double)weapons, 0.08, 0.12);
        Assert.InRange(firstWeapon["Weapon2"] / (double)weapons, 0.27, 0.33);
        Assert.InRange(firstWeapon["Weapon3"] / (double)weapons, 0.57, 0.63);
    }

    /// <summary>
    /// Zero and negative luck never give a fourth card, and 99 gives one at every deal, which other
    /// tests use to force hands of four. Luck 10 must land between 360 and 520 of the 4000 hands.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0, 0.0)]
    [InlineData(-5f, 0.0, 0.0)]
    [InlineData(10f, 0.09, 0.13)]
    [InlineData(99f, 1.0, 1.0)]
    public void Luck_rolls_the_fourth_card_at_every_deal(float luck, double low, double high)
    {
        var draw = Loaded(Hero(luck));
        int four = 0;
        for (int i = 0; i < Deals; i++)
        {
            var hand = draw.FillMechanicNew();
            // NumberSlot holds the size rolled for the latest deal, so it is compared inside the
            // loop. The two agree here because there are enough candidates to fill the hand.
            Assert.Equal(draw.NumberSlot, hand.Count);
            if (hand.Count == 4) four++;
        }
        Assert.InRange(four / (double)Deals, low, high);
    }

    [Fact]
    public void A_hand_never_repeats_a_skill_and_holds_one_face_down_risky_card_at_most()
    {
        // Hands of four put the most strain on the no-repeat rule.
        var draw = Loaded(Hero(luck: 99f));
        bool sawRisky = false;
        for (int i = 0; i < 500; i++)
        {
            var hand = draw.FillMechanicNew();
            Assert.True(hand.Count(c => c.IsFaceDownRisky) <= 1);
            // A risky card in the hand has to be face down; an open one would also slip past the
            // count above.
            Assert.All(hand.Where(c => c.Kind == EnumBase.SkillTypes.RiskyCard), c => Assert.True(c.IsFaceDownRisky));
            var ids = hand.Where(c => !c.IsFaceDownRisky).Select(c => c.Id).ToList();
            Assert.Equal(ids.Count, ids.Distinct().Count());
            sawRisky |= hand.Any(c => c.IsFaceDownRisky);
        }
        // Without this the limit of one risky card would pass even if none had ever been dealt.
        Assert.True(sawRisky);
    }

    [Fact]
    public void A_locked_risky_feature_keeps_risky_cards_out_of_every_hand()
    {
        var draw = Loaded(Hero(luck: 99f, risky: false));
        for (int i = 0; i < 500; i++) Assert.DoesNotContain(draw.FillMechanicNew(), c => c.Kind == EnumBase.SkillTypes.RiskyCard);
    }

    [Fact]
    public void Full_slots_offer_only_owned_skills_and_maxed_skills_never()
    {
        // All slots are taken, so new skills are shut out. Of the owned ones, Weapon1 and Passive3
        // are below their maximum and Weapon2 is at 5 of 5.
        var hero = Hero(luck: 99f, risky: false);
        hero.MaxWeaponSlot = 2;
        hero.Weapons.Add(new OwnedSkill("Weapon1", 2, 5));
        hero.Weapons.Add(new OwnedSkill("Weapon2", 5, 5)); // maxed
        hero.MaxPassiveSlot = 1;
        hero.Passives.Add(new OwnedSkill("Passive3", 1, 5));
        var draw = Loaded(hero);
        var offered = new HashSet<string>();
        for (int i = 0; i < 300; i++)
            foreach (var c in draw.FillMechanicNew()) offered.Add(c.Id);
        Assert.Equal(["Passive3", "Weapon1"], offered.Order());
        // Checks the pool itself, so Weapon2's absence does not rest on the luck of 300 deals.
        Assert.DoesNotContain("Weapon2", draw.BuildPool());
    }

    [Fact]
    public void With_nothing_left_to_give_the_hand_is_dealt_short_instead_of_looping()
    {
        // Luck asks for four cards where only two can be given. A draw that kept trying until the
        // hand was full would never return, so a break here may show as a hanging test.
        var hero = Hero(luck: 99f);
        hero.MaxWeaponSlot = 1;
        hero.Weapons.Add(new OwnedSkill("Weapon1", 1, 5));
        hero.MaxPassiveSlot = 0;
        var draw = Loaded(hero);
        var hand = draw.FillMechanicNew();
        // One weapon upgrade and the face-down risky card; the other two places have no candidate.
        Assert.Equal(2, hand.Count);
        Assert.Contains(new OfferCard(EnumBase.SkillTypes.Weapon, "Weapon1"), hand);
        Assert.Contains(hand, c => c.IsFaceDownRisky);
    }

    /// <summary>
    /// The first case has a row only for another stage; the second has the stage's row, but its one
    /// band starts at level 5. Neither throws: the hand is empty and ConfigFault is set.
    /// </summary>
    [Theory]
    [InlineData("no-row")]
    [InlineData("no-band")]
    public void An_offer_without_a_usable_stage_row_deals_an_empty_hand(string fault)
    {
        if (fault == "no-row") DataManager.StageSkillRate = [new StageSkillRateDataModel { stageId = "Other", levels = [Band(1, 9, 1f, ("Weapon1", 1))] }];
        else SetBands(Band(5, 9, 1f, ("Weapon1", 1)));
        var draw = Loaded(Hero());
        Assert.Empty(draw.FillMechanicNew());
        Assert.NotNull(draw.ConfigFault);
    }

    [Fact]
    public void Rates_gain_self_luck_and_group_bonuses()
    {
        // All four skills start from 10, so whatever lies above that in the final rates comes from
        // the bonus tables.
        SetBands(Band(1, 9, 1f, ("Weapon1", 10), ("Weapon2", 10), ("Weapon3", 10), ("Passive1", 10)));
        DataManager.SkillBonusRate = new SkillBonusRateDataCollection
        {
            dataGroups =
            [
                // Owned at level 2, needs 3: no self bonus; gives group 1 +4 at level ≥ 2.
                new SkillBonusRateDataModel { skillId = "Weapon1", bonusSelf = 100, requiredPickSelf = 3, luckBonus = 1, groupDetails = [new() { bonusGroupId = 1, bonusGroupValue = 4, requirePickGroup = 2 }] },
                // Not owned, needs nothing: the self bonus always applies.
                new SkillBonusRateDataModel { skillId = "Weapon2", bonusSelf = 7, requiredPickSelf = 0 },
                // Owned at level 2, needs 2: self bonus; its group entry needs level 3: none.
                new SkillBonusRateDataModel { skillId = "Passive1", bonusSelf = 5, requiredPickSelf = 2, groupDetails = [new() { bonusGroupId = 2, bonusGroupValue = 50, requirePickGroup = 3 }] },
            ],
        };
        // Weapon1 is a member of the group it gives to, so its +4 raises its own rate as well as
        // Weapon3's.
        DataManager.SkillGroup = new SkillGroupDataCollection
        {
            dataGroups =
            [
                new SkillGroupDataModel { groupId = 1, details = [new() { skillId = "Weapon1" }, new() { skillId = "Weapon3" }] },
                new SkillGroupDataModel { groupId = 2, details = [new() { skillId = "Weapon3" }] },
            ],
        };
        // The hero's own bonus gives group 2 its +3 with no level to reach, unlike the +50 from
        // Passive1, which is held back at level 2 of 3.
        DataManager.HeroBonusSkillRate = new HeroBonusSkillRateDataCollection
        {
            dataGroups = [new HeroBonusSkillRateDataModel { heroId = "0", details = [new() { bonusGroupId = 2, bonusGroupValue = 3 }] }],
        };
        var hero = Hero(luck: 2f);
        hero.Weapons.Add(new OwnedSkill("Weapon1", 2, 5));
        hero.Passives.Add(new OwnedSkill("Passive1", 2, 5));
        var draw = Loaded(hero);

        // ToDictionary throws on a repeated key, so this also checks that a skill sits in one
        // bucket only.
        var rates = draw.Buckets.SelectMany(b => b.SkillList).ToDictionary(e => e.skillId!, e => e.rate);
        // Weapon1 gets 10 + 2 × 1 + 4 = 16: luck 2 times its luck bonus counts although its self
        // bonus of 100 is not reached.
        Assert.Equal(10 + 2 * 1 + 4, rates["Weapon1"]);
        Assert.Equal(10 + 7, rates["Weapon2"]);
        // Weapon3 has no bonus row; its 17 comes from the groups alone, +4 through Weapon1 and +3
        // through the hero.
        Assert.Equal(10 + 4 + 3, rates["Weapon3"]);
        Assert.Equal(10 + 5, rates["Passive1"]);
        // The tables themselves are untouched.
        Assert.Equal(10, DataManager.StageSkillRate[0].levels![0].levelDetails![0].rate);
    }

    /// <summary>
    /// Only heroes priced in Cash keep their weapon to themselves. With hero 3 selected, Weapon4 is
    /// open to its owner and Weapon2 of hero 1 is not, while the weapons of the free hero and the
    /// Gem hero stay in the pool.
    /// </summary>
    [Fact]
    public void Signature_weapons_of_bought_heroes_stay_with_their_hero()
    {
        DataManager.HeroesData = new HeroesDataCollection
        {
            dataGroups =
            [
                new HeroesDataModel { id = "0", isActive = true, moneyType = EnumBase.MoneyTypes.None, defaultWeapons = ["Weapon1"] },
                new HeroesDataModel { id = "1", isActive = true, moneyType = EnumBase.MoneyTypes.Cash, defaultWeapons = ["Weapon2"] },
                new HeroesDataModel { id = "2", isActive = true, moneyType = EnumBase.MoneyTypes.Gem, defaultWeapons = ["Weapon3"] },
                new HeroesDataModel { id = "3", isActive = true, moneyType = EnumBase.MoneyTypes.Cash, defaultWeapons = ["Weapon4"] },
            ],
        };
        PlayerData.BattleData.HeroIdSelected = "3";
        var pool = Loaded(Hero()).BuildPool();
        Assert.Contains("Weapon1", pool);
        Assert.DoesNotContain("Weapon2", pool);
        Assert.Contains("Weapon3", pool);
        Assert.Contains("Weapon4", pool);
    }

    [Fact]
    public void Owned_and_unlocked_skills_join_the_pool_once()
    {
        // Only Weapon1 is in the pool by its table row; the other three need another way in.
        // Weapon2 gets in by being owned in battle and Weapon3 by its held item 7.
        DataManager.WeaponDetails = new WeaponDetailsCollection { dataGroups = [W("Weapon1"), W("Weapon2", inPool: false), W("Weapon3", inPool: false), W("Weapon4", inPool: false)] };
        DataManager.SkillItemMapping = new SkillItemMappingCollection { dataGroups = [new() { id = "Weapon3", itemId = 7 }, new() { id = "Weapon4", itemId = 8 }] };
        PlayerData.InventoryData.Items[7] = 1;
        // Weapon1 now qualifies twice, by its row and as an owned skill, yet must appear once, or
        // it would be listed double.
        PlayerData.InventoryData.SkillIdOwned.Add("Weapon1");
        var hero = Hero();
        hero.Weapons.Add(new OwnedSkill("Weapon2", 1, 5)); // out of the pool tables, owned below max: stays
        var pool = Loaded(hero).BuildPool();
        Assert.Equal(1, pool.Count(id => id == "Weapon1"));
        Assert.Contains("Weapon2", pool);
        Assert.Contains("Weapon3", pool);
        Assert.DoesNotContain("Weapon4", pool); // item not held
    }

    [Fact]
    public void The_risky_phase_deals_each_card_once_until_the_weights_are_rebuilt()
    {
        var hero = Hero(luck: 99f);
        var draw = Loaded(hero);
        // Dealing the first hand sets NumberSlot to 4. The phase still returns two cards, since
        // only two risky cards exist, and the face-down card in that hand uses up neither.
        draw.FillMechanicNew();
        Assert.Equal(4, draw.NumberSlot);
        var phase = draw.FillRiskyCardPhase2();
        Assert.Equal(["Risky1", "Risky2"], phase.Select(c => c.Id).Order());
        Assert.Empty(draw.FillRiskyCardPhase2());
        // Loading the groups again makes the dealt risky cards available once more; without it the
        // phase stays empty.
        draw.LoadSkillGroup(hero);
        Assert.Equal(2, draw.FillRiskyCardPhase2().Count);
    }

    [Fact]
    public void A_seeded_run_deals_the_same_hands_and_rerolls_deal_new_ones()
    {
        List<string> Run()
        {
            // The seed is set before Loaded, so loading and dealing both start from the same
            // random state in the two runs.
            Random.InitState(77);
            var draw = Loaded(Hero(luck: 30f));
            // One draw deals all twenty hands, as rerolls do, and kind and id are kept in dealt
            // order, so a changed order counts as a difference too.
            return Enumerable.Range(0, 20).Select(_ => string.Join(",", draw.FillMechanicNew().Select(c => c.Kind + ":" + c.Id))).ToList();
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Some hands may repeat by chance, so more than 10 different ones out of 20 is enough to
        // show that a reroll draws afresh.
        Assert.True(first.Distinct().Count() > 10);
    }
}
