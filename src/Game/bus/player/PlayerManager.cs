/*
 * Applies rewards, item spending, wipes and backups to the static PlayerData records and keeps no
 * changing state of its own. A grant enters AddResources: the list form passes its non-zero
 * entries to the single form, which lets ExtractItem open a gacha or pack and send the contents
 * back through the list form, and otherwise changes the record for that resource type and reports
 * the gain to tracking. GetAllData and LoadPlayDataFromDict are the two directions of the backup:
 * text out of the records, text into the preferences. UnlockFeature, SetHighestCampaign and
 * CheckOnNewDay change memory only, so their callers must save.
 */
using System.Globalization;
using Engine;
using Game.Bus.Config;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Bus.Shop;
using Game.Core;
using Game.Dto;
using Newtonsoft.Json;

namespace Game.Bus.Player;

/// <summary>
/// Facade over the save records: the one way rewards are granted (each touched record saved at once),
/// gacha and pack opening, item removal, saving all records and the cloud-backup dictionary.
/// </summary>
public static class PlayerManager
{
    /// <summary>
    /// Items that act when granted instead of being stocked. An id added here also needs a branch
    /// in ActivePackageResource: AddResources leaves the item case before the inventory count is
    /// touched, so without that branch the grant would do nothing.
    /// </summary>
    private static readonly Dictionary<EnumBase.Features, int> _listPackageItems = new()
    {
        [EnumBase.Features.GrowthFund] = 20003,
        [EnumBase.Features.SkipAdsPack] = 20004,
        [EnumBase.Features.FirstPurchase] = 20005,
        [EnumBase.Features.HeroPack] = 20006,
    };

    // ---- saving and the cloud dictionary ----

    // One write for all records: they reach the disk together, and a save point costs one flush, not one per record.
    public static void SaveAllData()
    {
        using var batch = Prefs.Store.Batch();
        foreach (var record in SavedRecords(withQuests: true)) record.SaveData();
    }

    /// <summary>
    /// Writes the same records as SaveAllData but does not refresh quest progress first, so the
    /// collections record goes out as it stands.
    /// </summary>
    public static void SaveAllDataDefault()
    {
        using var batch = Prefs.Store.Batch();
        foreach (var record in SavedRecords(withQuests: false)) record.SaveData();
    }

    /// <summary>
    /// Lazy: each record is fetched when the saving loop asks for it. A new record has to be added
    /// here to be saved and in GetAllData to be backed up; PlayerSaveLoadData is listed only there.
    /// </summary>
    private static IEnumerable<ISavablePlayerData> SavedRecords(bool withQuests)
    {
        yield return PlayerData.BattleData;
        yield return PlayerData.MoneyData;
        yield return PlayerData.InventoryData;
        yield return PlayerData.UpgradeData;
        yield return PlayerData.LabData;
        yield return PlayerData.AccountData;
        yield return PlayerData.ShopData;
        if (withQuests)
        {
            // Runs in the middle of the saving loop, after ShopData has been saved and just before
            // the collections record is handed out, so that record is written with current
            // progress.
            CollectionsManager.UpdatePlayerProgress();
            CollectionsManager.ValidProgressData();
        }
        yield return PlayerData.CollectionsData;
        yield return PlayerData.PiggyBankData;
        yield return PlayerData.StarterPackData;
        yield return PlayerData.FirstPurchasePackData;
        yield return PlayerData.CharacterOfferData;
        yield return PlayerData.DailyAdsData;
        yield return PlayerData.RouletteData;
        yield return PlayerData.GrowthFundData;
        yield return PlayerData.RelicData;
        yield return PlayerData.SkillUpgradeData;
    }

    /// <summary>
    /// The values are already JSON texts, so this serializes them a second time as strings; a
    /// reader has to parse the dictionary first and then each value.
    /// </summary>
    public static string GetAllDataJson() => JsonConvert.SerializeObject(GetAllData(), GameSystems.JsonConvertSettings);

