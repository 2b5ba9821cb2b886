using System.Diagnostics.CodeAnalysis;
using Engine;
using Game.Core;

namespace Game.Dto;

/// <summary>
/// A stored record text that could not be read; it was moved to <paramref name="AsideKey"/>. When
/// <paramref name="Recovered"/>, the previous generation's copy of the record is used; else its defaults.
/// </summary>
public readonly record struct UnreadableRecord(EnumBase.PlayerDataTypes Kind, string AsideKey, string Reason, bool Recovered = false);

/// <summary>
/// The registry of save records: one cached instance per record, loaded from the preferences on first
/// read, or made with its defaults when nothing readable is stored. Nothing is saved implicitly.
/// </summary>
public class PlayerData : SingletonNormal<PlayerData>
{
    /// <summary>Emitted with an <see cref="UnreadableRecord"/> when a stored record is set aside.</summary>
    public const string UnreadableRecordEvent = "PlayerDataUnreadableRecord";

    private static PlayerSettingsData? _settingsData;
    private static PlayerBattleData? _battleData;
    private static PlayerMoneyData? _moneyData;
    private static PlayerInventoryData? _inventoryData;
    private static PlayerUpgradeData? _upgradeData;
    private static PlayerLabData? _labData;
    private static PlayerShopData? _shopData;
    private static PlayerAccountData? _accountData;
    private static PlayerCollectionsData? _collectionsData;
    private static PlayerPiggyBankData? _piggyBankData;
    private static StarterPackData? _starterPackData;
    private static FirstPurchasePackData? _firstPurchasePackData;
    private static PlayerDailyAdsData? _dailyAdsData;
    private static PlayerCharacterOfferData? _characterOfferData;
    private static PlayerSaveLoadData? _playerSaveLoadData;
    private static RouletteData? _rouletteData;
    private static PlayerBoosterData? _boosterData;
    private static PlayerGrowthFundData? _growthFundData;
    private static PlayerLimitOfferData? _limitedOfferData;
    private static PlayerRelicData? _relicData;
    private static PlayerSkilllUpgradeData? _skillUpgradeData;

    private static readonly List<UnreadableRecord> s_unreadable = new();

    /// <summary>Records found unreadable in this process, oldest first.</summary>
    public static IReadOnlyList<UnreadableRecord> UnreadableRecords => s_unreadable;

    [AllowNull] public static PlayerSettingsData SettingsData { get => Read(ref _settingsData, EnumBase.PlayerDataTypes.Settings); set => _settingsData = value; }
    [AllowNull] public static PlayerBattleData BattleData { get => Read(ref _battleData, EnumBase.PlayerDataTypes.BattleData); set => _battleData = value; }
    [AllowNull] public static PlayerMoneyData MoneyData { get => Read(ref _moneyData, EnumBase.PlayerDataTypes.MoneyData); set => _moneyData = value; }
    [AllowNull] public static PlayerInventoryData InventoryData { get => Read(ref _inventoryData, EnumBase.PlayerDataTypes.InventoryData); set => _inventoryData = value; }
    [AllowNull] public static PlayerUpgradeData UpgradeData { get => Read(ref _upgradeData, EnumBase.PlayerDataTypes.UpgradeData); set => _upgradeData = value; }
    [AllowNull] public static PlayerLabData LabData { get => Read(ref _labData, EnumBase.PlayerDataTypes.LabData); set => _labData = value; }
    [AllowNull] public static PlayerShopData ShopData { get => Read(ref _shopData, EnumBase.PlayerDataTypes.ShopData); set => _shopData = value; }
    [AllowNull] public static PlayerAccountData AccountData { get => Read(ref _accountData, EnumBase.PlayerDataTypes.AccountData); set => _accountData = value; }
    [AllowNull] public static PlayerCollectionsData CollectionsData { get => Read(ref _collectionsData, EnumBase.PlayerDataTypes.CollectionsData); set => _collectionsData = value; }
    [AllowNull] public static PlayerPiggyBankData PiggyBankData { get => Read(ref _piggyBankData, EnumBase.PlayerDataTypes.PiggyBankData); set => _piggyBankData = value; }
    [AllowNull] public static StarterPackData StarterPackData { get => Read(ref _starterPackData, EnumBase.PlayerDataTypes.StarterPackData); set => _starterPackData = value; }
    [AllowNull] public static FirstPurchasePackData FirstPurchasePackData { get => Read(ref _firstPurchasePackData, EnumBase.PlayerDataTypes.FirstPurchasePackData); set => _firstPurchasePackData = value; }
    [AllowNull] public static PlayerDailyAdsData DailyAdsData { get => Read(ref _dailyAdsData, EnumBase.PlayerDataTypes.DailyAdsData); set => _dailyAdsData = value; }
    [AllowNull] public static PlayerCharacterOfferData CharacterOfferData { get => Read(ref _characterOfferData, EnumBase.PlayerDataTypes.CharacterOfferData); set => _characterOfferData = value; }
    [AllowNull] public static PlayerSaveLoadData PlayerSaveLoadData { get => Read(ref _playerSaveLoadData, EnumBase.PlayerDataTypes.SaveLoadData); set => _playerSaveLoadData = value; }
    [AllowNull] public static RouletteData RouletteData { get => Read(ref _rouletteData, EnumBase.PlayerDataTypes.RouletteData); set => _rouletteData = value; }
    [AllowNull] public static PlayerBoosterData BoosterData { get => Read(ref _boosterData, EnumBase.PlayerDataTypes.BoosterData); set => _boosterData = value; }
    [AllowNull] public static PlayerGrowthFundData GrowthFundData { get => Read(ref _growthFundData, EnumBase.PlayerDataTypes.GrowthFundData); set => _growthFundData = value; }
    [AllowNull] public static PlayerLimitOfferData LimitedOfferData { get => Read(ref _limitedOfferData, EnumBase.PlayerDataTypes.LimitOfferData); set => _limitedOfferData = value; }
    [AllowNull] public static PlayerRelicData RelicData { get => Read(ref _relicData, EnumBase.PlayerDataTypes.RelicData); set => _relicData = value; }
    [AllowNull] public static PlayerSkilllUpgradeData SkillUpgradeData { get => Read(ref _skillUpgradeData, EnumBase.PlayerDataTypes.SkillUpgradeData); set => _skillUpgradeData = value; }

