using Engine;
using Game.Bus.Battle;
using Game.Bus.BattleUi;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;

namespace Game.Tests.BattleUi;

/// <summary>A returning player past the booster unlock, at home, with the given boosters and power-ups held.</summary>
internal static class BoosterWorld
{
    public const int HpItem = 1001, DamageItem = 1002, SwiftItem = 1003, MagnetItem = 1101, HealItem = 1102;

    public static HomeWorld AtHome(params (int Item, long Count)[] held)
    {
        var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer(energy: 60);
        PlayerData.BattleData.StageProgress = GameSettings.Data.boosterUnlockStage;
        PlayerData.BattleData.SaveData();
        foreach (var (item, count) in held) InventoryManager.SetItemQuantity(item, count);
        PlayerData.InventoryData.SaveData();
        w.GoHome();
        return w;
    }

    public static BoosterController OpenFromBattleButton(HomeWorld w)
    {
        HomeWorld.Find<HomeBattleContentController>()._battleButton!.onClick.Invoke();
        w.Host.Step(3);
        return HomeWorld.Find<BoosterController>();
    }

    public static BoosterItemElementController Cell(BoosterController screen, string id) => screen.Cells.Single(c => c._thisData.id == id);

    public static BoosterPurchasePopupController Popup(BoosterController screen) => screen._purchasePopup!.GetComponent<BoosterPurchasePopupController>()!;

    /// <summary>Play, then run until the hero's first frame has applied the picks.</summary>
    public static PlayerController Play(HomeWorld w, BoosterController screen)
    {
        int version = BoosterManager.ActiveVersion;
        screen._playeButton!.onClick.Invoke();
        Assert.True(w.RunUntil(() => BoosterManager.ActiveVersion > version && !GameSystems.IsChangingScene), "the battle did not start");
        w.Host.Step(2);
        return BattleBaseController.PlayerController!;
    }

    public static LocalRewardedVideoService Video => (LocalRewardedVideoService)RewardedVideo.Service;
}

