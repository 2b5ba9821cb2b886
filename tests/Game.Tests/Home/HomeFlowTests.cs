using Engine;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Home;

public class HomeFlowTests
{
    [Fact]
    public void A_returning_player_reaches_home_with_the_battle_tab_shown()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();

        Assert.Equal(EnumBase.Scenes.HomeScene, GameSystems.CurrentScene);
        var bar = HomeWorld.Find<BotHomeButtonGrpController>();
        Assert.Equal(BotHomeButtonGrpController.BattleTab, bar._tabIndexSelected);
        Assert.True(bar._featurePopups[2]!.activeInHierarchy);
        Assert.Equal(["CheckNotifInHome", "FirstConfigData", "ActiveFeatureSequense", "CheckShowRating", "SaveAllData", "SaveRecoveryNotice", "CloudStoreResetNotice", "PlayMusic", "GetMails",
            "ValidPackageWhenOpenGame", "Collection_HaveHero", "InitBattleStat"], HomeSceneController.StartupTrace);
        Assert.True(SoundManager.IsMusicPlaying);
        Assert.Empty(w.Errors);
    }
}

public class SplashAndBattleStartTests
{
    [Fact]
    public void A_new_player_goes_from_the_splash_straight_into_a_free_first_battle()
    {
        using var w = new HomeWorld();
        w.Boot();
        Assert.True(w.Splash._isNewPlayer);
        Assert.False(w.Splash._tapButton!.gameObject.activeSelf); // no tap before the reveal
        long energy = MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy);
        Assert.True(energy > 0); // the first-run defaults were applied

        w.RunUntil(() => w.Splash._tapButton!.gameObject.activeSelf);
        w.Splash.GotoHomeScene();
        w.RunUntil(() => SceneManager.GetActiveScene().name == nameof(EnumBase.Scenes.BattleScene) && !GameSystems.IsChangingScene);

        Assert.Equal(EnumBase.Scenes.BattleScene, GameSystems.CurrentScene);
        Assert.Equal(energy, MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy));
        Assert.Empty(HomeSceneController.StartupTrace); // home was never loaded on the way
        // The real battle, not an empty stand-in: its controller brings the hero in.
        Assert.True(w.RunUntil(() => Game.Bus.Battle.BattleBaseController.PlayerController is not null));
        Assert.IsType<Game.Bus.Battle.BattleNormalController>(Game.Bus.Battle.BattleBaseController.Current);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_battle_button_pays_the_energy_price_and_changes_to_the_battle_scene()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer(energy: 30);
        w.GoHome();
        int price = Game.Bus.Config.GameSettings.Data.battleEnergyPerStage;
        var tab = HomeWorld.Find<HomeBattleContentController>();
        Assert.Equal(" x " + price, tab._priceText!.text);

        tab._battleButton!.onClick.Invoke();
        w.RunUntil(() => GameSystems.CurrentScene == EnumBase.Scenes.BattleScene && !GameSystems.IsChangingScene);

        Assert.Equal(30 - price, MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy));
        Assert.False(SoundManager.IsMusicPlaying);
        Assert.Contains(EnumBase.Sounds.sfx_ui_select, SoundManager.Played);
    }

    [Fact]
    public void An_energy_shortfall_opens_the_out_of_currency_shop_and_stays_home()
    {
        using var w = new HomeWorld();
        HomeWorld.RegisterUiScreen(EnumBase.Features.ShopCustom);
        HomeWorld.SeedReturningPlayer(energy: 1);
        w.GoHome();

        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        w.Host.Step(30);

        Assert.Equal(EnumBase.Scenes.HomeScene, GameSystems.CurrentScene);
        Assert.Equal(1, MoneyManager.GetMoney(EnumBase.MoneyTypes.Energy));
        Assert.Equal(EnumBase.MoneyTypes.Energy, Game.Bus.Shop.ShopManager.CustomShopType);
        Assert.Equal(EnumBase.Features.ShopCustom, GameSystems.GetLastestFeature());
    }
}

public class TabBarTests
{
    [Fact]
    public void A_tab_opens_its_panel_once_and_switching_back_reuses_it()
    {
        // Every tab has its screen now; the "coming soon" answer of a feature without one is tested with the feature screens.
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var bar = HomeWorld.Find<BotHomeButtonGrpController>();
        var battleButton = bar._btnList[2];
        int animations = battleButton.AnimationCount;
        Assert.Equal(2, bar._tabIndexSelected);
        Assert.True(bar._btnList[2]._isSelected);

        bar.OpenCharacter();
        Assert.Equal(1, bar._tabIndexSelected);
        Assert.False(bar._featurePopups[2]!.activeSelf);
        var panel = bar._featurePopups[1];
        bar.OpenBattle();
        bar.OpenCharacter();
        Assert.Same(panel, bar._featurePopups[1]); // the panel is made once and reused
        Assert.Equal(animations + 3, battleButton.AnimationCount);
    }
}

public class LanguageScreenTests
{
    [Fact]
    public void A_language_picked_on_the_language_screen_is_saved_at_once()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var screen = GameSystems.Instance.InitFeature<LanguageSelectController>(EnumBase.Features.LanguageSelect)!;
        w.Host.Step(2);
        var german = screen.GetComponentsInChildren<LanguageSelectElementController>().First(r => r._language == EnumBase.Languages.German);

        german.GetComponent<Engine.UI.Button>()!.Press();

        // The game closes now: the record read back from the saved preferences has the new language.
        PlayerData.ClearCache();
        Assert.Equal(EnumBase.Languages.German, PlayerData.SettingsData.Language);
        Assert.Empty(w.Errors);
    }
}
