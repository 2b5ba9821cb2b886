// Slots, loaders and properties of every configuration table, in load order.
using Engine;
using Game.Dto;

namespace Game.Bus.Config;

public static partial class DataManager
{

    /// <summary>
    /// Null stands for "not loaded". The slot is filled by its loader at start-up, by the first
    /// read of the property or by an assignment, and ClearAll puts it back to null. The other
    /// tables held in one asset follow the same scheme.
    /// </summary>
    private static EnemiesDataCollection? _enemiesData;

    /// <summary>
    /// The type stays nullable because a load may leave the slot empty: the getter hands out
    /// whatever is in the slot afterwards, so a caller has to cope with null.
    /// </summary>
    public static EnemiesDataCollection? EnemiesData
    {
        // The load runs only while the slot compares equal to null, so later reads return the
        // object already held. A load that leaves null is not remembered as failed, and the next
        // read tries again.
        get { if (_enemiesData == null) LoadEnemiesDefault(); return _enemiesData; }
        // Puts a table in place for later reads without loading anything. Assigning null clears
        // this one slot, so the next read loads the asset again.
        set => _enemiesData = value;
    }

    /// <summary>
    /// Does not look at the slot first, so a direct call replaces a table that was loaded or
    /// assigned before; the check that avoids a second load sits in the getter. It may run on a
    /// worker beside the other loaders, so it must write its own slot and rely on no other table
    /// being there yet.
    /// </summary>
    public static void LoadEnemiesDefault() => _enemiesData = ResourcesManager.Load<EnemiesDataCollection>(ResourcesManager.DefaultDataPath, "EnemiesData");

    private static MapDataCollection? _maps;

    public static MapDataCollection? Maps
    {
        // A read before the start-up load works too: the table is loaded on the spot, on the
        // reading thread. The start-up run does not skip it afterwards but calls the loader again
        // and assigns the slot a second time.
        get { if (_maps == null) LoadMapsDefault(); return _maps; }
        set => _maps = value;
    }

    /// <summary>
    /// The type argument and the asset name have to agree with the slot. The name is a plain
    /// string, so the compiler does not notice when it no longer matches the asset.
    /// </summary>
    public static void LoadMapsDefault() => _maps = ResourcesManager.Load<MapDataCollection>(ResourcesManager.DefaultDataPath, "Maps");

    /// <summary>
    /// One asset for the whole table, unlike the weapon stats below, which are collected from a
    /// folder. The two slots load separately, so one can be filled while the other is still null.
    /// </summary>
    private static WeaponDetailsCollection? _weaponDetails;

    public static WeaponDetailsCollection? WeaponDetails
    {
        get { if (_weaponDetails == null) LoadWeaponsDetails(); return _weaponDetails; }
        set => _weaponDetails = value;
    }

    public static void LoadWeaponsDetails() => _weaponDetails = ResourcesManager.Load<WeaponDetailsCollection>(ResourcesManager.DefaultDataPath, "WeaponDetails");

    /// <summary>
    /// Holds rows gathered from the assets of a folder, not an asset itself. Null and an empty list
    /// both count as not loaded, here in the getter and in Slots alike.
    /// </summary>
    private static List<WeaponStatsModel>? _weaponStats;

    /// <summary>
    /// Not nullable, unlike the single-asset tables: a reader can loop over the result without a
    /// null check, and a table with nothing in it shows up as a count of 0.
    /// </summary>
    public static List<WeaponStatsModel> WeaponStats
    {
        // Two cases lead to a load: no list, or a list with Count 0. With 3 rows the list is
        // returned as it is; with 0 rows each read calls the loader again. If the slot is still
        // null afterwards, the caller gets a new empty list that is not stored, so rows added to
        // it are gone by the next read.
        get { if (_weaponStats is null || _weaponStats.Count == 0) LoadWeaponsStats(); return _weaponStats ?? []; }
        // An assigned empty list does not stay in force: the next read sees Count 0 and calls the
        // loader. To replace the rows for good, assign a list with at least one row.
        set => _weaponStats = value;
    }

    /// <summary>
    /// The first type is the asset in the folder, the second the row, and the lambda picks the rows
    /// out of each asset. The slot goes in by ref, and the getter depends on that, since it drops
    /// the returned list and reads the slot again. The return value is also why s_tableLoaders
    /// wraps this method in a lambda: an Action cannot be made directly from a method that returns
    /// something.
    /// </summary>
    public static List<WeaponStatsModel> LoadWeaponsStats() => LoadFolder<WeaponStatsCollection, WeaponStatsModel>(ResourcesManager.WeaponDataStats, a => a.dataGroups, ref _weaponStats);

    private static PassiveDetailCollection? _passiveDetails;

    public static PassiveDetailCollection? PassiveDetails
    {
        get { if (_passiveDetails == null) LoadPassiveDetails(); return _passiveDetails; }
        set => _passiveDetails = value;
    }

    /// <summary>
    /// Covers the details asset alone; the rows in PassiveData come from a folder of their own and
    /// have their own loader. Code that needs both has to read both properties.
    /// </summary>
    public static void LoadPassiveDetails() => _passiveDetails = ResourcesManager.Load<PassiveDetailCollection>(ResourcesManager.DefaultDataPath, "PassiveDetails");

    /// <summary>
    /// A folder table like the weapon stats, so Count matters as well as null. Code that inspects
    /// this field directly must test both, as the getter and Slots do.
    /// </summary>
    private static List<PassiveDataModel>? _passiveData;

    public static List<PassiveDataModel> PassiveData
    {
        // The fallback after ?? is reached only when the load left the slot null. A load that
        // produced an empty list returns that very list, which stays in the slot until the next
        // read tries again.
        get { if (_passiveData is null || _passiveData.Count == 0) LoadPassiveData(); return _passiveData ?? []; }
        set => _passiveData = value;
    }

    /// <summary>
    /// A caller may use the returned list at once, without going through the property. Calling it
    /// again does the folder load again, whatever the slot holds, because the count is tested only
    /// in the getter.
    /// </summary>
    public static List<PassiveDataModel> LoadPassiveData() => LoadFolder<PassiveDataCollection, PassiveDataModel>(ResourcesManager.PassiveData, a => a.dataGroups, ref _passiveData);

    private static ItemDropDataCollection? _itemsDrop;

    public static ItemDropDataCollection? ItemsDrop
    {
        get { if (_itemsDrop == null) LoadItemsDropDefault(); return _itemsDrop; }
        set => _itemsDrop = value;
    }

    /// <summary>
    /// A separate table from ItemData and ItemUse further down, in spite of the similar names; each
    /// has its own asset, row types and slot.
    /// </summary>
    public static void LoadItemsDropDefault() => _itemsDrop = ResourcesManager.Load<ItemDropDataCollection>(ResourcesManager.DefaultDataPath, "ItemsDrop");

    /// <summary>
    /// The field is named in the singular, while the property and the asset are HeroesData. Slots
    /// and ClearAll use the field name, so a search for the property name alone misses the reset.
    /// </summary>
    private static HeroesDataCollection? _heroData;

    public static HeroesDataCollection? HeroesData
    {
        get { if (_heroData == null) LoadHeroesDataDefault(); return _heroData; }
        set => _heroData = value;
    }

    public static void LoadHeroesDataDefault() => _heroData = ResourcesManager.Load<HeroesDataCollection>(ResourcesManager.DefaultDataPath, "HeroesData");

    private static BattleLevelDataCollection? _battleLevel;

    /// <summary>
    /// Readers share one object: the getter returns the reference in the slot and makes no copy. A
    /// change made to the table through it is seen by later readers until the slot is replaced or
    /// cleared.
    /// </summary>
    public static BattleLevelDataCollection? BattleLevel
    {
        get { if (_battleLevel == null) LoadBattleLevelDefault(); return _battleLevel; }
        set => _battleLevel = value;
    }

