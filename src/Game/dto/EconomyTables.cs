/*
 * Defines the economy's configuration tables: currencies, items, shop goods, daily deals, paid
 * packs, ad rewards and roulettes. Most tables inherit either an array of struct rows, searched in
 * table order through Find and Filter, or one single row returned whole. A failed lookup generally
 * gives a default row with zero numbers and null strings and arrays instead of an error;
 * GrowthFundCollection.GetByLevel throws. Returned structs are copies, but the arrays inside them
 * are still the table's own. The two roulette tables hold class rows instead, with their own
 * equality and cloning.
 */
using Game.Core;

namespace Game.Dto;

public struct MoneyTypeModel
{
    public int id;
    public EnumBase.MoneyTypes type;
    public string? name;
    public string? description;
}

public class MoneyTypeCollection : RowCollection<MoneyTypeModel>
{
    /// <summary>
    /// An unknown id gives a row whose id is 0 and whose name is null, so a caller should check the
    /// result before using it.
    /// </summary>
    public MoneyTypeModel GetById(int id) => Find(r => r.id == id);

    public MoneyTypeModel GetByType(EnumBase.MoneyTypes type) => Find(r => r.type == type);

    /// <summary>
    /// Hands out the stored array itself, so writing to an element changes the table for every
    /// reader. A table without rows gives an empty array, not null.
    /// </summary>
    public MoneyTypeModel[] GetAll() => dataGroups ?? [];
}

public struct ItemDataModel
{
    public EnumBase.ItemTypes type;
    public int id;
    public string? name;
    public string? description;
    public string? icon;
    public bool isActive;
}

public class ItemDataCollection : RowCollection<ItemDataModel>
{
    /// <summary>
    /// Finds inactive items too, unlike GetByType, so something already owned can still be resolved
    /// after its row is switched off.
    /// </summary>
    public ItemDataModel GetById(int id) => Find(r => r.id == id);

    /// <summary>
    /// The filter runs again on each walk; a caller that needs a stable list or several passes
    /// should store the result.
    /// </summary>
    public IEnumerable<ItemDataModel> GetByType(EnumBase.ItemTypes type) => Filter(r => r.isActive && r.type == type);
}

public struct ItemUseDetailModel
{
    public EnumBase.ResourceTypes resourceType;
    /// <summary>
    /// Text here, while ShopRewardDetails and DailyDealDataModel keep their reward ids as int, so
    /// code handling both has to convert.
    /// </summary>
    public string? resourceId;
    public long resourceQuantity;
    public float rate;
}

public struct ItemUseModel
{
    public int itemId;
    public bool isGacha;
    public int exchangeQuantity;
    /// <summary>
    /// Null in the default row that GetById returns for an unknown item, so test it before looping.
    /// </summary>
    public ItemUseDetailModel[]? rewards;
}

public class ItemUseCollection : RowCollection<ItemUseModel>
{
    public ItemUseModel GetById(int itemId) => Find(r => r.itemId == itemId);
}

public struct ShopRewardDetails
{
    public EnumBase.ResourceTypes rewardType;
    public int rewardId;
    public long rewardQuantity;
}

public struct ShopDataModel
{
    public string? id;
    public string? name;
    public string? image;
    public string? vfx;
    public bool showInCustom;
    public int group;
    public EnumBase.MoneyTypes moneyType;
    public long price;
    public bool isAds;
    public int adsLimitPerDay;
    public int limitPerDay;
    public int freePerDay;
    public bool isActive;
    public ShopRewardDetails[]? rewards;
}

public class ShopDataCollection : RowCollection<ShopDataModel>
{
    /// <summary>
    /// String comparison is exact and case-sensitive. Inactive goods are found as well, so a caller
    /// about to sell must look at isActive itself.
    /// </summary>
    public ShopDataModel GetById(string? id) => Find(r => r.id == id);

    public IEnumerable<ShopDataModel> GetAllByActive() => Filter(r => r.isActive);
}

public struct DailyDealDataModel
{
    public string? id;
    public string? name;
    public string? image;
    public string? vfx;
    public bool alwayShow;
    public float rate;
    public EnumBase.MoneyTypes moneyType;
    public long price;
    public int profit;
    public bool isAds;
    public int adsLimitPerDay;
    public int limitPerDay;
    public int freePerDay;
    public bool isActive;
    /// <summary>
    /// A deal carries exactly one reward, stored in the row itself, where a shop row has an array
    /// of them.
    /// </summary>
    public EnumBase.ResourceTypes rewardType;
    public int rewardId;
    public long rewardQuantity;
}