    private static R Read<R>(ref R? field, EnumBase.PlayerDataTypes kind) where R : class, IPlayerData, new()
    {
        if (field is not null) return field;
        R? record = null;
        string key = kind.ToString();
        string text = Prefs.GetString(key);
        bool lost = false;
        try
        {
            record = PlayerDataBase<R>.LoadData(text);
            // The store dropped a damaged value of this key at load and had no copy of it to take back.
            lost = record is null && WasDroppedAtLoad(key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            record = SetAside<R>(kind, key, text, e);
            lost = record is null;
        }
        field = record ?? (lost ? NewPlayerRecord<R>(key) : new R());
        return field;
    }

    private static bool WasDroppedAtLoad(string key)
    {
        var problems = Prefs.Store.LoadProblems;
        for (int i = 0; i < problems.Count; i++)
            if (problems[i].Kind == PreferencesProblemKind.Reset && problems[i].Subject == key) return true;
        return false;
    }

    // A record lost in both copies starts over as a new player's, not at zero (no energy, no hero means no battle),
    // and is saved at once, so the next start does not find the key empty and fall back to zero after all. The
    // first-run grant never runs again for this profile, so these values are all it gets.
    private static R NewPlayerRecord<R>(string key) where R : class, IPlayerData, new()
    {
        var record = new R();
        if (record is not INewPlayerRecord fresh || Game.Bus.Config.GameSettings.Settings is not { } settings) return record;
        fresh.SetNewPlayerValues(settings.dataGroups);
        if (record is ISavablePlayerData savable)
        {
            Prefs.SetString(key, savable.GetJsonData());
            Prefs.Save();
        }
        Log.WarningAlways($"Save record \"{key}\" starts over with a new player's values");
        return record;
    }

    // The unreadable text moves to a key of its own (never over an earlier one), so nothing is lost and
    // the next save of the record cannot overwrite it. The previous generation of the file is asked for
    // a readable copy of the record before the defaults are taken.
    private static R? SetAside<R>(EnumBase.PlayerDataTypes kind, string key, string text, Exception e) where R : class, IPlayerData, new()
    {
        var store = Prefs.Store;
        string aside = store.FreeAsideKey(key);
        store.SetString(aside, text);
        store.DeleteKey(key);
        R? previous = null;
        if (store.GetPreviousString(key) is { Length: > 0 } older && older != text)
        {
            try
            {
                previous = PlayerDataBase<R>.LoadData(older);
                if (previous is not null) store.SetString(key, older);
            }
            catch (Exception olderError) when (olderError is not OutOfMemoryException) { previous = null; }
        }
        store.Save();
        var entry = new UnreadableRecord(kind, aside, e.Message, previous is not null);
        s_unreadable.Add(entry);
        Log.WarningAlways($"Save record \"{key}\" could not be read ({e.GetType().Name}: {e.Message}); its text was kept under \"{aside}\" and "
            + (previous is not null ? "the previous copy is used" : "defaults are used"));
        EventBus.Emit(UnreadableRecordEvent, entry);
        return previous;
    }

    private static Dictionary<EnumBase.PlayerDataTypes, Type>? s_recordTypes;
    private static Newtonsoft.Json.JsonSerializerSettings? s_readSettings;

    /// <summary>The record type kept under <paramref name="kind"/>; none for a kind the registry does not hold.</summary>
    public static Type? RecordType(EnumBase.PlayerDataTypes kind)
    {
        s_recordTypes ??= typeof(PlayerData).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => typeof(IPlayerData).IsAssignableFrom(p.PropertyType) && p.PropertyType.GetConstructor(Type.EmptyTypes) is not null)
            .Select(p => p.PropertyType).Distinct()
            .ToDictionary(t => ((IPlayerData)Activator.CreateInstance(t)!).DataType);
        return s_recordTypes.GetValueOrDefault(kind);
    }

    /// <summary>
    /// Reads a record text the way a load does (type names checked against the save types), without touching the
    /// registry: none for an empty text.
    /// </summary>
    /// <exception cref="Newtonsoft.Json.JsonException">The text is not a readable record of its kind.</exception>
    public static IPlayerData? ParseRecord(EnumBase.PlayerDataTypes kind, string text)
    {
        var type = RecordType(kind) ?? throw new Newtonsoft.Json.JsonException($"no record is kept under {kind}");
        if (string.IsNullOrEmpty(text)) return null;
        s_readSettings ??= PlayerDataJson.CreateSettings();
        return (IPlayerData?)Newtonsoft.Json.JsonConvert.DeserializeObject(text, type, s_readSettings);
    }

    /// <summary>Empties the cache of every record; the next read of each loads it from the preferences.</summary>
    public static void ClearCache()
    {
        foreach (var p in typeof(PlayerData).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite && typeof(IPlayerData).IsAssignableFrom(p.PropertyType)) p.SetValue(null, null);
    }

    /// <summary>Forgets the records reported unreadable (a fresh process or test).</summary>
    public static void ResetUnreadableReports() => s_unreadable.Clear();
}