    public static void LoadBattleLevelDefault() => _battleLevel = ResourcesManager.Load<BattleLevelDataCollection>(ResourcesManager.DefaultDataPath, "BattleLevel");

    /// <summary>
    /// Emptying this slot is only part of forgetting the texts. ConfigWiring.Reset clears the
    /// tables first and then calls Localizations.ForgetGiven and LanguageFonts.Reset, which deal
    /// with what was made of them.
    /// </summary>
    private static Localizations? _localization;

    public static Localizations? Localization
    {
        get { if (_localization == null) LoadLocalizationDefault(); return _localization; }
        set => _localization = value;
    }

    /// <summary>
    /// The folder comes from DefaultData and not from ResourcesManager.DefaultDataPath as for its
    /// neighbours. Slots shows the difference: the asset is DefaultData/Localizations, one level
    /// above the Collection folder that holds the other tables.
    /// </summary>
    public static void LoadLocalizationDefault() => _localization = ResourcesManager.Load<Localizations>(DefaultData, "Localizations");

    private static TierConfigCollection? _tierConfigs;

    public static TierConfigCollection? TierConfigs
    {
        get { if (_tierConfigs == null) LoadTierConfigs(); return _tierConfigs; }
        set => _tierConfigs = value;
    }

    /// <summary>
    /// Runs eleventh in a load on one thread, but at no fixed moment on the workers, where several
    /// loaders run side by side. Nothing in it may count on the ten before it.
    /// </summary>
    public static void LoadTierConfigs() => _tierConfigs = ResourcesManager.Load<TierConfigCollection>(ResourcesManager.DefaultDataPath, "TierConfigs");

    private static RiskyCardDataCollection? _riskyCards;

    public static RiskyCardDataCollection? RiskyCards
    {
        // The loader is spelled LoadRickyCards, while the property, the field and the asset say
        // RiskyCards. Renaming the method means changing this call, its definition and its entry
        // in s_tableLoaders together.
        get { if (_riskyCards == null) LoadRickyCards(); return _riskyCards; }
        set => _riskyCards = value;
    }

    /// <summary>
    /// The asset name is what has to match the stored data; the spelling of the method has no
    /// influence on which asset is loaded.
    /// </summary>
    public static void LoadRickyCards() => _riskyCards = ResourcesManager.Load<RiskyCardDataCollection>(ResourcesManager.DefaultDataPath, "RiskyCards");

    private static MoneyTypeCollection? _moneyTypes;

    public static MoneyTypeCollection? MoneyTypes
    {
        get { if (_moneyTypes == null) LoadMonies(); return _moneyTypes; }
        set => _moneyTypes = value;
    }

    /// <summary>
    /// Fills MoneyTypes, although the method name does not mention the table. It is the one place
    /// here where the MoneyTypes asset is requested, for the getter and for start-up alike.
    /// </summary>
    public static void LoadMonies() => _moneyTypes = ResourcesManager.Load<MoneyTypeCollection>(ResourcesManager.DefaultDataPath, "MoneyTypes");

    private static EnemySkillDataCollection? _enemySkills;

    public static EnemySkillDataCollection? EnemySkills
    {
        // Enemy skills are kept apart from EnemiesData, and reading one does not bring in the
        // other. With the enemies loaded and this slot null, only this asset is loaded here.
        get { if (_enemySkills == null) LoadEnemySkills(); return _enemySkills; }
        set => _enemySkills = value;
    }

    public static void LoadEnemySkills() => _enemySkills = ResourcesManager.Load<EnemySkillDataCollection>(ResourcesManager.DefaultDataPath, "EnemySkills");

    private static UpgradeDataCollection? _upgradeData;

    public static UpgradeDataCollection? UpgradeData
    {
        get { if (_upgradeData == null) LoadUpgradeData(); return _upgradeData; }
        set => _upgradeData = value;
    }

    /// <summary>
    /// Unrelated to the RelicUpgrade and SkillUpgrade tables below, which come from folders of
    /// their own; this one lies directly in the default data folder.
    /// </summary>
    public static void LoadUpgradeData() => _upgradeData = ResourcesManager.Load<UpgradeDataCollection>(ResourcesManager.DefaultDataPath, "UpgradeData");

    private static ShopDataCollection? _shopData;

    public static ShopDataCollection? ShopData
    {
        get { if (_shopData == null) LoadShopData(); return _shopData; }
        set => _shopData = value;
    }

    /// <summary>
    /// Comes from PackagesPath, which Slots lists as DefaultData/Collection/Packages. Moving such
    /// an asset to another folder takes two changes: the constant here and the path written out in
    /// Slots.
    /// </summary>
    public static void LoadShopData() => _shopData = ResourcesManager.Load<ShopDataCollection>(ResourcesManager.PackagesPath, "ShopData");

    private static DailyDealDataCollection? _dailyDeal;

    public static DailyDealDataCollection? DailyDeal
    {
        get { if (_dailyDeal == null) LoadDailyDealDataCollection(); return _dailyDeal; }
        set => _dailyDeal = value;
    }

    /// <summary>
    /// The longer method name follows the type, but the asset is plain DailyDeal. It shares the
    /// packages folder with ShopData and nothing else, so either can be loaded without the other.
    /// </summary>
    public static void LoadDailyDealDataCollection() => _dailyDeal = ResourcesManager.Load<DailyDealDataCollection>(ResourcesManager.PackagesPath, "DailyDeal");

    private static StatsModifyCollection? _statsModify;

    public static StatsModifyCollection? StatsModify
    {
        get { if (_statsModify == null) LoadStatsModifyData(); return _statsModify; }
        set => _statsModify = value;
    }

    public static void LoadStatsModifyData() => _statsModify = ResourcesManager.Load<StatsModifyCollection>(ResourcesManager.DefaultDataPath, "StatsModify");

    /// <summary>
    /// The first of three separate tables, followed by the rates and the bonuses. Each has its own
    /// slot, so replacing or clearing one leaves the other two as they were.
    /// </summary>
    private static SearchingLabCollection? _searchingLab;

    public static SearchingLabCollection? SearchingLab
    {
        get { if (_searchingLab == null) LoadSearchingLabData(); return _searchingLab; }
        set => _searchingLab = value;
    }

    public static void LoadSearchingLabData() => _searchingLab = ResourcesManager.Load<SearchingLabCollection>(ResourcesManager.DefaultDataPath, "SearchingLab");

    private static SearchingLabRateCollection? _searchingLabRate;

    public static SearchingLabRateCollection? SearchingLabRate
    {
        // Tests the slot of the rates alone. A null here says nothing about SearchingLab or
        // SearchingLabBonus, which may already be loaded.
        get { if (_searchingLabRate == null) LoadSearchingLabRate(); return _searchingLabRate; }
        set => _searchingLabRate = value;
    }

    public static void LoadSearchingLabRate() => _searchingLabRate = ResourcesManager.Load<SearchingLabRateCollection>(ResourcesManager.DefaultDataPath, "SearchingLabRate");

    private static SearchingLabBonusCollection? _searchingLabBonus;

    public static SearchingLabBonusCollection? SearchingLabBonus
    {
        get { if (_searchingLabBonus == null) LoadSearchingLabBonus(); return _searchingLabBonus; }
        set => _searchingLabBonus = value;
    }

    /// <summary>
    /// The three lab loaders differ in type and asset name but share the folder. The distinct
    /// collection types keep a result from being stored in the wrong slot, since that would not
    /// compile.
    /// </summary>
    public static void LoadSearchingLabBonus() => _searchingLabBonus = ResourcesManager.Load<SearchingLabBonusCollection>(ResourcesManager.DefaultDataPath, "SearchingLabBonus");

    private static List<LabCardDataModel>? _labCardData;

    public static List<LabCardDataModel> LabCardData
    {
        // With no rows found, this returns an empty list and not null, and the next read searches
        // the folder again. A caller that reads the property inside a loop does better to keep the
        // list in a local variable.
        get { if (_labCardData is null || _labCardData.Count == 0) LoadLabCardData(); return _labCardData ?? []; }
        set => _labCardData = value;
    }

