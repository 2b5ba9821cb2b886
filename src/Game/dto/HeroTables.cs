/*
 * Holds the table rows for heroes, enemies, enemy skills, power curves and stat changes, with the
 * lookups that read them. Each collection inherits its rows from RowCollection, and most lookups
 * hand Find a test on the row's key field. The rows are structs, so a lookup returns a copy of the
 * row, but the arrays and CharacterStats objects inside it are still those of the table. Code that
 * wants to change stats for one battle should therefore work on a clone of the stat block.
 */
using Game.Core;

namespace Game.Dto;

/// <summary>A stat block: one base value per stat kind.</summary>
public class CharacterStats
{
    public float damage;
    public float health;
    public float attackSpeed;
    public float moveSpeed;
    public float critChange;
    public float critDamage;
    public float damageReduction;
    public float luck;
    public float expGain;
    public float dodgeRate;
    public float collectionRange;
    public float superCollectionRange;
    public float cooldown;
    public float healthRegen;
    public float skillRange;
    public float skillDuration;
    public float projectileSpeed;
    public float effectResistance;
    public float objectiveSize;
    public float detectRange;
    public float attackRange;
    public float healthPerLevel;
    public float damagePerLevel;

    /// <summary>
    /// A memberwise copy is enough because the fields are all floats; a field of a reference type
    /// added here would be shared between the copy and its source.
    /// </summary>
    public CharacterStats CloneBattleStats() => (CharacterStats)MemberwiseClone();
}

public struct HeroesDataModel
{
    public string? id;
    public string? name;
    public string? icon;
    public string? avatar;
    public string? splashArt;
    public string? description;
    public string? passiveDescription;
    public string? prefab;
    public bool isActive;
    public string? mainColor;
    public string[]? defaultWeapons;
    public string[]? defaultPassive;
    public int maxWeapons;
    public int maxPassive;
    public string? androidId;
    public EnumBase.MoneyTypes moneyType;
    public float price;
    public float damageExplode;
    public CharacterStats[]? Stats;
}

public class HeroesDataCollection : RowCollection<HeroesDataModel>
{
    /// <summary>
    /// The key is passed beside a static lambda, so the lambda captures nothing and a lookup
    /// allocates no closure.
    /// </summary>
    public HeroesDataModel GetById(string? id) => Find(id, static (r, k) => r.id == k);

    /// <summary>The row at a position in table order; a position outside the table is an error.</summary>
    public HeroesDataModel GetByIndex(int index)
    {
        // A table with no rows array counts as empty, so an index into it gives the range error
        // below and not a null reference.
        var rows = dataGroups ?? [];
        // The unsigned cast lets one comparison reject both ends: -1 becomes 4294967295, which is
        // above any array length.
        if ((uint)index >= (uint)rows.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"HeroesData has {rows.Length} rows");
        return rows[index];
    }

    public IEnumerable<HeroesDataModel> GetHeroesActive() => Filter(r => r.isActive);

    /// <summary>
    /// Hands out the table's own array, not a copy, so writing to an element changes the table for
    /// later readers.
    /// </summary>
    public HeroesDataModel[] GetAll() => dataGroups ?? [];
}

public struct EnemyDataModel
{
    public string? id;
    public int idSummoned;
    public string? name;
    public string? description;
    public string? prefab;
    public string? apperVfx;
    public string? dieVfx;
    public string[]? skills;
    public EnumBase.EnemyTypes enemyType;
    public CharacterStats[]? Stats;

    public EnemyDataModel CloneEnemyData()
    {
        // Boxing copies the struct, but only one level deep: skills and Stats in the result are
        // the same arrays as in the source, so editing a stat block through the clone also edits
        // the source's.
        object boxed = this;
        return (EnemyDataModel)boxed;
    }
}

public class EnemiesDataCollection : RowCollection<EnemyDataModel>
{
    public EnemyDataModel GetById(string? id) => Find(id, static (r, k) => r.id == k);

    /// <summary>
    /// This lambda captures summondId, unlike the keyed lookups, so each call allocates a closure.
    /// </summary>
    public EnemyDataModel GetBySummondId(int summondId) => Find(r => r.idSummoned == summondId);

    public EnemyDataModel[] GetAll() => dataGroups ?? [];
}

public struct EnemySkillDetailModel
{
    public EnumBase.MechanicTypes types;
    public float[]? values;
}

public struct EnemySkillModel
{
    public string? id;
    public string? projectilePrefab;
    public EnemySkillDetailModel[]? dataDetails;
}

public class EnemySkillDataCollection : RowCollection<EnemySkillModel>
{
    public EnemySkillModel GetById(string? id) => Find(id, static (r, k) => r.id == k);
}

public struct StatsPowerDetailModel
{
    public int[]? levelRange;
    public string? formula;
    public CharacterStats[]? Stats;
}

public struct StatsPowerModel
{
    public int powerId;
    public StatsPowerDetailModel[]? powerDetail;
}

public class StatsPowerCollection : RowCollection<StatsPowerModel>
{
    public StatsPowerModel GetById(int id) => Find(id, static (r, k) => r.powerId == k);

    /// <summary>The first band of curve <paramref name="id"/> whose level range holds the level; the empty band otherwise.</summary>
    public StatsPowerDetailModel GetByLevel(int id, int level)
    {
        var bands = GetById(id).powerDetail;
        // The default band has null Stats and a null formula, so callers must check for them
        // before use.
        if (bands is null) return default;
        // Bands are tested in row order: if two ranges both hold level 10, the earlier one wins,
        // so reordering overlapping bands changes the result.
        foreach (var band in bands)
            if (band.levelRange.Holds(level)) return band;
        return default;
    }
}

public struct StatModifyDetailModel
{
    public RPGStatType statsType;
    public float statsValue;
}

public struct StatsModifyModel
{
    public string? id;
    public StatModifyDetailModel[]? details;
}

public class StatsModifyCollection : RowCollection<StatsModifyModel>
{
    public StatsModifyModel GetById(string? id) => Find(id, static (r, k) => r.id == k);
}

/// <summary>Rows are the core library's <see cref="Game.Core.StatLimitModel"/>, handed to its stat limits at start-up.</summary>
public class StatLimitCollection : RowCollection<StatLimitModel>
{
    /// <summary>
    /// Gives the live rows array, or an empty one when the table has none, so callers can loop
    /// without a null check.
    /// </summary>
    public StatLimitModel[] GetAll() => dataGroups ?? [];

    public float GetMinValue(RPGStatType type) => Find(r => r.type == type).minValue;

    public float GetMaxValue(RPGStatType type) => Find(r => r.type == type).maxValue;
}
