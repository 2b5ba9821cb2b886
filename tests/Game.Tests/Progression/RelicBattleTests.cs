/*
 * Checks end to end that relic levels bought at home reach a battle. The test gives each relic in
 * Bought enough copies, upgrades it through RelicManager, starts a battle with the home screen's
 * button, then compares the battle's stats and passives with Value, which gives a relic's value at
 * its current level. PlayerData.RelicData and BattleManager are static state, so the steps must
 * run in this order.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Progression;

public class RelicBattleTests
{
    // Relic id → levels bought at home. Stat relics: 14001 damage, 14002 health, 14003 move speed (total percents).
    private static readonly (int id, int levels)[] Bought = [(14001, 2), (14002, 1), (14003, 1), (14009, 2), (14015, 1), (14017, 1), (14018, 1), (14019, 2), (14020, 1)];

    private static float Value(int id) => RelicManager.ValueAt(RelicManager.RowOf(id), RelicManager.GetCurrentLevelUpgrade(id));

    [Fact]
    public void Relics_upgraded_at_home_show_in_the_next_battles_stats_and_switch_on_the_special_relics_passives()
    {
        using var g = new GachaWorld();
        var w = g.W;
        // With the random source pinned to 0, the upgrade steps give the same result on each run.
        using (Engine.Random.OverrideValue(static () => 0f))
            foreach (var (id, levels) in Bought)
            {
                GachaWorld.Give(id, 50);
                var row = RelicManager.RowOf(id);
                for (int i = 0; i < levels; i++) Assert.True(RelicManager.ValidUpgrade(row) && RelicManager.UpgradeRelic(row), $"relic {id} step {i}");
            }

        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        Assert.True(w.RunUntil(() => BattleBaseController.PlayerController is not null && !GameSystems.IsChangingScene));

        // The stat dump of the battle, then the same build without relics: the ratio is each stat relic's percent.
        RPGStatType[] stats = [RPGStatType.Damage, RPGStatType.Health, RPGStatType.MoveSpeed];
        var withRelics = stats.ToDictionary(s => s, StatManager.GetBattleStat);
        // A copy, because Clear on the next line empties the live dictionary itself.
        var relics = new Dictionary<int, int>(PlayerData.RelicData.RelicUpgrades);
        PlayerData.RelicData.RelicUpgrades.Clear();
        // Battle stats are built by this call, so it must run again after the clear for the second
        // dump to be free of relics.
        CharacterManager.Instance.InitBattleStat();
        var without = stats.ToDictionary(s => s, StatManager.GetBattleStat);
        // The levels must be back before the comparisons below, because Value asks for the current
        // level. A relic worth 20 percent must turn a bare 50 into 60.
        PlayerData.RelicData.RelicUpgrades = relics;
        foreach (var (stat, id) in new[] { (RPGStatType.Damage, 14001), (RPGStatType.Health, 14002), (RPGStatType.MoveSpeed, 14003) })
            Assert.Equal(without[stat] * (1 + Value(id) / 100f), withRelics[stat], 3);

        // The special relics, each at its bought level's value.
        Assert.Equal(Value(14009), BattleManager.EnemyHealthBonus);
        Assert.True(BattleManager.Passive29Activated);
        Assert.Equal(Value(14015), BattleManager.Passive29RateFromRelic);
        Assert.True(BattleManager.Passive28Activated);
        Assert.Equal(Value(14017), BattleManager.Passive28RateFromRelic);
        Assert.Equal(Value(14018), BattleManager.Passive22RateFromRelic);
        Assert.Equal(Value(14019), BattleManager.Passive18RateFromRelic);
        Assert.Equal(Value(14020), BattleManager.Passive24RateFromRelic);
        Assert.Empty(w.Errors);
    }
}