public class DailyDealDataCollection : RowCollection<DailyDealDataModel>
{
    /// <summary>
    /// Does not look at isActive; GetAllByActive is the lookup that leaves out switched-off deals.
    /// </summary>
    public DailyDealDataModel GetById(string? id) => Find(r => r.id == id);

    public IEnumerable<DailyDealDataModel> GetAllByActive() => Filter(r => r.isActive);
}

public struct PackageConfigModel
{
    public EnumBase.PackageTypes packType;
    public int stageUnlock;
    public bool isActive;
}

public class PackageConfigCollection : RowCollection<PackageConfigModel>
{
    /// <summary>
    /// A type without a row comes back with isActive false, so testing that flag covers both a
    /// missing and a disabled package. A stageUnlock of 0 alone does not tell the two apart.
    /// </summary>
    public PackageConfigModel GetByType(EnumBase.PackageTypes type) => Find(r => r.packType == type);
}

public struct ChapterPacRewardModel
{
    public EnumBase.ResourceTypes resourceType;
    public string? resourceId;
    public long resourceQuantity;
}

public struct ChapterPackModel
{
    public int id;
    public int stageUnlock;
    public string? name;
    public EnumBase.MoneyTypes priceType;
    public long priceValue;
    public int sale;
    public int profit;
    public int limit;
    public bool isActive;
    public ChapterPacRewardModel[]? rewards;
}

public class ChapterPackCollection : RowCollection<ChapterPackModel>
{
    /// <summary>
    /// Returns a disabled pack as readily as an active one. For an unknown id, rewards is null and
    /// isActive is false.
    /// </summary>
    public ChapterPackModel GetById(int id) => Find(r => r.id == id);

    public IEnumerable<ChapterPackModel> GetAllByActive() => Filter(r => r.isActive);
}

public struct AllCharacterPackRewards
{
    public EnumBase.ResourceTypes rewardType;
    public string? rewardId;
    public long rewardQuantity;
}

public struct AllCharacterPackModel
{
    public string? id;
    public string? name;
    public string? description;
    /// <summary>
    /// Text here but an int in StarterPackModel and LimitedOfferModel, so the packs cannot share
    /// one formatting path without a conversion.
    /// </summary>
    public string? profit;
    public EnumBase.MoneyTypes priceType;
    public float priceValue;
    public string? androidId;
    public AllCharacterPackRewards[]? rewards;
}

public class AllCharacterPackCollection : SingleRowCollection<AllCharacterPackModel>
{
    /// <summary>
    /// Copies the row but not its rewards array: changing a price in the result stays local, while
    /// changing a reward element changes the table.
    /// </summary>
    public AllCharacterPackModel GetPack() => dataGroups;
}

public struct FirstPurchasePackRewards
{
    public EnumBase.ResourceTypes rewardType;
    public string? rewardId;
    public long rewardQuantity;
}

public struct FirstPurchasePackModel
{
    public string? id;
    public string? name;
    public string? description;
    public string? profit;
    public string? guidId;
    public EnumBase.MoneyTypes priceType;
    public float priceValue;
    public FirstPurchasePackRewards[]? rewards;
}

public class FirstPurchasePackCollection : SingleRowCollection<FirstPurchasePackModel>
{
    /// <summary>
    /// There is no not-found signal: a table that was never filled gives a row with null id and
    /// rewards.
    /// </summary>
    public FirstPurchasePackModel GetFirstPurchasePack() => dataGroups;
}

public struct StarterPackRewards
{
    public EnumBase.ResourceTypes rewardType;
    public string? rewardId;
    public long rewardQuantity;
}

public struct StarterPackModel
{
    public string? id;
    public string? name;
    public string? description;
    public int profit;
    public string? guidId;
    public string? androidId;
    public EnumBase.MoneyTypes priceType;
    public float priceValue;
    public StarterPackRewards[]? rewards;
}

public class StarterPackCollection : SingleRowCollection<StarterPackModel>
{
    public StarterPackModel GetStarterPack() => dataGroups;
}

public struct LimitedOfferRewardModel
{
    public EnumBase.ResourceTypes resourceType;
    public string? resourceId;
    public long resourceQuantity;
}

public struct LimitedOfferModel
{
    public int stageUnlock;
    public int duration;
    public int triggerBackDay;
    public string? androidId;
    public EnumBase.MoneyTypes priceType;
    /// <summary>
    /// A whole number, while the starter, first-purchase and character packs use float for the same
    /// field name.
    /// </summary>
    public long priceValue;
    public int profit;
    public LimitedOfferRewardModel[]? rewards;
}

