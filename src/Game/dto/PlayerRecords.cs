using Game.Core;

namespace Game.Dto;

public class PlayerSettingsData : PlayerDataBase<PlayerBattleData>, INewPlayerRecord
{
    public bool IsNotification = true;
    public bool IsVibrate = true;
    public float MusicVolume = 1f;
    public float SoundVolume = 1f;
    public EnumBase.Languages Language = EnumBase.Languages.English;
    public EnumBase.ScreenTypes ScreenType = EnumBase.ScreenTypes.Vertical;
    public EnumBase.BattleControlTypes BattleControlType = EnumBase.BattleControlTypes.LockPosition;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.Settings;

    public void SetNewPlayerValues(GameSettingModel settings)
    {
        Language = (EnumBase.Languages)settings.defaultLanguage;
        IsNotification = settings.defaultNotification;
        IsVibrate = settings.defaultVibrate;
        MusicVolume = settings.defaultMusic;
        SoundVolume = settings.defaultSound;
    }
}

public class PlayerBattleData : PlayerDataBase<PlayerBattleData>
{
    public string HeroIdSelected = "0";
    public string HeroIdClicked = "0";
    public string ChapterIdSelected = "Stage1";
    public int ChapterIndexSelected = 1;
    public int PetIdSelected;
    public int StageProgress;
    public int TotalPlayTimes;
    public int TotalPlayWin;
    public int TotalPlayLose;
    public int FreeRefreshSkillPerStage;
    public int GemRefreshSkillPerStage;
    public int AdsRefreshSkillPerStage;
    public Dictionary<string, int> StagePlayTime = new();
    public Dictionary<string, int> StagePlayCount = new();
    public List<string> Testing_BattleWeaponList = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.BattleData;

    public void SetBattleHeroId(string heroId) => HeroIdSelected = heroId;
    public void SetBattleHeroIdClicked(string heroId) => HeroIdClicked = heroId;
    public string GetHeroIdSelected() => HeroIdSelected;
}

public class PlayerMoneyData : PlayerDataBase<PlayerMoneyData>, INewPlayerRecord, IRangeCheckedRecord
{
    public Dictionary<EnumBase.MoneyTypes, long> Moneies = new();
    public Dictionary<EnumBase.MoneyTypes, long> TotalEarned = new();
    public Dictionary<EnumBase.MoneyTypes, long> TotalSpend = new();
    public long EnergyLimitBonus;
    public long RestoreEnergyCheckPointTime;

    /// <summary>Highest balance of any currency: far above what play earns, far below where sums could wrap.</summary>
    public const long MaxBalance = 999_999_999_999;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.MoneyData;

    /// <summary>The starting balances: entry k of the settings' list is money type k + 1.</summary>
    public void SetNewPlayerValues(GameSettingModel settings)
    {
        var money = settings.defaultMoney ?? [];
        for (int k = 0; k < money.Length; k++) Moneies[(EnumBase.MoneyTypes)(k + 1)] = Math.Clamp(money[k], 0, MaxBalance);
    }

    /// <summary><paramref name="balance"/> + <paramref name="quantity"/> held to [0, <see cref="MaxBalance"/>]; never wraps.</summary>
    public static long AddClamped(long balance, long quantity)
    {
        balance = Math.Clamp(balance, 0, MaxBalance);
        quantity = Math.Clamp(quantity, -MaxBalance, MaxBalance);
        return Math.Clamp(balance + quantity, 0, MaxBalance);
    }

    /// <summary>A running total plus a change, stopping at the largest value instead of wrapping.</summary>
    public static long AddSaturating(long total, long quantity)
    {
        long sum = unchecked(total + quantity);
        if (quantity > 0 && sum < total) return long.MaxValue;
        if (quantity < 0 && sum > total) return long.MinValue;
        return sum;
    }

    /// <summary>What was outside its range in the text this record was read from (before it was held to it); none when all was in range.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public string? RangeFault { get; private set; }

    // A stored balance outside [0, MaxBalance] (an edited file, an old fault) is held to it at load; a restore
    // refuses such a record instead (RangeFault), since holding a forged −5000 to 0 would wipe the local balance.
    [System.Runtime.Serialization.OnDeserialized]
    internal void ClampOnLoad(System.Runtime.Serialization.StreamingContext _)
    {
        foreach (var (type, balance) in Moneies)
            if (balance is < 0 or > MaxBalance) { RangeFault = $"{type} {balance} is outside 0 to {MaxBalance}"; break; }
        if (RangeFault is null && EnergyLimitBonus is < 0 or > MaxBalance) RangeFault = $"EnergyLimitBonus {EnergyLimitBonus} is outside 0 to {MaxBalance}";
        ClampBalances();
    }

    public void ClampBalances()
    {
        foreach (var type in Moneies.Keys.ToArray()) Moneies[type] = Math.Clamp(Moneies[type], 0, MaxBalance);
        EnergyLimitBonus = Math.Clamp(EnergyLimitBonus, 0, MaxBalance);
    }
}

