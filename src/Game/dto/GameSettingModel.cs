namespace Game.Dto;

/// <summary>The global defaults and tuning values: one row in one asset.</summary>
public struct GameSettingModel
{
    public int[]? defaultHeroOwned;
    public int[]? defaultMoney;
    public int defaultLanguage;
    public bool defaultNotification;
    public bool defaultVibrate;
    public float defaultMusic;
    public float defaultSound;
    public int battleRerollFree;
    public int battleRerollAds;
    public int battleRerollGem;
    public int battleRerollGemCost;
    public int battleRerollGemCostPerTimes;
    public int battleRerollItem;
    public int battleRerollItemPerTime;
    public int battleReviveNumberPerStage;
    public int battleReviveAdsPerTimes;
    public int battleEnergyPerStage;
    public float battleUsePowerUpDelayTime;
    public float battleReviveAdsHealth;
    public float battleReviveGemHealth;
    public int[]? battleReviveCurency;
    public int battleReviveCurencyPerTimes;
    public float battleRevivePopupTime;
    public int battleReviveItem;
    public int battleReviveItemPerTime;
    public int battleBossChestGoldBonus;
    /// <summary>Gold a level-up pays when the card pool has nothing left to deal.</summary>
    public int battleSpentPoolGold;
    /// <summary>Share of the hero's health (percent) a level-up heals when the card pool has nothing left to deal.</summary>
    public float battleSpentPoolHealPercent;
    public int piggyBankWinValue;
    public int piggyBankLoseValue;
    public int cashToGemExchangeRate;
    public int labNumberLabItems;
    public float labDelaySearching;
    public float labUnlockStage;
    public int labDefaultMaxSearchingPerDay;
    public int labDefaultMaxOpenCardPerDay;
    public int[]? labSpeedUpCost;
    public int labLimitPickDefault;
    public int[]? upgradeMoneyResetAll;
    public int restoreEnergySeconds;
    public int restoreEnergyValue;
    public int energyLimitDefault;
    public string[]? passive23IgnoreWeapon;
    public int[]? ratingConfig;
    public int dailyDealNumberItem;
    public int dailyDealRefreshTimes;
    public int[]? dailyDealRefreshCurency;
    /// <summary>Takings a day of a real-money pack that has no daily limit (1 when the row leaves it out).</summary>
    public int? cashPackDailyLimit;
    public int boosterUnlockStage;
    public float showArrowTowerDistance;
    public float showArrowRuinDistance;
}

public class GameSettingDataCollection : SingleRowCollection<GameSettingModel>;