    /// <summary>
    /// Uses LabCardData twice in different roles: here as the folder constant of ResourcesManager,
    /// and in this class as the property for the finished rows.
    /// </summary>
    public static List<LabCardDataModel> LoadLabCardData() => LoadFolder<LabCardDataCollection, LabCardDataModel>(ResourcesManager.LabCardData, a => a.dataGroups, ref _labCardData);

    /// <summary>
    /// ConfigWiring.Reset calls StatConfigs.Reset after the tables are cleared. A new limit table
    /// assigned here on its own does not go through that call.
    /// </summary>
    private static StatLimitCollection? _statLimit;

    public static StatLimitCollection? StatLimit
    {
        get { if (_statLimit == null) LoadStatLimit(); return _statLimit; }
        set => _statLimit = value;
    }

    public static void LoadStatLimit() => _statLimit = ResourcesManager.Load<StatLimitCollection>(ResourcesManager.DefaultDataPath, "StatLimit");

    /// <summary>
    /// Has the same type as the daily quest slot below. The compiler would therefore accept one in
    /// place of the other, and only the field and asset names keep the two apart.
    /// </summary>
    private static CollectionsCollection? _collectionData;

    public static CollectionsCollection? CollectionData
    {
        get { if (_collectionData == null) LoadCollectionData(); return _collectionData; }
        set => _collectionData = value;
    }

    public static void LoadCollectionData() => _collectionData = ResourcesManager.Load<CollectionsCollection>(ResourcesManager.DefaultDataPath, "CollectionData");

    /// <summary>
    /// A second CollectionsCollection with its own content. The field is named without the Data
    /// that the property and the asset carry, which matters when searching for its uses.
    /// </summary>
    private static CollectionsCollection? _dailyQuest;

    public static CollectionsCollection? DailyQuestData
    {
        get { if (_dailyQuest == null) LoadDailyQuestData(); return _dailyQuest; }
        set => _dailyQuest = value;
    }

    /// <summary>
    /// Differs from LoadCollectionData only in the slot and the asset name, as the type and the
    /// folder are the same. A wrong name here would still compile and give the daily quests the
    /// other table's content.
    /// </summary>
    public static void LoadDailyQuestData() => _dailyQuest = ResourcesManager.Load<CollectionsCollection>(ResourcesManager.DefaultDataPath, "DailyQuestData");

    private static PiggyBankCollection? _piggyBankData;

    public static PiggyBankCollection? PiggyBankData
    {
        get { if (_piggyBankData == null) LoadPiggyBankData(); return _piggyBankData; }
        set => _piggyBankData = value;
    }

    /// <summary>
    /// Belongs to the packages folder, while CollectionData and DailyQuestData just above lie in
    /// the default one. The folder is chosen for each loader, not for a stretch of neighbouring
    /// tables.
    /// </summary>
    public static void LoadPiggyBankData() => _piggyBankData = ResourcesManager.Load<PiggyBankCollection>(ResourcesManager.PackagesPath, "PiggyBankData");

    private static FirstPurchasePackCollection? _firstPurchaseData;

    public static FirstPurchasePackCollection? FirstPurchaseData
    {
        get { if (_firstPurchaseData == null) LoadFirstPurchasePackData(); return _firstPurchaseData; }
        set => _firstPurchaseData = value;
    }

    /// <summary>
    /// The method and the type speak of a pack, but the asset requested is FirstPurchaseData. That
    /// string decides what is loaded.
    /// </summary>
    public static void LoadFirstPurchasePackData() => _firstPurchaseData = ResourcesManager.Load<FirstPurchasePackCollection>(ResourcesManager.PackagesPath, "FirstPurchaseData");

    private static StarterPackCollection? _starterPackData;

    public static StarterPackCollection? StarterPackData
    {
        get { if (_starterPackData == null) LoadStarterPackData(); return _starterPackData; }
        set => _starterPackData = value;
    }

    /// <summary>
    /// The loader stores the result and returns nothing, so a caller that wants the table reads
    /// StarterPackData afterwards. Reading the property alone is enough if a table already held may
    /// be kept.
    /// </summary>
    public static void LoadStarterPackData() => _starterPackData = ResourcesManager.Load<StarterPackCollection>(ResourcesManager.PackagesPath, "StarterPackData");

    private static StageRewardCollection? _stageRewards;

    public static StageRewardCollection? StageRewards
    {
        get { if (_stageRewards == null) LoadStageRewards(); return _stageRewards; }
        set => _stageRewards = value;
    }

    /// <summary>
    /// Loads from the default folder although the name begins with Stage; the tables of the
    /// StageConfig folder start further down with HeroBonusSkillRate.
    /// </summary>
    public static void LoadStageRewards() => _stageRewards = ResourcesManager.Load<StageRewardCollection>(ResourcesManager.DefaultDataPath, "StageRewards");

    private static StageRewardTimeCollection? _stageRewardTimeCollection;

    /// <summary>
    /// Named after its type, so inside this class the bare name can mean the property or the type
    /// depending on where it stands. The asset has the same name too.
    /// </summary>
    public static StageRewardTimeCollection? StageRewardTimeCollection
    {
        get { if (_stageRewardTimeCollection == null) LoadStageExpConfig(); return _stageRewardTimeCollection; }
        set => _stageRewardTimeCollection = value;
    }

    /// <summary>
    /// The method name speaks of an exp config, but what it fills is StageRewardTimeCollection.
    /// Whoever looks for the source of the reward times has to look here.
    /// </summary>
    public static void LoadStageExpConfig() => _stageRewardTimeCollection = ResourcesManager.Load<StageRewardTimeCollection>(ResourcesManager.DefaultDataPath, "StageRewardTimeCollection");

    private static AccountLevelDataCollection? _accountLevel;

    public static AccountLevelDataCollection? AccountLevel
    {
        get { if (_accountLevel == null) LoadAccountLevelDataConfig(); return _accountLevel; }
        set => _accountLevel = value;
    }

    public static void LoadAccountLevelDataConfig() => _accountLevel = ResourcesManager.Load<AccountLevelDataCollection>(ResourcesManager.DefaultDataPath, "AccountLevel");

    private static AllCharacterPackCollection? _allCharacterPack;

    public static AllCharacterPackCollection? AllCharacterPack
    {
        get { if (_allCharacterPack == null) LoadAllCharacterPack(); return _allCharacterPack; }
        set => _allCharacterPack = value;
    }

    /// <summary>
    /// Same steps as the other package loaders: folder constant, asset name, slot. The position in
    /// the array matters only to the load on one thread; the getter can call it at any time before
    /// that.
    /// </summary>
    public static void LoadAllCharacterPack() => _allCharacterPack = ResourcesManager.Load<AllCharacterPackCollection>(ResourcesManager.PackagesPath, "AllCharacterPack");

    private static CharacterOfferCollection? _characterOfferPack;

    /// <summary>
    /// The property adds Pack to the name of its type, and the asset follows the property. The type
    /// argument in the loader must therefore be CharacterOfferCollection and the string
    /// CharacterOfferPack.
    /// </summary>
    public static CharacterOfferCollection? CharacterOfferPack
    {
        get { if (_characterOfferPack == null) LoadCharacterOfferPack(); return _characterOfferPack; }
        set => _characterOfferPack = value;
    }

    public static void LoadCharacterOfferPack() => _characterOfferPack = ResourcesManager.Load<CharacterOfferCollection>(ResourcesManager.PackagesPath, "CharacterOfferPack");

    private static RemoveAdsPackCollection? _removeAdsPack;

    public static RemoveAdsPackCollection? RemoveAdsPack
    {
        get { if (_removeAdsPack == null) LoadRemoveAdsPack(); return _removeAdsPack; }
        set => _removeAdsPack = value;
    }

    public static void LoadRemoveAdsPack() => _removeAdsPack = ResourcesManager.Load<RemoveAdsPackCollection>(ResourcesManager.PackagesPath, "RemoveAdsPack");

