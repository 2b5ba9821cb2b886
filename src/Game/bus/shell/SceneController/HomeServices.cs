/*
 * Holds the home screen's questions and steps to other subsystems as static delegate fields, so an
 * install step or a test can swap one without touching the callers. Reset gives every delegate
 * field a default, and the static constructor runs it once so none is null on first use. Defaults
 * come in three kinds: a live call into a manager, a pending seam with a quiet fallback, and a
 * missing seam that fails when called. Some defaults call other fields of this class, so replacing
 * one delegate also changes the answers built on it. After a Reset, the replacements have to be
 * installed again.
 */
using System.Diagnostics.CodeAnalysis;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Game.Bus.Config;

namespace Game.Bus.Shell;

/// <summary>
/// What the home screen asks of the managers of other subsystems, as replaceable queries and steps. Managers that
/// exist are called; the ones not written yet are pending seams that answer "nothing to show" so their buttons and
/// badges stay hidden, and each later issue replaces its line with the real call.
/// </summary>
[HookHolder]
public static class HomeServices
{
    /// <summary>
    /// The runtime runs this before the first access to the class, so a subsystem that assigns a
    /// field during its install writes over the default, and the default can't land on top of it
    /// later.
    /// </summary>
    static HomeServices() => Reset();

    // ---- offers on the battle tab ----
    public static Func<bool> CharacterOfferVisible;
    /// <summary>
    /// Depends on GrowthFundClaimAll by default: replacing that field is enough to change this
    /// answer.
    /// </summary>
    public static Func<bool> GrowthFundVisible;
    public static Func<bool> GrowthFundClaimAll;
    public static Func<bool> LimitedOfferVisible;
    public static Func<bool> RemoveAdsVisible;
    public static Func<bool> AllCharacterPackVisible;
    /// <summary>
    /// Read by the default of AllCharacterPackVisible, so a replacement here also decides whether
    /// that offer shows.
    /// </summary>
    public static Func<bool> AllCharacterPackPurchased;
    public static Func<bool> PiggyBankUnlocked;
    public static Func<long> PiggyBankProgress;
    public static Func<bool> DailyAdsUnlocked;
    public static Func<bool> StarterPackAvailable;
    public static Func<bool> FirstPurchaseAvailable;
    public static Func<bool> FirstPurchaseCanClaim;
    /// <summary>The first-purchase popup opened itself once (kept in the first-purchase record).</summary>
    public static bool FirstPurchaseAutoShowed { get => FirstPurchaseManager.IsAutoShowed; set => FirstPurchaseManager.IsAutoShowed = value; }
    public static Func<bool> BoosterUnlocked;
    /// <summary>
    /// The unlock rule behind three default offers (growth fund, remove ads, all characters), which
    /// reach it through IsPackageUnlocked.
    /// </summary>
    public static Func<EnumBase.PackageTypes, bool> PackageUnlocked;

    // ---- home start-up steps owned elsewhere ----
    public static Action LabValidWhenOpenGame;
    public static Action GetMails;
    public static Action AllCharacterPackValidWhenOpenGame;
    /// <summary>
    /// Typed as an Action although its name reads like a question, so a caller gets no answer back
    /// and calls it for its effect.
    /// </summary>
    public static Action<int> CollectionHaveHero;
    public static Action InitBattleStat;

    // ---- quests refreshed by the battle tab ----
    public static Action RefreshQuests;

    // ---- badge queries, by badge topic ----
    public static Func<bool> CollectionHaveAnyClaim;
    public static Func<bool> DailyAdsHaveAnyPack;
    public static Func<bool> GrowthFundHaveAnyClaim;
    public static Func<bool> LuckyRouletteHaveNoti;
    public static Func<bool> MailBoxHaveNotif;
    public static Func<bool> PiggyBankIsFull;
    public static Func<bool> LabReadyOpenCard;
    public static Func<bool> ShopGachaTabNotif;
    public static Func<bool> ShopTotalNotif;
    public static Func<bool> ShopTabNotif;
    public static Func<bool> UpgradeHaveNotif;
    public static Func<bool> RelicHaveUpgradeNotif;
    public static Func<bool> SkillHaveUpgradeNotif;
    public static Func<bool> UpgradeTotalNotif;

