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
/// What the battle rules ask of the shell, the wallet, the saves, the ads and the shop. Most are calls of their owners;
/// the fields are seams: the scene change (a battle loaded on its own in tests and tools), the wallet, the saves, the
/// ads and the growth fund (battle rules tested apart from them), and the scene controller's displays (set while a
/// battle scene runs).
/// </summary>
[HookHolder]
public static class BattleServices
{
    static BattleServices() => Reset();

    /// <summary>Current Unix time in seconds from the game clock.</summary>
    public static long UnixNow() => Time.Now.ToUnixTimeSeconds();

    /// <summary>
    /// In-game payment (money type, amount, analytics source, source id, success action) → paid. A short balance
    /// opens the out-of-currency shop and answers false; the success action runs inside the call when paid.
    /// </summary>
    public static Func<EnumBase.MoneyTypes, long, string, string, Action?, bool> PayMoney;

    public static long GetMoney(EnumBase.MoneyTypes type) => MoneyManager.GetMoney(type);

    public static Action SaveAllData;

    public static Action SaveInventory;

    public static Action<EnumBase.Scenes> ChangeScene;

    public static void ClearBoosterBuyAdsInBattle() => BattleUi.BoosterManager.ClearBoosterBuyAdsInBattle();

    /// <summary>Grants a hero; a hero already owned is not added twice.</summary>
    public static void AddHero(int heroId) => PlayerManager.AddHero(heroId);

    public static Func<bool> IsGrowthFundPurchased;
    public static Func<float> GrowthFundGoldBonus;

    public static int GrowthFundBonusUpgradeOnStartBattle() => GrowthFundManager.packData.bonusUpgradeOnStartBattle;

    /// <summary>
    /// Requests a rewarded video (ad location, pack id, completion action) → whether a video is being shown.
    /// The completion action runs only when the video is watched to its end.
    /// </summary>
    public static Func<string, string, Action, bool> ShowRewardedVideo;

    /// <summary>A watched video of a package, counted in the shop record.</summary>
    public static void AddPackageViewAds(string package)
    {
        var views = PlayerData.ShopData.PackageViewAds;
        views[package] = views.TryGetValue(package, out int n) ? n + 1 : 1;
    }

    public static bool IsEligibleAdsPackage(string package, int count) =>
        PlayerData.ShopData.PackageViewAds.TryGetValue(package, out int n) && n >= count;

    public static void TrackStageCompleted(int stage) => TrackingUtils.AFCompleteStage(stage);

    public static string Localize(string key) => GameSystems.GetLocalize(key);

    /// <summary>
    /// Shows a damage (negative) or heal number at a world position for a fighter (its object's id; 0 for none), whose
    /// hits close together add into one number.
    /// </summary>
    public static Action<float, Vector3, EnumBase.HealChangeTypes, int>? ShowDamageNumber;

    /// <summary>Shows a ready text (the dodge text) at a world position.</summary>
    public static Action<string, Vector3, EnumBase.HealChangeTypes>? ShowDamageText;

    /// <summary>The running scene's passive-18 explosion at a position.</summary>
    public static void ShowPassive18Explosion(Vector3 position) => BattleBaseController.Current?.Passive18ActiveExplode(position);

    public static Action<bool>? ShowPassive24Shield;

    /// <summary>Puts every seam back to the game's own services (a new runtime, a restart, a test).</summary>
    [MemberNotNull(nameof(PayMoney), nameof(SaveAllData), nameof(SaveInventory), nameof(ChangeScene), nameof(IsGrowthFundPurchased),
        nameof(GrowthFundGoldBonus), nameof(ShowRewardedVideo))]
    public static void Reset()
    {
        PayMoney = static (type, amount, source, sourceId, ok) =>
            PurchaseManager.PurchaseOffline(type, amount, source, sourceId, ok, null, true, null);
        SaveAllData = static () => PlayerManager.SaveAllData();
        SaveInventory = static () => PlayerData.InventoryData.SaveData();
        // Battle starts and the way home go through the shell's change, so the current scene, the overlay and the tokens follow.
        ChangeScene = static scene => GameSystems.Instance.ChangeScene(scene);
        IsGrowthFundPurchased = static () => GrowthFundManager.IsPurchased();
        GrowthFundGoldBonus = static () => GrowthFundManager.packData.goldBonus;
        ShowRewardedVideo = static (location, packId, done) =>
            AdsManager.ShowRewardVideo(
                new AdsComplete(TrackingAdsType.rewarded_ads, Enum.TryParse<TrackingAdsLocation>(location, out var l) ? l : TrackingAdsLocation.none, packId),
                done);
        ShowDamageNumber = null;
        ShowDamageText = null;
        ShowPassive24Shield = null;
    }
}
