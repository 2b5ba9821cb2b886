using Game.Core;
using Newtonsoft.Json;

namespace Game.Dto;

public interface IResource
{
    long GetAllQuantity();
}

/// <summary>One thing granted or taken: its kind and id, and how many. A plain base reports the kind Items.</summary>
public class ResourceBase : IResource
{
    public int Id;
    public long Quantity;

    public virtual long GetAllQuantity() => Quantity;

    [JsonIgnore]
    public virtual EnumBase.ResourceTypes ResourceType => EnumBase.ResourceTypes.Items;

    /// <summary>Shallow copy of the object's own class.</summary>
    public virtual ResourceBase Clone() => (ResourceBase)MemberwiseClone();

    /// <summary>
    /// Whether two resources name the same thing: same kind and same identity within the kind
    /// (skill id, feature, item type, hero id). Rewards merge only such resources.
    /// </summary>
    public virtual bool IsSameThing(ResourceBase other) =>
        other.GetType() == GetType() && other.ResourceType == ResourceType && other.Id == Id;

    public override string ToString() => $"{ResourceType}:{Id}x{Quantity}";
}

public class MoneyResouces : ResourceBase
{
    [JsonIgnore]
    public override EnumBase.ResourceTypes ResourceType => EnumBase.ResourceTypes.Money;

    [JsonIgnore]
    public EnumBase.MoneyTypes MoneyType => (EnumBase.MoneyTypes)Id;
}

public class ItemResource : ResourceBase
{
    public EnumBase.ItemTypes ItemType;

    [JsonIgnore]
    public override EnumBase.ResourceTypes ResourceType => EnumBase.ResourceTypes.Items;

    public override bool IsSameThing(ResourceBase other) =>
        base.IsSameThing(other) && ((ItemResource)other).ItemType == ItemType;
}

public class HeroResources : ResourceBase
{
    public string? HeroId;

    [JsonIgnore]
    public override EnumBase.ResourceTypes ResourceType => EnumBase.ResourceTypes.Hero;

    public override bool IsSameThing(ResourceBase other) =>
        base.IsSameThing(other) && ((HeroResources)other).HeroId == HeroId;
}

public class SkillResources : ResourceBase
{
    public string? SkillId;

    [JsonIgnore]
    public override EnumBase.ResourceTypes ResourceType => EnumBase.ResourceTypes.Skill;

    [JsonIgnore]
    public EnumBase.SkillTypes SkillType =>
        SkillId is null ? EnumBase.SkillTypes.Weapon
        : SkillId.StartsWith("Passive", StringComparison.Ordinal) ? EnumBase.SkillTypes.Passive
        : SkillId.StartsWith("Risky", StringComparison.Ordinal) ? EnumBase.SkillTypes.RiskyCard
        : EnumBase.SkillTypes.Weapon;

    public override bool IsSameThing(ResourceBase other) =>
        base.IsSameThing(other) && ((SkillResources)other).SkillId == SkillId;
}

public class FeatureResources : ResourceBase
{
    public EnumBase.Features Feature;

    [JsonIgnore]
    public override EnumBase.ResourceTypes ResourceType => EnumBase.ResourceTypes.Feature;

    public override bool IsSameThing(ResourceBase other) =>
        base.IsSameThing(other) && ((FeatureResources)other).Feature == Feature;
}

public class PetResources : ResourceBase
{
    [JsonIgnore]
    public override EnumBase.ResourceTypes ResourceType => EnumBase.ResourceTypes.Pet;
}

/// <summary>Analytics names of resources.</summary>
public static class ResourceUtil
{
    public static string GetResourceName(ResourceBase resource) => GetResourceName(resource.ResourceType, resource.Id);

    /// <summary>The member name of the id in its kind's enumeration; an id that is no member gives its digits; hero, pet and none give "".</summary>
    public static string GetResourceName(EnumBase.ResourceTypes type, int id) => type switch
    {
        EnumBase.ResourceTypes.Money => ((EnumBase.MoneyTypes)id).ToString(),
        EnumBase.ResourceTypes.Items => ((EnumBase.ItemTypes)id).ToString(),
        EnumBase.ResourceTypes.Skill => ((EnumBase.SkillTypes)id).ToString(),
        EnumBase.ResourceTypes.Feature => ((EnumBase.Features)id).ToString(),
        _ => "",
    };
}
