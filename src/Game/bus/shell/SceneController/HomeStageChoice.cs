using Engine;
using Game.Bus.Config;
using Game.Dto;

namespace Game.Bus.Shell;

/// <summary>
/// Tapping the home chapter card picks the next stage the player has reached (the card's own lock rule), wrapping
/// round to the first; the card and its description follow through "StageSelected".
/// </summary>
public static class HomeStageChoice
{
    public static void SelectNext()
    {
        var battle = PlayerData.BattleData;
        var rows = (DataManager.StageInfo?.GetAllByActive() ?? [])
            .Where(r => r.stageId is not null && r.index <= battle.StageProgress + 1)
            .OrderBy(r => r.index)
            .ToList();
        if (rows.Count == 0) return;
        int at = rows.FindIndex(r => r.stageId == battle.ChapterIdSelected);
        var next = rows[(at + 1) % rows.Count];
        if (next.stageId == battle.ChapterIdSelected) return;
        battle.ChapterIdSelected = next.stageId!;
        battle.ChapterIndexSelected = next.index;
        battle.SaveData();
        EventBus.Emit("StageSelected");
    }
}
