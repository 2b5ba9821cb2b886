using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>The runtime state of one configured quest.</summary>
public class CollectionModel
{
    public EnumBase.CollectionKey Key;
    public string? Id;
    public EnumBase.QuestTypes QuestType;
    public bool Unlocked;
    /// <summary>The row's milestone targets, in table order.</summary>
    public List<int> Milestones = new();
    /// <summary>Per milestone, the rewards of its reward rows.</summary>
    public Dictionary<int, List<ResourceBase>> Rewards = new();
    /// <summary>Per milestone, the stage bonus of its first reward row.</summary>
    public Dictionary<int, long> RewardsBonusByStage = new();
    /// <summary>Progress held in this run; the saved record follows it at each sync.</summary>
    public long CurrentProgress;
    /// <summary>Set once the saved progress has reached the last milestone.</summary>
    public bool IsDone;

    /// <summary>A copy whose reward lists and entries are copies too, so a shown bonus never reaches the quest.</summary>
    public CollectionModel Clone()
    {
        var copy = (CollectionModel)MemberwiseClone();
        copy.Milestones = new List<int>(Milestones);
        copy.Rewards = Rewards.ToDictionary(p => p.Key, p => p.Value.Select(r => r.Clone()).ToList());
        copy.RewardsBonusByStage = new Dictionary<int, long>(RewardsBonusByStage);
        return copy;
    }
}

/// <summary>
/// The quest service: the collections (permanent, several milestones each) and the daily quests (cleared at every
/// local midnight), built from the two quest tables and kept in step with the collections record. Reporters add
/// to the runtime progress; claims are judged on the saved progress, which follows the runtime one at each sync
/// (<see cref="UpdatePlayerProgress"/> then <see cref="ValidProgressData"/>).
/// </summary>
public static class CollectionsManager
{
    public enum ProgressBonusTypes
    {
        Bonus = 0,
        SetMax = 1,
        SetTo = 2,
    }

    public const string CheckTotalNotifEvent = "CollectionCheckTotalNotif";
    public const string CheckCollectionNotifEvent = "CollectionCheckCollectionNotif";
    public const string CheckDailyQuestNotifEvent = "CollectionCheckDailyQuestNotif";
    public const string SortCollectionsEvent = "CollectionSortCollections";
    public const string SortDailyQuestEvent = "CollectionSortDailyQuest";

    /// <summary>The longest the midnight loop sleeps: a device clock set forward is noticed within this.</summary>
    public static readonly TimeSpan MidnightCheckInterval = TimeSpan.FromMinutes(1);

    private static Dictionary<EnumBase.CollectionKey, CollectionModel>? s_collections;
    private static List<CollectionDataModel> s_active = new();
    private static CancellationTokenSource? s_midnightLoop;

    /// <summary>The quest table (built on first use).</summary>
    public static IReadOnlyDictionary<EnumBase.CollectionKey, CollectionModel> Collections => Table;

    /// <summary>The active collection rows followed by the active daily-quest rows.</summary>
    public static IReadOnlyList<CollectionDataModel> CollectionsActive { get { _ = Table; return s_active; } }

    private static Dictionary<EnumBase.CollectionKey, CollectionModel> Table
    {
        get
        {
            if (s_collections is null) GenerateCollections();
            return s_collections!;
        }
    }

    private static PlayerCollectionsData Saved => PlayerData.CollectionsData;

    public static bool IsDailyQuest(EnumBase.CollectionKey key) => key.ToString().StartsWith("DailyQuest", StringComparison.Ordinal);

    public static bool IsCollection(EnumBase.CollectionKey key) => key.ToString().StartsWith("Collection", StringComparison.Ordinal);

    // ---- initialisation ----

    private static void GenerateCollections()
    {
        if (s_collections is null)
        {
            s_collections = new Dictionary<EnumBase.CollectionKey, CollectionModel>();
            s_active = (DataManager.CollectionData?.GetAllByActive() ?? [])
                .Concat(DataManager.DailyQuestData?.GetAllByActive() ?? []).ToList();
            foreach (var row in s_active)
            {
                // A key configured twice is reported by the table checks; the first row holds.
                if (s_collections.ContainsKey(row.collectionKey)) continue;
                s_collections[row.collectionKey] = Build(row);
            }
        }
        ValidPlayerData();
        ValidDailyQuest();
        ValidProgressData();
        StartMidnightLoop();
    }

