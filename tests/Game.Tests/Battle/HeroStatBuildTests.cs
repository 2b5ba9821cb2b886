/*
 * Checks how CharacterManager composes a hero's stats from layers: base values, bought upgrades,
 * owned relics, the growth fund bonus and lab cards. Each composing test fills the static tables
 * and player data, calls InitBattleStat and, where needed, InitViewStats, then reads the result
 * through StatManager. The battle and view compositions are separate, and several tests pin what
 * belongs to just one of them. The last two tests cover the check on base stats and the formula
 * for a fighter's power band.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using static Game.Tests.Battle.BattleFixture;

namespace Game.Tests.Battle;

public class HeroStatBuildTests : BattleRulesFixture
{
    /// <summary>
    /// A lab card with a single flat modifier. GetStatMods returns null until InitStats has run, so
    /// whoever builds the card must initialise it before reading it.
    /// </summary>
    private sealed class StatCard(RPGStatType type, float value) : ILabCardBase
    {
        private Dictionary<RPGStatType, RPGStatModifier>? _mods;
        public void InitStats() => _mods = new() { [type] = new RPGStatModBaseAdd(value) };
        public Dictionary<RPGStatType, RPGStatModifier>? GetStatMods() => _mods;
    }

    /// <summary>
    /// Callers list just the stats they care about. Stats has to fill in the remaining kinds,
    /// because SetPlayerStatBase throws when one is missing.
    /// </summary>
    private static void Base(params (RPGStatType, float)[] values) => StatManager.SetPlayerStatBase(Stats(values));

    /// <summary>
    /// Replaces the whole upgrade table. A row's statsValue holds the kind first and the value per
    /// level second. Level 0 writes no entry to the player's data, which is how an unbought upgrade
    /// is represented.
    /// </summary>
    private static void Upgrades(params (string Id, RPGStatType Stat, float Kind, float PerLevel, int Level)[] rows)
    {
        DataManager.UpgradeData = new UpgradeDataCollection
        {
            dataGroups = rows.Select(r => new UpgradeModel { id = r.Id, stats = r.Stat, statsValue = [r.Kind, r.PerLevel], isActive = true }).ToArray(),
        };
        foreach (var r in rows) if (r.Level > 0) PlayerData.UpgradeData.Upgrades[r.Id] = r.Level;
    }

    private static void NoRelics() => DataManager.RelicUpgrade = new RelicUpgradeCollection { dataGroups = [] };

    [Fact]
    public void Without_layers_the_battle_stats_are_the_heros_values_clamped_with_full_health()
    {
        Reset();
        StatConfigs.InitStatLimit([new Game.Core.StatLimitModel(RPGStatType.CritChance, 0f, 50f)]);
        // A crit chance of 80 goes in above the limit of 50 set here and must come out as 50.
        Base((RPGStatType.Health, 120f), (RPGStatType.Damage, 9f), (RPGStatType.CritChance, 80f));
        Upgrades();
        NoRelics();

        CharacterManager.Instance.InitBattleStat();

        var stats = StatManager.PlayerBattleStats;
        Assert.Equal(9f, stats.GetStat(RPGStatType.Damage)!.StatValue);
        Assert.Equal(50f, stats.GetStat(RPGStatType.CritChance)!.StatValue);
        // Health is a vital with a current value besides its maximum; composing the battle stats
        // starts it full.
        Assert.Equal(120f, stats.GetStat<RPGVital>(RPGStatType.Health)!.StatCurrentValue);
        Assert.Equal(0f, stats.GetStat(RPGStatType.GoldGain)!.StatValue);
    }

    [Theory]
    [InlineData(1f, 215f)] // flat: 5 per level × 3
    [InlineData(2f, 230f)] // percent: 15 % of the base
    [InlineData(7f, 230f)] // any kind but 1 is a percent
    public void An_upgrade_adds_its_value_per_bought_level_as_flat_or_percent(float kind, float expected)
    {
        Reset();
        Base((RPGStatType.Damage, 200f));
        // The second row is in the table but not bought. Its 50 health must not appear, so Health
        // stays at its base of 0.
        Upgrades(("Upg_1", RPGStatType.Damage, kind, 5f, 3), ("Upg_2", RPGStatType.Health, 1f, 50f, 0));
        NoRelics();

        CharacterManager.Instance.InitBattleStat();

        Assert.Equal(expected, StatManager.GetBattleStat(RPGStatType.Damage), 3);
        Assert.Equal(0f, StatManager.GetBattleStat(RPGStatType.Health)); // not bought: no layer entry
    }

    [Fact]
    public void Flat_and_percent_layers_stack_in_order_and_a_relic_uses_its_owned_levels_row()
    {
        Reset();
        Base((RPGStatType.Damage, 100f), (RPGStatType.Health, 200f));
        Upgrades(("Upg_1", RPGStatType.Damage, 1f, 10f, 2)); // +20 flat
        DataManager.RelicUpgrade = new RelicUpgradeCollection
        {
            dataGroups =
            [
                new RelicUpgradeModel { id = 7, stats = RPGStatType.Damage, statType = 2, levelDetail = [new() { statValue = 10f }, new() { statValue = 50f }] },
                new RelicUpgradeModel { id = 8, stats = RPGStatType.Health, statType = 1, levelDetail = [new() { statValue = 30f }] },
            ],
        };
        // Owned levels count from 1, so level 2 picks the second row, 50 %. The first row would
        // give 132. The order matters too: applying the percent before the flat 20 would give 170
        // instead of 180.
        PlayerData.RelicData.RelicUpgrades[7] = 2;

        CharacterManager.Instance.InitBattleStat();

        Assert.Equal(180f, StatManager.GetBattleStat(RPGStatType.Damage), 3); // (100 + 20) × 1.5
        Assert.Equal(200f, StatManager.GetBattleStat(RPGStatType.Health)); // relic 8 not owned
    }

    [Fact]
    public void The_growth_fund_gold_bonus_is_in_the_battle_composition_only()
    {
        Reset();
        Base();
        Upgrades();
        NoRelics();
        // With both hooks answering, the 25 gold bonus reaches the battle stats, while the view
        // composed under the same conditions stays at 0.
        BattleServices.IsGrowthFundPurchased = static () => true;
        BattleServices.GrowthFundGoldBonus = static () => 25f;

        CharacterManager.Instance.InitBattleStat();
        CharacterManager.Instance.InitViewStats();

        Assert.Equal(25f, StatManager.GetBattleStat(RPGStatType.GoldGain));
        Assert.Equal(0f, StatManager.GetViewStat(RPGStatType.GoldGain));
    }

    [Fact]
    public void The_lab_view_composes_with_the_lab_cards_and_leaves_the_battle_stats_alone()
    {
        Reset();
        // The registry key has no underscore, whereas the player's data uses "LabCard_3", so the
        // lookup must drop it. At level 2 this card gives 4 × 2 = 8 damage.
        ClassRegistries.LabCards.Register("LabCard3", (_, level) => new StatCard(RPGStatType.Damage, 4f * level));
        Base((RPGStatType.Damage, 10f), (RPGStatType.Health, 100f));
        Upgrades();
        NoRelics();
        PlayerData.LabData.LabItems["LabCard_3"] = 2;
        // No class is registered for this card. It must be reported as an error naming both
        // spellings, without stopping the other card from counting.
        PlayerData.LabData.LabItems["LabCard_404"] = 1;
        var errors = new List<string>();
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); });

        CharacterManager.Instance.InitBattleStat();
        // Holds on to the collection and its health before the view is composed, so the asserts
        // can show that the same object survives and that 40 health is not refilled to 100.
        var battle = StatManager.PlayerBattleStats;
        var health = battle.GetStat<RPGVital>(RPGStatType.Health)!;
        health.StatCurrentValue = 40f; // hurt in battle
        CharacterManager.Instance.InitViewStats();

        Assert.Same(battle, StatManager.PlayerBattleStats);
        Assert.Equal(10f, StatManager.GetBattleStat(RPGStatType.Damage));
        Assert.Equal(40f, health.StatCurrentValue);
        // The view has base plus lab, 10 + 8 = 18; the lab stat alone is 8; the battle stat stays
        // at 10 without the lab.
        Assert.Equal(18f, StatManager.GetViewStat(RPGStatType.Damage));
        Assert.Equal(8f, StatManager.GetSearchingLabStat(RPGStatType.Damage));
        Assert.Contains(errors, m => m.Contains("LabCard404", StringComparison.Ordinal) && m.Contains("LabCard_404", StringComparison.Ordinal));
        // The registry is static, so the test card would otherwise stay registered for later
        // tests.
        ClassRegistries.RestoreDefaults();
    }

    [Fact]
    public void Base_stats_must_name_every_stat_kind()
    {
        var partial = new Dictionary<RPGStatType, float> { [RPGStatType.Damage] = 1f };
        var e = Assert.Throws<ArgumentException>(() => StatManager.SetPlayerStatBase(partial));
        Assert.Contains("None", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fighters_base_damage_and_health_follow_its_power_band_at_its_level()
    {
        Reset();
        var enemy = Enemy();
        var band = new StatsPowerDetailModel
        {
            formula = "a + b * (c - 1)",
            Stats = [new CharacterStats { damage = 10f, damagePerLevel = 2f, health = 50f, healthPerLevel = 5f }],
        };

        // The formula takes the base as a, the gain per level as b and the level as c. At level 5
        // damage is 10 + 2 × 4 = 18 and health is 50 + 5 × 4 = 70.
        enemy.CalculatorStats(band, 5);

        Assert.Equal(18f, enemy.GetStat(RPGStatType.Damage));
        Assert.Equal(70f, enemy.GetStat(RPGStatType.Health));
    }
}
