using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Bus.Config;

namespace Game.Bus.Shell;

/// <summary>
/// What the home screen asks of the managers of other subsystems, as replaceable queries and steps. Managers that
/// exist are called; the ones not written yet answer "nothing to show" so their buttons and badges stay hidden,
/// and each later issue replaces its line with the real call.
/// </summary>
public static class HomeServices
{
    // ---- offers on the battle tab ----
    public static Func<bool> CharacterOfferVisible = static () => false;
    public static Func<bool> GrowthFundVisible = static () => IsPackageUnlocked(EnumBase.PackageTypes.GrowthFund) && !GrowthFundClaimAll!();
    public static Func<bool> GrowthFundClaimAll = static () => false;
    public static Func<bool> LimitedOfferVisible = static () => false;
    public static Func<bool> RemoveAdsVisible = static () => !RemoveAdsPackageManager.IsPurchased() && IsPackageUnlocked(EnumBase.PackageTypes.RemoveAdsPack);
    public static Func<bool> AllCharacterPackVisible = static () => !AllCharacterPackPurchased!() && IsPackageUnlocked(EnumBase.PackageTypes.AllCharacterPack);
    public static Func<bool> AllCharacterPackPurchased = static () => PlayerData.ShopData.PackagePurchased.ContainsKey(AllCharacterPackageManager.PackIdentity);
    public static Func<bool> PiggyBankUnlocked = static () => false;
    public static Func<long> PiggyBankProgress = static () => 0;
    public static Func<bool> DailyAdsUnlocked = static () => false;
    public static Func<bool> StarterPackAvailable = static () => false;
    public static Func<bool> FirstPurchaseAvailable = static () => false;
    public static Func<bool> FirstPurchaseCanClaim = static () => false;
    /// <summary>The first-purchase popup opened itself once (kept by the first-purchase manager when it lands).</summary>
    public static bool FirstPurchaseAutoShowed;
    public static Func<bool> BoosterUnlocked = static () => false;
    public static Func<EnumBase.PackageTypes, bool> PackageUnlocked = static type => PackagesManager.IsUnlocked(type);

    // ---- home start-up steps owned elsewhere ----
    public static Action LabValidWhenOpenGame = static () => { };
    public static Action GetMails = static () => { };
    public static Action AllCharacterPackValidWhenOpenGame = static () => { };
    public static Action<int> CollectionHaveHero = static hero => PlayerManager.Collection_HaveHero(hero);
    public static Action InitBattleStat = static () => { };

    // ---- quests refreshed by the battle tab ----
    public static Action RefreshQuests = static () =>
    {
        CollectionsManager.UpdatePlayerProgress();
        CollectionsManager.ValidProgressData();
        Engine.EventBus.Emit("CollectionCheckTotalNotif");
    };

    // ---- badge queries, by badge topic ----
    public static Func<bool> CollectionHaveAnyClaim = static () => false;
    public static Func<bool> DailyAdsHaveAnyPack = static () => false;
    public static Func<bool> GrowthFundHaveAnyClaim = static () => false;
    public static Func<bool> LuckyRouletteHaveNoti = static () => false;
    public static Func<bool> MailBoxHaveNotif = static () => false;
    public static Func<bool> PiggyBankIsFull = static () => false;
    public static Func<bool> LabReadyOpenCard = static () => false;
    public static Func<bool> ShopGachaTabNotif = static () => false;
    public static Func<bool> ShopTotalNotif = static () => false;
    public static Func<bool> ShopTabNotif = static () => false;
    public static Func<bool> UpgradeHaveNotif = static () => false;
    public static Func<bool> RelicHaveUpgradeNotif = static () => false;
    public static Func<bool> SkillHaveUpgradeNotif = static () => false;
    public static Func<bool> UpgradeTotalNotif = static () => false;

    // ---- the chapter selection ----
    /// <summary>The active stage row of the selected stage id, or an empty row.</summary>
    public static Func<StageInfoModel> GetStageSelected = static () =>
    {
        string id = PlayerData.BattleData.ChapterIdSelected;
        foreach (var row in DataManager.StageInfo?.GetAllByActive() ?? [])
            if (row.stageId == id) return row;
        return default;
    };

    /// <summary>The shop tab the shop opens on (set by the resource bar's plus buttons).</summary>
    public static int ShopPinTabIndex;

    public static bool IsPackageUnlocked(EnumBase.PackageTypes type) => PackageUnlocked(type);
}