    private static CollectionModel Build(CollectionDataModel row)
    {
        var quest = new CollectionModel
        {
            Key = row.collectionKey, Id = row.id, Unlocked = true, QuestType = row.questType, CurrentProgress = 0,
        };
        foreach (var stone in row.mileStones ?? [])
        {
            if (quest.Rewards.ContainsKey(stone.milestone)) continue;
            quest.Milestones.Add(stone.milestone);
            var rewards = stone.rewards ?? [];
            quest.Rewards[stone.milestone] = GameSystems.GenerateRewards(rewards.Select(r => r.rewardType).ToArray(),
                rewards.Select(r => r.rewardId).ToArray(), rewards.Select(r => r.rewardQuantity).ToArray());
            quest.RewardsBonusByStage[stone.milestone] = rewards.Length > 0 ? rewards[0].bonusByStage : 0;
        }
        return quest;
    }

    private static Dictionary<int, bool> Unclaimed(CollectionModel quest) => quest.Milestones.ToDictionary(m => m, _ => false);

    private static CollectionPlayerDataModel NewRecord(CollectionModel quest) => new() { CurrentProgress = 0, MilestoneClaimed = Unclaimed(quest) };

    // Claimed flags follow positions: a row whose milestone values change keeps what was claimed at each place.
    private static Dictionary<int, bool> Remap(CollectionModel quest, Dictionary<int, bool>? old)
    {
        var flags = old?.Values.ToList() ?? new List<bool>();
        var map = new Dictionary<int, bool>();
        for (int i = 0; i < quest.Milestones.Count; i++) map[quest.Milestones[i]] = i < flags.Count && flags[i];
        return map;
    }

    private static void ValidPlayerData()
    {
        var records = Saved.Collections;
        foreach (var (key, quest) in s_collections!)
        {
            if (!records.TryGetValue(key, out var record) || record is null) records[key] = NewRecord(quest);
            else record.MilestoneClaimed = Remap(quest, record.MilestoneClaimed);
        }
        // Built in memory only: a start writes nothing on its own, so a first start cut short leaves no half profile.
        MergeFromPlayerData(save: false);
    }

    /// <summary>
    /// The runtime progress of every quest becomes its saved progress (a load or a restore puts the loaded
    /// profile in place; it never adds to what this run held), and the done marks follow the saved records.
    /// </summary>
    public static void MergeFromPlayerData(bool save = true)
    {
        var table = Table;
        var records = Saved.Collections;
        foreach (var (key, quest) in table)
        {
            if (!records.TryGetValue(key, out var record) || record is null) records[key] = record = NewRecord(quest);
            else if (record.MilestoneClaimed is null || record.MilestoneClaimed.Count != quest.Milestones.Count
                     || !record.MilestoneClaimed.Keys.SequenceEqual(quest.Milestones))
                record.MilestoneClaimed = Remap(quest, record.MilestoneClaimed);
            quest.CurrentProgress = record.CurrentProgress;
            quest.IsDone = false;
        }
        ValidProgressData();
        if (save) Saved.SaveData();
    }

    /// <summary>Drops the quest table and builds it again (a wiped profile, a tester's reset).</summary>
    public static void ResetData()
    {
        s_collections = null;
        s_active = new List<CollectionDataModel>();
        StopMidnightLoop();
    }

    // ---- reporting ----

    /// <summary>The quest of a key when it is configured active and, unless forced, not fully claimed.</summary>
    public static CollectionModel? GetCollection(EnumBase.CollectionKey key, bool forceGet)
    {
        var table = Table;
        bool configured = false;
        foreach (var row in s_active)
            if (row.collectionKey == key) { configured = true; break; }
        if (!configured) return null;
        if (!forceGet && IsClaimAll(key)) return null;
        return table.TryGetValue(key, out var quest) ? quest : null;
    }