    private static BoxDropCollection? _boxDrop;

    public static BoxDropCollection? BoxDrop
    {
        get { if (_boxDrop == null) LoadBoxDrop(); return _boxDrop; }
        set => _boxDrop = value;
    }

    /// <summary>
    /// BoxDrop and the StageBox table are separate: this one comes from the default folder, the
    /// other from StageConfig, and each is loaded by its own getter.
    /// </summary>
    public static void LoadBoxDrop() => _boxDrop = ResourcesManager.Load<BoxDropCollection>(ResourcesManager.DefaultDataPath, "BoxDrop");

    private static StageCameraCollection? _stageCamera;

    public static StageCameraCollection? StageCamera
    {
        get { if (_stageCamera == null) LoadStageCamera(); return _stageCamera; }
        set => _stageCamera = value;
    }

    /// <summary>
    /// The result is kept until it is replaced or cleared, so a changed asset is not picked up by
    /// reading the property; this method has to be called, or the slot set to null first.
    /// </summary>
    public static void LoadStageCamera() => _stageCamera = ResourcesManager.Load<StageCameraCollection>(ResourcesManager.DefaultDataPath, "StageCamera");

    private static DailyAdsCollection? _dailyAds;

    public static DailyAdsCollection? DailyAds
    {
        get { if (_dailyAds == null) LoadDailyAds(); return _dailyAds; }
        set => _dailyAds = value;
    }

    public static void LoadDailyAds() => _dailyAds = ResourcesManager.Load<DailyAdsCollection>(ResourcesManager.DefaultDataPath, "DailyAds");

    private static HeroBonusSkillRateDataCollection? _heroBonusSkillRate;

    public static HeroBonusSkillRateDataCollection? HeroBonusSkillRate
    {
        get { if (_heroBonusSkillRate == null) LoadHeroBonusSkillRateData(); return _heroBonusSkillRate; }
        set => _heroBonusSkillRate = value;
    }

    /// <summary>
    /// Uses the StageConfig folder, listed in Slots as DefaultData/Collection/StageConfigs. The
    /// constant is in the singular and the folder in the plural, so the literal path cannot be
    /// guessed from the constant.
    /// </summary>
    public static void LoadHeroBonusSkillRateData() => _heroBonusSkillRate = ResourcesManager.Load<HeroBonusSkillRateDataCollection>(ResourcesManager.StageConfig, "HeroBonusSkillRate");

    private static SkillBonusRateDataCollection? _skillBonusRate;

    public static SkillBonusRateDataCollection? SkillBonusRate
    {
        get { if (_skillBonusRate == null) LoadSkillBonusRate(); return _skillBonusRate; }
        set => _skillBonusRate = value;
    }

    public static void LoadSkillBonusRate() => _skillBonusRate = ResourcesManager.Load<SkillBonusRateDataCollection>(ResourcesManager.StageConfig, "SkillBonusRate");

    private static SkillGroupDataCollection? _skillGroup;

    public static SkillGroupDataCollection? SkillGroup
    {
        get { if (_skillGroup == null) LoadSkillGroup(); return _skillGroup; }
        set => _skillGroup = value;
    }

    public static void LoadSkillGroup() => _skillGroup = ResourcesManager.Load<SkillGroupDataCollection>(ResourcesManager.StageConfig, "SkillGroup");

    /// <summary>
    /// The field and the loader say SpecialSkillBonusRate, the property and the asset
    /// SpecialSkillRate. SkillBonusRate is yet another table, with a slot and a type of its own.
    /// </summary>
    private static SpecialSkillRateDataCollection? _specialSkillBonusRate;

    public static SpecialSkillRateDataCollection? SpecialSkillRate
    {
        get { if (_specialSkillBonusRate == null) LoadSpecialSkillBonusRate(); return _specialSkillBonusRate; }
        set => _specialSkillBonusRate = value;
    }

    /// <summary>
    /// Takes its type and asset name from the property, not from the method. Copying the method
    /// name into the string would request a different asset.
    /// </summary>
    public static void LoadSpecialSkillBonusRate() => _specialSkillBonusRate = ResourcesManager.Load<SpecialSkillRateDataCollection>(ResourcesManager.StageConfig, "SpecialSkillRate");

    private static List<StageSkillRateDataModel>? _stageSkillRate;

    public static List<StageSkillRateDataModel> StageSkillRate
    {
        // An empty list counts as missing because a folder load can end without rows. Testing for
        // null alone would keep such a result for good, and the folder would not be tried again.
        get { if (_stageSkillRate is null || _stageSkillRate.Count == 0) LoadStageSkillRate(); return _stageSkillRate ?? []; }
        set => _stageSkillRate = value;
    }

    /// <summary>
    /// The folder constant StageSkillRate stands for a folder inside StageConfigs, as its path in
    /// Slots shows. The single-asset rate tables above lie directly in StageConfigs.
    /// </summary>
    public static List<StageSkillRateDataModel> LoadStageSkillRate() => LoadFolder<StageSkillRateDataCollection, StageSkillRateDataModel>(ResourcesManager.StageSkillRate, a => a.dataGroups, ref _stageSkillRate);

    private static BoosterDataCollection? _boosterConfig;

    public static BoosterDataCollection? BoosterConfig
    {
        get { if (_boosterConfig == null) LoadBoosterData(); return _boosterConfig; }
        set => _boosterConfig = value;
    }

    /// <summary>
    /// Loads the one BoosterConfig asset, although the method is called LoadBoosterData. The items
    /// are a folder table and have their own loader below.
    /// </summary>
    public static void LoadBoosterData() => _boosterConfig = ResourcesManager.Load<BoosterDataCollection>(ResourcesManager.DefaultDataPath, "BoosterConfig");

    private static List<BoosterItemModel>? _boosterItems;

    public static List<BoosterItemModel> BoosterItems
    {
        get { if (_boosterItems is null || _boosterItems.Count == 0) LoadBoosterItems(); return _boosterItems ?? []; }
        set => _boosterItems = value;
    }

    /// <summary>
    /// The selector decides which part of each asset becomes rows. The asset type is
    /// BoosterItemDataCollection and the row type BoosterItemModel; only the rows end up in the
    /// slot, so the assets they came from cannot be told apart there.
    /// </summary>
    public static List<BoosterItemModel> LoadBoosterItems() => LoadFolder<BoosterItemDataCollection, BoosterItemModel>(ResourcesManager.BoosterItems, a => a.dataGroups, ref _boosterItems);

    private static ItemDataCollection? _itemData;

    public static ItemDataCollection? ItemData
    {
        get { if (_itemData == null) LoadItemData(); return _itemData; }
        set => _itemData = value;
    }

    public static void LoadItemData() => _itemData = ResourcesManager.Load<ItemDataCollection>(ResourcesManager.DefaultDataPath, "ItemData");

    private static GrowthFundCollection? _growthFund;

    public static GrowthFundCollection? GrowthFund
    {
        get { if (_growthFund == null) LoadGrowthFundData(); return _growthFund; }
        set => _growthFund = value;
    }

    /// <summary>
    /// The asset name leaves off the Data of the method name, as it does for LimitedOffer below.
    /// The property, the asset and the name in Slots agree.
    /// </summary>
    public static void LoadGrowthFundData() => _growthFund = ResourcesManager.Load<GrowthFundCollection>(ResourcesManager.PackagesPath, "GrowthFund");

    private static LimitedOfferCollection? _limitedOffer;

    public static LimitedOfferCollection? LimitedOffer
    {
        get { if (_limitedOffer == null) LoadLimitedOfferData(); return _limitedOffer; }
        set => _limitedOffer = value;
    }

    public static void LoadLimitedOfferData() => _limitedOffer = ResourcesManager.Load<LimitedOfferCollection>(ResourcesManager.PackagesPath, "LimitedOffer");

    private static ChapterPackCollection? _chapterPack;

