using Engine;
using Game.Bus.Player;
using Game.Bus.Progression;
using Game.Core;
using Game.Dto;
using K = Game.Core.EnumBase.CollectionKey;
using Mode = Game.Bus.Progression.CollectionsManager.ProgressBonusTypes;

namespace Game.Tests.Progression;

public class QuestServiceTests
{
    private static void TwoFamilies()
    {
        QuestWorld.UseQuests(
            [
                QuestWorld.Quest(K.Collection_1, 0, (10, QuestWorld.Gold(100)), (20, QuestWorld.Gems(5)), (50, QuestWorld.Gems(20))),
                QuestWorld.Quest(K.Collection_18, 1, (3, QuestWorld.Gold(40))),
            ],
            [
                QuestWorld.Quest(K.DailyQuest_1, 0, (2, QuestWorld.Gold(300, bonus: 50))),
                QuestWorld.Quest(K.DailyQuest_3, 1, (5, QuestWorld.Gold(200, bonus: 10))),
                QuestWorld.Quest(K.DailyQuest_4, 2, (1, QuestWorld.Gems(10))),
            ]);
    }

    [Theory]
    [InlineData(Mode.Bonus, 4, 3, 7)]
    [InlineData(Mode.SetMax, 4, 3, 4)]
    [InlineData(Mode.SetMax, 4, 9, 9)]
    [InlineData(Mode.SetTo, 4, 1, 1)]
    public void A_report_moves_the_runtime_progress_by_its_mode(Mode mode, long start, long value, long expected)
    {
        using var w = new QuestWorld();
        TwoFamilies();
        QuestWorld.Report(K.Collection_1, start, Mode.SetTo);
        QuestWorld.Report(K.Collection_1, value, mode);
        Assert.Equal(expected, CollectionsManager.GetProgress(K.Collection_1));
        // A key with no configured quest takes nothing.
        QuestWorld.Report(K.Collection_40, 5, Mode.Bonus);
        Assert.Equal(0, CollectionsManager.GetProgress(K.Collection_40));
        Assert.Empty(w.Errors);
    }