    public static void UpdateCollectionProgress(ref CollectionModel quest, long value, ProgressBonusTypes mode)
    {
        if (quest.IsDone) return;
        long before = quest.CurrentProgress;
        quest.CurrentProgress = mode switch
        {
            ProgressBonusTypes.Bonus => quest.CurrentProgress + value,
            ProgressBonusTypes.SetMax => value >= quest.CurrentProgress ? value : quest.CurrentProgress,
            _ => value,
        };
        // A daily quest is complete when this report takes it to its last milestone; later reports pass it by.
        if (IsDailyQuest(quest.Key) && quest.Milestones.Count > 0 && before < quest.Milestones[^1] && quest.CurrentProgress >= quest.Milestones[^1])
            TrackingUtils.FirebaseQuestDone(quest.Id ?? quest.Key.ToString());
    }

    /// <summary>Reports a value to a key when its quest is available (the common reporter call).</summary>
    public static void Report(EnumBase.CollectionKey key, long value, ProgressBonusTypes mode)
    {
        var quest = GetCollection(key, false);
        if (quest is not null) UpdateCollectionProgress(ref quest, value, mode);
    }

    /// <summary>Adds a value (1 by default) to a key when its quest is available.</summary>
    public static void Count(EnumBase.CollectionKey key, long value = 1) => Report(key, value, ProgressBonusTypes.Bonus);

    /// <summary>The runtime progress of a key; 0 for a key with no configured quest.</summary>
    public static long GetProgress(EnumBase.CollectionKey key) => Table.TryGetValue(key, out var q) ? q.CurrentProgress : 0;

    // ---- sync ----

    public static void UpdatePlayerProgress()
    {
        if (s_collections is null) return;
        var records = Saved.Collections;
        foreach (var (key, quest) in s_collections)
        {
            if (!records.TryGetValue(key, out var record) || record is null) records[key] = NewRecord(quest);
            else record.CurrentProgress = quest.CurrentProgress;
        }
    }

    public static void ValidProgressData()
    {
        if (s_collections is null) return;
        foreach (var (key, record) in Saved.Collections)
        {
            if (record?.MilestoneClaimed is not { Count: > 0 } claimed || !s_collections.TryGetValue(key, out var quest)) continue;
            int last = claimed.Keys.Last();
            if (record.CurrentProgress >= last)
            {
                record.CurrentProgress = last;
                quest.IsDone = true;
            }
        }
    }

    // ---- the daily reset ----

    /// <summary>Clears the daily quests when the local date has changed since the last reset; true when it did.</summary>
    public static bool ValidDailyQuest()
    {
        var table = Table;
        var saved = Saved;
        if (saved.LastTimeCheckDailyQuest != 0 && !TimeManager.IsNextDay(saved.LastTimeCheckDailyQuest)) return false;
        saved.LastTimeCheckDailyQuest = GameSystems.GetCurrentTime();
        foreach (var quest in table.Values)
        {
            if (quest.QuestType != EnumBase.QuestTypes.DailyQuest) continue;
            quest.CurrentProgress = 0;
            quest.IsDone = false;
        }
        foreach (var (key, quest) in table)
        {
            if (!IsDailyQuest(key)) continue;
            saved.Collections[key] = NewRecord(quest);
        }
        return true;
    }

    // One loop for the whole run: a rebuild of the table replaces it instead of adding another.
    private static void StartMidnightLoop()
    {
        StopMidnightLoop();
        s_midnightLoop = new CancellationTokenSource();
        CountDownResetDailyQuest(s_midnightLoop.Token).Forget();
    }

    private static void StopMidnightLoop()
    {
        s_midnightLoop?.Cancel();
        s_midnightLoop?.Dispose();
        s_midnightLoop = null;
    }

    /// <summary>Whether the midnight loop runs (tests).</summary>
    public static bool MidnightLoopRunning => s_midnightLoop is { IsCancellationRequested: false };