    public static ChapterPackCollection? ChapterPack
    {
        get { if (_chapterPack == null) LoadChapterPack(); return _chapterPack; }
        set => _chapterPack = value;
    }

    public static void LoadChapterPack() => _chapterPack = ResourcesManager.Load<ChapterPackCollection>(ResourcesManager.PackagesPath, "ChapterPack");

    private static PackageConfigCollection? _packageConfig;

    public static PackageConfigCollection? PackageConfig
    {
        get { if (_packageConfig == null) LoadPackageConfig(); return _packageConfig; }
        set => _packageConfig = value;
    }

    /// <summary>
    /// The configuration of the packages lies in the same folder as the packages themselves, but it
    /// is loaded as a table of its own. Reading ShopData or ChapterPack does not load it.
    /// </summary>
    public static void LoadPackageConfig() => _packageConfig = ResourcesManager.Load<PackageConfigCollection>(ResourcesManager.PackagesPath, "PackageConfig");

    private static StageMusicCollection? _stageMusic;

    public static StageMusicCollection? StageMusic
    {
        get { if (_stageMusic == null) LoadStageMusic(); return _stageMusic; }
        set => _stageMusic = value;
    }

    /// <summary>
    /// StageMusic lies in the default folder and StageInfo, the next table, in StageConfig. The
    /// prefix of a table's name is thus no guide to its folder.
    /// </summary>
    public static void LoadStageMusic() => _stageMusic = ResourcesManager.Load<StageMusicCollection>(ResourcesManager.DefaultDataPath, "StageMusic");

    private static StageInfoCollection? _stageInfo;

    public static StageInfoCollection? StageInfo
    {
        get { if (_stageInfo == null) LoadStageInfo(); return _stageInfo; }
        set => _stageInfo = value;
    }

    public static void LoadStageInfo() => _stageInfo = ResourcesManager.Load<StageInfoCollection>(ResourcesManager.StageConfig, "StageInfo");

    private static StageBoxCollection? _stageBox;

    public static StageBoxCollection? StageBox
    {
        get { if (_stageBox == null) LoadStageBox(); return _stageBox; }
        set => _stageBox = value;
    }

    public static void LoadStageBox() => _stageBox = ResourcesManager.Load<StageBoxCollection>(ResourcesManager.StageConfig, "StageBox");

    /// <summary>
    /// The first of three spawn tables: StageSpawn, StageSpawnTower and StageSpawnRuin. They have
    /// different types, and none serves as a fallback for another: a null in one stays a null even
    /// when the others are loaded.
    /// </summary>
    private static StageSpawnCollection? _stageSpawn;

    public static StageSpawnCollection? StageSpawn
    {
        get { if (_stageSpawn == null) LoadStageSpawn(); return _stageSpawn; }
        set => _stageSpawn = value;
    }

    public static void LoadStageSpawn() => _stageSpawn = ResourcesManager.Load<StageSpawnCollection>(ResourcesManager.StageConfig, "StageSpawn");

    private static StageSpawnTowerCollection? _stageSpawnTower;

    public static StageSpawnTowerCollection? StageSpawnTower
    {
        get { if (_stageSpawnTower == null) LoadStageSpawnTower(); return _stageSpawnTower; }
        set => _stageSpawnTower = value;
    }

    /// <summary>
    /// Not to be confused with LoadTowerData below, which fills another slot with another type from
    /// the same folder.
    /// </summary>
    public static void LoadStageSpawnTower() => _stageSpawnTower = ResourcesManager.Load<StageSpawnTowerCollection>(ResourcesManager.StageConfig, "StageSpawnTower");

    private static StageSpawnRuinCollection? _stageSpawnRuin;

    public static StageSpawnRuinCollection? StageSpawnRuin
    {
        get { if (_stageSpawnRuin == null) LoadStageSpawnRuin(); return _stageSpawnRuin; }
        set => _stageSpawnRuin = value;
    }

    public static void LoadStageSpawnRuin() => _stageSpawnRuin = ResourcesManager.Load<StageSpawnRuinCollection>(ResourcesManager.StageConfig, "StageSpawnRuin");

    private static TowerCollection? _towerData;

    public static TowerCollection? TowerData
    {
        get { if (_towerData == null) LoadTowerData(); return _towerData; }
        set => _towerData = value;
    }

    public static void LoadTowerData() => _towerData = ResourcesManager.Load<TowerCollection>(ResourcesManager.StageConfig, "TowerData");

    private static StatsPowerCollection? _statsPower;

    public static StatsPowerCollection? StatsPower
    {
        get { if (_statsPower == null) LoadStatsPower(); return _statsPower; }
        set => _statsPower = value;
    }

    /// <summary>
    /// The last of the tables from the StageConfig folder. StatsModify, despite the related name,
    /// comes from the default one.
    /// </summary>
    public static void LoadStatsPower() => _statsPower = ResourcesManager.Load<StatsPowerCollection>(ResourcesManager.StageConfig, "StatsPower");

    private static ItemUseCollection? _itemUse;

    public static ItemUseCollection? ItemUse
    {
        get { if (_itemUse == null) LoadItemUse(); return _itemUse; }
        set => _itemUse = value;
    }

    public static void LoadItemUse() => _itemUse = ResourcesManager.Load<ItemUseCollection>(ResourcesManager.DefaultDataPath, "ItemUse");

    private static RelicUpgradeCollection? _relicUpgrade;

    public static RelicUpgradeCollection? RelicUpgrade
    {
        get { if (_relicUpgrade == null) LoadRelicUpgrade(); return _relicUpgrade; }
        set => _relicUpgrade = value;
    }

    /// <summary>
    /// The relic tables share RelicDataPath, which Slots shows as DefaultData/Collection/Relic.
    /// Each is still a separate load, so a failure in one does not undo those already stored.
    /// </summary>
    public static void LoadRelicUpgrade() => _relicUpgrade = ResourcesManager.Load<RelicUpgradeCollection>(ResourcesManager.RelicDataPath, "RelicUpgrade");

    private static RelicRarityCollection? _relicRarity;

    public static RelicRarityCollection? RelicRarity
    {
        get { if (_relicRarity == null) LoadRelicRarity(); return _relicRarity; }
        set => _relicRarity = value;
    }

    public static void LoadRelicRarity() => _relicRarity = ResourcesManager.Load<RelicRarityCollection>(ResourcesManager.RelicDataPath, "RelicRarity");

    private static RelicGachaRateCollection? _relicGachaRate;

    public static RelicGachaRateCollection? RelicGachaRate
    {
        get { if (_relicGachaRate == null) LoadRelicGachaRate(); return _relicGachaRate; }
        set => _relicGachaRate = value;
    }

    public static void LoadRelicGachaRate() => _relicGachaRate = ResourcesManager.Load<RelicGachaRateCollection>(ResourcesManager.RelicDataPath, "RelicGachaRate");

    /// <summary>
    /// The gacha data is split over rate, shop and level, each in its own slot. Code that combines
    /// them must be ready for one of them to be null while the others are there.
    /// </summary>
    private static RelicGachaShopCollection? _relicGachaShop;

    public static RelicGachaShopCollection? RelicGachaShop
    {
        get { if (_relicGachaShop == null) LoadRelicGachaShop(); return _relicGachaShop; }
        set => _relicGachaShop = value;
    }

    public static void LoadRelicGachaShop() => _relicGachaShop = ResourcesManager.Load<RelicGachaShopCollection>(ResourcesManager.RelicDataPath, "RelicGachaShop");

    private static RelicGachaLevelCollection? _relicGachaLevel;

    public static RelicGachaLevelCollection? RelicGachaLevel
    {
        get { if (_relicGachaLevel == null) LoadRelicGachaLevel(); return _relicGachaLevel; }
        set => _relicGachaLevel = value;
    }

    public static void LoadRelicGachaLevel() => _relicGachaLevel = ResourcesManager.Load<RelicGachaLevelCollection>(ResourcesManager.RelicDataPath, "RelicGachaLevel");

