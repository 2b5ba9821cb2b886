using Engine;
using Game.Core;
using Game.Dto;
using M = Game.Core.EnumBase.MechanicTypes;

namespace Game.Bus.Combat;

/// <summary>
/// Level rows of passives, lab cards and risky cards as maps from mechanic type to values. The first entry of a
/// type counts; numbered groups pair by position, the fifth and every later member sharing the fifth entry.
/// </summary>
public static class MechanicRow
{
    public static Dictionary<M, float[]> Map(IEnumerable<(M Type, float[]? Values)> entries)
    {
        var map = new Dictionary<M, float[]>();
        foreach (var (type, values) in entries) map.TryAdd(type, values ?? []);
        return map;
    }

    public static Dictionary<M, float[]> Map(PassiveDataLevelDetail[]? row) => Map((row ?? []).Select(d => (d.types, d.values)));

    public static Dictionary<M, float[]> Map(LabCardDataDetailModel[]? row) => Map((row ?? []).Select(d => (d.types, d.values)));

    public static Dictionary<M, float[]> Map(RiskyCardDetailModel[]? row) => Map((row ?? []).Select(d => (d.types, d.values)));

    /// <summary>The stat-values entry of the i-th stat line (0-based).</summary>
    public static M StatValues(int i) => M.stats_values_1 + Math.Min(i, 4);

    public static M EffectValues(int i) => M.effect_values_1 + Math.Min(i, 4);

    public static M ResourceValues(int i) => M.resource_values_1 + Math.Min(i, 4);

    /// <summary>The stat lines of a row: kind, the line's values (an empty array when its entry is missing).</summary>
    public static IEnumerable<(RPGStatType Type, float[] Values)> StatLines(Dictionary<M, float[]> row)
    {
        if (!row.TryGetValue(M.stats, out var stats)) yield break;
        for (int i = 0; i < stats.Length; i++)
            yield return ((RPGStatType)(int)stats[i], row.TryGetValue(StatValues(i), out var v) ? v : []);
    }

    /// <summary>Element i of a values array, 0 when the array is shorter (a configuration gap is reported by validation).</summary>
    public static float At(float[]? values, int i) => values is not null && i < values.Length ? values[i] : 0f;

    /// <summary>The modifier of a passive or lab-card stat line: flat last, a percent of the base for health, else a total percent.</summary>
    public static RPGStatModifier Modifier(RPGStatType type, float kind, float amount) =>
        kind == 1f ? new RPGStatModTotalAdd(amount)
        : type == RPGStatType.Health ? new RPGStatModBasePercent(amount)
        : new RPGStatModTotalPercent(amount);

    /// <summary>Reports a row that lacks an entry its class reads, naming the table and row.</summary>
    public static float[] Require(Dictionary<M, float[]> row, M type, string table, string id)
    {
        if (row.TryGetValue(type, out var v)) return v;
        Log.Error($"[{table}] row \"{id}\" has no \"{type}\" entry");
        return [];
    }
}
