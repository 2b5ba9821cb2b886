using System.Globalization;
using Engine;
using Engine.UI;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>What the offer packs share: reward lists from their rows and the screens queued after a battle.</summary>
public static class OfferPacks
{
    /// <summary>
    /// When the result screen opens: the piggy bank takes the battle's share, then each offer queues its screen at
    /// most once per save, in this order, for the home screen to open one after another.
    /// </summary>
    public static void AfterBattle(bool isWin)
    {
        PiggyBankManager.BonusValueFromBattle(isWin);
        FirstPurchaseManager.RegAutoOpenPopup();
        StarterPackManager.RegAutoOpenPopup();
        RemoveAdsPackageManager.RegAutoOpenPopup();
        LimitedOfferManager.RegAutoOpenPopup();
        CharacterOfferManager.RegAutoOpenPopup();
    }

    public static List<ResourceBase> Rewards(IEnumerable<(EnumBase.ResourceTypes Type, string? Id, long Quantity)> rows)
    {
        var list = rows.ToList();
        return GameSystems.GenerateRewards(list.Select(r => r.Type).ToList(), list.Select(r => r.Id).ToList(), list.Select(r => r.Quantity).ToList());
    }

    /// <summary>An owned pack's take button: it reads "Purchased" and takes no more taps.</summary>
    public static void ShowOwned(Button? button, SimpleButtonIconController? label)
    {
        label?.InitData(GameSystems.GetLocalize("#purchased"));
        Ui.SetUsable(button, false);
    }

    /// <summary>A hero's worth in gems: its gem price, or its real-money price at the exchange rate (truncated); 0 otherwise.</summary>
    public static long HeroGemValue(HeroesDataModel row)
    {
        if (row.moneyType == EnumBase.MoneyTypes.Gem) return (long)row.price;
        if (row.moneyType != EnumBase.MoneyTypes.Cash) return 0;
        float value = row.price * (GameSettings.Settings is null ? 0 : GameSettings.Data.cashToGemExchangeRate);
        return (long)value;
    }

    /// <summary>Rewards as granted now: a hero the player owns already is given as its worth in gems, merged into the gems.</summary>
    public static List<ResourceBase> OwnedHeroesAsGems(IEnumerable<ResourceBase> rewards)
    {
        var list = new List<ResourceBase>();
        var owned = PlayerData.InventoryData.HeroIdOwned;
        foreach (var r in rewards)
        {
            if (r is HeroResources hero && owned.Contains(hero.Id))
            {
                var row = DataManager.HeroesData?.GetById(hero.Id.ToString(CultureInfo.InvariantCulture)) ?? default;
                long gems = HeroGemValue(row);
                if (gems > 0) GameSystems.MergeInto(list, new MoneyResouces { Id = (int)EnumBase.MoneyTypes.Gem, Quantity = gems });
                continue;
            }
            GameSystems.MergeInto(list, r.Clone());
        }
        return list;
    }

    /// <summary>The value label: a plain number is a percent ("300%"), a text ("x2", "500%") is shown as it stands.</summary>
    public static string Profit(object profit)
    {
        string shown = profit is int or long ? string.Format(CultureInfo.InvariantCulture, "{0}%", profit) : profit.ToString() ?? "";
        return string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#profit_value"), shown);
    }

    /// <summary>"Ends in 01:02:03" for the seconds left of a window.</summary>
    public static string EndsIn(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, GameSystems.GetLocalize("#end_after"), TextFormatting.GetRemainingTimeToString(seconds));
}

/// <summary>
/// The starter pack: a real-money pack offered until taken. Taking it is bound to the offer's version
/// (<c>guidId</c>): a new version in the tables offers the pack again, so its button and its screen agree.
/// </summary>
public static class StarterPackManager
{
    private static StarterPackModel s_row;
    public static List<ResourceBase>? RewardsList;

    public static void ResetStatics()
    {
        s_row = default;
        RewardsList = null;
    }

    private static StarterPackData Record => PlayerData.StarterPackData;

    public static StarterPackModel Row
    {
        get
        {
            if (string.IsNullOrEmpty(s_row.id)) s_row = DataManager.StarterPackData?.GetStarterPack() ?? default;
            return s_row;
        }
    }

    /// <summary>Taken in the version now on offer.</summary>
    public static bool IsPurchased() => Record.IsPurchased && Record.StarterPackId == Row.guidId;

    public static bool IsAvailableStarterPack()
    {
        if (string.IsNullOrEmpty(Row.id)) return false;
        RewardsList ??= OfferPacks.Rewards((Row.rewards ?? []).Select(r => (r.rewardType, r.rewardId, r.rewardQuantity)));
        return !IsPurchased();
    }

