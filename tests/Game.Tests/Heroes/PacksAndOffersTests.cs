/*
 * Runs the remove-ads pack, the all-heroes pack and the hero offers from the click on a button to
 * the changed save, on a headless home screen. Home() seeds a returning player, sets the gem
 * balance and opens home; a test then adjusts static player or pack data before the view that
 * reads it is opened. Clicks go through onClick, and the host is stepped so that views can open,
 * pay and close. Results are read back from the managers, the gem balance and the home tab's
 * buttons. The second class checks the price and countdown texts without opening home.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Tests.Home;
using Game.Tests.Player;

namespace Game.Tests.Heroes;

/// <summary>The remove-ads and all-heroes packs and the hero offers, taken from their home buttons.</summary>
public class PacksAndOffersTests
{
    /// <summary>
    /// The seed and the gem balance are written before GoHome, so home already starts with them.
    /// The default of 1000 gems is the base of the sums below, such as 800 after a price of 200.
    /// The caller owns the returned world and disposes it.
    /// </summary>
    private static HomeWorld Home(long gems = 1000)
    {
        var w = new HomeWorld();
        HomeWorld.SeedReturningPlayer();
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gem] = gems;
        w.GoHome();
        return w;
    }

    /// <summary>
    /// Looked up again on each read, so it needs a home that is already open.
    /// </summary>
    private static HomeBattleContentController Tab => HomeWorld.Find<HomeBattleContentController>();

    /// <summary>
    /// The listener is added before act runs, and n is returned as soon as act ends. An event sent
    /// in a later frame counts only if act itself runs the host that long, which is why callers put
    /// RunFor inside the action.
    /// </summary>
    private static int Count(string eventName, Action act)
    {
        int n = 0;
        var owner = new GameObject("Listener");
        EventBus.AddListener(eventName, () => n++, owner);
        act();
        return n;
    }

    /// <summary>
    /// The same sequence runs for both ways of paying; only the label and the gem balance differ.
    /// Cash shows $4.99 and leaves 1000 gems, while the gem row shows 200 and leaves 1000 - 200 =
    /// 800.
    /// </summary>
    [Theory]
    [InlineData(EnumBase.MoneyTypes.Cash)]
    [InlineData(EnumBase.MoneyTypes.Gem)]
    public void Remove_ads_taken_either_way_hides_its_button_and_every_video_then_pays_at_once(EnumBase.MoneyTypes priceType)
    {
        using var w = Home();
        // The gem row swaps its pack in before the view opens, because the label and the charge
        // are both expected to follow from it. The cash row keeps the pack that was loaded.
        if (priceType == EnumBase.MoneyTypes.Gem)
            DataManager.RemoveAdsPack = new RemoveAdsPackCollection
            {
                dataGroups = new RemoveAdsPackModel { id = "remove_ads", androidId = "remove_ads", name = "#remove_ads_name", priceType = EnumBase.MoneyTypes.Gem, priceValue = 200 },
            };
        CashStore.Current = new AnsweringStore(confirm: true);
        Assert.True(Tab._removeAdsButton!.gameObject.activeSelf);

        // The home button opens the view; its take button pays and the view closes itself.
        Tab._removeAdsButton.onClick.Invoke();
        w.Host.Step(3);
        var view = HomeWorld.Find<RemoveAdsPackageController>();
        Assert.Equal(priceType == EnumBase.MoneyTypes.Cash ? "$4.99" : "200", view._purchaseText!.Text!.text);
        // The click and the second after it are counted together, so a success event sent twice
        // would give 2 and fail the check below.
        int emitted = Count(RemoveAdsPackageManager.PurchaseSuccessEvent, () =>
        {
            view._purchareButton!.onClick.Invoke();
            w.Host.RunFor(1f);
        });

        Assert.Equal(1, emitted);
        Assert.True(RemoveAdsPackageManager.IsPurchased());
        Assert.Contains(GameSystems.GetLocalize("#purchase_success"), GameSystems.ToastLog);
        Assert.Equal(priceType == EnumBase.MoneyTypes.Gem ? 800 : 1000, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        // The variable still holds a reference after the view is destroyed, so the engine's own
        // liveness test is used instead of a null check.
        Assert.False(EngineObject.IsAlive(view));
        Assert.False(Tab._removeAdsButton.gameObject.activeSelf);

        // A rewarded video is not shown any more: its reward comes at once.
        var videos = new ScriptedVideoService();
        // The service is installed only after the pack is owned, so an empty Shown list means that
        // the reward below came without a video.
        RewardedVideo.Service = videos;
        bool paid = false;
        // No frame is stepped between this call and the check of paid, so the callback has to run
        // inside PurchaseOffline itself.
        Assert.True(PurchaseManager.PurchaseOffline(EnumBase.MoneyTypes.Ads, 1, "shop", "", () => paid = true, null, true,
            new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.unlock_hero, "2")));
        Assert.True(paid);
        Assert.Empty(videos.Shown);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The gems are the owned hero's price times 100 with the fraction dropped, not rounded:
    /// 498.99997 gives 498, where rounding would give 499.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 498)] // 4.99 x 100 in single precision is 498.99997
    [InlineData(1.99f, 199)]
    public void The_all_heroes_pack_grants_only_the_heroes_not_owned_and_gems_for_those_bought_with_money(float ownedHeroPrice, long gems)
    {
        using var w = Home();
        PlayerData.BattleData.StageProgress = 5; // the pack opens from stage 2
        // The owned list is now 0, 3, which leaves heroes 1 and 2 to grant and hero 3 as the one
        // turned into gems.
        PlayerData.InventoryData.HeroIdOwned.Add(3); // bought with money; hero 0 came free
        // The list index is used as the hero's id here. The price has to change before the view
        // opens, since the gem cell is worked out from it.
        DataManager.HeroesData!.GetAll()[3].price = ownedHeroPrice;
        var store = new AnsweringStore(confirm: true);
        CashStore.Current = store;

        var view = GameSystems.Instance.InitFeature<AllCharacterPackageController>(EnumBase.Features.HeroPack)!;
        w.Host.Step(3);
        // Heroes and money become short texts so that kind, amount and order are compared in one
        // go, for example Hero:1, Hero:2, Money:498.
        var shown = view._parentCharacterObjects!.GetComponentsInChildren<ItemElementController>().Select(c => c._thisItem).ToList();
        Assert.Equal(["Hero:1", "Hero:2", $"Money:{gems}"], shown.Select(r => r is MoneyResouces m ? $"Money:{m.Quantity}" : $"Hero:{r!.Id}").ToArray());

        int emitted = Count(AllCharacterPackageManager.PurchaseSuccessEvent, () =>
        {
            view._purcharButton!.onClick.Invoke();
            w.Host.RunFor(1f);
        });

        // Exactly one request may have reached the store, and it must be for this product.
        Assert.Equal("all_heroes", Assert.Single(store.Asked).Key);
        Assert.Equal(1, emitted);
        // New heroes are added behind those already owned, so 1 and 2 follow 0 and 3, and hero 3
        // is not entered a second time.
        Assert.Equal([0, 3, 1, 2], PlayerData.InventoryData.HeroIdOwned);
        Assert.Equal(1000 + gems, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.True(AllCharacterPackageManager.IsPurchased());
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.RewardPopup));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_all_heroes_pack_from_mail_gives_no_gems_and_a_hero_added_later_comes_at_the_next_home_start()
    {
        using var w = Home();
        // Hero 3 is owned here as in the test above, so the unchanged 1000 gems come from the mail
        // route and not from a lack of owned heroes.
        PlayerData.InventoryData.HeroIdOwned.Add(3);
        Assert.True(AllCharacterPackageManager.PurchasePack(null, receivedFromMail: true));
        Assert.Equal([0, 3, 1, 2], PlayerData.InventoryData.HeroIdOwned);
        Assert.Equal(1000, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.RewardPopup));

        // A later version lists one more hero: the owner gets it when home starts, with the reward popup.
        var pack = AllCharacterPackageManager._packData;
        // The reward list is extended by hero 7 and the pack is handed back through DataManager,
        // so the next check compares the owned heroes with the longer list.
        pack.rewards = [.. pack.rewards!, new AllCharacterPackRewards { rewardType = EnumBase.ResourceTypes.Hero, rewardId = "7", rewardQuantity = 1 }];
        DataManager.AllCharacterPack = new AllCharacterPackCollection { dataGroups = pack };
        AllCharacterPackageManager.ValidPackageWhenOpenGame();
        Assert.Contains(7, PlayerData.InventoryData.HeroIdOwned);
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.RewardPopup));
        AllCharacterPackageManager.ValidPackageWhenOpenGame(); // nothing missing: nothing more
        // Exactly one 7 may be in the list, so a second grant by the repeated call would fail
        // here.
        Assert.Single(PlayerData.InventoryData.HeroIdOwned, 7);
    }

    /// <summary>
    /// The waiting time is set to 7 days below, so the rows sit just under it, exactly on it and
    /// far past it. The limit is inclusive: day 7 already opens.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(30, true)]
    public void A_game_start_opens_a_new_offer_window_once_its_waiting_days_have_passed(int daysSinceLastStart, bool opens)
    {
        using var w = Home();
        var row = CharacterOfferManager._packData;
        // The duration is in minutes: 2880 x 60 is 172800 seconds, or two days. That is shorter
        // than the 6 days of the first row, so its old window has already run out.
        row.duration = 2880;
        row.triggerBackValue = 7;
        DataManager.CharacterOfferPack = new CharacterOfferCollection { dataGroups = row };
        // Times are compared to the exact second below, so no frame is stepped between this
        // reading and InitFeature.
        long now = Time.Now.ToUnixTimeSeconds();
        long last = now - daysSinceLastStart * 86400L;
        PlayerData.CharacterOfferData.LastTimeShowPack = last;

        CharacterOfferManager.InitFeature();

        // Opening a window moves the stored time to now; otherwise it stays as it was. After 6
        // days the old window ended at last plus two days, four days ago, so the button is hidden.
        Assert.Equal(opens ? now : last, CharacterOfferManager.GetLastTimeShowPack());
        Assert.Equal(opens, CharacterOfferManager.IsButtonVisible());
        Assert.Equal(opens ? now + 2880 * 60 : last + 2880 * 60, CharacterOfferManager.GetTimeExpired());
    }

    [Fact]
    public void The_offer_counts_its_window_down_on_the_game_clock_and_closes_when_it_ends()
    {
        using var w = Home();
        // The first game start opened a window; 90 seconds of it are left.
        Assert.True(Tab._characterOfferButton!.gameObject.activeSelf);
        long now = Time.Now.ToUnixTimeSeconds();
        // The window ends at its stored start plus duration x 60 seconds. Setting the start to now
        // minus (duration x 60 - 90) therefore puts the end at now plus 90.
        PlayerData.CharacterOfferData.LastTimeShowPack = now - (CharacterOfferManager._packData.duration * 60L - 90);

        Tab._characterOfferButton.onClick.Invoke();
        w.Host.Step(2);
        var pager = HomeWorld.Find<CharacterOfferController>();
        // The loaded data offers a single pack, so there is one page and neither arrow is shown.
        var page = Assert.Single(pager._pages);
        Assert.Equal(GameSystems.GetLocalize("#hero_offer_3_name"), page._titleText!.text);
        Assert.Equal("$2.99", page._priceLabel!.Text!.text);
        Assert.False(pager._prevButton!.gameObject.activeSelf);
        Assert.False(pager._nextButton!.gameObject.activeSelf);
        // One second below the exact time left.
        Assert.Equal(string.Format(GameSystems.GetLocalize("#end_after"), "01:29"), pager._durationText!.text);

        w.Host.RunFor(60f);
        Assert.Equal(string.Format(GameSystems.GetLocalize("#end_after"), "00:29"), pager._durationText.text);
        // With the 60 seconds before, 95 have passed, which is beyond the 90 that were left.
        w.Host.RunFor(35f);
        Assert.False(EngineObject.IsAlive(pager));
        Assert.False(Tab._characterOfferButton.gameObject.activeSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Taking_the_hero_offer_grants_its_rewards_closes_the_pager_and_ends_the_offer()
    {
        using var w = Home();
        CashStore.Current = new AnsweringStore(confirm: true);
        Tab._characterOfferButton!.onClick.Invoke();
        w.Host.Step(2);
        var pager = HomeWorld.Find<CharacterOfferController>();
        pager._pages[0]._purchaseButton!.onClick.Invoke();
        w.Host.RunFor(1f);

        Assert.Contains(3, PlayerData.InventoryData.HeroIdOwned);
        // The price is paid through the store and not in gems, so the balance only gains the
        // pack's own 100: 1000 + 100.
        Assert.Equal(1100, MoneyManager.GetMoney(EnumBase.MoneyTypes.Gem));
        Assert.False(EngineObject.IsAlive(pager));
        // This was the only pack on offer, so buying it ends the offer and takes the home button
        // away.
        Assert.True(CharacterOfferManager.IsPurchaseAll());
        Assert.False(Tab._characterOfferButton.gameObject.activeSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_pager_pages_through_the_packs_on_offer_and_stops_at_either_end()
    {
        using var w = Home();
        var row = CharacterOfferManager._packData;
        // This relies on the pack being a value type: the edits change a copy, and packs[0] stays
        // hero_offer_3. With a shared reference both entries would become hero_offer_2.
        var second = row.packs![0];
        second.packId = "hero_offer_2";
        second.rewards = [new CharacterOfferPackRewards { rewardType = EnumBase.ResourceTypes.Hero, rewardId = "2", rewardQuantity = 1 }];
        second.priceType = EnumBase.MoneyTypes.Gem;
        second.priceValue = 250;
        row.packs = [row.packs[0], second];
        // The two-pack row must be in place before the pager opens, because the pages are made
        // from the packs on offer.
        DataManager.CharacterOfferPack = new CharacterOfferCollection { dataGroups = row };

        var pager = GameSystems.Instance.InitFeature<CharacterOfferController>(EnumBase.Features.CharacterOffer)!;
        w.Host.Step(2);
        Assert.Equal(2, pager._totalPack);
        // Index, arrows and pack are compared as one tuple: on the first page there is only a way
        // forward.
        Assert.Equal(("hero_offer_3", false, true), (pager._allPacksAvailable[pager._index].packId, pager._prevButton!.gameObject.activeSelf, pager._nextButton!.gameObject.activeSelf));
        Assert.Equal("250", pager._pages[1]._priceLabel!.Text!.text);

        pager._nextButton.onClick.Invoke();
        Assert.Equal((1, true, false), (pager._index, pager._prevButton.gameObject.activeSelf, pager._nextButton.gameObject.activeSelf));
        Assert.True(pager._pages[1].gameObject.activeSelf);
        Assert.False(pager._pages[0].gameObject.activeSelf);
        // An index past either end must not move the pager off its pages: 5 leaves it on 1, and -3
        // further down leaves it on 0.
        pager.SnapTo(5);
        Assert.Equal(1, pager._index);
        pager._prevButton.onClick.Invoke();
        pager.SnapTo(-3);
        Assert.Equal(0, pager._index);

        // A gem pack that cannot be paid stays on offer, the pager open.
        PlayerData.MoneyData.Moneies[EnumBase.MoneyTypes.Gem] = 10;
        // The click is invoked directly, so it reaches page 1 although page 0 is the one
        // displayed. Its price of 250 is more than the 10 gems held.
        pager._pages[1]._purchaseButton!.onClick.Invoke();
        w.Host.Step(2);
        Assert.True(EngineObject.IsAlive(pager));
        Assert.Equal(2, CharacterOfferManager.GetPacksAvailable().Count);
    }

    [Fact]
    public void An_offer_whose_hero_is_owned_some_other_way_is_not_shown_and_the_pager_closes_at_once()
    {
        using var w = Home();
        // Hero 3 is what the loaded offer grants; getting it by another route leaves no pack worth
        // offering.
        PlayerManager.AddHero(3);
        Assert.Empty(CharacterOfferManager.GetPacksAvailable());
        Assert.False(Tab._characterOfferButton!.gameObject.activeSelf); // the grant re-tested the button
        GameSystems.Instance.InitFeature(EnumBase.Features.CharacterOffer);
        w.Host.Step(2);
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.CharacterOffer));
        Assert.Null(EngineObject.FindObjectOfType<CharacterOfferController>());
    }

    [Fact]
    public void Both_packs_on_offer_share_one_home_button_and_a_view_taken_there_leaves_the_combined_screen()
    {
        using var w = Home();
        PlayerData.BattleData.StageProgress = 5; // both packs open from stage 2
        // The stage was raised after home had started, so the buttons have to be tested again by
        // hand.
        Tab.ValidPermanentPacks();
        CashStore.Current = new AnsweringStore(confirm: true);
        Assert.True(Tab._packageCombineButton!.gameObject.activeSelf);
        Assert.False(Tab._removeAdsButton!.gameObject.activeSelf);
        Assert.False(Tab._allCharPack!.gameObject.activeSelf);

        // One button, both views.
        Tab._packageCombineButton.onClick.Invoke();
        w.Host.Step(3);
        var screen = HomeWorld.Find<PackageCombineController>();
        var ads = screen.GetComponentInChildren<RemoveAdsPackageController>()!;
        var heroes = screen.GetComponentInChildren<AllCharacterPackageController>()!;
        Assert.NotEmpty(heroes._parentCharacterObjects!.GetComponentsInChildren<ItemElementController>());

        // The remove-ads pack taken: its view leaves, the all-heroes view stays, and home shows that pack's own button.
        ads._purchareButton!.onClick.Invoke();
        w.Host.RunFor(1f);
        Assert.True(RemoveAdsPackageManager.IsPurchased());
        Assert.True(GameSystems.CheckFeatureOpened(EnumBase.Features.PackageCombine));
        Assert.False(ads.gameObject.activeSelf);
        Assert.True(heroes.gameObject.activeSelf);
        Assert.False(Tab._packageCombineButton.gameObject.activeSelf);
        Assert.True(Tab._allCharPack.gameObject.activeSelf);

        // The last view taken closes the screen.
        heroes._purcharButton!.onClick.Invoke();
        w.Host.RunFor(1f);
        // Granting the heroes opens a reward popup over the combined screen. Popups are closed as
        // long as one is on top, with a frame after each, and the second that follows gives the
        // screen time to close.
        while (GameSystems.GetLastestFeature() == EnumBase.Features.RewardPopup)
        {
            GameSystems.CloseFeature(EnumBase.Features.RewardPopup);
            w.Host.Step();
        }
        w.Host.RunFor(1f);
        Assert.True(AllCharacterPackageManager.IsPurchased());
        Assert.False(GameSystems.CheckFeatureOpened(EnumBase.Features.PackageCombine));
        Assert.Empty(w.Errors);
    }
}

public class HeroPriceTextTests
{
    /// <summary>
    /// The fraction of an in-game currency is dropped, so 5.9 reads 5. Cash has no icon because its
    /// text carries the dollar sign, and a video price reads as watched out of needed, here 1/3.
    /// </summary>
    [Theory]
    [InlineData(EnumBase.MoneyTypes.Gem, 300f, EnumBase.MoneyTypes.Gem, "300")]
    [InlineData(EnumBase.MoneyTypes.Gold, 500f, EnumBase.MoneyTypes.Gold, "500")] // every currency shows, gold included
    [InlineData(EnumBase.MoneyTypes.Energy, 5.9f, EnumBase.MoneyTypes.Energy, "5")]
    [InlineData(EnumBase.MoneyTypes.Cash, 4.99f, EnumBase.MoneyTypes.None, "$4.99")]
    [InlineData(EnumBase.MoneyTypes.Ads, 3f, EnumBase.MoneyTypes.Ads, "1/3")]
    public void A_price_label_names_its_amount_for_every_way_of_paying(EnumBase.MoneyTypes type, float price, EnumBase.MoneyTypes icon, string text)
    {
        using var w = new HomeWorld();
        // The watched count is stored under the same id that is passed to Label. Only the Ads row
        // uses it.
        PlayerData.ShopData.PackageViewAds["hero_9"] = 1;
        Assert.Equal((icon, text), HeroPrices.Label(type, price, "hero_9", shorten: false));
    }

    /// <summary>
    /// Below one hour only minutes and seconds are shown; from 3600 seconds on, hours come first.
    /// 172799 is 47 x 3600 + 59 x 60 + 59.
    /// </summary>
    [Theory]
    [InlineData(89, "01:29")]
    [InlineData(3600, "01:00:00")]
    [InlineData(172799, "47:59:59")] // two days less a second keeps its days in the hours
    public void A_countdown_of_days_shows_its_total_hours(long seconds, string text) =>
        Assert.Equal(text, TextFormatting.GetRemainingTimeToString(seconds));
}
