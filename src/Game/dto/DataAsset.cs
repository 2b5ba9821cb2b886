using Engine;
using Newtonsoft.Json;

namespace Game.Dto;

/// <summary>Base of every configuration table: an engine object loaded from one data asset.</summary>
public abstract class DataAsset : EngineObject
{
    private string _name = "";

    [JsonIgnore]
    public override string name { get => _name; set => _name = value; }
}

/// <summary>A table whose one stored field is an ordered array of value rows.</summary>
public abstract class RowCollection<TRow> : DataAsset where TRow : struct
{
    public TRow[]? dataGroups;

    /// <summary>A copy of the first row in table order that matches; the empty row when none does.</summary>
    protected TRow Find(Func<TRow, bool> match)
    {
        var rows = dataGroups;
        if (rows is null) return default;
        for (int i = 0; i < rows.Length; i++)
            if (match(rows[i])) return rows[i];
        return default;
    }

    /// <summary>The same search with the key passed in: a static test captures nothing, so a lookup allocates nothing.</summary>
    protected TRow Find<TKey>(TKey key, Func<TRow, TKey, bool> match)
    {
        var rows = dataGroups;
        if (rows is null) return default;
        for (int i = 0; i < rows.Length; i++)
            if (match(rows[i], key)) return rows[i];
        return default;
    }

    /// <summary>The matching rows in table order, evaluated each time the sequence is walked.</summary>
    protected IEnumerable<TRow> Filter(Func<TRow, bool> match)
    {
        var rows = dataGroups;
        if (rows is null) yield break;
        for (int i = 0; i < rows.Length; i++)
            if (match(rows[i])) yield return rows[i];
    }

    internal int Count => dataGroups?.Length ?? 0;
}

/// <summary>A table holding a single row.</summary>
public abstract class SingleRowCollection<TRow> : DataAsset where TRow : struct
{
    public TRow dataGroups;
}

internal static class RangeExt
{
    /// <summary>An inclusive [first, last] range test; an absent or short range holds nothing.</summary>
    public static bool Holds(this int[]? range, int value) =>
        range is { Length: >= 2 } && range[0] <= value && value <= range[1];
}
