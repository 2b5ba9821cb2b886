using Engine;
using Game.Bus.Config;
using Game.Bus.Progression;
using Game.Bus.Shell;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Player;

/// <summary>Login days with their daily resets, and the account level derived from the Exp balance.</summary>
public static class AccountManager
{
    private static PlayerAccountData Account => PlayerData.AccountData;

    /// <summary>True when today's local date is after the local date of the last login; counts the login day toward its quest.</summary>
    public static bool IsNextDay()
    {
        var today = Time.Now.ToLocalTime().Date;
        var last = DateTimeOffset.FromUnixTimeSeconds(Account.LastTimeLogin).ToLocalTime().Date;
        if (today <= last) return false;
        CollectionsManager.Count(EnumBase.CollectionKey.Collection_17);
        return true;
    }

    public static void Login()
    {
        var a = Account;
        if (IsNextDay())
        {
            a.TotalLoginDay++;
            a.OnlineTimeInDay = 0;
            a.AdsRevenueInDay = 0;
            a.TrackingLTVInDay_top10 = a.TrackingLTVInDay_top20 = a.TrackingLTVInDay_top30 = a.TrackingLTVInDay_top40 = a.TrackingLTVInDay_top50 = false;
        }
        a.LastTimeLogin = GameSystems.GetCurrentTime();
    }

    private static AccountLevelModel[] Rows => DataManager.AccountLevel?.dataGroups ?? [];

    /// <summary>The level is that of the first row whose exp is at least the Exp balance; past the table, the last level.</summary>
    public static void CalculatePlayerLevel()
    {
        var a = Account;
        a.AccountExp = PlayerData.MoneyData.Moneies.GetValueOrDefault(EnumBase.MoneyTypes.Exp);
        var rows = Rows;
        if (rows.Length == 0) return;
        foreach (var row in rows)
        {
            if (row.exp < a.AccountExp) continue;
            a.AccountLevel = row.level;
            return;
        }
        a.AccountLevel = rows[^1].level;
    }

    public static int GetAccountLevel(bool reCalculator)
    {
        if (reCalculator) CalculatePlayerLevel();
        return Account.AccountLevel;
    }

    /// <summary>
    /// Progress through the current level's band, 0 to 1: the band runs from the previous row's exp to the
    /// current level's row exp. At or past the last row's exp the bar is full.
    /// </summary>
    public static float GetLevelProgress()
    {
        var rows = Rows;
        var a = Account;
        if (rows.Length == 0) return 0f;
        int i = Array.FindIndex(rows, r => r.level == a.AccountLevel);
        if (i < 0) i = a.AccountLevel > rows[^1].level ? rows.Length - 1 : 0;
        if (i == rows.Length - 1 && a.AccountExp >= rows[i].exp) return 1f;
        long lower = i == 0 ? 0 : rows[i - 1].exp;
        long width = rows[i].exp - lower;
        if (width <= 0) return 0f; // the opening row has no band
        return Math.Clamp((float)(a.AccountExp - lower) / width, 0f, 1f);
    }

    public static string GetAccountName() => Account.AccountName;

    public static float GetPlayTimeInDay() => Account.OnlineTimeInDay;
}