public class BoosterScreenFlowTests
{
    [Fact]
    public void Home_to_battle_through_the_booster_screen_picks_buys_takes_the_gift_and_applies_the_boosters()
    {
        using var w = BoosterWorld.AtHome((BoosterWorld.HpItem, 1), (BoosterWorld.SwiftItem, 2));

        // BATTLE opens the booster screen once boosters are unlocked.
        var screen = BoosterWorld.OpenFromBattleButton(w);
        Assert.Equal(EnumBase.Features.Booster, GameSystems.GetLastestFeature());
        // Titled with the chapter's own number, as on the home card.
        var chapter = Game.Bus.Progression.StageSelectManager.GetStageSelected();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, GameSystems.GetLocalize("#chapters"), chapter.index), screen._chapterTitleText!.text);
        Assert.Equal(3, screen.Cells.Count);
        Assert.Equal("0/3", screen._progressText!.text);
        var hp = BoosterWorld.Cell(screen, "Booster1");
        var dmg = BoosterWorld.Cell(screen, "Booster2");
        var swift = BoosterWorld.Cell(screen, "Booster3");
        Assert.Equal(("1", false, true), (hp._quantityText!.text, hp._iconAdd!.activeSelf, dmg._iconAdd!.activeSelf));

        // A held booster tapped twice is picked, then unpicked; only the pick plays the sound.
        int sounds = SoundManager.Played.Count(s => s == EnumBase.Sounds.sfx_ui_select);
        hp.OnClick();
        Assert.Equal((1, true), (BoosterManager.GetProgressValue(), hp.IsPicked));
        hp.OnClick();
        Assert.Equal((0, false), (BoosterManager.GetProgressValue(), hp.IsPicked));
        Assert.Equal(sounds + 1, SoundManager.Played.Count(s => s == EnumBase.Sounds.sfx_ui_select));
        Assert.Empty(BoosterManager.GetBoosterList());
        hp.OnClick();

        // A booster not held opens the purchase popup; gold buys a pack, which is picked at once.
        dmg.OnClick();
        w.Host.RunFor(0.5f);
        var popup = BoosterWorld.Popup(screen);
        Assert.True(popup.gameObject.activeSelf);
        Assert.False(screen._mainPopup!.gameObject.activeSelf);
        Assert.Equal("x1", popup._quantityText!.text);
        Assert.Equal("Damage +15% for the next battle.", popup._description!.text);
        long gold = MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold);
        popup.OnPurchase();
        w.Host.RunFor(0.5f);
        Assert.Equal(gold - 500, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gold));
        Assert.False(popup.gameObject.activeSelf);
        Assert.True(screen._mainPopup.gameObject.activeSelf);
        Assert.Equal(("1", true), (dmg._quantityText!.text, dmg.IsPicked));

        // The third pick fills the gift bar.
        swift.OnClick();
        w.Host.RunFor(0.5f);
        Assert.Equal("3/3", screen._progressText.text);
        Assert.True(screen._fullBoosterFx.All(fx => fx.activeSelf));
        Assert.Equal(["Booster1", "Booster2", "Booster3"], BoosterManager.GetBoosterList());

        // Play: each pick gives its modifiers and uses one item; every booster taken turns the gift on.
        float baseDamage = StatManager.GetBattleStat(RPGStatType.Damage);
        var hero = BoosterWorld.Play(w, screen);
        Assert.NotNull(hero);
        Assert.True(BoosterManager.IsBonusGift());
        Assert.Equal(3, BattleTracking.BoosterTotalCount);
        Assert.Equal((0L, 0L, 1L), (InventoryManager.GetItemQuantity(BoosterWorld.HpItem), InventoryManager.GetItemQuantity(BoosterWorld.DamageItem),
            InventoryManager.GetItemQuantity(BoosterWorld.SwiftItem)));
        Assert.Empty(BoosterManager.GetBoosterList()); // spent by the battle start
        var icons = HomeWorld.Find<BoosterMiniIconController>();
        w.Host.Step();
        Assert.Equal(3, icons.Icons.Count);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_replay_from_the_pause_screen_starts_without_the_used_boosters_and_a_pick_no_longer_held_is_not_applied()
    {
        using var w = BoosterWorld.AtHome((BoosterWorld.DamageItem, 1), (BoosterWorld.HpItem, 1));
        var screen = BoosterWorld.OpenFromBattleButton(w);
        BoosterWorld.Cell(screen, "Booster2").OnClick();
        BoosterWorld.Cell(screen, "Booster1").OnClick();
        // The health booster is spent elsewhere before the battle starts: its pick gives nothing for free.
        InventoryManager.SetItemQuantity(BoosterWorld.HpItem, 0);
        var hero = BoosterWorld.Play(w, screen);
        float boosted = hero.GetStat(RPGStatType.Damage);
        Assert.Equal(["Booster2"], BoosterManager.GetActiveBoosters());
        Assert.False(BoosterManager.IsBonusGift());

        // A replay starts a fresh battle with no picks: nothing is applied and no item is used.
        int version = BoosterManager.ActiveVersion;
        BattlePauseController.Replay();
        Assert.True(w.RunUntil(() => BoosterManager.ActiveVersion > version && !GameSystems.IsChangingScene));
        w.Host.Step(2);
        float plain = BattleBaseController.PlayerController!.GetStat(RPGStatType.Damage);
        Assert.Empty(BoosterManager.GetActiveBoosters());
        Assert.Equal(0L, InventoryManager.GetItemQuantity(BoosterWorld.DamageItem));
        // Stats read as whole numbers: +15 % of 10 shows as 12.
        Assert.True(boosted > plain && Math.Abs(boosted - plain * 1.15f) <= 0.5f, $"damage {boosted} with the booster, {plain} without");
        Assert.Equal(0, BattleTracking.BoosterTotalCount);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_video_purchase_closes_the_popup_only_when_the_reward_arrives_and_both_limits_hold()
    {
        using var w = BoosterWorld.AtHome();
        var screen = BoosterWorld.OpenFromBattleButton(w);
        var dmg = BoosterWorld.Cell(screen, "Booster2"); // 3 videos a day, 1 per battle
        dmg.OnClick();
        w.Host.RunFor(0.5f);
        var popup = BoosterWorld.Popup(screen);
        Assert.Equal(GameSystems.GetLocalize("#limit") + " 1/1", popup._limitText!.text);

        // An abandoned video grants nothing and leaves the popup open.
        BoosterWorld.Video.SetBehaviour(LocalVideoBehaviour.ClosedEarly);
        popup.OnViewAds();
        w.Host.RunFor(5f);
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(0L, InventoryManager.GetItemQuantity(BoosterWorld.DamageItem));
        Assert.Empty(PlayerData.BoosterData.BoosterBuyAdsInDay);

        // A watched video: the popup stays while it plays and closes when the reward arrives.
        BoosterWorld.Video.SetBehaviour(LocalVideoBehaviour.Completes);
        popup.OnViewAds();
        w.Host.Step(3);
        Assert.True(popup.gameObject.activeSelf);
        w.Host.RunFor(5f);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(1L, InventoryManager.GetItemQuantity(BoosterWorld.DamageItem));
        Assert.True(dmg.IsPicked);
        Assert.Equal(1, BattleTracking.BoosterAdsCount);
        var saved = Newtonsoft.Json.JsonConvert.DeserializeObject<PlayerBoosterData>(Prefs.GetString("BoosterData", ""))!;
        Assert.Equal(1, saved.BoosterBuyAdsInDay["Booster2"]);
        Assert.Equal(("Booster2", PlayerData.BattleData.ChapterIdSelected, 1), Assert.Single(saved.BoosterBuyAdsInBattle));

        // The battle's one video is used though the day has two left: the smaller "left" shows and a further video is refused.
        dmg.OnClick(); // unpick
        InventoryManager.SetItemQuantity(BoosterWorld.DamageItem, 0);
        dmg.FillDataToView();
        dmg.OnClick();
        w.Host.RunFor(0.5f);
        Assert.Equal(GameSystems.GetLocalize("#limit") + " 0/1", popup._limitText.text);
        Assert.False(popup._viewAdsButton!.interactable);
        Assert.False(BoosterManager.PurchaseBooster(BoosterManager.GetBoosterPurchase(), true));
        Assert.Equal(GameSystems.GetLocalize(BoosterManager.LimitToastKey), GameSystems.ToastLog[^1]);
        Assert.Empty(w.Errors);
    }
}

