using Engine;
using Game.Bus.Battle;
using Game.Bus.Combat.Weapons;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;
using Game.Tests.BattleUi;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Tests.Weapons;

/// <summary>Whole runs on Stage1: the hero's default weapon clears enemies, drops are picked up, levels rise, and the run ends both ways.</summary>
public class WeaponFlowTests : BattleSceneFixture
{
    private int _kills;

    private WeaponBaseController StartRun()
    {
        Engine.Random.InitState(20261227);
        EventBus.AddListener("BattleEnemyKilled", () => _kills++);
        StartAndLand();
        var weapon = Assert.Single(HeroWeapons.Owned).Value.GetWeaponController();
        Assert.Equal(DataManager.HeroesData!.GetById("0").defaultWeapons![0], weapon.Id);
        return weapon;
    }

    // The scripted player takes a weapon card at every offer: the owned weapon goes up one level. It stands still
    // among the enemies that bump it, so it drinks a potion below a third of its health, as a player would.
    private void PlayFor(float seconds, WeaponBaseController weapon)
    {
        float until = Time.unscaledTime + seconds;
        while (Time.unscaledTime < until)
        {
            Host.Step();
            if (Hero.States.Live && Hero.CurrentHealth < Hero.MaxHealth * 0.35f)
                Hero.HealthChange(Hero.MaxHealth - Hero.CurrentHealth, false, EnumBase.HealChangeTypes.Normal);
            // The offer pauses the battle in its first frame; the player answers it (and the tap after it) then.
            if (PlayerAnswers.Offer is not null && Time.timeScale == 0f) HeroWeapons.CreateOrUpgradeWeapon(weapon.Id!);
            PlayerAnswers.AnswerOne(Host, weapon.Id);
        }
    }

    private static float[] RowValue(string id, int level, M key) =>
        DataManager.WeaponStats.First(s => s.id == id).dataLevel![level - 1].levelDetail!.First(d => d.types == key).values!;

    private void AssertWeaponFollowsItsRow(WeaponBaseController weapon)
    {
        Assert.Equal(RowValue(weapon.Id!, weapon.Level, M.damage_value), weapon.WeaponDataValues![M.damage_value]);
        Assert.Equal((int)RowValue(weapon.Id!, weapon.Level, M.number_objective)[0], weapon.NumberProjectile);
    }

    private void GoHomeFromTheResult()
    {
        PlayerAnswers.GoHomeFromResult(Host);
        Assert.Equal(HomeScene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Run_TheHerosWeaponKills_DropsLevelTheHero_AndTheClockEndsInAWin()
    {
        var weapon = StartRun();
        PlayFor(40f, weapon);

        Assert.True(_kills >= 10, $"kills {_kills}");
        Assert.True(Scene.PlayerLevel >= 2, $"level {Scene.PlayerLevel}");
        Assert.True(weapon.Level >= 2, $"weapon level {weapon.Level}");
        AssertWeaponFollowsItsRow(weapon);
        Assert.True(weapon.ShotsFired > 3 * weapon.ProjectileCache.Count, $"{weapon.ShotsFired} shots from {weapon.ProjectileCache.Count} objects");
        Assert.True(Hero.States.Live);

        // The scripted end: the countdown is cut to its last second.
        Stage.CooldownTime = 1;
        PlayFor(8f, weapon);
        Assert.True(BattleBaseController.BattleEnded);
        Assert.True(Stage.IsWin);
        GoHomeFromTheResult();
        Assert.Empty(Errors);
    }

    [Fact]
    public void Run_TheHerosDeath_EndsInTheReviveOfferThenTheResult()
    {
        var weapon = StartRun();
        PlayFor(12f, weapon);
        Assert.True(_kills >= 1);
        // A level-up may have come in the last frame: the player answers it (and taps) before the hero falls.
        while (PlayerAnswers.AnswerOne(Host, weapon.Id)) { }

        Hero.HealthChange(-Hero.MaxHealth * 2f, false, EnumBase.HealChangeTypes.Normal);
        Assert.True(BattleBaseController.BattleEnded);
        Assert.False(Stage.IsWin);
        Host.RunFor(3f);
        PlayerAnswers.DeclineRevive(Host);
        GoHomeFromTheResult();
        Assert.Empty(Errors);
    }

    [Fact]
    public void EvolvedWeapon_FiresItsUltimateShotsWithTheMergedValues()
    {
        var weapon = StartRun();
        weapon.IsSpecialActive = true;
        weapon.UpdateWeaponData();
        var special = DataManager.WeaponStats.First(s => s.id == weapon.Id).dataLevel![^1];
        foreach (var entry in special.levelDetail!.Where(d => d.types is M.number_objective or M.damage_value))
            Assert.Equal(entry.values, weapon.WeaponDataValues![entry.types]);
        PlayFor(6f, weapon);
        Assert.Contains(weapon.ProjectileCache, e => e.GObject.name.Contains("Ultimate") && e.Controller!.AttackData.IsSpecial);
        Assert.Empty(Errors);
    }
}
