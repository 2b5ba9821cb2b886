/*
 * Lists the texts that serve as keys on the event bus: general events, badge events and two
 * constants. Senders such as HomeStageChoice and HomeServices pass the same words as string
 * literals, so the compiler doesn't tie them to these members. Renaming a member therefore means
 * searching for its text as well, while reordering members doesn't change any key.
 */
namespace Game.Bus.Shell;

/// <summary>Event names of the bus; the bus is keyed by the member's text, never its number.</summary>
public enum EventId
{
    /// <summary>
    /// The spelling is part of the key, so names such as BattleBossApper must be matched letter for
    /// letter by sender and listener.
    /// </summary>
    ShowDmgText, ChapterSetBattleHeroId, ChapterSelectStage, ChapterSelectCharacterHero, BattleEnd, BattleEnemyKilled,
    BattleEnemyKilledByExplode, BattleEnemySpawned, BattleBossApper, BattleFinalBossApper, BattleFinalWaveApper, BattleFinalBossKilled,
    BattleUpdateSwordWeaponRotate, BattleDropItem, BattleBonusExp, BattleBonusGolds, BattleBonusHealth, BattleExplodeItemActive,
    BattleExplodeToAllEnemy, BattleExplodeRevivalToAllEnemy, BattleMagnetItemActive, BattleFreezeItemActive, BattleFreezeToAllEnemy,
    BattleBossChestItemActive, BattleUpdateStats_AtkSpeed, BattleChooseMechanic, BattleEquipWeapon17, BattleCheatShowEnemyHP,
    BattleCheatShowCooldownSkill, BattleReadyForFillMechanicView, BattleReadyForInitPlayerSkill, BattleRevive, BattleDestroyRuin,
    BattleClearAllEnemy, BattleShowTapJoystick, BattleOnTapJoystick, BattleInitPlayerSuccess, BattleHideMap, SearchingRollCards,
    SearchingLabComplete, SearchingLabRefreshInventory, SearchingLabRefreshSearchingCount, SearchingLabBuyCharmSuccess,
    SettingLanguageChanged, SettingChangeBattleMoveType, CharacterFeatureCharListTabChange, CharacterFeatureUnlockHero,
    CharacterFeatureChooseHero, PetFeatureCharListTabChange, PetFeatureUnlock, PetFeatureChoose, ResourceViewChanged,
    ResourceViewChangeEnergy, UpdateMoneyValue, ShopResetPacks, ShopBuyOrViewAds, ShopDailyDealBuyOrViewAds, ShopRerolDailyDeal,
    CollectionSortCollections, CollectionSortDailyQuest, StarterPackCheck, CharacterOfferPurchasePack, FirstPurchaseCheck,
    /// <summary>
    /// ActiveFeatureSequense sends the four HomeSceneOpen events in place of InitFeature when that
    /// screen is next in the queue. The entry has already left the queue by then, so opening the
    /// screen is up to the listener.
    /// </summary>
    HomeSceneOpenUpgrade, HomeSceneOpenShop, HomeSceneOpenSearchingLab, HomeSceneOpenCharacter, HomeSceneCheckCharacterOfferState,
    /// <summary>
    /// StageSelected is sent by HomeStageChoice after the new choice is saved, so listeners can
    /// read it from the battle data. With one reachable stage, (0 + 1) % 1 gives the same row and
    /// nothing is sent.
    /// </summary>
    DailyAdsViewCompleted, DailyAdsNextDay, UpgradeSelectItem, UpgradeLevelUpItem, StageSelected, ChangeCheatState,
    SystemChangeMoneyResource, LoginSuccess, ShowTapToStart, TurnOnLoginOptions, TurnOffLoginOptions, BoosterFeatureShowDesPopup,
    BoosterFeatureHideDesPopup, BoosterFeatureUpdateProgress, BoosterFeatureShowPurchasePopup, BoosterFeatureHidePurchasePopup,
    BoosterFeaturePurchaseSuccess, LimitOfferPurchaseSuccess, LimitOfferEndTime, RemoveAdsPurchaseSuccess, OnInitFirebaseFinished,
    OnGetAppVersionFinish, AllCharacterPurchaseSuccess, GrowthFundPurchaseSuccess, GrowthFundClaimReward, EmailGetAllSuccess,
    RelicUpgradeSuccess, RelicPurchaseSuccess, RelicClaimGachaLevelReward, SkillUpgradeSuccess, SkillPurchaseSuccess,
    SkillClaimGachaLevelReward,
}

/// <summary>Red-dot badge event names.</summary>
public enum NotifId
{
    /// <summary>
    /// CollectionCheckTotalNotif is sent at the end of the default HomeServices.RefreshQuests.
    /// </summary>
    None, SearchingLabChangeState, ShopRawNotif, CollectionCheckTotalNotif, CollectionCheckCollectionNotif,
    CollectionCheckDailyQuestNotif, PiggyGemCheckNotif, DailyAdsNotif, LuckyRoulette, GrowthFundNotif, UpgradeStateChange, MailBox,
    ShopGachaNotif, ShopTotalNotif, UpgradeRelicNotif, UpgradeSkillNotif, UpgradeTotalNotif,
}

/// <summary>The two event names outside the enumerations.</summary>
public static class EventNames
{
    /// <summary>
    /// A constant's text is compiled into the code that uses it, so a changed value needs every
    /// user rebuilt.
    /// </summary>
    public const string OnHeal = "OnHeal";
    public const string OnUseAttack = "OnUseAttack";
}
