/*
 * Defines the rows for weapons, passives, risky cards, lab cards, pets, boosters and tiers, with a
 * collection for each table. Effects are stored in a common shape, a MechanicTypes value beside an
 * array of floats, though each table has its own struct for it. Collections built on RowCollection
 * add lookups by key or flag, while those built on SingleRowCollection add no members. Lookups by
 * id do not test isActive, so a caller that wants active rows must use a filtering method or check
 * the flag.
 */
using Game.Core;

namespace Game.Dto;

public struct WeaponDetailsModel
{
    public string? id;
    public string? nameCode;
    public string? description;
    public string? specialDescription;
    public string? image;
    public string? imageSpecial;
    public string? weaponPrefab;
    public string? projectilePrefab;
    public string? projectilePrefabUltimate;
    public bool availableInPool;
    public EnumBase.MechanicTypes[]? types;
    public float[]? values;
    public bool isActive;
    public string? tier;
}

public class WeaponDetailsCollection : RowCollection<WeaponDetailsModel>
{
    public WeaponDetailsModel GetById(string? id) => Find(r => r.id == id);

    /// <summary>
    /// Tests isActive only. availableInPool is a separate flag, so a weapon returned here may still
    /// have it off.
    /// </summary>
    public IEnumerable<WeaponDetailsModel> GetByActive() => Filter(r => r.isActive);
}

public struct WeaponStatsLevelDetailModel
{
    public EnumBase.MechanicTypes types;
    public float[]? values;
    public int localizeIndex;
}

/// <summary>
/// level is a stored value; nothing here ties it to the element's position in dataLevel, so search
/// by level instead of indexing with it.
/// </summary>
public struct WeaponStatsLevelModel
{
    public int level;
    public string? description;
    public WeaponStatsLevelDetailModel[]? levelDetail;
}

/// <summary>
/// Has its own image and projectilePrefab beside those in WeaponDetailsModel; changing one table
/// leaves the other as it was.
/// </summary>
public struct WeaponStatsModel
{
    public string? id;
    public string? nameCode;
    public string? descriptionCode;
    public string? image;
    public string? projectilePrefab;
    public WeaponStatsLevelModel[]? dataLevel;
}

/// <summary>One asset per weapon; the loader gathers the rows into a list.</summary>
public class WeaponStatsCollection : SingleRowCollection<WeaponStatsModel>;

public struct PassiveDetailModel
{
    public string? id;
    public string? name;
    public string? description;
    public string? image;
    public bool rollInBattle;
    public bool isActive;
    public string? tier;
    public bool availableInPool;
}

public class PassiveDetailCollection : RowCollection<PassiveDetailModel>
{
    public PassiveDetailModel GetById(string? id) => Find(r => r.id == id);

    /// <summary>
    /// Neither rollInBattle nor availableInPool is looked at, so callers that depend on them must
    /// test them on the result.
    /// </summary>
    public IEnumerable<PassiveDetailModel> GetByActive() => Filter(r => r.isActive);
}

public struct PassiveDataLevelDetail
{
    public EnumBase.MechanicTypes types;
    public float[]? values;
}

public struct PassiveDataLevel
{
    public int level;
    public string? description;
    public PassiveDataLevelDetail[]? levelDetail;
}

/// <summary>
/// Effects sit two arrays down, in dataLevel and then levelDetail; both can be null.
/// </summary>
public struct PassiveDataModel
{
    public string? id;
    public PassiveDataLevel[]? dataLevel;
}

/// <summary>
/// Like WeaponStatsCollection, it only binds the row type to the base class.
/// </summary>
public class PassiveDataCollection : SingleRowCollection<PassiveDataModel>;

public struct RiskyCardDetailModel
{
    public EnumBase.MechanicTypes types;
    public float[]? values;
}

public struct RiskyCardModel
{
    public string? id;
    public string? description;
    public bool isActive;
    public bool availableInPool;
    public RiskyCardDetailModel[]? details;
}

public class RiskyCardDataCollection : RowCollection<RiskyCardModel>
{
    public RiskyCardModel GetById(string? id) => Find(r => r.id == id);

