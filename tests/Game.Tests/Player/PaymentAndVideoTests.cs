/*
 * Tests paying through PurchaseManager.PurchaseOffline, with one currency, several, items or a
 * watched video, and the rewarded-video path behind AdsManager. Payment tests compare balances,
 * callbacks, toasts and the shop that opens. Video tests use either the world's local service with
 * a chosen behaviour or ScriptedVideoService, whose notifications the test raises itself.
 * RewardedVideo.Service and Analytics.Service are static, so a test creates its PlayerWorld first
 * and swaps services afterwards. Logged events and milestones are read from the world's analytics
 * records.
 */
using Engine;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MoneyTypes;

namespace Game.Tests.Player;

public class PaymentTests
{
    /// <summary>
    /// The new profile holds 500 gold, so 500 is the last price that pays and 501 the first that
    /// does not. A shortfall of gold or energy opens the custom shop, while a missing revive is
    /// answered with a toast.
    /// </summary>
    [Theory]
    [InlineData(M.Gold, 500, true, false, "")]
    [InlineData(M.Gold, 501, false, true, "")]
    [InlineData(M.Energy, 6, false, true, "")]
    [InlineData(M.Revive, 1, false, false, PurchaseManager.NotEnoughMoneyKey)]
    public void One_money_type_pays_or_reports_the_shortfall(M type, long price, bool paid, bool shopOpens, string toast)
    {
        var w = new PlayerWorld().StartNewProfile();
        long before = w.Money(type);
        var calls = new List<string>();
        bool result = PurchaseManager.PurchaseOffline(type, price, "start_battle", "", () => calls.Add("ok"), () => calls.Add("no"), isShowMes: true, ads: null);

        Assert.Equal(paid, result);
        // One callback runs, once: success or failure, never both.
        Assert.Equal([paid ? "ok" : "no"], calls);
        Assert.Equal(paid ? before - price : before, w.Money(type));
        Assert.Equal(shopOpens, GameSystems.GetLastestFeature() == EnumBase.Features.ShopCustom);
        // The type that fell short is remembered even for Revive, where the shop does not open.
        if (!paid) Assert.Equal(type, ShopManager.CustomShopType);
        Assert.Equal(toast != "", GameSystems.ToastLog.Contains(GameSystems.GetLocalize(toast)));
    }

    [Fact]
    public void Gem_spending_counts_toward_its_quest_after_the_success_callback()
    {
        _ = new PlayerWorld().StartNewProfile();
        // -1 tells "callback never ran" apart from the expected 0, the quest's progress before the
        // spending is counted.
        long atCallback = -1;
        PurchaseManager.PurchaseOffline(M.Gem, 50, "shop", "", () => atCallback = CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_26), null, true, null);
        Assert.Equal(0, atCallback);
        Assert.Equal(50, CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_26));
        Assert.Equal(50, PlayerData.MoneyData.TotalSpend[M.Gem]);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 charges 2, 3.5 charges 4 and 0.5 charges nothing. Other
    /// fractions go to the nearest whole number, so 2.9 charges 3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 3L)]
    [InlineData(2.5f, 2L)]
    [InlineData(3.5f, 4L)]
    [InlineData(2.4f, 2L)]
    [InlineData(0.5f, 0L)]
    [InlineData(1234.5f, 1234L)]
    [InlineData(9999.4f, 9999L)]
    public void A_fractional_price_charges_exactly_what_is_shown(float price, long charged)
    {
        var w = new PlayerWorld().StartNewProfile();
        Assert.Equal(price.MoneyConvert(), MoneyManager.PriceText(price)); // shown as the shared formatter shows it
        // Thousands separators are stripped before parsing, so a shown "1,234" is compared as
        // 1234.
        Assert.Equal(charged, long.Parse(MoneyManager.PriceText(price).Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture));
        // Raised above the dearest row, 9999, so that no price fails for lack of gold.
        PlayerData.MoneyData.Moneies[M.Gold] = 20000;
        Assert.True(PurchaseManager.PurchaseOffline(new Dictionary<M, float> { [M.Gold] = price }, "shop", "", null, true));
        Assert.Equal(20000 - charged, w.Money(M.Gold));
    }

    [Fact]
    public void Several_money_types_take_nothing_when_a_later_one_is_short()
    {
        var w = new PlayerWorld().StartNewProfile();
        bool ran = false;
        // Gold is affordable (100 of 500) and gems are one short (51 of 50). Every type must be
        // checked before any is deducted, or the 100 gold would be lost on a refused purchase.
        Assert.False(PurchaseManager.PurchaseOffline(new Dictionary<M, float> { [M.Gold] = 100, [M.Gem] = 51 }, "shop", "", () => ran = true, false));
        Assert.Equal((500L, 50L, false), (w.Money(M.Gold), w.Money(M.Gem), ran));
        // The shop is pointed at the type that was missing, gems, and not at the first one in the
        // price.
        Assert.Equal(M.Gem, ShopManager.CustomShopType);
        Assert.Equal(EnumBase.Features.ShopCustom, GameSystems.GetLastestFeature());
    }

    /// <summary>
    /// A price of zero succeeds with nothing held, and paying with the last three leaves zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, 3, true)]
    public void Item_prices_pay_from_the_inventory(long held, long price, bool paid)
    {
        _ = new PlayerWorld().StartNewProfile();
        if (held > 0) InventoryManager.SetItemQuantity(PlayerWorld.KeyItemId, held);
        bool failed = false;
        Assert.Equal(paid, PurchaseManager.PurchaseOffline(EnumBase.ItemTypes.Misc, PlayerWorld.KeyItemId, price, null, () => failed = true, true));
        Assert.Equal(!paid, failed);
        Assert.Equal(!paid, GameSystems.ToastLog.Contains(GameSystems.GetLocalize(PurchaseManager.NotEnoughMoneyKey)));
        Assert.Equal(held - (paid ? price : 0), InventoryManager.GetItemQuantity(PlayerWorld.KeyItemId));
    }
}

