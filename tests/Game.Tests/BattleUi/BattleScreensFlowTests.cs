using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Player;
using Game.Core;
using Game.Dto;
using Game.Tests.Battle;

namespace Game.Tests.BattleUi;

public class BattleScreensFlowTests : BattleSceneFixture
{
    public BattleScreensFlowTests()
    {
        BattleUiHero.Reset();
        BattleUiHooks.Reset();
        BattleUiScreens.Reset();
        BattleUiScreens.Install();
        QuietStage = true; // the deaths here are scripted; waves would add their own
        Random.InitState(99);
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
    }

    private void TakeFirstCard()
    {
        var offer = BattleUiScreens.Find<BattleMechanicSelectedController>()!;
        var card = offer.ShownCards.First(c => !(c.Kind == EnumBase.SkillTypes.RiskyCard && c._skillId.Length == 0));
        card._button!.Press();
        Host.RunFor(1.5f);
    }

    [Fact]
    public void A_run_levels_up_pauses_dies_revives_once_dies_again_and_the_result_pays_and_goes_home()
    {
        StartAndLand();
        int weaponsAtStart = BattleUiHero.Snapshot().Weapons.Count;
        var levelsBefore = BattleUiHero.Snapshot().Weapons.Sum(w => w.Level) + BattleUiHero.Snapshot().Passives.Sum(p => p.Level);

        // Three levels at once: one offer, the next two dealt in place.
        Scene.BonusExp(5f + 23f + 30f + 1f);
        Host.Step();
        Assert.Equal(0f, Time.timeScale);
        var offer = BattleUiScreens.Find<BattleMechanicSelectedController>();
        Assert.NotNull(offer);
        int picks = 0;
        while (BattleUiScreens.Find<BattleMechanicSelectedController>() is { } open && picks < 6)
        {
            Assert.Same(offer, open); // stacked levels are dealt in the same screen
            TakeFirstCard();
            picks++;
        }
        Assert.Equal(3, picks);
        var hero = BattleUiHero.Snapshot();
        Assert.Equal(levelsBefore + 3, hero.Weapons.Sum(w => w.Level) + hero.Passives.Sum(p => p.Level));
        Assert.True(hero.Weapons.Count >= weaponsAtStart);
        // The battle now waits for the tap; tap it.
        Scene.OnTapToMove();
        Assert.Equal(1f, Time.timeScale);

        // Pause and continue.
        Time.timeScale = 0f;
        BattleShell.InitFeature(EnumBase.Features.BattlePause);
        var pause = BattleUiScreens.Find<BattlePauseController>()!;
        Assert.NotNull(pause);
        pause._continueButton!.Press();
        Host.RunFor(0.5f);
        Assert.Null(BattleUiScreens.Find<BattlePauseController>());
        Assert.Equal(1f, Time.timeScale);

        // First death: the revive offer; pay with gems.
        MoneyManager.AddMoney(EnumBase.MoneyTypes.Gem, 1000);
        Scene.Die();
        Host.RunFor(2.6f);
        var revive = BattleUiScreens.Find<BattleRevivalController>()!;
        Assert.NotNull(revive);
        long gems = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem);
        var price = revive.Price();
        revive._buyGemBtn!.Press();
        Host.RunFor(0.5f);
        Assert.False(Hero.IsDie());
        Assert.Equal(1, Stage.RevivedTime);
        Assert.Equal(gems - price.Amount, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.Null(BattleUiScreens.Find<BattleResultController>());

        // Second death: decline; the result grants and saves, then home.
        Host.RunFor(3.5f);
        Stage.GoldBonus = 40;
        Scene.Die();
        Host.RunFor(2.6f);
        BattleUiScreens.Find<BattleRevivalController>()!._declineBtn!.Press();
        Host.RunFor(0.5f);
        var result = BattleUiScreens.Find<BattleResultController>()!;
        Assert.NotNull(result);
        long gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);
        Assert.Contains(Stage.Rewards, r => r is MoneyResouces { MoneyType: EnumBase.MoneyTypes.Gold } && r.Quantity >= 40);
        Assert.Equal(1, PlayerData.BattleData.TotalPlayTimes);
        Assert.True(PlayerData.BattleData.StagePlayTime.ContainsKey(PlayerData.BattleData.ChapterIdSelected));
        result._homeButton!.Press();
        Host.Step(3);
        Assert.Equal(HomeScene, SceneManager.GetActiveScene().name);
        Assert.True(gold >= 40);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_level_up_with_nothing_left_to_deal_closes_quietly_and_pays_gold_and_health()
    {
        StartAndLand();
        // The stage's only band ends below the hero's next level: the pool is spent, as in a long run with every card maxed.
        var stage = PlayerData.BattleData.ChapterIdSelected;
        Game.Bus.Config.DataManager.StageSkillRate = [new StageSkillRateDataModel { stageId = stage, levels = [new StageSkillRateLevelDataModel { level = [90, 99], levelRate = 1f }] }];
        Hero.HealthChange(-Hero.MaxHealth * 0.5f, false, EnumBase.HealChangeTypes.Normal);
        float health = Hero.CurrentHealth;
        int gold = Stage.GoldBonus;
        var settings = Game.Bus.Config.GameSettings.Settings!.dataGroups;

        Scene.BonusExp(5f + 1f);
        Host.RunFor(1.5f);

        // No offer stays up, the battle goes on at the next tap, and the level-up paid the settings' consolation.
        Assert.Null(BattleUiScreens.Find<BattleMechanicSelectedController>());
        Scene.OnTapToMove();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(gold + settings.battleSpentPoolGold, Stage.GoldBonus);
        Assert.Equal(health + Hero.MaxHealth * settings.battleSpentPoolHealPercent / 100f, Hero.CurrentHealth, 2);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Battle_and_shell_screens_share_one_opener_the_newest_battle_screen_shows_and_a_scene_change_forgets_them()
    {
        StartAndLand();
        Scene.BonusExp(6f);
        Host.Step();
        var offer = BattleUiScreens.Find<BattleMechanicSelectedController>()!;
        Assert.NotNull(offer);

        // The shell's own way in (its focus-loss pause) opens the same screen the battle finds, over the offer.
        Game.Bus.Shell.GameSystems.OpenFeature(EnumBase.Features.BattlePause);
        var pause = BattleUiScreens.Find<BattlePauseController>()!;
        Assert.Same(pause.gameObject, BattleShell.InitFeature(EnumBase.Features.BattlePause)); // open: returned as it is
        Assert.Equal([EnumBase.Features.BattleMechanicSelected, EnumBase.Features.BattlePause],
            Game.Bus.Shell.GameSystems.FeaturesActiving.Select(p => p.Key));
        Assert.Equal(EnumBase.Features.BattlePause, BattleUiScreens.Latest);
        Assert.False(offer.gameObject.activeSelf);
        Assert.True(pause.gameObject.activeSelf);

        pause._continueButton!.Press();
        Host.RunFor(0.5f);
        Assert.True(offer.gameObject.activeSelf);
        Assert.Equal([EnumBase.Features.BattleMechanicSelected], BattleUiScreens.OpenScreens.Select(s => s.FeatureType));

        // Leaving the battle destroys the offer without a close; the shell no longer counts it as open.
        SceneManager.LoadScene(HomeScene);
        Host.Step(2);
        Assert.Empty(Game.Bus.Shell.GameSystems.FeaturesActiving);
        Assert.Equal(EnumBase.Features.None, Game.Bus.Shell.GameSystems.GetLastestFeature());
        Assert.Empty(Errors);
    }
}
