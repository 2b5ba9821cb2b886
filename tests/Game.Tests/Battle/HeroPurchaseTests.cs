/*
 * Covers the hero rules of CharacterManager: buying with videos or currency, spending revives, and
 * granting the all-heroes pack. The outside world is replaced through the BattleServices hooks, so
 * a test decides whether a video shows or a payment succeeds and sees the arguments passed.
 * Results are read from the shared PlayerData, which is why the tests begin with Reset.
 */
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using static Game.Tests.Battle.BattleFixture;

namespace Game.Tests.Battle;

public class HeroPurchaseTests : BattleRulesFixture
{
    /// <summary>
    /// For a hero paid with videos the price is the number of videos to watch, here 3. The count is
    /// stored under androidId, while ownership is stored under the numeric id.
    /// </summary>
    private static readonly HeroesDataModel AdsHero = new() { id = "7", androidId = "hero_7_pack", moneyType = EnumBase.MoneyTypes.Ads, price = 3f };

    [Fact]
    public void A_video_hero_is_refused_when_no_video_shows_and_granted_on_the_third_watched_video()
    {
        Reset();
        BattleServices.ShowRewardedVideo = static (_, _, _) => false; // no video to show
        string? unlocked = null;
        EventBus.AddListener<object?>("CharacterFeatureUnlockHero", v => unlocked = v as string);
        int callbacks = 0;
        var manager = CharacterManager.Instance;

        Assert.False(manager.PurchaseHero(AdsHero, () => callbacks++, "shop", ""));
        Assert.Equal(0, callbacks);

        // Calls done before returning true, so the video counts as watched by the time
        // PurchaseHero returns.
        BattleServices.ShowRewardedVideo = (location, pack, done) =>
        {
            Assert.Equal(("unlock_hero", "7"), (location, pack));
            done();
            return true;
        };
        for (int i = 1; i <= 3; i++)
        {
            Assert.DoesNotContain(7, PlayerData.InventoryData.HeroIdOwned);
            Assert.True(manager.PurchaseHero(AdsHero, () => callbacks++, "shop", ""));
            // The callback runs after each watched video, not just the one that grants the hero,
            // so it must not be taken as proof of ownership.
            Assert.Equal(i, callbacks);
        }
        Assert.Contains(7, PlayerData.InventoryData.HeroIdOwned);
        Assert.Equal(3, PlayerData.ShopData.PackageViewAds["hero_7_pack"]); // the shop record counts the videos
        Assert.Equal("7", unlocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_currency_hero_answers_the_payment_and_is_granted_only_when_paid(bool paid)
    {
        Reset();
        string? asked = null;
        BattleServices.PayMoney = (type, amount, source, id, ok) =>
        {
            asked = $"{type}:{amount}:{source}:{id}";
            // The grant hangs on this callback: when it is not invoked, PurchaseHero returns false
            // and the hero stays unowned.
            if (paid) ok?.Invoke();
            return paid;
        };
        var hero = new HeroesDataModel { id = "4", moneyType = EnumBase.MoneyTypes.Gem, price = 250f };

        Assert.Equal(paid, CharacterManager.Instance.PurchaseHero(hero, null, "hero_screen", "4"));
        Assert.Equal("Gem:250:hero_screen:4", asked);
        Assert.Equal(paid, PlayerData.InventoryData.HeroIdOwned.Contains(4));
    }

    [Fact]
    public void Revive_allowances_come_from_the_settings_and_run_out()
    {
        Reset();
        GameSettings.Settings = new GameSettingDataCollection { dataGroups = new GameSettingModel { battleReviveNumberPerStage = 2, battleReviveAdsPerTimes = 1 } };
        var stage = new StageInfo();
        CharacterManager.Instance.SetReviveAllowances(stage);
        Assert.Equal((2, 1), (stage.ReviveRemaining, stage.ReviveAdsRemaining));

        // A revive by video uses up both counters: 2 and 1 become 1 and 0. The next video revive
        // is refused, a plain one takes the last allowance, and the fourth call is refused,
        // leaving two revives used.
        Assert.True(CharacterManager.UseRevive(stage, byAds: true));
        Assert.False(CharacterManager.UseRevive(stage, byAds: true));
        Assert.True(CharacterManager.UseRevive(stage, byAds: false));
        Assert.False(CharacterManager.UseRevive(stage, byAds: false));
        Assert.Equal((0, 0, 2), (stage.ReviveRemaining, stage.ReviveAdsRemaining, stage.RevivedTime));
    }

    [Fact]
    public void The_all_heroes_pack_grants_missing_heroes_and_saves_only_when_it_granted()
    {
        Reset();
        int saves = 0;
        BattleServices.SaveInventory = () => saves++;
        DataManager.AllCharacterPack = new AllCharacterPackCollection { dataGroups = new AllCharacterPackModel { id = "all_heroes" } };
        DataManager.HeroesData = new HeroesDataCollection { dataGroups = [new() { id = "0" }, new() { id = "1" }, new() { id = "2" }] };
        PlayerData.InventoryData.HeroIdOwned.Add(1);

        CharacterManager.Instance.ValidHeroPackage();
        Assert.Equal(0, saves); // not bought

        PlayerData.ShopData.PackagePurchased["all_heroes"] = 1;
        CharacterManager.Instance.ValidHeroPackage();
        // The repeated call finds no hero missing, so it neither adds duplicates nor saves again.
        CharacterManager.Instance.ValidHeroPackage();

        // Hero 1 keeps its place and the missing ones are appended in table order.
        Assert.Equal([1, 0, 2], PlayerData.InventoryData.HeroIdOwned);
        Assert.Equal(1, saves);
    }
}
