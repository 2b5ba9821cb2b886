/*
 * Sets up the game's static state for quest tests and gives them short helpers to build quests,
 * report progress and read balances. The constructor must run first, because it starts the host
 * and clears what an earlier test left in the static managers. A test then usually installs its
 * tables with UseQuests, reports progress, and calls Sync before it claims. Log entries are
 * gathered along the way so that a test can end by checking Errors.
 */
using Engine;
using Game.Bus.Config;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Tests.Progression;

/// <summary>
/// A fresh headless game (real content, composed as it starts) on a clock of the test's choosing, with small quest
/// tables of its own when a test gives them.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public List<LogEntry> Log { get; } = new();
    private readonly IDisposable _sink;

    public QuestWorld(DateTimeOffset? start = null)
    {
        // The host comes first because the next line takes the main thread's context from
        // Runtime.Current.
        Host = new HeadlessHost(start: start);
        SynchronizationContext.SetSynchronizationContext(Runtime.Current.MainThread);
        GameRoot.ResetForTests();
        GameSystems.StartupLogLevel = LogLevel.Info;
        Engine.Log.MinimumLevel = LogLevel.Info;
        TrackingUtils.InitTracking();
        GameSettings.Settings = null;
        PlayerData.ClearCache();
        CollectionsManager.ResetData();
        SoundManager.Reset();
        Game.Bus.Player.MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        // Added last, so Log holds only what is written after the setup. The lock keeps entries
        // from different threads from corrupting the list.
        _sink = Engine.Log.AddSink(e => { lock (Log) Log.Add(e); });
    }

    public IEnumerable<LogEntry> Errors => Log.Where(e => e.Level >= LogLevel.Error);

    /// <summary>
    /// The bonus is paid per stage of progress: 300 with a bonus of 50 pays 450 at stage 3.
    /// </summary>
    public static RewardDataModel Gold(long q, long bonus = 0) => new() { rewardType = EnumBase.ResourceTypes.Money, rewardId = "1", rewardQuantity = q, bonusByStage = bonus };
    public static RewardDataModel Gems(long q, long bonus = 0) => new() { rewardType = EnumBase.ResourceTypes.Money, rewardId = "2", rewardQuantity = q, bonusByStage = bonus };

    /// <summary>
    /// Milestones keep the order given, so pass them ascending; the last one is the quest's final
    /// goal. The quest type is derived from the key.
    /// </summary>
    public static CollectionDataModel Quest(EnumBase.CollectionKey key, int index, params (int Milestone, RewardDataModel Reward)[] stones) => new()
    {
        id = key.ToString(),
        name = "#quest_play_battles",
        index = index,
        questType = CollectionsManager.IsDailyQuest(key) ? EnumBase.QuestTypes.DailyQuest : EnumBase.QuestTypes.Collection,
        collectionKey = key,
        isActive = true,
        mileStones = stones.Select(s => new CollectionDataMilestoneModel { milestone = s.Milestone, rewards = [s.Reward] }).ToArray(),
    };

    /// <summary>Replaces both quest tables and starts the quest service afresh on them.</summary>
    public static void UseQuests(CollectionDataModel[] collections, CollectionDataModel[] daily)
    {
        DataManager.CollectionData = new CollectionsCollection { dataGroups = collections };
        DataManager.DailyQuestData = new CollectionsCollection { dataGroups = daily };
        CollectionsManager.ResetData();
        // Reading the property builds the service on the new tables, which also starts its
        // midnight loop again after the reset.
        _ = CollectionsManager.Collections;
    }

    public static long Money(EnumBase.MoneyTypes type) => PlayerData.MoneyData.Moneies.TryGetValue(type, out long v) ? v : 0;

    /// <summary>A report as the reporters make it.</summary>
    public static void Report(EnumBase.CollectionKey key, long value, CollectionsManager.ProgressBonusTypes mode) =>
        CollectionsManager.Report(key, value, mode);

    /// <summary>
    /// Carries runtime progress into the saved record, which is what claims are judged by: after a
    /// report of 12, milestone 10 can be claimed only once this has run.
    /// </summary>
    public static void Sync()
    {
        CollectionsManager.UpdatePlayerProgress();
        CollectionsManager.ValidProgressData();
    }

    public void Dispose() => _sink.Dispose();
}