public class BoosterRulesTests
{
    private static BoosterDataModel Row(int perDay, int perBattle) => new()
    {
        id = "Booster1", itemType = EnumBase.ItemTypes.Booster, itemId = 1001, adsLimitPerDay = perDay, adsLimitPerBattle = perBattle,
        isBuyWithAds = true, isActive = true, packQuantity = 1,
    };

    // Counts d (today) and b (this battle) against limits P (a day) and Q (a battle); −1 = no limit.
    [Theory]
    [InlineData(-1, -1, 5, 5, true, -1, -1)]
    [InlineData(-1, 2, 5, 1, true, 2, 1)]
    [InlineData(-1, 2, 0, 2, false, 2, 2)]
    [InlineData(3, -1, 2, 9, true, 3, 2)]
    [InlineData(3, -1, 3, 0, false, 3, 3)]
    [InlineData(3, 1, 1, 1, false, 1, 1)] // the battle's video is used: refused although the day has two left
    [InlineData(3, 2, 2, 0, true, 3, 2)]  // one left today, two this battle: the day's limit shows
    [InlineData(5, 2, 4, 2, false, 2, 2)]
    public void Video_limits_enforce_both_and_show_the_smaller_left(int perDay, int perBattle, int today, int thisBattle, bool can, int limit, int used)
    {
        using var w = new HomeWorld();
        var row = Row(perDay, perBattle);
        var data = PlayerData.BoosterData;
        data.Day = Time.Now.Date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        data.BoosterBuyAdsInDay["Booster1"] = today;
        data.BoosterBuyAdsInBattle.Add(("Booster1", "OtherStage", 9));
        data.BoosterBuyAdsInBattle.Add(("Booster1", PlayerData.BattleData.ChapterIdSelected, thisBattle));

        Assert.Equal((can, limit, used), (BoosterManager.CanPurchaseWithAds(row), BoosterManager.GetNumberLimitAds(row), BoosterManager.GetPackBuyWithAdsTimes(row)));
    }