public class LimitedOfferCollection : SingleRowCollection<LimitedOfferModel>
{
    public LimitedOfferModel GetPack() => dataGroups;
}

public struct RemoveAdsPackModel
{
    public string? id;
    public string? name;
    public string? description;
    public string? profit;
    public EnumBase.MoneyTypes priceType;
    public float priceValue;
    public string? androidId;
}

public class RemoveAdsPackCollection : SingleRowCollection<RemoveAdsPackModel>
{
    public RemoveAdsPackModel GetPack() => dataGroups;
}

public struct CharacterOfferPackRewards
{
    public EnumBase.ResourceTypes rewardType;
    public string? rewardId;
    public long rewardQuantity;
}

public struct CharacterOfferPacks
{
    public string? packId;
    public string? name;
    public string? description;
    public string? image;
    public string? colorHex;
    public string? profit;
    public EnumBase.MoneyTypes priceType;
    public float priceValue;
    public string? androidId;
    public CharacterOfferPackRewards[]? rewards;
}

public struct CharacterOfferModel
{
    public string? id;
    public EnumBase.TriggerUnlockTypes triggerUnlock;
    /// <summary>
    /// Kept as text, unlike triggerBackValue, so it must be parsed before any numeric comparison.
    /// </summary>
    public string? triggerValue;
    public EnumBase.TriggerUnlockTypes triggerBack;
    public long triggerBackValue;
    public int duration;
    /// <summary>
    /// Each pack has its own price and rewards; the trigger and duration fields above apply to the
    /// offer as a whole.
    /// </summary>
    public CharacterOfferPacks[]? packs;
}

public class CharacterOfferCollection : SingleRowCollection<CharacterOfferModel>
{
    public CharacterOfferModel GetPack() => dataGroups;
}

public struct PiggyBankDetails
{
    public int milestones;
    public string? name;
    public string? profit;
    public string? androidId;
    public EnumBase.MoneyTypes priceType;
    public float priceValue;
    public EnumBase.TriggerUnlockTypes triggerUnlock;
    public string? triggerValue;
    public EnumBase.MoneyTypes rewardType;
    public int minValue;
    public int maxValue;
}

public struct PiggyBankModel
{
    public string? id;
    public EnumBase.PiggyBankTypes piggyType;
    public PiggyBankDetails[]? details;
}

public class PiggyBankCollection : RowCollection<PiggyBankModel>
{
    public PiggyBankModel GetById(string? id) => Find(r => r.id == id);

    /// <summary>
    /// If several banks share a type, the first in table order is returned; use GetById to reach
    /// the others.
    /// </summary>
    public PiggyBankModel GetByType(EnumBase.PiggyBankTypes type) => Find(r => r.piggyType == type);

    /// <summary>
    /// Matches the milestone exactly and does not round to a neighbour. With milestones 1, 2 and 3,
    /// asking for 2 gives the second entry, and asking for 4 gives a default entry whose milestones
    /// is 0. An unknown bank id ends the same way, because its default row has null details.
    /// </summary>
    public PiggyBankDetails GetByMilestone(string? id, int milestone)
    {
        var details = GetById(id).details;
        if (details is null) return default;
        foreach (var d in details)
            if (d.milestones == milestone) return d;
        return default;
    }
}

public struct GrowthFundLevelReward
{
    public EnumBase.ResourceTypes resourceType;
    public string? resourceId;
    public long resourceQuantity;
    public bool isPremium;
}

public struct GrowthFundLevelDetail
{
    public int accountLevel;
    public GrowthFundLevelReward[]? rewards;
}

public struct GrowthFundModel
{
    public EnumBase.MoneyTypes priceType;
    public long priceValue;
    public string? profit;
    public int maxEnergyBonus;
    public float goldBonus;
    public int bonusUpgradeOnStartBattle;
    public GrowthFundLevelDetail[]? levelDetail;
}

public class GrowthFundCollection : SingleRowCollection<GrowthFundModel>
{
    public GrowthFundModel GetPack() => dataGroups;

    /// <summary>
    /// The stored array, not a copy, in the same order that GetByLevel searches.
    /// </summary>
    public GrowthFundLevelDetail[] GetFullLevel() => dataGroups.levelDetail ?? [];