    /// <summary>The records of the cloud backup, each as its JSON text.</summary>
    public static Dictionary<EnumBase.PlayerDataTypes, string> GetAllData()
    {
        var dict = new Dictionary<EnumBase.PlayerDataTypes, string>
        {
            [EnumBase.PlayerDataTypes.BattleData] = PlayerData.BattleData.GetJsonData(),
            [EnumBase.PlayerDataTypes.MoneyData] = PlayerData.MoneyData.GetJsonData(),
            [EnumBase.PlayerDataTypes.InventoryData] = PlayerData.InventoryData.GetJsonData(),
            [EnumBase.PlayerDataTypes.UpgradeData] = PlayerData.UpgradeData.GetJsonData(),
            [EnumBase.PlayerDataTypes.LabData] = PlayerData.LabData.GetJsonData(),
            [EnumBase.PlayerDataTypes.AccountData] = PlayerData.AccountData.GetJsonData(),
            [EnumBase.PlayerDataTypes.ShopData] = PlayerData.ShopData.GetJsonData(),
        };
        // Has to come before the collections record is turned into text, or the backup would hold
        // older quest progress than the game does.
        CollectionsManager.UpdatePlayerProgress();
        CollectionsManager.ValidProgressData();
        dict[EnumBase.PlayerDataTypes.CollectionsData] = PlayerData.CollectionsData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.PiggyBankData] = PlayerData.PiggyBankData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.StarterPackData] = PlayerData.StarterPackData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.FirstPurchasePackData] = PlayerData.FirstPurchasePackData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.CharacterOfferData] = PlayerData.CharacterOfferData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.DailyAdsData] = PlayerData.DailyAdsData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.RouletteData] = PlayerData.RouletteData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.SaveLoadData] = PlayerData.PlayerSaveLoadData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.GrowthFundData] = PlayerData.GrowthFundData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.RelicData] = PlayerData.RelicData.GetJsonData();
        dict[EnumBase.PlayerDataTypes.SkillUpgradeData] = PlayerData.SkillUpgradeData.GetJsonData();
        return dict;
    }

    /// <summary>
    /// The enum member's name is the preference key. A record missing from the dictionary keeps the
    /// text already stored, so a partial backup replaces only what it contains.
    /// </summary>
    public static void LoadPlayDataFromDict(Dictionary<EnumBase.PlayerDataTypes, string> data)
    {
        foreach (var (kind, text) in data)
            if (kind != EnumBase.PlayerDataTypes.None) Prefs.SetString(kind.ToString(), text);
        // The loaded records replace the ones held in memory, and the quests take the loaded progress in place of theirs.
        PlayerData.ClearCache();
        CollectionsManager.MergeFromPlayerData();
    }

    public static void ClearForOverrideData() => PlayerData.ClearCache();

    /// <summary>Wipes the profile; nothing is saved here.</summary>
    public static void ClearData()
    {
        // The stored texts go before the cached records, so a record read again after the clear
        // cannot come back from the old profile.
        Prefs.DeleteAll();
        Prefs.Save();
        ClearForOverrideData();
        // MoneyManager.GetMoney throws for a type without an entry, so the emptied profile gets a
        // 0 balance for every configured type before anything reads it. A missing table adds none.
        MoneyManager.ValidData(DataManager.MoneyTypes?.dataGroups);
        GameSystems.IsInitFirstData = false;
        CollectionsManager.ResetData();
        PiggyBankManager.FeatureActive = false;
        PiggyBankManager.InitPiggyBank();
        EmailManager.ResetStatics();
    }

    public static void LoadData() { }

    // ---- granting ----

    public static void AddHero(int heroId) =>
        AddResources(new HeroResources { Id = heroId, HeroId = heroId.ToString(CultureInfo.InvariantCulture), Quantity = 1 }, "", "", false, false);

    public static void AddPet(int petId) => AddResources(new PetResources { Id = petId, Quantity = 1 }, "", "", false, false);

    /// <summary>
    /// With isCheckExtract the boxes are opened before the loop, so the popup lists their contents.
    /// Without it they are still opened, one by one in the single form, but the popup shows the
    /// boxes. Entries of quantity 0 are not granted, yet they stay in the list given to the popup.
    /// </summary>
    public static void AddResources(List<ResourceBase>? resources, string featureSource, string sourceId, bool isCheckExtract, bool showRewardPopup)
    {
        if (resources is null || resources.Count == 0) return;
        if (isCheckExtract) resources = ExtractItem(resources);
        foreach (var r in resources)
            if (r.Quantity != 0) AddResources(r, featureSource, sourceId, false, false);
        if (showRewardPopup) GameSystems.ShowRewardPopup(resources, false, EnumBase.RewardPopupTypes.Normal);
    }

    public static void AddResources(ResourceBase resource, string featureSource, string sourceId, bool isCheckExtract, bool showRewardPopup)
    {
        // An opened box is neither stocked nor tracked itself; its contents come back through the
        // list form, each with its own save and tracking. Boxes inside boxes are opened the same
        // way, so a pack must not contain itself, or this would recurse without end.
        if (ExtractItem(resource, "", "", showRewardPopup)) return;
        // Only the money case replaces these; for every other type tracking receives 0 remaining
        // and 1 earned in total.
        long remaining = 0, totalEarned = 1;
        switch (resource.ResourceType)
        {
            case EnumBase.ResourceTypes.Money:
                var type = (EnumBase.MoneyTypes)resource.Id;
                // AddMoney clamps the balance, emits its own event and saves, so the two figures
                // for tracking are read back afterwards rather than computed from the quantity.
                MoneyManager.AddMoney(type, resource.Quantity, false);
                remaining = MoneyManager.GetMoney(type);
                totalEarned = PlayerData.MoneyData.TotalEarned[type];
                EventBus.Emit("SystemChangeMoneyResource");
                EventBus.Emit("UpgradeStateChange");
                break;
            case EnumBase.ResourceTypes.Items:
                // A fund premium item for a player who has premium already stays an item: it is not used up for nothing.
                if (_listPackageItems.ContainsValue(resource.Id)
                    && !(resource.Id == _listPackageItems[EnumBase.Features.GrowthFund] && GrowthFundManager.IsPurchased()))
                {
                    // Activated once whatever the quantity, and the inventory count stays
                    // unchanged.
                    ActivePackageResource(resource.Id);
                    break;
                }
                var items = PlayerData.InventoryData.Items;
                items[resource.Id] = items.GetValueOrDefault(resource.Id) + resource.Quantity;
                PlayerData.InventoryData.SaveData();
                break;
            case EnumBase.ResourceTypes.Hero:
                GrantHero(resource.Id);
                break;
            case EnumBase.ResourceTypes.Skill:
                // Ownership is yes or no: the quantity is not used, and a skill already owned or
                // without an id changes and saves nothing, though the grant is still tracked
                // below.
                if (resource is SkillResources { SkillId: { } skillId } && !PlayerData.InventoryData.SkillIdOwned.Contains(skillId))
                {
                    PlayerData.InventoryData.SkillIdOwned.Add(skillId);
                    PlayerData.InventoryData.SaveData();
                }
                break;
            case EnumBase.ResourceTypes.Feature:
                if (resource is FeatureResources f)
                {
                    UnlockFeature(f.Feature);
                    // UnlockFeature only changes the list in memory, so the save belongs here.
                    PlayerData.AccountData.SaveData();
                }
                break;
            case EnumBase.ResourceTypes.Pet:
                if (!PlayerData.InventoryData.PetIdOwned.Contains(resource.Id)) PlayerData.InventoryData.PetIdOwned.Add(resource.Id);
                PlayerData.InventoryData.SaveData();
                break;
        }
        TrackingUtils.FirebaseEarnResource(resource.ResourceType.ToString(), ResourceUtil.GetResourceName(resource), resource.Id,
            featureSource, sourceId, resource.Quantity, remaining, totalEarned);
        if (showRewardPopup) GameSystems.ShowRewardPopup(resource);
    }

    /// <summary>
    /// The start-up repair's grant: owned in memory, written by the next save, so a start writes no record on its own
    /// and a first start cut short leaves no half-made profile.
    /// </summary>
    public static void AddHeroUnsaved(int heroId) => GrantHero(heroId, save: false);

    /// <summary>
    /// Repeating a grant is harmless to progress: the weapon step runs only for a hero not yet
    /// owned, and it sets level 1 only where the level is 0 or missing, so a weapon already at
    /// level 5 stays at 5. With save false both records are changed in memory only.
    /// </summary>
    private static void GrantHero(int heroId, bool save = true)
    {
        var inventory = PlayerData.InventoryData;
        if (!inventory.HeroIdOwned.Contains(heroId))
        {
            inventory.HeroIdOwned.Add(heroId);
            EventBus.Emit("HomeSceneCheckCharacterOfferState");
            // The hero table is keyed by text, hence the conversion. A missing table or row gives
            // an empty default row, which ends in the warning below; the hero is owned all the
            // same.
            var row = DataManager.HeroesData?.GetById(heroId.ToString(CultureInfo.InvariantCulture)) ?? default;
            if (row.defaultWeapons is { Length: > 0 } weapons && !string.IsNullOrEmpty(weapons[0]))
            {
                var upgrades = PlayerData.SkillUpgradeData.SkillUpgrades;
                if (upgrades.GetValueOrDefault(weapons[0]) <= 0)
                {
                    upgrades[weapons[0]] = 1;
                    if (save) PlayerData.SkillUpgradeData.SaveData();
                }
            }
            else Log.Warning($"Hero {heroId} has no default weapon in the hero table; no weapon level is set");
        }
        // Outside the ownership test, so granting an owned hero again still updates its quest.
        Collection_HaveHero(heroId);
        if (save) inventory.SaveData();
    }

    /// <summary>Opens gacha and pack items of the list into their contents (a new list); the list itself when there are none.</summary>
    public static List<ResourceBase> ExtractItem(List<ResourceBase> resources)
    {
        if (!resources.Any(IsOpenable)) return resources;
        // Copies are needed because merging adds to the quantity of entries in place; without
        // them, opening a box would change the caller's own resources.
        var list = resources.Select(r => r.Clone()).ToList();
        // The snapshot lets the loop add to and remove from the list while it runs. A box that
        // comes out of another and merges into none still waiting stays closed in the result; the
        // single-resource grant opens it later.
        foreach (var item in list.Where(IsOpenable).Cast<ItemResource>().ToList())
        {
            Open(item, list);
            list.Remove(item);
        }
        return list;
    }

    /// <summary>Opens one gacha or pack item and grants its contents; false for anything else.</summary>
    public static bool ExtractItem(ResourceBase resource, string featureSource, string sourceId, bool showRewardPopup)
    {
        if (!IsOpenable(resource)) return false;
        var contents = new List<ResourceBase>();
        Open((ItemResource)resource, contents);
        AddResources(contents, featureSource, sourceId, false, showRewardPopup);
        // True even if the box held nothing, so AddResources does not go on to stock it.
        return true;
    }

    /// <summary>
    /// Relies on the type carried by the resource, not on a table lookup, so code creating an
    /// ItemResource has to set ItemType for the box to open; GameSystems.Build does.
    /// </summary>
    private static bool IsOpenable(ResourceBase r) => r is ItemResource { ItemType: EnumBase.ItemTypes.Gacha or EnumBase.ItemTypes.Pack };

    private static void Open(ItemResource item, List<ResourceBase> into)
    {
        var use = DataManager.ItemUse?.GetById(item.Id) ?? default;
        var rows = use.rewards ?? [];
        // A failed lookup yields a default row, whose id does not match the item's; the length
        // test also covers a row that exists but has no rewards.
        if (use.itemId != item.Id || rows.Length == 0)
        {
            Log.Error($"Item {item.Id} ({item.ItemType}) has no item-use row with contents; it opens into nothing");
            return;
        }
        // One pass per box held. With a quantity of 2 and an exchangeQuantity of 3, a gacha makes
        // 6 draws, while a pack gives all its rows twice. A quantity of 0 gives nothing.
        for (long i = 0; i < item.Quantity; i++)
        {
            if (item.ItemType == EnumBase.ItemTypes.Gacha)
            {
                var rates = rows.Select(r => r.rate).ToList();
                for (int k = 0; k < use.exchangeQuantity; k++)
                {
                    // The rates were taken in row order, so an index into them is also the index
                    // of the row. Rows are not used up: one drawn twice merges into a single entry
                    // with the summed quantity.
                    var row = rows[rates.GetIndexInRate()];
                    if (GameSystems.GenerateReward(row.resourceType, row.resourceId, row.resourceQuantity) is { } r) GameSystems.MergeInto(into, r);
                }
            }
            else
            {
                // Built anew for each pack because MergeInto keeps the first object and adds to
                // it. Reusing one set would add an entry to itself: a quantity of 10 over three
                // packs would become 10, 20, 40 instead of 30.
                var built = GameSystems.GenerateRewards(rows.Select(r => r.resourceType).ToList(), rows.Select(r => r.resourceId).ToList(),
                    rows.Select(r => r.resourceQuantity).ToList());
                foreach (var r in built) GameSystems.MergeInto(into, r);
            }
        }
    }

    private static void ActivePackageResource(int itemId)
    {
        if (itemId == _listPackageItems[EnumBase.Features.GrowthFund]) _ = GrowthFundManager.PurchasePremium(null, true);
        else if (itemId == _listPackageItems[EnumBase.Features.SkipAdsPack]) RemoveAdsPackageManager.PurchasePack(null, true);
        else if (itemId == _listPackageItems[EnumBase.Features.FirstPurchase]) FirstPurchaseManager.SetCanClaimState();
        else if (itemId == _listPackageItems[EnumBase.Features.HeroPack]) AllCharacterPackageManager.PurchasePack(null, true);
    }

    /// <summary>
    /// Heroes 1 to 10 map onto ten consecutive enum values starting at Collection_43, so hero 3 is
    /// two values further on; the enum order must hold. Other ids have no such quest and are
    /// ignored.
    /// </summary>
    public static void Collection_HaveHero(int heroId)
    {
        if (heroId < 1 || heroId > 10) return;
        var quest = CollectionsManager.GetCollection(EnumBase.CollectionKey.Collection_43 + (heroId - 1), false);
        if (quest is not null) CollectionsManager.UpdateCollectionProgress(ref quest, 1, CollectionsManager.ProgressBonusTypes.SetMax);
    }

    // ---- items and queries ----

    /// <summary>
    /// Takes items. Fails, changing nothing, for another kind or when fewer than <paramref name="quantity"/> are held;
    /// an entry that reaches 0 is removed.
    /// </summary>
    public static bool RemoveResources(int resourceId, EnumBase.ResourceTypes type, long quantity)
    {
        if (type != EnumBase.ResourceTypes.Items) return false;
        var items = PlayerData.InventoryData.Items;
        long held = items.GetValueOrDefault(resourceId);
        if (held < quantity) return false;
        // Asking for nothing succeeds without a write; further on, an item held at 0 would be
        // removed and the record saved needlessly. The quantity is expected not to be negative.
        if (quantity == 0) return true;
        if (held - quantity <= 0) items.Remove(resourceId); else items[resourceId] = held - quantity;
        PlayerData.InventoryData.SaveData();
        return true;
    }

    /// <summary>
    /// The same test RemoveResources makes, without taking anything. It is false for any kind but
    /// items; balances are checked with MoneyManager.ValidMoney.
    /// </summary>
    public static bool ValidResources(int resourceId, EnumBase.ResourceTypes type, long quantity) =>
        type == EnumBase.ResourceTypes.Items && PlayerData.InventoryData.Items.GetValueOrDefault(resourceId) >= quantity;

    /// <summary>
    /// The selection is stored as text; an empty or non-numeric one reads as 0.
    /// </summary>
    public static int GetHeroIdSelected() =>
        int.TryParse(PlayerData.BattleData.HeroIdSelected, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;

    public static int GetStageIndexSelected() => PlayerData.BattleData.ChapterIndexSelected;

    public static string GetStageIdSelected() => PlayerData.BattleData.ChapterIdSelected;

    public static bool IsUnlockFeature(EnumBase.Features feature) => PlayerData.AccountData.FeatureUnlocked.Contains(feature);

    public static void UnlockFeature(EnumBase.Features feature)
    {
        if (!IsUnlockFeature(feature)) PlayerData.AccountData.FeatureUnlocked.Add(feature);
    }

    /// <summary>
    /// The configured value is a threshold on one battle counter: "5" with BattleWin holds from the
    /// fifth win on. A value that is not a whole number, or another trigger, never holds.
    /// </summary>
    public static bool IsFeatureUnlockValid(EnumBase.TriggerUnlockTypes trigger, string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int target)) return false;
        var b = PlayerData.BattleData;
        return trigger switch
        {
            EnumBase.TriggerUnlockTypes.BattleWin => b.TotalPlayWin >= target,
            EnumBase.TriggerUnlockTypes.BattleLose => b.TotalPlayLose >= target,
            EnumBase.TriggerUnlockTypes.Campaign => b.StageProgress >= target,
            EnumBase.TriggerUnlockTypes.PlayBattle => b.TotalPlayTimes >= target,
            _ => false,
        };
    }

    /// <summary>
    /// The mark only rises: at 7, a call with 5 leaves 7. The user property is sent on every call,
    /// raised or not.
    /// </summary>
    public static void SetHighestCampaign(int stageIndex)
    {
        var b = PlayerData.BattleData;
        b.StageProgress = Math.Max(b.StageProgress, stageIndex);
        TrackingUtils.UpdateUserProperty(TrackingUserProperty.max_stage, b.StageProgress.ToString(CultureInfo.InvariantCulture));
    }

    public static void CheckOnNewDay()
    {
        // Subtracting the seconds counted so far gives the start of the current period: time
        // 1,000,000 with 50,000 counted gives 950,000. A stored mark below that resets the save
        // counters and moves up to it; a clock set back gives a smaller start and resets nothing.
        double beginning = TimeManager.Instance.TimeInSeconds - TimeManager.Instance.CurrentSecond;
        var s = PlayerData.PlayerSaveLoadData;
        if (beginning > s.lastTimeResetNewDay)
        {
            s.requestSaveCountInDay = 0;
            s.fisrtTimeSavedInDay = false;
            s.lastTimeResetNewDay = (long)beginning;
        }
    }
}
