/*
 * Checks the lab's cards, its rate and bonus rows, and the lab numbers in GameSettings, adding
 * faults to the given report. The card rows are walked first because they fill the set of ids
 * against which the rate and bonus rows are then tested.
 */
using Game.Bus.Battle;
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

public static partial class ConfigValidation
{
    // The lab deals and sells only rows it can make; a rate row naming no card row would deal a card nobody can buy.
    private static void CheckLab(ConfigReport report)
    {
        var cards = DataManager.SearchingLab?.dataGroups ?? [];
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in cards)
        {
            // A row without an id has nothing to be named by, so its other checks are skipped and
            // it never joins the known ids.
            if (row.id is null) { report.Add("SearchingLab: a row without an id"); continue; }
            ids.Add(row.id);
            if (!ClassRegistries.LabCards.IsRegistered(row.id)) report.Add($"SearchingLab {row.id}: no lab card class of that name");
            if (row.price <= 0) report.Add($"SearchingLab {row.id}: price must be above 0");
            // Zero is allowed here, unlike for price.
            if (row.priceRemove < 0) report.Add($"SearchingLab {row.id}: priceRemove must not be negative");
            if (string.IsNullOrEmpty(row.icon)) report.Add($"SearchingLab {row.id}: no icon");
        }
        var rates = DataManager.SearchingLabRate?.GetAll() ?? [];
        // Some range has to include turn 0, or the first research would find no rates. An empty
        // rate table is not reported here.
        if (rates.Length > 0 && !rates.Any(r => r.researchTurn.Holds(0))) report.Add("SearchingLabRate: no row for the first research (turn 0)");
        for (int i = 0; i < rates.Length; i++)
        {
            // Both ends may be equal: [3, 3] passes, while [5, 2] and [3] are reported.
            if (rates[i].researchTurn is not { Length: 2 } range || range[0] > range[1])
                report.Add($"SearchingLabRate row {i}: researchTurn needs [first, last]");
            foreach (var d in rates[i].details ?? [])
                if (d.labCardId is null || !ids.Contains(d.labCardId)) report.Add($"SearchingLabRate row {i}: card '{d.labCardId}' has no SearchingLab row");
        }
        foreach (var b in DataManager.SearchingLabBonus?.dataGroups ?? [])
            if (b.labCardId is null || !ids.Contains(b.labCardId)) report.Add($"SearchingLabBonus: card '{b.labCardId}' has no SearchingLab row");
        // Missing settings are skipped here because CheckAssets already reports them.
        if (GameSettings.Settings is { } settings)
        {
            var d = settings.dataGroups;
            if (d.labNumberLabItems <= 0) report.Add("GameSettings.labNumberLabItems: must be above 0");
            if (d.labDelaySearching <= 0) report.Add("GameSettings.labDelaySearching: must be above 0");
            if (d.labDefaultMaxSearchingPerDay <= 0) report.Add("GameSettings.labDefaultMaxSearchingPerDay: must be above 0");
            if (d.labLimitPickDefault <= 0) report.Add("GameSettings.labLimitPickDefault: must be above 0");
        }
    }
}