/// <summary>A back end whose notifications the test raises by hand.</summary>
internal sealed class ScriptedVideoService : IRewardedVideoService
{
    public string PlatformName => "scripted";
    public bool IsShowing { get; set; }
    public bool Ready { get; set; } = true;
    public List<string> Shown { get; } = new();
    public bool IsRewardedVideoAvailable() => Ready;
    /// <summary>
    /// Records the placement and raises nothing, so the show stays pending until the test calls
    /// Reward.
    /// </summary>
    public void ShowRewardedVideo(string placement) { Shown.Add(placement); IsShowing = true; }
    public void SetNetworkStateTracking(bool on) { }
    public void Reward(string p) => RewardGranted?.Invoke(p);
    /// <summary>
    /// Pass null as lifetime to report an impression whose lifetime revenue is unknown.
    /// </summary>
    public void Impression(double revenue, double? lifetime = 1.5) => ImpressionData?.Invoke(new AdImpression("net", "unit", "inst", revenue, "exact", lifetime));
    public event Action<bool>? AvailabilityChanged;
    public event Action<string>? Opened;
    public event Action<string>? RewardGranted;
    public event Action<string, string>? ShowFailed;
    public event Action<string>? Closed;
    public event Action<AdImpression?>? ImpressionData;
    public void Touch() { AvailabilityChanged?.Invoke(true); Opened?.Invoke(""); ShowFailed?.Invoke("", ""); Closed?.Invoke(""); }
}

public class RewardedVideoTests
{
    /// <summary>
    /// The location and pack given here come back as source and source_id in the ads_click event.
    /// </summary>
    private static AdsComplete Ctx(string pack = "") => new(TrackingAdsType.rewarded_ads, TrackingAdsLocation.daily_ads, pack);

    [Theory]
    [InlineData(LocalVideoBehaviour.Completes, true)]
    [InlineData(LocalVideoBehaviour.ClosedEarly, false)]
    [InlineData(LocalVideoBehaviour.Fails, false)]
    [InlineData(LocalVideoBehaviour.NoVideoReady, false)]
    public void An_ads_price_pays_only_when_the_reward_arrives(LocalVideoBehaviour behaviour, bool rewarded)
    {
        var w = new PlayerWorld().StartNewProfile();
        w.Video.SetBehaviour(behaviour);
        var outcome = new List<string>();
        bool now = PurchaseManager.PurchaseOffline(M.Ads, 1, "shop", "", () => outcome.Add("paid"), () => outcome.Add("failed"), true, Ctx("pack_1"));

        Assert.False(now); // a started video is not a payment yet
        Assert.Equal(0, CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_28));
        // Long enough for the local video to reach its end, after which one outcome must have been
        // reported.
        w.Host.RunFor(5f);

