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

    [Fact]
    public void The_pause_lists_every_stat_with_its_icon_the_regeneration_over_5_s_and_renames_them_with_the_language()
    {
        StartAndLand();
        // Regeneration of 10 % of the maximum health: the row shows what the hero regains over 5 s, not the stat.
        Hero.BonusStats(RPGStatType.HealthRegen, new RPGStatModBasePercent(10f), 0f, true);
        Hero.AutoHealthRegen();
        Assert.NotEqual(StatManager.GetBattleStat(RPGStatType.HealthRegen), Hero.HealthRegenValue);

        BattleShell.InitFeature(EnumBase.Features.BattlePause);
        Host.Step();
        var rows = BattleUiScreens.Find<BattlePauseController>()!._statsParent!.GetComponentsInChildren<BattlePauseStatsInfoElement>();
        var listed = Enum.GetValues<RPGStatType>().Where(t => !HudRules.IsHiddenStat(t)).Select(HudRules.StatKey);
        Assert.Equal(listed.Order(), rows.Select(r => r._keyName).Order());
        Assert.All(rows, r => Assert.NotNull(r._statIcon!.sprite));
        var regen = rows.Single(r => r._keyName == "#healthregen");
        Assert.Equal(HudRules.StatText(RPGStatType.HealthRegen, Hero.HealthRegenValue, StatManager.GetBattleStat(RPGStatType.HealthRegen)), regen._statvalue!.text);
        Assert.Contains(Hero.HealthRegenValue.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "/5s", regen._statvalue.text);

        // Another language renames the open rows; the values stay.
        var damage = rows.Single(r => r._keyName == "#damage");
        string value = damage._statvalue!.text;
        var vietnamese = Game.Bus.Config.DataManager.Localization!.Localizes[(int)EnumBase.Languages.Vietnamese].Contents!;
        int at = vietnamese.FindIndex(c => c.Key == "#damage");
        vietnamese[at] = new LocalizationContentModel { Key = "#damage", Content = "Sat thuong" };
        PlayerData.SettingsData.Language = EnumBase.Languages.Vietnamese;
        EventBus.Emit("SettingLanguageChanged");
        Assert.Equal("Sat thuong", damage._statName!.text);
        Assert.Equal(value, damage._statvalue.text);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_revive_the_player_cannot_pay_opens_the_currency_shop_and_the_countdown_waits_for_it(bool buys)
    {
        Game.Bus.Shell.ShellInput.BackKeyReader = static () => Input.BackPressed; // one back key for every screen, as the host has
        StartAndLand();
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gem, 0);
        Scene.Die();
        Host.RunFor(2.6f);
        var revive = BattleUiScreens.Find<BattleRevivalController>()!;
        Assert.False(revive.Price().Affordable);

        // The red price is still a button: it opens the shop of the short currency, and the countdown stops.
        AsGameCode(() => revive._buyGemBtn!.Press()); // the shop's own waits resume on the engine's loop
        Host.RunFor(0.5f);
        Assert.True(Game.Bus.Shell.GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom));
        float left = revive._countDownTime;
        Host.RunFor(3f);
        Assert.Equal(left, revive._countDownTime);
        Assert.True(Hero.IsDie());

        if (buys)
        {
            // A purchase there: its reward popup, once taken, lets the countdown run on with the price now covered.
            AsGameCode(() => PlayerManager.AddResources(new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gem, Quantity = 500 }, "purchase_pack", "", false, true));
            Host.RunFor(1f);
            Host.Play(ScriptedInput.PressKey(Key.Escape));
            Host.RunFor(1f);
            Assert.False(Game.Bus.Shell.GameSystems.CheckFeatureOpened(EnumBase.Features.RewardPopup));
            Assert.Equal(Color.white, revive._buyGemPriceText!.color);
        }
        else
        {
            Host.Play(ScriptedInput.PressKey(Key.Escape)); // the shop closes having sold nothing; the offer stays
            Host.RunFor(1f);
            Assert.False(Game.Bus.Shell.GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom));
            Assert.Same(revive, BattleUiScreens.Find<BattleRevivalController>());
        }
        Assert.False(revive._isWaiting);
        Host.RunFor(2f);
        Assert.True(revive._countDownTime < left);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_plays_its_outcome_animation_whose_start_brings_the_screen_in_and_a_first_win_arms_the_rating(bool win)
    {
        StartAndLand();
        Game.Bus.Config.GameSettings.Settings!.dataGroups.ratingConfig = [Stage.StageIndex, 0]; // this stage's first win arms the prompt
        if (win) Stage.CooldownTime = 1;
        else
        {
            Stage.ReviveRemaining = 0;
            Scene.Die();
        }
        Assert.True(Host.RunUntil(() => BattleUiScreens.Find<BattleResultController>() is not null, 2000));
        var result = BattleUiScreens.Find<BattleResultController>()!;
        Host.Step(); // its first frame

        // The outcome's appear animation of the content's data plays; the screen's parts wait for its "start" event.
        var skeleton = (win ? result.WinSkeletonAnimation : result.LoseSkeletonAnimation)!;
        string appear = win ? BattleResultController.WinAppear : BattleResultController.LoseAppear;
        Assert.Equal(appear, skeleton.AnimationName);
        var clip = skeleton.SkeletonData!.FindAnimation(appear)!;
        float start = clip.Events.Single(e => e.Name == "start").Time;
        Host.RunFor(start - 0.15f);
        Assert.Equal(System.Numerics.Vector3.Zero, result._rewardText!.transform.localScale);
        Host.RunFor(0.6f);
        Assert.Equal(System.Numerics.Vector3.One, result._rewardText.transform.localScale);
        Assert.Equal(result._resourceBonus is { Count: > 0 }, result._bonusRewardTransform!.activeSelf);
        Host.RunFor(clip.Duration);
        Assert.Equal(win ? BattleResultController.WinIdle : BattleResultController.LoseIdle, skeleton.AnimationName);

        // Only the win armed the rating prompt, so home queues it.
        Assert.Equal(!win, PlayerData.AccountData.IsShowRating);
        Assert.Empty(Errors);
    }
}
