/*
 * Declares the rows of the progression tables (upgrades, gacha, lab research, collections, account
 * levels) and the collections that search them. Lookups by id or level pass a condition to the
 * inherited Find for one row, queries by active flag, type or turn pass one to Filter for several,
 * and GetAll returns dataGroups, with an empty result in place of null. Rows are structs, so
 * assigning a field of a returned row changes the caller's copy only, while an array inside it is
 * shared by every copy. Relic and skill tables run in parallel, but rarity and upgrade rows are
 * keyed by int for relics and string for skills.
 */
using Game.Core;

namespace Game.Dto;

/// <summary>
/// A default value has null arrays, a null id and isActive false, so GetByActive passes over it and
/// readers of the arrays have to allow for null.
/// </summary>
public struct UpgradeModel
{
    public string? id;
    public string? name;
    public string? description;
    public string? image;
    public RPGStatType stats;
    public float[]? statsValue;
    public int levelMax;
    public EnumBase.MoneyTypes[]? priceType;
    /// <summary>
    /// A float holds whole numbers exactly only up to 16,777,216 (2^24): 16,777,217 would read back
    /// as 16,777,216. PlayerUpgradeData totals the charges in double for amounts beyond that.
    /// </summary>
    public float[]? priceBase;
    public float[]? pricePerLevel;
    public int[]? pricePerLevelGroup;
    public int[]? levelPointChange;
    public EnumBase.MoneyTypes[]? pricePointType;
    public float[]? pricePointPerLevel;
    public bool isActive;
}

public class UpgradeDataCollection : RowCollection<UpgradeModel>
{
    /// <summary>
    /// Ids compare by ordinal, case-sensitive equality, and null equals null, so a null id matches
    /// a row without one. The result is a struct, so a miss cannot be detected by a null test.
    /// Inactive rows are found too.
    /// </summary>
    public UpgradeModel GetById(string? id) => Find(r => r.id == id);

    public IEnumerable<UpgradeModel> GetByActive() => Filter(r => r.isActive);
}

public struct RewardModel
{
    public EnumBase.ResourceTypes rewardType;
    /// <summary>
    /// Text, whereas ResourceBase.Id is an int, so a numeric id must be parsed before it can go
    /// there.
    /// </summary>
    public string? rewardId;
    public long rewardQuantity;
}

public struct RelicGachaLevelModel
{
    public int level;
    /// <summary>
    /// Wider than the int RelicGachaExp in PlayerRelicData: comparing the two widens the int, but
    /// storing a result back in that field needs a cast.
    /// </summary>
    public long exp;
    public RewardModel[]? rewards;
}

public class RelicGachaLevelCollection : RowCollection<RelicGachaLevelModel>
{
    /// <summary>
    /// Matches the exact level, with no fall back to a lower row: with rows for levels 1 and 5,
    /// asking for 3 matches neither.
    /// </summary>
    public RelicGachaLevelModel GetByLevel(int level) => Find(r => r.level == level);
}

public struct SkillGachaLevelModel
{
    public int level;
    public long exp;
    public RewardModel[]? rewards;
}

public class SkillGachaLevelCollection : RowCollection<SkillGachaLevelModel>
{
    public SkillGachaLevelModel GetByLevel(int level) => Find(r => r.level == level);
}

public struct RelicGachaRateDetails
{
    public int rarity;
    public float rate;
}

public struct RelicGachaRateModel
{
    public int level;
    public RelicGachaRateDetails[]? levelDetails;
}

public class RelicGachaRateCollection : RowCollection<RelicGachaRateModel>
{
    public RelicGachaRateModel GetByLevel(int lvl) => Find(r => r.level == lvl);

    /// <summary>
    /// Makes no copy, so writing to an element of the returned array writes to the table itself;
    /// the empty array lets callers loop without a null test.
    /// </summary>
    public RelicGachaRateModel[] GetAll() => dataGroups ?? [];
}

public struct SkillGachaRateDetails
{
    public int rarity;
    public float rate;
}

public struct SkillGachaRateModel
{
    public int level;
    public SkillGachaRateDetails[]? levelDetails;
}

