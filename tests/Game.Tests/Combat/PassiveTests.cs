/*
 * Picks card passives for the hero of a running battle and checks where their effects land. Some
 * put a modifier on a hero stat, which is compared with the configuration through RowAmount;
 * others publish bonuses, rates and effect tables on BattleManager. Picking an id again raises the
 * level of the passive already held, whether through Hero or BattleUiHero. The last two tests
 * start no battle: they check the description texts and the class registry against the data
 * tables.
 */
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Combat.Passives;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Tests.Combat;

/// <summary>Card passives picked by the hero of a real battle: their modifiers, their run fields and their texts.</summary>
public class PassiveTests : CombatFixture
{
    /// <summary>
    /// Only ids whose passive keeps exactly one entry in StatMods belong here, because the theory
    /// takes its stat type with Assert.Single; an id with two stat lines would fail there.
    /// </summary>
    public static TheoryData<string> StatLinePassives()
    {
        var data = new TheoryData<string>();
        foreach (var n in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 17, 25, 31, 32, 33 }) data.Add("Passive" + n);
        return data;
    }

    /// <summary>
    /// Reads the expected amount from the configuration, so the theory follows a change of balance
    /// without edits. The line counts from 0 and is added to the enum value: 0 selects
    /// stats_values_1. A missing id, level or line makes First throw.
    /// </summary>
    private static float RowAmount(string id, int level, int line)
    {
        var row = DataManager.PassiveData.First(d => d.id == id).dataLevel!.First(l => l.level == level).levelDetail!;
        return row.First(d => d.types == M.stats_values_1 + line).values![1];
    }

    [Theory]
    [MemberData(nameof(StatLinePassives))]
    public void Each_level_up_swaps_the_passives_modifier_for_the_new_levels_never_both(string id)
    {
        StartQuiet();
        var passive = (PassiveBaseController)Hero.CreateOrUpgradePassive(id)!;
        var type = Assert.Single(passive.StatMods.Keys);
        // The passive is already at level 1 here, so its own modifier is filtered out to leave
        // what the hero had without it.
        var before = Mods(type).Where(m => !passive.StatMods.ContainsValue(m)).ToList();
        for (int level = 1; level <= passive.LevelMax; level++)
        {
            // Level 1 came from the first pick above; each later round makes one more pick.
            if (level > 1)
            {
                var old = passive.StatMods[type];
                int atkSpeedEvents = Count("BattleUpdateStats_AtkSpeed", () => BattleUiHero.CreateOrUpgradePassive(id));
                Assert.DoesNotContain(old, Mods(type));
                if (type == RPGStatType.AttackSpeed) Assert.Equal(2, atkSpeedEvents); // the removal and the addition
            }
            Assert.Equal(level, passive.Level);
            // Read again in each round, since an upgrade puts a new modifier object in StatMods.
            var mod = passive.StatMods[type];
            // The dump is what was there before plus exactly this level's modifier.
            Assert.Equal([.. before, mod], Mods(type));
            Assert.Equal(RowAmount(id, level, 0), mod.Value);
            // A health line must be either a flat TotalAdd or a BasePercent modifier, and no other
            // stat may use BasePercent.
            Assert.Equal(type == RPGStatType.Health && mod is not RPGStatModTotalAdd, mod is RPGStatModBasePercent);
        }
        // A pick past the last level changes nothing.
        BattleUiHero.CreateOrUpgradePassive(id);
        Assert.Equal(passive.LevelMax, passive.Level);
        Assert.Single(Mods(type), m => passive.StatMods.ContainsValue(m));
        Assert.Contains(BattleUiHero.Snapshot().Passives, p => p.Id == id && p.Level == passive.LevelMax && p.IsMaxed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Enemy_bonus_passives_take_back_only_what_they_added()
    {
        StartQuiet();
        // A relic took 10 off enemy health before the pick.
        BattleManager.EnemyHealthBonus = -10f;
        // Level 1 adds 8 to both bonuses, so health goes from -10 to -2. Level 2 brings the
        // passive's share to 12, not 8 + 12. Passive16 then adds 8 of its own, and removing
        // Passive15 takes back just its 12: 20 becomes 8 and 10 becomes -2.
        var p15 = Hero.CreateOrUpgradePassive("Passive15")!;
        Assert.Equal((8f, -2f), (BattleManager.EnemySpawnBonus, BattleManager.EnemyHealthBonus));
        Hero.CreateOrUpgradePassive("Passive15");
        Assert.Equal((12f, 2f), (BattleManager.EnemySpawnBonus, BattleManager.EnemyHealthBonus));
        Hero.CreateOrUpgradePassive("Passive16");
        Assert.Equal((20f, 10f), (BattleManager.EnemySpawnBonus, BattleManager.EnemyHealthBonus));
        p15.RemovePassive();
        p15.RemovePassive(); // a second removal has nothing left to take
        Assert.Equal((8f, -2f), (BattleManager.EnemySpawnBonus, BattleManager.EnemyHealthBonus));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Extra_projectiles_skip_the_weapons_on_the_settings_ignore_list()
    {
        StartQuiet();
        var sword = HeroWeapons.Owned["Weapon1"].GetWeaponController();
        var bow = HeroWeapons.CreateOrUpgradeWeapon("Weapon4")!.GetWeaponController();
        // Checks the premise first: the bow's unchanged count below means something only while the
        // settings list Weapon4.
        Assert.Contains("Weapon4", GameSettings.Data.passive23IgnoreWeapon!);
        // Taken before the first pick, as the counts are asked of the weapons again after the
        // bonus changes.
        int swordBase = sword.GetNumberProjectile(), bowBase = bow.GetNumberProjectile();

        var passive = Hero.CreateOrUpgradePassive("Passive23")!;
        Hero.CreateOrUpgradePassive("Passive23");
        Hero.CreateOrUpgradePassive("Passive23"); // level 3: two more
        Assert.Equal(2, BattleManager.Passive23ProjectileBonus);
        Assert.Equal(swordBase + 2, sword.GetNumberProjectile());
        Assert.Equal(bowBase, bow.GetNumberProjectile());

        passive.RemovePassive();
        Assert.Equal(swordBase, sword.GetNumberProjectile());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Chance_passives_publish_their_rates_and_effect_tables_to_the_battle()
    {
        StartQuiet();
        Hero.CreateOrUpgradePassive("Passive18");
        Hero.CreateOrUpgradePassive("Passive22");
        Hero.CreateOrUpgradePassive("Passive24");
        var p28 = (PassiveBaseController)Hero.CreateOrUpgradePassive("Passive28")!;
        Hero.CreateOrUpgradePassive("Passive28");
        var p29 = (PassiveBaseController)Hero.CreateOrUpgradePassive("Passive29")!;
        Assert.True(BattleManager.Passive18Activated && BattleManager.Passive22Activated && BattleManager.Passive24Activated);
        // These three were picked once, so their level 1 rates apply; Passive28 was picked twice
        // and shows its level 2 rate below.
        Assert.Equal((10f, 5f, 10f), (BattleManager.Passive18RateFromPassive, BattleManager.Passive22RateFromPassive, BattleManager.Passive24RateFromPassive));
        Assert.True(BattleManager.Passive28Activated);
        Assert.Equal(15f, BattleManager.Passive28RateFromPassive);
        // The battle holds the passive's own table, rebuilt in place at the upgrade.
        Assert.Same(p28.EffectsBonus, BattleManager.Passive28EffectsBonus);
        Assert.Same(p29.EffectsBonus, BattleManager.Passive29EffectsBonus);
        Assert.True(BattleManager.Passive29EffectsBonus!.ContainsKey(EnumBase.EffectTypes.Lifesteal));
        // The shield and the explosion templates reach the running battle.
        Assert.NotNull(Scene._passive18Explode);
        Assert.NotNull(Scene._passive24Shield);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Dodges_heal_and_critical_hits_stack_attack_speed_for_a_while()
    {
        StartQuiet();
        Hero.CreateOrUpgradePassive("Passive26");
        Hero.CreateOrUpgradePassive("Passive26");
        Hero.CreateOrUpgradePassive("Passive26"); // level 3: 9 % per dodge
        // Hurt first, so that the heal from the dodge has room to show below maximum health.
        Hero.HealthChange(-50f, false, EnumBase.HealChangeTypes.Normal);
        float hurt = Hero.CurrentHealth;
        // A dodge rate of 100 dodges every hit.
        Game.Tests.Battle.BattleFixture.Set(Hero.CharStats!, RPGStatType.DodgeRate, 100f);
        // Applies the changed stat to the hero before the hit. The dodged hit then costs nothing
        // and heals 9 % of maximum health.
        Hero.ApplyData();
        Hero.TakeDamage(Game.Tests.Battle.BattleFixture.Attack(null, 10f));
        Assert.Equal(hurt + Hero.MaxHealth * 9f / 100f, Hero.CurrentHealth, 3);

        Hero.CreateOrUpgradePassive("Passive27"); // +4 % attack speed for 2 s per crit
        float speed = Stat(RPGStatType.AttackSpeed);
        var weapon = Engine.EngineObject.FindObjectsOfType<WeaponBaseController>().First(w => w.Id == "Weapon1");
        float gap = weapon.AttackSpeed;
        // Calls the critical hit's action directly, so the number and timing of crits do not
        // depend on rolls.
        Hero.CritDmgAction!();
        // The bonus is a percent of the weapons' rate: the gap between shots is 4 % shorter.
        Assert.Equal(gap * 0.96f, weapon.AttackSpeed, 4);
        Host.RunFor(1f);
        Hero.CritDmgAction!();
        Assert.Equal(speed + 8f, Stat(RPGStatType.AttackSpeed), 4);
        Assert.Equal(gap * 0.92f, weapon.AttackSpeed, 4);
        // Each crit keeps its own 2 s. The first, at 0 s, has ended by 2.2 s and leaves +4; the
        // second, at 1 s, ends at 3 s, so at 3.2 s the speed is back to its start. A second crit
        // that renewed the first would still show +8 here.
        Host.RunFor(1.2f);
        Assert.Equal(speed + 4f, Stat(RPGStatType.AttackSpeed), 4);
        Host.RunFor(1f);
        Assert.Equal(speed, Stat(RPGStatType.AttackSpeed), 4);
        Assert.Equal(gap, weapon.AttackSpeed, 4);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The text depends on the id and level passed in, not on a passive the hero holds.
    /// </summary>
    [Theory]
    [InlineData("Passive1", 3, "Damage +15%.")]
    [InlineData("Passive4", 2, "Cooldowns -8%.")]
    [InlineData("Passive18", 1, "10% of slain enemies burst, dealing 100% damage around them (2 m).")]
    [InlineData("Passive27", 5, "Each critical hit gives +8% attack speed for 3 s; several critical hits add up.")]
    [InlineData("Passive29", 3, "11% of attacks heal 1.5% of maximum health.")]
    [InlineData("PassiveHero2", 1, "Bow arrows have a 5% chance to be special, dealing +50% damage; the chance rises 5% every 2 levels, up to 40%.")]
    [InlineData("PassiveHero6", 1, "Every 50 kills: damage +2% and health +2%, until +20%.")]
    [InlineData("PassiveHero10", 1, "Damage +10% and health +10%.")]
    public void Descriptions_carry_the_numbers_of_the_level_shown(string id, int level, string text)
    {
        Assert.Equal(text, PassiveManager.GetPassiveInfor(id, level));
    }

    [Fact]
    public void Every_passive_row_has_its_class_and_a_complete_text_at_every_level()
    {
        var ids = DataManager.PassiveDetails!.dataGroups!.Select(d => d.id!).ToList();
        // Counts 29 card passives and 12 hero passives, so adding a row means changing this number
        // as well as registering its class.
        Assert.Equal(29 + 12, ids.Count);
        // Both sides are sorted, so only the ids count and not their sequence; a row without a
        // class, or a class without a row, fails.
        Assert.Equal(ids.Order(), PassiveManager.ClassNames.Order());
        foreach (var id in ids)
        {
            int max = DataManager.PassiveData.First(d => d.id == id).dataLevel!.Length;
            for (int level = 1; level <= max; level++)
            {
                string text = PassiveManager.GetPassiveInfor(id, level);
                // A brace left in the text means a placeholder was not filled with its number.
                Assert.False(text.Contains('{') || text.StartsWith("err", StringComparison.Ordinal) || text.Length == 0, $"{id} level {level}: \"{text}\"");
            }
        }
        // No reflection: an id without a registered class makes nothing.
        Assert.Null(ClassRegistries.Passives.Create("Passive14"));
    }
}
