/*
 * Covers the shop with its daily allowances, deals, rerolls and chapter packs, and the
 * first-purchase bonus and starter pack that hang on it. Rule tests set PlayerData by hand and ask
 * the managers directly. Flow tests open a screen in a HomeWorld, press its cards and step the
 * host, so that callbacks, events and message boxes take effect before anything is read.
 * AnsweringStore stands in where the payment is not the subject; otherwise the simulated store
 * raises its message box, which the Answer helper closes. The managers' state is static, so each
 * test begins with a new HomeWorld.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Shop;

/// <summary>A store that answers by itself and remembers what it was asked.</summary>
internal sealed class AnsweringStore(bool confirm) : ICashStore
{
    /// <summary>
    /// One entry for each request, in order, so tests can check the price asked or that no second
    /// payment was requested.
    /// </summary>
    public List<CashProduct> Asked { get; } = new();

    public Task<bool> Purchase(CashProduct product, CancellationToken cancellationToken = default)
    {
        // Recorded before the answer, so declined requests are listed as well.
        Asked.Add(product);
        // The task is already complete, so a caller that awaits it goes on at once and needs no
        // host step for the answer.
        return Task.FromResult(confirm);
    }
}

public class ShopRuleTests
{
    /// <summary>
    /// Builds a row in memory with a single reward of 10 gems. It is handed straight to the checks,
    /// so their results don't depend on the shop's content.
    /// </summary>
    private static ShopDataModel Pack(int limit, int ads, int free, bool isAds, long price, M money = M.Gem) => new()
    {
        id = "test_pack", name = "#shop_gem_small", group = 1, moneyType = money, price = price, isAds = isAds,
        adsLimitPerDay = ads, limitPerDay = limit, freePerDay = free, isActive = true,
        rewards = [new ShopRewardDetails { rewardType = EnumBase.ResourceTypes.Money, rewardId = (int)M.Gem, rewardQuantity = 10 }],
    };

    // limit, ads, free, isAds, price, money, taken today -> daily limit reached, video allowance used up, free, red dot
    [Theory]
    [InlineData(-1, 2, 1, true, -1, M.Ads, 0, false, false, true, true)]   // free first
    [InlineData(-1, 2, 1, true, -1, M.Ads, 1, false, false, false, true)]  // then two videos
    [InlineData(-1, 2, 1, true, -1, M.Ads, 3, false, true, false, false)]  // one free and two videos: done for the day
    [InlineData(3, 0, 0, false, 40, M.Gem, 2, false, false, false, false)] // paid, one left; a priced pack lights no dot
    [InlineData(3, 0, 0, false, 40, M.Gem, 3, true, false, false, false)]
    [InlineData(-1, 0, 0, false, 40, M.Gem, 99, false, false, false, false)] // no daily limit in an in-game currency
    [InlineData(-1, 0, 0, false, 99, M.Cash, 0, false, false, false, false)] // a real-money pack without a limit: the setting caps it
    [InlineData(-1, 0, 0, false, 99, M.Cash, 1, true, false, false, false)]
    [InlineData(2, 0, 0, false, 0, M.Gem, 1, false, false, false, true)]   // a limited pack that costs nothing lights its dot
    public void Allowances_follow_todays_count(int limit, int ads, int free, bool isAds, long price, M money, int taken,
        bool limitReached, bool adsUsedUp, bool isFree, bool dot)
    {
        using var w = new HomeWorld();
        var pack = Pack(limit, ads, free, isAds, price, money);
        // The count is left out when it is 0, so those cases also cover a pack with no entry for
        // today.
        if (taken > 0) PlayerData.ShopData.DailyPackagePurchased[pack.id!] = taken;

        // A limit of -1 means none: 99 takings of a gem pack still pass, while a limit of 3 is
        // reached at the third. A real-money pack with -1 is already closed after one.
        Assert.Equal(limitReached, ShopManager.CheckLimitPack(pack));
        // The allowance is the free takings plus the videos. With 1 free and 2 videos it is open
        // at 1 taken and used up at 3.
        Assert.Equal(adsUsedUp, ShopManager.CheckLimitAdsPack(pack));
        Assert.Equal(isFree, ShopManager.IsFreeClaim(pack));
        // The dot lights while something can be had without paying: a free taking, a video, or a
        // price of 0 within the limit.
        Assert.Equal(dot, ShopManager.IsShowNotif(pack));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_draw_offers_the_always_shown_deals_first_then_distinct_weighted_picks()
    {
        using var w = new HomeWorld();
        var active = DataManager.DailyDeal!.GetAllByActive().ToList();
        // Kept in table order, because the draw must list these deals first and in that same
        // order.
        var always = active.Where(r => r.alwayShow).Select(r => r.id).ToList();
        // Two rows more than are shown leave the weighted picks something to choose between.
        Assert.True(active.Count >= GameSettings.Data.dailyDealNumberItem + 2, "DailyDeal: fewer rows than the shown count + 2");
        Assert.NotEmpty(always);

        for (int seed = 0; seed < 20; seed++)
        {
            // Fixed seeds make a failing draw repeatable. The full name keeps this apart from
            // System.Random.
            Engine.Random.InitState(seed);
            ShopManager.GenerateDailyDeal();
            var list = ShopManager.GetDailyDealList();
            Assert.Equal(GameSettings.Data.dailyDealNumberItem, list.Count);
            Assert.Equal(always, list.Take(always.Count));
            // An id drawn twice would make the distinct count smaller than the list.
            Assert.Equal(list.Count, list.Distinct().Count());
        }
        // All weights at the end of the walk: each pick takes the last candidate left.
        using (Engine.Random.OverrideValue(() => 0.999999f))
        {
            // The fixed roll just below 1 applies only inside this using block.
            ShopManager.GenerateDailyDeal();
            var candidates = active.Where(r => !r.alwayShow).Select(r => r.id).ToList();
            // The first weighted pick comes right after the always-shown deals, at index
            // always.Count. With a roll this close to the total weight, the walk ends on the last
            // candidate.
            Assert.Equal(candidates[^1], ShopManager.GetDailyDealList()[always.Count]);
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Chapter_packs_come_with_stage_progress_and_go_once_taken_to_their_limit()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var store = new AnsweringStore(true);
        CashStore.Current = store;
        // With no stage passed only pack 1 is on offer; a progress of 1 adds pack 2.
        Assert.Equal([1], ShopManager.GetChapterPackAvaible().Select(p => p.id));
        PlayerData.BattleData.StageProgress = 1;
        Assert.Equal([1, 2], ShopManager.GetChapterPackAvaible().Select(p => p.id));

        long gems = MoneyManager.GetMoney(M.Gem);
        bool done = false;
        var pack = ShopManager.GetChapterPackAvaible().First();
        // The task is dropped, and the callback tells the test that the purchase has finished.
        _ = ShopManager.PurchaseChapterPack(pack, () => done = true);
        w.RunUntil(() => done);

        Assert.Equal("$1.99", CashStore.FormatPrice(store.Asked.Single().Price));
        // The 300 gems, and the 2 of item 2001 below, are the content of chapter pack 1, so a
        // change to that pack must be made here too.
        Assert.Equal(gems + 300, MoneyManager.GetMoney(M.Gem));
        Assert.Equal(2, PlayerData.InventoryData.Items[2001]); // the item line stays an item
        // One taking reaches the limit of pack 1, so it leaves the offer while pack 2 stays.
        Assert.Equal([2], ShopManager.GetChapterPackAvaible().Select(p => p.id));
        Assert.True(FirstPurchaseManager.CanClaim);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_pack_grants_every_line_as_its_own_kind()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var pack = DataManager.ShopData!.GetById("gold_large");
        // Sets a known balance that covers the pack's price.
        PlayerData.MoneyData.Moneies[M.Gem] = 500;
        long gold = MoneyManager.GetMoney(M.Gold);

        Assert.True(ShopManager.PurchaseShopPack(pack, EnumBase.Features.Shop));

        // A gold pack's first line gains the hero's gold-gain percent, as its card shows.
        float gain = StatManager.GetBattleStat(RPGStatType.GoldGain);
        // The gain is a percentage of the base amount, and the cast drops any fraction. With a
        // gain of 10 this would be 25000 + 2500 = 27500.
        Assert.Equal(25000 + (long)(gain * 25000 / 100f), ShopManager.RewardQuantity(pack, 0));
        Assert.Equal(gold + ShopManager.RewardQuantity(pack, 0), MoneyManager.GetMoney(M.Gold));
        Assert.Equal(1, PlayerData.InventoryData.Items[2002]); // a ticket, not a money or a plain resource
        Assert.Equal(1, ShopManager.GetDailyPurchaseTimes("gold_large"));
        Assert.Empty(w.Errors);
    }
}

public class ShopFlowTests
{
    /// <summary>Answers the message box with its own button, as a tap would, and waits until it has gone.</summary>
    internal static void Answer(HomeWorld w, bool yes)
    {
        // The box must be up already, so a caller steps the host after the action that raises it
        // and before calling this.
        var box = GameSystems.MessageBoxController!;
        (yes ? box.AcceptButton : box.CancelButton)!.onClick.Invoke();
        // The button's handler runs at once, but the box needs a few steps to close.
        w.Host.Step(3);
    }

    private static ShopController OpenShopTab(HomeWorld w)
    {
        HomeWorld.Find<BotHomeButtonGrpController>().OpenShop();
        w.Host.Step(3);
        // ShopCustomController is a ShopController too, so a search by type can return both; the
        // filter keeps the shop tab.
        return EngineObject.FindObjectsOfType<ShopController>().First(s => s is not ShopCustomController);
    }

    [Theory]
    [InlineData(M.Gold, 1)]
    [InlineData(M.Gem, 0)]
    [InlineData(M.Energy, 2)]
    public void A_shortfall_opens_the_out_of_currency_shop_with_only_that_currency(M type, int section)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();

        // A price the player cannot pay.
        Assert.False(PurchaseManager.PurchaseOffline(type, 1_000_000, "test", "", null, null, true, null));
        // The refused purchase has only asked for the shop by now; it opens while the host steps.
        w.Host.Step(3);

        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.ShopCustom));
        var shop = HomeWorld.Find<ShopCustomController>();
        // Checks every section, so a second one left visible fails as well.
        for (int i = 0; i < shop._itemContent.Count; i++) Assert.Equal(i == section, shop._itemContent[i].gameObject.activeSelf);
        // Sections count from 0 and the table's groups from 1: gems are section 0 and group 1,
        // gold is section 1 and group 2, energy is section 2 and group 3.
        var expected = DataManager.ShopData!.GetAllByActive().Where(r => r.group == section switch { 0 => 1, 1 => 2, _ => 3 } && r.showInCustom).Select(r => r.id);
        Assert.Equal(expected, shop.PackCards(section).Select(c => c._thisData.id));
        Assert.Empty(shop.DealCards);
        Assert.Equal(GameSystems.GetLocalize("#oops_title"), shop._shopTitleText!.text);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Deals_count_down_to_midnight_reroll_free_then_paid_and_a_new_day_resets_them()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var shop = OpenShopTab(w);
        // Held for the whole test, so the later checks rely on the shop updating this object in
        // place.
        var record = PlayerData.ShopData;

        // The countdown shows the time to the end of the local day and follows the game clock.
        string At() => shop._dailyDealCountDownText!.text;
        string before = At();
        w.Host.RunFor(3f);
        Assert.NotEqual(before, At());
        long left = GameSystems.GetNextDayTime() - GameSystems.GetCurrentTime();
        // The label may have been written up to a second away from the time read here, so the
        // neighbouring seconds are accepted too.
        Assert.Contains(At(), new[] { left - 1, left, left + 1 }.Select(r => string.Format(GameSystems.GetLocalize("#daily_ads_reset"), TextFormatting.GetRemainingTimeToString(r))));

        // A deal and a pack are taken today.
        var deal = DataManager.DailyDeal!.GetById(record.DailyDeaList[1]);
        // This count belongs to the deal's id. It must survive the reroll below even if the new
        // list no longer holds the deal.
        Assert.True(ShopManager.PurchaseShopPack(deal, EnumBase.Features.Shop));
        Assert.True(ShopManager.PurchaseShopPack(DataManager.ShopData!.GetById("gold_small"), EnumBase.Features.Shop));
        w.Host.Step(2);

        // The first reroll is free; every count of the day stays, the taken deal's too.
        long gems = MoneyManager.GetMoney(M.Gem);
        ShopManager.RerollDailyDeal();
        w.Host.Step(2);
        Answer(w, true);
        Assert.Equal(1, record.DailyDealRefreshInDay);
        Assert.Equal(1, ShopManager.GetDailyDealPurchaseTimes(deal.id));
        Assert.Equal(1, ShopManager.GetDailyPurchaseTimes("gold_small"));
        Assert.Equal(gems, MoneyManager.GetMoney(M.Gem));
        // The cards must be rebuilt to match the new list, one for each deal.
        Assert.Equal(record.DailyDeaList.Count, shop.DealCards.Count);

        // The second costs the set price, and then the button goes.
        var (type, amount) = ShopManager.RerollPrice();
        ShopManager.RerollDailyDeal();
        w.Host.Step(2);
        // The price has to be named in the question, before the player agrees to it.
        Assert.Contains(amount.ToString(), GameSystems.MessageBoxController!.MessageText!.text);
        Answer(w, true);
        // The starting balance was read in gems, so the reroll price set in the config must be in
        // gems as well.
        Assert.Equal(gems - amount, MoneyManager.GetMoney(type));
        Assert.False(shop._dailyDetailRefreshButton!.gameObject.activeSelf);

        // Midnight passes while the game runs: new deals, every count of the day back to 0.
        w.Host.Clock.Now = DateTimeOffset.FromUnixTimeSeconds(GameSystems.GetNextDayTime() + 5).ToOffset(w.Host.Clock.Now.Offset);
        // The clock now stands 5 seconds past the end of the day, with its offset kept so that
        // local midnight stays where it was. The reset itself happens during these steps, not when
        // the clock is set.
        w.Host.Step(3);
        Assert.Equal(0, record.DailyDealRefreshInDay);
        Assert.Empty(record.DailyPackagePurchased);
        Assert.Empty(record.DailyDealPackagePurchased);
        Assert.True(ShopManager.IsCanRerollDailyDeal());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_reroll_the_player_cannot_pay_changes_nothing()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var record = PlayerData.ShopData;
        // Makes sure that today's deals are drawn, so there is a list to compare with.
        ShopManager.ValidShop();
        // One reroll used means the free one is gone and the next must be paid.
        record.DailyDealRefreshInDay = 1;
        PlayerData.MoneyData.Moneies[M.Gem] = 0;
        // A copy, because a reroll that changed the list in place would otherwise be compared with
        // itself.
        var deals = record.DailyDeaList.ToList();

        ShopManager.RerollDailyDeal();
        w.Host.Step(2);
        // Agreeing is not enough: the balance is checked after the answer, and the refusal shows
        // as a toast.
        Answer(w, true);

        Assert.Equal(deals, record.DailyDeaList);
        Assert.Equal(1, record.DailyDealRefreshInDay);
        Assert.Contains(GameSystems.GetLocalize(PurchaseManager.NotEnoughMoneyKey), GameSystems.ToastLog);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_real_money_pack_asks_the_simulated_store_and_grants_only_on_confirm(bool confirm)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var shop = OpenShopTab(w);
        // Section 0 holds the gem packs.
        var card = shop.PackCards(0).First(c => c._thisData.id == "gem_small");
        long gems = MoneyManager.GetMoney(M.Gem);

        // CashStore.Current is left alone here, so the simulated store raises its message box.
        card.OnPurchase();
        w.Host.Step(2);
        Assert.True(GameSystems.IsMessageBoxShowing());
        Assert.Contains("$0.99", GameSystems.MessageBoxController!.MessageText!.text);
        Assert.Equal(gems, MoneyManager.GetMoney(M.Gem)); // nothing before the answer

        Answer(w, confirm);
        // The grant follows the answer asynchronously, so a few more steps are run before the
        // balance is read.
        w.Host.Step(3);
        Assert.Equal(confirm ? gems + 80 : gems, MoneyManager.GetMoney(M.Gem));
        Assert.Equal(confirm, FirstPurchaseManager.CanClaim);
        Assert.Equal(confirm ? 1 : 0, ShopManager.GetDailyPurchaseTimes("gem_small"));

        // The pack has no daily limit of its own; the store's daily allowance caps it at one.
        if (confirm)
        {
            // The sign-in reminder that follows a first real-money taking, when it is up.
            w.Host.Step(2);
            // The reminder need not appear, so it is answered only when it is up. Left open, it
            // would be taken for the store's box in the check below.
            if (GameSystems.IsMessageBoxShowing()) Answer(w, false);
            Assert.True(w.RunUntil(() => !GameSystems.IsMessageBoxShowing()));
            // A button that is hidden or one that can't be pressed both count as closed.
            Assert.False(card.PurchaseShown && card._purchaseButton!.interactable);
            card.OnPurchase();
            w.Host.Step(2);
            // The limit is checked before the store is asked, so no box appears and only the toast
            // tells the player.
            Assert.False(GameSystems.IsMessageBoxShowing());
            Assert.Contains(GameSystems.GetLocalize("#limit_buy"), GameSystems.ToastLog);
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_pack_is_free_first_then_by_video_and_then_done_for_the_day()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var video = new Game.Tests.Player.ScriptedVideoService();
        // Put in before the first tap, so that no real video is asked for and the test decides
        // when one ends.
        RewardedVideo.Service = video;
        var shop = OpenShopTab(w);
        var card = shop.PackCards(0).First(c => c._thisData.id == "gem_free"); // one free, two by video
        var pack = card._thisData;
        long gems = MoneyManager.GetMoney(M.Gem);

        Assert.True(card.FreeShown);
        // The free taking is granted within the tap itself, with no video and no host step.
        card.OnTap();
        Assert.Equal(gems + 20, MoneyManager.GetMoney(M.Gem));
        Assert.Empty(video.Shown);
        for (int i = 0; i < pack.adsLimitPerDay; i++)
        {
            Assert.False(card.FreeShown);
            Assert.True(card.AdsShown);
            card.OnTap();
            // Plays the end of a watched video: the reward is given first, then the service is
            // marked as no longer showing so that the next tap can start another.
            video.Reward("shop_ads");
            video.IsShowing = false;
            w.Host.Step(2);
        }
        Assert.Equal(pack.adsLimitPerDay, video.Shown.Count);
        // With two videos a day this is 20 * (1 + 2) = 60 gems in all.
        Assert.Equal(gems + 20 * (1 + pack.adsLimitPerDay), MoneyManager.GetMoney(M.Gem));

        // Used up: the video button stays (there is no price to fall back on) but cannot be pressed, the allowance
        // line is gone, and a further taking is refused.
        Assert.False(card.FreeShown || card.PurchaseShown);
        Assert.False(card._viewAdsButton!.interactable);
        Assert.Equal("", card.LimitLine);
        Assert.False(ShopManager.ViewAdsPack(pack, EnumBase.Features.Shop, false));
        Assert.Contains(GameSystems.GetLocalize("#limit_buy"), GameSystems.ToastLog);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_last_chapter_pack_taken_takes_the_carousel_away()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        CashStore.Current = new AnsweringStore(true);
        var shop = OpenShopTab(w);
        Assert.True(shop._chapterPackLayout!.gameObject.activeSelf);
        // Single also checks that just one chapter pack is on offer at this progress, so taking it
        // empties the carousel.
        var card = EngineObject.FindObjectsOfType<ChapterPackItemElement>().Single();

        card._thisButton!.onClick.Invoke();
        w.Host.Step(3);

        Assert.False(shop._chapterPackLayout.gameObject.activeSelf);
        Assert.Empty(ShopManager.GetChapterPackAvaible());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_chapter_pack_taken_from_the_middle_of_the_carousel_leaves_the_others_takeable()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        // Set before the home scene loads, so that all three packs are there when the shop builds
        // its carousel.
        PlayerData.BattleData.StageProgress = 2;
        w.GoHome();
        CashStore.Current = new AnsweringStore(true);
        var shop = OpenShopTab(w);
        var pager = shop._horizontalScrollSnap!;
        // Reads the children anew at each call, because a taken pack's card is removed from the
        // parent.
        ChapterPackItemElement[] Cards() => shop._chapterPackItemTransform!.Children.Select(c => c.gameObject.GetComponent<ChapterPackItemElement>()!).ToArray();
        Assert.Equal([1, 2, 3], Cards().Select(c => c._thisData.id));
        // The carousel opens on its first page, so there is nothing to go back to.
        Assert.False(shop._prevButton!.gameObject.activeSelf);
        Assert.True(shop._nextButton!.gameObject.activeSelf);

        // Takes the middle page, so the page behind it moves from index 2 to index 1.
        Cards()[1]._thisButton!.onClick.Invoke();
        w.Host.Step(3);
        Assert.Equal([1, 3], Cards().Select(c => c._thisData.id));

        // The pack now second in line takes its own page away, not a neighbour's.
        Cards()[1]._thisButton!.onClick.Invoke();
        w.Host.Step(3);
        Assert.Equal([1], Cards().Select(c => c._thisData.id));
        // The purchase is recorded under the pack's id 3, which shows that the moved card still
        // stands for its own pack.
        Assert.Equal(1, PlayerData.ShopData.ChapterPackPurchased[3]);
        Assert.False(shop._nextButton.gameObject.activeSelf);
        Assert.Equal(1, pager.PageCount);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_deal_at_its_limit_shows_done_and_its_tap_refuses_without_a_box()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var shop = OpenShopTab(w);
        var card = shop.DealCards.First(c => c._thisDailyDealData.id == "deal_energy");
        // Writes the count directly, without a purchase, so the card has not heard of the change
        // yet.
        PlayerData.ShopData.DailyDealPackagePurchased["deal_energy"] = card._thisDailyDealData.limitPerDay;
        // The event makes the card draw itself again; without it the card would still show the
        // deal as open.
        EventBus.Emit(nameof(EventId.ShopDailyDealBuyOrViewAds));

        Assert.True(card.DoneShown);
        card.OnPurchase();
        w.Host.Step(2);
        Assert.False(GameSystems.IsMessageBoxShowing());
        Assert.Contains(GameSystems.GetLocalize("#limit_buy"), GameSystems.ToastLog);
        Assert.Empty(w.Errors);
    }
}

public class FirstPurchaseAndStarterPackTests
{
    [Fact]
    public void The_starter_pack_arms_the_bonus_which_opens_itself_once_and_is_granted_once()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        CashStore.Current = new AnsweringStore(true);
        Assert.True(StarterPackManager.IsAvailableStarterPack());
        Assert.False(FirstPurchaseManager.CanClaim);

        bool closed = false;
        _ = StarterPackManager.PurchaseStarterPack(() => closed = true);
        w.RunUntil(() => closed);
        Assert.True(StarterPackManager.IsPurchased());
        Assert.False(StarterPackManager.IsAvailableStarterPack());
        Assert.True(FirstPurchaseManager.CanClaim);

        // The battle tab shown again opens the bonus by itself, with its claim button.
        while (GameSystems.FeaturesActiving.Count > 0) { GameSystems.CloseLastFeature(); w.Host.Step(1); }
        // The loop above has closed the screens left over from the purchase, so what opens next
        // can only come from the tab.
        var tab = HomeWorld.Find<HomeBattleContentController>();
        // Switching the tab off and on runs its activation again, which is where the bonus opens
        // by itself.
        tab.gameObject.SetActive(false);
        tab.gameObject.SetActive(true);
        w.Host.Step(3);
        var screen = HomeWorld.Find<FirstPurchaseController>();
        Assert.NotNull(screen);
        Assert.True(screen._claimButton!.gameObject.activeSelf);
        Assert.True(FirstPurchaseManager.IsAutoShowed);

        long gems = MoneyManager.GetMoney(M.Gem);
        screen.OnClaim();
        w.Host.Step(20);
        Assert.Equal(gems + 100, MoneyManager.GetMoney(M.Gem));
        // A second claim is refused, and the unchanged balance below shows that it grants nothing
        // either.
        Assert.False(FirstPurchaseManager.ClaimReward());
        Assert.Equal(gems + 100, MoneyManager.GetMoney(M.Gem));
        Assert.False(FirstPurchaseManager.IsAvailableFirstPurchase());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_bonus_whose_grant_fails_stays_claimable()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // Arms the bonus directly, so that no purchase and no store are involved.
        FirstPurchaseManager.SetCanClaimState();
        FirstPurchaseManager.RewardsList = [new MoneyResouces { Id = 999, Quantity = 5 }]; // no such money

        Assert.False(FirstPurchaseManager.ClaimReward());
        // The bonus is marked as claimed only after the grant has worked, so a failed grant does
        // not use it up.
        Assert.False(PlayerData.FirstPurchasePackData.IsClaimed);
        Assert.True(FirstPurchaseManager.CanClaim);
        Assert.Single(w.Errors);
    }

    [Fact]
    public void A_bonus_armed_under_an_older_version_cannot_be_claimed()
    {
        using var w = new HomeWorld();
        FirstPurchaseManager.SetCanClaimState();
        Assert.True(FirstPurchaseManager.CanClaim);
        // The right to claim is tied to the pack id stored when the bonus was armed. A different
        // id makes it void although the rest of the record is unchanged.
        PlayerData.FirstPurchasePackData.FirstPurchasePackId = "an-older-version";
        Assert.False(FirstPurchaseManager.CanClaim);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_new_starter_pack_version_offers_the_pack_again_and_its_screen_stays_open()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        var record = PlayerData.StarterPackData;
        record.IsPurchased = true;
        record.StarterPackId = "an-older-version";

        // The purchase flag counts only together with the id of the pack on offer. Here the flag
        // is set but the id is an older one, so the pack is available.
        Assert.True(StarterPackManager.IsAvailableStarterPack());
        GameSystems.Instance.InitFeature(EnumBase.Features.StarterPack);
        w.Host.RunFor(1f);
        // Checked after a second of running, because a screen whose pack is not available would
        // have closed itself by then.
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.StarterPack));

        // The version on offer taken: no button, and a screen opened anyway closes at once.
        record.StarterPackId = StarterPackManager.Row.guidId;
        // The flag has been true all along; only the matching id turns the same record into a
        // purchase of the current pack.
        Assert.False(StarterPackManager.IsAvailableStarterPack());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void After_a_battle_each_offer_queues_its_screen_once_in_order()
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();
        // Removes whatever reaching the home screen may have queued, so the list below comes from
        // this call alone.
        GameSystems.FeatureSequence.Clear();

        OfferPacks.AfterBattle(false);
        Assert.Equal([EnumBase.Features.FirstPurchase, EnumBase.Features.StarterPack, EnumBase.Features.SkipAdsPack, EnumBase.Features.LimitedOffer, EnumBase.Features.CharacterOffer], GameSystems.FeatureSequence);

        GameSystems.FeatureSequence.Clear();
        // The argument decides: false queues the five screens, true queues none. The queue was
        // emptied just before, so anything found in it would come from this call.
        OfferPacks.AfterBattle(true);
        Assert.Empty(GameSystems.FeatureSequence);
        Assert.Empty(w.Errors);
    }
}

public class ShopFromHomeTests
{
    [Theory]
    [InlineData(0, 1)] // the gold pill's plus: the gold packs, not the section numbered 0
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    public void A_currency_plus_opens_the_shop_at_that_currencys_packs(int slot, int section)
    {
        using var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        w.GoHome();

        // The slots run gold, gems, energy while the shop's sections run gems, gold, energy, so
        // slot 0 must lead to section 1 and slot 1 to section 0.
        HomeWorld.Find<ResourceViewController>().OnClickAddResource(slot);
        w.Host.RunFor(0.5f);

        var shop = EngineObject.FindObjectsOfType<ShopController>().Single(s => s is not ShopCustomController);
        Assert.True(shop.gameObject.activeInHierarchy);
        // The content is scrolled by the height of the sections above the wanted one: nothing for
        // section 0, the first two heights for section 2.
        float expected = shop._itemContent.Take(section).Sum(s => s.sizeDelta.Y);
        // The last argument is a tolerance of 1 unit, for rounding in the layout and the
        // scrolling.
        Assert.Equal(expected, shop._scrollRectContent!.anchoredPosition.Y, 1f);
        Assert.Empty(w.Errors);
    }
}