public class SkillGachaRateCollection : RowCollection<SkillGachaRateModel>
{
    public SkillGachaRateModel GetByLevel(int lvl) => Find(r => r.level == lvl);

    public SkillGachaRateModel[] GetAll() => dataGroups ?? [];
}

public struct RelicGachaShopModel
{
    public int id;
    public int spawnNumber;
    public int expExchange;
    public bool isBuyWithKey;
    public int keyNumber;
    public EnumBase.MoneyTypes moneyType;
    public long moneyQuantity;
    public int limitPerDay;
    public bool isActive;
}

public class RelicGachaShopCollection : RowCollection<RelicGachaShopModel>
{
    public RelicGachaShopModel GetById(int id) => Find(r => r.id == id);

    /// <summary>
    /// ToList runs the filter once into a new list, which the caller can sort or trim without
    /// disturbing the table.
    /// </summary>
    public List<RelicGachaShopModel> GetAllByActive() => Filter(r => r.isActive).ToList();
}

public struct SkillGachaShopModel
{
    public int id;
    public int spawnNumber;
    public int expExchange;
    public bool isBuyWithKey;
    public int keyNumber;
    public EnumBase.MoneyTypes moneyType;
    public long moneyQuantity;
    public int limitPerDay;
    public bool isActive;
}

public class SkillGachaShopCollection : RowCollection<SkillGachaShopModel>
{
    /// <summary>
    /// Skips the isActive test that GetAllByActive applies, so an offer withdrawn from the list can
    /// still be looked up by its id.
    /// </summary>
    public SkillGachaShopModel GetById(int id) => Find(r => r.id == id);

    public List<SkillGachaShopModel> GetAllByActive() => Filter(r => r.isActive).ToList();
}

public struct RelicRarityModel
{
    public int id;
    public int rarity;
    public float rate;
}

public class RelicRarityCollection : RowCollection<RelicRarityModel>
{
    public RelicRarityModel GetById(int id) => Find(r => r.id == id);

    public RelicRarityModel[] GetAll() => dataGroups ?? [];
}

public struct SkillRarityModel
{
    public string? id;
    public int rarity;
    public float rate;
}

public class SkillRarityCollection : RowCollection<SkillRarityModel>
{
    /// <summary>
    /// Takes a string where the relic counterpart takes an int, so the two lookups cannot share an
    /// id without conversion.
    /// </summary>
    public SkillRarityModel GetById(string? id) => Find(r => r.id == id);

    public SkillRarityModel[] GetAll() => dataGroups ?? [];
}

public struct RelicUpgradeLevelModel
{
    public int level;
    public float statValue;
    public int copyRequired;
    public EnumBase.MoneyTypes moneyIdRequired;
    public long moneyQuantityRequired;
    public float successRate;
}

public struct RelicUpgradeModel
{
    public int id;
    public int upgradeType;
    public RPGStatType stats;
    public int statType;
    /// <summary>
    /// Each entry carries its own level and nothing here ties that to its index, so look for the
    /// level rather than indexing by it.
    /// </summary>
    public RelicUpgradeLevelModel[]? levelDetail;
    /// <summary>Gems paid for one sold copy; 0 takes the default price.</summary>
    public long sellPrice;
}

public class RelicUpgradeCollection : RowCollection<RelicUpgradeModel>
{
    public RelicUpgradeModel GetById(int id) => Find(r => r.id == id);

    public RelicUpgradeModel[] GetAll() => dataGroups ?? [];
}

public struct SkillUpgradeLevelModel
{
    public int level;
    public float value;
    public int copyRequired;
    public EnumBase.MoneyTypes moneyIdRequired;
    public long moneyQuantityRequired;
    public float successRate;
}

public struct SkillUpgradeModel
{
    public string? id;
    public SkillUpgradeLevelModel[]? levelDetail;
    /// <summary>Gems paid for one sold card; 0 takes the default price.</summary>
    public long sellPrice;
}

public class SkillUpgradeCollection : RowCollection<SkillUpgradeModel>
{
    public SkillUpgradeModel GetById(string? id) => Find(r => r.id == id);

    public SkillUpgradeModel[] GetAll() => dataGroups ?? [];
}

public struct SkillItemMappingModel
{
    public string? id;
    public int itemId;
}

