using System.Numerics;
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Tests.Battle;
using static Engine.ScriptedInput;

namespace Game.Tests.BattleUi;

/// <summary>
/// The battle played only through the input a window host feeds (keys, pointer down and up, Escape), never by
/// calling a screen's methods: what a player at the keyboard and mouse meets.
/// </summary>
public class InputPathFlowTests : BattleSceneFixture
{
    public InputPathFlowTests()
    {
        BattleUiHero.Reset();
        BattleUiScreens.Reset();
        BattleUiScreens.Install();
        Engine.Random.InitState(5);
        MoneyManager.ValidData(Game.Bus.Config.DataManager.MoneyTypes?.dataGroups);
    }

    private static BattleMechanicSelectedController? Offer => BattleUiScreens.Find<BattleMechanicSelectedController>();

    private static RectTransform Rt(Component c) => (RectTransform)c.transform;

    private float Seconds(float s) => FramesFor(s, Host.FrameSeconds);

    /// <summary>A landed battle with enemies on the field, then a level-up offer open.</summary>
    private void BattleWithOfferOpen()
    {
        StartAndLand();
        BattleCheatModel.Current.GodMode = true; // the hero stands still through the set-up
        Host.Play(Wait((int)Seconds(6f)));
        while (PlayerAnswers.AnswerOne(Host)) { }
        BattleCheatModel.Current.GodMode = false;
        Scene.LevelUp();
        Host.Step();
        Assert.NotNull(Offer);
        Assert.True(BattlePause.Has(PauseHold.CardOffer));
        Host.RunFor(0.5f); // the offer's pop-in
    }

    private static BattleMechanicElementController FirstCard() =>
        Offer!.ShownCards.First(c => !(c.Kind == EnumBase.SkillTypes.RiskyCard && c._skillId.Length == 0));

    private static int SkillLevels()
    {
        var hero = BattleUiHero.Snapshot();
        return hero.Weapons.Sum(w => w.Level) + hero.Passives.Sum(p => p.Level);
    }

