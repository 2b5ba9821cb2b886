/*
 * Walks the shop, daily deal, package, piggy bank and growth fund tables in turn and adds a
 * message to the caller's report for each broken rule, so one pass can list several problems. Rows
 * come through DataManager and the daily deal limits through GameSettings, whose Data throws when
 * its asset is missing and so ends the pass there.
 */
using System.Globalization;
using Game.Core;

namespace Game.Bus.Config;

/// <summary>The shop's and the offers' tables: what their rules rely on, each message naming its table and row.</summary>
internal static class ShopContentChecks
{
    public static void Check(ConfigReport report)
    {
        foreach (var p in DataManager.ShopData?.GetAllByActive() ?? [])
        {
            if (p.group is < 1 or > 3) report.Add($"ShopData: row '{p.id}' has group {p.group} (1 gems, 2 gold, 3 energy)");
            if (p.rewards is not { Length: > 0 }) report.Add($"ShopData: row '{p.id}' grants nothing");
            if (p.moneyType == EnumBase.MoneyTypes.Cash && p.price <= 0) report.Add($"ShopData: row '{p.id}' is a real-money pack without a price");
        }
        var deals = DataManager.DailyDeal?.GetAllByActive().ToList() ?? new();
        int always = deals.Count(d => d.alwayShow);
        // Always-shown deals are counted against the day's places first: with 6 places and 2 such
        // deals, 4 drawable rows are needed, so 3 are reported.
        int wanted = GameSettings.Data.dailyDealNumberItem - always;
        if (wanted > 0 && deals.Count(d => !d.alwayShow) < wanted)
            report.Add($"DailyDeal: {deals.Count(d => !d.alwayShow)} drawable rows for {wanted} places a day");
        if (GameSettings.Data.dailyDealRefreshCurency is not { Length: 2 }) report.Add("GameSettings: dailyDealRefreshCurency needs a money type and an amount");
        // Comparing with true makes an absent table or row list count as no match, so each package
        // type is then reported.
        foreach (EnumBase.PackageTypes type in Enum.GetValues<EnumBase.PackageTypes>())
            if (DataManager.PackageConfig?.dataGroups?.Any(r => r.packType == type) != true)
                report.Add($"PackageConfig: no row for {type}");
        var piggy = DataManager.PiggyBankData?.GetByType(EnumBase.PiggyBankTypes.Gem) ?? default;
        if (piggy.details is not { Length: > 0 }) report.Add("PiggyBankData: the gem bank has no milestone row");
        foreach (var d in piggy.details ?? [])
        {
            // A sign and surrounding spaces are accepted: "-5" passes, "12.5" and null do not.
            if (!int.TryParse(d.triggerValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                report.Add($"PiggyBankData: milestone {d.milestones} has trigger value '{d.triggerValue}', not a whole number");
            if (d.maxValue < d.minValue) report.Add($"PiggyBankData: milestone {d.milestones} has its ceiling under its floor");
        }
        var levels = DataManager.GrowthFund?.GetFullLevel().Select(m => m.accountLevel).ToList() ?? new();
        // Levels must rise strictly between neighbours: 5, 10, 10 reports the second 10.
        for (int i = 1; i < levels.Count; i++)
            if (levels[i] <= levels[i - 1]) report.Add($"GrowthFund: milestone {levels[i]} does not come after {levels[i - 1]}");
    }
}
