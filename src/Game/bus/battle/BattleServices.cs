using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

/// <summary>
/// The battle's shared handles that every battle object reads; the battle scene controller keeps them
/// current (the hero's transform when it is set up, the record when the stage loads).
/// </summary>
public static class BattleContext
{
    public static Transform? Player;
    public static StageInfo? StageInfo;
    public static bool BattleEnded;

    /// <summary>Unix seconds (UTC) when the battle was started from home, so a battle across midnight measures right.</summary>
    public static long StartBattleTime = long.MaxValue;

    /// <summary>Forgets the last battle's handles (a new runtime or a test).</summary>
    public static void Reset()
    {
        Player = null;
        StageInfo = null;
        BattleEnded = false;
        StartBattleTime = long.MaxValue;
    }
}

/// <summary>
/// What the battle rules ask of the shell, the wallet, the saves, the ads and the shop, as replaceable hooks:
/// the defaults (set in <see cref="Reset"/>) call the game's services, the shell's are installed by its wiring;
/// tests and tools swap them.
/// </summary>
[HookHolder]
public static class BattleServices
{
    static BattleServices() => Reset();

    /// <summary>Current Unix time in seconds from the game clock.</summary>
    public static Func<long> UnixNow;

    /// <summary>
    /// In-game payment (money type, amount, analytics source, source id, success action) → paid. A short balance
    /// opens the out-of-currency shop and answers false; the success action runs inside the call when paid.
    /// </summary>
    public static Func<EnumBase.MoneyTypes, long, string, string, Action?, bool> PayMoney;

    public static Func<EnumBase.MoneyTypes, long> GetMoney;

    public static Action SaveAllData;

    public static Action SaveInventory;

    public static Action<EnumBase.Scenes> ChangeScene;

    public static Action ClearBoosterBuyAdsInBattle;

    /// <summary>Grants a hero; a hero already owned is not added twice.</summary>
    public static Action<int> AddHero;

    public static Func<bool> IsGrowthFundPurchased;
    public static Func<float> GrowthFundGoldBonus;
    public static Func<int> GrowthFundBonusUpgradeOnStartBattle;

    /// <summary>
    /// Requests a rewarded video (ad location, pack id, completion action) → whether a video is being shown.
    /// The completion action runs only when the video is watched to its end.
    /// </summary>
    public static Func<string, string, Action, bool> ShowRewardedVideo;

    /// <summary>The package view counters of the shop record (the shop's own operations replace these when wired).</summary>
    public static Action<string> AddPackageViewAds;

    public static Func<string, int, bool> IsEligibleAdsPackage;

    public static Action<int> TrackStageCompleted;

    public static Func<string, string> Localize;

    /// <summary>
    /// Shows a damage (negative) or heal number at a world position for a fighter (its object's id; 0 for none), whose
    /// hits close together add into one number.
    /// </summary>
    public static Action<float, Vector3, EnumBase.HealChangeTypes, int>? ShowDamageNumber;

    /// <summary>Shows a ready text (the dodge text) at a world position.</summary>
    public static Action<string, Vector3, EnumBase.HealChangeTypes>? ShowDamageText;

    public static Action<Vector3>? ShowPassive18Explosion;
    public static Action<bool>? ShowPassive24Shield;

    /// <summary>Puts every hook back to the game's own services (a new runtime, an in-process restart, a test).</summary>
    [MemberNotNull(nameof(UnixNow), nameof(PayMoney), nameof(GetMoney), nameof(SaveAllData), nameof(SaveInventory),
        nameof(ChangeScene), nameof(ClearBoosterBuyAdsInBattle), nameof(AddHero), nameof(IsGrowthFundPurchased),
        nameof(GrowthFundGoldBonus), nameof(GrowthFundBonusUpgradeOnStartBattle), nameof(ShowRewardedVideo),
        nameof(AddPackageViewAds), nameof(IsEligibleAdsPackage), nameof(TrackStageCompleted), nameof(Localize))]
    public static void Reset()
    {
        UnixNow = static () => Time.Now.ToUnixTimeSeconds();
        PayMoney = static (type, amount, source, sourceId, ok) =>
            PurchaseManager.PurchaseOffline(type, amount, source, sourceId, ok, null, true, null);
        GetMoney = static type => MoneyManager.GetMoney(type);
        SaveAllData = static () => PlayerManager.SaveAllData();
        SaveInventory = static () => PlayerData.InventoryData.SaveData();
        ChangeScene = Seam.Missing<Action<EnumBase.Scenes>>("BattleServices.ChangeScene");
        ClearBoosterBuyAdsInBattle = Seam.Pending<Action>("boosters", static () => { });
        AddHero = static heroId => PlayerManager.AddHero(heroId);
        IsGrowthFundPurchased = static () => GrowthFundManager.IsPurchased();
        GrowthFundGoldBonus = static () => GrowthFundManager.packData.goldBonus;
        GrowthFundBonusUpgradeOnStartBattle = static () => GrowthFundManager.packData.bonusUpgradeOnStartBattle;
        ShowRewardedVideo = static (location, packId, done) =>
            AdsManager.ShowRewardVideo(
                new AdsComplete(TrackingAdsType.rewarded_ads, Enum.TryParse<TrackingAdsLocation>(location, out var l) ? l : TrackingAdsLocation.none, packId),
                done);
        AddPackageViewAds = static package =>
        {
            var views = PlayerData.ShopData.PackageViewAds;
            views[package] = views.TryGetValue(package, out int n) ? n + 1 : 1;
        };
        IsEligibleAdsPackage = static (package, count) =>
            PlayerData.ShopData.PackageViewAds.TryGetValue(package, out int n) && n >= count;
        TrackStageCompleted = Seam.Missing<Action<int>>("BattleServices.TrackStageCompleted");
        Localize = Seam.Missing<Func<string, string>>("BattleServices.Localize");
        ShowDamageNumber = null;
        ShowDamageText = null;
        ShowPassive18Explosion = null;
        ShowPassive24Shield = null;
    }
}
