using Engine;
using Game.Dto;
using Game.Plugins;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Newtonsoft.Json.Linq;

namespace Game.Bus.Config;

/// <summary>
/// Reads a table asset: JSON (an object with the table's stored field, optionally tagged with its class name under
/// "class"), or for a sheet-imported table a CSV grid. The JSON is bound to the requested class only; type names in
/// the data are never honoured.
/// </summary>
internal static class TableAssetReader
{
    private const string ClassKey = "class";

    private static readonly JsonSerializer s_serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        FloatParseHandling = FloatParseHandling.Double,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    });

    /// <summary>
    /// Resolves the reader's contracts of every configuration table type, and of the types inside them, on a
    /// worker thread, so the first load on the main thread skips most of the serializer's reflection. Only the
    /// resolver's thread-safe cache is touched; no table is built.
    /// </summary>
    // The desktop calls this before the engine's loop exists, and no game state is touched, so the loop's own
    // background helper is neither available nor needed here.
#pragma warning disable RS0030
    public static Task Prewarm() => Task.Run(() =>
    {
        try
        {
            var resolver = s_serializer.ContractResolver;
            var seen = new HashSet<Type>();
            var pending = new Stack<Type>();
            foreach (var p in typeof(DataManager).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (typeof(DataAsset).IsAssignableFrom(p.PropertyType)) pending.Push(p.PropertyType);
            while (pending.Count > 0)
            {
                var t = pending.Pop();
                if (!seen.Add(t) || t.IsPrimitive || t == typeof(string)) continue;
                var contract = resolver.ResolveContract(t);
                if (contract is JsonObjectContract o)
                    foreach (var prop in o.Properties) if (prop.PropertyType is { } pt) pending.Push(pt);
                else if (contract is JsonArrayContract a && a.CollectionItemType is { } it) pending.Push(it);
                else if (contract is JsonDictionaryContract d && d.DictionaryValueType is { } vt) pending.Push(vt);
            }
        }
        catch (Exception e)
        {
            // Only a head start: the main thread resolves whatever is left.
            Log.Warning($"Config warm-up stopped: {e.Message}");
        }
    });
#pragma warning restore RS0030

    /// <summary>The table at the path, or null with the reason (missing, unreadable, another class).</summary>
    public static DataAsset? Read(string path, Type tableType, out string? problem)
    {
        var asset = Resources.LoadTextAsset(path);
        if (asset is null) { problem = "missing"; return null; }
        string text = asset.text;
        try
        {
            DataAsset? table;
            if (typeof(IDefaultData).IsAssignableFrom(tableType) && !LooksLikeJson(text))
            {
                table = (DataAsset)Activator.CreateInstance(tableType)!;
                ((IDefaultData)table).ImportData(CSVReaderManager.SplitCsvGrid(text));
            }
            else
            {
                using var reader = new JsonTextReader(new StringReader(text))
                {
                    DateParseHandling = DateParseHandling.None,
                    FloatParseHandling = FloatParseHandling.Double,
                };
                var json = JObject.Load(reader);
                var declared = json[ClassKey];
                if (declared is not null && declared.Type == JTokenType.String && (string?)declared != tableType.Name)
                {
                    problem = $"asset of class {(string?)declared}";
                    return null;
                }
                json.Remove(ClassKey);
                table = (DataAsset?)json.ToObject(tableType, s_serializer);
            }
            if (table is null) { problem = "empty"; return null; }
            table.name = asset.name;
            problem = null;
            return table;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or ArgumentException)
        {
            problem = e.Message;
            Log.Error($"Config asset '{path}' could not be read as {tableType.Name}: {e.Message}");
            return null;
        }
    }

    private static bool LooksLikeJson(string text)
    {
        foreach (char ch in text)
        {
            if (char.IsWhiteSpace(ch) || ch == '\uFEFF') continue;
            return ch == '{';
        }
        return false;
    }
}
