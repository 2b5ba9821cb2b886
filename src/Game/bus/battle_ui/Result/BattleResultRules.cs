using System.Globalization;
using Game.Core;
using Game.Dto;

namespace Game.Bus.BattleUi;

/// <summary>The reward arithmetic of the result screen.</summary>
public static class BattleResultRules
{
    private static bool IsGold(ResourceBase r) => r is MoneyResouces { MoneyType: EnumBase.MoneyTypes.Gold };

    /// <summary>
    /// The stage rewards with the battle's picked-up gold added to the first gold entry (or a new one), then
    /// that entry raised by the gold-gain percent, truncated.
    /// </summary>
    public static List<ResourceBase> ComputeRewards(List<ResourceBase>? stageRewards, int goldBonus, float goldGainPercent)
    {
        var rewards = stageRewards ?? new List<ResourceBase>();
        var gold = rewards.FirstOrDefault(IsGold);
        if (goldBonus > 0)
        {
            if (gold is null)
            {
                gold = new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gold, Quantity = goldBonus };
                rewards.Add(gold);
            }
            else gold.Quantity += goldBonus;
        }
        if (gold is not null) gold.Quantity += (long)Math.Truncate(goldGainPercent * (float)gold.Quantity / 100f);
        return rewards;
    }

    /// <summary>
    /// The bonus a rewarded video pays: copies of the non-zero rewards whose id the stage flags for the video
    /// bonus; null when the stage offers none.
    /// </summary>
    public static List<ResourceBase>? BonusRewards(List<ResourceBase> rewards, List<string>? flaggedIds)
    {
        if (flaggedIds is null) return null;
        var ids = new HashSet<string>(flaggedIds, StringComparer.Ordinal);
        return rewards.Where(r => r.Quantity != 0 && ids.Contains(r.Id.ToString(CultureInfo.InvariantCulture)))
            .Select(r => r.Clone()).ToList();
    }

    /// <summary>Doubles the gold entries in place when the all-boosters gift is on.</summary>
    public static void ApplyBoosterGift(List<ResourceBase> rewards, bool isBonusGift)
    {
        if (!isBonusGift) return;
        foreach (var r in rewards) if (IsGold(r) && r.Quantity != 0) r.Quantity *= 2;
    }

    /// <summary>"mm:ss" of a battle time, "h:mm:ss" past an hour.</summary>
    public static string FormatTime(float totalSeconds)
    {
        // As the battle clock shows it, hours in front once past an hour: a long battle is not shown as a short one.
        int t = Math.Max(0, (int)totalSeconds);
        return Game.Bus.Battle.BattlePlayTimeController.FormatTime(TimeSpan.FromSeconds(t));
    }

    /// <summary>Stores a new best time for the stage; true when this battle beat the stored one.</summary>
    public static bool RecordBestTime(PlayerBattleData battle, string stageId, float totalSeconds)
    {
        int stored = battle.StagePlayTime.TryGetValue(stageId, out int s) ? s : 0;
        int now = (int)totalSeconds;
        battle.StagePlayTime[stageId] = Math.Max(stored, now);
        return totalSeconds > stored;
    }

    /// <summary>The stage quest a win advances, by stage index.</summary>
    public static EnumBase.CollectionKey StageQuest(int stageIndex) => stageIndex switch
    {
        >= 1 and <= 6 => EnumBase.CollectionKey.Collection_19 + (stageIndex - 1),
        >= 7 and <= 19 => EnumBase.CollectionKey.Collection_53 + (stageIndex - 7),
        _ => EnumBase.CollectionKey.Collection_66,
    };
}
