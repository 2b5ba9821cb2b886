using System.Globalization;
using Engine;
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>
/// Every rule of the shop: the currency packs with their daily, free and video allowances, the daily deals and their
/// reroll, the chapter packs, the daily reset and the tab badges. Screens only show what these decide. Counts live in
/// <see cref="PlayerShopData"/>; today's count of a pack or deal is 0 while its key is absent.
/// </summary>
public static class ShopManager
{
    /// <summary>The currency the out-of-currency shop offers; the payment path sets it before it opens that shop.</summary>
    public static EnumBase.MoneyTypes CustomShopType = EnumBase.MoneyTypes.Gem;

    /// <summary>The shop section the page scrolls to when it opens (the resource bar's plus sets it); the page puts it back to 0 when it goes.</summary>
    public static int PinTabIndex { get; set; }


    private static bool s_shopTabNotif, s_shopGachaNotif, s_initialised;
    private static List<ChapterPackModel> s_chapterPackData = new();

    private static PlayerShopData Record => PlayerData.ShopData;

    /// <summary>Back to a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        CustomShopType = EnumBase.MoneyTypes.Gem;
        PinTabIndex = 0;
        s_shopTabNotif = s_shopGachaNotif = s_initialised = false;
        s_chapterPackData = new();
    }

    // First use: the stored deals checked, the chapter packs read, midnight registered, both badges computed.
    // CustomShopType is left alone: the payment path sets it just before the first use may happen.
    private static void EnsureInitialised()
    {
        if (s_initialised) return;
        s_initialised = true;
        ValidDailyDeal();
        InitChapterPack();
        GameSystems.RegisterNextDayCallback(ResetDailyPurchase);
        ShopTabNotif();
        GachaTabNotif();
    }

    // ---------------- day ----------------

    /// <summary>Each time the shop page opens: deals drawn when there are none, then a missed day change applied.</summary>
    public static void ValidShop()
    {
        EnsureInitialised();
        if (Record.DailyDeaList.Count == 0) GenerateDailyDeal();
        if (IsNextDay()) ResetDailyPurchase();
    }

    /// <summary>Today's local date is later than the local date of the last reset (a new record always is).</summary>
    public static bool IsNextDay()
    {
        long last = Record.LastTimeCheck;
        if (last <= 0) return true;
        var now = Time.Now;
        var then = DateTimeOffset.FromUnixTimeSeconds(last).ToOffset(now.Offset);
        return now.Date > then.Date;
    }

    /// <summary>The daily reset: new deals, every day count cleared, the reroll count back to 0. Saved by the next full save.</summary>
    public static void ResetDailyPurchase()
    {
        GenerateDailyDeal();
        Record.DailyPackagePurchased.Clear();
        Record.DailyDealPackagePurchased.Clear();
        Record.DailyDealRefreshInDay = 0;
        Record.LastTimeCheck = GameSystems.GetCurrentTime();
        EventBus.Emit(nameof(NotifId.ShopRawNotif));
        EventBus.Emit(nameof(EventId.ShopResetPacks));
    }

    // ---------------- packs ----------------

    public static int GetDailyPurchaseTimes(string? packId) => packId is null ? 0 : Record.DailyPackagePurchased.GetValueOrDefault(packId);

    /// <summary>
    /// The most takings a day. A real-money pack without a daily limit is capped by the <c>cashPackDailyLimit</c>
    /// setting: the desktop store charges nothing, so without a cap such a pack would be an endless free source.
    /// </summary>
    public static int DailyLimit(EnumBase.MoneyTypes moneyType, int limitPerDay) =>
        limitPerDay == -1 && moneyType == EnumBase.MoneyTypes.Cash ? GameSettings.Data.cashPackDailyLimit ?? 1 : limitPerDay;

    public static int DailyLimit(ShopDataModel pack) => DailyLimit(pack.moneyType, pack.limitPerDay);

    public static int DailyLimit(DailyDealDataModel deal) => DailyLimit(deal.moneyType, deal.limitPerDay);

    public static bool CheckLimitPack(ShopDataModel pack) => LimitReached(DailyLimit(pack), GetDailyPurchaseTimes(pack.id));

    public static bool CheckLimitAdsPack(ShopDataModel pack) =>
        pack.isAds && pack.adsLimitPerDay != 0 && GetDailyPurchaseTimes(pack.id) >= pack.adsLimitPerDay + pack.freePerDay;

    public static bool IsFreeClaim(ShopDataModel pack) => GetDailyPurchaseTimes(pack.id) < pack.freePerDay;

    /// <summary>The card's red dot: a video or free taking left, or a limited taking left that costs nothing.</summary>
    public static bool IsShowNotif(ShopDataModel pack) =>
        Notif(pack.isAds, pack.adsLimitPerDay, pack.freePerDay, pack.limitPerDay, pack.price, GetDailyPurchaseTimes(pack.id));

    private static bool LimitReached(int limit, int count) => limit != -1 && count >= limit;

    private static bool Notif(bool isAds, int adsLimit, int free, int limit, long price, int count) =>
        (isAds && count < adsLimit + free) || (count < limit && price <= 0);

    /// <summary>
    /// Takes a pack through its payment. True when it was taken now; a real-money pack goes through the store and,
    /// once the player confirms, is granted and runs <paramref name="taken"/> (false is returned meanwhile).
    /// </summary>
    public static bool PurchaseShopPack(ShopDataModel pack, EnumBase.Features feature, Action? taken = null)
    {
        EnsureInitialised();
        if (CheckLimitPack(pack))
        {
            GameSystems.ShowSimpleMessage("#limit_buy");
            return false;
        }
        if (pack.moneyType == EnumBase.MoneyTypes.Cash)
        {
            CashStore.Buy(Product(pack.id, pack.price, pack.name), () =>
            {
                ClaimReward(pack, feature, true);
                taken?.Invoke();
            }).Forget();
            return false;
        }
        bool paid = PurchaseManager.PurchaseOffline(pack.moneyType, pack.price, nameof(TrackingResourceLocation.shop), pack.id ?? "",
            () => ClaimReward(pack, feature, false), null, true, null);
        if (paid) taken?.Invoke();
        return paid;
    }

    /// <summary>Takes a pack for a rewarded video, or free with <paramref name="isFree"/>; both count toward today's takings.</summary>
    public static bool ViewAdsPack(ShopDataModel pack, EnumBase.Features feature, bool isFree)
    {
        EnsureInitialised();
        if (CheckLimitAdsPack(pack))
        {
            GameSystems.ShowSimpleMessage("#limit_buy");
            return false;
        }
        void Success()
        {
            ClaimReward(pack, feature, false);
            EventBus.Emit(nameof(EventId.ShopBuyOrViewAds));
            PlayerManager.SaveAllData();
        }
        if (isFree)
        {
            Success();
            return true;
        }
        return AdsManager.ShowRewardVideo(new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.shop_ads, pack.id ?? ""), Success);
    }

    /// <summary>The quantity of a reward line as granted: a gold pack's first line gains the hero's gold-gain percent.</summary>
    public static long RewardQuantity(ShopDataModel pack, int line)
    {
        if (pack.rewards is not { } rewards || line >= rewards.Length) return 0;
        long q = rewards[line].rewardQuantity;
        if (pack.group == 2 && line == 0) q += (long)(StatManager.GetBattleStat(RPGStatType.GoldGain) * q / 100f);
        return q;
    }

    /// <summary>Grants one taking and counts it. Every line keeps its own kind: money stays money, items keep their item type.</summary>
    public static void ClaimReward(ShopDataModel pack, EnumBase.Features feature, bool isCash)
    {
        var list = new List<ResourceBase>();
        var rewards = pack.rewards ?? [];
        for (int i = 0; i < rewards.Length; i++)
        {
            var line = rewards[i];
            long quantity = RewardQuantity(pack, i);
            if (GameSystems.GenerateReward(line.rewardType, line.rewardId.ToString(CultureInfo.InvariantCulture), quantity) is not { } r) continue;
            list.Add(r);
            TrackingUtils.FirebaseBuyResource("", MoneyName(line.rewardId), line.rewardId.ToString(CultureInfo.InvariantCulture), feature.ToString(), pack.name ?? "", quantity);
        }
        string id = pack.id ?? "";
        Record.DailyPackagePurchased[id] = Record.DailyPackagePurchased.GetValueOrDefault(id) + 1;
        PlayerManager.AddResources(list, pack.isAds ? nameof(TrackingResourceLocation.watch_ads) : nameof(TrackingResourceLocation.purchase_pack), id, true, true);
        if (isCash) GameSystems.ShowWarningLogin();
        EventBus.Emit(nameof(NotifId.ShopRawNotif));
        EventBus.Emit(nameof(EventId.ShopBuyOrViewAds));
        InitCollection(pack);
    }

    /// <summary>An energy pack counts toward its quest.</summary>
    public static void InitCollection(ShopDataModel pack)
    {
        if (pack.rewards is not { Length: > 0 } r || r[0].rewardType != EnumBase.ResourceTypes.Money || r[0].rewardId != (int)EnumBase.MoneyTypes.Energy) return;
        CollectionsManager.Count(EnumBase.CollectionKey.Collection_41);
    }

    private static string MoneyName(int id) =>
        Enum.IsDefined(typeof(EnumBase.MoneyTypes), id) ? ((EnumBase.MoneyTypes)id).ToString() : id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A real-money product: integer prices of the tables are in cents.</summary>
    public static CashProduct Product(string? key, long priceCents, string? titleKey) =>
        new(key ?? "", priceCents / 100f, titleKey is { Length: > 0 } ? GameSystems.GetLocalize(titleKey) : key ?? "");

    // ---------------- daily deals ----------------

    public static List<string> GetDailyDealList() => Record.DailyDeaList;

    /// <summary>Draws a new set: every always-shown row, then rows picked by weight without repeats. Does not save.</summary>
    public static void GenerateDailyDeal()
    {
        var list = Record.DailyDeaList;
        list.Clear();
        var active = DataManager.DailyDeal?.GetAllByActive().ToList() ?? new();
        if (active.Count == 0) return;
        int always = 0;
        foreach (var row in active)
            if (row.alwayShow) { list.Add(row.id ?? ""); always++; }
        int n = GameSettings.Data.dailyDealNumberItem - always;
        if (n <= 0) return;
        var candidates = active.Where(r => !r.alwayShow).ToList();
        var weights = candidates.Select(r => r.rate).ToList();
        for (int i = 0; i < n && candidates.Count > 0; i++)
        {
            int at = weights.GetRate();
            list.Add(candidates[at].id ?? "");
            candidates.RemoveAt(at);
            weights.RemoveAt(at);
        }
    }

    /// <summary>A stored deal that is no longer an active row replaces the whole set, saved at once; the counts stay.</summary>
    public static void ValidDailyDeal()
    {
        var active = new HashSet<string?>(DataManager.DailyDeal?.GetAllByActive().Select(r => r.id) ?? []);
        foreach (var id in Record.DailyDeaList)
        {
            if (active.Contains(id)) continue;
            GenerateDailyDeal();
            Record.SaveData();
            return;
        }
    }

    public static bool IsCanRerollDailyDeal() => Record.DailyDealRefreshInDay < GameSettings.Data.dailyDealRefreshTimes;

    /// <summary>The reroll price (money type, amount) of every reroll after the first of the day.</summary>
    public static (EnumBase.MoneyTypes Type, long Amount) RerollPrice()
    {
        var p = GameSettings.Data.dailyDealRefreshCurency;
        return p is { Length: >= 2 } ? ((EnumBase.MoneyTypes)p[0], p[1]) : (EnumBase.MoneyTypes.Gem, 0);
    }

    /// <summary>Asks to confirm a reroll: the first of the day is free, later ones are paid from the balance.</summary>
    public static void RerollDailyDeal()
    {
        if (Record.DailyDealRefreshInDay <= 0)
        {
            GameSystems.Instance.ShowMessage("#daily_deal_reroll_free", null, false, DoReroll, null).Forget();
            return;
        }
        var (type, amount) = RerollPrice();
        string text = string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#daily_deal_reroll"), TextFormatting.GetMoneyString(type, amount, false));
        GameSystems.Instance.ShowMessage(text, null, false, () =>
        {
            if (!MoneyManager.ValidMoney(type, amount))
            {
                GameSystems.ShowSimpleMessage(PurchaseManager.NotEnoughMoneyKey);
                return;
            }
            MoneyManager.RemoveMoney(type, amount, "RerollDailyDeal", "RerollDailyDeal");
            DoReroll();
        }, null).Forget();
    }

    // A reroll draws a new set but keeps every count of the day, the deals' included: a deal taken to its limit and
    // drawn again stays taken until the daily reset, so rerolls cannot refill the limits.
    private static void DoReroll()
    {
        GenerateDailyDeal();
        Record.DailyDealRefreshInDay++;
        EventBus.Emit(nameof(EventId.ShopRerolDailyDeal));
        Record.SaveData();
    }

    /// <summary>The tester's reroll: a new set with the deal counts cleared; counts no reroll, saves nothing.</summary>
    public static void TestRerollDailyDeal()
    {
        Record.DailyDealPackagePurchased.Clear();
        GenerateDailyDeal();
    }

    public static int GetDailyDealPurchaseTimes(string? dealId) => dealId is null ? 0 : Record.DailyDealPackagePurchased.GetValueOrDefault(dealId);

    public static bool CheckLimitPack(DailyDealDataModel deal) => LimitReached(DailyLimit(deal), GetDailyDealPurchaseTimes(deal.id));

    public static bool CheckLimitAdsPack(DailyDealDataModel deal) =>
        deal.isAds && deal.adsLimitPerDay != 0 && GetDailyDealPurchaseTimes(deal.id) >= deal.adsLimitPerDay + deal.freePerDay;

    public static bool IsFreeClaim(DailyDealDataModel deal) => GetDailyDealPurchaseTimes(deal.id) < deal.freePerDay;

    public static bool IsShowNotif(DailyDealDataModel deal) =>
        Notif(deal.isAds, deal.adsLimitPerDay, deal.freePerDay, deal.limitPerDay, deal.price, GetDailyDealPurchaseTimes(deal.id));

    /// <summary>Takes a deal through its payment; the card has tested its limit and asked to confirm. As for packs.</summary>
    public static bool PurchaseShopPack(DailyDealDataModel deal, EnumBase.Features feature, Action? taken = null)
    {
        EnsureInitialised();
        if (deal.moneyType == EnumBase.MoneyTypes.Cash)
        {
            CashStore.Buy(Product(deal.id, deal.price, deal.name), () =>
            {
                ClaimReward(deal, feature, true);
                taken?.Invoke();
            }).Forget();
            return false;
        }
        bool paid = PurchaseManager.PurchaseOffline(deal.moneyType, deal.price, nameof(TrackingResourceLocation.shop), deal.id ?? "",
            () => ClaimReward(deal, feature, false), null, true, null);
        if (paid) taken?.Invoke();
        return paid;
    }

    public static bool ViewAdsPack(DailyDealDataModel deal, EnumBase.Features feature, bool isFree)
    {
        EnsureInitialised();
        if (CheckLimitAdsPack(deal))
        {
            GameSystems.ShowSimpleMessage("#limit_buy");
            return false;
        }
        void Success()
        {
            ClaimReward(deal, feature, false);
            EventBus.Emit(nameof(EventId.ShopDailyDealBuyOrViewAds));
            PlayerManager.SaveAllData();
        }
        if (isFree)
        {
            Success();
            return true;
        }
        return AdsManager.ShowRewardVideo(new AdsComplete(TrackingAdsType.rewarded_ads, TrackingAdsLocation.shop_ads, deal.id ?? ""), Success);
    }

    public static ResourceBase? DealReward(DailyDealDataModel deal) =>
        GameSystems.GenerateReward(deal.rewardType, deal.rewardId.ToString(CultureInfo.InvariantCulture), deal.rewardQuantity);

    public static void ClaimReward(DailyDealDataModel deal, EnumBase.Features feature, bool isCash)
    {
        TrackingUtils.FirebaseBuyResource("", MoneyName(deal.rewardId), deal.rewardId.ToString(CultureInfo.InvariantCulture), feature.ToString(), deal.name ?? "", deal.rewardQuantity);
        string id = deal.id ?? "";
        Record.DailyDealPackagePurchased[id] = Record.DailyDealPackagePurchased.GetValueOrDefault(id) + 1;
        if (DealReward(deal) is { } reward)
            PlayerManager.AddResources(new List<ResourceBase> { reward }, deal.isAds ? nameof(TrackingResourceLocation.watch_ads) : nameof(TrackingResourceLocation.purchase_pack), id, true, true);
        if (isCash) GameSystems.ShowWarningLogin();
        EventBus.Emit(nameof(NotifId.ShopRawNotif));
        EventBus.Emit(nameof(EventId.ShopDailyDealBuyOrViewAds));
    }

    // ---------------- chapter packs ----------------

    public static void InitChapterPack() => s_chapterPackData = DataManager.ChapterPack?.GetAllByActive().ToList() ?? new();

    /// <summary>The chapter packs on offer, in table order: taken fewer than their limit (or never) and reached.</summary>
    public static IEnumerable<ChapterPackModel> GetChapterPackAvaible()
    {
        EnsureInitialised();
        int progress = PlayerData.BattleData.StageProgress;
        foreach (var p in s_chapterPackData)
        {
            bool open = !Record.ChapterPackPurchased.TryGetValue(p.id, out int taken) || taken < p.limit;
            if (open && progress + 1 >= p.stageUnlock) yield return p;
        }
    }

    public static List<ResourceBase> GetChapterPackRewards(ChapterPackModel pack)
    {
        var rows = pack.rewards ?? [];
        return GameSystems.GenerateRewards(rows.Select(r => r.resourceType).ToList(), rows.Select(r => r.resourceId).ToList(), rows.Select(r => r.resourceQuantity).ToList());
    }

    /// <summary>Takes a chapter pack: a real-money taking, granted once the store confirms; then <paramref name="completed"/>.</summary>
    public static Task<bool> PurchaseChapterPack(ChapterPackModel pack, Action? completed) =>
        CashStore.Buy(Product("chapter_pack_" + pack.id.ToString(CultureInfo.InvariantCulture), pack.priceValue, pack.name), () =>
        {
            Record.ChapterPackPurchased[pack.id] = Record.ChapterPackPurchased.GetValueOrDefault(pack.id) + 1;
            PlayerManager.AddResources(GetChapterPackRewards(pack), pack.name ?? "", pack.id.ToString(CultureInfo.InvariantCulture), true, true);
            GameSystems.ShowWarningLogin();
            completed?.Invoke();
        });

    // ---------------- video counters of heroes and pets ----------------

    public static void AddPackageViewAds(string key) => Record.PackageViewAds[key] = Record.PackageViewAds.GetValueOrDefault(key) + 1;

    public static int GetNumberAdsPackage(string key) => Record.PackageViewAds.GetValueOrDefault(key);

    public static bool IsEligibleAdsPackage(string key, int milestone) => Record.PackageViewAds.TryGetValue(key, out int n) && n >= milestone;

    // ---------------- badges ----------------

    /// <summary>The packs tab: a pack with its dot, else (deals unlocked) any active deal row with its dot.</summary>
    public static bool ShopTabNotif()
    {
        EnsureInitialised();
        bool on = DataManager.ShopData?.GetAllByActive().Any(IsShowNotif) == true;
        if (!on && PackagesManager.IsUnlocked(EnumBase.PackageTypes.DailyDeal))
            on = DataManager.DailyDeal?.GetAllByActive().Any(IsShowNotif) == true;
        s_shopTabNotif = on;
        EventBus.Emit(nameof(NotifId.ShopTotalNotif));
        return on;
    }

    public static bool GachaTabNotif()
    {
        EnsureInitialised();
        s_shopGachaNotif = Progression.RelicManager.HaveAnyNotif() || Progression.SkillUpgradeManager.HaveAnyNotif(); // the relic gacha's flag, then the skill gacha's
        EventBus.Emit(nameof(NotifId.ShopTotalNotif));
        return s_shopGachaNotif;
    }

    /// <summary>The shop's overall dot, from the flags as last computed.</summary>
    public static bool TotalNotif()
    {
        EnsureInitialised(); // the first ask computes both flags once
        return s_shopGachaNotif || s_shopTabNotif;
    }
}
