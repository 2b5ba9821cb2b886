/*
 * Checks the quest, upgrade and chapter tables for contradictions within and between their rows.
 * CheckProgression runs the three checks in turn on the tables held by DataManager; they share
 * only the report they add to. Inactive quests and chapters are passed over, so they may be
 * incomplete and do not occupy a key or an index.
 */
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

// The rules the quest service, the stat upgrades and the chapter pager rely on.
public static partial class ConfigValidation
{
    private static void CheckProgression(ConfigReport report)
    {
        CheckQuests(report);
        CheckUpgrades(report);
        CheckChapters(report);
    }

    private static void CheckQuests(ConfigReport report)
    {
        // Shared by both quest tables, so a key used in CollectionData clashes with the same key
        // in DailyQuestData. The first active row keeps the key and later ones are reported
        // against it.
        var seen = new Dictionary<EnumBase.CollectionKey, string>();
        var active = new HashSet<EnumBase.CollectionKey>();
        foreach (var (table, rows) in new[] { ("CollectionData", DataManager.CollectionData?.dataGroups ?? []), ("DailyQuestData", DataManager.DailyQuestData?.dataGroups ?? []) })
        {
            for (int i = 0; i < rows.Length; i++)
            {
                var r = rows[i];
                string name = $"{table} row {i} (quest '{r.id}')";
                if (!r.isActive) continue;
                active.Add(r.collectionKey);
                if (seen.TryGetValue(r.collectionKey, out var other)) report.Add($"{name}: key {r.collectionKey} is already the key of {other}");
                else seen[r.collectionKey] = name;
                bool daily = r.collectionKey.ToString().StartsWith("DailyQuest", StringComparison.Ordinal);
                // The key's name and the quest type must agree in both directions: a DailyQuest
                // key needs the daily type, and the daily type needs such a key.
                if (daily != (r.questType == EnumBase.QuestTypes.DailyQuest)) report.Add($"{name}: quest type {r.questType} does not match key {r.collectionKey}");
                var stones = r.mileStones ?? [];
                if (stones.Length == 0) report.Add($"{name}: no milestone");
                // Starts afresh for each quest, so different quests may share milestone values.
                var values = new HashSet<int>();
                foreach (var m in stones)
                {
                    if (m.milestone <= 0) report.Add($"{name}: milestone {m.milestone} is not positive");
                    if (!values.Add(m.milestone)) report.Add($"{name}: milestone {m.milestone} appears twice");
                    if (m.rewards is not { Length: > 0 }) report.Add($"{name}: milestone {m.milestone} has no reward");
                }
            }
        }
        // Runs after both tables so that the set of active keys is complete. The loop steps
        // through the enum's numeric values from DailyQuest_1 to DailyQuest_6.
        if (active.Contains(EnumBase.CollectionKey.DailyQuest_7))
            for (var k = EnumBase.CollectionKey.DailyQuest_1; k <= EnumBase.CollectionKey.DailyQuest_6; k++)
                if (!active.Contains(k)) report.Add($"DailyQuestData: {k} is not active, but DailyQuest_7 counts it");
    }

    private static void CheckUpgrades(ConfigReport report)
    {
        var rows = DataManager.UpgradeData?.dataGroups ?? [];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            string name = $"UpgradeData row {i} (upgrade '{r.id}')";
            if (r.priceType is not { Length: > 0 } || r.priceBase is not { Length: > 0 } || r.pricePerLevel is not { Length: > 0 })
                report.Add($"{name}: priceType, priceBase and pricePerLevel need an entry each");
            var steps = r.levelPointChange ?? [];
            if (steps.Length == 0) report.Add($"{name}: levelPointChange needs an entry (a single 0 without point prices)");
            // The three arrays are matched by length, with a missing one counting as 0: three
            // entries in levelPointChange call for three point types and three point prices.
            if ((r.pricePointType?.Length ?? 0) != steps.Length || (r.pricePointPerLevel?.Length ?? 0) != steps.Length)
                report.Add($"{name}: pricePointType and pricePointPerLevel must be as long as levelPointChange");
            // Starts at 1 because the first entry may be 0, which is how an upgrade without point
            // prices is written.
            for (int s = 1; s < steps.Length; s++)
                if (steps[s] == 0) report.Add($"{name}: levelPointChange entry {s} is 0");
            // An upgrade that names a stat, or uses the #bonus_stats description, needs a second
            // value.
            int needed = r.stats != RPGStatType.None || r.description == "#bonus_stats" ? 2 : 1;
            if ((r.statsValue?.Length ?? 0) < needed) report.Add($"{name}: statsValue needs {needed} entries");
        }
    }

    private static void CheckChapters(ConfigReport report)
    {
        var rows = DataManager.StageInfo?.dataGroups ?? [];
        var indexes = new HashSet<int>();
        for (int i = 0; i < rows.Length; i++)
        {
            var s = rows[i];
            if (!s.isActive) continue;
            string name = $"StageInfo row {i} (stage '{s.stageId}')";
            // Chapters count from 1: a chapter is open once the one before it (index − 1) is won.
            if (s.index < 1) report.Add($"{name}: chapter index {s.index} is below 1");
            // Only active chapters take an index, so an inactive row may reuse one.
            if (!indexes.Add(s.index)) report.Add($"{name}: chapter index {s.index} appears twice");
        }
    }
}