        Assert.Equal([rewarded ? "paid" : "failed"], outcome);
        Assert.Equal(rewarded ? 1 : 0, PlayerData.AccountData.IAACount);
        Assert.Equal(rewarded ? 1 : 0, CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_28));
        Assert.Equal(rewarded ? 1 : 0, CollectionsManager.GetProgress(EnumBase.CollectionKey.DailyQuest_4));
        Assert.Equal(rewarded, w.Events("ads_reward").Any());
        Assert.Equal(rewarded, w.Events("ad_impression").Any());
        // A toast explains a video that failed or was not ready; a player who closed it early gets
        // none.
        Assert.Equal(!rewarded && behaviour != LocalVideoBehaviour.ClosedEarly, GameSystems.ToastLog.Contains(GameSystems.GetLocalize("#no_ads_show")));
        // The click is logged once whatever happens next, even when no video is ready.
        var click = Assert.Single(w.Events("ads_click"));
        Assert.Equal(("daily_ads", "pack_1"), (PlayerWorld.Param(click, "source"), PlayerWorld.Param(click, "source_id")));
    }

    [Fact]
    public void The_overlay_close_button_ends_the_video_without_a_reward()
    {
        var w = new PlayerWorld().StartNewProfile();
        // Set before the show so that the service opens the overlay; it is static, hence the reset
        // in the finally block.
        LocalRewardedVideoService.ViewFactory = () => new RewardedVideoOverlayView();
        try
        {
            Task<bool> result = AdsManager.ShowRewardVideoAsync(Ctx());
            w.Host.RunFor(1.2f);
            var overlay = RewardedVideoOverlayView.Current!;
            Assert.Equal("Ad · 2", overlay.CountdownText);
            // Closing while the countdown is still running must complete the pending task with
            // false and remove the overlay.
            overlay.OnCloseClicked();
            Assert.False(w.Host.Await(result));
            Assert.Null(RewardedVideoOverlayView.Current);
            Assert.Equal(0, PlayerData.AccountData.IAACount);
        }
        finally { LocalRewardedVideoService.ViewFactory = null; }
    }

    [Fact]
    public void A_repeated_reward_notification_pays_once()
    {
        _ = new PlayerWorld().StartNewProfile();
        var svc = new ScriptedVideoService();
        RewardedVideo.Service = svc;
        int paid = 0;
        Assert.True(AdsManager.ShowRewardVideo(Ctx(), () => paid++));
        svc.Reward("daily_ads");
        // The first notification ends the wait, so the repeat must neither run the callback nor
        // raise the ad count again.
        svc.Reward("daily_ads");
        Assert.Equal(1, paid);
        Assert.Equal(1, PlayerData.AccountData.IAACount);
        Assert.False(AdsManager.IsWaitingForVideo);
    }

    [Fact]
    public void Remove_ads_skips_the_video_and_pays_at_once()
    {
        var w = new PlayerWorld().StartNewProfile();
        RemoveAdsPackageManager.PurchasePack(null, true);
        bool paid = false;
        // Returns true straight away, unlike a started video, whose payment is still open when the
        // call returns.
        Assert.True(PurchaseManager.PurchaseOffline(M.Ads, 1, "shop", "", () => paid = true, null, true, Ctx()));
        Assert.True(paid);
        Assert.Equal(0, w.Video.ShowsRequested);
        // The quest still advances as if a video had been watched, but no ads_reward event is
        // logged, since nothing was shown.
        Assert.Equal(1, CollectionsManager.GetProgress(EnumBase.CollectionKey.Collection_28));
        Assert.Empty(w.Events("ads_reward"));
    }

    [Fact]
    public void Daily_revenue_milestones_are_sent_once_each_in_order()
    {
        var w = new PlayerWorld().StartNewProfile();
        var svc = new ScriptedVideoService();
        RewardedVideo.Service = svc;
        // Runs after the scripted service is in place, so that impressions raised on svc reach
        // AdsManager.
        AdsManager.InitEvents();
        (RemoteConfigFirebase.AdsLTVThreshold_top_10, RemoteConfigFirebase.AdsLTVThreshold_top_20, RemoteConfigFirebase.AdsLTVThreshold_top_30,
            RemoteConfigFirebase.AdsLTVThreshold_top_40, RemoteConfigFirebase.AdsLTVThreshold_top_50) = (0.5f, 1f, 2f, 3f, 4f);
        string[] Sent() => w.Analytics.Records.Where(r => r.Name.EndsWith("Threshold", StringComparison.Ordinal)).Select(r => r.Name).ToArray();

        // The day's revenue adds up: 0.4 is below the first threshold of 0.5, 0.8 passes it, 1.2
        // passes the second at 1, and 1.3 passes nothing new, so no name may appear twice.
        svc.Impression(0.4);
        Assert.Empty(Sent());
        svc.Impression(0.4);
        Assert.Equal(["top10Threshold"], Sent());
        svc.Impression(0.4);
        svc.Impression(0.1);
        Assert.Equal(["top10Threshold", "top20Threshold"], Sent());
        Assert.True(PlayerData.AccountData.TrackingLTVInDay_top20);
        // The running total is part of the saved record, so it does not live only in memory.
        Assert.Contains("AdsRevenueInDay", Prefs.GetString("AccountData"));
    }

    [Fact]
    public void A_milestone_without_lifetime_revenue_is_sent_without_its_date_and_a_dropped_one_is_sent_again_later()
    {
        var w = new PlayerWorld().StartNewProfile();
        var svc = new ScriptedVideoService();
        RewardedVideo.Service = svc;
        AdsManager.InitEvents();
        (RemoteConfigFirebase.AdsLTVThreshold_top_10, RemoteConfigFirebase.AdsLTVThreshold_top_20, RemoteConfigFirebase.AdsLTVThreshold_top_30,
            RemoteConfigFirebase.AdsLTVThreshold_top_40, RemoteConfigFirebase.AdsLTVThreshold_top_50) = (0.5f, 1f, 2f, 3f, 4f);

        // No lifetime revenue known: the top-10 milestone still goes out, without "date", and counts as sent.
        svc.Impression(0.6, lifetime: null);
        var top10 = Assert.Single(w.Analytics.Records, r => r.Name == "top10Threshold");
        Assert.DoesNotContain(top10.Parameters, p => p.Key == "date");
        Assert.True(PlayerData.AccountData.TrackingLTVInDay_top10);

        // The analytics service fails on the top-20 milestone: the day's flag stays off, so the next impression sends it.
        Analytics.Service = new FailingAnalytics();
        // 0.6 + 0.5 = 1.1 passes the threshold of 1, but sending throws. The exception must not
        // escape from the impression handler.
        svc.Impression(0.5);
        Assert.False(PlayerData.AccountData.TrackingLTVInDay_top20);
        Analytics.Service = w.Analytics;
        svc.Impression(0.1);
        // The failed attempt never reached these records, so the single entry is the one sent by
        // the later impression, at a total of 1.2.
        Assert.Single(w.Analytics.Records, r => r.Name == "top20Threshold");
        Assert.True(PlayerData.AccountData.TrackingLTVInDay_top20);
    }

    [Fact]
    public void User_properties_carry_the_purchase_count_and_revenue_in_their_order()
    {
        var w = new PlayerWorld().StartNewProfile();
        // Drops what starting the profile logged, so the list below holds just what InitProperties
        // sends.
        w.Analytics.Records.Clear();
        TrackingUtils.InitProperties();
        var props = w.Analytics.Records.Where(r => r.Kind == "user_property").ToList();
        // The sequence is compared as well as the names, so adding or moving a property means
        // changing this list.
        Assert.Equal(["player_id", "iaa_count", "iap_count", "iap_revenue", "max_stage", "remaining_elixir", "remaining_stamina",
            "total_gem_earn", "total_gold_earn", "appsflyer_id"], props.Select(p => p.Name));
        // Nothing is charged on the desktop: both purchase figures are zero.
        Assert.Equal("0", props.Single(p => p.Name == "iap_count").Value);
        // The revenue is formatted in the current culture, so the expected text is built the same
        // way and not written as a literal.
        Assert.Equal(0f.ToString(System.Globalization.CultureInfo.CurrentCulture), props.Single(p => p.Name == "iap_revenue").Value);
    }

    /// <summary>
    /// Fails on events alone; user properties and attribution are accepted and dropped, so the
    /// milestone send is what breaks.
    /// </summary>
    private sealed class FailingAnalytics : IAnalyticsService
    {
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => throw new IOException("analytics store unavailable");
        public void SetUserProperty(string name, string? value) { }
        public void LogAttribution(string name, IReadOnlyDictionary<string, string> values) { }
    }
}
