/*
 * Checks the skill and relic gachas as loaded in DataManager and adds what it finds to the report
 * passed in. CheckGachas first tests the key items, then that the skill mapping, rarity, upgrade
 * and item tables agree with one another. It then hands both gachas to CheckGacha, which compares
 * the level rows with the rate rows and with the rarities that occur in the pool. The tables must
 * be loaded beforehand. A missing table is read as no rows or as 0, so it surfaces through the
 * rows that depend on it.
 */
using Game.Core;
using Game.Dto;

namespace Game.Bus.Config;

public static partial class ConfigValidation
{
    /// <summary>
    /// Item ids that must exist as active Misc rows; CheckGachas tests both before it looks at the
    /// pools.
    /// </summary>
    private const int RelicKeyItemId = 20001, SkillKeyItemId = 20002;

    // The skill and relic tables: every pool row reachable (card item, upgrade row), pack 1 able to price a card, a
    // rate row for every gacha level, the keys as items.
    private static void CheckGachas(ConfigReport report)
    {
        var items = DataManager.ItemData;
        // False also when the item table is missing, so every row that needs an item is then
        // reported. The id is compared again, so a row that does not carry the requested id cannot
        // pass.
        bool IsItem(int id, EnumBase.ItemTypes type) => items?.GetById(id) is { isActive: true } row && row.id == id && row.type == type;
        foreach (var (id, name) in new[] { (RelicKeyItemId, "relic key"), (SkillKeyItemId, "skill key") })
            if (!IsItem(id, EnumBase.ItemTypes.Misc)) report.Add($"ItemData: no active Misc row {id} for the {name}");

        var mapping = DataManager.SkillItemMapping?.GetAll() ?? [];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < mapping.Count; i++)
        {
            if (mapping[i].id is not { } id || !seen.Add(id)) report.Add($"SkillItemMapping row {i}: id '{mapping[i].id}' is empty or repeated");
            if (!IsItem(mapping[i].itemId, EnumBase.ItemTypes.Skill)) report.Add($"SkillItemMapping row {i} ('{mapping[i].id}'): item {mapping[i].itemId} is no active Skill item");
        }
        var skillRarity = DataManager.SkillRarity?.GetAll() ?? [];
        for (int i = 0; i < skillRarity.Length; i++)
        {
            string? id = skillRarity[i].id;
            if (!mapping.Any(m => m.id == id)) report.Add($"SkillRarity row {i} ('{id}'): no SkillItemMapping row");
            if (DataManager.SkillUpgrade?.GetById(id).levelDetail is not { Length: > 0 }) report.Add($"SkillRarity row {i} ('{id}'): no SkillUpgrade row with steps");
        }
        var relicRarity = DataManager.RelicRarity?.GetAll() ?? [];
        for (int i = 0; i < relicRarity.Length; i++)
        {
            // A relic's own id doubles as its item id, whereas a skill reaches its item through
            // SkillItemMapping.
            int id = relicRarity[i].id;
            if (!IsItem(id, EnumBase.ItemTypes.Relic)) report.Add($"RelicRarity row {i} ({id}): no active Relic item");
            if (DataManager.RelicUpgrade?.GetById(id).levelDetail is not { Length: > 0 }) report.Add($"RelicRarity row {i} ({id}): no RelicUpgrade row with steps");
        }

        // The lambda lets CheckGacha serve both gachas although their rate tables differ; it gives
        // null when the table or the level's details are missing.
        CheckGacha(report, "SkillGacha", DataManager.SkillGachaShop?.GetById(1).spawnNumber ?? 0,
            (DataManager.SkillGachaLevel?.dataGroups ?? []).Select(r => (r.level, r.exp)).ToArray(),
            level => DataManager.SkillGachaRate?.GetByLevel(level).levelDetails?.Select(d => d.rarity).ToArray(),
            skillRarity.Select(r => r.rarity).ToHashSet());
        CheckGacha(report, "RelicGacha", DataManager.RelicGachaShop?.GetById(1).spawnNumber ?? 0,
            (DataManager.RelicGachaLevel?.dataGroups ?? []).Select(r => (r.level, r.exp)).ToArray(),
            level => DataManager.RelicGachaRate?.GetByLevel(level).levelDetails?.Select(d => d.rarity).ToArray(),
            relicRarity.Select(r => r.rarity).ToHashSet());
    }

    private static void CheckGacha(ConfigReport report, string name, int firstPackSpawn, (int level, long exp)[] levels,
        Func<int, int[]?> rarities, HashSet<int> poolRarities)
    {
        if (firstPackSpawn <= 0) report.Add($"{name}Shop: no pack 1 with a spawnNumber above 0");
        if (levels.Length == 0) report.Add($"{name}Level: no level rows");
        for (int i = 0; i < levels.Length; i++)
        {
            var (level, exp) = levels[i];
            // Levels must rise by one from whatever the first row says: with 1, 2, 4 the row at
            // index 2 is expected to be 1 + 2 = 3, so 4 is reported.
            if (level != (levels.Length > 0 ? levels[0].level : 0) + i) report.Add($"{name}Level row {i}: level {level} breaks the run of levels");
            if (exp <= 0) report.Add($"{name}Level row {i} (level {level}): exp {exp} is not above 0");
            var r = rarities(level);
            // One rarity shared with the pool is enough for a level; rarities without a pool row
            // are not reported.
            if (r is not { Length: > 0 }) report.Add($"{name}Rate: no row for gacha level {level}");
            else if (!r.Any(poolRarities.Contains)) report.Add($"{name}Rate level {level}: no rarity of the pool");
        }
    }
}