    // ---- the chapter selection ----
    /// <summary>The active stage row of the selected stage id, or an empty row.</summary>
    public static Func<StageInfoModel> GetStageSelected;

    /// <summary>The shop tab the shop opens on (set by the resource bar's plus buttons).</summary>
    public static int ShopPinTabIndex;

    /// <summary>
    /// Reads the field at call time, so lambdas that were built earlier in Reset still see a
    /// PackageUnlocked installed afterwards.
    /// </summary>
    public static bool IsPackageUnlocked(EnumBase.PackageTypes type) => PackageUnlocked(type);

    /// <summary>Every query and step back to its default (a new runtime, a test).</summary>
    [MemberNotNull(nameof(CharacterOfferVisible), nameof(GrowthFundVisible), nameof(GrowthFundClaimAll), nameof(LimitedOfferVisible), nameof(RemoveAdsVisible), nameof(AllCharacterPackVisible), nameof(AllCharacterPackPurchased), nameof(PiggyBankUnlocked), nameof(PiggyBankProgress), nameof(DailyAdsUnlocked), nameof(StarterPackAvailable), nameof(FirstPurchaseAvailable), nameof(FirstPurchaseCanClaim), nameof(BoosterUnlocked), nameof(PackageUnlocked), nameof(LabValidWhenOpenGame), nameof(GetMails), nameof(AllCharacterPackValidWhenOpenGame), nameof(CollectionHaveHero), nameof(InitBattleStat), nameof(RefreshQuests), nameof(CollectionHaveAnyClaim), nameof(DailyAdsHaveAnyPack), nameof(GrowthFundHaveAnyClaim), nameof(LuckyRouletteHaveNoti), nameof(MailBoxHaveNotif), nameof(PiggyBankIsFull), nameof(LabReadyOpenCard), nameof(ShopGachaTabNotif), nameof(ShopTotalNotif), nameof(ShopTabNotif), nameof(UpgradeHaveNotif), nameof(RelicHaveUpgradeNotif), nameof(SkillHaveUpgradeNotif), nameof(UpgradeTotalNotif), nameof(GetStageSelected))]
    public static void Reset()
    {
        // A pending seam takes a label and a fallback; false here keeps the offer hidden until a
        // real query replaces the field.
        CharacterOfferVisible = Seam.Pending<Func<bool>>("character offer", static () => false);
        // The package check comes first, so GrowthFundClaimAll isn't called while the package is
        // locked. Unlocked with ClaimAll false gives true; unlocked with ClaimAll true gives
        // false. The field is assigned on the next line, which is fine because the lambda reads it
        // only when called.
        GrowthFundVisible = static () => IsPackageUnlocked(EnumBase.PackageTypes.GrowthFund) && !GrowthFundClaimAll!();
        // A missing seam has no fallback: the text names the field in the failure, and the field
        // must be replaced before anything calls it.
        GrowthFundClaimAll = Seam.Missing<Func<bool>>("HomeServices.GrowthFundClaimAll");
        LimitedOfferVisible = Seam.Missing<Func<bool>>("HomeServices.LimitedOfferVisible");
        // Ownership is asked of the manager directly, so only the unlock half of this answer
        // follows a replaced field. An owned pack ends the check before the unlock rule is asked.
        RemoveAdsVisible = static () => !RemoveAdsPackageManager.IsPurchased() && IsPackageUnlocked(EnumBase.PackageTypes.RemoveAdsPack);
        // Both halves go through replaceable fields, so a test can drive this answer without the
        // package managers.
        AllCharacterPackVisible = static () => !AllCharacterPackPurchased!() && IsPackageUnlocked(EnumBase.PackageTypes.AllCharacterPack);
        AllCharacterPackPurchased = static () => AllCharacterPackageManager.IsPurchased();
        PiggyBankUnlocked = Seam.Missing<Func<bool>>("HomeServices.PiggyBankUnlocked");
        PiggyBankProgress = Seam.Missing<Func<long>>("HomeServices.PiggyBankProgress");
        DailyAdsUnlocked = Seam.Pending<Func<bool>>("daily ads", static () => false);
        StarterPackAvailable = Seam.Missing<Func<bool>>("HomeServices.StarterPackAvailable");
        FirstPurchaseAvailable = Seam.Missing<Func<bool>>("HomeServices.FirstPurchaseAvailable");
        FirstPurchaseCanClaim = Seam.Missing<Func<bool>>("HomeServices.FirstPurchaseCanClaim");
        BoosterUnlocked = Seam.Pending<Func<bool>>("boosters", static () => false);
        PackageUnlocked = static type => PackagesManager.IsUnlocked(type);
        LabValidWhenOpenGame = Seam.Pending<Action>("lab", static () => { });
        GetMails = Seam.Pending<Action>("mail box", static () => { });
        AllCharacterPackValidWhenOpenGame = Seam.Pending<Action>("all-hero pack", static () => { });
        CollectionHaveHero = static hero => PlayerManager.Collection_HaveHero(hero);
        // Instance is looked up on each call and not captured, so after a restart has made the
        // singletons forgotten this doesn't hold on to the old manager.
        InitBattleStat = static () => Game.Bus.Battle.CharacterManager.Instance.InitBattleStat();
        // The order matters: progress is updated, then validated, and only then is the badge event
        // sent, so listeners that query on the event see the finished data. An exception in either
        // of the first two calls leaves the event unsent.
        RefreshQuests = static () =>
        {
            CollectionsManager.UpdatePlayerProgress();
            CollectionsManager.ValidProgressData();
            Engine.EventBus.Emit("CollectionCheckTotalNotif");
        };
        CollectionHaveAnyClaim = Seam.Pending<Func<bool>>("quests", static () => false);
        DailyAdsHaveAnyPack = Seam.Pending<Func<bool>>("daily ads", static () => false);
        GrowthFundHaveAnyClaim = Seam.Missing<Func<bool>>("HomeServices.GrowthFundHaveAnyClaim");
        LuckyRouletteHaveNoti = Seam.Pending<Func<bool>>("lucky roulette", static () => false);
        MailBoxHaveNotif = Seam.Pending<Func<bool>>("mail box", static () => false);
        PiggyBankIsFull = Seam.Missing<Func<bool>>("HomeServices.PiggyBankIsFull");
        LabReadyOpenCard = Seam.Pending<Func<bool>>("lab", static () => false);
        ShopGachaTabNotif = Seam.Missing<Func<bool>>("HomeServices.ShopGachaTabNotif");
        ShopTotalNotif = Seam.Missing<Func<bool>>("HomeServices.ShopTotalNotif");
        ShopTabNotif = Seam.Missing<Func<bool>>("HomeServices.ShopTabNotif");
        // The four upgrade badges share one label but are separate fields; replacing one leaves
        // the other three at false.
        UpgradeHaveNotif = Seam.Pending<Func<bool>>("upgrade badges", static () => false);
        RelicHaveUpgradeNotif = Seam.Pending<Func<bool>>("upgrade badges", static () => false);
        SkillHaveUpgradeNotif = Seam.Pending<Func<bool>>("upgrade badges", static () => false);
        UpgradeTotalNotif = Seam.Pending<Func<bool>>("upgrade badges", static () => false);
        // Searches the active rows in table order and returns the first whose stageId equals the
        // saved selection. A table that isn't loaded counts as an empty list, so that case and an
        // unknown id both end in the default value.
        GetStageSelected = static () =>
        {
            string id = PlayerData.BattleData.ChapterIdSelected;
            foreach (var row in DataManager.StageInfo?.GetAllByActive() ?? [])
                if (row.stageId == id) return row;
            return default;
        };
        // Clears the pinned tab too, so a tab chosen before a restart doesn't carry over into the
        // next run.
        ShopPinTabIndex = 0;
    }
}
