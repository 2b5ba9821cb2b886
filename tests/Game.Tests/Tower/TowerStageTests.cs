/*
 * Plays the tower stage in the battle fixture and checks the tower it places, from its weapons and
 * health to contact damage, defeat and victory. Tests begin with StartTowerStage, which selects
 * the stage, lands the hero and returns the placed tower. Contact is either reported by hand
 * through OnEnemyContactEnter and OnEnemyContactExit, or produced by a real enemy body. Game time
 * then moves through Host.RunFor, so the timing checks depend on how much time has been run since
 * the first touch. The stage can end in two ways, a loss when the tower falls and a win when the
 * countdown runs out.
 */
using System.Numerics;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Tower;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;
using Tessivar.Libraries.Modules.Pooling;

namespace Game.Tests.Tower;

/// <summary>The tower stage: the tower the stage places, its weapons, its contact damage, its fall and the countdown.</summary>
public class TowerStageTests : BattleSceneFixture
{
    /// <summary>
    /// Counts BattleEnd events from the moment the stage has started. xUnit creates a new instance
    /// for each test, so it begins at zero.
    /// </summary>
    private int _ends;

    /// <summary>
    /// The stage id must be chosen before StartAndLand, which starts the battle from it. Single
    /// also checks that the stage places exactly one tower.
    /// </summary>
    private TowerController StartTowerStage()
    {
        NoWaves = true;
        PlayerData.BattleData.ChapterIdSelected = "Stage2";
        StartAndLand();
        EventBus.AddListener("BattleEnd", () => _ends++);
        return Assert.Single(EngineObject.FindObjectsOfType<TowerController>());
    }

    /// <summary>
    /// Counts the tower's hit toast in the whole log, by its localized text. Tests therefore take
    /// the count beforehand and compare the difference.
    /// </summary>
    private static int Toasts() => GameSystems.ToastLog.Count(t => t == GameSystems.GetLocalize(TowerController.HitToastKey));

