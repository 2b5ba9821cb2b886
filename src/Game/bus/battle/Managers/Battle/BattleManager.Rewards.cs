using Game.Bus.Config;
using Game.Bus.Shell;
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
        // The next playable stage: inactive rows are skipped, so the selection never lands on a stage that cannot start.
        StageInfoModel next = default;
        foreach (var row in table.GetAllByActive())
            if (row.index > current.index && (next.stageId is null || row.index < next.index)) next = row;
        if (next.stageId is null) return;
        battle.ChapterIndexSelected = next.index;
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

    /// <summary>Reward entries as the shell's reward list: kind None skipped, equal resources merged.</summary>
    private static List<ResourceBase> BuildRewards(List<StageRewardResourceModel> entries)
    {
        var types = new List<EnumBase.ResourceTypes>(entries.Count);
        var ids = new List<string?>(entries.Count);
        var quantities = new List<long>(entries.Count);
        foreach (var e in entries)
        {
            types.Add(e.resourceType);
            ids.Add(e.resourceId);
            quantities.Add(e.resourceQuantity);
        }
        return GameSystems.GenerateRewards(types, ids, quantities);
    }
}
