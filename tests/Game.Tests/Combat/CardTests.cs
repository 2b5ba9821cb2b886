/*
 * Checks what risky cards and lab cards do to the hero's stats, the stage, weapon blades and the
 * card texts. Risky cards are picked during a running battle, where repeated picks build up on one
 * card object. Lab cards are either stored as levels in PlayerData before StartQuiet, whose battle
 * start applies them, or created through LabCardManager and examined alone. The fixture's helpers
 * read stats and modifiers, and a value taken before a card acts serves as the baseline. Several
 * expected numbers are worked out from the card data, so they follow changes to it.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Cards;
using Game.Bus.Combat.Projectiles;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Combat;

/// <summary>Risky cards stacking per pick and lab cards scaling with their level, on the hero of a real battle.</summary>
public class CardTests : CombatFixture
{
    [Fact]
    public void Every_pick_of_a_risky_card_stacks_its_whole_package_once_more()
    {
        StartQuiet();
        // Taken before the first pick, so the later checks are relative to the hero's own damage.
        float damage = Stat(RPGStatType.Damage);
        int damageMods = Mods(RPGStatType.Damage).Count;
        for (int i = 0; i < 3; i++) BattleUiHero.ApplyRiskyCard("RiskyCard2"); // damage +20 %, health -10 %
        var card = (RiskyCardBaseController)Hero.riskyCards["RiskyCard2"];
        Assert.Equal(3, card.ActiveTimes);
        Assert.Equal(3, BattleUiHero.Snapshot().RiskyCards["RiskyCard2"]);
        // One modifier per stat, standing at three times its amount: never one per pick.
        Assert.Equal(damageMods + 1, Mods(RPGStatType.Damage).Count);
        // Three picks of 20 make 60, and three of -10 make -30, each held by a single modifier.
        Assert.Contains(("RPGStatModTotalPercent", 60f), Dump(RPGStatType.Damage));
        Assert.Contains(("RPGStatModTotalPercent", -30f), Dump(RPGStatType.Health));
        // The picks add up before they are applied: 1 + 0.60 = 1.6. Three separate 20 % steps
        // would multiply to 1.728.
        Assert.Equal(damage * 1.6f, Stat(RPGStatType.Damage), 3);
        // The text shows the per-pick amounts, whatever the picks.
        Assert.Equal("Damage +20%, maximum health -10%.", RiskyCardManager.GetRiskyCardInfor("RiskyCard2"));

        // One removal takes back all three picks and the count with them, so the next pick stands
        // at 20 and not at 80.
        card.RemoveCard();
        Assert.Equal(damage, Stat(RPGStatType.Damage), 3);
        BattleUiHero.ApplyRiskyCard("RiskyCard2");
        Assert.Contains(("RPGStatModTotalPercent", 20f), Dump(RPGStatType.Damage));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Risky_side_effects_gold_stand_still_damage_and_attack_speed_count_per_pick()
    {
        StartQuiet();
        int gold = Stage.GoldBonus;
        Hero.ApplyRiskyCard("RiskyCard1");
        Hero.ApplyRiskyCard("RiskyCard1");
        // Each pick adds 100 gold bonus to the stage and takes 10 from health, so two picks give
        // 200 and -20.
        Assert.Equal(gold + 200, Stage.GoldBonus);
        Assert.Contains(("RPGStatModTotalAdd", -20f), Dump(RPGStatType.Health));

        float still = Hero.DamageBonusWhenStopMoving;
        Hero.ApplyRiskyCard("RiskyCard15");
        Hero.ApplyRiskyCard("RiskyCard15");
        // 15 per pick, added to whatever bonus the hero had before.
        Assert.Equal(still + 30f, Hero.DamageBonusWhenStopMoving);
        // Standing still, the next projectile carries the bonus.
        HeroWeapons.Owned["Weapon1"].GetWeaponController().CalculatorDamageMoving();
        Assert.Equal(still + 30f, Hero.TopMovingBonusDmg.Value);
        Hero.riskyCards["RiskyCard15"].RemoveCard();
        Assert.Equal(still, Hero.DamageBonusWhenStopMoving);

        Hero.ApplyRiskyCard("RiskyCard17");
        Assert.Equal(20f, StageHooks.HeroDamageBonusToBoss());

        // Attack speed: the card's own event at every pick, and the hero's when the modifier is first given.
        Assert.Equal(2, Count("BattleUpdateStats_AtkSpeed", () => Hero.ApplyRiskyCard("RiskyCard3")));
        // The modifier already stands from the first pick and only its amount grows, so the hero's
        // own event stays silent and one is left.
        Assert.Equal(1, Count("BattleUpdateStats_AtkSpeed", () => Hero.ApplyRiskyCard("RiskyCard3")));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Eleven cards at two levels give 22 cases. Level 1 shows the plain amount from the data and
    /// level 3 shows that it is multiplied. A card listed here must have exactly one stat modifier,
    /// or the Assert.Single in the test fails.
    /// </summary>
    public static TheoryData<string, int> StatCards()
    {
        var data = new TheoryData<string, int>();
        foreach (var n in new[] { 1, 2, 4, 5, 7, 12, 17, 18, 19, 20, 25 })
            foreach (var level in new[] { 1, 3 }) data.Add("LabCard" + n, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(StatCards))]
    public void A_lab_cards_stat_lines_scale_with_its_level(string id, int level)
    {
        var row = DataManager.LabCardData.First(r => r.id == id).details!;
        var stat = (RPGStatType)(int)row.First(d => d.types == EnumBase.MechanicTypes.stats).values![0];
        // The first number picks the kind of modifier, the second is the amount per level: an
        // amount of 5 would become 15 at level 3.
        var v = row.First(d => d.types == EnumBase.MechanicTypes.stats_values_1).values!;
        var card = LabCardManager.CreateLabCardClass(id, level)!;
        // No battle runs here, so the test builds the card's modifiers itself before reading them.
        card.InitStats();
        var mod = Assert.Single(card.GetStatMods()!);
        Assert.Equal(stat, mod.Key);
        Assert.Equal(v[1] * level, mod.Value.Value);
        // A kind of 1 is a flat addition. Any other value is a percentage, taken from the base for
        // health and from the total for the remaining stats.
        string kind = v[0] == 1f ? "RPGStatModTotalAdd" : stat == RPGStatType.Health ? "RPGStatModBasePercent" : "RPGStatModTotalPercent";
        Assert.Equal(kind, mod.Value.GetType().Name);
        // Stat cards show their scaled numbers; the stat line text follows.
        Assert.Equal([v[1] * level], card.MainParams!);
        Assert.NotEmpty(LabCardManager.GetLocalizeStatBonus(card));
    }

    [Theory]
    [InlineData("LabCard21", RPGStatType.Health, RPGStatType.Damage)]
    [InlineData("LabCard26", RPGStatType.Damage, RPGStatType.Health)]
    public void Level_step_cards_raise_their_own_stat_every_few_hero_levels(string id, RPGStatType stepped, RPGStatType other)
    {
        // Stored before StartQuiet, because the battle applies the lab cards as it starts.
        PlayerData.LabData.LabItems[id] = 2;
        StartQuiet();
        var steps = Mods(stepped).OfType<RPGStatModBaseAdd>().ToList();
        // The two cards mirror each other, so this catches one that raises the wrong stat.
        Assert.Empty(Mods(other).OfType<RPGStatModBaseAdd>());
        var step = Assert.Single(steps);
        var cv = DataManager.LabCardData.First(r => r.id == id).details!.First(d => d.types == EnumBase.MechanicTypes.custom_values_1).values!;
        // The 2 is the card level stored above, and the cast drops any fraction of the product.
        // With 1 per card level a step is worth 2, and the values seen below would be 2, 2, 2, 4,
        // 6.
        float perStep = (int)(cv[0] * 2);
        var seen = new List<float>();
        foreach (var level in new[] { 5, 6, 9, 10, 15 })
        {
            LevelTo(level);
            // Reads the same modifier object after each level, which proves the card changes its
            // amount in place and adds no new modifier.
            seen.Add(step.Value);
        }
        // A step counts at each full five hero levels: 5, 6 and 9 hold one, 10 holds two and 15
        // holds three.
        Assert.Equal([perStep, perStep, perStep, 2 * perStep, 3 * perStep], seen);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Lab_card_battle_effects_reach_the_hero_the_stage_and_the_run()
    {
        PlayerData.LabData.LabItems["LabCard8"] = 2;   // +2 revives
        PlayerData.LabData.LabItems["LabCard14"] = 10; // slow capped at 40
        PlayerData.LabData.LabItems["LabCard23"] = 1;
        PlayerData.LabData.LabItems["LabCard24"] = 0;  // level 0 counts as 1
        PlayerData.LabData.LabItems["LabCard27"] = 3;
        PlayerData.LabData.LabItems["LabCard404"] = 1; // no such card: a toast, the others still work
        // Read from the settings so the check below tests only the two revives the card adds.
        int revives = GameSettings.Data.battleReviveNumberPerStage;
        StartQuiet();
        Assert.Equal(revives + 2, Stage.ReviveRemaining);
        Assert.True(Hero.IsHaveLabCard14);
        // Level 10 at 10 % each would slow by 100 %, but the slow stops at 40. The damage bonus
        // has no such limit here and reaches the full 100.
        Assert.Equal((40f, 100f), (Hero.Projectile12SlowValue, Hero.Projectile12DamageValue));
        Assert.Equal(10f, BattleManager.SlowEffectBonus);
        Assert.Equal((30f, 1), (BattleManager.CubeBoxQuantityBonus, BattleManager.HitToBreakCubeBoxBonus));
        Assert.Contains(Game.Bus.Shell.GameSystems.ToastLog, t => t.EndsWith(": LabCard404", StringComparison.Ordinal));
        // Errors are expected for the unknown card, so each one must name it; an error from any
        // other card fails the test.
        Assert.All(Errors, e => Assert.Contains("LabCard404", e, StringComparison.Ordinal));
    }

    /// <summary>An enemy shot of speed 5 (never fired, so it stays put), its body on the spot where a blade's body is now.</summary>
    private static EnemyAttackController EnemyShotOn(ProjectileWeapon12 blade)
    {
        // The tag and layer mark the object as an enemy attack for the blade's collision handling.
        var go = new GameObject("EnemyShot") { tag = AttackBaseController.EnemyTag, layer = (int)EnumBase.Layers.Attack };
        // Kinematic, so gravity and contacts leave it where the test puts it while its trigger
        // still meets the blade.
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>().isTrigger = true;
        var shot = go.AddComponent<EnemyAttackController>();
        shot.SetMoveSpeed(5f);
        go.transform.position = BladeSpot(blade);
        return shot;
    }

    /// <summary>
    /// The collider sits off the blade's origin, so its offset is turned into a world position. The
    /// blade moves, so the spot is worked out anew right before each placement.
    /// </summary>
    private static System.Numerics.Vector3 BladeSpot(ProjectileWeapon12 blade) =>
        blade.transform.TransformPoint(new System.Numerics.Vector3(blade.GetComponent<CircleCollider2D>()!.offset, 0f));

    [Fact]
    public void Lab_card_14_gives_weapon_12s_blades_their_bonus_damage_and_slows_each_enemy_shot_once()
    {
        PlayerData.LabData.LabItems["LabCard14"] = 2; // per level: slow 10 % (at most 40 %), damage +10 %
        StartQuiet();
        HeroWeapons.CreateOrUpgradeWeapon("Weapon12");
        // The blades do not exist as soon as the weapon is given; the wait allows up to 200 frames
        // for the first.
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectsOfType<ProjectileWeapon12>().Length > 0, 200));
        var blade = EngineObject.FindObjectsOfType<ProjectileWeapon12>()[0];
        var damage = (IStatModifiable)blade.AttackData.AttackStats!.GetStat(RPGStatType.Damage)!;
        // Two levels at 10 % give 20, found on the blade's own attack stats.
        Assert.Contains(damage.GetStatModifiers(), m => m is RPGStatModTotalPercent { Value: 20f });

        // Touched: slowed by 20 %. Touched again while it stays out: not again.
        var shot = EnemyShotOn(blade);
        Host.Step(2);
        // 5 less 20 % is 4.
        Assert.Equal(4f, shot.GetMoveSpeed(), 3);
        // Far enough to end the contact, so putting the shot back is a new touch and not the old
        // one going on.
        shot.transform.position = new System.Numerics.Vector3(50f, 50f, 0f);
        Host.Step(2);
        shot.transform.position = BladeSpot(blade);
        Host.Step(2);
        Assert.Equal(4f, shot.GetMoveSpeed(), 3);

        // Put away and used again, it can be slowed once more.
        shot.gameObject.SetActive(false);
        // Switching off and on clears the mark of having been slowed but not the speed, so the
        // next touch works on 4 and leaves 4 × 0.8 = 3.2.
        shot.gameObject.SetActive(true);
        shot.transform.position = BladeSpot(blade);
        Host.Step(2);
        Assert.Equal(3.2f, shot.GetMoveSpeed(), 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Slow_cards_read_a_stored_bonus_back_capped_before_adding()
    {
        StartQuiet();
        // Deliberately above the cap: the card reads 90 here, not 95, and adds its 5 to that.
        BattleManager.SlowEffectBonus = 95f;
        var card = LabCardManager.CreateLabCardClass("LabCard23", 1)!;
        card.Active();
        Assert.Equal(90f, BattleManager.SlowEffectBonus); // 90 + 5, read back at most 90
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_lab_and_risky_card_has_its_class_and_a_complete_text()
    {
        var labIds = DataManager.LabCardData.Select(r => r.id!).ToList();
        // The counts are fixed by hand, so adding or removing a card in the data means updating
        // them here.
        Assert.Equal(25, labIds.Count);
        // Comparing both sorted lists catches a data row without a class as well as a class
        // without a row.
        Assert.Equal(labIds.Order(), LabCardManager.ClassNames.Order());
        var lab = DataManager.SearchingLab!;
        foreach (var id in labIds)
        {
            var card = LabCardManager.CreateLabCardClass(id, 2)!;
            string key = lab.GetById(id).description!;
            string text = LabCardManager.GetLocalizeCustomParams(key, card);
            // A brace left in the text means a placeholder was not filled from the card's values.
            Assert.False(text.Length == 0 || text.Contains('{'), $"{id}: \"{text}\"");
        }
        var riskyIds = DataManager.RiskyCards!.dataGroups!.Select(r => r.id!).ToList();
        Assert.Equal(18, riskyIds.Count);
        Assert.Equal(riskyIds.Order(), RiskyCardManager.ClassNames.Order());
        foreach (var id in riskyIds)
        {
            string text = RiskyCardManager.GetRiskyCardInfor(id);
            // A text starting with "err" also counts as a failure, since it is neither empty nor
            // left with a brace.
            Assert.False(text.Length == 0 || text.Contains('{') || text.StartsWith("err", StringComparison.Ordinal), $"{id}: \"{text}\"");
        }
        // The card is created at level 3 yet the text says 1, because this description gives the
        // amount per card level.
        Assert.Equal("In battle, damage rises by 1 every 5 hero levels, per card level.",
            LabCardManager.GetLocalizeCustomParams("#labcard26_desc", LabCardManager.CreateLabCardClass("LabCard26", 3)!));
        // A fraction of the data shown as a percent.
        Assert.Equal("Revives +1 per battle; each revive paid in gems costs 50% of the base price more. Both per card level.",
            LabCardManager.GetLocalizeCustomParams("#labcard8_desc", LabCardManager.CreateLabCardClass("LabCard8", 1)!));
    }
}
