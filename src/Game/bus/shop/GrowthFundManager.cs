using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>
/// The growth fund: milestones along the account level, each with a free row and a premium row of rewards, each row
/// claimed once; the premium pack opens the premium rows and gives three lasting perks (energy cap, gold gain, extra
/// card offers at battle start). Reached milestones are those at or below the account level.
/// </summary>
public static class GrowthFundManager
{
    public const string FeatureSource = "GrowthFund";

    private static GrowthFundModel? s_packData;
    private static int s_maxLevelUnlocked;

    public static void ResetStatics()
    {
        s_packData = null;
        s_maxLevelUnlocked = 0;
    }

    private static PlayerGrowthFundData Record => PlayerData.GrowthFundData;

    /// <summary>The fund's row (the perks read it, premium or not).</summary>
    public static GrowthFundModel packData => s_packData ??= DataManager.GrowthFund?.GetPack() ?? default;

    public static GrowthFundModel GetPackData() => packData;

    private static GrowthFundLevelDetail[] Milestones => packData.levelDetail ?? [];

    public static int GetMinLevel() => Milestones.Length == 0 ? 0 : Milestones[0].accountLevel;

    public static int GetMaxLevel() => Milestones.Length == 0 ? 0 : Milestones[^1].accountLevel;

    public static int GetMaxLevelUnlocked() => s_maxLevelUnlocked;

    public static bool IsPurchased() => Record.IsPremiumPurchased;

    public static bool IsMilestoneClamed(int level, bool premium) => (premium ? Record.PremiumLevelMilestone : Record.FreeLevelMilestone).GetValueOrDefault(level);

    private static int AccountLevel => AccountManager.GetAccountLevel(false);

    private static IEnumerable<GrowthFundLevelDetail> Reached()
    {
        int level = AccountLevel;
        return Milestones.Where(m => m.accountLevel <= level);
    }

    /// <summary>The highest reached milestone after the first (0 when none): the row the screen marks.</summary>
    public static void SetMaxLevelUnlocked()
    {
        int level = AccountLevel;
        s_maxLevelUnlocked = 0;
        for (int i = Milestones.Length - 1; i >= 1; i--)
            if (level >= Milestones[i].accountLevel) { s_maxLevelUnlocked = Milestones[i].accountLevel; return; }
    }

    public static bool HaveAnyMilesoneCanClaim()
    {
        var reached = Reached().ToList();
        if (reached.Count == 0) return false;
        if (reached.Any(m => !IsMilestoneClamed(m.accountLevel, false))) return true;
        return IsPurchased() && reached.Any(m => !IsMilestoneClamed(m.accountLevel, true));
    }

    private static List<ResourceBase> RowRewards(GrowthFundLevelDetail milestone, bool premium)
    {
        var rows = (milestone.rewards ?? []).Where(r => r.isPremium == premium).ToArray();
        return GameSystems.GenerateRewards(rows.Select(r => r.resourceType).ToArray(), rows.Select(r => r.resourceId).ToArray(), rows.Select(r => r.resourceQuantity).ToArray());
    }

    /// <summary>Claims the free or premium row of a milestone once; the caller offers it only when reached (and premium taken).</summary>
    public static bool ClaimReward(int level, bool premium)
    {
        var map = premium ? Record.PremiumLevelMilestone : Record.FreeLevelMilestone;
        if (map.GetValueOrDefault(level)) return false;
        var milestone = Milestones.FirstOrDefault(m => m.accountLevel >= level);
        if (milestone.rewards is null) return false;
        var rewards = RowRewards(milestone, premium);
        map[level] = true;
        PlayerManager.AddResources(rewards, FeatureSource, level.ToString(CultureInfo.InvariantCulture), true, true);
        Record.SaveData();
        EventBus.Emit(nameof(EventId.GrowthFundClaimReward));
        return true;
    }

    /// <summary>Claims every open row of the reached milestones as one grant, equal rewards added together.</summary>
    public static void ClaimAll()
    {
        var reached = Reached().ToList();
        if (reached.Count == 0) return;
        var merged = new List<ResourceBase>();
        void Pass(Dictionary<int, bool> map, bool premium)
        {
            foreach (var m in reached)
            {
                if (map.ContainsKey(m.accountLevel)) continue;
                map[m.accountLevel] = true;
                foreach (var r in RowRewards(m, premium))
                {
                    var same = merged.FirstOrDefault(e => e.ResourceType == r.ResourceType && e.Id == r.Id);
                    if (same is not null) same.Quantity += r.Quantity;
                    else merged.Add(r);
                }
            }
        }
        Pass(Record.FreeLevelMilestone, false);
        if (IsPurchased()) Pass(Record.PremiumLevelMilestone, true);
        PlayerManager.AddResources(merged, FeatureSource, "", true, true);
        Record.SaveData();
    }

    public static int GetMinIndexMilestoneUnclaim()
    {
        var reached = Reached().ToList();
        int free = reached.FindIndex(m => !IsMilestoneClamed(m.accountLevel, false));
        if (free >= 0) return free;
        if (IsPurchased())
        {
            int premium = reached.FindIndex(m => !IsMilestoneClamed(m.accountLevel, true));
            if (premium >= 0) return premium;
        }
        return 0;
    }

    public static bool IsClaimAll() =>
        IsPurchased() && Record.FreeLevelMilestone.ContainsKey(GetMaxLevel())
        && Record.FreeLevelMilestone.Count == Milestones.Length && Record.PremiumLevelMilestone.Count == Milestones.Length;

    public static CashProduct Product => ShopManager.Product("growth_fund", packData.priceValue, "#growth_fund");

    /// <summary>
    /// Takes the premium pack. From the mail box it is only marked; from the popup it goes through the store and,
    /// once confirmed, is marked, the callback runs and the battle stats pick up the gold bonus. A player who has
    /// premium already is never charged for it again (true: nothing to take).
    /// </summary>
    public static async Task<bool> PurchasePremium(Action? callback, bool receivedFromMail)
    {
        if (IsPurchased()) return false;
        if (receivedFromMail)
        {
            MarkPremium();
            return true;
        }
        return await CashStore.Buy(Product, () =>
        {
            if (IsPurchased()) return;
            MarkPremium();
            callback?.Invoke();
            EventBus.Emit(nameof(EventId.UpdateMoneyValue));
            Battle.CharacterManager.Instance.InitBattleStat();
        });
    }

    private static void MarkPremium()
    {
        Record.IsPremiumPurchased = true;
        Record.SaveData();
        EventBus.Emit(nameof(EventId.GrowthFundPurchaseSuccess));
    }
}
