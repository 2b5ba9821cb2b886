using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Progression;

/// <summary>The battle's quest reports that are not a single hero's or enemy's: the scene's set-up and a won battle.</summary>
public static class BattleQuests
{
    /// <summary>The battle scene is set up: counts the battle and arms the kill counters a win reports.</summary>
    public static void SceneSetUp()
    {
        CollectionsManager.Count(EnumBase.CollectionKey.Collection_29);
        BattleManager.Collection18 = CollectionsManager.GetCollection(EnumBase.CollectionKey.Collection_18, false);
        BattleManager.Collection18IsActive = BattleManager.Collection18 is not null;
        BattleManager.DailyQuest3 = CollectionsManager.GetCollection(EnumBase.CollectionKey.DailyQuest_3, false);
        BattleManager.DailyQuest3IsActive = BattleManager.DailyQuest3 is not null;
        BattleManager.Collection4 = CollectionsManager.GetCollection(EnumBase.CollectionKey.Collection_4, false);
    }

    /// <summary>A won battle's kills for a kill quest armed at the set-up.</summary>
    public static void AddProgress(object quest, long value)
    {
        if (quest is CollectionModel q) CollectionsManager.UpdateCollectionProgress(ref q, value, CollectionsManager.ProgressBonusTypes.Bonus);
    }

    /// <summary>An enemy of the given id was set up: the first "ske1" starts the Collection_4 count.</summary>
    public static void EnemySetUp(string enemyId)
    {
        if (enemyId == "ske1" && BattleManager.Collection4 is not null) BattleManager.Collection4IsActive = true;
    }

    /// <summary>A won battle: the stage reached, the stage's quest and the hero's win quest.</summary>
    public static void BattleWon(int stageIndex)
    {
        Game.Bus.Player.PlayerManager.SetHighestCampaign(stageIndex);
        CollectionsManager.Report(Game.Bus.BattleUi.BattleResultRules.StageQuest(stageIndex), 1, CollectionsManager.ProgressBonusTypes.SetTo);
        int hero = Game.Bus.Player.PlayerManager.GetHeroIdSelected();
        if (hero is >= 0 and <= 10) CollectionsManager.Count(EnumBase.CollectionKey.Collection_30 + hero);
    }
}
