/*
 * Plays one lost battle from the home screen and back, to check that the result, the piggy bank
 * and the offer queue work together. The test presses the screens' own buttons and waits for each
 * scene or screen before the next step, since pressing too early would find no button. The lost
 * battle fills the bank and GameSystems.FeatureSequence, and the home scene then opens the queued
 * screens one at a time.
 */
using Engine;
using Engine.UI;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.Shop;

public class OffersAfterBattleFlowTests
{
    /// <summary>
    /// Accepts null so that it can be polled while the screen does not exist yet. It is true only
    /// when the parents are active too.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;

    [Fact]
    public void A_lost_battle_fills_the_piggy_bank_and_home_opens_the_queued_offers_one_after_another()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // The expected progress starts from this milestone's floor, which is what an unfilled bank
        // holds.
        var firstDetail = DataManager.PiggyBankData!.GetByType(EnumBase.PiggyBankTypes.Gem).details![0];

        // A battle lost: the hero falls, the revive is declined, the result screen opens.
        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        Assert.True(w.RunUntil(() => BattleBaseController.PlayerController is not null && !GameSystems.IsChangingScene));
        var hero = BattleBaseController.PlayerController!;
        // Takes one more than the current health, so the hero falls whatever its stats are.
        hero.HealthChange(-hero.CurrentHealth - 1f, false, EnumBase.HealChangeTypes.Normal);
        Assert.True(w.RunUntil(() => Shown(BattleUiScreens.Find<BattleRevivalController>()?._declineBtn)));
        w.Host.RunFor(0.5f);
        BattleUiScreens.Find<BattleRevivalController>()!._declineBtn!.onClick.Invoke();
        Assert.True(w.RunUntil(() => Shown(BattleUiScreens.Find<BattleResultController>()?._homeButton)));

        w.Host.RunFor(1f);
        // The bank took the loss share; the offers are queued in their order.
        Assert.Equal(firstDetail.minValue + GameSettings.Data.piggyBankLoseValue, PiggyBankManager.GetProgress());
        Assert.Equal([EnumBase.Features.FirstPurchase, EnumBase.Features.StarterPack, EnumBase.Features.SkipAdsPack, EnumBase.Features.LimitedOffer, EnumBase.Features.CharacterOffer], GameSystems.FeatureSequence);

        // Home: each queued screen opens once the one before it has closed.
        BattleUiScreens.Find<BattleResultController>()!._homeButton!.onClick.Invoke();
        Assert.True(w.RunUntil(() => GameSystems.CurrentScene == EnumBase.Scenes.HomeScene && !GameSystems.IsChangingScene
            && EngineObject.FindObjectOfType<HomeBattleContentController>() is not null));
        foreach (var feature in new[] { EnumBase.Features.FirstPurchase, EnumBase.Features.StarterPack, EnumBase.Features.SkipAdsPack, EnumBase.Features.LimitedOffer, EnumBase.Features.CharacterOffer })
        {
            // The next screen opens only after CloseLastFeature below, so a wrong order or a stuck
            // queue fails here with the feature's name.
            Assert.True(w.RunUntil(() => GameSystems.GetLastestFeature() == feature), $"{feature} did not open");
            w.Host.RunFor(0.5f);
            GameSystems.CloseLastFeature();
        }
        Assert.True(HomeWorld.Find<HomeBattleContentController>()._limitedOffer!.gameObject.activeSelf);
        Assert.Empty(w.Errors);
    }
}