    /// <summary>The first milestone whose account level is at least <paramref name="level"/>. No empty-row result.</summary>
    public GrowthFundLevelDetail GetByLevel(int level)
    {
        // Relies on the milestones being stored in ascending order, since the first one that
        // reaches the level wins. With 5, 10 and 15, level 5 gives 5, level 7 gives 10 and level
        // 16 throws. If 15 stood before 10, level 7 would give 15.
        if (dataGroups.levelDetail is not null)
            foreach (var d in dataGroups.levelDetail)
                if (d.accountLevel >= level) return d;
        throw new KeyNotFoundException($"GrowthFund has no milestone at or above account level {level}");
    }
}

public struct DailyAdsRewards
{
    public EnumBase.ResourceTypes resourceType;
    public string? resourceId;
    public long resourceQuantity;
    public long bonusByStage;
}

public struct DailyAdsDetailModel
{
    public string? id;
    public string? name;
    public string? description;
    public string? unlockRequired;
    public int limit;
    public bool isActive;
    public DailyAdsRewards[]? rewards;
}

public struct DailyAdsModel
{
    public EnumBase.TriggerUnlockTypes triggerUnlock;
    public string? triggerUnlockValue;
    public DailyAdsDetailModel[]? dailyAdsDetails;
}

public class DailyAdsCollection : SingleRowCollection<DailyAdsModel>
{
    public DailyAdsModel GetDailyAds() => dataGroups;

    /// <summary>
    /// Ignores isActive, and an unknown id gives a default entry with limit 0 and null rewards.
    /// </summary>
    public DailyAdsDetailModel GetById(string? id)
    {
        if (dataGroups.dailyAdsDetails is not null)
            foreach (var d in dataGroups.dailyAdsDetails)
                if (d.id == id) return d;
        return default;
    }

    public IEnumerable<DailyAdsDetailModel> GetAllByActive()
    {
        // Runs when the sequence is first walked, not when the method is called, so a table filled
        // in between is still seen.
        var details = dataGroups.dailyAdsDetails;
        if (details is null) yield break;
        foreach (var d in details)
            if (d.isActive) yield return d;
    }
}

/// <summary>A reward with a per-stage bonus (daily roulette, quests).</summary>
public struct RewardDataModel
{
    public EnumBase.ResourceTypes rewardType;
    public string? rewardId;
    public long rewardQuantity;
    public long bonusByStage;
}

/// <summary>
/// A class, so an element taken from the table is the table's own object; take a CloneData copy
/// before changing a counter such as adsWatched.
/// </summary>
public class DailyRouletteRewardData
{
    public int watchAds;
    public int adsWatched;
    public int playTime;
    public RewardDataModel[]? rewardDataModels;
    public int valuePerStage;

    /// <summary>
    /// Identity is playTime alone: two rows with equal playTime count as the same even when their
    /// rewards differ, and a set would keep just one. Don't change playTime while the object is a
    /// key in a hash collection.
    /// </summary>
    public override bool Equals(object? obj) => obj is DailyRouletteRewardData o && o.playTime == playTime;

    public override int GetHashCode() => playTime;

    /// <summary>
    /// A shallow copy: the numbers become independent, but rewardDataModels still points to the
    /// same array as the source.
    /// </summary>
    public DailyRouletteRewardData CloneData() => (DailyRouletteRewardData)MemberwiseClone();
}

public class DailyRouletteRewardCollection : DataAsset
{
    /// <summary>
    /// Declared directly because RowCollection accepts struct rows only. It has no null fallback,
    /// so readers must handle a table without data.
    /// </summary>
    public DailyRouletteRewardData[]? data;
}

public class SpinRouletteRewardData
{
    public int rewardId;
    public int resType;
    public int resId;
    public int value;
    public int valuePerStage;
    public int baseRate;
    public int bonusRate;

    /// <summary>
    /// The three ids decide equality; value and the rates are left out, so a retuned entry still
    /// equals its earlier copy.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is SpinRouletteRewardData o && o.rewardId == rewardId && o.resId == resId && o.resType == resType;

    /// <summary>
    /// Uses the same three fields as Equals. Reward 2, type 3, resource 4 gives 203004. Collisions
    /// are possible, as type 0 with resource 1000 and type 1 with resource 0 add the same amount,
    /// and Equals then separates them.
    /// </summary>
    public override int GetHashCode() => rewardId * 100000 + resType * 1000 + resId;

    /// <summary>
    /// The fields are all plain integers, so this copy shares nothing with its source.
    /// </summary>
    public SpinRouletteRewardData CloneData() => (SpinRouletteRewardData)MemberwiseClone();
}

public class SpinRouletteRewardCollection : DataAsset
{
    public SpinRouletteRewardData[]? data;
}
