using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>The skill and relic screens' templates and the seams the shell leaves to them.</summary>
public static class GachaWiring
{
    public static void Install()
    {
        GachaScreenBuilders.RegisterCell();
        GachaScreenBuilders.Register();
    }

    public const float BuyAgainScale = 0.78f;

    /// <summary>
    /// The reward popup's buy-again row: the gacha's pack cells, scaled down to fit the row, with the popup grown so the
    /// row sits between the drawn cards and the claim button.
    /// </summary>
    public static int FillBuyAgainRow(EnumBase.RewardPopupTypes type, Transform row)
    {
        bool skill = type == EnumBase.RewardPopupTypes.Skill;
        var template = Resources.Load<GameObject>(skill ? GachaScreenBuilders.SkillCellPath : GachaScreenBuilders.RelicCellPath);
        if (template is null) return 0;
        var cells = GachaPackCell.Fill(Gachas.Of(skill ? GachaRateType.Skill : GachaRateType.Relic), template, row);
        foreach (var c in cells) c.transform.localScale = new System.Numerics.Vector3(BuyAgainScale, BuyAgainScale, 1);
        if (row.GetComponent<HorizontalLayoutGroup>() is { } layout)
            layout.spacing = 12 - GachaScreenBuilders.PackCellSize.X * (1 - BuyAgainScale);
        if (row is RectTransform rt)
        {
            rt.anchoredPosition = rt.anchoredPosition with { Y = 240 };
            if (rt.parent is RectTransform panel) panel.sizeDelta = panel.sizeDelta with { Y = Math.Max(panel.sizeDelta.Y, 1260) };
        }
        return cells.Count;
    }

    /// <summary>Both managers and the rate popup's choice back to a fresh run's state.</summary>
    public static void Reset()
    {
        SkillUpgradeManager.ResetClass();
        RelicManager.ResetClass();
        GachaRateInforManager.Type = GachaRateType.Relic;
    }

    /// <summary>The rarity frame (and, for a relic, background) of a skill card or relic item.</summary>
    public static (Sprite? border, Sprite? background) RarityImages(EnumBase.ItemTypes type, int itemId)
    {
        if (type == EnumBase.ItemTypes.Relic)
        {
            int r = RelicManager.RarityOf(itemId);
            return (RelicManager.GetBorderByRarity(r), RelicManager.GetBackgroundByRarity(r));
        }
        string? skill = SkillUpgradeManager.SkillItemMapping.FirstOrDefault(p => p.Value == itemId).Key;
        int rarity = DataManager.SkillRarity?.GetById(skill).rarity ?? 0;
        return (RelicManager.GetBorderByRarity(rarity), null);
    }
}

/// <summary>The skill upgrade button's red dot.</summary>
public class SkillUpgradeNotif : QueryNotification
{
    protected override bool Query() => SkillUpgradeManager.HaveAnyUpgradeNotif();
    protected override bool EvaluateOnEnable => true;
}

/// <summary>The relic button's red dot.</summary>
public class RelicUpgradeNotif : QueryNotification
{
    protected override bool Query() => RelicManager.HaveAnyUpgradeNotif();
    protected override bool EvaluateOnEnable => true;
}