    [Fact]
    public void The_counts_are_saved_when_reset_and_a_save_from_an_earlier_day_starts_the_day_afresh()
    {
        using var w = new HomeWorld();
        var data = PlayerData.BoosterData;
        var row = Row(2, -1);
        BoosterManager.AddAdsPurchase(row);
        BoosterManager.AddAdsPurchase(row);
        data.SaveData();
        Assert.False(BoosterManager.CanPurchaseWithAds(row));

        // A battle start empties the battle's counts, in the save too.
        BoosterManager.ClearBoosterBuyAdsInBattle();
        Assert.Empty(Newtonsoft.Json.JsonConvert.DeserializeObject<PlayerBoosterData>(Prefs.GetString("BoosterData", ""))!.BoosterBuyAdsInBattle);

        // The game was closed over midnight: the next day's first look starts the day's counts afresh.
        w.Host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(BoosterManager.CanPurchaseWithAds(row));
        Assert.Equal(0, BoosterManager.GetPackBuyWithAdsTimes(row));

        // The midnight reset saves what it emptied.
        BoosterManager.AddAdsPurchase(row);
        data.SaveData();
        BoosterManager.ResetData();
        Assert.Empty(Newtonsoft.Json.JsonConvert.DeserializeObject<PlayerBoosterData>(Prefs.GetString("BoosterData", ""))!.BoosterBuyAdsInDay);
    }

    [Fact]
    public void A_booster_turns_its_stat_lines_into_modifiers_and_without_them_describes_itself_by_its_custom_values()
    {
        using var w = new HomeWorld();
        DataManager.BoosterItems =
        [
            new BoosterItemModel { boosterId = "Booster1", details =
            [
                new BoosterItemDetailModel { types = EnumBase.MechanicTypes.stats, values = [1, 2] },
                new BoosterItemDetailModel { types = EnumBase.MechanicTypes.stats_values_1, values = [1, 50] },
                new BoosterItemDetailModel { types = EnumBase.MechanicTypes.stats_values_2, values = [2, 10] },
            ] },
            new BoosterItemModel { boosterId = "Booster2", details = [new BoosterItemDetailModel { types = EnumBase.MechanicTypes.custom_values_1, values = [7, 8] }] },
        ];
        var b1 = (BoosterBase)BoosterManager.CreateBoosterClass("Booster1")!;
        b1.InitStats();
        Assert.IsType<RPGStatModTotalAdd>(b1.StatMods![RPGStatType.Damage]);
        Assert.IsType<RPGStatModTotalPercent>(b1.StatMods[RPGStatType.Health]);
        Assert.Equal([50f, 10f], b1.MainParams!);

        var b2 = BoosterManager.CreateBoosterClass("Booster2")!;
        Assert.Equal([7f, 8f], b2.MainParams!);
        Assert.Null(BoosterManager.CreateBoosterClass("Booster9"));
        Assert.Equal(GameSystems.GetLocalize("#cannot_load") + ": Booster9", GameSystems.ToastLog[^1]);
    }
}

public class PowerUpFlowTests
{
    private static (HomeWorld World, PowerUpController Bar, PlayerController Hero) InBattle(params (int Item, long Count)[] held)
    {
        var w = BoosterWorld.AtHome(held);
        var hero = BoosterWorld.Play(w, BoosterWorld.OpenFromBattleButton(w));
        // The battle runs: past the landing and the first movement.
        BattlePause.Release(PauseHold.TapToMove);
        w.Host.RunFor(0.5f);
        return (w, PowerUpController.Current!, hero);
    }

    private static PowerUpItemController Button(PowerUpController bar, string id) => bar.Buttons.Single(b => b._thisData.id == id);