    /// <summary>
    /// Here too availableInPool is left for the caller to check.
    /// </summary>
    public IEnumerable<RiskyCardModel> GetByActive() => Filter(r => r.isActive);
}

public struct LabCardDataDetailModel
{
    public EnumBase.MechanicTypes types;
    public float[]? values;
}

public struct LabCardDataModel
{
    public string? id;
    public LabCardDataDetailModel[]? details;
}

public class LabCardDataCollection : SingleRowCollection<LabCardDataModel>;

/// <summary>
/// skillId holds several ints, the key type of PetSkillCollection.GetById, so skills are resolved
/// one id at a time. price is a float, while a booster's priceValue is a long.
/// </summary>
public struct PetDataModel
{
    public int id;
    public string? name;
    public string? description;
    public EnumBase.MoneyTypes moneyType;
    public float price;
    public string? prefab;
    public string? avatar;
    public string? splashImage;
    public int[]? skillId;
    public bool isActive;
    public string? androidId;
}

public class PetDataCollection : RowCollection<PetDataModel>
{
    public PetDataModel GetById(int id) => Find(r => r.id == id);

    public IEnumerable<PetDataModel> GetAllByActive() => Filter(r => r.isActive);
}

public struct PetSkillDetailModel
{
    public EnumBase.MechanicTypes types;
    public float[]? values;
    public int localizeIndex;
}

public struct PetSkillModel
{
    public int id;
    public string? description;
    public PetSkillDetailModel[]? detail;
}

public class PetSkillCollection : RowCollection<PetSkillModel>
{
    public PetSkillModel GetById(int id) => Find(r => r.id == id);
}

/// <summary>
/// Carries two keys of different types, the string id and the int itemId, and the collection has a
/// lookup for each.
/// </summary>
public struct BoosterDataModel
{
    public string? id;
    public EnumBase.ItemTypes itemType;
    public int itemId;
    public EnumBase.MoneyTypes priceType;
    public long priceValue;
    public long packQuantity;
    public bool isBuyWithAds;
    public int adsLimitPerDay;
    public int adsLimitPerBattle;
    public bool isActive;
}

public class BoosterDataCollection : RowCollection<BoosterDataModel>
{
    public BoosterDataModel GetById(string? id) => Find(r => r.id == id);

    /// <summary>
    /// Compares itemId alone, so the row found may be inactive or of any itemType; check both if
    /// they matter.
    /// </summary>
    public BoosterDataModel GetByItemId(int itemId) => Find(r => r.itemId == itemId);

    /// <summary>
    /// Needs both the type and isActive to match, unlike the two single-row lookups.
    /// </summary>
    public IEnumerable<BoosterDataModel> GetByType(EnumBase.ItemTypes type) => Filter(r => r.isActive && r.itemType == type);
}

public struct BoosterItemDetailModel
{
    public EnumBase.MechanicTypes types;
    public float[]? values;
}

public struct BoosterItemModel
{
    public string? boosterId;
    public BoosterItemDetailModel[]? details;
}

public class BoosterItemDataCollection : SingleRowCollection<BoosterItemModel>;

public struct TierConfigModel
{
    public EnumBase.Tiers id;
    public int type;
    public float rate;
    public string? mainColor;
}

public class TierConfigCollection : RowCollection<TierConfigModel>
{
    /// <summary>
    /// The stored array, not a copy; empty when the table is null.
    /// </summary>
    public TierConfigModel[] GetAll() => dataGroups ?? [];

    /// <summary>
    /// type is an int column separate from the tier in id, so one type can cover several tiers.
    /// </summary>
    public IEnumerable<TierConfigModel> GetByType(int type) => Filter(r => r.type == type);

    /// <summary>
    /// Compares enum values. The string overload suits weapon and passive rows, which keep their
    /// tier as text.
    /// </summary>
    public TierConfigModel GetById(EnumBase.Tiers id) => Find(r => r.id == id);

    /// <summary>Matches the member name of the row's tier, letter case included.</summary>
    public TierConfigModel GetById(string? id) => Find(r => string.Equals(r.id.ToString(), id, StringComparison.Ordinal));
}
