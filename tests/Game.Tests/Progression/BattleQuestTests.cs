using Game.Bus.Battle;
using Game.Bus.Progression;
using Game.Dto;
using Game.Tests.Battle;
using K = Game.Core.EnumBase.CollectionKey;

namespace Game.Tests.Progression;

public class BattleQuestTests : BattleSceneFixture
{
    [Fact]
    public void A_won_battle_reports_its_start_kills_chapter_and_hero_and_opens_the_next_chapter()
    {
        // The battle and its hero set up (no waves: the test's kills are the only ones): the battle counted for the
        // collection and the daily quest.
        NoWaves = true;
        StartAndLand();
        Assert.Equal(1, CollectionsManager.GetProgress(K.Collection_1));
        Assert.Equal(1, CollectionsManager.GetProgress(K.DailyQuest_1));
        Assert.Equal(0, CollectionsManager.GetProgress(K.Collection_18));

        // Three ordinary enemies fall; the kill quests hear of them only with the win.
        for (int i = 0; i < 3; i++) BattleManager.Collection18_Active();
        for (int i = 0; i < 3; i++) BattleManager.DailyQuest3_Active();
        Assert.Equal(0, CollectionsManager.GetProgress(K.Collection_18));

        Scene.Win();
        Host.RunFor(1.3f / BattleBaseController.EndingTimeScale);
        Assert.Equal(1, OpenedCount(Game.Core.EnumBase.Features.BattleResult));
        Assert.Equal(3, CollectionsManager.GetProgress(K.Collection_18));
        Assert.Equal(3, CollectionsManager.GetProgress(K.DailyQuest_3));
        Assert.Equal(1, CollectionsManager.GetProgress(K.Collection_19)); // chapter 1 won
        Assert.Equal(1, PlayerData.BattleData.StageProgress);
        Assert.True(StageSelectManager.IsUnlocked(StageSelectManager.StagesList[1]));
        Assert.False(StageSelectManager.IsUnlocked(StageSelectManager.StagesList[2]));
        Assert.Empty(Errors);
    }
}
