using Engine;
using Game.Dto;

namespace Game.Bus.Config;

/// <summary>One table slot as the loader sees it: load position, property, asset path and current content.</summary>
internal readonly record struct TableSlot(int Order, string Property, string Path, bool IsFolder, object? Value);

/// <summary>
/// The one static access point to the configuration tables: a slot, a loader and a property per table.
/// A single-asset table loads once, when its slot is empty; a folder list is rebuilt while it has no row.
/// </summary>
public static partial class DataManager
{
    /// <summary>Folder of the text table.</summary>
    public static readonly string DefaultData = "DefaultData/";

    /// <summary>Number of tables that <see cref="LoadAllData"/> loads.</summary>
    public const int TableCount = 71;

    /// <summary>
    /// Builds a folder list from every asset of the folder, in listing order, one row per asset.
    /// An asset of another class (or one that does not read) ends the load with an error and leaves the slot as it was.
    /// </summary>
    private static List<TRow> LoadFolder<TAsset, TRow>(string folder, Func<TAsset, TRow> row, ref List<TRow>? slot)
        where TAsset : DataAsset
    {
        var list = new List<TRow>();
        foreach (var name in Resources.ListFolder(folder))
        {
            string path = folder + name;
            var result = TableAssetReader.Read(path, typeof(TAsset), out string? problem);
            if (result is not TAsset asset)
            {
                Log.Error($"Config folder '{folder}': asset '{name}' is not a {typeof(TAsset).Name} ({problem ?? "unreadable"}); folder load stopped");
                return slot ?? list;
            }
            list.Add(row(asset));
        }
        slot = list;
        return list;
    }

    /// <summary>
    /// Header text to column number, read from row 0 until the first absent cell. Blank headers are left out: a line
    /// ending in a carriage return always yields one, so they cannot count as duplicates.
    /// </summary>
    public static Dictionary<string, int> GetColumnNameIndex(string?[,] grid)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        if (grid.GetLength(1) == 0) return map;
        for (int c = 0; c < grid.GetLength(0); c++)
        {
            string? header = grid[c, 0];
            if (header is null) break;
            if (header.Length == 0) continue;
            if (!map.TryAdd(header, c))
                throw new InvalidDataException($"Sheet header '{header}' appears twice (columns {map[header]} and {c})");
        }
        return map;
    }
}
