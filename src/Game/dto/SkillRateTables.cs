/*
 * Defines the rows of the skill-rate tables and the collections that look them up by id. Struct
 * rows come back from GetById by value, but copying a struct does not copy the arrays inside it.
 * SpecialSkillRateDataCollection differs: its rows are objects, it runs its own search loop, and a
 * miss gives null.
 */
namespace Game.Dto;

public class StageSkillRateLevelDetailDataModel
{
    public string? skillId;
    public float rate;
}

/// <summary>
/// A class, so copying the stage row that holds it still leaves both copies pointing at the same
/// level object; a rate written through one is seen through the other.
/// </summary>
public class StageSkillRateLevelDataModel
{
    public int[]? level;
    public float levelRate;
    public StageSkillRateLevelDetailDataModel[]? levelDetails;
}

public struct StageSkillRateDataModel
{
    public string? stageId;
    public StageSkillRateLevelDataModel[]? levels;
}

/// <summary>One asset per stage; the loader gathers the rows into a list.</summary>
public class StageSkillRateDataCollection : SingleRowCollection<StageSkillRateDataModel>;

public struct SkillBonusRateDetailDataModel
{
    public int bonusGroupId;
    public float bonusGroupValue;
    public int requirePickGroup;
}

public struct SkillBonusRateDataModel
{
    public string? skillId;
    public float bonusSelf;
    public int requiredPickSelf;
    public float luckBonus;
    public float bonusSpecial;
    public int requirePickSelfSpecial;
    public SkillBonusRateDetailDataModel[]? groupDetails;
}

public class SkillBonusRateDataCollection : RowCollection<SkillBonusRateDataModel>
{
    public SkillBonusRateDataModel GetById(string? skillId) => Find(r => r.skillId == skillId);

    /// <summary>
    /// Returns dataGroups without copying it, so treat the result as read-only; a null table gives
    /// an empty array.
    /// </summary>
    public SkillBonusRateDataModel[] GetAll() => dataGroups ?? [];
}

public struct HeroBonusSkillRateDetailDataModel
{
    public int bonusGroupId;
    public float bonusGroupValue;
}

public struct HeroBonusSkillRateDataModel
{
    public string? heroId;
    public float specialBonus;
    public HeroBonusSkillRateDetailDataModel[]? details;
}

public class HeroBonusSkillRateDataCollection : RowCollection<HeroBonusSkillRateDataModel>
{
    public HeroBonusSkillRateDataModel GetById(string? heroId) => Find(r => r.heroId == heroId);
}

public struct SkillGroupDetailDataModel
{
    public string? skillId;
}

public struct SkillGroupDataModel
{
    public int groupId;
    public SkillGroupDetailDataModel[]? details;
}

public class SkillGroupDataCollection : RowCollection<SkillGroupDataModel>
{
    public SkillGroupDataModel GetById(int groupId) => Find(r => r.groupId == groupId);

    public SkillGroupDataModel[] GetAll() => dataGroups ?? [];
}

/// <summary>An object row: handed out by reference, cloned before a caller changes its rate.</summary>
public class SpecialSkillRateDataModel
{
    public string? skillId;
    public float rate;

    /// <summary>
    /// The string is immutable, so the copy shares nothing a caller could change. A new field must
    /// be added here too, or clones lose it.
    /// </summary>
    public SpecialSkillRateDataModel Clone() => new() { skillId = skillId, rate = rate };
}

public class SpecialSkillRateDataCollection : DataAsset
{
    public SpecialSkillRateDataModel[]? dataGroups;

    /// <summary>The shared row object, or null when no row holds the id.</summary>
    public SpecialSkillRateDataModel? GetById(string? skillId)
    {
        if (dataGroups is null) return null;
        // The first match wins. An array of objects can hold null entries, hence the test before
        // the id is read.
        foreach (var r in dataGroups)
            if (r is not null && r.skillId == skillId) return r;
        return null;
    }

    public SpecialSkillRateDataModel[] GetAll() => dataGroups ?? [];
}