    /// <summary>How long the midnight loop sleeps from a moment: to the next local midnight, at most a minute.</summary>
    public static TimeSpan UntilNextCheck(DateTimeOffset now)
    {
        var midnight = new DateTimeOffset(now.Date.AddDays(1), now.Offset);
        var wait = midnight - now;
        if (wait > MidnightCheckInterval) wait = MidnightCheckInterval;
        return wait < TimeSpan.FromTicks(1) ? TimeSpan.FromTicks(1) : wait;
    }

    // Sleeps in real time (a paused game still reaches midnight) until local midnight and resets there, once.
    private static async Task CountDownResetDailyQuest(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await EngineTask.Delay(UntilNextCheck(Time.Now), true, token);
                if (token.IsCancellationRequested || s_collections is null) return;
                if (!ValidDailyQuest()) continue;
                EventBus.Emit(CheckDailyQuestNotifEvent);
                EventBus.Emit(SortDailyQuestEvent);
                PushEventCheckNotif();
            }
        }
        catch (OperationCanceledException) { }
    }

    // ---- milestones ----

    private static CollectionPlayerDataModel? Record(EnumBase.CollectionKey key)
    {
        _ = Table;
        return Saved.Collections.TryGetValue(key, out var r) ? r : null;
    }

    public static bool IsDone(EnumBase.CollectionKey key) => Table.TryGetValue(key, out var q) && q.IsDone;

    public static long GetPlayerProgress(EnumBase.CollectionKey key) => Record(key)?.CurrentProgress ?? 0;

    /// <summary>The first unclaimed milestone in order; the last one when all are claimed.</summary>
    public static int GetMilestoneUnClaim(EnumBase.CollectionKey key)
    {
        var claimed = Record(key)?.MilestoneClaimed;
        if (claimed is null || claimed.Count == 0) return 0;
        foreach (var (milestone, flag) in claimed)
            if (!flag && milestone != 0) return milestone;
        return claimed.Keys.Last();
    }

    public static bool IsMilestoneClaim(EnumBase.CollectionKey key, int milestone)
    {
        var record = Record(key);
        if (record?.MilestoneClaimed is null || !record.MilestoneClaimed.TryGetValue(milestone, out bool flag)) return false;
        return !flag && record.CurrentProgress >= milestone;
    }

    public static bool IsClaimAll(EnumBase.CollectionKey key)
    {
        var claimed = Record(key)?.MilestoneClaimed;
        return claimed is null || claimed.Values.All(f => f);
    }

    private static bool AnyReady(Func<EnumBase.CollectionKey, bool> family)
    {
        _ = Table;
        foreach (var (key, record) in Saved.Collections)
        {
            if (!family(key) || record?.MilestoneClaimed is null) continue;
            foreach (int m in record.MilestoneClaimed.Keys)
                if (IsMilestoneClaim(key, m)) return true;
        }
        return false;
    }

    public static bool IsHaveAnyClaim() => AnyReady(static _ => true);
    public static bool IsHaveCollectionClaim() => AnyReady(IsCollection);
    public static bool IsHaveDailyQuestClaim() => AnyReady(IsDailyQuest);

    // ---- claims ----

    /// <summary>The stage bonus a daily quest's rewards get: its first milestone's bonus × the highest stage won, in 64 bits.</summary>
    public static long StageBonus(CollectionModel quest)
    {
        long b = quest.Milestones.Count > 0 && quest.RewardsBonusByStage.TryGetValue(quest.Milestones[0], out long v) ? v : 0;
        return b * PlayerData.BattleData.StageProgress;
    }

    private static List<ResourceBase> RewardsOf(CollectionModel quest, int milestone)
    {
        var list = quest.Rewards.TryGetValue(milestone, out var r) ? r : new List<ResourceBase>();
        var copies = list.Select(x => x.Clone()).ToList();
        if (quest.QuestType == EnumBase.QuestTypes.DailyQuest || IsDailyQuest(quest.Key))
        {
            long bonus = StageBonus(quest);
            foreach (var c in copies) c.Quantity += bonus;
        }
        return copies;
    }

    private static string Source(CollectionModel quest) => quest.QuestType.ToString();

    public static bool ClaimCollection(EnumBase.CollectionKey key, int milestone)
    {
        var record = Record(key);
        if (!Table.TryGetValue(key, out var quest) || record?.MilestoneClaimed is null) return false;
        if (!record.MilestoneClaimed.TryGetValue(milestone, out bool flag) || flag) return false;
        if (record.CurrentProgress < milestone) return false;
        var rewards = RewardsOf(quest, milestone);
        PlayerManager.AddResources(rewards, Source(quest), key.ToString(), true, true);
        record.MilestoneClaimed[milestone] = true;
        if (IsDailyQuest(key))
        {
            EventBus.Emit(CheckDailyQuestNotifEvent);
            EventBus.Emit(SortDailyQuestEvent);
            AddToCacheReward(key, rewards.Count > 0 ? rewards[0].Quantity : 0);
        }
        else
        {
            EventBus.Emit(CheckCollectionNotifEvent);
            EventBus.Emit(SortCollectionsEvent);
        }
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_collection);
        Saved.SaveData();
        return true;
    }

    /// <summary>Claims every ready milestone of one family, granting one list with equal rewards merged.</summary>
    public static void ClaimAll(EnumBase.QuestTypes type)
    {
        var combined = new List<ResourceBase>();
        foreach (var (key, quest) in Table)
        {
            if (quest.QuestType != type) continue;
            var record = Record(key);
            if (record?.MilestoneClaimed is null) continue;
            while (true)
            {
                int m = GetMilestoneUnClaim(key);
                if (!IsMilestoneClaim(key, m)) break;
                foreach (var copy in RewardsOf(quest, m))
                {
                    if (IsDailyQuest(key)) Saved.RewardsClaimed[key] = copy.Quantity;
                    var same = combined.FirstOrDefault(c => c.ResourceType == copy.ResourceType && c.Id == copy.Id);
                    if (same is not null) same.Quantity += copy.Quantity;
                    else combined.Add(copy);
                }
                record.MilestoneClaimed[m] = true;
            }
        }
        if (type == EnumBase.QuestTypes.DailyQuest)
        {
            EventBus.Emit(CheckDailyQuestNotifEvent);
            EventBus.Emit(SortDailyQuestEvent);
        }
        else
        {
            EventBus.Emit(CheckCollectionNotifEvent);
            EventBus.Emit(SortCollectionsEvent);
        }
        if (combined.Count == 0) return;
        SoundManager.PlaySound(EnumBase.Sounds.sfx_ui_collection);
        PlayerManager.AddResources(combined, type.ToString(), type.ToString(), true, true);
        Saved.SaveData();
    }

    public static void AddToCacheReward(EnumBase.CollectionKey key, long quantity) => Saved.RewardsClaimed[key] = quantity;

    public static long GetQuantityRewardCached(EnumBase.CollectionKey key) =>
        Saved.RewardsClaimed.TryGetValue(key, out long q) ? q : 0;

    /// <summary>The quest of the other daily quests: how many of the first six are done.</summary>
    public static void CheckDailyQuest7()
    {
        var quest = GetCollection(EnumBase.CollectionKey.DailyQuest_7, false);
        if (quest is null) return;
        long done = 0;
        for (var k = EnumBase.CollectionKey.DailyQuest_1; k <= EnumBase.CollectionKey.DailyQuest_6; k++)
            if (IsDone(k)) done++;
        UpdateCollectionProgress(ref quest, done, ProgressBonusTypes.SetTo);
        Log.Debug("update progress 7");
    }

    public static void PushEventCheckNotif() => EventBus.Emit(CheckTotalNotifEvent);

    /// <summary>The battle tab's refresh: a new day's quests, the progress taken in, the badges told.</summary>
    public static void RefreshQuests()
    {
        ValidDailyQuest();
        UpdatePlayerProgress();
        ValidProgressData();
        PushEventCheckNotif();
    }

    /// <summary>Tester action: every quest complete.</summary>
    public static void DoneAllQuest()
    {
        foreach (var quest in Table.Values) quest.CurrentProgress = long.MaxValue;
        UpdatePlayerProgress();
        ValidProgressData();
    }
}