    [Theory]
    // key, reports (each a Bonus), the quest ids reported complete to analytics
    [InlineData(K.DailyQuest_3, new long[] { 3, 2, 4 }, new[] { "DailyQuest_3" })] // reaches its milestone 5 on the second report only
    [InlineData(K.DailyQuest_4, new long[] { 7 }, new[] { "DailyQuest_4" })]       // past its milestone 1 at once
    [InlineData(K.DailyQuest_3, new long[] { 4 }, new string[0])]                  // short of it
    [InlineData(K.Collection_18, new long[] { 3 }, new string[0])]                 // a collection is not a daily quest
    public void A_daily_quest_reaching_its_last_milestone_is_reported_complete_once(K key, long[] reports, string[] completed)
    {
        using var w = new QuestWorld();
        var analytics = new MemoryAnalyticsService();
        Analytics.Service = analytics;
        TwoFamilies();
        foreach (long value in reports) QuestWorld.Report(key, value, Mode.Bonus);
        var sent = analytics.Records.Where(r => r.Name == "daily_quest_complete")
            .Select(r => r.Parameters.Single(p => p.Key == "quest_id").Value?.ToString()).ToArray();
        Assert.Equal(completed, sent);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Claims_follow_the_saved_progress_and_a_done_quest_takes_no_more_reports()
    {
        using var w = new QuestWorld();
        TwoFamilies();
        long gold = QuestWorld.Money(EnumBase.MoneyTypes.Gold);

        // Reported but not yet synced: the milestone is not ready.
        QuestWorld.Report(K.Collection_1, 12, Mode.Bonus);
        Assert.False(CollectionsManager.IsMilestoneClaim(K.Collection_1, 10));
        Assert.False(CollectionsManager.ClaimCollection(K.Collection_1, 10));

        // After the sync the first milestone is ready, the second not.
        QuestWorld.Sync();
        Assert.Equal(10, CollectionsManager.GetMilestoneUnClaim(K.Collection_1));
        Assert.True(CollectionsManager.IsHaveCollectionClaim());
        Assert.False(CollectionsManager.ClaimCollection(K.Collection_1, 20));
        Assert.True(CollectionsManager.ClaimCollection(K.Collection_1, 10));
        Assert.Equal(gold + 100, QuestWorld.Money(EnumBase.MoneyTypes.Gold));
        Assert.False(CollectionsManager.ClaimCollection(K.Collection_1, 10)); // claimed once
        Assert.Equal(20, CollectionsManager.GetMilestoneUnClaim(K.Collection_1));

        // Past the last milestone the record is clamped and the quest is done; further reports change nothing.
        QuestWorld.Report(K.Collection_1, 60, Mode.Bonus);
        QuestWorld.Sync();
        Assert.Equal(50, CollectionsManager.GetPlayerProgress(K.Collection_1));
        Assert.True(CollectionsManager.IsDone(K.Collection_1));
        long runtime = CollectionsManager.GetProgress(K.Collection_1);
        QuestWorld.Report(K.Collection_1, 5, Mode.Bonus);
        Assert.Equal(runtime, CollectionsManager.GetProgress(K.Collection_1));

        // Every milestone claimed: no more reports reach it, and the last milestone is shown, not ready.
        CollectionsManager.ClaimAll(EnumBase.QuestTypes.Collection);
        Assert.True(CollectionsManager.IsClaimAll(K.Collection_1));
        Assert.Null(CollectionsManager.GetCollection(K.Collection_1, false));
        Assert.Equal(50, CollectionsManager.GetMilestoneUnClaim(K.Collection_1));
        Assert.False(CollectionsManager.IsMilestoneClaim(K.Collection_1, 50));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Claim_all_merges_rewards_by_kind_and_id_with_each_daily_quests_stage_bonus()
    {
        using var w = new QuestWorld();
        TwoFamilies();
        PlayerData.BattleData.StageProgress = 3;
        long gold = QuestWorld.Money(EnumBase.MoneyTypes.Gold), gems = QuestWorld.Money(EnumBase.MoneyTypes.Gem);
        var seen = new List<string>();
        EventBus.AddListener(CollectionsManager.CheckDailyQuestNotifEvent, () => seen.Add("check"));
        EventBus.AddListener(CollectionsManager.SortDailyQuestEvent, () => seen.Add("sort"));

        // Nothing ready: the tab's events run, nothing is granted.
        CollectionsManager.ClaimAll(EnumBase.QuestTypes.DailyQuest);
        Assert.Equal(["check", "sort"], seen);
        Assert.Equal(gold, QuestWorld.Money(EnumBase.MoneyTypes.Gold));

        QuestWorld.Report(K.DailyQuest_1, 2, Mode.Bonus);
        QuestWorld.Report(K.DailyQuest_3, 7, Mode.Bonus);
        QuestWorld.Report(K.DailyQuest_4, 1, Mode.Bonus);
        QuestWorld.Report(K.Collection_18, 3, Mode.Bonus); // another family: not claimed with the daily tab
        QuestWorld.Sync();
        CollectionsManager.ClaimAll(EnumBase.QuestTypes.DailyQuest);

        // One gold entry: 300 + 50×3 and 200 + 10×3; the gems apart; each quest's own grant cached.
        var popup = EngineObject.FindObjectOfType<Game.Bus.Shell.RewardPopupController>()!;
        Assert.Equal([(EnumBase.ResourceTypes.Money, 1, 680L), (EnumBase.ResourceTypes.Money, 2, 10L)],
            popup.Cells.Select(r => (r.ResourceType, r.Id, r.Quantity)).ToArray());
        Assert.Equal(gold + 680, QuestWorld.Money(EnumBase.MoneyTypes.Gold));
        Assert.Equal(gems + 10, QuestWorld.Money(EnumBase.MoneyTypes.Gem));
        Assert.Equal(450, CollectionsManager.GetQuantityRewardCached(K.DailyQuest_1));
        Assert.Equal(230, CollectionsManager.GetQuantityRewardCached(K.DailyQuest_3));
        Assert.True(CollectionsManager.IsMilestoneClaim(K.Collection_18, 3));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Changed_milestones_keep_the_claimed_flags_by_position()
    {
        using var w = new QuestWorld();
        var five = (5, QuestWorld.Gold(1));
        QuestWorld.UseQuests([QuestWorld.Quest(K.Collection_1, 0, five, (10, QuestWorld.Gold(1)), (20, QuestWorld.Gold(1)))], []);
        QuestWorld.Report(K.Collection_1, 12, Mode.Bonus);
        QuestWorld.Sync();
        Assert.True(CollectionsManager.ClaimCollection(K.Collection_1, 5));
        Assert.True(CollectionsManager.ClaimCollection(K.Collection_1, 10));

        // The row now reads 5, 15, 20, 40.
        QuestWorld.UseQuests([QuestWorld.Quest(K.Collection_1, 0, five, (15, QuestWorld.Gold(1)), (20, QuestWorld.Gold(1)), (40, QuestWorld.Gold(1)))], []);
        var claimed = PlayerData.CollectionsData.Collections[K.Collection_1].MilestoneClaimed!;
        Assert.Equal([(5, true), (15, true), (20, false), (40, false)], claimed.Select(p => (p.Key, p.Value)).ToArray());
        Assert.Equal(12, CollectionsManager.GetProgress(K.Collection_1));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Loading_a_profile_puts_its_quest_progress_in_place_of_the_runtime_one()
    {
        using var w = new QuestWorld();
        TwoFamilies();
        QuestWorld.Report(K.Collection_1, 7, Mode.Bonus);

        // A profile (a restore) whose record holds 3 for the quest.
        var record = new PlayerCollectionsData();
        record.Collections[K.Collection_1] = new CollectionPlayerDataModel { CurrentProgress = 3, MilestoneClaimed = new() { [10] = false, [20] = false, [50] = false } };
        record.LastTimeCheckDailyQuest = GameSystemsNow();
        PlayerManager.LoadPlayDataFromDict(new() { [EnumBase.PlayerDataTypes.CollectionsData] = record.GetJsonData() });

        Assert.Equal(3, CollectionsManager.GetProgress(K.Collection_1));
        Assert.Equal(3, CollectionsManager.GetPlayerProgress(K.Collection_1));
        // Loading the same profile again leaves it as it is.
        PlayerManager.LoadPlayDataFromDict(new() { [EnumBase.PlayerDataTypes.CollectionsData] = record.GetJsonData() });
        Assert.Equal(3, CollectionsManager.GetProgress(K.Collection_1));
        Assert.Empty(w.Errors);
    }

    private static long GameSystemsNow() => Game.Bus.Shell.GameSystems.GetCurrentTime();

    [Fact]
    public void The_daily_quests_clear_at_local_midnight_and_the_collections_keep_theirs()
    {
        // 23:59:50 local time, two hours east of UTC.
        var start = new DateTimeOffset(2026, 3, 10, 23, 59, 50, TimeSpan.FromHours(2));
        using var w = new QuestWorld(start);
        TwoFamilies();
        // The first use of a fresh profile resets at once and stamps now.
        Assert.Equal(start.ToUnixTimeSeconds(), PlayerData.CollectionsData.LastTimeCheckDailyQuest);

        QuestWorld.Report(K.DailyQuest_1, 2, Mode.Bonus);
        QuestWorld.Report(K.Collection_1, 12, Mode.Bonus);
        QuestWorld.Sync();
        Assert.True(CollectionsManager.ClaimCollection(K.DailyQuest_1, 2));
        Assert.True(CollectionsManager.IsMilestoneClaim(K.Collection_1, 10));

        // Up to a second before midnight nothing changes.
        w.Host.RunUntil(() => w.Host.Clock.Now >= start.AddSeconds(9), 2000);
        Assert.Equal(2, CollectionsManager.GetPlayerProgress(K.DailyQuest_1));

        // Within a frame of midnight the daily quests are cleared.
        bool reset = w.Host.RunUntil(() => CollectionsManager.GetPlayerProgress(K.DailyQuest_1) == 0, 2000);
        Assert.True(reset);
        Assert.True(w.Host.Clock.Now - start.AddSeconds(10) <= TimeSpan.FromSeconds(2.0 / 60));
        Assert.Equal(0, CollectionsManager.GetProgress(K.DailyQuest_1));
        Assert.False(CollectionsManager.IsClaimAll(K.DailyQuest_1));
        Assert.Equal(12, CollectionsManager.GetProgress(K.Collection_1));
        Assert.True(CollectionsManager.IsMilestoneClaim(K.Collection_1, 10));
        Assert.Equal(300, CollectionsManager.GetQuantityRewardCached(K.DailyQuest_1)); // the cache stays

        // One loop: a rebuild of the table replaces it.
        Assert.True(CollectionsManager.MidnightLoopRunning);
        CollectionsManager.ResetData();
        Assert.False(CollectionsManager.MidnightLoopRunning);
        _ = CollectionsManager.Collections;
        Assert.True(CollectionsManager.MidnightLoopRunning);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(23, 59, 59, 500, 0.5)] // the day's last second: one wake at midnight, no per-frame polling
    [InlineData(23, 59, 30, 0, 30)]
    [InlineData(9, 0, 0, 0, 60)] // far from midnight: a check a minute, so a clock set forward is noticed
    public void The_midnight_loop_sleeps_until_midnight_or_a_minute(int h, int m, int s, int ms, double expectedSeconds)
    {
        var now = new DateTimeOffset(2026, 5, 1, h, m, s, ms, TimeSpan.FromHours(-5));
        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), CollectionsManager.UntilNextCheck(now));
    }
}