    private static SkillUpgradeCollection? _skillUpgrade;

    public static SkillUpgradeCollection? SkillUpgrade
    {
        get { if (_skillUpgrade == null) LoadSkillUpgrade(); return _skillUpgrade; }
        set => _skillUpgrade = value;
    }

    /// <summary>
    /// The folder and the asset have the same name, so the full path in Slots ends in
    /// SkillUpgrade/SkillUpgrade. The repetition is intended by the layout: the first part is the
    /// folder.
    /// </summary>
    public static void LoadSkillUpgrade() => _skillUpgrade = ResourcesManager.Load<SkillUpgradeCollection>(ResourcesManager.SkillUpgradePath, "SkillUpgrade");

    private static SkillRarityCollection? _skillRarity;

    public static SkillRarityCollection? SkillRarity
    {
        get { if (_skillRarity == null) LoadSkillRarity(); return _skillRarity; }
        set => _skillRarity = value;
    }

    public static void LoadSkillRarity() => _skillRarity = ResourcesManager.Load<SkillRarityCollection>(ResourcesManager.SkillUpgradePath, "SkillRarity");

    /// <summary>
    /// The skill tables mirror the relic ones (upgrade, rarity, gacha rate, shop and level) but use
    /// types of their own. Storing a relic table in a skill slot would not compile.
    /// </summary>
    private static SkillGachaRateCollection? _skillGachaRate;

    public static SkillGachaRateCollection? SkillGachaRate
    {
        get { if (_skillGachaRate == null) LoadSkillGachaRate(); return _skillGachaRate; }
        set => _skillGachaRate = value;
    }

    public static void LoadSkillGachaRate() => _skillGachaRate = ResourcesManager.Load<SkillGachaRateCollection>(ResourcesManager.SkillUpgradePath, "SkillGachaRate");

    private static SkillGachaShopCollection? _skillGachaShop;

    public static SkillGachaShopCollection? SkillGachaShop
    {
        get { if (_skillGachaShop == null) LoadSkillGachaShop(); return _skillGachaShop; }
        set => _skillGachaShop = value;
    }

    public static void LoadSkillGachaShop() => _skillGachaShop = ResourcesManager.Load<SkillGachaShopCollection>(ResourcesManager.SkillUpgradePath, "SkillGachaShop");

    private static SkillGachaLevelCollection? _skillGachaLevel;

    public static SkillGachaLevelCollection? SkillGachaLevel
    {
        get { if (_skillGachaLevel == null) LoadSkillGachaLevel(); return _skillGachaLevel; }
        set => _skillGachaLevel = value;
    }

    public static void LoadSkillGachaLevel() => _skillGachaLevel = ResourcesManager.Load<SkillGachaLevelCollection>(ResourcesManager.SkillUpgradePath, "SkillGachaLevel");

    private static SkillItemMappingCollection? _skillItemMapping;

    public static SkillItemMappingCollection? SkillItemMapping
    {
        get { if (_skillItemMapping == null) LoadSkillItemMapping(); return _skillItemMapping; }
        set => _skillItemMapping = value;
    }

    /// <summary>
    /// Has no counterpart among the relic tables. It lies in the skill folder and is loaded like
    /// the rest, so the mapping can be replaced without touching the skills.
    /// </summary>
    public static void LoadSkillItemMapping() => _skillItemMapping = ResourcesManager.Load<SkillItemMappingCollection>(ResourcesManager.SkillUpgradePath, "SkillItemMapping");

    private static PetDataCollection? _petData;

    public static PetDataCollection? PetData
    {
        get { if (_petData == null) LoadPetData(); return _petData; }
        set => _petData = value;
    }

    /// <summary>
    /// The folder constant is PetPath, and Slots lists the folder as Pets. This table and PetSkill
    /// are the two that come from there.
    /// </summary>
    public static void LoadPetData() => _petData = ResourcesManager.Load<PetDataCollection>(ResourcesManager.PetPath, "PetData");

    private static PetSkillCollection? _petSkill;

    public static PetSkillCollection? PetSkill
    {
        get { if (_petSkill == null) LoadPetSkill(); return _petSkill; }
        set => _petSkill = value;
    }

    /// <summary>
    /// A new table needs six things: a slot, a property, a loader, and an entry each in
    /// s_tableLoaders, Slots and ClearAll. Left out of s_tableLoaders it loads at its first read
    /// instead of at start-up; left out of Slots it does not show up there; left out of ClearAll it
    /// survives a reset.
    /// </summary>
    public static void LoadPetSkill() => _petSkill = ResourcesManager.Load<PetSkillCollection>(ResourcesManager.PetPath, "PetSkill");

    /// <summary>The loader of every table, in the fixed start-up order.</summary>
    private static readonly Action[] s_tableLoaders =
    [
        LoadEnemiesDefault,
        LoadMapsDefault,
        LoadWeaponsDetails,
        () => LoadWeaponsStats(),
        LoadPassiveDetails,
        () => LoadPassiveData(),
        LoadItemsDropDefault,
        LoadHeroesDataDefault,
        LoadBattleLevelDefault,
        LoadLocalizationDefault,
        LoadTierConfigs,
        LoadRickyCards,
        LoadMonies,
        LoadEnemySkills,
        LoadUpgradeData,
        LoadShopData,
        LoadDailyDealDataCollection,
        LoadStatsModifyData,
        LoadSearchingLabData,
        LoadSearchingLabRate,
        LoadSearchingLabBonus,
        () => LoadLabCardData(),
        LoadStatLimit,
        LoadCollectionData,
        LoadDailyQuestData,
        LoadPiggyBankData,
        LoadFirstPurchasePackData,
        LoadStarterPackData,
        LoadStageRewards,
        LoadStageExpConfig,
        LoadAccountLevelDataConfig,
        LoadAllCharacterPack,
        LoadCharacterOfferPack,
        LoadRemoveAdsPack,
        LoadBoxDrop,
        LoadStageCamera,
        LoadDailyAds,
        LoadHeroBonusSkillRateData,
        LoadSkillBonusRate,
        LoadSkillGroup,
        LoadSpecialSkillBonusRate,
        () => LoadStageSkillRate(),
        LoadBoosterData,
        () => LoadBoosterItems(),
        LoadItemData,
        LoadGrowthFundData,
        LoadLimitedOfferData,
        LoadChapterPack,
        LoadPackageConfig,
        LoadStageMusic,
        LoadStageInfo,
        LoadStageBox,
        LoadStageSpawn,
        LoadStageSpawnTower,
        LoadStageSpawnRuin,
        LoadTowerData,
        LoadStatsPower,
        LoadItemUse,
        LoadRelicUpgrade,
        LoadRelicRarity,
        LoadRelicGachaRate,
        LoadRelicGachaShop,
        LoadRelicGachaLevel,
        LoadSkillUpgrade,
        LoadSkillRarity,
        LoadSkillGachaRate,
        LoadSkillGachaShop,
        LoadSkillGachaLevel,
        LoadSkillItemMapping,
        LoadPetData,
        LoadPetSkill,
    ];

    /// <summary>Loads every table, in the fixed start-up order.</summary>
    private static void LoadEveryTable()
    {
        // Runs on the calling thread, one loader after another, and is reached when no background
        // load was started or when that load failed. In the second case it also assigns again the
        // slots the workers had filled. An exception ends the loop: the tables after it keep their
        // state and can still be loaded by their getters. The settings row, which the workers' run
        // appends to the list, is not read here.
        foreach (var load in s_tableLoaders) load();
    }

