using Game.Core;

namespace Game.Bus.Battle;

/// <summary>
/// Reading a level's mechanic map (key → value array). A list key (effect_types, stats, resources, summoned)
/// pairs its entries, in order, with the five value keys after it.
/// </summary>
public static class MechanicValues
{
    public static float[]? Get(this IReadOnlyDictionary<EnumBase.MechanicTypes, float[]>? mechanics, EnumBase.MechanicTypes key) =>
        mechanics is not null && mechanics.TryGetValue(key, out var v) ? v : null;

    /// <summary>The value key paired with the n-th (0-based) entry of a list key; none past the fifth.</summary>
    public static EnumBase.MechanicTypes ValuesKeyOf(EnumBase.MechanicTypes listKey, int index)
    {
        if ((uint)index >= 5u) return EnumBase.MechanicTypes.none;
        return listKey switch
        {
            EnumBase.MechanicTypes.effect_types => EnumBase.MechanicTypes.effect_values_1 + index,
            EnumBase.MechanicTypes.stats => EnumBase.MechanicTypes.stats_values_1 + index,
            EnumBase.MechanicTypes.resources => EnumBase.MechanicTypes.resource_values_1 + index,
            EnumBase.MechanicTypes.summoned => EnumBase.MechanicTypes.summoned_values_1 + index,
            _ => EnumBase.MechanicTypes.none,
        };
    }

    /// <summary>
    /// Refills an attack's effect map from the effect_types row: the k-th listed effect takes effect_values_k;
    /// an entry of 0 is skipped (its value row too). An effect whose value row is missing is not added.
    /// </summary>
    public static void FillEffects(IReadOnlyDictionary<EnumBase.MechanicTypes, float[]>? mechanics, Dictionary<EnumBase.EffectTypes, float[]> into)
    {
        into.Clear();
        var types = mechanics.Get(EnumBase.MechanicTypes.effect_types);
        if (types is null) return;
        for (int i = 0; i < types.Length && i < 5; i++)
        {
            var effect = (EnumBase.EffectTypes)(int)types[i];
            if (effect == EnumBase.EffectTypes.None) continue;
            var values = mechanics.Get(ValuesKeyOf(EnumBase.MechanicTypes.effect_types, i));
            if (values is not null) into[effect] = values;
        }
    }

    /// <summary>The stat rows: the k-th listed stat with stats_values_k (entries of 0 and missing rows skipped).</summary>
    public static List<(RPGStatType Stat, float[] Values)> ReadStats(IReadOnlyDictionary<EnumBase.MechanicTypes, float[]>? mechanics)
    {
        var list = new List<(RPGStatType, float[])>();
        var stats = mechanics.Get(EnumBase.MechanicTypes.stats);
        if (stats is null) return list;
        for (int i = 0; i < stats.Length && i < 5; i++)
        {
            var stat = (RPGStatType)(int)stats[i];
            if (stat == RPGStatType.None) continue;
            var values = mechanics.Get(ValuesKeyOf(EnumBase.MechanicTypes.stats, i));
            if (values is not null) list.Add((stat, values));
        }
        return list;
    }
}
