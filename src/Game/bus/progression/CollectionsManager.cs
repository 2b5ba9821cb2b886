using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>A live quest (stand-in: progress and a done mark, no milestones).</summary>
public class CollectionModel
{
    public EnumBase.CollectionKey Key;
    public long CurrentProgress;
    public bool IsDone;
}

/// <summary>
/// Minimal stand-in of the quest service: every quest is live and open, progress is kept in memory and
/// copied into the collections record. The quest issue replaces it with the configured quests.
/// </summary>
public class CollectionsManager
{
    public enum ProgressBonusTypes
    {
        Bonus = 0,
        SetMax = 1,
        SetTo = 2,
    }

    private static Dictionary<EnumBase.CollectionKey, CollectionModel>? s_live;

    private static Dictionary<EnumBase.CollectionKey, CollectionModel> Live => s_live ??= Enum.GetValues<EnumBase.CollectionKey>()
        .ToDictionary(k => k, k => new CollectionModel { Key = k });

    public static CollectionModel? GetCollection(EnumBase.CollectionKey key, bool forceGet)
    {
        var quest = Live[key];
        return quest.IsDone && !forceGet ? null : quest;
    }

    public static void UpdateCollectionProgress(ref CollectionModel quest, long value, ProgressBonusTypes mode)
    {
        if (quest.IsDone) return;
        quest.CurrentProgress = mode switch
        {
            ProgressBonusTypes.Bonus => quest.CurrentProgress + value,
            ProgressBonusTypes.SetMax => Math.Max(quest.CurrentProgress, value),
            _ => value,
        };
    }

    /// <summary>Progress of a quest by key (tests, tester panels).</summary>
    public static long GetProgress(EnumBase.CollectionKey key) => Live[key].CurrentProgress;

    public static void UpdatePlayerProgress()
    {
        if (s_live is null) return;
        var saved = PlayerData.CollectionsData.Collections;
        foreach (var (key, quest) in s_live)
        {
            if (!saved.TryGetValue(key, out var entry))
                saved[key] = entry = new CollectionPlayerDataModel { MilestoneClaimed = new() };
            entry.CurrentProgress = quest.CurrentProgress;
        }
    }

    public static void ValidProgressData() { }

    public static void MergeFromPlayerData()
    {
        foreach (var (key, entry) in PlayerData.CollectionsData.Collections)
            if (Live.TryGetValue(key, out var quest)) quest.CurrentProgress += entry.CurrentProgress;
        PlayerData.CollectionsData.SaveData();
    }

    public static void ResetData() => s_live = null;

    /// <summary>Adds 1 to a quest when it is open (the common "count one" call).</summary>
    internal static void Count(EnumBase.CollectionKey key, long value = 1)
    {
        var quest = GetCollection(key, false);
        if (quest is not null) UpdateCollectionProgress(ref quest, value, ProgressBonusTypes.Bonus);
    }

}
