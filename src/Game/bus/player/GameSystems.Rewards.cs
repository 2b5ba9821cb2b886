using System.Globalization;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;

// Reward building lives on the shell object but belongs to the player data; same class, same namespace.
namespace Game.Bus.Shell;

public partial class GameSystems
{
    /// <summary>One resource from a configured reward column; none for the type None.</summary>
    public static ResourceBase? GenerateReward(EnumBase.ResourceTypes type, string? id, long quantity)
    {
        var built = Build(type, id, quantity);
        return built is null ? null : CompileRewards([built])[0];
    }

    /// <summary>Resources of three parallel columns, None entries skipped, the same thing merged once.</summary>
    public static List<ResourceBase> GenerateRewards(List<EnumBase.ResourceTypes> types, List<string?> ids, List<long> quantities)
    {
        var list = new List<ResourceBase>();
        for (int i = 0; i < types.Count; i++)
            if (Build(types[i], ids[i], quantities[i]) is { } r) list.Add(r);
        return CompileRewards(list);
    }

    /// <summary>As the list form, not merged: equal things stay separate entries.</summary>
    public static List<ResourceBase> GenerateRewards(EnumBase.ResourceTypes[] types, string?[] ids, long[] quantities)
    {
        var list = new List<ResourceBase>();
        for (int i = 0; i < types.Length; i++)
            if (Build(types[i], ids[i], quantities[i]) is { } r) list.Add(r);
        return list;
    }

    /// <summary>
    /// A new list where resources naming the same thing (kind and identity, <see cref="ResourceBase.IsSameThing"/>)
    /// are merged into the first of them, in order of first appearance. Different kinds sharing a number stay apart.
    /// </summary>
    public static List<ResourceBase> CompileRewards(List<ResourceBase> rewards)
    {
        var result = new List<ResourceBase>(rewards.Count);
        foreach (var r in rewards) MergeInto(result, r);
        return result;
    }

    /// <summary>Adds <paramref name="r"/>'s quantity to the first entry naming the same thing, or appends it.</summary>
    public static void MergeInto(List<ResourceBase> list, ResourceBase r)
    {
        foreach (var e in list)
        {
            if (!e.IsSameThing(r)) continue;
            e.Quantity += r.Quantity;
            return;
        }
        list.Add(r);
    }

    public static EnumBase.ItemTypes GetItemTypeById(int itemId) => GetItemById(itemId).type;

    public static ItemDataModel GetItemById(int itemId) => DataManager.ItemData?.GetById(itemId) ?? default;

    /// <summary>An item's description; a booster's is its booster's, with the booster's numbers in it.</summary>
    public static string GetItemDescription(ItemDataModel item)
    {
        var row = item.type == EnumBase.ItemTypes.Booster ? DataManager.BoosterConfig?.GetByItemId(item.id) ?? default : default;
        // An item without a booster row reads its own text.
        if (row.id is null) return GetLocalize(item.description ?? "");
        return Game.Bus.BattleUi.BoosterManager.GetBoosterDescription(row);
    }

    public static void ShowRewardPopup(List<ResourceBase> rewards, bool flag, EnumBase.RewardPopupTypes popupType)
    {
        if (Instance.InitFeature<RewardPopupController>(EnumBase.Features.RewardPopup) is { } popup) popup.InitData(rewards, flag, popupType);
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_buy);
    }

    public static void ShowRewardPopup(ResourceBase reward)
    {
        if (Instance.InitFeature<RewardPopupController>(EnumBase.Features.RewardPopup) is { } popup) popup.InitData(reward, EnumBase.RewardPopupTypes.Normal);
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_buy);
    }

    // Configured ids are authored data; an id that is not a number reads as 0 and is logged rather than thrown.
    private static int ParseId(string? id)
    {
        if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        Engine.Log.Warning($"Reward id \"{id}\" is not a number; 0 is used");
        return 0;
    }

    private static ResourceBase? Build(EnumBase.ResourceTypes type, string? id, long quantity)
    {
        switch (type)
        {
            case EnumBase.ResourceTypes.Money:
                return new MoneyResouces { Id = ParseId(id), Quantity = quantity };
            case EnumBase.ResourceTypes.Items:
                int itemId = ParseId(id);
                return new ItemResource { Id = itemId, Quantity = quantity, ItemType = GetItemTypeById(itemId) };
            case EnumBase.ResourceTypes.Hero:
                return new HeroResources { Id = ParseId(id), HeroId = id, Quantity = quantity };
            case EnumBase.ResourceTypes.Skill:
                return new SkillResources { SkillId = id, Quantity = quantity };
            case EnumBase.ResourceTypes.Feature:
                if (!Enum.TryParse(id, ignoreCase: true, out EnumBase.Features feature) || !Enum.IsDefined(feature))
                {
                    Engine.Log.Warning($"Reward feature \"{id}\" is not a feature; the entry is skipped");
                    return null;
                }
                return new FeatureResources { Feature = feature, Quantity = quantity };
            case EnumBase.ResourceTypes.Pet:
                return new PetResources { Id = ParseId(id), Quantity = quantity };
            default:
                return null;
        }
    }
}
