using Engine;
using Game.Core;
using Game.Dto;
using Game.Plugins;
using Newtonsoft.Json;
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
        ContractResolver = ReflectionContractResolver.Instance,
    });

    /// <summary>The table at the path, or null with the reason (missing, unreadable, another class).</summary>
    public static DataAsset? Read(string path, Type tableType, out string? problem)
    {
        DataManager.AwaitBackgroundLoad();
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
