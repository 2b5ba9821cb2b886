using Engine;
using Game.Bus.Config;
using Game.Bus.Player;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Shop;

/// <summary>
/// The gem piggy bank: it fills a little after every battle up to its milestone's ceiling and climbs to later
/// milestones as the battle record grows. Breaking it is a real-money taking that grants what it holds and empties it
/// to the milestone's floor. It can be broken only while it holds more than that floor (or is full), so a bank just
/// broken cannot be broken again for its floor until battles have filled it.
/// </summary>
public static class PiggyBankManager
{
    /// <summary>Unlocked for this run (data clearing turns it off again).</summary>
    public static bool FeatureActive;

    private static PiggyBankModel? s_piggyGemData;

    public static void ResetStatics()
    {
        FeatureActive = false;
        s_piggyGemData = null;
    }

    private static PlayerPiggyBankData Record => PlayerData.PiggyBankData;

    private static PiggyBankModel Row => s_piggyGemData ??= DataManager.PiggyBankData?.GetByType(EnumBase.PiggyBankTypes.Gem) ?? default;

    private static PiggyBankDetails[] Details => Row.details ?? [];

    public static void InitPiggyBank()
    {
        s_piggyGemData = DataManager.PiggyBankData?.GetByType(EnumBase.PiggyBankTypes.Gem) ?? default;
        if (IsUnlocked()) ValidPiggyGemData();
    }

    private static bool Met(PiggyBankDetails d) => PlayerManager.IsFeatureUnlockValid(d.triggerUnlock, d.triggerValue ?? "");

    public static bool IsUnlocked()
    {
        if (FeatureActive) return true;
        FeatureActive = PackagesManager.IsUnlocked(EnumBase.PackageTypes.PiggyBank);
        if (Record.PiggyGemData is null && Details.Length > 0) Record.PiggyGemData = (EnumBase.PiggyBankTypes.Gem, 1, Details[0].minValue);
        if (FeatureActive) return true;
        if (Details.Length > 0 && Met(Details[0])) FeatureActive = true;
        return FeatureActive;
    }

    /// <summary>Moves the bank to the last milestone whose trigger is met, raising its value to that floor (never lowering it).</summary>
    public static void ValidPiggyGemData()
    {
        if (Record.PiggyGemData is not { } data) return;
        foreach (var d in Details)
            if (Met(d)) data = (data.type, d.milestones, Math.Max(data.value, d.minValue));
        Record.PiggyGemData = data;
    }

    public static int GetProgress() => Record.PiggyGemData?.value ?? 0;

    public static int GetPiggyGemMilestone() => Record.PiggyGemData?.milestoneId ?? 0;

    /// <summary>The detail row of the current milestone; an empty row (0 and 0) when the table has none.</summary>
    public static PiggyBankDetails CurrentDetails()
    {
        int m = GetPiggyGemMilestone();
        foreach (var d in Details)
            if (d.milestones == m) return d;
        return default;
    }

    /// <summary>A battle's share: the win or loss bonus, capped at the milestone's ceiling. Saved by the result screen's full save.</summary>
    public static void BonusValueFromBattle(bool isWin)
    {
        if (!IsUnlocked() || Record.PiggyGemData is not { } data) return;
        int bonus = isWin ? GameSettings.Data.piggyBankWinValue : GameSettings.Data.piggyBankLoseValue;
        int cap = CurrentDetails().maxValue;
        Record.PiggyGemData = (data.type, data.milestoneId, Math.Min(data.value + bonus, cap));
        ValidPiggyGemData();
    }

    public static bool IsFullProgress()
    {
        if (Details.Length == 0) return false;
        var d = CurrentDetails();
        return d.maxValue > 0 && GetProgress() >= d.maxValue;
    }

    /// <summary>Whether breaking gives anything: more than the floor, or full.</summary>
    public static bool CanBreak()
    {
        var d = CurrentDetails();
        return d.maxValue > 0 && (GetProgress() > d.minValue || IsFullProgress());
    }

    /// <summary>What breaking grants now: the value held, within the milestone's floor and ceiling.</summary>
    public static long BreakValue()
    {
        var d = CurrentDetails();
        return Math.Clamp(GetProgress(), d.minValue, Math.Max(d.minValue, d.maxValue));
    }

    public static void ResetPiggyBank(EnumBase.PiggyBankTypes type)
    {
        if (type == EnumBase.PiggyBankTypes.Gem && Record.PiggyGemData is { } data)
        {
            Record.PiggyGemData = (data.type, data.milestoneId, CurrentDetails().minValue);
            Record.SaveData();
        }
        else if (type == EnumBase.PiggyBankTypes.Gold) Record.SaveData();
    }

    public static CashProduct Product
    {
        get
        {
            var d = CurrentDetails();
            return new(d.androidId ?? "piggy_bank", d.priceValue, GameSystems.GetLocalize("#piggy_bank"));
        }
    }

    /// <summary>
    /// Breaks the bank through the store. Refused while it holds only its floor; on the player's confirmation it
    /// grants its value, empties to the floor and saves. True when it was broken.
    /// </summary>
    public static async Task<bool> Break(Action? done = null)
    {
        if (!CanBreak()) return false;
        var d = CurrentDetails();
        long value = BreakValue();
        return await CashStore.Buy(Product, () =>
        {
            var gems = GameSystems.GenerateReward(EnumBase.ResourceTypes.Money, ((int)d.rewardType).ToString(System.Globalization.CultureInfo.InvariantCulture), value);
            if (gems is not null) PlayerManager.AddResources(new List<ResourceBase> { gems }, nameof(TrackingResourceLocation.piggy_bank), d.androidId ?? "", true, true);
            GameSystems.ShowWarningLogin();
            ResetPiggyBank(EnumBase.PiggyBankTypes.Gem);
            done?.Invoke();
            Record.SaveData();
            // The home's bank button and its badge read the emptied bank at once.
            EventBus.Emit(nameof(NotifId.PiggyGemCheckNotif));
        });
    }
}