    private static Vector3[] EnemyPositions() =>
        EngineObject.FindObjectsOfType<EnemyBaseController>().Select(e => e.transform.position).ToArray();

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.UpArrow)]
    public void Holding_a_movement_key_during_the_offer_moves_nothing_and_a_pick_then_a_key_resumes(Key key)
    {
        BattleWithOfferOpen();
        var enemies = EnemyPositions();
        Assert.NotEmpty(enemies);
        var hero = Hero.transform.position;
        float gameTime = Time.time;
        float clock = Stage.TotalTime;
        int kills = Stage.EnemiesKilled, level = Scene.PlayerLevel;

        // Hold the key for two seconds, then let go: the offer stays, nothing of the battle moves.
        Host.Play(HoldKey(key, (int)Seconds(2f)));
        Host.RunFor(0.5f);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(clock, Stage.TotalTime);
        Assert.Equal(hero, Hero.transform.position);
        Assert.Equal(enemies, EnemyPositions());
        Assert.Equal((kills, level), (Stage.EnemiesKilled, Scene.PlayerLevel));
        Assert.NotNull(Offer);

        // Pick a card with the mouse: the pick is reported under the event catalogue's names, the battle waits for a
        // move, the hint shows.
        TrackingUtils.InitTracking();
        var sink = new MemoryAnalyticsService();
        Analytics.Service = sink;
        var picked = FirstCard();
        string pickedId = picked._skillId;
        // The pointer resting on a card leaves it shown (its pop-in scale is not the button's to change).
        Input.FeedPointer(Centre(Rt(picked._button!)));
        Host.Step(10);
        Assert.All(Offer!.ShownCards, c => Assert.Equal(1f, c.transform.localScale.X, 0.01f));
        Host.Play(Click(Rt(picked._button!)));
        Host.RunFor(1.5f);
        var report = Assert.Single(sink.Records, r => r.Name == "level_end");
        Assert.Equal(["battle_id", "stage_id", "level_id", "play_time", "defeated_enemy", "gold_achieve", "hp_achieve", "card_id", "card_level", "refresh_card"],
            report.Parameters.Select(p => p.Key));
        Assert.Equal(TrackingUtils.ConvertStageId(Stage.StageId), report.Parameters.Single(p => p.Key == "stage_id").Value);
        Assert.DoesNotContain("Stage", report.Parameters.Single(p => p.Key == "stage_id").Value?.ToString());
        Assert.Equal(pickedId, report.Parameters.Single(p => p.Key == "card_id").Value);
        Assert.Null(Offer);
        Assert.True(BattlePause.OnlyWaitingForMove, BattlePause.Describe());
        Assert.True(Scene._objTapToMove!.activeSelf);
        Assert.Equal(gameTime, Time.time);
        Assert.False(Scene._fpsText!.gameObject.activeInHierarchy); // a developer option only

        // A key starts it: time runs, the hint goes and stays gone while the hero moves.
        Host.Play(HoldKey(key, (int)Seconds(1f)));
        Assert.False(BattlePause.IsHeld, BattlePause.Describe());
        Assert.False(Scene._objTapToMove.activeSelf);
        Assert.True(Time.time > gameTime + 0.9f);
        Assert.NotEqual(hero, Hero.transform.position);
        Host.RunFor(1f);
        Assert.False(Scene._objTapToMove.activeSelf);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Escape_during_the_offer_opens_the_pause_above_it_and_closing_both_resumes()
    {
        BattleWithOfferOpen();
        float gameTime = Time.time;
        var card = FirstCard();
        var cardAt = Centre(Rt(card._button!));

        // Escape: the pause opens over the offer, which is hidden under it.
        Host.Play(PressKey(Key.Escape));
        Host.RunFor(0.5f);
        var pause = BattleUiScreens.Find<BattlePauseController>();
        Assert.NotNull(pause);
        Assert.False(Offer!.gameObject.activeSelf);
        Assert.True(BattlePause.Has(PauseHold.PauseScreen) && BattlePause.Has(PauseHold.CardOffer));

        // A click where the card was reaches the pause screen, not the hidden offer: no skill is taken.
        int levels = SkillLevels();
        Host.Play(Click(cardAt));
        Host.RunFor(0.5f);
        Assert.NotNull(Offer);
        Assert.Equal(levels, SkillLevels());

        // Escape again closes the pause only; the offer answers again and the battle is still stopped.
        Host.Play(PressKey(Key.Escape));
        Host.RunFor(0.5f);
        Assert.Null(BattleUiScreens.Find<BattlePauseController>());
        Assert.True(Offer!.gameObject.activeSelf);
        Assert.Equal(PauseHold.CardOffer.ToString(), BattlePause.Describe());
        Assert.Equal(gameTime, Time.time);

        // The pick and a key: running again, and Escape still opens the pause.
        Host.Play(Click(Rt(FirstCard()._button!)));
        Host.RunFor(1.5f);
        Host.Play(HoldKey(Key.A, (int)Seconds(0.5f)));
        Assert.False(BattlePause.IsHeld, BattlePause.Describe());
        Host.Play(PressKey(Key.Escape));
        Host.RunFor(0.5f);
        Assert.NotNull(BattleUiScreens.Find<BattlePauseController>());
        Host.Play(Click(Rt(BattleUiScreens.Find<BattlePauseController>()!._continueButton!)));
        Host.RunFor(0.5f);
        Assert.False(BattlePause.IsHeld, BattlePause.Describe());
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_offer_that_opens_during_the_start_touch_block_can_be_picked_by_click_once_it_ends()
    {
        QuietStage = true;
        StartBattle();
        Host.RunFor(0.5f);
        Scene.LevelUp(); // as the start bonus does, right after the entrance
        Host.RunFor(BattleBaseController.TouchBlockSeconds);
        Assert.True(BattleShell.TouchEnabled);
        Host.Play(Click(Rt(FirstCard()._button!)));
        Host.RunFor(1.5f);
        Assert.Null(Offer);
        Assert.True(BattlePause.OnlyWaitingForMove, BattlePause.Describe());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_press_on_the_tap_hint_reaches_the_stick_and_starts_the_battle()
    {
        BattleWithOfferOpen();
        Host.Play(Click(Rt(FirstCard()._button!)));
        Host.RunFor(1.5f);
        Assert.True(BattlePause.OnlyWaitingForMove, BattlePause.Describe());
        var hint = Scene._objTapToMove!;
        Assert.True(hint.activeSelf);
        float gameTime = Time.time;

        // Press right on the hint and drag: the stick takes it, the battle runs and the hero walks.
        var hero = Hero.transform.position;
        Host.Play(PointerDrag(Centre((RectTransform)hint.transform), new Vector2(120f, 0f), 30));
        Host.Play(PointerUp());
        Assert.False(BattlePause.IsHeld, BattlePause.Describe());
        Assert.False(hint.activeSelf);
        Assert.True(Time.time > gameTime);
        Assert.True(Hero.transform.position.X > hero.X);
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_the_cards_open_the_hero_cannot_die()
    {
        BattleWithOfferOpen();
        Hero.CurrentHealth = 1f;
        // Enemies pressing on the hero and keys held: ten seconds of a player looking at the cards.
        foreach (var e in EngineObject.FindObjectsOfType<EnemyBaseController>()) e.transform.position = Hero.transform.position;
        Host.Play(HoldKey(Key.S, (int)Seconds(10f)));
        Assert.False(Hero.IsDie());
        Assert.False(BattleBaseController.BattleEnded);
        Assert.Equal(0, OpenedCount(EnumBase.Features.BattleRevival));
        Assert.Equal([EnumBase.Features.BattleMechanicSelected], BattleUiScreens.OpenScreens.Select(s => s.FeatureType));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(1, 100000, true, true)]
    [InlineData(0, 100000, false, true)]
    [InlineData(1, 0, true, false)]
    public void The_revive_offer_disables_the_video_at_its_limit_and_a_price_out_of_reach_leads_to_the_shop(int videosLeft, long gems, bool video, bool pay)
    {
        QuietStage = true;
        StartAndLand();
        Stage.ReviveRemaining = 1;
        Stage.ReviveAdsRemaining = videosLeft;
        MoneyManager.SetMoney(EnumBase.MoneyTypes.Gem, gems);
        Scene.Die();
        Host.RunFor(2.6f);
        var revive = BattleUiScreens.Find<BattleRevivalController>()!;
        Assert.NotNull(revive);
        var price = revive.Price();
        Assert.Equal(pay, price.WithTickets || price.Affordable);

        // The video button follows its limit; the paid revive is always offered, its price red when out of reach.
        foreach (var (button, usable) in new[] { (revive._viewAdsBtn!, video), (revive._buyGemBtn!, true) })
        {
            Assert.Equal(usable, button.interactable);
            Assert.Equal(usable ? 1f : Game.Core.Ui.UnusableAlpha, button.GetComponent<CanvasGroup>()?.alpha ?? 1f);
        }
        Assert.Equal(pay ? Color.white : Palette.Negative, revive._buyGemPriceText!.color);
        // A click on the disabled video does nothing; a click on a price out of reach opens the currency shop.
        // Either way the offer stays and the hero stays down.
        if (!video || !pay)
        {
            Host.Play(Click(Rt(!video ? revive._viewAdsBtn! : revive._buyGemBtn!)));
            Host.RunFor(0.5f);
            Assert.Same(revive, BattleUiScreens.Find<BattleRevivalController>());
            Assert.True(Hero.IsDie());
            Assert.Equal(!pay, GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom));
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Replay_from_defeat_with_no_energy_shows_the_shells_message_and_the_ended_battle_stays_over()
    {
        QuietStage = true;
        StartAndLand();
        Stage.ReviveRemaining = 1;
        Scene.Die();
        Host.RunFor(2.6f);
        var revive = BattleUiScreens.Find<BattleRevivalController>()!;
        Assert.NotNull(revive);
        Host.Play(Click(Rt(revive._declineBtn!)));
        Host.RunFor(0.5f);
        var result = BattleUiScreens.Find<BattleResultController>()!;
        Assert.NotNull(result);
        Assert.False(revive != null && revive.gameObject.activeInHierarchy);

        long energyBefore = MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy);
        ShellTemplates.RegisterPlainScreen<FeatureBaseController>(EnumBase.Features.ShopCustom);
        try
        {
            MoneyManager.SetMoney(EnumBase.MoneyTypes.Energy, 0);
            float gameTime = Time.time;
            Host.Play(Click(Rt(result._replayButton!)));
            Host.RunFor(1f);

            // The shell's out-of-currency path opened its energy shop; the result is still up over the stopped,
            // ended battle, and no card comes back.
            Assert.Equal(EnumBase.Features.ShopCustom, GameSystems.GetLastestFeature());
            Assert.Equal(EnumBase.MoneyTypes.Energy, Game.Bus.Shop.ShopManager.CustomShopType);
            Assert.Same(result, BattleUiScreens.Find<BattleResultController>());
            Assert.True(result.gameObject.activeInHierarchy);
            Assert.Equal([EnumBase.Features.BattleResult], BattleUiScreens.OpenScreens.Select(s => s.FeatureType));
            Assert.True(BattleBaseController.BattleEnded);
            Assert.Equal(gameTime, Time.time);
            GameSystems.CloseFeature(EnumBase.Features.ShopCustom);
            Host.Step();
            Assert.Equal(0f, Time.timeScale);

            // With energy the same button starts a fresh battle.
            MoneyManager.SetMoney(EnumBase.MoneyTypes.Energy, 100);
            Host.Play(Click(Rt(result._replayButton!)));
            Host.Step(3);
            Assert.False(BattleBaseController.BattleEnded);
            Assert.Empty(BattleUiScreens.OpenScreens);
            Assert.False(BattlePause.IsHeld, BattlePause.Describe());
        }
        finally
        {
            MoneyManager.SetMoney(EnumBase.MoneyTypes.Energy, energyBefore);
        }
        Assert.Empty(Errors);
    }
}
