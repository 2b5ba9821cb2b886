using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Battle;

/// <summary>The seams the composition root plugs between the battle and the shell, seen from a running battle.</summary>
public class ComposedSeamsTests : BattleSceneFixture
{
    [Fact]
    public void A_running_battle_reaches_the_shell_through_its_installed_seams()
    {
        // A feature that unlocks on playing a battle registered its trigger with the shell; the battle's start runs it.
        int played = 0;
        GameSystems.BattlePlayAction.Add(() => played++);
        StartAndLand();
        Assert.Equal(1, played);

        // The pause and quit analytics read the running battle: its id, stage and the hero's weapons.
        var battle = GameSystems.RunningBattle()!.Value;
        Assert.Equal(Stage.BattleId, battle.BattleId);
        Assert.Equal(Stage.StageId, battle.StageId);
        Assert.NotEmpty(battle.Weapons);
        Assert.False(battle.BattleEnded);

        // The pick-ups and enemies read the hero's own bonuses.
        Hero.HealthConsumableBonus = 7f;
        Hero.DamageBonusToBoss = 25f;
        Assert.Equal((7f, 25f), (StageHooks.HeroHealthConsumableBonus(), StageHooks.HeroDamageBonusToBoss()));

        // Stage sounds play through the shell's audio service.
        SoundManager.Played.Clear();
        StageHooks.PlaySound(EnumBase.Sounds.sfx_ingame_ruin_die);
        Assert.Equal([EnumBase.Sounds.sfx_ingame_ruin_die], SoundManager.Played);

        // A boss chest picked up after the end waits for the end screens.
        StageHooks.WaitForShowBossChest();
        Assert.True(Scene.IsWaitForShowBossChess);

        // The result screen's upgrade button queues its screen in the shell's queue for when home loads.
        GameSystems.AddFeatureSequence(EnumBase.Features.Upgrade);
        Assert.Contains(EnumBase.Features.Upgrade, GameSystems.FeatureSequence);
        Assert.Empty(Errors);
    }

    /// <summary>Changes the gold in memory only; true once the money record holds the change.</summary>
    private static Func<bool> UnsavedGold(long gold)
    {
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gold] = gold;
        return () => Engine.Prefs.GetString(nameof(EnumBase.PlayerDataTypes.MoneyData)).Contains("\"Gold\":" + gold, StringComparison.Ordinal);
    }

    [Fact]
    public void Losing_focus_in_battle_pauses_and_reports_once_per_pause_screen_and_at_home_only_saves()
    {
        var sink = new Engine.MemoryAnalyticsService();
        Engine.Analytics.Service = sink;
        Game.Bus.Player.MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        GameSystems.StartupLogLevel = Engine.LogLevel.Info; // the start-up would narrow the log for the tests after this one
        AsGameCode(static () => _ = GameSystems.Instance); // the shell hears the window's focus; its start-up runs on the loop
        TrackingUtils.InitTracking();

        // At home: every record saved, nothing reported.
        var saved = UnsavedGold(111);
        Engine.Runtime.Current.RaiseFocus(false);
        Assert.True(saved());
        Engine.Runtime.Current.RaiseFocus(true);
        Assert.DoesNotContain(sink.Records, r => r.Name == "battle_quit");

        // In a battle: saved, paused with its pause screen, reported; again while paused: another report, no second screen.
        StartAndLand();
        saved = UnsavedGold(222);
        Engine.Runtime.Current.RaiseFocus(false);
        Assert.True(saved());
        Assert.Equal(0f, Engine.Time.timeScale);
        Assert.Equal(EnumBase.Features.BattlePause, GameSystems.GetLastestFeature());
        Engine.Runtime.Current.RaiseFocus(false);
        Assert.Equal(2, sink.Records.Count(r => r.Name == "battle_quit"));
        Assert.Equal(1, Opened.Count(f => f == EnumBase.Features.BattlePause));

        saved = UnsavedGold(333);
        Engine.Runtime.Current.Quit();
        Assert.True(saved());
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(1200L, 1000L, TextFormatting.White)]
    [InlineData(1200L, 1200L, TextFormatting.White)]
    [InlineData(999L, 1000L, TextFormatting.Red)]
    public void A_coloured_price_follows_the_wallet(long balance, long price, string colour)
    {
        Game.Bus.Player.MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gold] = balance;
        Assert.Contains("#" + colour, TextFormatting.GetMoneyString(EnumBase.MoneyTypes.Gold, price, colorCheck: true));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 10f)]
    [InlineData(99, 0f)] // a level the table does not have adds nothing
    public void The_skill_upgrade_bonus_reads_the_upgrade_table_at_the_players_level(int level, float bonus)
    {
        PlayerData.SkillUpgradeData.SkillUpgrades["Weapon1"] = level;
        Assert.Equal(bonus, Game.Bus.Combat.Weapons.WeaponServices.SkillUpgradeBonus("Weapon1"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Outside_a_battle_there_is_no_battle_to_report()
    {
        Assert.Null(GameSystems.RunningBattle());
    }
}
