/*
 * Exercises how a battle starts and the rules set up with it: the energy payment, the reset of
 * run-wide bonuses, relic effects, the start stamp, passive rolls and reroll allowances. The state
 * lives in statics such as BattleManager, BattleServices, DataManager and PlayerData, so a test
 * calls Reset before it changes anything. Tests that start a battle then call Wire, which plugs
 * recording delegates and small config tables into those statics, and go through GotoNormalBattle.
 * Results are read back from the recorded calls and from the statics themselves.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using static Game.Tests.Battle.BattleFixture;

namespace Game.Tests.Battle;

public class BattleStartTests : BattleRulesFixture
{
    /// <summary>
    /// Registered under "Passive28" so the test knows exactly which effect numbers the start has to
    /// copy out. InitData fills EffectsBonus, and the same four values are later expected in
    /// BattleManager.Passive28EffectsBonus.
    /// </summary>
    private sealed class KnockBackPassive : IPassiveBase
    {
        public string? Id { get; private set; }
        public int Level { get; private set; }
        public int LevelMax => 5;
        public Dictionary<EnumBase.EffectTypes, List<float>>? EffectsBonus { get; private set; }
        public void InitData(string id, int level, bool isActive)
        {
            Id = id;
            Level = level;
            EffectsBonus = new() { [EnumBase.EffectTypes.KnockBack] = [1f, 0f, 2f, 100f] };
        }
        public void LoadDataLevel(int level) => Level = level;
        public void Active() { }
    }

    /// <summary>
    /// Filled by the delegates that Wire installs, so it is read after the start has run. Scene
    /// stays null until ChangeScene is called, which is how a refused start is recognised.
    /// </summary>
    private sealed record Calls(List<string> Log)
    {
        public int Saves;
        public EnumBase.Scenes? Scene;
    }

    /// <summary>
    /// Run after Reset and before GotoNormalBattle, since the start reads these hooks and tables.
    /// </summary>
    private static Calls Wire(bool energyEnough)
    {
        var calls = new Calls(new List<string>());
        BattleServices.SaveAllData = () => calls.Saves++;
        BattleServices.ChangeScene = s => calls.Scene = s;
        // The request is logged even when it is refused. The success callback runs only when
        // energyEnough is true, and before the method returns, so whatever the start hangs on
        // payment happens inside this call.
        BattleServices.PayMoney = (type, amount, source, _, ok) =>
        {
            calls.Log.Add($"{type}:{amount}:{source}");
            if (energyEnough) ok?.Invoke();
            return energyEnough;
        };
        DataManager.HeroesData = new HeroesDataCollection
        {
            dataGroups = [new HeroesDataModel { id = "0", Stats = [new CharacterStats { damage = 12f, health = 300f }] }],
        };
        // A relic's level counts from 1 while levelDetail counts from 0: relic 14017 at level 2
        // gives 9, and relic 14009 at level 1 gives 20.
        DataManager.RelicUpgrade = new RelicUpgradeCollection
        {
            dataGroups =
            [
                new RelicUpgradeModel { id = 14017, levelDetail = [new() { statValue = 5f }, new() { statValue = 9f }] },
                new RelicUpgradeModel { id = 14009, levelDetail = [new() { statValue = 20f }] },
            ],
        };
        GameSettings.Settings = new GameSettingDataCollection
        {
            dataGroups = new GameSettingModel { battleEnergyPerStage = 5, passive23IgnoreWeapon = ["Weapon_3"] },
        };
        return calls;
    }

    [Fact]
    public void A_free_start_resets_the_run_sets_up_relics_and_stamps_the_unix_second()
    {
        Reset(start: new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));
        // Payment would be refused here, so reaching the battle scene with an empty log proves
        // that a free start bypasses PayMoney.
        var calls = Wire(energyEnough: false);
        ClassRegistries.Passives.Register("Passive28", (_, _) => new KnockBackPassive());
        PlayerData.RelicData.RelicUpgrades[14017] = 2;
        PlayerData.RelicData.RelicUpgrades[14009] = 1;
        // Leftovers of an earlier run: without these non-zero values the later checks for 0 and
        // false would pass even if the start reset nothing.
        BattleManager.EnemySpawnBonus = 40f;
        BattleManager.Passive22Activated = true;
        BattleManager.SlowEffectBonus = 30f;

        BattleManager.GotoNormalBattle(isFreeEnergy: true);

        Assert.Empty(calls.Log);
        Assert.Equal(EnumBase.Scenes.BattleScene, calls.Scene);
        Assert.Equal(1, calls.Saves);
        Assert.Equal(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), BattleContext.StartBattleTime);
        Assert.Equal(12f, StatManager.StatsBaseConfig.GetStat(RPGStatType.Damage)!.StatValue);
        Assert.Equal(0f, BattleManager.EnemySpawnBonus);
        Assert.False(BattleManager.Passive22Activated);
        Assert.Equal(0f, BattleManager.SlowEffectBonus);
        Assert.Equal(["Weapon_3"], BattleManager.Passive23WeaponIdIgnoreBonus);
        Assert.Equal(20f, BattleManager.EnemyHealthBonus);
        Assert.True(BattleManager.Passive28Activated);
        Assert.Equal(9f, BattleManager.Passive28RateFromRelic);
        Assert.Equal([1f, 0f, 2f, 100f], BattleManager.Passive28EffectsBonus![EnumBase.EffectTypes.KnockBack]);

        // The relic gone (data cleared): the next start turns it off and its chance is 0.
        PlayerData.RelicData = new PlayerRelicData();
        BattleManager.GotoNormalBattle(isFreeEnergy: true);
        Assert.False(BattleManager.Passive28Activated);
        Assert.Equal(0f, BattleManager.Passive28RateFromRelic);
        Assert.Equal(0f, BattleManager.EnemyHealthBonus);
        // The registry is static, so the substitute passive would otherwise stay registered for
        // later tests.
        ClassRegistries.RestoreDefaults();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paid_start_asks_for_the_stages_energy_and_starts_only_when_paid(bool enough)
    {
        Reset();
        var calls = Wire(enough);

        BattleManager.GotoNormalBattle(isFreeEnergy: false);

        // The amount is battleEnergyPerStage from Wire's settings, and it is asked for once
        // whether or not the player can pay.
        Assert.Equal(["Energy:5:start_battle"], calls.Log);
        Assert.Equal(enough ? EnumBase.Scenes.BattleScene : null, calls.Scene);
        Assert.Equal(1, calls.Saves); // stamped and saved either way
        Assert.NotEqual(long.MaxValue, BattleContext.StartBattleTime);
    }

    /// <summary>
    /// From 23:59:30 plus 95 seconds the clock reads 00:01:05 the next day. Subtracting times of
    /// day would give a negative duration, while Unix seconds give 95.
    /// </summary>
    [Fact]
    public void A_battle_across_midnight_measures_its_duration_from_the_unix_stamp()
    {
        var host = Reset(start: new DateTimeOffset(2026, 3, 1, 23, 59, 30, TimeSpan.Zero));
        Wire(energyEnough: true);
        BattleManager.GotoNormalBattle(isFreeEnergy: true);

        host.Clock.Advance(TimeSpan.FromSeconds(95));

        Assert.Equal(95, BattleManager.BattleDurationSeconds());
    }

    [Fact]
    public void Passive_rolls_follow_their_rates_and_the_shield_absorbs_one_hit_per_raise()
    {
        Reset();
        var shield = new List<bool>();
        BattleServices.ShowPassive24Shield = shield.Add;
        // The setter or getter caps the bonus: 95 goes in and 90 comes out.
        BattleManager.SlowEffectBonus = 95f;
        Assert.Equal(90f, BattleManager.SlowEffectBonus);

        Assert.False(BattleManager.IsPassive21Activated());
        // The flag alone is not enough: with no rate the roll fails, and at a rate of 100 it must
        // succeed on all 50 tries.
        BattleManager.Passive22Activated = true;
        Assert.False(BattleManager.IsPassive22Activated());
        BattleManager.Passive22RateFromRelic = 100f;
        for (int i = 0; i < 50; i++) Assert.True(BattleManager.IsPassive22Activated());

        BattleManager.Passive24Activated = true;
        BattleManager.Passive24RateFromPassive = 100f;
        BattleManager.Passive24Active();
        // A roll would advance the random generator, so an unchanged state proves that none was
        // made.
        var before = Random.state;
        BattleManager.Passive24Active(); // a shield is up: no new roll
        Assert.Equal(before, Random.state);
        // False means the hit was absorbed, which also drops the shield, so the second call lets
        // damage through. Raising it again completes the sequence true, false, true.
        Assert.False(BattleManager.Passive24_IsAllowTakeDamage());
        Assert.True(BattleManager.Passive24_IsAllowTakeDamage());
        BattleManager.Passive24Active();
        Assert.Equal([true, false, true], shield);
    }

    [Fact]
    public void Reroll_allowances_come_from_the_settings_and_every_reroll_is_counted()
    {
        Reset();
        var settings = new GameSettingModel { battleRerollFree = 2, battleRerollGem = 3, battleRerollAds = 1 };
        var upgrades = new PlayerUpgradeData();
        upgrades.Upgrades["Upg_8"] = 2;
        var record = new PlayerBattleData();

        // The free allowance adds the settings' 2 to the 2 gained from Upg_8 at level 2, giving 4.
        // StageInfo is built afterwards because it takes its counts from the record.
        BattleManager.SetRerollAllowances(record, settings, upgrades);
        var stage = new StageInfo(record);

        Assert.Equal((4, 3, 1), (record.FreeRefreshSkillPerStage, record.GemRefreshSkillPerStage, record.AdsRefreshSkillPerStage));
        Assert.Equal((4, 3, 3, 1), (stage.FreeRefreshSkill, stage.GemRefreshSkill, stage.MaxGemRefreshSkill, stage.AdsRefreshSkill));
        Assert.Empty(stage.Rewards);
        Assert.Equal(1f, stage.RatioGemRefresh);

        // Four free, one ad and two gem rerolls succeed, making 7 in RefreshedCard; the refused
        // tries are not counted. One of the three gem rerolls is left over.
        for (int i = 0; i < 4; i++) Assert.True(stage.UseReroll(RerollKinds.Free));
        Assert.False(stage.UseReroll(RerollKinds.Free));
        Assert.True(stage.UseReroll(RerollKinds.Ads));
        Assert.False(stage.UseReroll(RerollKinds.Ads));
        Assert.True(stage.UseReroll(RerollKinds.Gem));
        Assert.True(stage.UseReroll(RerollKinds.Gem));

        Assert.Equal((0, 2, 1, 7), (stage.FreeRefreshSkill, stage.NumberRefreshGem, stage.NumberRefreshAds, stage.RefreshedCard));
    }

    /// <summary>
    /// SetRerollAllowances is not called here, so the record's own defaults reach StageInfo, and a
    /// gem allowance of 0 refuses the reroll.
    /// </summary>
    [Fact]
    public void A_new_player_starts_with_no_paid_rerolls()
    {
        var stage = new StageInfo(new PlayerBattleData());
        Assert.Equal((0, 0, 0), (stage.GemRefreshSkill, stage.MaxGemRefreshSkill, stage.AdsRefreshSkill));
        Assert.False(stage.CanReroll(RerollKinds.Gem));
    }
}