    [Fact]
    public void A_held_power_up_is_used_then_locked_for_the_delay_of_battle_time()
    {
        var (w, bar, _) = InBattle((BoosterWorld.MagnetItem, 2));
        using var _w = w;
        Assert.Equal(["PowerUp1", "PowerUp2", "PowerUp3"], bar.Buttons.Select(b => b._thisData.id));
        var magnet = Button(bar, "PowerUp1");
        Assert.Equal("x2", magnet._quantityText!.text);

        magnet.OnClick();
        Assert.Equal((1L, "x1", 1), (InventoryManager.GetItemQuantity(BoosterWorld.MagnetItem), magnet._quantityText.text, BattleTracking.PowerUpTotalCount));
        Assert.True(magnet.IsLocked);
        Assert.False(magnet._thisButton!.interactable);

        // A second tap during the delay does nothing, and the delay waits while the battle is stopped.
        magnet.OnClick();
        Assert.Equal(1, BattleTracking.PowerUpTotalCount);
        BattlePause.Hold(PauseHold.PauseScreen);
        w.Host.RunFor(5f);
        Assert.True(magnet.IsLocked);
        BattlePause.Release(PauseHold.PauseScreen);
        w.Host.RunFor(GameSettings.Data.battleUsePowerUpDelayTime + 0.2f);
        Assert.False(magnet.IsLocked);
        Assert.True(magnet._thisButton.interactable);
        magnet.OnClick();
        Assert.Equal((0L, 2), (InventoryManager.GetItemQuantity(BoosterWorld.MagnetItem), BattleTracking.PowerUpTotalCount));
        Assert.True(magnet._iconAdd!.activeSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_power_up_not_held_stops_the_battle_for_its_popup_and_a_watched_video_buys_a_pack_used_at_once()
    {
        var (w, bar, _) = InBattle();
        using var _w = w;
        var blast = Button(bar, "PowerUp3");
        blast.OnClick();
        w.Host.Step(2);
        Assert.True(bar.IsPopupShowing);
        Assert.True(BattlePause.Has(PauseHold.PowerUpPurchase));
        Assert.Equal(0f, Time.timeScale);

        // Closing without buying lets the battle run again.
        bar._purchasePopup!.GetComponent<BoosterPurchasePopupController>()!.OnClose();
        w.Host.RunFor(0.5f);
        Assert.False(bar.IsPopupShowing);
        Assert.False(BattlePause.Has(PauseHold.PowerUpPurchase));

        // Again, with a video: the pack of 3 comes when the reward arrives, one is used at once, the popup closes.
        blast.OnClick();
        w.Host.Step(2);
        bar._purchasePopup.GetComponent<BoosterPurchasePopupController>()!.OnViewAds();
        w.Host.Step(3);
        Assert.True(bar.IsPopupShowing);
        Assert.True(w.RunUntil(() => !bar.IsPopupShowing));
        Assert.Equal((2L, 1, 1), (InventoryManager.GetItemQuantity(1103), BattleTracking.PowerUpTotalCount, BattleTracking.PowerUpAdsCount));
        Assert.True(blast.IsLocked);
        Assert.False(BattlePause.Has(PauseHold.PowerUpPurchase));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_heal_is_refused_at_full_health_and_heals_the_pick_up_amount_otherwise()
    {
        var (w, bar, hero) = InBattle((BoosterWorld.HealItem, 1));
        using var _w = w;
        var heal = Button(bar, "PowerUp2");
        hero.CurrentHealth = hero.MaxHealth;
        heal.OnClick();
        Assert.Equal(GameSystems.GetLocalize(PowerUpManager.MaxHealthToastKey), GameSystems.ToastLog[^1]);
        Assert.Equal((1L, false), (InventoryManager.GetItemQuantity(BoosterWorld.HealItem), bar.IsPopupShowing));

        // The heal row gives 30 % of the maximum health.
        hero.CurrentHealth = hero.MaxHealth * 0.5f;
        heal.OnClick();
        Assert.Equal(0L, InventoryManager.GetItemQuantity(BoosterWorld.HealItem));
        Assert.Equal(hero.MaxHealth * 0.8f, hero.CurrentHealth, 1);
        Assert.Empty(w.Errors);
    }
}