    /// <summary>Every slot with the path it loads from, as it stands now (no load is triggered).</summary>
    internal static IEnumerable<TableSlot> Slots()
    {
        // The body runs only as the caller steps through the result, so each slot is read at that
        // moment: a table loaded after the call but before its turn is reported as loaded. The
        // odd-looking conditional goes through == as the getter does. Should the type define that
        // operator so that an existing object equals null, the entry still carries a true null,
        // and a later "is null" test agrees with the getter.
        yield return new TableSlot(1, "EnemiesData", "DefaultData/Collection/EnemiesData", false, _enemiesData == null ? null : _enemiesData);
        yield return new TableSlot(2, "Maps", "DefaultData/Collection/Maps", false, _maps == null ? null : _maps);
        yield return new TableSlot(3, "WeaponDetails", "DefaultData/Collection/WeaponDetails", false, _weaponDetails == null ? null : _weaponDetails);
        // The path of a folder table ends in a slash and the flag is true, as also for entries 6,
        // 22, 42 and 44. An empty list is reported as null, since the getter treats it as not
        // loaded: 0 rows give null, 1 row gives the list.
        yield return new TableSlot(4, "WeaponStats", "DefaultData/Collection/WeaponsStats/", true, _weaponStats is { Count: > 0 } ? _weaponStats : null);
        yield return new TableSlot(5, "PassiveDetails", "DefaultData/Collection/PassiveDetails", false, _passiveDetails == null ? null : _passiveDetails);
        yield return new TableSlot(6, "PassiveData", "DefaultData/Collection/Passives/", true, _passiveData is { Count: > 0 } ? _passiveData : null);
        yield return new TableSlot(7, "ItemsDrop", "DefaultData/Collection/ItemsDrop", false, _itemsDrop == null ? null : _itemsDrop);
        yield return new TableSlot(8, "HeroesData", "DefaultData/Collection/HeroesData", false, _heroData == null ? null : _heroData);
        yield return new TableSlot(9, "BattleLevel", "DefaultData/Collection/BattleLevel", false, _battleLevel == null ? null : _battleLevel);
        // The one path without the Collection part, matching the different folder constant in its
        // loader. The name given is that of the property, Localization, while the path ends in the
        // asset name Localizations.
        yield return new TableSlot(10, "Localization", "DefaultData/Localizations", false, _localization == null ? null : _localization);
        yield return new TableSlot(11, "TierConfigs", "DefaultData/Collection/TierConfigs", false, _tierConfigs == null ? null : _tierConfigs);
        yield return new TableSlot(12, "RiskyCards", "DefaultData/Collection/RiskyCards", false, _riskyCards == null ? null : _riskyCards);
        yield return new TableSlot(13, "MoneyTypes", "DefaultData/Collection/MoneyTypes", false, _moneyTypes == null ? null : _moneyTypes);
        yield return new TableSlot(14, "EnemySkills", "DefaultData/Collection/EnemySkills", false, _enemySkills == null ? null : _enemySkills);
        yield return new TableSlot(15, "UpgradeData", "DefaultData/Collection/UpgradeData", false, _upgradeData == null ? null : _upgradeData);
        // The paths are written out here and not built from the constants the loaders use. A
        // change of folder in a loader does not reach this text, so both have to be kept in step
        // by hand.
        yield return new TableSlot(16, "ShopData", "DefaultData/Collection/Packages/ShopData", false, _shopData == null ? null : _shopData);
        yield return new TableSlot(17, "DailyDeal", "DefaultData/Collection/Packages/DailyDeal", false, _dailyDeal == null ? null : _dailyDeal);
        yield return new TableSlot(18, "StatsModify", "DefaultData/Collection/StatsModify", false, _statsModify == null ? null : _statsModify);
        yield return new TableSlot(19, "SearchingLab", "DefaultData/Collection/SearchingLab", false, _searchingLab == null ? null : _searchingLab);
        yield return new TableSlot(20, "SearchingLabRate", "DefaultData/Collection/SearchingLabRate", false, _searchingLabRate == null ? null : _searchingLabRate);
        yield return new TableSlot(21, "SearchingLabBonus", "DefaultData/Collection/SearchingLabBonus", false, _searchingLabBonus == null ? null : _searchingLabBonus);
        // Reads the field and not the property. The property would start a folder load for an
        // empty table, and merely listing the state would change it.
        yield return new TableSlot(22, "LabCardData", "DefaultData/Collection/LabCards/", true, _labCardData is { Count: > 0 } ? _labCardData : null);
        yield return new TableSlot(23, "StatLimit", "DefaultData/Collection/StatLimit", false, _statLimit == null ? null : _statLimit);
        yield return new TableSlot(24, "CollectionData", "DefaultData/Collection/CollectionData", false, _collectionData == null ? null : _collectionData);
        yield return new TableSlot(25, "DailyQuestData", "DefaultData/Collection/DailyQuestData", false, _dailyQuest == null ? null : _dailyQuest);
        yield return new TableSlot(26, "PiggyBankData", "DefaultData/Collection/Packages/PiggyBankData", false, _piggyBankData == null ? null : _piggyBankData);
        yield return new TableSlot(27, "FirstPurchaseData", "DefaultData/Collection/Packages/FirstPurchaseData", false, _firstPurchaseData == null ? null : _firstPurchaseData);
        yield return new TableSlot(28, "StarterPackData", "DefaultData/Collection/Packages/StarterPackData", false, _starterPackData == null ? null : _starterPackData);
        yield return new TableSlot(29, "StageRewards", "DefaultData/Collection/StageRewards", false, _stageRewards == null ? null : _stageRewards);
        // The number is the table's place in s_tableLoaders, counted from 1: LoadStageExpConfig is
        // the thirtieth entry there. Inserting a loader in the middle means renumbering the
        // entries after it.
        yield return new TableSlot(30, "StageRewardTimeCollection", "DefaultData/Collection/StageRewardTimeCollection", false, _stageRewardTimeCollection == null ? null : _stageRewardTimeCollection);
        yield return new TableSlot(31, "AccountLevel", "DefaultData/Collection/AccountLevel", false, _accountLevel == null ? null : _accountLevel);
        yield return new TableSlot(32, "AllCharacterPack", "DefaultData/Collection/Packages/AllCharacterPack", false, _allCharacterPack == null ? null : _allCharacterPack);
        yield return new TableSlot(33, "CharacterOfferPack", "DefaultData/Collection/Packages/CharacterOfferPack", false, _characterOfferPack == null ? null : _characterOfferPack);
        yield return new TableSlot(34, "RemoveAdsPack", "DefaultData/Collection/Packages/RemoveAdsPack", false, _removeAdsPack == null ? null : _removeAdsPack);
        yield return new TableSlot(35, "BoxDrop", "DefaultData/Collection/BoxDrop", false, _boxDrop == null ? null : _boxDrop);
        yield return new TableSlot(36, "StageCamera", "DefaultData/Collection/StageCamera", false, _stageCamera == null ? null : _stageCamera);
        yield return new TableSlot(37, "DailyAds", "DefaultData/Collection/DailyAds", false, _dailyAds == null ? null : _dailyAds);
        yield return new TableSlot(38, "HeroBonusSkillRate", "DefaultData/Collection/StageConfigs/HeroBonusSkillRate", false, _heroBonusSkillRate == null ? null : _heroBonusSkillRate);
        yield return new TableSlot(39, "SkillBonusRate", "DefaultData/Collection/StageConfigs/SkillBonusRate", false, _skillBonusRate == null ? null : _skillBonusRate);
        yield return new TableSlot(40, "SkillGroup", "DefaultData/Collection/StageConfigs/SkillGroup", false, _skillGroup == null ? null : _skillGroup);
        // Name and path follow the property and the asset, while the value comes from the field
        // with the longer name _specialSkillBonusRate.
        yield return new TableSlot(41, "SpecialSkillRate", "DefaultData/Collection/StageConfigs/SpecialSkillRate", false, _specialSkillBonusRate == null ? null : _specialSkillBonusRate);
        yield return new TableSlot(42, "StageSkillRate", "DefaultData/Collection/StageConfigs/StageSkillRate/", true, _stageSkillRate is { Count: > 0 } ? _stageSkillRate : null);
        yield return new TableSlot(43, "BoosterConfig", "DefaultData/Collection/BoosterConfig", false, _boosterConfig == null ? null : _boosterConfig);
        yield return new TableSlot(44, "BoosterItems", "DefaultData/Collection/BoosterItems/", true, _boosterItems is { Count: > 0 } ? _boosterItems : null);
        yield return new TableSlot(45, "ItemData", "DefaultData/Collection/ItemData", false, _itemData == null ? null : _itemData);
        yield return new TableSlot(46, "GrowthFund", "DefaultData/Collection/Packages/GrowthFund", false, _growthFund == null ? null : _growthFund);
        yield return new TableSlot(47, "LimitedOffer", "DefaultData/Collection/Packages/LimitedOffer", false, _limitedOffer == null ? null : _limitedOffer);
        yield return new TableSlot(48, "ChapterPack", "DefaultData/Collection/Packages/ChapterPack", false, _chapterPack == null ? null : _chapterPack);
        yield return new TableSlot(49, "PackageConfig", "DefaultData/Collection/Packages/PackageConfig", false, _packageConfig == null ? null : _packageConfig);
        yield return new TableSlot(50, "StageMusic", "DefaultData/Collection/StageMusic", false, _stageMusic == null ? null : _stageMusic);
        yield return new TableSlot(51, "StageInfo", "DefaultData/Collection/StageConfigs/StageInfo", false, _stageInfo == null ? null : _stageInfo);
        yield return new TableSlot(52, "StageBox", "DefaultData/Collection/StageConfigs/StageBox", false, _stageBox == null ? null : _stageBox);
        yield return new TableSlot(53, "StageSpawn", "DefaultData/Collection/StageConfigs/StageSpawn", false, _stageSpawn == null ? null : _stageSpawn);
        yield return new TableSlot(54, "StageSpawnTower", "DefaultData/Collection/StageConfigs/StageSpawnTower", false, _stageSpawnTower == null ? null : _stageSpawnTower);
        yield return new TableSlot(55, "StageSpawnRuin", "DefaultData/Collection/StageConfigs/StageSpawnRuin", false, _stageSpawnRuin == null ? null : _stageSpawnRuin);
        yield return new TableSlot(56, "TowerData", "DefaultData/Collection/StageConfigs/TowerData", false, _towerData == null ? null : _towerData);
        yield return new TableSlot(57, "StatsPower", "DefaultData/Collection/StageConfigs/StatsPower", false, _statsPower == null ? null : _statsPower);
        yield return new TableSlot(58, "ItemUse", "DefaultData/Collection/ItemUse", false, _itemUse == null ? null : _itemUse);
        yield return new TableSlot(59, "RelicUpgrade", "DefaultData/Collection/Relic/RelicUpgrade", false, _relicUpgrade == null ? null : _relicUpgrade);
        yield return new TableSlot(60, "RelicRarity", "DefaultData/Collection/Relic/RelicRarity", false, _relicRarity == null ? null : _relicRarity);
        yield return new TableSlot(61, "RelicGachaRate", "DefaultData/Collection/Relic/RelicGachaRate", false, _relicGachaRate == null ? null : _relicGachaRate);
        yield return new TableSlot(62, "RelicGachaShop", "DefaultData/Collection/Relic/RelicGachaShop", false, _relicGachaShop == null ? null : _relicGachaShop);
        yield return new TableSlot(63, "RelicGachaLevel", "DefaultData/Collection/Relic/RelicGachaLevel", false, _relicGachaLevel == null ? null : _relicGachaLevel);
        yield return new TableSlot(64, "SkillUpgrade", "DefaultData/Collection/SkillUpgrade/SkillUpgrade", false, _skillUpgrade == null ? null : _skillUpgrade);
        yield return new TableSlot(65, "SkillRarity", "DefaultData/Collection/SkillUpgrade/SkillRarity", false, _skillRarity == null ? null : _skillRarity);
        yield return new TableSlot(66, "SkillGachaRate", "DefaultData/Collection/SkillUpgrade/SkillGachaRate", false, _skillGachaRate == null ? null : _skillGachaRate);
        yield return new TableSlot(67, "SkillGachaShop", "DefaultData/Collection/SkillUpgrade/SkillGachaShop", false, _skillGachaShop == null ? null : _skillGachaShop);
        yield return new TableSlot(68, "SkillGachaLevel", "DefaultData/Collection/SkillUpgrade/SkillGachaLevel", false, _skillGachaLevel == null ? null : _skillGachaLevel);
        yield return new TableSlot(69, "SkillItemMapping", "DefaultData/Collection/SkillUpgrade/SkillItemMapping", false, _skillItemMapping == null ? null : _skillItemMapping);
        yield return new TableSlot(70, "PetData", "DefaultData/Collection/Pets/PetData", false, _petData == null ? null : _petData);
        // The last number, 71, equals the count of loaders in s_tableLoaders. The settings row is
        // not among the entries, as it has no slot in this class.
        yield return new TableSlot(71, "PetSkill", "DefaultData/Collection/Pets/PetSkill", false, _petSkill == null ? null : _petSkill);
    }