    [Fact]
    public void The_stage_places_its_tower_with_its_weapons_stats_ring_and_bar()
    {
        var tower = StartTowerStage();
        Assert.True(Stage.IsHaveTower);
        Assert.Equal(new Vector3(0f, 4f, 0f), tower.transform.position);
        // "none" is skipped and uses no level: Weapon1 at 3, Weapon4 at 2.
        Assert.Equal(["Weapon1", "Weapon4"], tower._currentWeapons.Keys);
        Assert.Equal(3, tower._currentWeapons["Weapon1"].Level);
        Assert.Equal(2, tower._currentWeapons["Weapon4"].Level);
        Assert.Same(tower, tower._currentWeapons["Weapon1"].GetWeaponController().CharController);
        // Power 6 at level 5: 300 + 40 x 4.
        Assert.Equal(460f, tower.MaxHealth);
        Assert.Equal(460f, tower.CurrentHealth);
        Assert.NotNull(tower.HpBar);
        Assert.Equal(6f, tower._towerRange!.transform.localScale.X, 2);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// In the first case "none" uses up no level, so Weapon20 gets 5, the second number. In the
    /// second case the repeated Weapon4 ends the list, so Weapon20 is not added although a level is
    /// left for it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Weapon4", "none", "Weapon20" }, new[] { 3, 5 }, new[] { "Weapon4:3", "Weapon20:5" })]
    [InlineData(new[] { "Weapon4", "Weapon4", "Weapon20" }, new[] { 3, 5, 1 }, new[] { "Weapon4:3" })]
    [InlineData(new[] { "", "Weapon20" }, new[] { 2 }, new[] { "Weapon20:2" })]
    public void Weapon_lists_skip_none_and_stop_at_a_repeat(string[] ids, int[] levels, string[] expected)
    {
        StartTowerStage();
        // The lists are tried on a second tower at x = 30, apart from the one the stage has
        // already armed with its own weapons.
        var tower = PoolingManager.Instance.Show(Resources.Load<GameObject>(TowerTemplates.Tower1Path)!, new Vector3(30f, 0f, 0f))
            .GetComponent<TowerController>()!;
        tower.InitWeapon(ids, levels);
        Assert.Equal(expected, tower._currentWeapons.Select(w => w.Key + ":" + w.Value.Level));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Touching_enemies_hit_at_the_touch_then_every_half_second_and_a_crate_never()
    {
        var tower = StartTowerStage();
        // One touch costs 1 health here, so the loss since this point equals the number of hits.
        float full = tower.CurrentHealth;
        var a = TouchingEnemy.Make();
        var b = TouchingEnemy.Make();
        var crate = TouchingEnemy.Make(EnumBase.EnemyTypes.CubeBox);
        int toasts = Toasts();

        AsGameCode(() => tower.OnEnemyContactEnter(a.gameObject));
        Assert.Equal(1f, full - tower.CurrentHealth, 3);
        Host.RunFor(0.25f);
        AsGameCode(() => tower.OnEnemyContactEnter(b.gameObject));
        AsGameCode(() => tower.OnEnemyContactEnter(crate.gameObject));
        Assert.Equal(2f, full - tower.CurrentHealth, 3);
        // Two entries for three contacts: the crate is not even recorded, so no later tick can
        // make it hurt the tower.
        Assert.Equal(2, tower._currentCollision.Count);

        // a again at 0.5 s; b at 0.75 s, on the same 0.1 s ticks.
        Host.RunFor(0.3f);
        Assert.Equal(3f, full - tower.CurrentHealth, 3);
        Host.RunFor(0.3f);
        Assert.Equal(4f, full - tower.CurrentHealth, 3);
        // One toast for hits less than 2 s apart.
        Assert.Equal(toasts + 1, Toasts());

        AsGameCode(() => tower.OnEnemyContactExit(a.gameObject));
        AsGameCode(() => tower.OnEnemyContactExit(b.gameObject));
        Host.RunFor(1f);
        Assert.Equal(4f, full - tower.CurrentHealth, 3);
        // With nobody touching any more, the repeating hit task ends by itself instead of ticking
        // on idle.
        Assert.False(tower.IsContactTaskRunning);

        // A hit 2 s after the first toast shows a second.
        Host.RunFor(1f);
        // About 2.85 s of game time have passed since the first toast (0.25 + 0.3 + 0.3 + 1 + 1),
        // beyond the 2 s gap.
        AsGameCode(() => tower.OnEnemyContactEnter(a.gameObject));
        Assert.Equal(toasts + 2, Toasts());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_slain_or_hidden_enemy_stops_hurting_the_tower()
    {
        var tower = StartTowerStage();
        var slain = TouchingEnemy.Make();
        var hidden = TouchingEnemy.Make();
        AsGameCode(() => tower.OnEnemyContactEnter(slain.gameObject));
        AsGameCode(() => tower.OnEnemyContactEnter(hidden.gameObject));
        float after = tower.CurrentHealth;
        // No contact exit is reported for either enemy. The tower has to notice by itself that one
        // is dead and the other inactive, and drop both from its list.
        slain.IsLive = false;
        hidden.gameObject.SetActive(false);
        Host.RunFor(2f);
        Assert.Equal(after, tower.CurrentHealth);
        Assert.Empty(tower._currentCollision);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_real_enemy_bumping_the_tower_hurts_it_and_stops_when_it_is_put_away()
    {
        var tower = StartTowerStage();
        // The hero far away, so nothing of the hero's reaches the enemy.
        Hero.transform.position = new Vector3(200f, 0f, 0f);
        // The tower's weapons are switched off as well, so the enemy survives long enough to keep
        // touching.
        foreach (var w in tower._currentWeapons.Values) w.SetActive(false);
        var go = PoolingManager.Instance.Show(Resources.Load<GameObject>("Prefabs/Enemies/Enemy1")!, tower.transform.position + new Vector3(0.6f, 0f, 0f));
        var enemy = go.GetComponent<EnemyBaseController>()!;
        SpawnEnemyManager.PushEnemyToList(go.transform, enemy);
        enemy.SetData("Enemy1", 1, 1);
        enemy.SetType(EnumBase.EnemyTypes.Enemy);
        enemy.SetLevel(1, 1, null);
        enemy.LockMove = true;
        // Held in place, so the touch lasts instead of the crowd push parting them.
        go.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        float full = tower.CurrentHealth;
        Host.Step(3);
        Assert.True(tower.CurrentHealth < full, "the bump did not hurt");
        Assert.Single(tower._currentCollision);

        // The enemy is put away while still touching, as happens when it goes back to the pool;
        // the tower must forget it and take no more damage.
        go.SetActive(false);
        Host.Step(2);
        Assert.Empty(tower._currentCollision);
        float now = tower.CurrentHealth;
        Host.RunFor(1.5f);
        Assert.Equal(now, tower.CurrentHealth);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Health_changes_keep_the_fraction_when_the_maximum_changes()
    {
        var tower = StartTowerStage();
        var hp = tower.CharStats!.GetStat(RPGStatType.Health)!;
        hp.StatBaseValue = 100f;
        tower.ApplyData();
        // Half of the maximum: 50 of 100. Once the maximum is 200, applying the data again must
        // give 100, the same half.
        tower.CurrentHealth = 50f;
        hp.StatBaseValue = 200f;
        tower.ApplyData();
        Assert.Equal(100f, tower.CurrentHealth, 3);
    }

    [Fact]
    public void The_stage_is_lost_once_when_the_tower_falls_and_later_hits_change_nothing()
    {
        var tower = StartTowerStage();
        // The hit exceeds the remaining health by 50, yet health stops at 0. The end is announced
        // within this very call, as no time is run before the checks.
        tower.HealthChange(-(tower.CurrentHealth + 50f), false, EnumBase.HealChangeTypes.Normal);
        Assert.Equal(0f, tower.CurrentHealth);
        Assert.False(tower.States.Live);
        Assert.False(Stage.IsWin);
        Assert.Equal(1, _ends);
        tower.HealthChange(-10f, false, EnumBase.HealChangeTypes.Normal);
        // Healing is ignored too: a fallen tower does not come back, and the battle is not ended a
        // second time.
        tower.HealthChange(20f, false, EnumBase.HealChangeTypes.Normal);
        Assert.Equal(0f, tower.CurrentHealth);
        Assert.Equal(1, _ends);
        Host.RunFor(3f);
        Assert.True(BattleBaseController.BattleEnded);
        Assert.False(Stage.IsWin);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_stage_is_won_when_its_countdown_runs_out_with_the_tower_standing()
    {
        var tower = StartTowerStage();
        Assert.True(Stage.CooldownEndIsWin);
        // The countdown is shortened to 2 s and 3 s are run, which leaves time for the end of the
        // battle to be processed.
        Stage.CooldownTime = 2;
        Host.RunFor(3f);
        Assert.True(tower.States.Live);
        Assert.True(Stage.IsWin);
        Assert.True(BattleBaseController.BattleEnded);
        Assert.Empty(Errors);
    }
}