public class PlayerInventoryData : PlayerDataBase<PlayerInventoryData>, INewPlayerRecord
{
    public List<int> HeroIdOwned = new();
    public List<string> SkillIdOwned = new();
    public Dictionary<int, long> Items = new();
    public List<int> PetIdOwned = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.InventoryData;

    public void SetNewPlayerValues(GameSettingModel settings) => HeroIdOwned = [.. settings.defaultHeroOwned ?? []];
}

public class PlayerUpgradeData : PlayerDataBase<PlayerUpgradeData>
{
    public Dictionary<string, int> Upgrades = new();
    /// <summary>What upgrades charged since the last reset, per money type; whole amounts, kept exact past 2^24.</summary>
    public Dictionary<EnumBase.MoneyTypes, double> MoneyUpgraded = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.UpgradeData;

    public void Upgrade(string upgradeId)
    {
        Upgrades.TryGetValue(upgradeId, out int level);
        Upgrades[upgradeId] = level <= 0 ? 1 : level + 1;
    }
}

public class PlayerLabItemCached
{
    public string? ItemId;
    public bool IsLocked;
}

public class PlayerLabData : PlayerDataBase<PlayerLabData>
{
    public Dictionary<string, int> LabItems = new();
    public List<PlayerLabItemCached> ItemsIdCache = new();
    public long LastTimeSearching;
    public bool IsSearching;
    public int SearchingNumberInDay;
    public int TotalSearchingTimes;
    public int CharmPickedInDay;
    public bool IsReadyOpenCard;
    /// <summary>When the day's counters were last refilled (Unix seconds); the day test reads this, not the last research.</summary>
    public long LastDailyReset;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.LabData;
}

public class PlayerAccountData : PlayerDataBase<PlayerAccountData>
{
    public bool IsAccountBlocked;
    public Dictionary<EnumBase.Features, float>? FeatureProgressing;
    public List<EnumBase.Features> FeatureUnlocked = new();
    public long LastTimeLogin;
    public string AccountName = "null";
    public string AccountId = "test";
    public string Email = "mailTest";
    public int TotalLoginDay;
    public int AccountLevel;
    public long AccountExp;
    public int TotalOnlineTime;
    public bool IsRated;
    public bool IsShowRating = true;
    public float OnlineTimeInDay;
    public DateTime FirstOpened = DateTime.MinValue;
    public int IAACount;
    /// <summary>Store purchases charged, and their revenue; 0 while the desktop build charges nothing.</summary>
    public int IAPCount;
    public float Revanue;
    public double AdsRevenueInDay;
    public bool TrackingLTVInDay_top10;
    public bool TrackingLTVInDay_top20;
    public bool TrackingLTVInDay_top30;
    public bool TrackingLTVInDay_top40;
    public bool TrackingLTVInDay_top50;
    public List<string> GiftCodeClaimed = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.AccountData;
}

public class CollectionPlayerDataModel
{
    public long CurrentProgress;
    public Dictionary<int, bool>? MilestoneClaimed;
}

public class PlayerCollectionsData : PlayerDataBase<PlayerCollectionsData>
{
    public Dictionary<EnumBase.CollectionKey, CollectionPlayerDataModel> Collections = new();
    public long LastTimeCheckDailyQuest;
    public Dictionary<EnumBase.CollectionKey, long> RewardsClaimed = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.CollectionsData;
}

public class PlayerRelicData : PlayerDataBase<PlayerRelicData>
{
    public Dictionary<int, int> RelicUpgrades = new();
    public Dictionary<int, int> BuyedInDay = new();
    public int RelicGachaLevel = 1;
    public int RelicGachaExp;
    public long LastTimeToCheck;
    public List<int> RelicGachaLevelRewardClaimed = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.RelicData;
}

public class PlayerSkilllUpgradeData : PlayerDataBase<PlayerRelicData>
{
    public Dictionary<string, int> SkillUpgrades = new();
    public Dictionary<int, int> BuyedInDay = new();
    public int SkillGachaLevel = 1;
    public int SkillGachaExp;
    public long LastTimeToCheck;
    public List<int> SkillGachaLevelRewardClaimed = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.SkillUpgradeData;
}

public class PlayerBoosterData : PlayerDataBase<PlayerBoosterData>
{
    public Dictionary<string, int> BoosterBuyAdsInDay = new();
    public List<(string boosterId, string stageId, int count)> BoosterBuyAdsInBattle = new();
    /// <summary>The local date ("yyyy-MM-dd") the day's counts belong to; a save from an earlier day starts the counts afresh.</summary>
    public string? Day;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.BoosterData;
}

public class PlayerSaveLoadData : PlayerDataBase<PlayerSaveLoadData>
{
    public const long DelayMausualSave = 7200;
    public const int SaveCount = 2;

    public long lastMausualSaveTime;
    public long lastLoadTime;
    public int requestSaveCountInDay;
    public bool fisrtTimeSavedInDay;
    public long lastTimeResetNewDay;
    public string? lastDeviceId;
    public bool isShowedWarningLogin;
    /// <summary>In a backup: the checksum of its other records (none in backups made before it was kept).</summary>
    public string? recordsChecksum;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.SaveLoadData;
}