public class SkillItemMappingCollection : RowCollection<SkillItemMappingModel>
{
    /// <summary>
    /// Leads from the text id to the int itemId only; going from an itemId back to its id means
    /// walking GetAll.
    /// </summary>
    public SkillItemMappingModel GetById(string? id) => Find(r => r.id == id);

    /// <summary>
    /// Unlike the GetAll methods that return the array, this copies the rows into a new list, so
    /// adding, removing or replacing entries leaves the table alone.
    /// </summary>
    public List<SkillItemMappingModel> GetAll() => new(dataGroups ?? []);
}

public struct SearchingLabModel
{
    public string? id;
    public string? description;
    public string? icon;
    public int maxCards;
    public EnumBase.MoneyTypes moneyType;
    public long price;
    public long pricePerLevel;
    public bool isActive;
    public float[]? paramValue;
    public EnumBase.MoneyTypes moneyTypeRemove;
    public long priceRemove;
}

public class SearchingLabCollection : RowCollection<SearchingLabModel>
{
    public SearchingLabModel GetById(string? id) => Find(r => r.id == id);

    public IEnumerable<SearchingLabModel> GetByActive() => Filter(r => r.isActive);
}

/// <summary>
/// A class, unlike the row that holds it: copies of a SearchingLabRateModel share these objects, so
/// changing a rate through one copy shows in the others.
/// </summary>
public class SearchingLabRateDetailModel
{
    public string? labCardId;
    public float rate;
}

public struct SearchingLabRateModel
{
    public int[]? researchTurn;
    public SearchingLabRateDetailModel[]? details;
}

public class SearchingLabRateCollection : RowCollection<SearchingLabRateModel>
{
    /// <summary>
    /// A turn may match several rows, so the result is a sequence; Holds decides whether a row's
    /// researchTurn covers the turn.
    /// </summary>
    public IEnumerable<SearchingLabRateModel> GetByTurn(int turn) => Filter(r => r.researchTurn.Holds(turn));

    public SearchingLabRateModel[] GetAll() => dataGroups ?? [];
}

public struct SearchingLabBonusModel
{
    public string? labCardId;
    public float bonusSelf;
    public int bonusPickRequires;
}

public class SearchingLabBonusCollection : RowCollection<SearchingLabBonusModel>
{
    public SearchingLabBonusModel GetById(string? cardId) => Find(r => r.labCardId == cardId);

    public SearchingLabBonusModel[] GetAll() => dataGroups ?? [];
}

public struct CollectionDataMilestoneModel
{
    public int milestone;
    /// <summary>
    /// Uses RewardDataModel, not the RewardModel of the gacha levels, so the two kinds of reward
    /// array are not interchangeable.
    /// </summary>
    public RewardDataModel[]? rewards;
}

public struct CollectionDataModel
{
    public string? id;
    public string? name;
    public int index;
    public string? description;
    public EnumBase.QuestTypes questType;
    public string? image;
    public EnumBase.CollectionKey collectionKey;
    public EnumBase.Features featureGoto;
    public bool isActive;
    public CollectionDataMilestoneModel[]? mileStones;
}

public class CollectionsCollection : RowCollection<CollectionDataModel>
{
    public CollectionDataModel GetById(string? id) => Find(r => r.id == id);

    public IEnumerable<CollectionDataModel> GetAllByActive() => Filter(r => r.isActive);

    /// <summary>
    /// Both conditions must hold, so an inactive row of the requested type is left out, although
    /// GetById would still find it.
    /// </summary>
    public IEnumerable<CollectionDataModel> GetByType(EnumBase.QuestTypes type) => Filter(r => r.isActive && r.questType == type);
}

public struct AccountLevelModel
{
    public int level;
    public long exp;
}

/// <summary>Rising account levels; readers walk the rows.</summary>
public class AccountLevelDataCollection : RowCollection<AccountLevelModel>;

public class UpgradeDataModel
{
    public string? Id;
    public int Level;
}

/// <summary>
/// A reference type, so everyone holding the same instance sees a change to CurrentProgress.
/// </summary>
public class UnlockFeatureProgress
{
    public EnumBase.TriggerUnlockTypes UnlockType;
    public float CurrentProgress;
    public float EndPoint;
}
