/*
 * Holds the save records for shop purchases, offers, ads, the growth fund and the roulette. Each
 * record is stored whole as one JSON text under the name of its DataType member, so renaming that
 * member leaves existing saves under the old key. None implements INewPlayerRecord, so a new
 * player starts from the field defaults. Changing a field stores nothing by itself; SaveData on
 * the record does. The roulette's nested classes have no key of their own and are saved inside
 * RouletteData.
 */
using Game.Core;

namespace Game.Dto;

public class PlayerShopData : PlayerDataBase<PlayerShopData>
{
    /// <summary>
    /// Starts empty, and the indexer throws on a missing key, so read a count with TryGetValue and
    /// take a miss as zero.
    /// </summary>
    public Dictionary<string, int> DailyPackagePurchased = new();
    public Dictionary<string, int> PackagePurchased = new();
    public Dictionary<string, int> PackageViewAds = new();
    public long LastTimeCheck;
    public Dictionary<string, int> DailyDealPackagePurchased = new();
    public int DailyDealRefreshInDay;
    public List<string> DailyDeaList = new();
    public Dictionary<int, int> ChapterPackPurchased = new();
    public bool IsFirstShowRemoveAds;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.ShopData;
}

public class PlayerPiggyBankData : PlayerDataBase<PlayerPiggyBankData>
{
    /// <summary>The gem piggy bank (kind, milestone row id, gems collected); none until the piggy bank makes one.</summary>
    public (EnumBase.PiggyBankTypes type, int milestoneId, int value)? PiggyGemData;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.PiggyBankData;
}

public class StarterPackData : PlayerDataBase<StarterPackData>
{
    public string? StarterPackId;
    public bool IsPurchased;
    public bool IsFirstShow;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.StarterPackData;
}

public class FirstPurchasePackData : PlayerDataBase<FirstPurchasePackData>
{
    public string? FirstPurchasePackId;
    public bool IsClaimed;
    public bool CanClaim;
    public bool IsAutoShowed;
    public bool IsFirstShow;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.FirstPurchasePackData;
}

public class PlayerDailyAdsData : PlayerDataBase<PlayerDailyAdsData>
{
    public Dictionary<string, int> AdsPackViewed = new();
    /// <summary>
    /// Entries of a derived kind are written with their type name because the list declares
    /// ResourceBase; without it they would load as plain ResourceBase and lose fields such as
    /// HeroId or SkillId.
    /// </summary>
    public Dictionary<string, List<ResourceBase>> AdsPackClaimed = new();
    public long LastTimeCheckIn;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.DailyAdsData;
}

public class PlayerCharacterOfferData : PlayerDataBase<PlayerCharacterOfferData>
{
    public long LastTimeShowPack;
    public bool IsFirstShow;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.CharacterOfferData;
}

public class PlayerGrowthFundData : PlayerDataBase<PlayerGrowthFundData>
{
    public bool IsPremiumPurchased;
    public Dictionary<int, bool> FreeLevelMilestone = new();
    public Dictionary<int, bool> PremiumLevelMilestone = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.GrowthFundData;
}

public class PlayerLimitOfferData : PlayerDataBase<PlayerLimitOfferData>
{
    public bool IsPurchased;
    public long LastTimeShowPack;
    public bool IsFirstShow;

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.LimitOfferData;
}

public class RouletteData : PlayerDataBase<RouletteData>
{
    /// <summary>
    /// PlayerDataJson reaches this type by walking the record's public fields, so it is allowed on
    /// reading without being registered by hand.
    /// </summary>
    public DailySaveRouletteData dailySaveRouletteData = new();
    public SpinSaveRouletteData spinRouletteRewardData = new();

    public override EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.RouletteData;
}

public class DailySaveRouletteData
{
    public List<DailyRouletteRewardData> claimedList = new();
    public double lastOpen;

    public bool IsClamed(DailyRouletteRewardData row) => claimedList.Any(e => e.Equals(row));

    /// <summary>
    /// The count comes from the stored entry, not from the row passed in. The first equal entry
    /// wins: one with adsWatched 2 gives 2, while no equal entry gives 0, the same as an entry with
    /// nothing watched.
    /// </summary>
    public int GetAdsWatched(DailyRouletteRewardData row)
    {
        foreach (var e in claimedList)
            if (e.Equals(row)) return e.adsWatched;
        return 0;
    }
}

public class SpinSaveRouletteData
{
    public Dictionary<int, SpinSaveRouletteSubData> rewardRates = new();

    /// <exception cref="KeyNotFoundException">The slot was never added.</exception>
    public SpinSaveRouletteSubData GetRewardData(int key) => rewardRates[key];
}

/// <summary>
/// A class, so GetRewardData returns the stored object itself, and setting its rate or value
/// changes the record that the next save writes.
/// </summary>
public class SpinSaveRouletteSubData
{
    public int rate;
    public int value;
}