    public static bool IsUnlocked() => PackagesManager.IsUnlocked(EnumBase.PackageTypes.StarterPack);

    public static void RegAutoOpenPopup()
    {
        if (Record.IsFirstShow || IsPurchased() || !IsUnlocked() || !IsAvailableStarterPack()) return;
        Record.IsFirstShow = true;
        GameSystems.AddFeatureSequence(EnumBase.Features.StarterPack);
        Record.SaveData();
    }

    public static CashProduct Product => new(Row.androidId ?? Row.id ?? "starter_pack", Row.priceValue, GameSystems.GetLocalize(Row.name ?? "#starter_name"));

    /// <summary>Takes the pack through the store; on the player's confirmation it is granted and <paramref name="callbackAction"/> runs.</summary>
    public static Task<bool> PurchaseStarterPack(Action? callbackAction)
    {
        if (!IsAvailableStarterPack()) return Task.FromResult(false);
        return CashStore.Buy(Product, () =>
        {
            Record.StarterPackId = Row.guidId;
            Record.IsPurchased = true;
            PlayerManager.AddResources(RewardsList, "StarterPack", Row.androidId ?? "", true, true);
            GameSystems.ShowWarningLogin();
            EventBus.Emit(nameof(EventId.StarterPackCheck));
            callbackAction?.Invoke();
        });
    }
}

/// <summary>
/// The first-purchase bonus: a free reward list that any real-money taking arms (<see cref="SetCanClaimState"/>, called
/// by <see cref="CashStore.Buy"/>) and that can be claimed once, under the bonus version that armed it.
/// </summary>
public static class FirstPurchaseManager
{
    private static FirstPurchasePackModel s_row;
    public static List<ResourceBase>? RewardsList;

    public static void ResetStatics()
    {
        s_row = default;
        RewardsList = null;
    }

    private static FirstPurchasePackData Record => PlayerData.FirstPurchasePackData;

    public static FirstPurchasePackModel GetConfig()
    {
        if (!string.IsNullOrEmpty(s_row.id)) return s_row;
        s_row = DataManager.FirstPurchaseData?.GetFirstPurchasePack() ?? default;
        RewardsList ??= OfferPacks.Rewards((s_row.rewards ?? []).Select(r => (r.rewardType, r.rewardId, r.rewardQuantity)));
        return s_row;
    }

    /// <summary>What a claim gives now: the bonus's rewards, a hero already owned as its worth in gems.</summary>
    public static List<ResourceBase> ClaimableRewards()
    {
        GetConfig();
        return OfferPacks.OwnedHeroesAsGems(RewardsList ?? []);
    }

    public static bool CanClaim => !Record.IsClaimed && Record.FirstPurchasePackId == GetConfig().guidId && !string.IsNullOrEmpty(Record.FirstPurchasePackId);

    public static bool IsAvailableFirstPurchase() => !string.IsNullOrEmpty(GetConfig().id) && !Record.IsClaimed;

    public static bool IsAutoShowed { get => Record.IsAutoShowed; set => Record.IsAutoShowed = value; }

    public static bool IsUnlocked() => PackagesManager.IsUnlocked(EnumBase.PackageTypes.FirstPurchase);

    public static void RegAutoOpenPopup()
    {
        if (Record.IsFirstShow || Record.IsClaimed || !IsUnlocked() || !IsAvailableFirstPurchase()) return;
        Record.IsFirstShow = true;
        GameSystems.AddFeatureSequence(EnumBase.Features.FirstPurchase);
        Record.SaveData();
    }

    /// <summary>Arms the bonus under the current version. Saved with the next full save.</summary>
    public static void SetCanClaimState()
    {
        Record.FirstPurchasePackId = GetConfig().guidId;
        Record.CanClaim = true;
    }

    /// <summary>
    /// Grants the bonus and only then marks it claimed, so a grant that fails leaves it claimable (the failure is
    /// told as a toast and the screen stays open).
    /// </summary>
    public static bool ClaimReward()
    {
        GetConfig();
        if (Record.IsClaimed) return false;
        try
        {
            PlayerManager.AddResources(ClaimableRewards(), nameof(TrackingResourceLocation.first_purchase_pack), "", true, true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "first-purchase bonus");
            GameSystems.ShowSimpleMessage(e.Message);
            return false;
        }
        Record.IsClaimed = true;
        EventBus.Emit(nameof(EventId.FirstPurchaseCheck));
        Record.SaveData();
        return true;
    }
}
