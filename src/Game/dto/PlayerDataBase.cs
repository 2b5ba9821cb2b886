using Engine;
using Game.Core;
using Newtonsoft.Json;

namespace Game.Dto;

public interface IPlayerData
{
    EnumBase.PlayerDataTypes DataType { get; }
}

/// <summary>A record that stores itself; lets code walk records of different parameters alike.</summary>
public interface ISavablePlayerData : IPlayerData
{
    (string key, string json)? SaveData();
    string GetJsonData();
}

/// <summary>A record whose new player's values come from the game settings rather than from its field defaults.</summary>
public interface INewPlayerRecord
{
    void SetNewPlayerValues(GameSettingModel settings);
}

/// <summary>A record with value ranges: <see cref="RangeFault"/> names what its stored text held outside them.</summary>
public interface IRangeCheckedRecord
{
    string? RangeFault { get; }
}

/// <summary>
/// Base of every save record. A record is one JSON text in the preferences under the member name of its
/// <see cref="DataType"/>; <typeparamref name="T"/> only types <see cref="Data"/> and the instance load.
/// </summary>
public class PlayerDataBase<T> : ISavablePlayerData where T : class
{
    private static JsonSerializerSettings? _jsonConvertSettings;

    /// <summary>Settings of this parameter: type names on, reading restricted to the game's own save types.</summary>
    public static JsonSerializerSettings JsonConvertSettings
    {
        get => _jsonConvertSettings ??= PlayerDataJson.CreateSettings();
        set => _jsonConvertSettings = value;
    }

    [JsonIgnore]
    public virtual T? Data { get; set; }

    [JsonIgnore]
    public virtual EnumBase.PlayerDataTypes DataType => EnumBase.PlayerDataTypes.None;

    /// <summary>Stores the record under its key and flushes the preferences; none for a record without a kind.</summary>
    public virtual (string key, string json)? SaveData()
    {
        if (DataType == EnumBase.PlayerDataTypes.None) return null;
        string key = DataType.ToString();
        string text = GetJsonData();
        Prefs.SetString(key, text);
        Prefs.Save();
        return (key, text);
    }

    /// <summary>The record stored under <paramref name="type"/>; none when nothing (or an empty text) is stored.</summary>
    /// <exception cref="JsonException">The stored text is not a readable record (including a disallowed type name).</exception>
    public static T? LoadData(EnumBase.PlayerDataTypes type)
    {
        if (type == EnumBase.PlayerDataTypes.None) return null;
        return LoadData(Prefs.GetString(type.ToString()));
    }

    public static T? LoadData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        return JsonConvert.DeserializeObject<T>(data, JsonConvertSettings);
    }

    public virtual T? LoadData()
    {
        if (DataType == EnumBase.PlayerDataTypes.None) return null;
        return JsonConvert.DeserializeObject<T>(Prefs.GetString(DataType.ToString()), JsonConvertSettings);
    }

    /// <summary>The record's JSON text, not stored. The root carries its type name so a text read back is checked against the allow-list.</summary>
    public string GetJsonData() => JsonConvert.SerializeObject(this, typeof(object), JsonConvertSettings);
}
