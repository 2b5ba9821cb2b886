/*
 * Checks what a finished battle pays out and which stage comes next, using small tables written
 * into DataManager. A reward test calls Reset, then Tables, then saves a battle result, and only
 * then asks for the rewards, because the number of saved wins picks the milestone. Rewards from
 * the result table and from the time survived are added up per resource. The last test fills its
 * own stage list and moves the selection in PlayerData along it.
 */
using Game.Bus.Battle;
using Game.Bus.Config;
using Game.Core;
using Game.Dto;
using static Game.Tests.Battle.BattleFixture;

namespace Game.Tests.Battle;

public class StageRewardTests : BattleRulesFixture
{
    /// <summary>
    /// Resource id "1", the same one the time rewards pay, so the two sources can be merged.
    /// </summary>
    private static StageRewardResourceModel Gold(long n, bool ads = false) =>
        new() { resourceType = EnumBase.ResourceTypes.Money, resourceId = "1", resourceQuantity = n, isBonusFromAds = ads };

    private static StageRewardResourceModel Gem(long n, bool ads = false) =>
        new() { resourceType = EnumBase.ResourceTypes.Money, resourceId = "2", resourceQuantity = n, isBonusFromAds = ads };

    /// <summary>
    /// The first win pays 100 gold and 50 gems, the second 40 gold; a loss has only a gem marked as
    /// a video bonus.
    /// </summary>
    private static void Tables()
    {
        DataManager.StageRewards = new StageRewardCollection
        {
            dataGroups =
            [
                new StageRewardModel
                {
                    stageId = "Stage1",
                    results =
                    [
                        new() { stageResult = EnumBase.BattleResult.Lose, milestones = [new() { milestone = 0, rewards = [Gem(1, ads: true)] }] },
                        new()
                        {
                            stageResult = EnumBase.BattleResult.Win,
                            milestones =
                            [
                                new() { milestone = 1, rewards = [Gold(100, ads: true), Gem(50)] },
                                new() { milestone = 2, rewards = [Gold(40)] },
                            ],
                        },
                    ],
                },
            ],
        };
        // Up to 200 gold for time: half from 60 s on, the whole from 120 s on.
        DataManager.StageRewardTimeCollection = new StageRewardTimeCollection
        {
            dataGroups =
            [
                new StageRewardTimeModal
                {
                    stageId = "Stage1",
                    results = [new() { resourceId = "1", total = 200, milestoneTimeModals = [new() { timeMilestone = 60, percent = 50f }, new() { timeMilestone = 120, percent = 100f }] }],
                },
            ],
        };
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so this also proves that an id is listed only once
    /// after merging.
    /// </summary>
    private static Dictionary<int, long> AsMap(List<ResourceBase>? rewards) =>
        rewards!.ToDictionary(r => r.Id, r => r.Quantity);

    [Fact]
    public void Wins_climb_the_milestones_and_merge_with_the_time_rewards()
    {
        Reset();
        Tables();

        BattleManager.SaveBattleResult(1, "Stage1", isWin: true);
        Assert.True(BattleManager.IsFirstWinStage("Stage1", true));
        var first = BattleManager.GetStageRewards("Stage1", true, 90f);
        Assert.Equal(new Dictionary<int, long> { [1] = 200, [2] = 50 }, AsMap(first)); // 100 + half of 200
        Assert.Equal(2, first!.Count);
        // Only the gold of the first win is marked as a video bonus, so the gem's id stays out.
        Assert.Equal(["1"], BattleManager.GetIdRewardBonus("Stage1", true));

        BattleManager.SaveBattleResult(1, "Stage1", isWin: true);
        Assert.False(BattleManager.IsFirstWinStage("Stage1", true));
        // The second win takes milestone 2: 40 gold plus the full 200, as 130 s is past the last
        // time step. That milestone has no gems, so id 2 is gone.
        Assert.Equal(new Dictionary<int, long> { [1] = 240 }, AsMap(BattleManager.GetStageRewards("Stage1", true, 130f)));
        Assert.Equal((2, 2, 0), (PlayerData.BattleData.TotalPlayTimes, PlayerData.BattleData.TotalPlayWin, PlayerData.BattleData.TotalPlayLose));
    }

    /// <summary>
    /// The gem of the loss milestone is not paid out; only its id turns up, in the bonus list.
    /// </summary>
    [Fact]
    public void A_loss_gives_the_time_rewards_only_while_its_video_bonus_lists_the_loss_milestone()
    {
        Reset();
        Tables();

        BattleManager.SaveBattleResult(1, "Stage1", isWin: false);

        // Exactly 60 s already counts as reaching the 60 s step: half of 200.
        Assert.Equal(new Dictionary<int, long> { [1] = 100 }, AsMap(BattleManager.GetStageRewards("Stage1", false, 60f)));
        // Below the first time step nothing is paid, though an entry with a quantity of zero would
        // be accepted.
        Assert.DoesNotContain(BattleManager.GetStageRewards("Stage1", false, 10f)!, r => r.Quantity > 0);
        Assert.Equal(["2"], BattleManager.GetIdRewardBonus("Stage1", false));
        Assert.Equal(0, BattleManager.GetStageWinTime("Stage1"));
        Assert.Equal(1, PlayerData.BattleData.TotalPlayLose);
    }

    /// <summary>
    /// Callers get null, not an empty list, and must check for it.
    /// </summary>
    [Fact]
    public void A_stage_without_a_reward_row_has_no_list()
    {
        Reset();
        Tables();
        Assert.Null(BattleManager.GetStageRewards("Stage9", true, 10f));
        Assert.Null(BattleManager.GetIdRewardBonus("Stage9", true));
    }

    [Fact]
    public void The_next_stage_is_the_following_index_up_to_the_last_active_stage_with_a_map()
    {
        Reset();
        // The id "Stage2b" cannot be made by counting up from "Stage1", so the next stage has to
        // be found by its index. Stage3 is active but has no map.
        DataManager.StageInfo = new StageInfoCollection
        {
            dataGroups =
            [
                new() { stageId = "Stage1", index = 1, mapId = "m1", isActive = true },
                new() { stageId = "Stage2b", index = 2, mapId = "m2", isActive = true },
                new() { stageId = "Stage3", index = 3, mapId = null, isActive = true },
            ],
        };
        PlayerData.BattleData.ChapterIdSelected = "Stage1";
        PlayerData.BattleData.ChapterIndexSelected = 1;

        Assert.True(BattleManager.IsHaveNextStage());
        BattleManager.SetNextStage();
        Assert.Equal(("Stage2b", 2), (PlayerData.BattleData.ChapterIdSelected, PlayerData.BattleData.ChapterIndexSelected));
        Assert.False(BattleManager.IsHaveNextStage()); // the row after has no map

        // SetNextStage does not look at the map: it moves on to Stage3 although IsHaveNextStage
        // has just said no. Callers have to ask first.
        BattleManager.SetNextStage();
        BattleManager.SetNextStage(); // no row after Stage3: the selection stays
        Assert.Equal(("Stage3", 3), (PlayerData.BattleData.ChapterIdSelected, PlayerData.BattleData.ChapterIndexSelected));
    }
}
