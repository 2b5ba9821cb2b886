using Game.Bus.Config;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Battle;

// A finished battle turned into rewards and progression.
public static partial class BattleManager
{
    /// <summary>
    /// The rewards of a stage: on a win, the last reached milestone of the win result (by the stage's win count)
    /// followed by the survival-time rewards; on a loss the time rewards alone. Null when the stage has no results.
    /// </summary>
    public static List<ResourceBase>? GetStageRewards(string stageId, bool isWin, float totalTime)
    {
        var row = DataManager.StageRewards?.GetById(stageId) ?? default;
        if (row.results is null) return null;
        var timeRewards = DataManager.StageRewardTimeCollection?.GetById(stageId, totalTime) ?? new List<StageRewardResourceModel>();
        var entries = new List<StageRewardResourceModel>();
        if (isWin)
        {
            var milestone = ReachedWinMilestone(row, stageId);
            if (milestone?.rewards is { } rewards) entries.AddRange(rewards);
        }
        entries.AddRange(timeRewards);
        return BuildRewards(entries);
    }

    public static bool IsFirstWinStage(string stageId, bool isWin) => isWin && GetStageWinTime(stageId) < 2;

    public static int GetStageWinTime(string stageId) =>
        PlayerData.BattleData.StagePlayCount.TryGetValue(stageId, out int wins) ? wins : 0;

    /// <summary>The ids of the rewards a rewarded video doubles.</summary>
    public static List<string>? GetIdRewardBonus(string stageId, bool isWin)
    {
        var row = DataManager.StageRewards?.GetById(stageId) ?? default;
        if (row.results is null) return null;
        StageRewardMilestoneModel? milestone;
        if (isWin)
        {
            milestone = ReachedWinMilestone(row, stageId);
        }
        else
        {
            milestone = null;
            foreach (var result in row.results)
                if (result.stageResult == EnumBase.BattleResult.Lose)
                {
                    if (result.milestones is { Length: > 0 } m) milestone = m[0];
                    break;
                }
        }
        var ids = new List<string>();
        if (milestone?.rewards is { } rewards)
            foreach (var reward in rewards)
                if (reward.isBonusFromAds && reward.resourceId is not null) ids.Add(reward.resourceId);
        return ids;
    }

    public static bool IsHaveNextStage()
    {
        var table = DataManager.StageInfo;
        if (table is null) return false;
        StageInfoModel? last = null, current = null;
        string selected = PlayerData.BattleData.ChapterIdSelected;
        foreach (var row in table.GetAllByActive())
        {
            if (!string.IsNullOrEmpty(row.mapId)) last = row;
            if (current is null && row.stageId == selected) current = row;
        }
        return current is not null && last is not null && current.Value.index < last.Value.index;
    }

    /// <summary>Moves the selection to the stage after the selected one; with no such stage the selection stays.</summary>
    public static void SetNextStage()
    {
        var table = DataManager.StageInfo;
        var battle = PlayerData.BattleData;
        if (table?.dataGroups is null) return;
        var current = table.GetById(battle.ChapterIdSelected);
        if (current.stageId is null) return;
        var next = table.GetByIndex(current.index + 1);
        if (next.stageId is null) return;
        battle.ChapterIndexSelected += 1;
        battle.ChapterIdSelected = next.stageId;
    }

    public static void SaveBattleResult(int index, string stageId, bool isWin)
    {
        var battle = PlayerData.BattleData;
        battle.TotalPlayTimes += 1;
        if (isWin)
        {
            battle.TotalPlayWin += 1;
            BattleServices.TrackStageCompleted(index);
            battle.StagePlayCount[stageId] = GetStageWinTime(stageId) + 1;
        }
        else
        {
            battle.TotalPlayLose += 1;
        }
    }

    public static int GetBattleWinTimes() => PlayerData.BattleData.TotalPlayWin;
    public static int GetBattleLoseTimes() => PlayerData.BattleData.TotalPlayLose;
    public static int GetBattlePlayTimes() => PlayerData.BattleData.TotalPlayTimes;
    public static int GetHighestCampaign() => PlayerData.BattleData.StageProgress;

    // The last milestone of the first win result whose threshold the stage's win count has reached.
    private static StageRewardMilestoneModel? ReachedWinMilestone(StageRewardModel row, string stageId)
    {
        int wins = GetStageWinTime(stageId);
        foreach (var result in row.results!)
        {
            if (result.stageResult != EnumBase.BattleResult.Win) continue;
            StageRewardMilestoneModel? reached = null;
            if (result.milestones is not null)
                foreach (var m in result.milestones)
                    if (m.milestone <= wins) reached = m;
            return reached;
        }
        return null;
    }

    /// <summary>
    /// Reward entries as resources, in order: kind None skipped, equal resources merged into the first.
    /// Money ids are money-type numbers; an unreadable id is logged and skipped.
    /// </summary>
    public static Func<IReadOnlyList<StageRewardResourceModel>, List<ResourceBase>> BuildRewards = DefaultBuildRewards;

    private static List<ResourceBase> DefaultBuildRewards(IReadOnlyList<StageRewardResourceModel> entries)
    {
        var list = new List<ResourceBase>();
        foreach (var e in entries)
        {
            var resource = ToResource(e);
            if (resource is null) continue;
            var same = list.Find(r => r.IsSameThing(resource));
            if (same is not null) same.Quantity += resource.Quantity;
            else list.Add(resource);
        }
        return list;
    }

    private static ResourceBase? ToResource(StageRewardResourceModel e)
    {
        if (e.resourceType == EnumBase.ResourceTypes.None) return null;
        switch (e.resourceType)
        {
            case EnumBase.ResourceTypes.Skill:
                return new SkillResources { SkillId = e.resourceId, Quantity = e.resourceQuantity };
            case EnumBase.ResourceTypes.Hero:
                return new HeroResources { HeroId = e.resourceId, Id = ParseId(e), Quantity = e.resourceQuantity };
        }
        int id = ParseId(e);
        if (id < 0)
        {
            Engine.Log.Warning($"[Battle] stage reward id \"{e.resourceId}\" of kind {e.resourceType} is not a number; skipped");
            return null;
        }
        return e.resourceType switch
        {
            EnumBase.ResourceTypes.Money => new MoneyResouces { Id = id, Quantity = e.resourceQuantity },
            EnumBase.ResourceTypes.Items => new ItemResource { Id = id, ItemType = (EnumBase.ItemTypes)id, Quantity = e.resourceQuantity },
            EnumBase.ResourceTypes.Feature => new FeatureResources { Id = id, Feature = (EnumBase.Features)id, Quantity = e.resourceQuantity },
            EnumBase.ResourceTypes.Pet => new PetResources { Id = id, Quantity = e.resourceQuantity },
            _ => new ResourceBase { Id = id, Quantity = e.resourceQuantity },
        };
    }

    private static int ParseId(StageRewardResourceModel e) =>
        int.TryParse(e.resourceId, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : -1;
}