    /// <summary>Empties every slot (tests start from a clean process state).</summary>
    internal static void ClearAll()
    {
        // Must come first. It waits for workers that are still loading; if the slots were emptied
        // before that, a late worker could put a table back into a slot already cleared. It also
        // drops the report and the finish time of that load, and a failed load does not stop the
        // reset.
        ForgetBackgroundLoad();
        // Setting the slot to null only lets go of the reference held here. Code that has kept the
        // table goes on using the old object, while the next read of the property loads again.
        _enemiesData = null;
        _maps = null;
        _weaponDetails = null;
        // Folder tables are set to null rather than emptied with Clear, so a list that was handed
        // out earlier keeps its rows.
        _weaponStats = null;
        _passiveDetails = null;
        _passiveData = null;
        _itemsDrop = null;
        _heroData = null;
        _battleLevel = null;
        // Comes before Localizations.ForgetGiven in ConfigWiring.Reset, which calls that method
        // only after the whole of ClearAll has run.
        _localization = null;
        _tierConfigs = null;
        _riskyCards = null;
        _moneyTypes = null;
        _enemySkills = null;
        _upgradeData = null;
        _shopData = null;
        _dailyDeal = null;
        _statsModify = null;
        _searchingLab = null;
        _searchingLabRate = null;
        _searchingLabBonus = null;
        _labCardData = null;
        _statLimit = null;
        _collectionData = null;
        _dailyQuest = null;
        _piggyBankData = null;
        _firstPurchaseData = null;
        _starterPackData = null;
        _stageRewards = null;
        _stageRewardTimeCollection = null;
        _accountLevel = null;
        _allCharacterPack = null;
        _characterOfferPack = null;
        _removeAdsPack = null;
        _boxDrop = null;
        _stageCamera = null;
        _dailyAds = null;
        _heroBonusSkillRate = null;
        _skillBonusRate = null;
        _skillGroup = null;
        _specialSkillBonusRate = null;
        _stageSkillRate = null;
        _boosterConfig = null;
        _boosterItems = null;
        _itemData = null;
        _growthFund = null;
        _limitedOffer = null;
        _chapterPack = null;
        _packageConfig = null;
        _stageMusic = null;
        _stageInfo = null;
        _stageBox = null;
        _stageSpawn = null;
        _stageSpawnTower = null;
        _stageSpawnRuin = null;
        _towerData = null;
        _statsPower = null;
        _itemUse = null;
        _relicUpgrade = null;
        _relicRarity = null;
        _relicGachaRate = null;
        _relicGachaShop = null;
        _relicGachaLevel = null;
        _skillUpgrade = null;
        _skillRarity = null;
        _skillGachaRate = null;
        _skillGachaShop = null;
        _skillGachaLevel = null;
        _skillItemMapping = null;
        _petData = null;
        // The class is now as it was before the first load, and BeginLoadAll can start a new
        // background load because the old task is forgotten. The settings row and the validation
        // state are not touched here; ConfigWiring.Reset clears them after this method.
        _petSkill = null;
    }
}
