using Game.Bus.Progression;
using Game.Core;

namespace Game.Bus.Battle;

// The hero's quest reports: each quest is fetched once, when the hero is set up, and fed from the hero's callbacks.
public partial class PlayerController
{
    public override void InitCollection()
    {
        CollectionsManager.Count(EnumBase.CollectionKey.Collection_1);
        CollectionsManager.Count(EnumBase.CollectionKey.DailyQuest_1);
        var levelQuest = HeroData.id switch
        {
            "0" => CollectionsManager.GetCollection(EnumBase.CollectionKey.Collection_2, false),
            "1" => CollectionsManager.GetCollection(EnumBase.CollectionKey.Collection_3, false),
            _ => null,
        };
        if (levelQuest is not null)
            RegisterLevelUpAction(() => CollectionsManager.UpdateCollectionProgress(ref levelQuest, BattleBaseController.Current?.PlayerLevel ?? 1,
                CollectionsManager.ProgressBonusTypes.SetMax));
        Counter(EnumBase.CollectionKey.Collection_5, RegisterDieAction);
        Counter(EnumBase.CollectionKey.Collection_14, RegisterDodgeAction);
        Counter(EnumBase.CollectionKey.Collection_15, RegisterCritDmgAction);
        Counter(EnumBase.CollectionKey.Collection_16, RegisterInstantKillAction);
        Counter(EnumBase.CollectionKey.DailyQuest_5, RegisterReviveAction);
    }

    // One counted report per call of the hero's callback, to the quest fetched now.
    private static void Counter(EnumBase.CollectionKey key, Action<Action> register)
    {
        var quest = CollectionsManager.GetCollection(key, false);
        if (quest is null) return;
        register(() => CollectionsManager.UpdateCollectionProgress(ref quest, 1, CollectionsManager.ProgressBonusTypes.Bonus));
    }
}
